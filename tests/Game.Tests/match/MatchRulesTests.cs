/*
 * Feeds literal inputs to the match's rule functions and compares the results with literal
 * expectations, so moving a limit or a slope breaks a row. Rows sit on both sides of a limit where
 * a rule has one, and beyond the end of a range where it is capped. The cases share no state and
 * can run in any order. Only the keeper's catch starts an engine, because it needs a real
 * transform. The "broker" collection keeps this class from running in parallel with others in it.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>The match's rules as numbers: tables of cases over the rule functions.</summary>
[Collection("broker")]
public sealed class MatchRulesTests
{
    /// <summary>
    /// Both bounds are exclusive: exactly 0.01 and 0.2 are refused, while 0.011 and 0.199 pass.
    /// </summary>
    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0.011f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.199f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.5f, false)]
    public void APassIsATapOfMoreThanAHundredthAndLessThanAFifthOfASecond(float held, bool passes) =>
        Assert.Equal(passes, InputManager.IsPassTap(held));

    /// <summary>
    /// Forward is written as base plus power share, for power 8. Half a second gives 6.5 + 12 =
    /// 18.5, midway between 3 + 8 and 10 + 16; the 1.5 row shows the charge capped at one second.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f + 8f, 1f)]
    [InlineData(0.5f, 6.5f + 12f, 4f)]
    [InlineData(1f, 10f + 16f, 7f)]
    [InlineData(1.5f, 10f + 16f, 7f)]
    public void AChargedShotGrowsFromTheLeastVelocityAndPowerToTheMostInOneSecond(float charged, float forward, float lift)
    {
        // The aim is not of unit length, and X must still equal the full forward speed, so the
        // rule must not normalise it.
        var v = Player.ChargedShotVelocity(charged, 8f, new Vector3(1f, 0f, 0.5f));
        Assert.Equal(forward, v.X, 4);
        Assert.Equal(lift, v.Y, 4);
        Assert.Equal(forward * 0.5f, v.Z, 4);
    }

    [Fact]
    public void AnAutomaticShotLeavesAtTenPlusTwicePowerWithALiftOfFive()
    {
        // The speed is 10 + 2 * 5 = 20, which the unit direction splits into 12 and 16.
        var v = Player.AutomaticShotVelocity(new Vector3(0.6f, 0f, 0.8f), 5f);
        Assert.Equal(new Vector3(12f, 5f, 16f), v);
    }

    /// <summary>
    /// From x = 10 the goal line is 10 ahead, with posts at z = 3 and -3. A slope of 0.1 arrives at
    /// z = 1, inside; 0.5 arrives at z = 5, outside. Aims along the goal line or away from it never
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 0.1f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(-1f, 0f, false)]
    public void AnAimIsOnTargetWhenItPassesBetweenThePosts(float x, float z, bool onTarget) =>
        Assert.Equal(onTarget, Player.IsAimOnTarget(new Vector3(10f, 0f, 0f), new Vector3(x, 0f, z), new Vector3(20f, 0f, 3f), new Vector3(20f, 0f, -3f)));

    /// <summary>
    /// The range stays one wide as it slides down, and its lower end stops at 0: five unlocked
    /// gives 0 to 1, not a negative wait.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 4f, 5f)]
    [InlineData(3, 100, 0, 2f, 3f)]
    [InlineData(3, 100, 1, 1f, 2f)]
    [InlineData(3, 100, 5, 0f, 1f)]
    public void AComputerPlayerWaitsLessBeforeATackleAsStadiumsAreUnlocked(int stadiums, int cups, int unlocked, float min, float max) =>
        Assert.Equal((min, max), Player.TackleTimes(stadiums, cups, unlocked));

    /// <summary>
    /// The rows fit straight lines: speed 0.3 + 0.14 per stadium, delay 0.4 - 0.08 per stadium.
    /// Both stop at five, so nine gives the same as five.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, 0.4f)]
    [InlineData(2, 0.58f, 0.24f)]
    [InlineData(5, 1f, 0f)]
    [InlineData(9, 1f, 0f)]
    public void KeepersGrowFasterAndQuickerOverTheFirstFiveStadiums(int cupUnlocked, float speed, float delay)
    {
        Assert.Equal(speed, GoalKeeper.GetSpeedReduction(cupUnlocked), 4);
        Assert.Equal(delay, GoalKeeper.GetReactionTimeAdded(cupUnlocked), 4);
    }

    /// <summary>
    /// The two draws are passed in, which keeps chance out of the test. At five matches the second
    /// draw's limit lies between 0.54 and 0.56; at six even draws of 0 give no wrong dive.
    /// </summary>
    [Theory]
    [InlineData(0, 0.99f, 0.99f, true)]
    [InlineData(1, 0.74f, 0.99f, true)]
    [InlineData(5, 0.80f, 0.54f, true)]
    [InlineData(5, 0.80f, 0.56f, false)]
    [InlineData(6, 0f, 0f, false)]
    public void AKeeperDivesTheWrongWayOnlyInTheFirstMatches(int matches, float first, float second, bool wrong) =>
        Assert.Equal(wrong, GoalKeeper.DivesWrongWay(matches, first, second));

    /// <summary>A keeper at the origin facing +x; the ball comes at him from the pitch at the given angle off his facing.</summary>
    [Theory]
    [InlineData(0.5f, 20f, 12f, false, true)]
    [InlineData(0.5f, 34f, 12f, false, true)]
    [InlineData(0.5f, 36f, 12f, false, false)]
    [InlineData(1.3f, 0f, 12f, false, false)]
    [InlineData(0.5f, 29f, 12f, true, true)]
    [InlineData(0.5f, 40f, 12f, true, false)]
    [InlineData(0.5f, 50f, 8f, true, true)]
    [InlineData(0.5f, 60f, 8f, true, false)]
    public void AKeeperCatchesALowBallComingAtHimWithinTheCatchAngle(float height, float degrees, float speed, bool firstContact, bool caught)
    {
        using var host = new HeadlessHost();
        var keeper = new SceneObject("Keeper").transform;
        keeper.rotation = HelmMath.Euler(0f, 90f, 0f);
        var along = HelmMath.Euler(0f, degrees, 0f);
        // The offset direction points from the keeper out to the pitch, so it is negated to make
        // the ball approach. At 0 degrees and speed 12 the velocity is (-12, 0, 0).
        var towardKeeper = -Vector3.Transform(Vector3.UnitX, along) * speed;
        Assert.Equal(caught, GoalKeeper.Catches(keeper, new Vector3(0.5f, height, 0f), towardKeeper, firstContact));
    }

    /// <summary>
    /// Expected values are in player order. Two players stand a quarter of the width either side,
    /// and team two one further out; three of team two at width 12 stand unevenly, at 0, -6 and 3.
    /// </summary>
    [Theory]
    [InlineData(2, 10f, false, new[] { 2.5f, -2.5f })]
    [InlineData(2, 10f, true, new[] { 3.5f, -3.5f })]
    [InlineData(3, 12f, true, new[] { 0f, -6f, 3f })]
    [InlineData(1, 12f, false, new[] { 0f })]
    public void AttackersSpreadAcrossThePitchFromTheBall(int count, float width, bool teamTwo, float[] expected)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], Team.AttackerZ(i, count, width, teamTwo), 4);
        }
    }

    /// <summary>
    /// Three defenders stand a third of the width apart, two stand a quarter either side of the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(3, 12f, new[] { 0f, -4f, 4f })]
    [InlineData(2, 10f, new[] { 2.5f, -2.5f })]
    public void DefendersSpreadAcrossThePitchFromTheBall(int count, float width, float[] expected)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], Team.DefenderZ(i, count, width), 4);
        }
    }

    /// <summary>
    /// A winning streak raises the minimum and a losing streak lowers the maximum, by two a match
    /// in these rows. Neither end crosses the other: five wins would give 7 + 10 = 17 but stop at
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(12f, 0, 0, 7, 16)]
    [InlineData(12f, 3, 0, 13, 16)]
    [InlineData(12f, 5, 0, 16, 16)]
    [InlineData(12f, 0, 2, 7, 12)]
    [InlineData(12f, 0, 5, 7, 7)]
    [InlineData(1f, 0, 0, -1, 3)]
    public void TheOpponentsLevelFollowsTheBestLevelAndTheStreaks(float best, int wins, int losses, int min, int max) =>
        Assert.Equal((min, max), InGame.OpponentLevelRange(best, wins, losses));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(99, 2)]
    public void TheKickOffGoesToTheSecondOrThirdPlayerOnAnEvenDraw(int draw, int index) =>
        Assert.Equal(index, InGame.KickOffReceiverIndex(draw));

    /// <summary>
    /// Fractions are dropped, not rounded. The bare form starts below 11 seconds, so 11.5 is still
    /// "00:11" and 10.99 is "10"; minutes may grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(90f, "01:30")]
    [InlineData(11.5f, "00:11")]
    [InlineData(10.99f, "10")]
    [InlineData(0.5f, "0")]
    [InlineData(125f, "02:05")]
    [InlineData(5999.5f, "99:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(6125f, "102:05")]
    public void TheClockShowsMinutesAndSecondsThenTheBareSecondsInTheLastTen(float left, string text) =>
        Assert.Equal(text, ScorerTimeHUD.ClockText(left));

    /// <summary>
    /// The 0 and 0 row covers a clock with no possession yet, where a plain division would have no
    /// valid result.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 75)]
    [InlineData(0f, 0f, 0)]
    [InlineData(1f, 2f, 33)]
    public void PossessionIsTheHumanTeamsShareInWholePercent(float local, float visit, int percent) =>
        Assert.Equal(percent, MatchClock.Possession(local, visit));

    /// <summary>
    /// On a level score the remembered lead is returned; otherwise the score alone decides.
    /// </summary>
    [Theory]
    [InlineData(1, 0, Goal.MatchState.DRAW, Goal.MatchState.LOCAL_LEAD)]
    [InlineData(1, 1, Goal.MatchState.LOCAL_LEAD, Goal.MatchState.LOCAL_LEAD)]
    [InlineData(1, 2, Goal.MatchState.LOCAL_LEAD, Goal.MatchState.VISIT_LEAD)]
    public void AnEqualiserKeepsTheLeadAGoalLastSaw(int local, int visit, Goal.MatchState remembered, Goal.MatchState lead) =>
        Assert.Equal(lead, Goal.Lead(local, visit, remembered));

    [Fact]
    public void EntrancePositionsLineTheTeamsUpAlongTheSides()
    {
        Assert.Equal(new Vector3(0f, 0f, 8f), InGame.EntrancePosition(0, false));
        Assert.Equal(new Vector3(-1.1f, 0f, 10f), InGame.EntrancePosition(1, false));
        Assert.Equal(new Vector3(1.1f, 0f, -10f), InGame.EntrancePosition(2, true));
    }
}
