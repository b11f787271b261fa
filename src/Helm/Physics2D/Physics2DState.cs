namespace Helm;

/// <summary>The 2D physics settings, registries and contacts, held by the world.</summary>
internal sealed class Physics2DState
{
    public readonly List<Collider2D> colliders = new();
    public readonly List<Rigidbody2D> bodies = new();
    public readonly List<HingeJoint2D> hinges = new();
    public readonly ContactTracker2D contacts = new();
    public Vector2 gravity = new(0f, -9.81f);
}
