/*
 * Checks ball flight, bounces, forces and fixed-step timing against values worked out by hand or
 * by Predict. Ball and Ground build the bodies, Frames advances the engine by one fixed step of
 * 0.02 s per frame unless given another frame time, and the asserts read the body's position and
 * velocity. Gravity and the solver iteration count are static settings on Physics, so a test
 * changes them before it steps or predicts. Several tests turn gravity off so that only the effect
 * under test moves the ball.
 */
namespace Helm.Tests;

public class RigidbodyTests : EngineTest
{
    /// <summary>
    /// A ball at rest on ground at y = 0 has its centre at this height, which several asserts rely
    /// on.
    /// </summary>
    private const float Radius = 0.25f;

    /// <summary>
    /// Bounciness belongs to the collider, while drag and velocity belong to the body. The velocity
    /// is set directly, so the ball moves at that speed from its first step.
    /// </summary>
    private static Rigidbody Ball(Vector3 position, Vector3 velocity, float drag = 0f, float bounciness = 0f)
    {
        var ball = new SceneObject("ball");
        ball.transform.position = position;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = Radius;
        sphere.bounciness = bounciness;
        var body = ball.AddComponent<Rigidbody>();
        body.drag = drag;
        body.velocity = velocity;
        return body;
    }

    /// <summary>
    /// Any kind but "plane" gives the slab, so a misspelt name would quietly test the box. Both
    /// shapes put their surface at y = 0.
    /// </summary>
    private static Collider Ground(string kind, float bounciness)
    {
        var ground = new SceneObject("ground");
        Collider shape;
        if (kind == "plane")
        {
            shape = ground.AddComponent<PlaneCollider>();
        }
        else
        {
            // A thin slab whose top face is y = 0.
            ground.transform.position = new Vector3(0, -0.05f, 0);
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(100, 0.1f, 100);
            shape = box;
        }

        shape.bounciness = bounciness;
        return shape;
    }

    /// <summary>
    /// The flight a shot is predicted to take: points every 0.05 s or more, each after whole sub-steps of
    /// fixed step / solver iterations, with p += v h + g h^2 / 2, then v = (v + g h)(1 - h drag).
    /// Returns each point with the number of sub-steps taken to reach it.
    /// </summary>
    private static List<(int SubSteps, Vector3 Point)> Predict(Vector3 p, Vector3 v, float drag, int points)
    {
        // Reads the current settings, so the iteration count must be set before the call: 0.02 s
        // with one iteration, 0.01 s with two.
        var h = Time.fixedDeltaTime / Physics.defaultSolverVelocityIterations;
        var k = 1f - (h * drag);
        var g = Physics.gravity;
        var result = new List<(int, Vector3)>();
        var subSteps = 0;
        // Starts at 1, so the list holds one entry fewer than asked: 29 for 30.
        for (var i = 1; i < points; i++)
        {
            var elapsed = 0f;
            // Sub-steps are never split, so a point may come late. With h = 0.02 the sums are
            // 0.02, 0.04 and 0.06, giving three sub-steps per point.
            while (elapsed < 0.05f)
            {
                // Position moves with the velocity from before this sub-step, so this line has to
                // precede the velocity update.
                p += (v * h) + (0.5f * g * h * h);
                v = (v + (g * h)) * k;
                elapsed += h;
                subSteps++;
            }

            result.Add((subSteps, p));
        }

        return result;
    }

    [Theory]
    [InlineData(12f, 9f, 3f, 0f, 1)]
    [InlineData(-20f, 6f, -4f, 0.5f, 1)]
    [InlineData(8f, 14f, 0f, 2f, 1)]
    [InlineData(15f, 10f, 5f, 0.3f, 2)]
    [InlineData(-6f, 12f, 9f, 1f, 3)]
    public void ABallFliesThroughEveryPredictedPoint(float vx, float vy, float vz, float drag, int iterations)
    {
        Physics.defaultSolverVelocityIterations = iterations;
        var start = new Vector3(1, 1, -2);
        var velocity = new Vector3(vx, vy, vz);
        var body = Ball(start, velocity, drag);
        // The body can be read only after whole fixed steps, so points that fall between them are
        // dropped, such as an odd sub-step with two iterations. Points at or below the ball's
        // radius are left out too.
        var predicted = Predict(start, velocity, drag, 30).Where(point => point.SubSteps % iterations == 0 && point.Point.Y > Radius).ToList();
        // With no points left the loop below would check nothing and the test would pass.
        Assert.NotEmpty(predicted);

        var steps = 0;
        foreach (var (subSteps, point) in predicted)
        {
            // Steps only the difference from the point before: points at 3 and 6 sub-steps with
            // one iteration take three frames each.
            Frames((subSteps / iterations) - steps);
            steps = subSteps / iterations;
            Assert.True(Vector3.Distance(point, body.position) < 1e-4f, $"after {steps} steps: predicted {point}, flew to {body.position}");
        }
    }

