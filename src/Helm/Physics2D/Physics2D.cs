namespace Helm;

/// <summary>How a 2D force or torque changes a body's motion.</summary>
public enum ForceMode2D
{
    /// <summary>Held over the next physics step: the speed changes by value x step / mass (inertia for torque).</summary>
    Force,

    /// <summary>At once: the speed changes by value / mass (inertia for torque).</summary>
    Impulse,
}

/// <summary>
/// The flat physics of window elements: <see cref="Rigidbody2D"/> bodies pushed by gravity, forces and torques,
/// <see cref="BoxCollider2D"/> and <see cref="CircleCollider2D"/> shapes in the XY plane, <see cref="HingeJoint2D"/>
/// pins, and contact callbacks (<see cref="IContactListener2D"/>) raised after each fixed step. It runs beside the
/// 3D physics and shares nothing with it.
/// </summary>
public static class Physics2D
{
    /// <summary>World units per second squared; (0, -9.81) at start.</summary>
    public static Vector2 gravity
    {
        get => HelmWorld.Current.physics2D.gravity;
        set => HelmWorld.Current.physics2D.gravity = value;
    }
}

/// <summary>Receives the 2D contacts of its object (and of shapes whose body sits on its object) after each fixed step.</summary>
public interface IContactListener2D
{
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    void OnCollisionStay2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }

    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}

/// <summary>One side's view of a 2D contact: its own shape and body, the other's, and how fast they met.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;

    public Collider2D otherCollider { get; internal set; } = null!;

    public Rigidbody2D? rigidbody { get; internal set; }

    public Rigidbody2D? otherRigidbody { get; internal set; }

    /// <summary>The other body's velocity minus this one's when the contact was found.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>The object of the other shape.</summary>
    public SceneObject sceneObject => otherCollider.sceneObject;
}
