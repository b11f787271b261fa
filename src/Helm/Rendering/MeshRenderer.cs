namespace Helm;

/// <summary>Draws a primitive mesh in a flat colour at its object's world pose, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal static readonly List<MeshRenderer> enabledRenderers = new();

    public PrimitiveType primitive { get; set; } = PrimitiveType.Cube;

    public Color color { get; set; } = Color.white;

    internal override void EngineEnable() => enabledRenderers.Add(this);

    internal override void EngineDisable() => enabledRenderers.Remove(this);
}
