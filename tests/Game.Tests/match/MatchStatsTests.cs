using Framework.Helpers;
using Game.Data;
using Game.Match;

namespace Game.Tests.match;

/// <summary>The match's statistics and its "MatchEnd" report against what happened on the pitch.</summary>
[Collection("broker")]
public sealed class MatchStatsTests
{
    /// <summary>Frames after which a match that has not ended is given up (the clock's 90 s, a golden goal and the pauses).</summary>
    private const int MaxFrames = 60 * 240;

    /// <summary>
    /// A seeded match with the match pilot at team 1's keys (it runs, passes, shoots and slides in, and presses
    /// the power key whenever the gauge is full), the gauge of team 1's controlled player topped up every ten
    /// seconds of play so its power fires (a power empties the gauge, which play alone never drops by half): the counts of the statistics are those seen frame by frame (passes and
    /// charged shots as the ball leaves the foot, possession as the clock runs, each power as it empties a gauge),
    /// no slide wins more than once, and the "MatchEnd" report carries the same figures.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void ASeededMatchCountsWhatHappenedAndReportsIt(int seed)
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true);
        world.Host.Player.InputSource = new MatchPilot();
        Helm.Random.InitState(seed);
        var match = world.Match;
        var ball = world.Ball;
        var passes = 0;
        var shots = 0;
        var opponentShots = 0;
        var powers = 0;
        var played = 0;
        float local = 0f, visit = 0f;
        var last = ball.GetBallStates;
        var gauges = world.Team1.players.ToDictionary(p => p, p => p.GetUltValue());
        for (var frame = 0; frame < MaxFrames && match.state != InGameState.END_GAME; frame++)
        {
            var playing = match.state == InGameState.PLAYING && match.Clock.timeMatch > 0f;
            var holder = Ball.owner?.team;
            if (playing && ++played % 600 == 0 && world.Team1.inputPlayer is { } controlled)
            {
                controlled.SetUltValue(controlled.ultimateMaxCharge);
                gauges[controlled] = controlled.GetUltValue();
            }

            world.Host.Step();
            if (playing && holder is not null)
            {
                local += holder.IsHuman ? 1f : 0f;
                visit += holder.IsHuman ? 0f : 1f;
            }

            var now = ball.GetBallStates;
            if (now != last)
            {
                // A fire ball's shot is the power's, not a charged shot: it counts as a power only.
                passes += now == BallStates.IS_PASSING_TEAM1 ? 1 : 0;
                shots += now == BallStates.IS_SHOOTING_TEAM1 && !ball.inFire ? 1 : 0;
                opponentShots += now == BallStates.IS_SHOOTING_TEAM2 && !ball.inFire ? 1 : 0;
                last = now;
            }

            foreach (var player in world.Team1.players)
            {
                var gauge = player.GetUltValue();
                powers += gauges[player] - gauge >= 50f ? 1 : 0;
                gauges[player] = gauge;
            }
        }

        Assert.Equal(InGameState.END_GAME, match.state);
        var stats = match.statsManager!;
        Assert.InRange(stats.GetTacklesTried(), 1, int.MaxValue);
        Assert.InRange(stats.GetTacklesSucceeded(), 0, stats.GetTacklesTried());
        Assert.InRange(powers, 1, int.MaxValue);
        Assert.Equal(powers, stats.GetSpecialPowerUsedAttack() + stats.GetSpecialPowerUsedDefense());
        Assert.Equal(passes, stats.GetPassTried());
        Assert.InRange(stats.GetPassSucceeded(), 1, stats.GetPassTried());
        Assert.Equal(shots, stats.GetShots());
        Assert.InRange(stats.GetShotsOnTarget(), 0, stats.GetShots());
        Assert.Equal(opponentShots, stats.GetOpponentShots());
        Assert.InRange(stats.GetPossession(), MatchClock.Possession(local, visit) - 1, MatchClock.Possession(local, visit) + 1);

        var report = Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "MatchEnd").Properties!;
        Assert.Equal(
            [stats.GetTacklesTried(), stats.GetTacklesSucceeded(), stats.GetPassTried(), stats.GetPassSucceeded(), stats.GetShots(), stats.GetShotsOnTarget(), stats.GetPossession(), stats.GetOpponentShots(), stats.GetSpecialPowerUsedDefense(), stats.GetSpecialPowerUsedAttack(), stats.GetChangeOfLead(), stats.GetChangeOfPossession()],
            new[] { "Player tackles tried", "Player tackles succeeded", "Player passes tried", "Player passes succeeded", "Player shots", "Player shots on target", "Player possession", "Opponent shots", "Player special power used defense", "Player special power used attack", "Change of lead", "Change of possession" }.Select(key => (int)report[key]!));
        Assert.Equal((match.scoreLocal.ToString(), match.scoreVisiting.ToString()), ((string?)report["Local goals"], (string?)report["Visit goals"]));
    }

    /// <summary>Each power team 1 fires counts once, as an attacking power or a defending one; the computer's count nothing.</summary>
    [Theory]
    [InlineData(TypeUltimate.FIRE_BALL, true)]
    [InlineData(TypeUltimate.SUPER_SPEED, true)]
    [InlineData(TypeUltimate.PLAYER_SHIELD, true)]
    [InlineData(TypeUltimate.TELEPORT, true)]
    [InlineData(TypeUltimate.SUPER_PASS, true)]
    [InlineData(TypeUltimate.SHIELD, false)]
    [InlineData(TypeUltimate.FREEZE_AREA, false)]
    [InlineData(TypeUltimate.MINE, false)]
    [InlineData(TypeUltimate.FURY_JUMP, false)]
    [InlineData(TypeUltimate.CHARGED_TACKLE, false)]
    public void APowerFiredCountsAsAnAttackOrADefence(TypeUltimate type, bool attack)
    {
        using var world = new MatchWorld();
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        var panel = world.Match.powerPanel!;
        var stats = world.Match.statsManager!;
        // The ball on the user's feet for the powers that need it, free for those that go for it.
        var user = world.Team1.inputPlayer!;
        Ball.owner = type is TypeUltimate.FIRE_BALL or TypeUltimate.SUPER_PASS ? user : null;

        panel.SetPlayer(user);
        panel.Ultimate(type);
        panel.SetPlayer(world.Team2.players[0]);
        panel.Ultimate(type);

        Assert.Equal((attack ? 1 : 0, attack ? 0 : 1), (stats.GetSpecialPowerUsedAttack(), stats.GetSpecialPowerUsedDefense()));
    }
}
