/*
 * Tests two cloud function services against the local backend of an OnlineWorld: the profanity
 * check, which asks again until it gets an answer, and the push message, which is sent once. Each
 * constructor adds its service and steps the clock by a second, then prepares either blocked words
 * or a logged-in player. Tests run the service's coroutine and read three things: the results
 * passed to the callback, the requests recorded under the class's Path, and what the backend's
 * store kept. Faults queued for that path replace the backend's own answers in order. Waits pass
 * on the host's clock, by stepping frames.
 */
using System.Text;
using Framework.SocialManagement;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using Online;
using Online.Profanity;
using Online.Push;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class ProfanityServiceTests : IDisposable
{
    /// <summary>
    /// Faults are queued and requests looked up by this path, so it has to equal the one the
    /// service's URL leads to.
    /// </summary>
    private const string Path = "/prod-gqx-blacklisted-words";

    private readonly OnlineWorld world = new();
    private readonly ProfanityService profanity;

    public ProfanityServiceTests()
    {
        profanity = world.OnlineObject.AddComponent<ProfanityService>();
        world.Host.StepSeconds(1);
        TextFilterService.Block(world.Backend.Store, "darn");
        TextFilterService.Block(world.Backend.Store, "heck");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Matching ignores case but takes whole words, so "darned hecks" passes. Positions count from
    /// 0: the H of "HECK" is character 28 of its text. An empty text is still sent and answered,
    /// with nothing found.
    /// </summary>
    public static TheoryData<string, bool, string[]> Texts => new()
    {
        { "What a lovely goal", false, [] },
        { "Darn, that keeper! What the HECK", true, ["darn at 0", "heck at 28"] },
        { "darned hecks", false, [] },
        { "", false, [] },
    };

    /// <summary>A backend that answers at once: one request, and the result finished with its answer.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void ACheckAnswersTheWordsFound(string text, bool blacklisted, string[] found)
    {
        var calls = new List<OperationResult<ProfanityData>>();

        world.Run(profanity.CheckForProfanity(new ProfanityRequest { text = text }, new OperationResult<ProfanityData>(calls.Add)));

        var data = Assert.Single(calls).Data!;
        Assert.Equal((text, text.ToLowerInvariant(), blacklisted), (data.text, data.readableText, data.blacklisted));
        Assert.Equal(found, data.wordsFound!.Select(w => w.ToString()));
        Assert.Equal("{\"text\":\"" + text + "\"}", Encoding.UTF8.GetString(Assert.Single(world.Backend.Requests.To(Path)).Body));
    }

    /// <summary>Two tries 10 s apart fail, the check waits 40 s, then two more tries: the fourth answer finishes the result.</summary>
    [Fact]
    public void ACheckInsistsThroughFailuresUntilAnAnswer()
    {
        // One status per request: the first attempt uses up two, the second fails once more and
        // then succeeds.
        world.Backend.Faults.StatusSequence(Path, 500, 500, 500, 200);
        world.Host.Log.Expect("Request Error: 500");
        var calls = new List<OperationResult<ProfanityData>>();
        var result = new OperationResult<ProfanityData>(calls.Add);
        var start = world.Host.Clock.RealtimeSinceStartup;
        var sentAt = new List<double>();
        (long Code, int Calls) beforeSecondAttempt = default;

        // Started without world.Run, so that this test steps the frames itself and can note when
        // each request arrives.
        profanity.StartCoroutine(profanity.CheckForProfanity(new ProfanityRequest { text = "heck" }, result));

        // Short frames: the real time a request takes to reach the backend, a few frames on a busy machine, then
        // adds little game time to the gaps measured.
        world.StepUntil(Answered, deltaTime: 0.05f);

        // The failed first attempt leaves its code in the result but must not run the callback, as
        // the caller is to hear only of an answer.
        Assert.Equal((500L, 0), beforeSecondAttempt);
        Assert.Equal(4, world.Backend.Requests.To(Path).Count);
        Assert.True(Assert.Single(calls).Data!.blacklisted);
        Assert.Equal(200, result.Code);
        double[] gaps = [sentAt[1] - sentAt[0], sentAt[2] - sentAt[1], sentAt[3] - sentAt[2]];
        // A gap may be up to 5 s longer than the planned wait, which leaves room for frames spent
        // on the request itself, but it may not be shorter.
        Assert.All(gaps.Zip([10.0, 40.0, 10.0]), gap => Assert.InRange(gap.First, gap.Second, gap.Second + 5));

        // Notes the clock for each request not seen before, then reports whether the callback has
        // run. The noting comes first, so the fourth time is in the list when stepping stops; the
        // gaps above need all four.
        bool Answered()
        {
            while (world.Backend.Requests.To(Path).Count > sentAt.Count)
            {
                sentAt.Add(world.Host.Clock.RealtimeSinceStartup - start);
                // The third request opens the second attempt, so this is the moment to capture
                // what the first attempt left behind.
                if (sentAt.Count == 3)
                {
                    beforeSecondAttempt = (result.Code, calls.Count);
                }
            }

            return calls.Count > 0;
        }
    }

    [Fact]
    public void AMalformedAnswerFailsTheAttemptAndTheNextOneAnswers()
    {
        // Only one fault is queued, so the next request gets the backend's own answer, which finds
        // the blocked word.
        world.Backend.Faults.Enqueue(Path, Fault.Answer(200, "{\"blacklisted\": \"maybe\""));
        world.Host.Log.Expect("cannot be decoded as ProfanityData");
        var calls = new List<OperationResult<ProfanityData>>();

        world.Run(profanity.CheckForProfanity(new ProfanityRequest { text = "darn" }, new OperationResult<ProfanityData>(calls.Add)));
        // The check is still open when Run returns: the undecodable answer has not reached the
        // callback, and the next attempt needs the frames stepped below.
        Assert.Empty(calls);
        world.StepUntil(() => calls.Count > 0);

        Assert.Equal(2, world.Backend.Requests.To(Path).Count);
        Assert.True(Assert.Single(calls).Data!.blacklisted);
    }

    [Fact]
    public void OfflineACheckNeverFinishes()
    {
        OnlineCore.OnlineEnabled = false;
        var calls = new List<OperationResult<ProfanityData>>();
        var result = new OperationResult<ProfanityData>(calls.Add);

        world.Run(profanity.CheckForProfanity(new ProfanityRequest { text = "darn" }, result));
        // 400 s is ten times the 40 s pause between attempts, so a check that gave up after a few
        // rounds would have run its callback by now.
        world.Host.StepSeconds(400, 0.5f);

        // The result does carry a code that tells why nothing was sent, but its callback stays
        // silent, so a caller that waits for the callback waits for as long as online is off.
        Assert.Equal((OperationCodes.UnavailableWithQuery, 0), (result.Code, calls.Count));
        Assert.Empty(world.Backend.Requests.Entries);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"darn\"]")]
    [InlineData("{\"text\": 5}")]
    public void TheBackendRefusesWhatIsNotATextToCheck(string body)
    {
        var result = new OperationResult<DummyResult>();

        // Sends the raw body through RunRequest, since CheckForProfanity builds its body from a
        // ProfanityRequest and could not send these. It also returns the refusal at once instead
        // of asking again.
        world.Run(profanity.RunRequest(new RequestParams { Method = "POST", Url = CloudFunction.MakeUrl(ProfanityService.FunctionName), Body = Encoding.UTF8.GetBytes(body), ContentType = CloudFunction.ContentJson }, result, null, null, true));

        Assert.Equal(400, result.Code);
    }
}

