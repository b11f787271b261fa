using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// The position, rotation and scale of a scene object, relative to its parent, and its ordered children.
/// <para>Conventions: Y is up, the coordinate system is left-handed and +Z is forward (+X right). Euler angles
/// are in degrees and apply Z, then X, then Y (roll, pitch, yaw). A positive rotation about Y turns forward
/// towards right; a positive rotation about X turns forward down. Vectors and quaternions are System.Numerics
/// types; a quaternion product <c>a * b</c> applies <c>b</c> first.</para>
/// <para>The world pose is cached: reading it computes it once from the parent's cached pose, and a change of
/// the local values or of the parent marks this transform and its descendants for computing again.</para>
/// </summary>
public sealed class Transform : Component
{
    // The children in order: the first childTotal slots of an array of the transform's own, the rest null. The
    // empty array is shared until the first child comes: most transforms (a window's leaves) never have one.
    internal Transform[] childItems = [];
    internal int childTotal;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private bool worldDirty = true;
    private Matrix4x4 cachedMatrix;
    // Made at the first read of the inverse: most transforms never need it.
    private StrongBox<Matrix4x4>? cachedInverse;
    private bool inverseStale = true;
    private bool inverseExists;
    // The world rotation, computed at its first read after the world pose was: most poses are read as a matrix only.
    private Quaternion cachedRotation;
    private bool rotationStale = true;
    private Vector3 cachedScale;
    private int poseVersionValue;

    // Read on a root: a number no other hierarchy holds, taken anew at every change of a world pose under the root.
    private long hierarchyPoseStampValue = Interlocked.Increment(ref nextHierarchyPoseStamp);
    private static long nextHierarchyPoseStamp;

    // The lowest instance number of the transforms that joined this subtree (never raised when one leaves), and the
    // last instance number given when the poses were last read by the widget kit: a subtree whose oldest transform is
    // younger than that read was never read, so nothing kept from the hierarchy's stamp can be about it.
    private int oldestInSubtree;
    private static int posesReadAfter;

    internal Transform()
    {
        oldestInSubtree = GetInstanceID();
    }

    private Transform? parentTransform;

