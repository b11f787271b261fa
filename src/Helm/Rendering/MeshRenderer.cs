namespace Helm;

/// <summary>Draws a primitive mesh in a flat colour at its object's world pose, while enabled and active.</summary>
public sealed class MeshRenderer : Renderer
{
    internal static List<MeshRenderer> enabledRenderers => HelmWorld.Current.renderers;

    public PrimitiveType primitive { get; set; } = PrimitiveType.Cube;

    public Color color { get; set; } = Color.white;

    /// <summary>The world box around the primitive at the object's pose.</summary>
    public override Bounds bounds => Bounds.FromLocalBox(Vector3.Zero, LocalSize(primitive), transform.localToWorldMatrix);

    internal override void EngineEnable() => enabledRenderers.Add(this);

    internal override void EngineDisable()
    {
        enabledRenderers.Remove(this);
        HelmWorld.Current.visibility.RendererDisabled(this);
    }

    private static Vector3 LocalSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(1f, 2f, 1f),
        PrimitiveType.Plane => new Vector3(10f, 0f, 10f),
        _ => Vector3.One,
    };
}
