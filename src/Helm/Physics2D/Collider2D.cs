namespace Helm;

/// <summary>
/// A flat shape in the XY plane of its object, placed at the object's world position plus <see cref="offset"/>
/// and scaled with it. Shapes are not turned by the object's rotation: boxes stay axis-aligned, which is all
/// window elements need.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger { get; set; }

    public Vector2 offset { get; set; }

    /// <summary>The body this shape belongs to: the nearest <see cref="Rigidbody2D"/> on its object or a parent, or null for a static shape.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    internal Vector2 worldCenter
    {
        get
        {
            var scale = transform.lossyScale;
            var position = transform.position;
            return new Vector2(position.X + (offset.X * scale.X), position.Y + (offset.Y * scale.Y));
        }
    }

    /// <summary>The world box around the shape: centre and half size.</summary>
    internal abstract void GetBox(out Vector2 center, out Vector2 half);

    internal override void EngineEnable() => HelmWorld.Current.physics2D.colliders.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.physics2D.colliders.Remove(this);
}

/// <summary>An axis-aligned box of <see cref="size"/> in the object's local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override void GetBox(out Vector2 center, out Vector2 half)
    {
        var scale = transform.lossyScale;
        center = worldCenter;
        half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f;
    }
}

/// <summary>A circle of <see cref="radius"/>, scaled by the larger of the object's X and Y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal float worldRadius
    {
        get
        {
            var scale = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override void GetBox(out Vector2 center, out Vector2 half)
    {
        center = worldCenter;
        half = new Vector2(worldRadius);
    }
}
