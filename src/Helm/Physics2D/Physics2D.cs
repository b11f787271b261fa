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

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;

    /// <summary>
    /// The nearest enabled shape (triggers included) on a layer of <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>. A shape
    /// holding the origin is met at distance 0; a zero direction finds only such shapes (a point query). The hit's
    /// collider is null when nothing was met.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var length = direction.Length();
        var along = length > 1e-12f ? direction / length : Vector2.Zero;
        var colliders = HelmWorld.Current.physics2D.colliders;
        var hit = default(RaycastHit2D);
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if ((layerMask & (1 << collider.sceneObject.layer)) == 0 || !Enter(collider, origin, along, out var at) || at > distance)
            {
                continue;
            }

            if (hit.collider is null || at < hit.distance)
            {
                hit = new RaycastHit2D(collider, origin + (along * at), at);
            }
        }

        return hit;
    }

    /// <summary>The distance along the unit (or zero) direction at which the ray enters the shape: 0 from inside.</summary>
    private static bool Enter(Collider2D collider, Vector2 origin, Vector2 along, out float at)
    {
        collider.GetBox(out var center, out var half);
        if (collider is CircleCollider2D circle)
        {
            return EnterCircle(origin - center, along, circle.worldRadius, out at);
        }

        return EnterBox(origin - center, along, half, out at);
    }

    private static bool EnterCircle(Vector2 from, Vector2 along, float radius, out float at)
    {
        at = 0f;
        var c = from.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        var b = Vector2.Dot(from, along);
        var discriminant = (b * b) - c;
        if (b >= 0f || discriminant < 0f)
        {
            return false;
        }

        at = -b - MathF.Sqrt(discriminant);
        return true;
    }

    private static bool EnterBox(Vector2 from, Vector2 along, Vector2 half, out float at)
    {
        at = 0f;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 2; axis++)
        {
            var origin = from[axis];
            var direction = along[axis];
            if (MathF.Abs(direction) < 1e-12f)
            {
                if (origin < -half[axis] || origin > half[axis])
                {
                    return false;
                }

                continue;
            }

            var near = (-half[axis] - origin) / direction;
            var far = (half[axis] - origin) / direction;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            at = MathF.Max(at, near);
            exit = MathF.Min(exit, far);
            if (at > exit)
            {
                return false;
            }
        }

        return true;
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
