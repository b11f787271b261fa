/*
 * Exercises the 2D physics: resting contacts, triggers, forces, hinges and raycasts. Box builds
 * the usual test object, and its ContactProbe2D writes each contact callback into the shared
 * Journal, which the tests search after stepping frames. Bodies from Box have gravity switched
 * off, so they move only as a test makes them. The ray tests share one fixed layout from
 * RayTargets and take their cases from the Rays table without stepping a frame.
 */
namespace Helm.Tests;

/// <summary>Writes "label:Callback(other)" to the journal for every 2D contact callback.</summary>
public sealed class ContactProbe2D : Behaviour, IContactListener2D
{
    /// <summary>
    /// The collision's scene object is the other party, so the crate's probe writes
    /// Crate:CollisionEnter(Floor).
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision) => Write("CollisionEnter", collision.sceneObject.name);

    public void OnCollisionStay2D(Collision2D collision) => Write("CollisionStay", collision.sceneObject.name);

    public void OnCollisionExit2D(Collision2D collision) => Write("CollisionExit", collision.sceneObject.name);

    public void OnTriggerEnter2D(Collider2D other) => Write("TriggerEnter", other.name);

    public void OnTriggerStay2D(Collider2D other) => Write("TriggerStay", other.name);

    public void OnTriggerExit2D(Collider2D other) => Write("TriggerExit", other.name);

    private void Write(string callback, string other) => EngineTest.Journal.Add(name + ":" + callback + "(" + other + ")");
}

public sealed class Physics2DTests : EngineTest
{
    private static SceneObject Box(string name, Vector2 position, Vector2 size, bool body = false, bool trigger = false)
    {
        var box = new SceneObject(name);
        // Placed before the collider is added, so the shape never exists at the origin.
        box.transform.position = new Vector3(position, 0f);
        var shape = box.AddComponent<BoxCollider2D>();
        shape.size = size;
        shape.isTrigger = trigger;
        // Without a body the shape stays where it is, as the floor and the trigger zone need.
        if (body)
        {
            box.AddComponent<Rigidbody2D>().gravityScale = 0f;
        }

        box.AddComponent<ContactProbe2D>();
        return box;
    }

    [Fact]
    public void A_falling_box_lands_on_a_floor_raises_enter_once_then_stay_and_rests_on_its_top()
    {
        Physics2D.gravity = new Vector2(0f, -100f);
        Box("Floor", Vector2.Zero, new Vector2(100f, 10f));
        var crate = Box("Crate", new Vector2(0f, 20f), new Vector2(10f, 10f), body: true);
        // Turns gravity back on, since Box sets the scale to 0.
        crate.GetComponent<Rigidbody2D>()!.gravityScale = 1f;

        // The floor's top is at y = 5 and the crate is 10 high, so it should come to rest with its
        // centre at y = 10.
        Frames(100);

        // Each side hears of the landing exactly once, so the crate may not bounce clear and land
        // again.
        Assert.Equal(1, Journal.Count(line => line == "Crate:CollisionEnter(Floor)"));
        Assert.Equal(1, Journal.Count(line => line == "Floor:CollisionEnter(Crate)"));
        Assert.Contains("Crate:CollisionStay(Floor)", Journal);
        Assert.Equal(10f, crate.transform.position.Y, 0.5f);
        Assert.Equal(0f, crate.GetComponent<Rigidbody2D>()!.velocity.Y, 0.5f);
    }

