namespace Helm;

/// <summary>
/// A flat rigid body. A dynamic body (not <see cref="isKinematic"/>) is moved each fixed step by gravity
/// (times <see cref="gravityScale"/>), added forces and its velocity, and turned about Z by its angular velocity;
/// solid shapes push it out of other solid shapes. A kinematic body moves only with its transform. Position and
/// rotation are the transform's.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private float massValue = 1f;
    private float inertiaValue = 1f;

    internal Vector2 pendingForce;
    internal float pendingTorque;

    /// <summary>At least 1e-7: a body has some mass.</summary>
    public float mass
    {
        get => massValue;
        set => massValue = MathF.Max(value, 1e-7f);
    }

    /// <summary>Resistance to turning; at least 1e-7.</summary>
    public float inertia
    {
        get => inertiaValue;
        set => inertiaValue = MathF.Max(value, 1e-7f);
    }

    public float gravityScale { get; set; } = 1f;

    public bool isKinematic { get; set; }

    /// <summary>World units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Degrees per second about Z, counter-clockwise positive.</summary>
    public float angularVelocity { get; set; }

    [NotCloned]
    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }

        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>Degrees about Z.</summary>
    [NotCloned]
    public float rotation
    {
        get => transform.eulerAngles.Z;
        set
        {
            var euler = transform.eulerAngles;
            transform.eulerAngles = new Vector3(euler.X, euler.Y, value);
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            velocity += force / mass;
        }
        else
        {
            pendingForce += force;
        }
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            angularVelocity += torque / inertia;
        }
        else
        {
            pendingTorque += torque;
        }
    }

    internal override void EngineEnable() => HelmWorld.Current.physics2D.bodies.Add(this);

    internal override void EngineDisable()
    {
        HelmWorld.Current.physics2D.bodies.Remove(this);
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }
}

/// <summary>
/// Pins its object's body at a point: the body may turn about the pin but its <see cref="anchor"/> (a point in
/// the object's local units) stays on the pin, which is the <see cref="connectedAnchor"/> of the
/// <see cref="connectedBody"/>, or a world point fixed where the anchor was when the hinge was enabled.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    private bool pinned;

    public Vector2 anchor { get; set; }

    public Rigidbody2D? connectedBody { get; set; }

    /// <summary>The pin: in the connected body's local units, or a world point without one.</summary>
    public Vector2 connectedAnchor { get; set; }

    internal Vector2 WorldAnchor()
    {
        var p = transform.TransformPoint(new Vector3(anchor, 0f));
        return new Vector2(p.X, p.Y);
    }

    internal Vector2 WorldPin()
    {
        if (connectedBody is { } other && !other.IsDestroyed)
        {
            var p = other.transform.TransformPoint(new Vector3(connectedAnchor, 0f));
            return new Vector2(p.X, p.Y);
        }

        if (!pinned)
        {
            connectedAnchor = WorldAnchor();
            pinned = true;
        }

        return connectedAnchor;
    }

    internal override void EngineEnable()
    {
        HelmWorld.Current.physics2D.hinges.Add(this);
        WorldPin();
    }

    internal override void EngineDisable() => HelmWorld.Current.physics2D.hinges.Remove(this);
}
