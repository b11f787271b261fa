namespace Helm;

/// <summary>
/// Draws a primitive mesh in its material's flat colour at its object's world pose, while enabled and active; the
/// material's render queue orders it among the other renderers.
/// </summary>
public sealed class MeshRenderer : Renderer, IListed
{
    private Transform? keptTransform;
    private int keptPose;
    private PrimitiveType keptPrimitive;
    private Bounds keptBounds;

    public PrimitiveType primitive { get; set; } = PrimitiveType.Cube;

    /// <summary>The material's colour; setting it gives the renderer its own material first.</summary>
    public Color color
    {
        get => sharedMaterial.color;
        set => material.color = value;
    }

    /// <summary>
    /// The world box around the primitive at the object's pose, kept until the pose is computed again or the
    /// primitive changes: the visibility test reads every renderer's box at every drawn frame, and most never move.
    /// </summary>
    public override Bounds bounds
    {
        get
        {
            var at = transform;
            var pose = at.poseVersion;
            if (!ReferenceEquals(at, keptTransform) || pose != keptPose || primitive != keptPrimitive)
            {
                keptBounds = Bounds.FromLocalBox(Vector3.Zero, LocalSize(primitive), at.localToWorldMatrix);
                keptTransform = at;
                keptPose = pose;
                keptPrimitive = primitive;
            }

            return keptBounds;
        }
    }

    int IListed.listIndex { get; set; } = -1;

    internal override void EngineEnable()
    {
        HelmWorld.Current.rendererList.AddClosingHoles(this);
        HelmWorld.Current.visibility.RendererEnabled(this);
    }

    internal override void EngineDisable()
    {
        HelmWorld.Current.rendererList.Remove(this);
        HelmWorld.Current.visibility.RendererDisabled(this);
    }

    /// <summary>The size of the box about its own origin that the unit primitive fills.</summary>
    internal static Vector3 LocalSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(1f, 2f, 1f),
        PrimitiveType.Plane => new Vector3(10f, 0f, 10f),
        PrimitiveType.Quad => new Vector3(1f, 1f, 0f),
        _ => Vector3.One,
    };
}
