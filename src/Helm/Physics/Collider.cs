namespace Helm;

/// <summary>
/// A 3D collision shape on its object, in the object's local space (scaled and rotated with it). Enabled
/// colliders on active objects are what <see cref="Physics"/> ray casts and overlaps see; triggers are seen too.
/// For contacts, every shape is a core (a point, a segment, a box or a half-space) grown by a radius.
/// </summary>
public abstract class Collider : Behaviour, IListed
{
    // The pose version of the object's transform the kept world values were taken at, and whether the shape's own
    // settings are still those they were taken with.
    private int keptPose;
    private bool keptCurrent;

    // The body found for the shape, and the hierarchy version it was found at.
    private Rigidbody? keptBody;
    private int keptBodyVersion = -1;

    internal static List<Collider> enabledColliders => HelmWorld.Current.colliders;

    public bool isTrigger { get; set; }

    /// <summary>How much of the speed into this surface a dynamic body keeps when it bounces off (0 to 1); the two shapes' values are averaged.</summary>
    public float bounciness { get; set; }

    /// <summary>The body this shape belongs to: the nearest active <see cref="Rigidbody"/> on its object or a parent, or null for a static shape.</summary>
    /// <remarks>
    /// The physics step asks this of every enabled shape each step, so the answer is kept until the hierarchy
    /// changes (<see cref="HelmWorld.hierarchyVersion"/>), and found by walking the parents with a plain type
    /// test rather than through the general search by <see cref="Type"/>.
    /// </remarks>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var version = HelmWorld.Current.hierarchyVersion;
            if (version != keptBodyVersion)
            {
                keptBody = FindBody();
                keptBodyVersion = version;
            }

