using Framework;
using Helm;
using Online.Tracking;

namespace Online.Journal;

/// <summary>
/// The player's mailbox on the game-API service "mail": mails are put into another player's mailbox by profile
/// id, and the player's own mailbox is polled on a game-time timer (first 5 s after the service starts, then every
/// <see cref="PollDelay"/> seconds), each poll popping the unread mails and raising <see cref="OnMailReceived"/>
/// once per mail. Polls while the player is not logged in send nothing. Every mail sent queues a "MailSend" event.
/// </summary>
public sealed class MailService : TrackedService<MailService>
{
    public const string ServiceName = "mail";
    public const float FirstPollDelay = 5f;

    public delegate void MailHandler(MailEntry mail);

    public event MailHandler? OnMailReceived;

    /// <summary>Seconds of game time between two polls.</summary>
    public static long PollDelay { get; set; } = 30;

    public override void InitComponent(MailService instance)
    {
        base.InitComponent(instance);
        StartCoroutine(PollForever());
    }

    /// <summary>Starts one poll; its mails are delivered when it answers.</summary>
    public void PopUnread() => StartCoroutine(DoPopUnread(new OperationResult<MailPack>(Deliver)));

    /// <summary>
    /// GETs "/pop"; on 200 the data is the pack, with an empty list when the answer has none. Ends without sending
    /// or finishing when there is no hub or no logged-in player.
    /// </summary>
    public IEnumerator DoPopUnread(OperationResult<MailPack>? result)
    {
        result ??= new OperationResult<MailPack>();
        if (OnlineCore.Instance is not { } core || string.IsNullOrEmpty(core.AuthToken))
        {
            yield break;
        }

        yield return SendGameApi(ServiceName, "/pop", HttpMethods.Get, null, result);
        if (result.Successful)
        {
            result.Data ??= new MailPack();
            result.Data.Mails ??= [];
        }

        result.Finish();
    }

    /// <summary>
    /// POSTs the mail to "/add" and queues "MailSend" {"kind"} whatever the answer. A mail without mailbox, kind
    /// or payload ends at once: nothing sent, no event, the result not finished.
    /// </summary>
    public IEnumerator SendMail(MailEntry entry, OperationResult<DummyObject>? result)
    {
        ArgumentNullException.ThrowIfNull(entry);
        result ??= new OperationResult<DummyObject>();
        if (string.IsNullOrEmpty(entry.MailboxId) || string.IsNullOrEmpty(entry.Kind) || entry.Payload is null)
        {
            yield break;
        }

        yield return RunGameApi(ServiceName, "/add", HttpMethods.Post, MessagePack.Serialize(entry), result);
        QueueEvent(MakeEvent("MailSend", new() { ["kind"] = entry.Kind }));
    }

    public IEnumerator SendPlayerMail(string profileId, string kind, byte[] content, OperationResult<DummyObject>? result) =>
        SendMail(new MailEntry { MailboxId = profileId, Kind = kind, Payload = content }, result);

    private IEnumerator PollForever()
    {
        yield return new WaitForSeconds(FirstPollDelay);
        while (true)
        {
            PopUnread();
            yield return new WaitForSeconds(PollDelay);
        }
    }

    // Each handler failure is logged and the next mail is still delivered.
    private void Deliver(OperationResult<MailPack> result)
    {
        if (!result.Successful || result.Data?.Mails is not { } mails)
        {
            return;
        }

        foreach (var mail in mails)
        {
            if (OnMailReceived is not { } handlers)
            {
                return;
            }

            try
            {
                handlers(mail);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A mail handler failed");
            }
        }
    }
}
