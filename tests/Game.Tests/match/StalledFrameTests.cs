/*
 * Plays normally to learn the ball carrier's speed, then feeds the host a single two-second frame
 * and checks that clock, carrier and ball advance by a capped amount. The cap is
 * Time.maximumDeltaTime.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>A frame that stalls for seconds (a slow disk, a window dragged) in the middle of play.</summary>
[Collection("broker")]
public sealed class StalledFrameTests
{
    [Fact]
    public void AStalledFrameMovesTheDribblerAndTheClockByNoMoreThanPhysicsTakesSoTheBallStaysAtHisFeet()
    {
        using var world = new MatchWorld();
        var carrier = world.KickOffAndReceive();
        world.Input.Key(world.Frame, KeyCode.D, true);
        world.Host.Step(30);
        var start = carrier.transform.position;
        world.Host.Step(20);
        var before = (Clock: world.Match.Clock.timeMatch, Position: carrier.transform.position);
        // The carrier's path over 20 frames, times 3, is his speed per second at 60 frames a
        // second.
        var metresPerSecond = Vector3.Distance(start, before.Position) * 3f;

        world.Host.Step(1, 2f);

        var moved = Vector3.Distance(before.Position, carrier.transform.position);
        // The clock counts down, so the earlier reading minus the later one is the time used.
        Assert.InRange(before.Clock - world.Match.Clock.timeMatch, 0.3f, Time.maximumDeltaTime + 1e-4f);
        Assert.InRange(moved, 0.1f, metresPerSecond * Time.maximumDeltaTime * 1.5f);
        Assert.Same(carrier, Ball.owner);
        world.Host.Step(30);
        Assert.Same(carrier, Ball.owner);
        Assert.True(Vector3.Distance(carrier.transform.position, world.Ball.transform.position) < 2f);
    }
}