    [Theory]
    [InlineData("plane", 1f, 1f)]
    [InlineData("box", 1f, 1f)]
    [InlineData("plane", 0.5f, 0.5f)]
    [InlineData("box", 0f, 0.6f)]
    public void AFallingBallBouncesBackWithTheAveragedBounciness(string kind, float ballBounciness, float groundBounciness)
    {
        Ground(kind, groundBounciness);
        var body = Ball(new Vector3(0, 3, 0), Vector3.Zero, bounciness: ballBounciness);
        var fastestDown = 0f;
        var firstUp = 0f;
        // Stops at the first upward speed. If the ball never rises, firstUp stays 0 after 200
        // frames and the last assert fails, as every row expects a clear rebound.
        for (var i = 0; i < 200 && firstUp == 0f; i++)
        {
            Frames(1);
            fastestDown = MathF.Min(fastestDown, body.velocity.Y);
            if (body.velocity.Y > 0f)
            {
                firstUp = body.velocity.Y;
            }

            Assert.True(body.position.Y >= Radius - 1e-3f, $"the ball sank to {body.position.Y}");
        }

        // The last row averages 0 and 0.6 to 0.3. A fall of 2.75 gives about 7.3 m/s, so roughly
        // 2.2 m/s back up.
        var expected = -fastestDown * ((ballBounciness + groundBounciness) / 2f);
        // Here the third argument is a tolerance, not a number of decimals. Speeds are seen once
        // per frame, and gravity changes them by about 0.2 m/s in a step, so the true impact speed
        // can be missed by that much.
        Assert.Equal(expected, firstUp, 0.25f);
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("box")]
    public void ASlowBallSettlesOnTheGroundAndRollsWithoutLosingSpeed(string kind)
    {
        Ground(kind, 0.8f);
        // Dropped from 0.05 above rest, it lands at about 1 m/s. The averaged bounciness is 0.4,
        // yet it must be still in height after 50 frames.
        var body = Ball(new Vector3(0, Radius + 0.05f, 0), new Vector3(3, 0, 1));

        Frames(50);

        Assert.Equal(Radius, body.position.Y, 3);
        Assert.Equal(0f, body.velocity.Y, 4);
        Assert.Equal(new Vector3(3, 0, 1), body.velocity with { Y = 0 });
        // One second at 3 m/s; the sideways speed must survive the landing and the contact.
        Assert.Equal(3f * 50 * 0.02f, body.position.X, 2);
    }

    [Fact]
    public void AFastBallBouncesOffAThinBoardInsteadOfPassingThrough()
    {
        Physics.gravity = Vector3.Zero;
        var board = new SceneObject("board");
        board.transform.position = new Vector3(5, 0, 0);
        board.AddComponent<BoxCollider>().size = new Vector3(0.1f, 4, 40);
        board.GetComponent<BoxCollider>()!.bounciness = 1f;
        // At 80 m/s the ball covers 1.6 in a step, while its centre needs only 0.6 to get from
        // touching one side of the board to touching the other.
        var body = Ball(Vector3.Zero, new Vector3(80, 0, 10), bounciness: 1f);

        Frames(10);

        // The near face is at 4.95, so the centre may come no closer than 4.7.
        Assert.True(body.position.X < 5f - 0.05f - Radius + 1e-3f, $"the ball went through to {body.position}");
        Assert.Equal(new Vector3(-80, 0, 10), body.velocity);
    }

    [Fact]
    public void ABallBouncesOffATurnedAndScaledBoxAlongItsFaceNormal()
    {
        Physics.gravity = Vector3.Zero;
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(5, 0, 0);
        wall.transform.rotation = HelmMath.Euler(0, 45, 0);
        // The scale acts along the wall's own axes, so the thin side turns with it and its normal
        // is the one the ball meets.
        wall.transform.localScale = new Vector3(0.5f, 4, 20);
        wall.AddComponent<BoxCollider>().bounciness = 1f;
        var body = Ball(Vector3.Zero, new Vector3(10, 0, 0), bounciness: 1f);

        Frames(50);

        // Turned 45 degrees towards +x, the thin face looks along (-1, 0, 1): a ball coming along +x leaves along +z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), body.velocity) < 1e-3f, body.velocity.ToString());
        Assert.True(body.position.X < 5f, body.position.ToString());
    }

