/*
 * Checks how EventService reads the active events from the local backend and how it treats
 * incomplete or malformed answers. The constructor attaches the service to the online object,
 * steps the host and sets the backend's clock to a fixed noon. Tests then fill the store with
 * events around that time, or queue a ready-made answer for the active path, and run the service's
 * coroutine through the world. The outcome is read from an OperationResult or from the log.
 */
using Framework;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;
using Online.Events;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class EventServiceTests : IDisposable
{
    private const string ActivePath = "/api/events/active";
    private static readonly DateTime Noon = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly OnlineWorld world = new();
    private readonly EventService events;

    public EventServiceTests()
    {
        events = world.OnlineObject.AddComponent<EventService>();
        world.Host.StepSeconds(1);
        // Tests place events to the second around this time and expect it back exactly as the
        // server time.
        world.Backend.Clock.Set(Noon);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Only the own application's events that have started and not ended come back, an open end as none.</summary>
    [Fact]
    public void TheActiveEventsOfTheApplicationComeBackWithTheServerTime()
    {
        var store = world.Backend.Store;
        // The rows probe both bounds at noon. The start is inclusive, so "forever" (starts at
        // noon) is returned and "later" (one second after) is not. The end is exclusive, so "over"
        // (ends at noon) is left out.
        LiveEventsService.Add(store, OnlineWorld.TestApplicationId, "cup", "tournament", Noon.AddHours(-1), Noon.AddHours(1), [7]);
        LiveEventsService.Add(store, OnlineWorld.TestApplicationId, "forever", "bonus", Noon, null);
        LiveEventsService.Add(store, OnlineWorld.TestApplicationId, "over", "bonus", Noon.AddDays(-2), Noon);
        LiveEventsService.Add(store, OnlineWorld.TestApplicationId, "later", "bonus", Noon.AddSeconds(1), null);
        LiveEventsService.Add(store, "another-app", "theirs", "bonus", Noon.AddHours(-1), null);
        var result = new OperationResult<EventsPack>();

        world.Run(events.GetEvents(result));

        Assert.True(result.Successful);
        Assert.Equal(Noon, result.Data!.CurrentTime);
        Assert.Equal(
            [("cup", "tournament", (DateTime?)Noon.AddHours(-1), (DateTime?)Noon.AddHours(1)), ("forever", "bonus", Noon, null)],
            result.Data.Events!.Select(e => (e.Name!, e.Category!, e.StartTime, e.EndTime)));
        Assert.Equal([7], result.Data.Events![0].Metadata);
        Assert.All(result.Data.Events!, e => Assert.Equal(OnlineWorld.TestApplicationId, e.AppId));
        Assert.Equal("GET", world.Backend.Requests.To(ActivePath)[0].Method);
    }

    [Fact]
    public void TheDiagnosticLogsEachEventAfterFiveSeconds()
    {
        LiveEventsService.Add(world.Backend.Store, OnlineWorld.TestApplicationId, "cup", "tournament", Noon.AddHours(-1), null);

        world.Run(events.Test());

        Assert.Contains("Got 1 events", world.Host.Log.Texts);
        // The log puts the category before the name, the reverse of the arguments to Add. Only the
        // start of the line is compared, as times follow.
        Assert.Contains(world.Host.Log.Texts, t => t.StartsWith("Event received: tournament cup from ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnswerWithoutEventsIsASuccessWithNoList()
    {
        // The data map is present but lacks the events key, so Data is set while its list stays
        // null. A currentTime of 0 reads back as the Unix epoch.
        var answer = MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["currentTime"] = 0L } });
        world.Backend.Faults.Enqueue(ActivePath, Fault.Answer(200, answer));
        var result = new OperationResult<EventsPack>();

        world.Run(events.GetEvents(result));

        Assert.True(result.Successful);
        Assert.Null(result.Data!.Events);
        Assert.Equal(DateTime.UnixEpoch, result.Data.CurrentTime);
    }

    /// <summary>
    /// These are sent with HTTP status 200, so the failure can come only from decoding, at the top
    /// level, at the list or inside one event.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedAnswers => new()
    {
        { "not MessagePack", "<html>oops</html>"u8.ToArray() },
        { "events as a number", MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["events"] = 3 } }) },
        { "start time as text", MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["events"] = new[] { new Dictionary<string, object> { ["startTime"] = "noon" } } } }) },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void AMalformedAnswerFailsTheRead(string name, byte[] answer)
    {
        Assert.NotNull(name);
        world.Backend.Faults.Enqueue(ActivePath, Fault.Answer(200, answer));
        world.Host.Log.Expect("cannot be decoded as EventsPack");
        // Collects the callback's results, so that Assert.Single also proves the operation
        // finished exactly once.
        var calls = new List<OperationResult<EventsPack>>();

        world.Run(events.GetEvents(new OperationResult<EventsPack>(calls.Add)));

        Assert.Equal(OperationCodes.MalformedAnswer, Assert.Single(calls).Code);
        Assert.Null(calls[0].Data);
    }
}
