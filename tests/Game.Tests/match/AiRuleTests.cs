/*
 * Checks the numeric rules behind computer players, keepers, the camera and player movement by
 * calling them directly with fixed values. Random draws, times and positions are passed in as
 * arguments, so results are repeatable and no match has to run. The expected values sit next to
 * the inputs, so changing a tuning constant in a rule means updating its rows here.
 */
using System.Numerics;
using Game.Match;

namespace Game.Tests.match;

/// <summary>The rules of the computer players' and keepers' tasks that depend on numbers alone.</summary>
public sealed class AiRuleTests
{
    /// <summary>
    /// The rows fit 3 - matches / 10 held at zero: 15 matches give 1.5, and 45 give 0, not a
    /// negative period.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 2.9f)]
    [InlineData(15, 1.5f)]
    [InlineData(30, 0f)]
    [InlineData(45, 0f)]
    public void TheLeastTimeBetweenComputerPassesShortensOverTheFirstThirtyMatches(int matchesDone, float period) =>
        Assert.Equal(period, CheckIfShouldPass.PassPeriod(matchesDone), 4);

    [Theory]
    [InlineData(-15f, -2f)]
    [InlineData(15f, 2f)]
    [InlineData(7.5f, 1f)]
    [InlineData(0f, 0f)]
    public void TheKeeperSlidesAcrossItsGoalAFractionOfTheBallsOffset(float ballZ, float keeperZ) =>
        Assert.Equal(keeperZ, GKFollowInGoal.LateralZ(ballZ, -15f, -3f), 4);

    /// <summary>
    /// The rows fit x + x / divisor for positive x: 10 + 10 / 5 is 12. A negative x is returned
    /// unchanged, and a divisor of zero gives no lead instead of an infinite one.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 12f)]
    [InlineData(-10f, 5f, -10f)]
    [InlineData(9f, 3f, 12f)]
    [InlineData(10f, 0f, 10f)]
    public void TheCameraLeadsOnlyInTeamOnesAttackingHalf(float ballX, float divisor, float heading) =>
        Assert.Equal(heading, Camera_Game.LeadX(ballX, divisor), 4);

    /// <summary>
    /// At speed 7 the keeper covers 0.7 in 0.1 seconds, short of a ball 2 away but enough for one
    /// at 0.5. In a full second it covers 7, so it need not dive.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, Vector3, float, float, DirectionJump?> Dives => new()
    {
        // The ball comes from +x: the keeper faces +x, so +z is on its left and -z on its right.
        { "far and soon: a low dive to the stop point's side", 2f, 7f, 0.1f, false, new Vector3(0f, 0f, 2f), 0.5f, 0f, DirectionJump.JUMP_LEFT_DOWN },
        { "high stop point: high dive", 2f, 7f, 0.1f, false, new Vector3(0f, 0f, 2f), 1.5f, 0f, DirectionJump.JUMP_LEFT },
        { "other side", 2f, 7f, 0.1f, false, new Vector3(0f, 0f, -2f), 0.5f, 0f, DirectionJump.JUMP_RIGHT_DOWN },
        { "wrong way flips the side", 2f, 7f, 0.1f, true, new Vector3(0f, 0f, 2f), 0.5f, 0f, DirectionJump.JUMP_RIGHT_DOWN },
        { "near enough to walk: no dive", 0.5f, 7f, 0.1f, false, new Vector3(0f, 0f, 0.5f), 0.5f, 0f, null },
        { "ball still far in time: no dive", 2f, 7f, 1f, false, new Vector3(0f, 0f, 2f), 0.5f, 0f, null },
        { "wrong way keeper dives blindly at its own side", 0.5f, 7f, 0.1f, true, new Vector3(0f, 0f, 0.5f), 0.5f, 3f, DirectionJump.JUMP_RIGHT_DOWN },
        { "blind dive high on a low draw, left below z 0", 0.5f, 7f, 0.1f, true, new Vector3(0f, 0f, 0.5f), 0.5f, -3f, DirectionJump.JUMP_LEFT },
    };

