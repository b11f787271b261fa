/*
 * Tests match parts on objects built by hand in a HeadlessHost, with no match around them. The
 * ball prediction is compared with a Rigidbody that the engine really moves, and the gauge, the
 * choice of receiver and the upright stance are read from bare Player, GoalKeeper and Team
 * components. Components get their updates only when a test steps the host, so the tests that
 * depend on a frame place everything first and step afterwards.
 */
using System.Numerics;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.match;

/// <summary>Match objects on a bare engine: the flight prediction against the flight, the gauge, the receiver of a pass.</summary>
[Collection("broker")]
public sealed class MatchObjectsTests : IDisposable
{
    /// <summary>
    /// Made by the field initialiser, so the engine is there before a test creates its first
    /// SceneObject; Dispose ends it after each case.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(10f, 6f, 0f)]
    [InlineData(14f, 3f, 2f)]
    [InlineData(-8f, 8f, -1f)]
    public void ThePredictionFollowsTheFlightAndFindsTheLanding(float vx, float vy, float vz)
    {
        var prediction = new BallPrediction();
        var start = new Vector3(0f, 1f, 0f);
        var velocity = new Vector3(vx, vy, vz);
        prediction.Compute(start, velocity, -9.81f, 0.3f, 0.5f, false, null, null, 0f);

        // Time to rise and fall back to the starting height. With vy = 6 it is 12 / 9.81 = 1.223
        // s; times 1.3 and divided by 0.05 gives 31.8, cut to 31 steps, so 32 points with the
        // start.
        var expectedT = 2f * vy / 9.81f;
        Assert.Equal(Math.Max(2, (int)(expectedT * 1.3f / 0.05f)) + 1, prediction.pointCount);
        var ball = new SceneObject("Ball");
        ball.transform.position = start;
        var body = ball.AddComponent<Rigidbody>();
        body.drag = 0.5f;
        body.velocity = velocity;
        // Rounded up, so that each predicted point stands for a whole number of physics steps and
        // can be compared with the body exactly there.
        var stepsPerPoint = (int)MathF.Ceiling(BallPrediction.PointInterval / Time.fixedDeltaTime);
        for (var i = 1; i < 6; i++)
        {
            for (var s = 0; s < stepsPerPoint; s++)
            {
                // A frame as long as the fixed step moves the body by one physics step.
                host.Step(1, Time.fixedDeltaTime);
            }

            Assert.True(Vector3.Distance(prediction.Point(i), ball.transform.position) < 1e-3f, "point " + i + " " + prediction.Point(i) + " vs " + ball.transform.position);
        }

        // The landing is where the ball comes down to the 0.3 passed to Compute, not to zero.
        Assert.InRange(prediction.landingZone2.Y, 0.29f, 0.31f);
        Assert.True(prediction.timeToLand > 0f && prediction.timeToLand < expectedT * 1.3f);
    }

    /// <summary>
    /// With no upward speed the flight time is 0, so the minimum of two steps applies, which makes
    /// three points. The ball already starts at the landing height of 0.3, hence a time to land of
    /// 0.
    /// </summary>
    [Fact]
    public void AFlatShotPredictsTwoSteps()
    {
        var prediction = new BallPrediction();
        prediction.Compute(new Vector3(0f, 0.3f, 0f), new Vector3(12f, 0f, 0f), -9.81f, 0.3f, 0.5f, false, null, null, 0f);
        Assert.Equal(3, prediction.pointCount);
        Assert.Equal(0f, prediction.timeToLand);
    }

    [Theory]
    [InlineData(new[] { 10f }, 10f)]
    [InlineData(new[] { 60f, 60f }, 100f)]
    [InlineData(new[] { 30f, -50f }, 0f)]
    [InlineData(new[] { 100f, -100f, 15f }, 15f)]
    public void TheGaugeStaysBetweenZeroAndItsCapacityAndLightsTheAuraWhenFull(float[] deltas, float expected)
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        var aura = new SceneObject("Aura", player.transform);
        // Switched off first, so that an aura found lit can only have been lit by SetUltValue.
        aura.SetActive(false);
        player.ultEffect = aura;
        foreach (var delta in deltas)
        {
            // Each value is a change, not a new level: 60 and 60 stop at 100, 30 and -50 stop at
            // 0.
            player.SetUltValue(delta);
        }

