using System.Numerics;
using Framework.AssetManagement;
using Helm;

namespace Behaviors;

/// <summary>
/// Hides the 3D content that lies behind its element: a quad the element's size, on layer 5, drawn with the mask
/// material (depth only, no colour) 200 units behind the element. The quad is placed once, on the first end of a
/// frame at which the element has its scene object and the quad's collider is gone; without the material it keeps
/// the quad's default one.
/// </summary>
public sealed class Clip3DElements : VLWAbstractBehaviour
{
    public const string PlaneName = "Clip3DElement";
    public const string MaskMaterial = "Material/UIMaskMat.mat";
    public const int PlaneLayer = 5;

    /// <summary>How far behind its element the mask stands.</summary>
    public const float PlaneDepth = 200f;

    private static readonly WaitForEndOfFrame endOfFrame = new();

    private SceneObject? _clippingPlane;
    private Material? _material;

    /// <summary>The mask quad once made.</summary>
    public SceneObject? ClippingPlane => _clippingPlane;

    public override void OnInit()
    {
        _clippingPlane = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        _clippingPlane.layer = PlaneLayer;
        _clippingPlane.name = PlaneName;
        AssetManager.Instance?.GetAssetAsync(MaskMaterial, OnMaterialLoaded);
        HelmObject.Destroy(_clippingPlane.GetComponent<Collider>());
    }

    /// <summary>Whether the mask quad still carries its collider (it is removed at the end of the frame it was made in).</summary>
    public bool HasCollider() => _clippingPlane is { IsDestroyed: false } plane && plane.GetComponent<Collider>() is not null;

    protected override void Start() => StartCoroutine(UpdateClippingZone());

    // A quad never placed under its element would outlive it: it goes with the behaviour.
    protected override void OnDestroy()
    {
        if (_clippingPlane is { IsDestroyed: false } plane && plane.transform.parent is null)
        {
            HelmObject.Destroy(plane);
        }
    }

    private void OnMaterialLoaded(object? asset)
    {
        if (asset is Material material && _clippingPlane is { IsDestroyed: false } plane)
        {
            _material = material;
            plane.GetComponent<MeshRenderer>()!.sharedMaterial = _material;
        }
    }

    private IEnumerator UpdateClippingZone()
    {
        while (Element?.UISceneObject is not { IsDestroyed: false } || _clippingPlane is not { IsDestroyed: false } || HasCollider())
        {
            yield return endOfFrame;
        }

        var owner = Element.UISceneObject!.transform;
        var plane = _clippingPlane.transform;
        plane.SetParent(owner, false);
        plane.localPosition = new Vector3(0f, 0f, owner.localPosition.Z + PlaneDepth);
        plane.localScale = new Vector3(Element.Width, Element.Height, 1f);
    }
}
