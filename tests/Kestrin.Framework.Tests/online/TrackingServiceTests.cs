/*
 * Tests the buffer that gathers tracking events and pushes them to the backend in batches. Events
 * queue up until there are more than fifty, thirty seconds have passed or a flush is forced, and
 * they leave only when a tracking id is known. Tests start the identity and tracking services
 * through one helper, with or without a stored id, queue events, step frames, and then compare the
 * buffer, the request log and the events the backend has stored. The last test runs the whole
 * chain, from obtaining an id to the push after log-in.
 */
using System.Text;
using Helm;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using Newtonsoft.Json.Linq;
using Online;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class TrackingServiceTests : IDisposable
{
    private const string EventsPath = "/prod-events";
    private const string UuidPath = "/prod-uuid";
    private const string StoredId = "stored-tracking-id";
    private static readonly DateTime ServerNoon = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly OnlineWorld world = new();
    /// <summary>
    /// Null until StartServices has run, so a test must call that before it uses either service.
    /// </summary>
    private TrackingService tracking = null!;
    private IdentityService identity = null!;

    public void Dispose()
    {
        // The "never" case leaves its push hanging in the backend. It is let go first, so that the
        // backend is not disposed with a request still waiting.
        world.Backend.Faults.ReleaseHangs();
        world.Dispose();
    }

    public static TheoryData<string> Answers => new() { "200", "500", "never" };

    /// <summary>
    /// 50 events wait; the 51st flushes them all on the next frame in one push, whatever the backend answers, and a
    /// failed push is neither retried nor queued again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void MoreThanFiftyEventsFlushOnTheNextFrameAndAFailedPushIsLost(string answer)
    {
        StartServices(storedId: true);
        if (answer != "200")
        {
            world.Host.Log.Expect("Request Error");
            // One fault is enough for the failing cases: a second push would meet no fault and be
            // stored, which the count of 0 below would show.
            world.Backend.Faults.Enqueue(EventsPath, answer == "500" ? Fault.Answer(500) : Fault.HangUntilReleased);
        }

        for (var i = 0; i < 50; i++)
        {
            tracking.QueueEvent(new Event { Kind = "e" + i });
        }

        // Exactly fifty events must stay put for three frames, as the limit has to be exceeded and
        // not just reached.
        world.Host.Step(3);
        Assert.Equal(50, tracking.BufferedEvents.Count);
        tracking.QueueEvent(new Event { Kind = "e50" });
        world.Host.Step();
        Assert.Empty(tracking.BufferedEvents);

        // Success shows in the backend's store, failure in the client's count of failed requests.
        // In the "never" case that count rises only when the request times out, so game time moves
        // on in larger steps.
        world.StepUntil(() => answer == "200" ? EventsFunction.Stored(world.Backend.Store).Count == 51 : world.Core.RequestsFailed == 1, deltaTime: 0.1f);
        // Another two seconds in which a retry or a second flush of the same events would show up
        // in the request log.
        world.Host.Step(20, 0.1f);
        var push = JObject.Parse(Encoding.UTF8.GetString(Assert.Single(world.Backend.Requests.To(EventsPath)).Body));
        Assert.Equal(51, ((JArray)push["events"]!).Count);
        Assert.Equal(answer == "200" ? 51 : 0, EventsFunction.Stored(world.Backend.Store).Count);
        Assert.Equal(answer == "200" ? 0 : 1, world.Core.RequestsFailed);
        Assert.Empty(tracking.BufferedEvents);
    }

    [Fact]
    public void TheBufferFlushesEveryThirtySecondsAndAForcedFlushOfNothingSendsNothing()
    {
        StartServices(storedId: true);
        tracking.ForceFlushEvents();
        world.Host.Step(5);
        Assert.Empty(world.Backend.Requests.To(EventsPath));

        tracking.QueueEvent(new Event { Kind = "one" });
        // At 29 s the event must still wait. The next 1.5 s take the time to 30.5 s, just past the
        // flush period.
        world.Host.StepSeconds(29, 0.5f);
        Assert.Single(tracking.BufferedEvents);
        world.Host.StepSeconds(1.5, 0.5f);
        Assert.Empty(tracking.BufferedEvents);
        world.StepUntil(() => world.Backend.Requests.To(EventsPath).Count == 1);
        Assert.Empty(world.Backend.Requests.To(UuidPath));
    }

    /// <summary>Without a tracking id nothing is sent and the buffer keeps every event; the id is asked for again every 30 s, then kept.</summary>
    [Fact]
    public void WithoutATrackingIdEventsWaitUntilOneIsObtainedAndStored()
    {
        // Two failures and then a normal answer, so the id arrives with the third request.
        world.Backend.Faults.StatusSequence(UuidPath, 500, 500);
        world.Host.Log.Expect("Request Error");
        StartServices(storedId: false);
        tracking.QueueEvent(new Event { Kind = "early" });
        world.StepUntil(() => world.Backend.Requests.To(UuidPath).Count == 1);
        tracking.ForceFlushEvents();
        // Neither the forced flush nor 20 s of waiting may send another id request, because the
        // next try is due only after 30 s.
        world.Host.StepSeconds(20, 0.5f);
        Assert.Single(world.Backend.Requests.To(UuidPath));
        Assert.Single(tracking.BufferedEvents);

        world.StepUntil(() => !string.IsNullOrEmpty(OnlineCore.TrackingId), deltaTime: 0.5f);

        Assert.Equal(3, world.Backend.Requests.To(UuidPath).Count);
        Assert.Equal(OnlineCore.TrackingId, Preferences.GetString("prod-TrackingId"));
        // Getting the id does not itself send the waiting event; it goes out with the next flush.
        Assert.Empty(world.Backend.Requests.To(EventsPath));
        tracking.ForceFlushEvents();
        world.StepUntil(() => EventsFunction.Stored(world.Backend.Store).Count == 1);
        Assert.Equal(OnlineCore.TrackingId, EventsFunction.Stored(world.Backend.Store)[0].GetProperty("userId").GetString());
    }

    [Fact]
    public void WithPushingOffEveryBatchIsDropped()
    {
        StartServices(storedId: true);
        tracking.canPushEvent = false;
        tracking.QueueEvent(new Event { Kind = "dropped" });
        // The flush still empties the buffer but sends nothing. The event is lost and would not go
        // out if pushing were turned on later.
        tracking.ForceFlushEvents();
        world.Host.Step(10);

        Assert.Empty(tracking.BufferedEvents);
        Assert.Empty(world.Backend.Requests.Entries);
    }

    /// <summary>Events keep a time they came with; the others get the server's time once it is known, the device's before.</summary>
    [Fact]
    public void APushCarriesTheEventsInOrderWithTheirTimesAndProperties()
    {
        StartServices(storedId: true);
        var given = new DateTime(2031, 2, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        tracking.QueueEvent(new Event { Kind = "given", CreationTime = given, Properties = "{\"a\":1}" });
        tracking.QueueEvent(new Event { Kind = "device" });
        // Read with no frame stepped since the event was queued, so it equals the time the event
        // was stamped with.
        var deviceTime = world.Host.Clock.UtcNow;
        world.Backend.Clock.Set(ServerNoon);
        var fetcher = world.OnlineObject.AddComponent<ServerTimeFetcher>();
        // The clock gives no expected time from a fetch made in the first second, so that second
        // is passed before the fetch.
        world.Host.StepSeconds(1);
        world.Run(fetcher.SyncClock(null));
        tracking.QueueEvent(TrackedService<IdentityService>.MakeEvent("server", new Dictionary<string, object?> { ["n"] = 2 }));
        tracking.ForceFlushEvents();
        world.StepUntil(() => world.Backend.Requests.To(EventsPath).Count == 1);

        var push = JObject.Parse(Encoding.UTF8.GetString(world.Backend.Requests.To(EventsPath)[0].Body));
        Assert.Equal((OnlineWorld.TestApplicationId, StoredId), ((string)push["appId"]!, (string)push["userId"]!));
        var events = (JArray)push["events"]!;
        Assert.Equal(["given", "device", "server"], events.Select(e => (string)e["kind"]!));
        Assert.Equal(Milliseconds(given), (long)events[0]["creationTime"]!);
        Assert.Equal(Milliseconds(deviceTime), (long)events[1]["creationTime"]!);
        // The window of two seconds allows for the time that passes between the backend's answer
        // and the queueing of the event.
        Assert.InRange((long)events[2]["creationTime"]!, Milliseconds(ServerNoon), Milliseconds(ServerNoon.AddSeconds(2)));
        Assert.Equal(["{\"a\":1}", null, "{\"n\":2}"], events.Select(e => (string?)e["properties"]));
        // The cast above gives null for a missing property as well as for a JSON null. This line
        // tells them apart: the property is written, with null as its value.
        Assert.Equal(JTokenType.Null, events[1]["properties"]!.Type);
    }

    /// <summary>With online on in a test host: the tracking id, the server time, registration, log-in and the push reach the backend in that order.</summary>
    [Fact]
    public void RegistrationLoginAndTheirEventsReachTheBackendInOrderStampedWithTheServerTime()
    {
        world.Backend.Clock.Set(ServerNoon);
        StartServices(storedId: false);
        var fetcher = world.OnlineObject.AddComponent<ServerTimeFetcher>();
        // Frames of a millisecond while the requests are answered: however slow the backend, the buffer's own
        // 30-second flush cannot push the events before the log-in's token is known.
        world.StepUntil(() => !string.IsNullOrEmpty(OnlineCore.TrackingId), deltaTime: ShortFrame);
        world.Host.StepSeconds(1);
        world.Run(fetcher.SyncClock(null), ShortFrame);

        world.Run(identity.GenerateIdentity(true, null), ShortFrame);
        world.StepUntil(() => OnlineCore.LoggedIn, deltaTime: ShortFrame);
        tracking.ForceFlushEvents();
        world.StepUntil(() => EventsFunction.Stored(world.Backend.Store).Count == 2);

        // The whole request log is compared, so an extra or repeated request fails the test just
        // as a wrong order does.
        Assert.Equal([UuidPath, "/api/time", "/prod-auth-register", "/prod-auth-login", EventsPath], world.Backend.Requests.Entries.Select(r => r.Path));
        var stored = EventsFunction.Stored(world.Backend.Store);
        Assert.Equal(["ActiveIdentity", "GenerateIdentity"], stored.Select(e => e.GetProperty("kind").GetString()));
        Assert.All(stored, e => Assert.InRange(e.GetProperty("creationTime").GetInt64(), Milliseconds(ServerNoon), Milliseconds(ServerNoon.AddMinutes(1))));
        // The push carries the token from the log-in, which is why the events must not leave
        // before that has finished.
        Assert.Equal("vlm " + world.Core.AuthToken, world.Backend.Requests.To(EventsPath)[0].Header("Authorization"));
    }

    /// <summary>
    /// Converts to whole milliseconds since the Unix epoch, the unit of creationTime. The cast
    /// drops any fraction of a millisecond.
    /// </summary>
    private static long Milliseconds(DateTime time) => (long)(time - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// At a millisecond a frame it takes 30,000 frames to reach the buffer's 30-second flush.
    /// </summary>
    private const float ShortFrame = 0.001f;

    private void StartServices(bool storedId)
    {
        // The id has to be in the preferences before the tracking service is added. With it there
        // no id request is sent; without it the service asks the backend for one.
        if (storedId)
        {
            Preferences.SetString("prod-TrackingId", StoredId);
        }

        identity = world.OnlineObject.AddComponent<IdentityService>();
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        world.Host.Step();
    }
}