        Assert.Equal(expected, player.GetUltValue());
        Assert.Equal(expected >= 100f, aura.activeSelf);
    }

    /// <summary>
    /// The same call would leave 50 on an outfield player.
    /// </summary>
    [Fact]
    public void AKeepersGaugeNeverChanges()
    {
        var keeper = new SceneObject("Keeper").AddComponent<GoalKeeper>();
        keeper.SetUltValue(50f);
        Assert.Equal(0f, keeper.GetUltValue());
    }

    /// <summary>The passer at the origin faces +z, the goal he attacks is far up the z axis.</summary>
    [Theory]
    [InlineData("ahead and in line", new[] { 2f, 8f, -6f, 3f }, 0)]
    [InlineData("the one more in line", new[] { 6f, 8f, 1f, 12f }, 1)]
    [InlineData("too far ahead: nearest the goal", new[] { 0f, 25f, 3f, -2f }, 0)]
    [InlineData("a mate behind counts his offset three times", new[] { 2f, -1f, 4f, 25f }, 1)]
    public void APassGoesToTheBestMate(string why, float[] mates, int expected)
    {
        var team = new SceneObject("Team").AddComponent<Team>();
        team.goalTarget = new SceneObject("Goal").transform;
        team.goalTarget.position = new Vector3(0f, 0f, 40f);
        var passer = Mate(team, 0f, 0f);
        var listed = new List<Player>();
        // The array holds x, z pairs. The expected number counts these mates from 0 and leaves out
        // the passer, who is already first in team.players.
        for (var i = 0; i < mates.Length; i += 2)
        {
            listed.Add(Mate(team, mates[i], mates[i + 1]));
        }

        // Gives the team and its players a frame with everyone in place before the passer chooses.
        host.Step();
        Assert.True(passer.ChooseReceiver() == listed[expected], why);
    }

    /// <summary>
    /// Turned any way before the frame ends (pitch, heading, roll in degrees), a player ends it standing upright
    /// with the heading it was given: each new turn, the same turn again and an earlier one coming back.
    /// </summary>
    [Fact]
    public void AtTheEndOfEachFrameAPlayerStandsUprightKeepingTheHeadingItWasGiven()
    {
        var team = new SceneObject("Team").AddComponent<Team>();
        var player = Mate(team, 0f, 0f);
        host.Step();
        var turns = new[] { (20f, 30f, -10f), (20f, 30f, -10f), (0f, -75f, 40f), (20f, 30f, -10f), (-35f, 170f, 5f), (0f, 0f, 0f) };
        foreach (var (pitch, heading, roll) in turns)
        {
            player.transform.rotation = HelmMath.Euler(pitch, heading, roll);
            host.Step();

            var up = player.transform.up;
            Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-5f, $"turned {pitch} {heading} {roll}: up is {up}");
            // With the player upright, forward lies flat and atan2(X, Z) gives the heading: 0
            // along +z, 90 along +x. The headings tested stay within 180 either way, so none wraps
            // round.
            var forward = player.transform.forward;
            Assert.Equal(heading, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 3);
        }
    }

    /// <summary>
    /// Parents the player to the team and also lists him in team.players; the order of calls is
    /// therefore the order of the list.
    /// </summary>
    private static Player Mate(Team team, float x, float z)
    {
        var root = new SceneObject("Mate", team.transform);
        root.transform.position = new Vector3(x, 0f, z);
        var player = root.AddComponent<Player>();
        player.type = PlayerType.ATTACKER;
        team.players.Add(player);
        return player;
    }
}