/// <summary>
/// Covers the push service with p1 logged in as the sender and p2 as the player addressed. The
/// tests compare the request sent with the messages the backend kept, so a refused or failed push
/// must leave that list empty.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PushNotServiceTests : IDisposable
{
    private const string Path = "/prod-pushnot";

    private readonly OnlineWorld world = new();
    private readonly PushNotService push;

    public PushNotServiceTests()
    {
        push = world.OnlineObject.AddComponent<PushNotService>();
        world.Host.StepSeconds(1);
        world.Core.ProfileId = "p1";
        world.Core.AuthToken = world.Backend.Tokens.Issue("p1").Token;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void APushCarriesTheMessageInEnglishForThePlayer()
    {
        var calls = new List<OperationResult<DummyObject>>();

        world.Run(push.RunPushNotification("p2", "gift", "A chest for you", new OperationResult<DummyObject>(calls.Add)));

        Assert.Equal(200, Assert.Single(calls).Code);
        var sent = Assert.Single(world.Backend.Requests.To(Path));
        // Compares the exact text, so the order of the fields counts as well: reordering them in
        // the request type would fail here.
        Assert.Equal("{\"appId\":\"kestrin-test-app\",\"tag\":\"gift\",\"contents\":{\"en\":\"A chest for you\"},\"profileId\":\"p2\"}", Encoding.UTF8.GetString(sent.Body));
        Assert.Equal(CloudFunction.ContentJson, sent.Header("Content-Type"));
        // The sender "p1" is not part of the body checked above; the backend has to take it from
        // the log-in.
        Assert.Equal([("p1", "p2", "gift", "{\"en\":\"A chest for you\"}")], PlayerMessageFunctions.Pushed(world.Backend.Store));
    }

    [Fact]
    public void APushWithoutPlayerSendsNothingAndAFailedOneIsNotRetried()
    {
        var calls = new List<OperationResult<DummyObject>>();
        push.PushMessage("", "gift", "hello");
        world.Run(push.RunPushNotification(null, "gift", "hello", new OperationResult<DummyObject>(calls.Add)));
        // PushMessage is called without world.Run and takes no result to wait for, so two seconds
        // are stepped to let a request show up if one were sent.
        world.Host.StepSeconds(2);
        Assert.Empty(world.Backend.Requests.Entries);
        // Without a player the given result is not finished at all, so a caller must not count on
        // its callback here.
        Assert.Empty(calls);

        // Just one failure is queued. A second try would reach the backend itself and be stored,
        // so the empty list at the end also shows that none was made.
        world.Backend.Faults.StatusSequence(Path, 503);
        world.Host.Log.Expect("Request Error: 503");
        world.Run(push.RunPushNotification("p2", "gift", "hello", new OperationResult<DummyObject>(calls.Add)));
        world.Host.StepSeconds(30);

        Assert.Equal(503, Assert.Single(calls).Code);
        Assert.Single(world.Backend.Requests.To(Path));
        Assert.Empty(PlayerMessageFunctions.Pushed(world.Backend.Store));
    }

    /// <summary>
    /// Wrong shapes answer 400. The last body is well formed but names another application, which
    /// answers 403. The long message has 1025 characters, one over the limit.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "not JSON", "{appId", 400 },
        { "no player", "{\"appId\":\"kestrin-test-app\",\"tag\":\"t\",\"contents\":{\"en\":\"hi\"}}", 400 },
        { "tag as a number", "{\"appId\":\"kestrin-test-app\",\"tag\":5,\"contents\":{\"en\":\"hi\"},\"profileId\":\"p2\"}", 400 },
        { "no contents", "{\"appId\":\"kestrin-test-app\",\"tag\":\"t\",\"contents\":{},\"profileId\":\"p2\"}", 400 },
        { "message as a list", "{\"appId\":\"kestrin-test-app\",\"tag\":\"t\",\"contents\":{\"en\":[\"hi\"]},\"profileId\":\"p2\"}", 400 },
        { "message over 1024 characters", "{\"appId\":\"kestrin-test-app\",\"tag\":\"t\",\"contents\":{\"en\":\"" + new string('x', 1025) + "\"},\"profileId\":\"p2\"}", 400 },
        { "another application", "{\"appId\":\"other-app\",\"tag\":\"t\",\"contents\":{\"en\":\"hi\"},\"profileId\":\"p2\"}", 403 },
    };

    /// <summary>The backend checks the push it receives and who sends it; nothing refused is kept.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheBackendRefusesABadPush(string name, string body, int status)
    {
        Assert.NotNull(name);

        Assert.Equal(status, Send(body));
        Assert.Empty(PlayerMessageFunctions.Pushed(world.Backend.Store));
    }

    [Fact]
    public void APushNeedsALogIn()
    {
        // The body sent below is complete and names the right application, so the missing token is
        // all that is left to refuse.
        world.Core.AuthToken = null;

        Assert.Equal(401, Send("{\"appId\":\"kestrin-test-app\",\"tag\":\"t\",\"contents\":{\"en\":\"hi\"},\"profileId\":\"p2\"}"));
    }

    /// <summary>
    /// Posts a raw body to the push function and returns the final code. It goes through
    /// RunRequest, because RunPushNotification builds the body itself and sends nothing without a
    /// player.
    /// </summary>
    private long Send(string body)
    {
        var result = new OperationResult<DummyResult>();
        var request = new RequestParams { Method = "POST", Url = PushNotService.MakeFunctionUrl(PushNotService.FunctionName), Body = Encoding.UTF8.GetBytes(body), ContentType = CloudFunction.ContentJson };
        world.Run(push.RunRequest(request, result, null, null, true));
        return result.Code;
    }
}
