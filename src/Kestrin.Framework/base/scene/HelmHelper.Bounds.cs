using System.Numerics;
using Helm;

namespace Framework;

public static partial class HelmHelper
{
    private static readonly List<Renderer> renderers = new();

    /// <summary>Whether the renderer counts for bounds: enabled (the engine has no particle, trail or 3D text renderers to leave out).</summary>
    public static bool TestValidRendererTypesForBoundCalculation(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.enabled;
    }

    /// <summary>A zero box at the transform's world position grown by every valid renderer on it and its active descendants.</summary>
    public static Bounds CalculateBoundsRecursively(Transform transform) => CalculateBoundsRecursively(transform, false);

    public static Bounds CalculateBoundsRecursively(Transform transform, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Grow(new Bounds(transform.position, Vector3.Zero), transform, includeInactive, -1, Vector3.Zero);
    }

    /// <summary>As the plain form, counting only renderers whose object's layer is in <paramref name="layerMask"/>.</summary>
    public static Bounds CalculateBoundsRecursively(Transform transform, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Grow(new Bounds(transform.position, Vector3.Zero), transform, false, layerMask, Vector3.Zero);
    }

    public static Bounds CalculateBoundsRecursivelyAdditive(Bounds bounds, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Grow(bounds, transform, false, -1, Vector3.Zero);
    }

    /// <summary>The given box is ignored: a zero box at the transform's position (or the origin) grown by every valid renderer.</summary>
    public static Bounds CalculateRecursively(Bounds bounds, Transform transform, bool fromPosition = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Grow(new Bounds(fromPosition ? transform.position : Vector3.Zero, Vector3.Zero), transform, false, -1, Vector3.Zero);
    }

    /// <summary>As the other form on the mask's layers; without <paramref name="fromPosition"/> the result is relative to the transform.</summary>
    public static Bounds CalculateRecursively(Bounds bounds, Transform transform, int layerMask, bool fromPosition = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var start = new Bounds(fromPosition ? transform.position : Vector3.Zero, Vector3.Zero);
        return Grow(start, transform, false, layerMask, fromPosition ? Vector3.Zero : -transform.position);
    }

    /// <summary>A world box taken into the transform's local space.</summary>
    public static Bounds TransformBounds(Bounds bounds, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var center = transform.InverseTransformPoint(bounds.center);
        var size = transform.InverseTransformDirection(Vector3.Transform(bounds.extents * 2f, transform.rotation));
        return new Bounds(center, size);
    }

    public static Vector3 RandomPointInsideBound(Bounds bounds)
    {
        var min = bounds.min;
        var max = bounds.max;
        var x = Helm.Random.Range(min.X, max.X);
        var y = Helm.Random.Range(min.Y, max.Y);
        return new Vector3(x, y, Helm.Random.Range(min.Z, max.Z));
    }

    /// <summary>
    /// Fits the object's 3D collision shape to its mesh: a box takes the mesh box's centre offset and its size
    /// divided by the local scale; a sphere takes the offset and half the largest axis. Nothing without a mesh.
    /// </summary>
    public static void FitShapeWithMesh(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var mesh = sceneObject.GetComponent<MeshRenderer>();
        if (mesh is null)
        {
            return;
        }

        var box = mesh.bounds;
        var size = box.size / sceneObject.transform.localScale;
        var center = box.center - sceneObject.transform.position;
        switch (sceneObject.GetComponent<Collider>())
        {
            case BoxCollider boxShape:
                boxShape.center = center;
                boxShape.size = size;
                break;
            case SphereCollider sphere:
                sphere.center = center;
                sphere.radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
                break;
        }
    }

    public static bool IsVisibleByCamera(Transform transform, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return MathHelper.IsVisibleByCamera(transform.position, camera);
    }

    private static Bounds Grow(Bounds bounds, Transform transform, bool includeInactive, int layerMask, Vector3 offset)
    {
        transform.sceneObject.GetComponentsInChildren(includeInactive, renderers);
        foreach (var renderer in renderers)
        {
            if (TestValidRendererTypesForBoundCalculation(renderer) && Includes(layerMask, renderer.sceneObject.layer))
            {
                var box = renderer.bounds;
                box.center += offset;
                bounds.Encapsulate(box);
            }
        }

        renderers.Clear();
        return bounds;
    }
}
