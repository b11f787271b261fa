using Game.Match;
using System.Numerics;
using Kestrin.Balance;

namespace Game.Tests.match;

/// <summary>The match pilot in team 1's human seat, pressing the keys a person presses.</summary>
[Collection("broker")]
public sealed class MatchPilotTests
{
    /// <summary>
    /// Evened matches with the pilot at team 1's keys and the computer on team 2, team 1 taking the first kick-off
    /// as in the game: every match runs to its end (the pilot takes its kick-offs), and the pilot's side scores
    /// and gets the ball to a shot at least half as often as the computer's. A pilot that stands at the kick-off,
    /// never slides in or only runs at the ball (as the first road driver did: a shot for every forty of the
    /// computer's) fails here.
    /// </summary>
    [Fact]
    public void ThePilotPlaysEvenMatchesToTheirEndAndShootsAndScores()
    {
        var table = new SideTable();
        foreach (var seed in Seeds)
        {
            using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
            world.Host.Player.InputSource = new MatchPilot();
            Helm.Random.InitState(seed);
            var result = EvenMatch.Play(world.Match, () => world.Host.Step(), humanSeat: true);
            Assert.True(result.Ended, result.ToString());
            table.Add(result);
        }

        Assert.True(table.Goals1 > 0 && table.Shots1 * 2 > table.Shots2, table.ToString());
    }

    /// <summary>The shot stick's eight directions: the one nearest the line to the goal point.</summary>
    [Theory]
    [InlineData(0f, 0f, 1, 0)]
    [InlineData(10f, 9f, 1, -1)]
    [InlineData(10f, -9f, 1, 1)]
    [InlineData(10f, 3f, 1, 0)]
    [InlineData(19f, 6f, 0, -1)]
    [InlineData(25f, 0f, -1, 0)]
    public void TheShotStickAimsAlongItsDirectionNearestTheGoal(float x, float z, int aimX, int aimZ) =>
        Assert.Equal((aimX, aimZ), MatchPilot.Aim(new Vector3(x, 0f, z), new Vector3(20f, 0.5f, 0f)));

    private static readonly int[] Seeds = [1, 2, 3, 4];
}