    [Theory]
    [MemberData(nameof(Dives))]
    public void TheKeeperDivesWhenItCannotWalkToTheBallInTime(string _, float distance, float speed, float timeLeft, bool wrongWay, Vector3 toStop, float height, float keeperZ, DirectionJump? dive)
    {
        var back = new Vector3(1f, 0f, 0f);
        // The draw matters in the blind dives, where 0.2 gives a high dive and 0.8 a low one. It
        // is tied to the sign of keeperZ to spare the rows another column.
        var highDraw = keeperZ < 0f ? 0.2f : 0.8f;
        Assert.Equal(dive, TryToStopTheBall.Decide(distance, speed, timeLeft, 0f, wrongWay, back, toStop, height, keeperZ, highDraw));
    }

    /// <summary>
    /// After three matches one draw of 0.5 is enough, whichever of the two it is. After six, even
    /// two draws of 0 no longer send the keeper the wrong way.
    /// </summary>
    [Theory]
    [InlineData(0, 0.99f, 0.99f, true)]
    [InlineData(3, 0.5f, 0.99f, true)]
    [InlineData(3, 0.99f, 0.5f, true)]
    [InlineData(5, 0.8f, 0.6f, false)]
    [InlineData(6, 0f, 0f, false)]
    public void TheComputerKeeperGoesTheWrongWayOnlyInItsFirstMatches(int matchesDone, float first, float second, bool wrong) =>
        Assert.Equal(wrong, GoalKeeper.DivesWrongWay(matchesDone, first, second));

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.9f, true)]
    [InlineData(3.5f, false)]
    [InlineData(-4f, false)]
    public void ABallHeadsBetweenThePostsOnlyInsideTheirCone(float aimZ, bool inside)
    {
        var origin = new Vector3(-10f, 0f, 0f);
        // The goal line is ten units beyond the origin, so the ball crosses it at z = aimZ: 2.9
        // passes inside the post at 3, 3.5 outside.
        var n = Vector3.Normalize(new Vector3(-10f, 0f, aimZ));
        Assert.Equal(inside, ComputeBallPositionAndTimeLeft.Between(origin, n, new Vector3(-20f, 0f, 3f), new Vector3(-20f, 0f, -3f)));
    }

    [Fact]
    public void TheFlightMeetsTheKeepersPlaneAtItsFirstCrossingAndATimePassedCountsAsNever()
    {
        var prediction = new BallPrediction();
        prediction.Compute(new Vector3(0f, 0.3f, 0f), new Vector3(-20f, 5f, 0f), -9.81f, 0.3f, 0f, false, null, null, 10f);
        var plane = new KeeperPlane(new Vector3(-10f, 0f, 0f), new Vector3(1f, 0f, 0f));

        var (target, timeLeft, along) = ComputeBallPositionAndTimeLeft.Crossing(prediction, plane, 10f)!.Value;
        Assert.Equal(-10f, target.X, 3);
        // Ten units at speed 20 take about half a second.
        Assert.InRange(timeLeft, 0.35f, 0.55f);
        Assert.InRange(along, 0f, 1.1f);
        // The prediction starts at time 10 and crosses near 10.5, so at 11 the crossing is past
        // and the time left is infinite. Null, below, means the flight does not meet the plane at
        // all.
        Assert.Equal(float.PositiveInfinity, ComputeBallPositionAndTimeLeft.Crossing(prediction, plane, 11f)!.Value.TimeLeft);

        var behind = new KeeperPlane(new Vector3(10f, 0f, 0f), new Vector3(1f, 0f, 0f));
        Assert.Null(ComputeBallPositionAndTimeLeft.Crossing(prediction, behind, 10f));
    }

    /// <summary>
    /// A target beyond the range is cut back to it along the same direction. The zero row has no
    /// direction, and must still return the start and not NaN.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 5f)]
    [InlineData(15f, 10f, 10f)]
    [InlineData(0f, 10f, 0f)]
    public void AJumpOrTeleportReachesItsTargetOrStopsAtItsRange(float targetX, float range, float landedX) =>
        Assert.Equal(new Vector3(landedX, 0f, 0f), Player.Reach(Vector3.Zero, new Vector3(targetX, 0f, 0f), range));
}