    [Fact]
    public void ABallStartingInsideABoxIsPushedOutThroughTheNearestFace()
    {
        Physics.gravity = Vector3.Zero;
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        // The top face at y = 1 is 0.2 from the centre, nearer than any other, so one frame must
        // lift the ball to 1.25.
        var body = Ball(new Vector3(0, 0.8f, 0), Vector3.Zero);

        Frames(1);

        Assert.Equal(1f + Radius, body.position.Y, 4);
    }

    /// <summary>
    /// The change is force * 0.02 / mass: 5000 * 0.02 / 5 = 20, and -25 * 0.02 / 0.5 = -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 2f)]
    [InlineData(5f, 5000f, 20f)]
    [InlineData(0.5f, -25f, -1f)]
    public void AnAddedForceChangesTheVelocityByForceTimesStepOverMass(float mass, float force, float expectedChange)
    {
        Physics.gravity = Vector3.Zero;
        var body = Ball(Vector3.Zero, new Vector3(1, 0, 0));
        body.mass = mass;

        body.AddForce(new Vector3(0, force, 0));
        // The force waits for the next physics step; adding it leaves the velocity as it was.
        Assert.Equal(new Vector3(1, 0, 0), body.velocity);
        Frames(1);

        Assert.Equal(expectedChange, body.velocity.Y, 4);
        Frames(1);
        // The second frame brings no further change, so the force was used up by one step.
        Assert.Equal(expectedChange, body.velocity.Y, 4);
    }

    [Fact]
    public void KinematicBodiesAndBodiesWithoutGravityHoldTheirCourse()
    {
        var kinematic = Ball(new Vector3(0, 5, 0), new Vector3(3, 0, 0));
        kinematic.isKinematic = true;
        kinematic.AddForce(new Vector3(0, 1000, 0));
        // Starts exactly where the kinematic ball stands. The expected path of 3 along x leaves no
        // room for a push between the two.
        var floating = Ball(new Vector3(0, 5, 0), new Vector3(3, 0, 0));
        floating.useGravity = false;
        var spinning = Ball(new Vector3(0, 9, 0), Vector3.Zero);
        spinning.useGravity = false;
        spinning.angularVelocity = new Vector3(0, MathF.PI, 0);

        Frames(50);

        Assert.Equal(new Vector3(0, 5, 0), kinematic.position);
        // The velocity keeps its set value, though neither it nor the force moves a kinematic
        // body.
        Assert.Equal(new Vector3(3, 0, 0), kinematic.velocity);
        Assert.True(Vector3.Distance(new Vector3(3, 5, 0), floating.position) < 1e-4f, floating.position.ToString());
        // Pi radians a second for one second is half a turn.
        Assert.Equal(180f, spinning.transform.eulerAngles.Y, 1);
    }

    /// <summary>Notes the ball's height after each of two physics steps, as a shot's rebound is read.</summary>
    private sealed class TwoStepWatcher : Behaviour
    {
        /// <summary>
        /// Assigned before the coroutine starts, since Watch reads it without a null check.
        /// </summary>
        public Rigidbody? ball;
        public readonly List<float> heights = new();

        public IEnumerator Watch()
        {
            yield return new WaitForFixedUpdate();
            heights.Add(ball!.position.Y);
            yield return new WaitForFixedUpdate();
            heights.Add(ball!.position.Y);
        }
    }

    [Fact]
    public void ARoutineWaitingForFixedStepsResumesAfterEachPhysicsStep()
    {
        var body = Ball(new Vector3(0, 10, 0), Vector3.Zero);
        var watcher = new SceneObject("watcher").AddComponent<TwoStepWatcher>();
        watcher.ball = body;
        watcher.StartCoroutine(watcher.Watch());
        var expected = new List<float>();

        // Half a fixed step, so no physics runs and the routine keeps waiting. The next frame
        // completes 0.02 s and with it the first step.
        Frames(1, 0.01f);
        Assert.Empty(watcher.heights);
        Frames(1, 0.01f);
        expected.Add(body.position.Y);
        Frames(1, 0.05f);
        // This frame runs two steps, so the body is already past the height the routine saw. That
        // height is worked out for 0.04 s of fall: 10 - 0.0078 = 9.9922, against about 9.9823 for
        // the body at 0.06 s.
        expected.Add(10f - (0.5f * 9.81f * 0.04f * 0.04f));

        Assert.Equal(2, watcher.heights.Count);
        Assert.Equal(expected[0], watcher.heights[0]);
        Assert.Equal(expected[1], watcher.heights[1], 4);
        Assert.True(body.position.Y < watcher.heights[1], "a frame of 0.05 s runs two steps; the second resumed after the first");
    }
}
