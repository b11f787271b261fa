namespace Framework.Helpers;

/// <summary>Sharing by mail, tweet and text message. The desktop offers none of them: every answer is no, every send does nothing.</summary>
public static class SocialHelper
{
    public static bool CanSendEmail => false;

    public static bool CanSendTweet => false;

    public static bool CanSendSms => false;

    public static void SendEmail(string commaSeparatedRecipients, string subject, string body)
    {
    }

    public static void SendTweet(string tweetMessage)
    {
    }

    public static void SendSms(string message)
    {
    }
}
