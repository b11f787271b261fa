/*
 * Covers TrackingManager from the decision whether an event may go out to the places where it ends
 * up. LogEvent compares the event's priority with the level in force, collects user properties
 * from callbacks and built-in values, and passes the event to the Analytics recorder, which also
 * appends a JSON line to a file. With the own backend in use, events go to the buffer of
 * TrackingService instead. Bugs and durations take paths of their own, through the main-thread
 * queue and the event pool. Online configuration, where a test needs it, is set before the tracker
 * is fetched.
 */
using System.Text;
using Framework;
using Framework.Helpers;
using Helm;
using Newtonsoft.Json;
using Online.Tracking;

namespace Kestrin.Framework.Tests.Player;

/// <summary>
/// Tracker, configuration and analytics file are shared static state, so these tests must not run
/// beside others of the same collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TrackingManagerTests
{
    /// <summary>
    /// An event is blocked when its priority is above the level, so equality passes: 666 against
    /// 666 goes out, 1 against 0 does not. An event without an entry takes defaultEventPriority,
    /// which does not raise the level: X at 667 stays blocked beside a default of 700. Level -2
    /// blocks even with no configuration. The level "many" is no number and falls back to the
    /// built-in one, which lets X pass.
    /// </summary>
    public static TheoryData<string?, int, string, bool> Blocking => new()
    {
        // configuration "system/tracking", local level (-1: none), event, blocked
        { null, -1, "X", false },
        { """{ "eventPriorities": { "X": 666 } }""", -1, "X", true },
        { """{ "eventPriorities": { "X": 666 } }""", -1, "Y", false },
        { """{ "eventPriorities": { "X": 666 }, "defaultPlayerPriority": 666 }""", -1, "X", false },
        { """{ "eventPriorities": { "X": 667 }, "defaultEventPriority": 700 }""", -1, "X", true },
        { """{ "defaultEventPriority": 700 }""", -1, "Unlisted", true },
        { """{ "eventPriorities": { "X": 0 } }""", 0, "X", false },
        { """{ "eventPriorities": { "X": 1 } }""", 0, "X", true },
        { null, -2, "X", true },
        { """{ "defaultPlayerPriority": "many" }""", -1, "X", false },
    };

    [Theory]
    [MemberData(nameof(Blocking))]
    public void AnEventPassesWhenItsPriorityIsAtMostTheLevelInForce(string? tracking, int local, string name, bool blocked)
    {
        using var host = new FrameworkHost();
        // Only the row with "many" brings up this message; it is registered for all rows to keep
        // the test body free of cases.
        host.Log.Expect("Could not convert");
        if (tracking is not null)
        {
            SystemCore.onlineConfig = JsonUtils.Deserialize<Dictionary<string, object?>>("""{ "system": { "tracking": """ + tracking + " } }");
        }

        var tracker = TrackingManager.Instance;
        // -1 stands for "not set" in the table, so the property is left alone and the configured
        // level applies.
        if (local != -1)
        {
            tracker.LocalPriorityAttribution = (TrackingManager.EventAttribution)local;
        }

        tracker.LogEvent(name);

        Assert.Equal(blocked, tracker.IsEventBlocked(name));
        // Looks at what was really recorded, since a correct answer from IsEventBlocked does not
        // prove that LogEvent obeys it.
        Assert.Equal(blocked ? 0 : 1, tracker.Analytics.Events.Count());
    }

    [Fact]
    public void TheLocalLevelSetBackToDefaultGivesTheConfiguredLevelAgain()
    {
        using var host = new FrameworkHost();
        SystemCore.onlineConfig = JsonUtils.Deserialize<Dictionary<string, object?>>("""{ "system": { "tracking": { "defaultPlayerPriority": 12 } } }""");
        var tracker = TrackingManager.Instance;

        // Moves the level away from the configured one first; otherwise the reset below could do
        // nothing and still pass.
        tracker.LocalPriorityAttribution = TrackingManager.EventAttribution.None;
        Assert.True(tracker.IsEventBlocked("X"));
        tracker.LocalPriorityAttribution = TrackingManager.EventAttribution.Default;

        // Reading gives the level in force, 12 from the configuration, and not the Default marker
        // that was just assigned.
        Assert.Equal(12, (int)tracker.LocalPriorityAttribution);
    }

    [Fact]
    public void EveryAnalyticsEventCarriesTheGamePropertiesFirstThenTheBuiltInOnesInOrderAndTheFileHasOneLineEach()
    {
        using var host = new FrameworkHost();
        var tracker = TrackingManager.Instance;
        var fills = 0;
        tracker.FillCustomProperties += p =>
        {
            fills++;
            p["Coins"] = "12";
            // Clashes with a built-in name on purpose. The built-in value wins, but the key keeps
            // the place where the callback put it, second after "Coins".
            p["DeviceModel"] = "mine";
        };

        // Names and values alternate after the event name. The pair with the empty name is dropped
        // together with its value "skipped", so two of the three pairs remain.
        tracker.LogEvent("StartMatch", "Coupe", "Arena", string.Empty, "skipped", "Match launched", "3");
        tracker.LogEvent("OpenChest", new Dictionary<string, object?> { ["Chest name"] = "FREE" });

        var events = tracker.Analytics.Events.ToList();
        Assert.Equal(["StartMatch", "OpenChest"], events.Select(e => e.Name));
        Assert.Equal(["Coupe", "Match launched"], events[0].Properties!.Keys);
        Assert.Equal(2, fills);
        Assert.Equal(["Coins", "DeviceModel", "BuildNumber", "BuildName", "Store"], events[0].UserProperties!.Keys);
        Assert.Equal(TrackingManager.DeviceModel, events[0].UserProperties!["DeviceModel"]);
        var lines = File.ReadAllLines(AnalyticsRecorder.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"OpenChest\",\"properties\":{\"Chest name\":\"FREE\"}", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheAnalyticsFileMovesToItsOldCopyPastHalfItsBudgetSoTheTwoStayWithinIt()
    {
        using var host = new FrameworkHost();
        Directory.CreateDirectory(Path.GetDirectoryName(AnalyticsRecorder.FilePath)!);
        // Starts with a file already past its share: of the 2000 bytes each file may hold 1000,
        // and this line alone takes 1501.
        File.WriteAllText(AnalyticsRecorder.FilePath, new string('x', 1500) + "\n");
        var recorder = new AnalyticsRecorder(sizeLimit: 2000);

        for (var i = 0; i < 60; i++)
        {
            recorder.LogEvent("E" + i, null);
        }

        var current = File.ReadAllLines(AnalyticsRecorder.FilePath);
        var old = File.ReadAllLines(AnalyticsRecorder.OldFilePath);
        Assert.True(new FileInfo(AnalyticsRecorder.FilePath).Length <= 1000);
        Assert.True(new FileInfo(AnalyticsRecorder.OldFilePath).Length <= 1000);
        Assert.Contains("\"name\":\"E59\"", current[^1], StringComparison.Ordinal);
        // Reads the number of the first event in the current file; the one before it must end the
        // old copy, or the move lost or repeated a line. If the current file begins with E48, say,
        // the old copy has to end with E47.
        var next = int.Parse(current[0].Split("\"name\":\"E")[1].Split('"')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("\"name\":\"E" + (next - 1) + "\"", old[^1], StringComparison.Ordinal);
        // The 60 events are enough for the old copy to hold only the recorder's own lines, so the
        // oversized first line no longer takes up the budget.
        Assert.DoesNotContain(old, l => l.StartsWith('x'));
    }

    /// <summary>
    /// Values whose JSON text is easy to get wrong: control characters, line separators, half a
    /// surrogate pair, negative zero, NaN and infinities, the shortest form of floats, combined or
    /// undefined enum values, and nested collections.
    /// </summary>
    public static TheoryData<object?> LineValues => new()
    {
        null,
        "plain",
        "\"quoted\" back\\slash /slash",
        "tab\t line\n return\r feed\f back\b",
        "\u0001\u001f\u007f<>&'",
        "\u0085\u2028\u2029é€😀",
        "lone \ud800 half",
        true,
        false,
        0,
        -2147483648,
        9223372036854775807L,
        0f,
        -0f,
        0.1f,
        3f,
        1e20f,
        float.MaxValue,
        float.NaN,
        float.NegativeInfinity,
        0.1,
        -0d,
        1e-7,
        123456789012345680d,
        double.PositiveInfinity,
        12.5m,
        'c',
        DayOfWeek.Friday,
        (DayOfWeek)(-3),
        FileAttributes.ReadOnly | FileAttributes.Hidden,
        new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        TimeSpan.FromMilliseconds(1500),
        new Dictionary<string, object?> { ["inner"] = 1, ["list"] = new[] { "a", "b" } },
    };

    [Theory]
    [MemberData(nameof(LineValues))]
    public void EachFileLineIsTheJsonSerialiserTextOfTheCallInUtf8(object? value)
    {
        using var host = new FrameworkHost();
        // Gives the clock an uneven fraction, so that the time field also has to match the
        // serializer digit for digit.
        host.Clock.Advance(1.0000123);
        var recorder = new AnalyticsRecorder();
        recorder.StartSession();
        recorder.SetUserProperties(new Dictionary<string, object?> { ["u"] = value, ["Store"] = "Desktop" });
        host.Clock.Advance(1);
        recorder.LogEvent("Name \"with\" \u2028", new Dictionary<string, object?> { ["v"] = value, ["key\n\u0001"] = value });
        recorder.LogRevenue("pack", 2, 4.99, null, null, "gems", new Dictionary<string, object?> { ["v"] = value });

        var settings = new JsonSerializerSettings { Formatting = Formatting.None, ReferenceLoopHandling = ReferenceLoopHandling.Ignore };
        // The expected text is built from the recorder's own calls, one line for each in order.
        // The anonymous object fixes the key order: kind, time, name, properties, userProperties.
        var expected = string.Concat(recorder.Calls.Select(c => JsonConvert.SerializeObject(
            new { kind = c.Kind.ToString(), time = c.Time, name = c.Name, properties = c.Properties, userProperties = c.UserProperties }, settings) + "\n"));
        // Comparing bytes also rules out a byte order mark and "\r\n" line ends. The lone
        // surrogate has no UTF-8 form, so this encoder writes the replacement character for it and
        // the file must do the same.
        Assert.Equal(new UTF8Encoding(false).GetBytes(expected), File.ReadAllBytes(AnalyticsRecorder.FilePath));
    }

    [Fact]
    public void AThrowingPropertyCallbackIsLoggedAndTheEventStillGoesOutWhileABlockedEventCallsNoCallback()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("A tracking property callback failed");
        SystemCore.onlineConfig = JsonUtils.Deserialize<Dictionary<string, object?>>("""{ "system": { "tracking": { "eventPriorities": { "Hidden": 666 } } } }""");
        var tracker = TrackingManager.Instance;
        var fills = 0;
        tracker.FillCustomProperties += p =>
        {
            fills++;
            p["Coins"] = "1";
            // Thrown after "Coins" was set: what the callback had written by then is kept, and the
            // built-in properties are still added.
            throw new InvalidOperationException("no profile");
        };

        tracker.LogEvent("Hidden");
        tracker.LogEvent("Shown");

        // One call for two events: the blocked one is turned away before the callbacks run.
        Assert.Equal(1, fills);
        var shown = Assert.Single(tracker.Analytics.Events);
        Assert.Equal("1", shown.UserProperties!["Coins"]);
        Assert.Contains("BuildName", shown.UserProperties.Keys);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Exception || e.Text.Contains("A tracking property callback failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ABugIsLoggedAtOnceAndItsEventIsSentFromTheMainThreadAtTheNextUpdate()
    {
        using var host = new FrameworkHost();
        host.Log.Expect("[Bug]");
        host.Log.Expect("Bug");
        // Loom takes work from other threads to the main one; it is set up and stepped once before
        // the worker starts.
        Loom.Initialize();
        host.Step();

        var worker = new Thread(() => TrackingManager.LogBug("T", string.Empty, 1, "k", 2));
        worker.Start();
        // Waiting for the worker makes the next checks definite: the log line is written by then,
        // while the event still waits for an update.
        worker.Join();

        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Text.EndsWith("T\nk: 2", StringComparison.Ordinal));
        Assert.Empty(TrackingManager.Instance.Analytics.Events);
        host.Step();
        var bug = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal("[BUG]", bug.Name);
        // The title becomes "type", and the pair with the empty name is dropped with its value 1,
        // here as in the log text "T\nk: 2".
        Assert.Equal(new Dictionary<string, object?> { ["type"] = "T", ["k"] = 2 }, bug.Properties);
    }

    [Fact]
    public void ADurationIsPooledWithTheClientDescriptionAndTheDurationToTheMillisecond()
    {
        using var host = new FrameworkHost();

        TrackingManager.Instance.TrackDuration("Boot", 1.5);

        var pooled = Assert.Single(TrackingManager.Instance.PooledEvents);
        Assert.Equal("Boot", pooled.Kind);
        // The pool holds properties as JSON text, so they are parsed to check the names and their
        // order. The duration uses the constant TimeSpan form, in which 1.5 seconds is
        // "00:00:01.5000000".
        var properties = JsonUtils.Deserialize<Dictionary<string, object?>>(pooled.Properties!)!;
        Assert.Equal(["cli_version", "cli_device", "os_family", "os_version", "duration"], properties.Keys);
        Assert.Equal("00:00:01.5000000", properties["duration"]);
        Assert.NotNull(pooled.CreationTime);
    }

    [Fact]
    public void WithTheOwnBackendInUseEveryEventIsQueuedThereEvenWhenAnalyticsBlocksIt()
    {
        using var host = new FrameworkHost();
        var service = new SceneObject("Online").AddComponent<TrackingService>();
        // Lets the new component go through a frame before the tracker is told to use it.
        host.Step();
        var tracker = TrackingManager.Instance;
        tracker.useTrackingService = true;
        // Shuts off analytics, so the queued events show that the backend path does not ask this
        // switch.
        tracker.AuthorizeEvents = false;

        tracker.LogEvent("Plain");
        tracker.LogEvent("WithProps", "b", 2);

        Assert.Empty(tracker.Analytics.Events);
        Assert.Equal(["Plain", "WithProps"], service.BufferedEvents.Select(e => e.Kind));
        // An event without properties keeps null rather than "{}".
        Assert.Null(service.BufferedEvents[0].Properties);
        Assert.Equal("""{"b":2}""", service.BufferedEvents[1].Properties);
        Assert.All(service.BufferedEvents, e => Assert.Equal(host.Clock.UtcNow, e.CreationTime));
        // The service is not available at this point, so the events were buffered and not refused
        // for lack of a connection.
        Assert.False(TrackingService.Available);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("secret-analytics-key", true)]
    public void TheAnalyticsServiceStartsOnlyWithAKeyWhichIsNeverWritten(string key, bool started)
    {
        using var host = new FrameworkHost();
        host.Log.Expect("cannot be started without a proper application id");
        SystemCore.config = new SystemConfiguration { amplitudeId = key };

        TrackingManager.Instance.LogEvent("E");

        Assert.Equal(started, TrackingManager.Instance.Analytics.IsInitialized);
        // Expect above allows the message but does not demand it, so its presence or absence is
        // checked for each row here.
        Assert.Equal(!started, host.Log.Contains("cannot be started without a proper application id"));
        Assert.DoesNotContain(host.Log.Texts, t => t.Contains("secret", StringComparison.Ordinal));
        // Reading the file also shows that the event was recorded in both rows, since a missing
        // file would throw.
        Assert.DoesNotContain("secret", File.ReadAllText(AnalyticsRecorder.FilePath), StringComparison.Ordinal);
    }
}