    [Fact]
    public void A_body_moving_through_a_trigger_enters_stays_and_exits_without_being_stopped()
    {
        Box("Zone", Vector2.Zero, new Vector2(10f, 10f), trigger: true);
        var ball = Box("Ball", new Vector2(-20f, 0f), new Vector2(2f, 2f), body: true);
        // The ball has to cover more than 40 units to pass the last check, which takes over 0.4
        // seconds at this speed if nothing slows it.
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(100f, 0f);

        Frames(25);

        // CollisionEnter lines contain Enter too, so this exact list also shows that the trigger
        // wasn't treated as solid. The zone is told before the ball.
        Assert.Equal(["Zone:TriggerEnter(Ball)", "Ball:TriggerEnter(Zone)"], Journal.Where(line => line.Contains("Enter")));
        Assert.Contains("Ball:TriggerStay(Zone)", Journal);
        Assert.Equal(["Zone:TriggerExit(Ball)", "Ball:TriggerExit(Zone)"], Journal.Where(line => line.Contains("Exit")));
        Assert.True(ball.transform.position.X > 20f);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 10f, 0.1f)]
    [InlineData(ForceMode2D.Impulse, 10f, 5f)]
    public void Forces_act_over_one_step_and_impulses_at_once(ForceMode2D mode, float force, float speed)
    {
        var body = new SceneObject("B").AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 2f;
        body.AddForce(new Vector2(force, 0f), mode);
        body.AddTorque(force, mode);

        Frames(1, 0.02f);

        // With mass 2, a force of 10 over 0.02 seconds gives 10 / 2 * 0.02 = 0.1, while an impulse
        // of 10 gives 10 / 2 = 5 whatever the step length.
        Assert.Equal(speed, body.velocity.X, 3);
        // Spin is twice the speed because the torque isn't divided by the mass of 2: for this body
        // without a collider, 10 * 0.02 gives 0.2.
        Assert.Equal(speed * 2f, body.angularVelocity, 3);
    }

    [Fact]
    public void A_hinge_keeps_its_anchor_on_the_pin_while_the_body_turns()
    {
        var wheel = new SceneObject("Wheel");
        wheel.transform.position = new Vector3(5f, 5f, 0f);
        var body = wheel.AddComponent<Rigidbody2D>();
        // No anchor is set, so the pin is where the wheel already stands; the position must
        // therefore be assigned before this line.
        wheel.AddComponent<HingeJoint2D>();
        body.angularVelocity = 90f;

        Frames(50);

        Assert.Equal(new Vector3(5f, 5f, 0f), wheel.transform.position);
        Assert.Equal(0f, body.velocity.Length(), 3);
        // Shows that the body really turned, as a frozen one would pass the two checks above.
        Assert.NotEqual(0f, body.rotation);
    }

    [Fact]
    public void Circles_touch_boxes_at_their_rim_and_destroying_a_shape_ends_its_contacts()
    {
        var wall = Box("Wall", Vector2.Zero, new Vector2(10f, 10f), trigger: true);
        var coin = new SceneObject("Coin");
        // The coin's rim reaches x = 7.9 - 3 = 4.9, just inside the wall's edge at 5.
        coin.transform.position = new Vector3(7.9f, 0f, 0f);
        coin.AddComponent<CircleCollider2D>().radius = 3f;
        coin.AddComponent<Rigidbody2D>().gravityScale = 0f;
        coin.AddComponent<ContactProbe2D>();

        Frames(2);
        Assert.Contains("Coin:TriggerEnter(Wall)", Journal);

        HelmObject.Destroy(wall);
        // The wall goes away at the end of the first frame, after its physics, so the exit can
        // need the second frame to be reported.
        Frames(2);
        Assert.Contains("Coin:TriggerExit(Wall)", Journal);
    }

    /// <summary>A box at (10, 0), a circle on layer 4 at (0, 10), a trigger at (-10, 0) and a box on "Ignore Raycast" at (0, -10), each 2 across.</summary>
    private static void RayTargets()
    {
        Box("crate", new Vector2(10f, 0f), new Vector2(2f, 2f));
        var coin = new SceneObject("coin") { layer = 4 };
        coin.transform.position = new Vector3(0f, 10f, 0f);
        coin.AddComponent<CircleCollider2D>().radius = 1f;
        Box("zone", new Vector2(-10f, 0f), new Vector2(2f, 2f), trigger: true);
        Box("ignored", new Vector2(0f, -10f), new Vector2(2f, 2f)).layer = LayerMask.IgnoreRaycastLayer;
    }

    /// <summary>
    /// Each row holds origin, direction, distance limit, mask, expected name and expected distance.
    /// A hit at 9 is the target's centre at 10 less its half size of 1. The direction (0, 3) still
    /// gives 9, so distances don't scale with its length. Mask 1 covers layer 0 only and misses the
    /// coin on layer 4. The point (0.9, 10.9) lies in the coin's bounding square but about 1.27
    /// from its centre, outside the radius of 1.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, int, string?, float> Rays => new()
    {
        { Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "crate", 9f },
        { Vector2.Zero, new Vector2(0f, 3f), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "coin", 9f },
        { Vector2.Zero, -Vector2.UnitX, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "zone", 9f },
        { Vector2.Zero, Vector2.UnitX, 5f, Physics2D.DefaultRaycastLayers, null, 0f },
        { Vector2.Zero, new Vector2(0f, 1f), float.PositiveInfinity, 1, null, 0f },
        { Vector2.Zero, -Vector2.UnitY, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f },
        { Vector2.Zero, -Vector2.UnitY, float.PositiveInfinity, Physics.AllLayers, "ignored", 9f },
        { new Vector2(10f, 5f), -Vector2.UnitY, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "crate", 4f },
        { new Vector2(12f, 0f), Vector2.UnitX, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f },
        { new Vector2(10.5f, 0.5f), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "crate", 0f },
        { new Vector2(0.5f, 10.5f), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "coin", 0f },
        { new Vector2(0.9f, 10.9f), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f },
        { new Vector2(5f, 5f), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_meet_the_nearest_shape_on_the_masks_layers_and_a_zero_direction_finds_the_shape_under_the_point(Vector2 origin, Vector2 direction, float distance, int mask, string? expected, float expectedDistance)
    {
        RayTargets();

        var hit = Physics2D.Raycast(origin, direction, distance, mask);

        // A miss is a result with a null collider, and its other values aren't checked.
        Assert.Equal(expected, hit.collider?.name);
        if (expected is not null)
        {
            Assert.Equal(expectedDistance, hit.distance, 4);
            // Normalizing a zero vector would give NaN, so a point query expects the hit at its
            // own origin.
            var along = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
            Assert.Equal(origin + (along * expectedDistance), hit.point);
        }
    }
}