            return keptBody;
        }
    }

    private Rigidbody? FindBody()
    {
        for (var current = transform; current is not null; current = current.parent)
        {
            var owner = current.sceneObject;
            if (!owner.activeCache)
            {
                continue;
            }

            foreach (var component in owner.components.AsSpan())
            {
                if (component is Rigidbody { IsDestroyed: false } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }


    /// <summary>The distance along the ray to the shape's surface (0 when the origin is inside), or false when the ray misses it.</summary>
    internal abstract bool Raycast(Ray ray, out float distance);

    /// <summary>The world-space radius the core is grown by.</summary>
    internal abstract float CoreRadius { get; }

    /// <summary>The point of the shape's core nearest to <paramref name="point"/> (the point itself when it is inside the core).</summary>
    internal abstract Vector3 ClosestCorePoint(Vector3 point);

    int IListed.listIndex { get; set; } = -1;

    /// <summary>
    /// Whether the world values the shape keeps (its box and what its kind reads often) must be taken anew: the
    /// object's world pose was computed again, or a setting of the shape changed, since they were taken. Most
    /// shapes never move, and the physics step reads every shape's box at every step. True counts them as taken
    /// now, so the caller takes them at once.
    /// </summary>
    private protected bool RenewKept()
    {
        var pose = transform.poseVersion;
        if (keptCurrent && pose == keptPose)
        {
            return false;
        }

        keptPose = pose;
        keptCurrent = true;
        return true;
    }

    /// <summary>Sets one of the shape's settings: its world values are taken anew at the next read.</summary>
    private protected void SetShape<T>(ref T setting, T value)
    {
        setting = value;
        keptCurrent = false;
    }

    internal override void EngineEnable()
    {
        // Sweeps, closest points and pointer tests read the pose's inverse: its room is made once, as the collider
        // joins the world, not in whichever later frame first reads it.
        transform.ReserveInverse();
        HelmWorld.Current.colliderList.Add(this);
    }

    internal override void EngineDisable() => HelmWorld.Current.colliderList.Remove(this);
}

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private static readonly List<BoxCollider> settleScratch = new();

    // The last subtree whose boxes were all found set as asked (by its transform's instance number), that setting,
    // and the state stamp taken then. While the stamp stays, every box of an active object in that subtree still has
    // that setting, so setting the boxes of any part of it the same way again changes nothing.
    private static int settledTop;
    private static bool settledEnabled;
    private static long settledAt = long.MinValue;
    /// <summary>
    /// The slack of <see cref="MayMeet"/>, relative to the size of the numbers involved: far more than the rounding
    /// of the sweep in the box's own space can move a point, for the regular poses the test is made for.
    /// </summary>
    private const float SweepSlack = 1e-3f;

    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;
    private Bounds keptBounds;

    // How far the world box grows on each world axis per unit of a sweeping sphere's radius, whether the pose is
    // regular enough (not flattened, not stretched or skewed much) for MayMeet to answer from the world box, and
    // whether they hold for the kept world box (taken at the first sweep after a change: triggers are never swept).
    private Vector3 keptGrowth;
    private bool keptRegular;
    private bool growthTaken;

    // What the widget pointer found on and around this box (the widget on or under it, else the panel above it), and
    // the stamp of the hierarchy's widgets and panels it was found at.
    internal long pointerStructure = long.MinValue;
    internal Widget? pointerWidget;
    internal WidgetPanel? pointerPanelAbove;

    public Vector3 center
    {
        get => centerValue;
        set => SetShape(ref centerValue, value);
    }

    public Vector3 size
    {
        get => sizeValue;
        set => SetShape(ref sizeValue, value);
    }

    /// <summary>The hull of the box's corners in world space, kept until the object's pose or the box changes.</summary>
    public override Bounds bounds => Kept().keptBounds;

    /// <summary>
    /// Sets every box collider of <paramref name="top"/> and its descendants that are active in the hierarchy to
    /// <paramref name="enabled"/>, depth first (as <see cref="SceneObject.GetComponentsInChildren{T}(bool, List{T})"/>
    /// finds them). Nested calls made top down, as a hierarchy of views each setting its own part does, cost one
    /// walk: when the last call found every box of a subtree holding <paramref name="enabled"/> already, and since
    /// then no behaviour's enabled flag, no activity, no component and no parent changed anywhere, a call for that
    /// subtree or a part of it would set nothing and walks nothing. Enabling a subtree made after the last box was
    /// disabled walks nothing either: all its boxes are enabled.
    /// </summary>
    public static void SetEnabledUnder(SceneObject top, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(top);
        var world = HelmWorld.Current;

        // Every box of a subtree made after the last box was disabled is enabled (a window just built).
        if (enabled && top.transform.subtreeMadeAfter(world.boxDisabledBefore))
        {
            return;
        }

        var before = SettleStamp(world);
        if (before == settledAt && enabled == settledEnabled && top.transform.IsAtOrUnder(settledTop))
        {
            return;
        }

        SceneObject.CollectInChildren(top, false, settleScratch);
        for (var i = 0; i < settleScratch.Count; i++)
        {
            settleScratch[i].enabled = enabled;
        }

        settleScratch.Clear();

        // Kept only when the walk set nothing: what a change sets off is then not to be reasoned about.
        if (SettleStamp(world) == before)
        {
            settledTop = top.transform.GetInstanceID();
            settledEnabled = enabled;
            settledAt = before;
        }
    }

    private static long SettleStamp(HelmWorld world) => world.StampOf(world.hierarchyVersion + world.enabledVersion);

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> moving from <paramref name="from"/> to <paramref name="to"/>
    /// may meet the box: false only when the move's box lies clearly outside the world box of this box grown by the
    /// radius, so the sweep in the box's own space could not find a hit. The answer is true whenever the pose is
    /// not regular enough to be sure, or a number is not finite.
    /// </summary>
    internal bool MayMeet(Vector3 from, Vector3 to, float radius)
    {
        Kept();
        if (!growthTaken)
        {
            TakeGrowth();
        }

        if (!keptRegular || !(radius >= 0f) || !IsFinite(from) || !IsFinite(to))
        {
            return true;
        }

        var reach = keptBounds.extents + (keptGrowth * radius);
        var low = Vector3.Min(from, to);
        var high = Vector3.Max(from, to);
        var below = keptBounds.center - reach - high;
        var above = low - (keptBounds.center + reach);
        var slack = SweepSlack * (1f + LargestMagnitude(keptBounds.center) + LargestMagnitude(reach) + LargestMagnitude(low) + LargestMagnitude(high));
        return below.X <= slack && below.Y <= slack && below.Z <= slack && above.X <= slack && above.Y <= slack && above.Z <= slack;
    }

    internal override float CoreRadius => 0f;

    private static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private static float LargestMagnitude(Vector3 value) => MathF.Max(MathF.Abs(value.X), MathF.Max(MathF.Abs(value.Y), MathF.Abs(value.Z)));

    /// <summary>Takes the world box anew when the object's pose or the box changed.</summary>
    private BoxCollider Kept()
    {
        if (RenewKept())
        {
            keptBounds = Bounds.FromLocalBox(centerValue, sizeValue, transform.localToWorldMatrix);
            growthTaken = false;
        }

        return this;
    }

    private void TakeGrowth()
    {
        growthTaken = true;
        var matrix = transform.localToWorldMatrix;

        // The sweep grows the box by the radius over the scale on each of its own axes (the same scale it reads);
        // an own axis is the matrix row that carries it into world space.
        var scale = Vector3.Max(Vector3.Abs(transform.lossyScale), new Vector3(1e-6f));
        var axisX = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var axisY = new Vector3(matrix.M21, matrix.M22, matrix.M23);
        var axisZ = new Vector3(matrix.M31, matrix.M32, matrix.M33);
        keptGrowth = (Vector3.Abs(axisX) / scale.X) + (Vector3.Abs(axisY) / scale.Y) + (Vector3.Abs(axisZ) / scale.Z);
        var lengthX = axisX.Length();
        var lengthY = axisY.Length();
        var lengthZ = axisZ.Length();
        var shortest = MathF.Min(lengthX, MathF.Min(lengthY, lengthZ));
        var longest = MathF.Max(lengthX, MathF.Max(lengthY, lengthZ));
        var volume = MathF.Abs(Vector3.Dot(Vector3.Cross(axisX, axisY), axisZ));
        keptRegular = shortest > 1e-3f && longest < 100f * shortest && volume > 0.5f * lengthX * lengthY * lengthZ
            && IsFinite(keptGrowth) && IsFinite(keptBounds.center) && IsFinite(keptBounds.extents) && IsFinite(matrix.Translation);
    }

    internal override Vector3 ClosestCorePoint(Vector3 point)
    {
        var half = size * 0.5f;
        var local = MatrixMath.TransformPoint(point, transform.worldToLocalMatrix);
        var clamped = Vector3.Clamp(local, center - half, center + half);
        return clamped == local ? point : MatrixMath.TransformPoint(clamped, transform.localToWorldMatrix);
    }

    internal override bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = MatrixMath.TransformPoint(ray.origin, toLocal);
        var localDirection = Vector3.TransformNormal(ray.direction, toLocal);
        var low = center - (size * 0.5f);
        var high = center + (size * 0.5f);
        var enter = 0f;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = localOrigin[axis];
            var direction = localDirection[axis];
            if (MathF.Abs(direction) < 1e-12f)
            {
                if (origin < low[axis] || origin > high[axis])
                {
                    return false;
                }

                continue;
            }

            var near = (low[axis] - origin) / direction;
            var far = (high[axis] - origin) / direction;
            if (near > far)
            {
                (near, far) = (far, near);
            }

            enter = MathF.Max(enter, near);
            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        // The local parameter is not a world distance under scale: measure the hit point in world space.
        var worldPoint = MatrixMath.TransformPoint(localOrigin + (localDirection * enter), transform.localToWorldMatrix);
        distance = Vector3.Distance(ray.origin, worldPoint);
        return true;
    }
}

/// <summary>A sphere: <see cref="center"/> in local space and <see cref="radius"/> scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private Vector3 keptCenter;
    private float keptRadius;
    private Bounds keptBounds;

    public Vector3 center
    {
        get => centerValue;
        set => SetShape(ref centerValue, value);
    }

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value);
    }

    public Vector3 worldCenter => Kept().keptCenter;

    public float worldRadius => Kept().keptRadius;

    public override Bounds bounds => Kept().keptBounds;

    internal override float CoreRadius => worldRadius;

    internal override Vector3 ClosestCorePoint(Vector3 point) => worldCenter;

    internal override bool Raycast(Ray ray, out float distance) => Geometry.RaySphere(ray, worldCenter, worldRadius, out distance);

    /// <summary>Takes the world centre, radius and box anew when the object's pose or the sphere changed.</summary>
    private SphereCollider Kept()
    {
        if (RenewKept())
        {
            keptCenter = transform.TransformPoint(centerValue);
            var scale = Vector3.Abs(transform.lossyScale);
            keptRadius = radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            keptBounds = new Bounds(keptCenter, new Vector3(keptRadius * 2f));
        }

        return this;
    }
}
