/*
 * Drives NetworkHelper with a FakeReachability and a stepped game clock, and records the events it
 * raises as words in one list. A test sets the report, steps the host past a poll and compares the
 * list, which checks both which events came and their order. Watch must run before the change
 * under test, because the state found at the start raises nothing.
 */
using Framework.Net;
using Helm;

namespace Kestrin.Framework.Tests.core.net;

[Collection(StaticStateCollection.Name)]
public sealed class NetworkHelperTests : IDisposable
{
    private const NetworkReachability Off = NetworkReachability.NotReachable;
    private const NetworkReachability Carrier = NetworkReachability.ReachableViaCarrierDataNetwork;
    private const NetworkReachability Local = NetworkReachability.ReachableViaLocalAreaNetwork;

    private readonly FrameworkHost host = new();
    private readonly FakeReachability report = new(Off);
    private readonly List<string> events = [];

    public NetworkHelperTests() => Application.reachabilitySource = report;

    public void Dispose() => host.Dispose();

    public static TheoryData<NetworkReachability, NetworkReachability, string[]> Changes => new()
    {
        { Off, Off, [] },
        { Local, Local, [] },
        { Off, Local, ["changed", "reachable"] },
        { Off, Carrier, ["changed", "reachable"] },
        { Carrier, Local, ["changed", "reachable"] },
        { Local, Carrier, ["changed", "reachable"] },
        { Local, Off, ["changed", "lost"] },
        { Carrier, Off, ["changed", "lost"] },
    };

    /// <summary>The state at start raises nothing; a change seen at the next poll raises its events in order.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeRaisesItsEventsAtTheNextPoll(NetworkReachability from, NetworkReachability to, string[] expected)
    {
        // The starting state has to be in the report before Watch first uses the helper. Otherwise
        // the Local to Local row would begin as Off and raise events for a change the test did not
        // mean.
        report.Now = from;
        var helper = Watch();
        host.StepSeconds(2, 0.25f);
        Assert.Empty(events);

        report.Now = to;
        host.StepSeconds(1, 0.25f);

        // A move between Carrier and Local raises "reachable" again although the network was never
        // lost.
        Assert.Equal(expected, events);
        Assert.Equal(to != Off, helper.IsNetworkDeviceOn);
        Assert.Equal(to == Local, helper.IsLocalAreaReachable.Status);
        Assert.Equal(to == Carrier, helper.IsCarrierReachable.Status);
    }

    [Fact]
    public void AChangeUndoneWithinOneTickIsNotSeen()
    {
        Watch();
        host.Step(1, 0.25f);
        report.Now = Local;
        // Local is reported for a single step of 0.25 seconds and is gone before the next poll,
        // which reads Off as before.
        host.Step(1, 0.25f);
        report.Now = Off;
        host.StepSeconds(3, 0.25f);

        Assert.Empty(events);
    }

    /// <summary>Polls wait the tick in game time: a new tick counts from the next wait, and a paused game polls nothing.</summary>
    [Fact]
    public void PollsFollowTheTickInGameTime()
    {
        var helper = Watch();
        helper.Tick = 5f;
        // The wait already running keeps its old length and ends within these 1.5 seconds. The
        // next one lasts 5, so nothing has come by 5.5 seconds and the change is there by 6.5.
        host.StepSeconds(1.5, 0.25f);
        report.Now = Local;
        host.StepSeconds(4, 0.25f);
        Assert.Empty(events);
        host.StepSeconds(1, 0.25f);
        Assert.Equal(["changed", "reachable"], events);

        Time.timeScale = 0f;
        report.Now = Off;
        // With a time scale of 0 these 20 seconds add no game time, so the wait stands still and
        // the loss is seen only after the scale is back at 1.
        host.StepSeconds(20, 0.25f);
        Assert.Equal(2, events.Count);
        Time.timeScale = 1f;
        host.StepSeconds(5, 0.25f);
        Assert.Equal(["changed", "reachable", "changed", "lost"], events);
    }

    /// <summary>A watcher first used before the dispatcher exists starts polling once the dispatcher is made.</summary>
    [Fact]
    public void AWatcherUsedBeforeTheDispatcherPollsOnceItExists()
    {
        Application.isPlaying = false;
        Watch();
        Application.isPlaying = true;
        report.Now = Local;
        // Turning play on is not enough by itself: two seconds pass without a poll until Loom is
        // initialized below.
        host.StepSeconds(2, 0.25f);
        Assert.Empty(events);

        global::Framework.Loom.Initialize();
        host.StepSeconds(1.5, 0.25f);

        Assert.Equal(["changed", "reachable"], events);
    }

    [Fact]
    public void TheMachinesOwnReportAnswersWithoutFailing()
    {
        // The network state of the machine running the test is not known, so the check is only
        // that the value is a defined member.
        Assert.True(Enum.IsDefined(new SystemReachability().Read()));
    }

    /// <summary>
    /// Subscribes on every call, so a second call on the same helper would record each event twice.
    /// </summary>
    private NetworkHelper Watch()
    {
        var helper = NetworkHelper.Current;
        helper.ConnectivityChanged += (_, _) => events.Add("changed");
        helper.NetworkReachable += (_, _) => events.Add("reachable");
        helper.NetworkLost += (_, _) => events.Add("lost");
        return helper;
    }
}
