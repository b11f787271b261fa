namespace Helm;

/// <summary>
/// What a collision callback is told about the other side of a contact. The engine keeps one per side of each
/// contact and reuses it from step to step: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for a static shape.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    public SceneObject sceneObject => collider.sceneObject;

    public Transform transform => collider.transform;
}
