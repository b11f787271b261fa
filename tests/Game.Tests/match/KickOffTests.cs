using Game.Match;
using System.Numerics;
using Helm;

namespace Game.Tests.match;

/// <summary>
/// The kick-off as a fresh start: where both sides stand while it is prepared, what the other side does while the
/// pass is on its way, and the receiver a computer-driven team draws each time.
/// </summary>
[Collection("broker")]
public sealed class KickOffTests
{
    /// <summary>
    /// While a kick-off is prepared every player stands at its kick-off place: both players the kicker may pass to
    /// stand farther from every opponent (keeper included) than the longest slide on the pitch carries a tackler's
    /// reach, and each player of the side not kicking off stands in its own half, outside the centre circle.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void BothReceiversStandBeyondASlideOfEveryOpponentAndTheOtherSideInItsHalfOutsideTheCircle(int kicking)
    {
        var reach = SlideReach();
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12);
        KickOffBy(world, kicking);
        world.Host.Step();
        var kickers = kicking == 1 ? world.Team1 : world.Team2;
        var others = kicking == 1 ? world.Team2 : world.Team1;
        var side = kicking == 1 ? 1f : -1f;
        var wrong = new List<string>();
        foreach (var receiver in new[] { kickers.players[1], kickers.players[2] })
        {
            foreach (var opponent in others.players.Append<Player>(others.goalKeeper!))
            {
                var apart = Flat(receiver.transform.position - opponent.transform.position).Length();
                if (apart <= reach)
                {
                    wrong.Add($"the {receiver.type} who may receive stands {apart:0.0} from the {opponent.type}, within a slide's reach of {reach:0.0}");
                }
            }
        }

        foreach (var p in others.players)
        {
            var at = Flat(p.transform.position);
            if (at.X * side <= 0f || at.Length() <= PitchMarkings.CentreCircleRadius)
            {
                wrong.Add($"the {p.type} of the side not kicking off stands at ({at.X:0.0}, {at.Z:0.0})");
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    /// <summary>
    /// From the kick-off pass until the receiver has the ball at his feet, nobody of the other side moves: none runs
    /// at the receiver or at the ball, so the receiver starts with the room he had.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(1, 8)]
    [InlineData(2, 8)]
    public void NoOpponentMovesWhileTheKickOffPassIsOnItsWay(int kicking, int seed)
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        Helm.Random.InitState(seed);
        world.Team1.IsHuman = false;
        KickOffBy(world, kicking);
        world.Host.StepUntil(() => world.Match.state == InGameState.PLAYING, 120);
        var receiver = (kicking == 1 ? world.Match.passed : world.Match.passed_oponent)!;
        var others = (kicking == 1 ? world.Team2 : world.Team1).players;
        var start = others.ToDictionary(p => p, p => p.transform.position);
        for (var frames = 0; frames < 180; frames++)
        {
            world.Host.Step();
            if (Ball.owner == receiver)
            {
                // The other side may move from the frame the ball reached him.
                break;
            }

            foreach (var p in others)
            {
                var moved = Flat(p.transform.position - start[p]).Length();
                Assert.True(moved < 0.01f, $"frame {frames} of the pass: the {p.type} of the other side moved {moved:0.00}");
            }
        }

        Assert.Same(receiver, Ball.owner);
    }

    /// <summary>
    /// A team the computer drives has no keys to change its controlled player, so it lets the player go while each
    /// kick-off is prepared: over a match team 1 kicks off to both of the mates it may pass to, each drawn anew. A
    /// human team keeps its controlled player through the goal pause.
    /// </summary>
    [Fact]
    public void AComputerDrivenTeamDrawsItsKickOffReceiverAnewAtEachKickOff()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        Helm.Random.InitState(6);
        world.Team1.IsHuman = false;
        var receivers = new List<Player>();
        var state = world.Match.state;
        for (var frame = 0; frame < 60 * 200 && world.Match.state != InGameState.END_GAME; frame++)
        {
            world.Host.Step();
            if (state == InGameState.PREPARE_TO_KICK_OFF && world.Match.state == InGameState.PLAYING && !world.Match.scoredbylocal)
            {
                receivers.Add(world.Match.passed!);
            }

            state = world.Match.state;
        }

        Assert.True(receivers.Count >= 3, $"team 1 kicked off {receivers.Count} times");
        Assert.Equal(new[] { world.Team1.players[1], world.Team1.players[2] }.OrderBy(p => p.type), receivers.Distinct().OrderBy(p => p.type));
    }

    [Fact]
    public void AHumanTeamKeepsItsControlledPlayerThroughTheGoalPause()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12);
        var controlled = world.Team1.players[1];
        world.Team1.SetInputPlayer(controlled);
        world.Match.state = InGameState.GOAL;
        Ball.owner = null;
        world.Host.Step(30);
        Assert.Same(controlled, world.Team1.inputPlayer);
    }

    /// <summary>Team <paramref name="kicking"/> takes the kick-off being prepared (team 2 as after a goal of team 1), its ball not yet given.</summary>
    private static void KickOffBy(MatchWorld world, int kicking)
    {
        world.Match.scoredbylocal = kicking == 2;
        world.Match.scoredbyvisiting = kicking == 1;
        Ball.owner = null;
        Player.kickOffer = null;
    }

    /// <summary>
    /// How far a slide can reach: the farthest the hardest tackler on the pitch travels from where his slide starts,
    /// plus the length of his tackle trigger in front of him and a victim's body.
    /// </summary>
    private static float SlideReach()
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12);
        world.KickOffAndReceive();
        var players = world.Team1.players.Concat(world.Team2.players).ToList();
        var slider = world.Team2.players[0];
        slider.SpeedTackle = players.Max(p => p.SpeedTackle);
        Ball.owner = null;
        world.Ball.RB.velocity = Vector3.Zero;
        world.Ball.transform.position = new Vector3(StadiumModel.HalfLength - 2f, Ball.CarryHeight, 0f);
        var start = new Vector3(-StadiumModel.HalfLength + 4f, slider.transform.position.Y, 0f);
        slider.transform.position = start;
        slider.transform.rotation = MatchMath.LookRotation(Vector3.UnitX);
        slider.OnTackle();
        var farthest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            world.Host.Step();
            farthest = MathF.Max(farthest, Flat(slider.transform.position - start).Length());
        }

        Assert.True(farthest > 1f, $"the slide travelled {farthest:0.00}");
        return farthest + TackleTriggerFront + MatchBlueprints.BodyRadius;
    }

    /// <summary>How far in front of a player his tackle trigger reaches.</summary>
    private const float TackleTriggerFront = 1f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