    /// <summary>The parent transform; setting it keeps the world pose (<see cref="SetParent"/>).</summary>
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform of this hierarchy (this one when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var current = this;
            while (current.parent is not null)
            {
                current = current.parent;
            }

            return current;
        }
    }

    /// <summary>The children in order as they are now; a child that joins or leaves afterwards is not seen.</summary>
    internal ReadOnlySpan<Transform> children => new(childItems, 0, childTotal);

    public int childCount => childTotal;

    /// <summary>Whether the transform of that instance number is this one or one of its parents.</summary>
    internal bool IsAtOrUnder(int instanceId)
    {
        for (var current = this; current is not null; current = current.parentTransform)
        {
            if (current.GetInstanceID() == instanceId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes room for <paramref name="count"/> more children, so attaching them later (effects in play) allocates nothing.</summary>
    public void ReserveChildren(int count) => OwnedArray.Reserve(ref childItems, childTotal + count);

    /// <summary>The child at a place, read live: a loop by place sees a child that joins or leaves meanwhile.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)childTotal)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No child at that place.");
        }

        return childItems[index];
    }

    /// <summary>This transform's place among its parent's children.</summary>
    public int GetSiblingIndex() => parent is null ? 0 : OwnedArray.IndexOf(parent.childItems, parent.childTotal, this);

    /// <summary>Moves this transform to a place among its parent's children, clamped to the list; nothing for a root.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        var siblings = parent;
        siblings.RemoveChild(this);
        OwnedArray.Insert(ref siblings.childItems, ref siblings.childTotal, Math.Clamp(index, 0, siblings.childTotal), this);

        // The widget kit's orders read depths and the order of addition, not the order of siblings: nothing to sort.
        HelmWorld.Current.hierarchyVersion++;
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (!Same(value, localPositionValue))
            {
                localPositionValue = value;
                Invalidate();
            }
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (!Same(normalized, localRotationValue))
            {
                localRotationValue = normalized;
                Invalidate();
            }
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (!Same(value, localScaleValue))
            {
                localScaleValue = value;
                Invalidate();
            }
        }
    }

    public Vector3 localEulerAngles
    {
        get => HelmMath.ToEulerAngles(localRotationValue);
        set => localRotation = HelmMath.Euler(value);
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : Refreshed().cachedMatrix.Translation;
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : Refreshed().WorldRotation();
        set => localRotation = parent is null ? value : MatrixMath.Multiply(Quaternion.Inverse(parent.rotation), value);
    }

    public Vector3 eulerAngles
    {
        get => HelmMath.ToEulerAngles(rotation);
        set => rotation = HelmMath.Euler(value);
    }

    /// <summary>The world scale, as the product of the local scales (exact unless a rotated parent is scaled unevenly).</summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : Refreshed().cachedScale;

    public Vector3 right => TransformDirection(Vector3.UnitX);

    public Vector3 up => TransformDirection(Vector3.UnitY);

    public Vector3 forward => TransformDirection(Vector3.UnitZ);

    /// <summary>Local to world, for row vectors (<c>Vector3.Transform(point, matrix)</c>): scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 localToWorldMatrix => Refreshed().cachedMatrix;

    /// <summary>Raised each time the world pose is computed again, so what was placed with the old one knows it moved.</summary>
    internal int poseVersion => Refreshed().poseVersionValue;

    /// <summary>
    /// A number no other hierarchy shares, kept on the root and taken anew whenever a world pose anywhere in this
    /// hierarchy changes (a local value set, a parent changed): while it stays the same, nothing under the root moved.
    /// </summary>
    internal long hierarchyPoseStamp => root.hierarchyPoseStampValue;

    /// <summary>
    /// Whether every transform that was ever in this subtree was made after the widget kit last read poses: a change
    /// here (a pose, a parent) moves nothing it kept, so the hierarchy's stamp stays and its panels are not searched again.
    /// </summary>
    internal bool subtreeMadeSinceRead => oldestInSubtree > posesReadAfter;

    /// <summary>Whether every transform that was ever in this subtree was made after the object of that instance number.</summary>
    internal bool subtreeMadeAfter(int instanceId) => oldestInSubtree > instanceId;

    /// <summary>Called as the widget kit starts a pass that reads poses and hierarchy stamps.</summary>
    internal static void MarkPosesRead() => posesReadAfter = HelmObject.lastGivenInstanceId;

    /// <summary>The inverse of <see cref="localToWorldMatrix"/> (identity when it has none), kept until the world pose changes.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            TryGetWorldToLocal(out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// The kept inverse of <see cref="localToWorldMatrix"/>, and whether it has one (false, with identity, when a
    /// scale of zero flattens it).
    /// </summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        Refreshed();
        var box = ReserveInverse();
        if (inverseStale)
        {
            inverseExists = Matrix4x4.Invert(cachedMatrix, out var made);
            box.Value = inverseExists ? made : Matrix4x4.Identity;
            inverseStale = false;
        }

        inverse = box.Value;
        return inverseExists;
    }

    /// <summary>Makes the room the kept inverse is held in, if not made yet, without computing it.</summary>
    internal StrongBox<Matrix4x4> ReserveInverse() => cachedInverse ??= new StrongBox<Matrix4x4>();

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>A point in this transform's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        return MatrixMath.TransformPoint(point, Refreshed().cachedMatrix);
    }

    /// <summary>A world point, in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = parent is null ? point : parent.InverseTransformPoint(point);
        return MatrixMath.Rotate(inParent - localPositionValue, Quaternion.Inverse(localRotationValue)) / localScaleValue;
    }

    /// <summary>A direction in this transform's space, in world space; rotation only, the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => MatrixMath.Rotate(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => MatrixMath.Rotate(direction, Quaternion.Inverse(rotation));

    public bool IsChildOf(Transform other)
    {
        for (var current = this; current is not null; current = current.parent)
        {
            if (ReferenceEquals(current, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (a root of its scene when null), as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// Activation follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && (newParent.IsDestroyed || newParent.IsChildOf(this)))
        {
            HelmLog.Log(LogType.Error, "Cannot put " + name + " under " + newParent.name + ": it is destroyed or a child of the object.");
            return;
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var scene = root.sceneObject.rootScene;
        if (parent is null)
        {
            SceneManager.RemoveRoot(sceneObject);
        }
        else
        {
            parent.RemoveChild(this);
            DetachFromParent();
        }

        if (newParent is null)
        {
            SceneManager.AddRoot(sceneObject, scene ?? SceneManager.CreationScene());
        }
        else
        {
            AttachTo(newParent);
        }

        if (worldPositionStays)
        {
            SetPositionAndRotation(worldPosition, worldRotation);
            localScale = newParent is null ? worldScale : worldScale / newParent.lossyScale;
        }

        HelmWorld.Current.lifecycle.RefreshActivation(sceneObject);
    }

    /// <summary>A child by name, or a descendant by a slash path ("Panel/Title"); inactive children included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (current is not null)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            current = current.FindChild(segment);
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }

        return null;
    }

    internal Transform? FindChild(ReadOnlySpan<char> childName)
    {
        foreach (var child in children)
        {
            if (childName.SequenceEqual(child.sceneObject.name))
            {
                return child;
            }
        }

        return null;
    }

    // A transform is listed once under its parent. Children mostly leave from the end (a hierarchy taken apart
    // last child first), so the search starts there and such a walk costs nothing per child; it compares references,
    // as the objects' own equality does, without a call per child.
    internal void RemoveChild(Transform child)
    {
        for (var i = childTotal - 1; i >= 0; i--)
        {
            if (ReferenceEquals(childItems[i], child))
            {
                OwnedArray.RemoveAt(childItems, ref childTotal, i);
                return;
            }
        }
    }

    internal void AttachTo(Transform newParent)
    {
        parentTransform = newParent;
        OwnedArray.Append(ref newParent.childItems, ref newParent.childTotal, this);
        HelmWorld.Current.hierarchyVersion++;

        // Parents are mostly older than their children, so this stops at the first step.
        for (var above = newParent; above is not null && above.oldestInSubtree > oldestInSubtree; above = above.parentTransform)
        {
            above.oldestInSubtree = oldestInSubtree;
        }

        MarkDirty();
        HelmWorld.Current.widgets.MarkHierarchyChanged(this);
    }

    internal void DetachFromParent()
    {
        parentTransform = null;
        HelmWorld.Current.hierarchyVersion++;
        MarkDirty();
        HelmWorld.Current.widgets.MarkHierarchyChanged(this);
    }

    /// <summary>
    /// Marks this transform and its descendants for computing again. A dirty transform's descendants are always
    /// dirty too (a pose is computed from its parent's, which is computed first), so the walk stops at one.
    /// </summary>
    // Bit for bit, so a value set again unchanged keeps the cached pose, and any other value (another zero's sign, NaN) does not.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Same(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void Invalidate()
    {
        if (!worldDirty)
        {
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (!subtreeMadeSinceRead)
        {
            root.hierarchyPoseStampValue = Interlocked.Increment(ref nextHierarchyPoseStamp);
        }

        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        worldDirty = true;
        foreach (var child in children)
        {
            if (!child.worldDirty)
            {
                child.MarkSubtreeDirty();
            }
        }
    }

    private Transform Refreshed()
    {
        if (worldDirty)
        {
            var local = MatrixMath.Pose(localScaleValue, localRotationValue, localPositionValue);
            var up = parentTransform?.Refreshed();
            cachedMatrix = up is null ? local : MatrixMath.Multiply(local, up.cachedMatrix);
            cachedScale = up is null ? localScaleValue : up.cachedScale * localScaleValue;
            rotationStale = true;
            inverseStale = true;
            worldDirty = false;
            poseVersionValue++;
        }

        return this;
    }

    /// <summary>The world rotation of a transform whose world pose is computed (so is every one above it).</summary>
    private Quaternion WorldRotation()
    {
        if (rotationStale)
        {
            cachedRotation = parentTransform is { } up ? MatrixMath.Multiply(up.WorldRotation(), localRotationValue) : localRotationValue;
            rotationStale = false;
        }

        return cachedRotation;
    }
}
