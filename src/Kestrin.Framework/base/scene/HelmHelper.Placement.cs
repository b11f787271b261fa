using System.Numerics;
using Helm;

namespace Framework;

public static partial class HelmHelper
{
    /// <summary>Moves the transform so that the point at <paramref name="childWorldPos"/> lands on <paramref name="worldPos"/>.</summary>
    public static void SetPositionFromChildPos(Transform transform, Vector3 childWorldPos, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.position = worldPos + (transform.position - childWorldPos);
    }

    public static void Reset(Transform transform) => Reset(transform, true, true);

    public static void Reset(Transform transform, bool resetScale) => Reset(transform, true, resetScale);

    /// <summary>Local position zero; local rotation identity and local scale one only when asked.</summary>
    public static void Reset(Transform transform, bool resetRot, bool resetScale)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.localPosition = Vector3.Zero;
        if (resetRot)
        {
            transform.localRotation = Quaternion.Identity;
        }

        if (resetScale)
        {
            transform.localScale = Vector3.One;
        }
    }

    /// <summary>Resets each child of <paramref name="parent"/> while its own children keep their world placement.</summary>
    public static void ResetToChildren(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var grandChildren = Children(child);
            foreach (var grandChild in grandChildren)
            {
                grandChild.SetParent(null, true);
            }

            Reset(child);
            foreach (var grandChild in grandChildren)
            {
                grandChild.SetParent(child, true);
            }
        }
    }

    /// <summary>Moves the parent to the mean of its children's world positions; the children stay where they are.</summary>
    public static void CenterOnChildren(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.childCount == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        for (var i = 0; i < parent.childCount; i++)
        {
            sum += parent.GetChild(i).position;
        }

        MoveParentOnly(parent, sum / parent.childCount);
    }

    /// <summary>Moves the parent to the object's world position; the children stay where they are.</summary>
    public static void CenterOnObject(Transform parent, Transform target)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(target);
        if (parent.childCount > 0)
        {
            MoveParentOnly(parent, target.position);
        }
    }

    /// <summary>Moves the parent to the centre of its renderers' box; the children stay where they are.</summary>
    public static void CenterOnVisibleChildrenBounds(Transform parent, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.childCount > 0)
        {
            MoveParentOnly(parent, CalculateBoundsRecursively(parent, includeInactive).center);
        }
    }

    /// <summary>Moves the children vertically by the parent's height minus the height of their box's centre.</summary>
    public static void CenterOnBound(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.childCount > 0)
        {
            var box = CalculateBoundsRecursively(parent);
            MoveAndReturn(parent, box.center.Y);
        }
    }

    /// <summary>Moves the children vertically by the parent's height minus the height of their box's bottom.</summary>
    public static void CenterOnLowermostBound(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.childCount > 0)
        {
            var box = CalculateBoundsRecursively(parent);
            MoveAndReturn(parent, box.center.Y - box.extents.Y);
        }
    }

    /// <summary>Limits the rotation about x to <paramref name="min"/>..<paramref name="max"/> degrees; the result is not normalised.</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q, float min, float max)
    {
        var x = q.X / q.W;
        var y = q.Y / q.W;
        var z = q.Z / q.W;
        var angle = 114.59156f * MathF.Atan(x);
        angle = MathHelper.Clamp(angle, min, max);
        return new Quaternion(MathF.Tan(0.008726646f * angle), y, z, 1f);
    }

    private static List<Transform> Children(Transform parent)
    {
        var children = new List<Transform>(parent.childCount);
        for (var i = 0; i < parent.childCount; i++)
        {
            children.Add(parent.GetChild(i));
        }

        return children;
    }

    private static void MoveParentOnly(Transform parent, Vector3 position)
    {
        var children = Children(parent);
        foreach (var child in children)
        {
            child.SetParent(null, true);
        }

        parent.position = position;
        foreach (var child in children)
        {
            child.SetParent(parent, true);
        }
    }

    /// <summary>Moves the parent alone to <paramref name="height"/>, then back with its children, so they shift by the difference.</summary>
    private static void MoveAndReturn(Transform parent, float height)
    {
        var first = parent.position;
        MoveParentOnly(parent, new Vector3(first.X, height, first.Z));
        parent.position = first;
    }
}
