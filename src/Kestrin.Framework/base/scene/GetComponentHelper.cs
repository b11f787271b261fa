using Helm;

namespace Framework;

/// <summary>
/// Collision-shape lookups that refill one shared list per kind instead of allocating a result each time. A
/// returned list is valid until the next lookup of its kind. Main thread only.
/// </summary>
public static class GetComponentHelper
{
    private static readonly List<Collider> shapes = new(1);
    private static readonly List<BoxCollider> boxShapes = new(1);

    /// <summary>The object's first collision shape, or null.</summary>
    public static Collider? GetShape(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.GetComponents(shapes);
        return shapes.Count > 0 ? shapes[0] : null;
    }

    public static Collider? GetShape(Transform transform) => GetShape(transform.sceneObject);

    /// <summary>The shape of the transform or of its nearest ancestor that has one.</summary>
    public static Collider? FindShapeInParents(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var current = transform; current is not null; current = current.parent)
        {
            var shape = GetShape(current);
            if (shape is not null)
            {
                return shape;
            }
        }

        return null;
    }

    public static BoxCollider? GetBoxShape(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.GetComponents(boxShapes);
        return boxShapes.Count > 0 ? boxShapes[0] : null;
    }

    public static BoxCollider? GetBoxShape(Transform transform) => GetBoxShape(transform.sceneObject);

    public static BoxCollider? FindBoxShapeInParents(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var current = transform; current is not null; current = current.parent)
        {
            var shape = GetBoxShape(current);
            if (shape is not null)
            {
                return shape;
            }
        }

        return null;
    }

    /// <summary>The shared box list, refilled with the box shapes of the object and its active descendants.</summary>
    public static List<BoxCollider> GetBoxShapesInChildren(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.GetComponentsInChildren(false, boxShapes);
        return boxShapes;
    }
}
