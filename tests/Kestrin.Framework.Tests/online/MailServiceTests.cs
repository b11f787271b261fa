/*
 * Runs MailService against the local backend in an OnlineWorld, covering polling, delivery,
 * sending and refusals. The constructor adds the tracking and mail components and steps one frame,
 * and mails that arrive through OnMailReceived collect in received. LogIn decides which player the
 * next request speaks for, so tests log in as p2 to send and as p1 to pop. Operations run through
 * world.Run or StepUntil, which advance frames, and the results are checked against the backend's
 * request list, its store, or the tracking buffer.
 */
using System.Collections;
using System.Diagnostics;
using LocalBackend.Faults;
using LocalBackend.Testing;
using MessagePack;
using Newtonsoft.Json.Linq;
using Online;
using Online.Journal;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class MailServiceTests : IDisposable
{
    private const string PopPath = "/api/mail/pop";
    private const string AddPath = "/api/mail/add";

    private readonly OnlineWorld world = new();
    private readonly TrackingService tracking;
    private readonly MailService mail;
    /// <summary>
    /// Filled by the handler that the constructor attaches, in order of delivery; a test that swaps
    /// the handler has to fill it itself.
    /// </summary>
    private readonly List<MailEntry> received = [];

    public MailServiceTests()
    {
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        // Turned off before any mail is sent, so that events can be counted in BufferedEvents.
        tracking.canPushEvent = false;
        mail = world.OnlineObject.AddComponent<MailService>();
        mail.OnMailReceived += received.Add;
        // Takes one very short frame so the components start; the polling times in the tests are
        // measured from about here.
        world.Host.Step(1, 0.001f);
        // Several tests provoke refused requests, so this log text is announced once for all of
        // them.
        world.Host.Log.Expect("Request Error");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The checks bracket each due time: at 4.9 s nothing, at 5.1 s the first poll, at 34.9 s still
    /// one, at 35.1 s the second. Without a login the counts stay at zero throughout.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 0, 0)]
    public void TheMailboxIsPolledFiveSecondsAfterStartThenEveryThirty(bool loggedIn, int popsAtFive, int popsAtThirtyFive)
    {
        if (loggedIn)
        {
            LogIn("p1");
        }

        world.Host.StepSeconds(4.9);
        Assert.Equal(0, PopsAfterSettling(0));
        world.Host.StepSeconds(0.2);
        Assert.Equal(popsAtFive, PopsAfterSettling(popsAtFive));
        world.Host.StepSeconds(29.8);
        Assert.Equal(popsAtFive, PopsAfterSettling(popsAtFive));
        world.Host.StepSeconds(0.2);
        Assert.Equal(popsAtThirtyFive, PopsAfterSettling(popsAtThirtyFive));
    }

    /// <summary>Two polls: the first pops the two mails waiting, the second only the one sent after it.</summary>
    [Fact]
    public void EachMailIsPoppedOnceAcrossPolls()
    {
        // The sender needs a login too, so the test switches to p2 for sending and back to p1 for
        // popping.
        LogIn("p2");
        Send("p1", "gift", [1]);
        Send("p1", "note", [2]);
        LogIn("p1");

        mail.PopUnread();
        // Frames of a millisecond keep the game time spent here small, well away from the five
        // seconds at which the automatic poll would start.
        world.StepUntil(() => received.Count == 2, deltaTime: 0.001f);
        LogIn("p2");
        Send("p1", "gift", [3]);
        LogIn("p1");
        mail.PopUnread();
        world.StepUntil(() => received.Count == 3, deltaTime: 0.001f);

        // The payload bytes 1, 2, 3 follow the order of sending, so this checks the order within
        // one poll as well as across polls.
        Assert.Equal([("gift", 1), ("note", 2), ("gift", 3)], received.Select(m => (m.Kind!, (int)m.Payload![0])));
        Assert.All(received, m => Assert.Equal("p1", m.MailboxId));
        Assert.Equal(3, received.Select(m => m.EntryId).Distinct().Count());
        Assert.All(received, m => Assert.Equal(world.Backend.Clock.UtcNow, m.Time!.Value, TimeSpan.FromMinutes(1)));
        // One more poll finds the mailbox empty: it still succeeds and names p1, with a list of no
        // mails rather than null.
        var popped = Pop();
        Assert.Equal(("p1", 0), (popped.Name, popped.Mails!.Count));
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheNextMail()
    {
        LogIn("p2");
        Send("p1", "a", [1]);
        Send("p1", "b", [2]);
        LogIn("p1");
        // The default handler has to go first; with both attached each mail would be added twice,
        // and the wait for two would end after mail "a" alone.
        mail.OnMailReceived -= received.Add;
        mail.OnMailReceived += m =>
        {
            // The mail is recorded before the throw, so "a" counts as received even though its
            // handler fails.
            received.Add(m);
            if (m.Kind == "a")
            {
                throw new InvalidOperationException("handler of " + m.Kind);
            }
        };
        world.Host.Log.Expect("A mail handler failed");

        mail.PopUnread();
        world.StepUntil(() => received.Count == 2, deltaTime: 0.001f);

        Assert.Equal(["a", "b"], received.Select(m => m.Kind));
        // Only the handler of "a" threw, so exactly one failure is logged.
        Assert.Single(world.Host.Log.Texts, t => t.Contains("A mail handler failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last column is the code the callback receives; null means that the callback never runs.
    /// </summary>
    public static TheoryData<string, string, string, byte[]?, long?> Sends => new()
    {
        { "a mail", "p1", "gift", [7], 200 },
        { "a kind with a quote", "p1", "say \"hi\"", [7], 200 },
        { "without a token", "p1", "gift", [7], 401 },
        { "an empty kind", "p1", "", [7], null },
        { "an empty mailbox", "", "gift", [7], null },
        { "no payload", "p1", "gift", null, null },
    };

    /// <summary>A complete mail is sent and tracked whatever the answer; an incomplete one sends nothing, tracks nothing and never finishes.</summary>
    [Theory]
    [MemberData(nameof(Sends))]
    public void SendingAMail(string name, string mailbox, string kind, byte[]? payload, long? code)
    {
        // Skipping the login leaves the world without a token for this case, which the backend
        // answers with 401.
        if (name != "without a token")
        {
            LogIn("p2");
        }

        var codes = new List<long>();

        world.Run(mail.SendPlayerMail(mailbox, kind, payload!, new OperationResult<DummyObject>(r => codes.Add(r.Code))), 0.001f);

        // Comparing lists also catches a callback that runs twice.
        Assert.Equal(code is { } c ? [c] : [], codes);
        Assert.Equal(code is null ? 0 : 1, world.Backend.Requests.To(AddPath).Count);
        var events = tracking.BufferedEvents.Where(e => e.Kind == "MailSend").ToList();
        Assert.Equal(code is null ? 0 : 1, events.Count);
        if (code is not null)
        {
            // Parsing the properties as JSON shows that the kind was escaped: say "hi" comes back
            // with its quotes intact.
            Assert.Equal(kind, (string?)JObject.Parse(events[0].Properties!)["kind"]);
        }
    }

    /// <summary>
    /// The size cases sit one past the limit: 129 characters against 128, and 16,385 bytes against
    /// 16,384.
    /// </summary>
    public static TheoryData<string, string, object?, int> Refusals => new()
    {
        { "kind over 128 characters", AddPath, new Dictionary<string, object?> { ["mailboxId"] = "p1", ["kind"] = new string('k', 129), ["payload"] = new byte[1] }, 400 },
        { "payload as text", AddPath, new Dictionary<string, object?> { ["mailboxId"] = "p1", ["kind"] = "gift", ["payload"] = "bytes" }, 400 },
        { "payload over 16 KiB", AddPath, new Dictionary<string, object?> { ["mailboxId"] = "p1", ["kind"] = "gift", ["payload"] = new byte[16 * 1024 + 1] }, 400 },
        { "mailbox as a number", AddPath, new Dictionary<string, object?> { ["mailboxId"] = 5, ["kind"] = "gift", ["payload"] = new byte[1] }, 400 },
        { "not a map", AddPath, new object[] { "p1" }, 400 },
        { "pop without a token", PopPath, null, 401 },
    };

    /// <summary>The backend checks what it receives: a wrong type, size or caller is refused.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheBackendRefusesBadMail(string name, string path, object? body, int status)
    {
        if (name != "pop without a token")
        {
            LogIn("p2");
        }

        var result = new OperationResult<DummyResult>();
        // Builds the request by hand, because SendPlayerMail takes typed arguments and could not
        // send a number as the mailbox or text as the payload. A null body makes it a GET, as the
        // pop path needs.
        var request = new RequestParams
        {
            Method = body is null ? HttpMethods.Get : HttpMethods.Post,
            Url = "https://" + world.Backend.Host + path,
            Body = body is null ? null : MessagePackSerializer.Serialize(body),
        };

        world.Run(mail.RunRequest(request, result, null, null, false), 0.001f);

        Assert.Equal(status, result.Code);
    }

    [Fact]
    public void AFullMailboxRefusesMoreMail()
    {
        LogIn("p2");
        // Rows go straight into the table, which fills the mailbox without MaxUnread separate
        // requests. Each id differs because entry_id must be unique, and popped is left to its
        // default.
        for (var i = 0; i < LocalBackend.Services.MailBackend.MaxUnread; i++)
        {
            world.Backend.Store.Run(connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO mail (entry_id, mailbox_id, kind, time_ms, payload) VALUES ($id, 'p1', 'k', 0, x'00')";
                command.Parameters.AddWithValue("$id", "m" + i);
                return command.ExecuteNonQuery();
            });
        }

        // p1 is exactly at the limit, so one more mail is refused, while p3 still accepts one: the
        // limit holds per mailbox.
        Assert.Equal([400L], SendCodes("p1"));
        Assert.Equal([200L], SendCodes("p3"));
    }

    /// <summary>
    /// In the last column 0 means an empty list and null means no data at all, so a caller can tell
    /// an empty mailbox from an answer that could not be read.
    /// </summary>
    public static TheoryData<string, byte[], long, int?> PollAnswers => new()
    {
        { "no entries", Envelope(new Dictionary<string, object?> { ["name"] = "p1" }), 200, 0 },
        { "no pack", Envelope(null), 200, 0 },
        { "not MessagePack", "<html>"u8.ToArray(), OperationCodes.MalformedAnswer, null },
        { "entries as text", Envelope(new Dictionary<string, object?> { ["entries"] = "none" }), OperationCodes.MalformedAnswer, null },
    };

    /// <summary>A poll without mails succeeds with an empty list; one that does not decode fails; neither delivers anything.</summary>
    [Theory]
    [MemberData(nameof(PollAnswers))]
    public void APollAnswerWithoutMailsDeliversNothing(string name, byte[] answer, long code, int? mails)
    {
        Assert.NotNull(name);
        LogIn("p1");
        // The prepared answer replaces the backend's own reply to the next pop, and its HTTP
        // status is 200, so a failure can only come from decoding.
        world.Backend.Faults.Enqueue(PopPath, Fault.Answer(200, answer));
        world.Host.Log.Expect("cannot be decoded as MailPack");
        var results = new List<OperationResult<MailPack>>();

        world.Run(mail.DoPopUnread(new OperationResult<MailPack>(results.Add)), 0.001f);

        var result = Assert.Single(results);
        Assert.Equal((code, mails), (result.Code, result.Data?.Mails?.Count));
        Assert.Empty(received);
    }

    /// <summary>
    /// Wraps data in the status and data map that the client expects around an answer.
    /// </summary>
    private static byte[] Envelope(object? data) => MessagePackSerializer.Serialize(new Dictionary<string, object?> { ["status"] = 200, ["data"] = data });

    /// <summary>
    /// Issues a token directly and sets it together with the profile id, without sending a login
    /// request. The two must change together, or the client would name one player and hold the
    /// token of another.
    /// </summary>
    private void LogIn(string profileId)
    {
        world.Core.ProfileId = profileId;
        world.Core.AuthToken = world.Backend.Tokens.Issue(profileId).Token;
    }

    /// <summary>
    /// Fails at once if the mail is not accepted, so a test never goes on to wait for a mail that
    /// was not stored.
    /// </summary>
    private void Send(string mailbox, string kind, byte[] payload) => Assert.Equal([200L], SendCodes(mailbox, kind, payload));

    /// <summary>
    /// Returns the codes passed to the callback, an empty list if it never ran; a null payload
    /// becomes the single byte 1.
    /// </summary>
    private List<long> SendCodes(string mailbox, string kind = "gift", byte[]? payload = null)
    {
        var codes = new List<long>();
        world.Run(mail.SendPlayerMail(mailbox, kind, payload ?? [1], new OperationResult<DummyObject>(r => codes.Add(r.Code))), 0.001f);
        return codes;
    }

    /// <summary>
    /// Pops for whoever is logged in and takes the mails off the backend, so a later poll will not
    /// see them.
    /// </summary>
    private MailPack Pop()
    {
        var result = new OperationResult<MailPack>();
        world.Run(mail.DoPopUnread(result), 0.001f);
        Assert.True(result.Successful);
        return result.Data!;
    }

    // Waits in wall-clock time, without frames, for the requests already sent to arrive.
    private int PopsAfterSettling(int expected)
    {
        // Stops as soon as the expected number is there, or after five seconds, so a missing
        // request shows as a wrong count and not as a hang. With 0 expected the loop is skipped.
        var watch = Stopwatch.StartNew();
        while (world.Backend.Requests.To(PopPath).Count < expected && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(5);
        }

        // The extra wait lets a request beyond the expected number arrive, so polling too often is
        // caught as well.
        Thread.Sleep(50);
        return world.Backend.Requests.To(PopPath).Count;
    }
}
