namespace Framework;

/// <summary>The custom-message service's face; no messages ever arrive in this build.</summary>
public class MessageHandler
{
    public static bool HasReceivedCustomMessages => false;
}
