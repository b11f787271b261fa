/*
 * Measures the bytes this thread allocates when a player is told to slide again five frames after
 * his last slide began.
 */
using System.Numerics;
using Game.Match;

namespace Game.Tests.match;

[Collection("broker")]
public sealed class SlideTests
{
    [Fact]
    public void ASlideStartedDuringAnotherAllocatesNothing()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12);
        world.KickOffAndReceive();
        var slider = world.Team2.players[0];
        Ball.owner = null;
        world.Ball.RB.velocity = Vector3.Zero;
        slider.OnTackle();
        // The first slide runs for 120 frames before measuring, so one-time allocations are not
        // counted.
        world.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        slider.OnTackle();
        world.Host.Step(5);
        slider.OnTackle();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
