using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework;

/// <summary>
/// Flat physics for window elements, on each element's scene object: shapes fitted to the element's size, its
/// body, hinges, forces and torques, and detectors that pass the object's contacts to the element's script.
/// </summary>
public class PhysicsHelper
{
    public static void SetGravity(Vector2 gravity) => Physics2D.gravity = gravity;

    /// <summary>A box of the element's width and height; a 3D box collider on the object gives way to it.</summary>
    public static void FitBoxShape(VLWElement element, bool isTrigger = false)
    {
        var target = SceneObjectOf(element);
        HelmHelper.DestroySafely(target.GetComponent<BoxCollider>());
        var box = target.GetComponent<BoxCollider2D>() ?? target.AddComponent<BoxCollider2D>();
        box.size = new Vector2(element.Width, element.Height);
        box.isTrigger = isTrigger;
    }

    /// <summary>A circle as wide as the element.</summary>
    public static void FitCircleShape(VLWElement element, bool isTrigger = false)
    {
        var target = SceneObjectOf(element);
        var circle = target.GetComponent<CircleCollider2D>() ?? target.AddComponent<CircleCollider2D>();
        circle.radius = element.Width * 0.5f;
        circle.isTrigger = isTrigger;
    }

    public static Rigidbody2D AddRigidBody(VLWElement element)
    {
        var target = SceneObjectOf(element);
        return target.GetComponent<Rigidbody2D>() ?? target.AddComponent<Rigidbody2D>();
    }

    /// <summary>A new hinge on the element's object, with a body added when the object has none.</summary>
    public static HingeJoint2D AddHingeJoint(VLWElement element)
    {
        AddRigidBody(element);
        return SceneObjectOf(element).AddComponent<HingeJoint2D>();
    }

    public static void AddForce(VLWElement element, Vector2 force) => AddRigidBody(element).AddForce(force);

    public static void AddTorque(VLWElement element, float torque) => AddRigidBody(element).AddTorque(torque, ForceMode2D.Impulse);

    /// <summary>Each collision that begins calls <paramref name="functionToCall"/> of the element's script with the collision.</summary>
    public static void AddCollisionDetector(VLWElement element, string functionToCall)
    {
        var detector = SceneObjectOf(element).AddComponent<UICollisionDetecor>();
        detector.element = element;
        detector.functionToCall = functionToCall;
    }

    /// <summary>Triggers entered, kept and left call the named functions of the element's script with the other shape.</summary>
    public static void AddTriggerDetector(VLWElement element, string functionToCallOnEnter, string? functionToCallOnStay = null, string? functionToCallOnExit = null)
    {
        var detector = SceneObjectOf(element).AddComponent<UITriggerDetector>();
        detector.element = element;
        detector.functionToCallOnEnter = functionToCallOnEnter;
        detector.functionToCallOnStay = functionToCallOnStay;
        detector.functionToCallOnExit = functionToCallOnExit;
    }

    private static SceneObject SceneObjectOf(VLWElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.UISceneObject ?? throw new ArgumentException("The element has no scene object.", nameof(element));
    }
}
