/*
 * Runs PhysicsHelper on real elements: it fits shapes, adds bodies, joints and detectors, then
 * steps the simulation and checks what happened. Window supplies a ball above a goal above a
 * floor, all sharing one probe script whose handlers are bound by name and write to ScrollJournal.
 * Shapes are fitted and the ball's body added before its detector, and gravity is set before the
 * first step.
 */
using System.Numerics;
using Framework;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class PhysicsHelperTests : ToolkitTest
{
    public PhysicsHelperTests() => ScrollJournal.Lines.Clear();

    private VLWContainer Window() => Open(new VLWContainerModel
    {
        Id = "Phys",
        Width = 1280f,
        Height = 720f,
        Children =
        [
            new VLWContainerModel { Id = "Ball", Y = 200f, Width = 40f, Height = 40f, Script = "@" + typeof(PhysicsProbeScript).FullName },
            new VLWContainerModel { Id = "Floor", Y = -100f, Width = 600f, Height = 20f, Script = "@" + typeof(PhysicsProbeScript).FullName },
            new VLWContainerModel { Id = "Goal", Y = 50f, Width = 100f, Height = 20f, Script = "@" + typeof(PhysicsProbeScript).FullName },
        ],
    });

    /// <summary>
    /// The ball's centre starts at 200 and comes to rest at -70, which is the floor's top at -90
    /// plus the radius of 20. It passes the goal at 50 on the way, hence the trigger lines first.
    /// Falling 270 units under a gravity of 2000 takes about 0.52 s.
    /// </summary>
    [Fact]
    public void A_falling_element_reaches_the_scripts_of_the_trigger_it_crosses_and_the_element_it_lands_on()
    {
        var root = Window();
        var ball = root.FindChild("Ball", false)!;
        var floor = root.FindChild("Floor", false)!;
        var goal = root.FindChild("Goal", false)!;
        PhysicsHelper.SetGravity(new Vector2(0f, -2000f));
        PhysicsHelper.FitCircleShape(ball);
        PhysicsHelper.FitBoxShape(floor);
        PhysicsHelper.FitBoxShape(goal, isTrigger: true);
        PhysicsHelper.AddRigidBody(ball);
        PhysicsHelper.AddCollisionDetector(ball, "OnHit");
        PhysicsHelper.AddCollisionDetector(floor, "OnHit");
        // The null names no handler for the middle callback, so only entering and leaving are
        // written.
        PhysicsHelper.AddTriggerDetector(goal, "OnEnter", null, "OnLeave");

        Host.Step(120);

        Assert.Equal(["Enter Goal Ball", "Leave Goal Ball", "Hit Ball Floor", "Hit Floor Ball"], ScrollJournal.Lines);
        // Resting distance between centres: the ball's radius of 20 plus half the floor's height,
        // 10.
        Assert.Equal(30f, ball.UISceneObject!.transform.position.Y - floor.UISceneObject!.transform.position.Y, 1f);
    }

    /// <summary>
    /// Fitting removes the 3D touch collider but not a 2D shape fitted earlier, so the box and the
    /// circle stay side by side. The circle takes half the longer side as its radius, 600 / 2 =
    /// 300.
    /// </summary>
    [Fact]
    public void Shapes_are_fitted_to_the_element_and_replace_its_touch_box()
    {
        var root = Window();
        var floor = root.FindChild("Floor", false)!;
        floor.UISceneObject!.AddComponent<BoxCollider>();

        PhysicsHelper.FitBoxShape(floor);
        PhysicsHelper.FitCircleShape(floor, isTrigger: true);
        Host.Step();

        Assert.Null(floor.UISceneObject.GetComponent<BoxCollider>());
        Assert.Equal(new Vector2(600f, 20f), floor.UISceneObject.GetComponent<BoxCollider2D>()!.size);
        var circle = floor.UISceneObject.GetComponent<CircleCollider2D>()!;
        Assert.Equal((300f, true), (circle.radius, circle.isTrigger));
    }

    [Fact]
    public void A_hinged_element_spins_in_place_under_torque_and_forces_push_a_free_one()
    {
        var root = Window();
        // Without gravity, any motion comes only from the torque and the force applied below.
        PhysicsHelper.SetGravity(Vector2.Zero);
        var goal = root.FindChild("Goal", false)!;
        var ball = root.FindChild("Ball", false)!;
        var start = goal.UISceneObject!.transform.position;
        var hinge = PhysicsHelper.AddHingeJoint(goal);
        // A second call adds another joint instead of returning the first.
        Assert.NotSame(hinge, PhysicsHelper.AddHingeJoint(goal));
        PhysicsHelper.AddTorque(goal, 90f);
        PhysicsHelper.AddForce(ball, new Vector2(500f, 0f));

        Host.Step(10);

        Assert.Equal(start, goal.UISceneObject.transform.position);
        // AddRigidBody is not called in this test, yet both elements have a body by now, so the
        // joint, torque and force helpers work without that call.
        Assert.NotEqual(0f, goal.UISceneObject.GetComponent<Rigidbody2D>()!.rotation);
        Assert.True(ball.UISceneObject!.GetComponent<Rigidbody2D>()!.velocity.X > 0f);
    }
}
