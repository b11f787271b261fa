using Helm;

namespace Framework.VelmWin;

/// <summary>Whether a 3D object placed in a container draws in front of or behind the container's widgets.</summary>
public enum RenderType
{
    FRONT = 0,
    BACK = 1,
}

/// <summary>
/// Gives the UI container a 3D object was placed in a "3DLayer" child element: once, on the first frame its target
/// has a scene object, it takes the container's descendant of that name or, when a window of that name is
/// registered, builds one under the container. The layer's widget is what the object sorts against.
/// </summary>
public sealed class VLWSortBehavior : Behaviour
{
    public const string Proto3DLayer = "3DLayer";

    private Widget? _realTarget;
    private VLWElement? _realTargetElement;
    private bool _initialized;

    public VLWElement? Target { get; set; }

    public RenderType Type { get; set; }

    /// <summary>The layer element the object sorts against, once found or built.</summary>
    public VLWElement? Layer => _realTargetElement;

    protected override void LateUpdate()
    {
        if (sceneObject.IsDestroyed || Target?.UISceneObject is not { IsDestroyed: false } || _realTarget is not null || _initialized)
        {
            return;
        }

        _initialized = true;
        if (Target is not VLWContainer container)
        {
            return;
        }

        var layer = container.FindChild(Proto3DLayer, true);
        if (layer is null && VLWFactory.Exists(Proto3DLayer))
        {
            layer = VLWFactory.Resolve(Proto3DLayer);
            container.AddChild(layer);
            Framework.UI.UIUtils.RecalculateDepthRec(layer);
        }

        _realTargetElement = layer;
        _realTarget = layer?.Widget;
    }
}
