namespace Helm;

/// <summary>
/// A rigid body on its object. A dynamic body (not <see cref="isKinematic"/>) is moved by the physics step:
/// velocity, gravity, drag and added forces, bouncing off the solid planes and boxes around it with the
/// first enabled, solid <see cref="SphereCollider"/> of its object as its shape. A kinematic body is moved by
/// its transform only; its colliders still raise contact and trigger events. Position and rotation are the
/// transform's.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal static List<Rigidbody> enabledBodies => HelmWorld.Current.bodies;

    private float massValue = 1f;

    /// <summary>Force added since the last step, applied at the next.</summary>
    internal Vector3 pendingForce;

    /// <summary>How far the last physics step moved the body.</summary>
    internal Vector3 stepMove;

    /// <summary>At least 1e-7: a body has some mass.</summary>
    public float mass
    {
        get => massValue;
        set => massValue = MathF.Max(value, 1e-7f);
    }

    /// <summary>Loss of speed per second: each sub-step of length h keeps 1 - h x drag of the velocity.</summary>
    public float drag { get; set; }

    public bool useGravity { get; set; } = true;

    public bool isKinematic { get; set; }

    /// <summary>World units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>World axis times radians per second.</summary>
    public Vector3 angularVelocity { get; set; }

    [NotCloned]
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    [NotCloned]
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>
    /// Pushes the body as a force held over the next physics step: its velocity changes by
    /// <paramref name="force"/> x step / <see cref="mass"/> there. A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force) => pendingForce += force;

    internal override void EngineEnable() => enabledBodies.Add(this);

    internal override void EngineDisable()
    {
        enabledBodies.Remove(this);
        pendingForce = Vector3.Zero;
    }
}
