using System.Runtime.Intrinsics;

namespace Helm;

/// <summary>
/// One physics step: dynamic bodies move (added forces, then sub-steps of gravity and drag, bouncing off solid
/// planes and boxes), then every shape that belongs to a body is tested against the others, and the contact
/// events of the step wait in the tracker for <see cref="DispatchContacts"/>. Nothing here allocates once the
/// lists have grown to the scene's size.
/// </summary>
internal static class PhysicsStep
{
    /// <summary>How far shapes may be apart and still count as touching for collision events.</summary>
    private const float ContactOffset = 0.01f;

    /// <summary>How deep a body may start inside a solid before it is pushed out rather than swept.</summary>
    private const float Skin = 1e-3f;

    private const int MaxBouncesPerSubStep = 4;

    private static List<Rigidbody?> bodyOfShape => HelmWorld.Current.physics.bodyOfShape;

    private static ContactTracker contacts => HelmWorld.Current.physics.contacts;

    /// <summary>Advances the world by one fixed step of <paramref name="deltaTime"/> seconds.</summary>
    public static void Run(float deltaTime)
    {
        contacts.BeginStep();

        // Without a body nothing moves and no shape belongs to one, so no pair can touch (a screen of buttons has
        // many shapes and no body); the step only ends the contacts of the last one.
        if (Rigidbody.enabledBodies.Count == 0)
        {
            contacts.EndStep();
            return;
        }

        var shapes = Collider.enabledColliders;
        bodyOfShape.Clear();
        for (var i = 0; i < shapes.Count; i++)
        {
            var body = shapes[i].attachedRigidbody;
            bodyOfShape.Add(body is not null && body.isActiveAndEnabled ? body : null);
        }

        var bodies = Rigidbody.enabledBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.isKinematic)
            {
                body.pendingForce = Vector3.Zero;
                continue;
            }

            Integrate(body, deltaTime);
        }

        Detect();
        contacts.EndStep();
    }

    /// <summary>Raises the contact and trigger callbacks of the last step.</summary>
    public static void DispatchContacts() => contacts.Dispatch();

    private static void Integrate(Rigidbody body, float deltaTime)
    {
        var velocity = body.velocity + (body.pendingForce * (deltaTime / body.mass));
        body.pendingForce = Vector3.Zero;
        var gravity = body.useGravity ? Physics.gravity : Vector3.Zero;
        var subSteps = Math.Max(1, Physics.defaultSolverVelocityIterations);
        var h = deltaTime / subSteps;
        var keep = MathF.Max(0f, 1f - (h * body.drag));
        var shape = ShapeOf(body);
        var position = body.transform.position;
        var start = position;
        var offset = shape is null ? Vector3.Zero : shape.worldCenter - position;
        for (var s = 0; s < subSteps; s++)
        {
            var next = position + (velocity * h) + (gravity * (0.5f * h * h));
            velocity = (velocity + (gravity * h)) * keep;
            if (shape is not null)
            {
                var center = next + offset;
                Sweep(shape, body, position + offset, ref center, ref velocity);
                next = center - offset;
            }

            position = next;
        }

        body.transform.position = position;
        body.stepMove = position - start;
        body.velocity = velocity;
        var spin = body.angularVelocity;
        var rate = spin.Length();
        if (rate > 0f)
        {
            body.transform.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * deltaTime) * body.transform.rotation);
        }
    }

    /// <summary>The first enabled solid sphere that belongs to the body.</summary>
    private static SphereCollider? ShapeOf(Rigidbody body)
    {
        var shapes = Collider.enabledColliders;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is SphereCollider { isTrigger: false } sphere && bodyOfShape[i] == body)
            {
                return sphere;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves the sphere from <paramref name="from"/> towards <paramref name="to"/>, stopping at the first solid it
    /// meets: the velocity into the surface bounces back (by the averaged bounciness) when faster than
    /// <see cref="Physics.bounceThreshold"/>, else it is removed, and the rest of the move goes on the same way.
    /// </summary>
    private static void Sweep(SphereCollider shape, Rigidbody body, Vector3 from, ref Vector3 to, ref Vector3 velocity)
    {
        var radius = shape.worldRadius;
        var solids = Collider.enabledColliders;
        var owners = bodyOfShape;
        for (var bounce = 0; bounce < MaxBouncesPerSubStep; bounce++)
        {
            var found = -1;
            var best = default(SweepHit);
            best.time = float.PositiveInfinity;
            for (var i = 0; i < solids.Count; i++)
            {
                var solid = solids[i];
                if (solid.isTrigger || owners[i] == body)
                {
                    continue;
                }

                SweepHit hit;
                var touched = solid switch
                {
                    BoxCollider box => box.MayMeet(from, to, radius) ? SweepBox(box, from, to, radius, out hit) : NoSweep(out hit),
                    PlaneCollider plane => SweepPlane(plane, from, to, radius, out hit),
                    _ => NoSweep(out hit),
                };
                if (touched && hit.time < best.time)
                {
                    best = hit;
                    found = i;
                }
            }

            if (found < 0)
            {
                return;
            }

            var other = solids[found];
            contacts.Touch(shape, body, other, owners[found], trigger: false);
            var move = to - from;
            var contact = best.start + (move * best.time);
            var rest = move * (1f - best.time);
            var normal = best.normal;
            var into = Vector3.Dot(velocity, normal);
            var bounces = into < -Physics.bounceThreshold;
            var reflect = bounces ? 1f + ((shape.bounciness + other.bounciness) * 0.5f) : 1f;
            if (into < 0f)
            {
                velocity -= normal * (into * reflect);
            }

            var restInto = Vector3.Dot(rest, normal);
            if (restInto < 0f)
            {
                rest -= normal * (restInto * reflect);
            }

            from = contact;
            to = contact + rest;
        }
    }

    private static bool NoSweep(out SweepHit hit)
    {
        hit = default;
        return false;
    }

    private static bool SweepPlane(PlaneCollider plane, Vector3 from, Vector3 to, float radius, out SweepHit hit)
    {
        hit = default;
        var normal = plane.normal;
        var startHeight = plane.Height(from, normal) - radius;
        var endHeight = plane.Height(to, normal) - radius;
        if (endHeight >= 0f || endHeight >= startHeight)
        {
            return false;
        }

        hit.normal = normal;
        hit.start = from;
        if (startHeight < -Skin)
        {
            hit.start = from - (normal * startHeight);
        }
        else if (startHeight > 0f)
        {
            hit.time = startHeight / (startHeight - endHeight);
        }

        return true;
    }

    /// <summary>The sphere's centre against the box grown by the radius, in the box's own space.</summary>
    internal static bool SweepBox(BoxCollider box, Vector3 from, Vector3 to, float radius, out SweepHit hit)
    {
        hit = default;
        var transform = box.transform;
        var toLocal = transform.worldToLocalMatrix;
        var start = MatrixMath.TransformPoint(from, toLocal);
        var move = MatrixMath.TransformPoint(to, toLocal) - start;
        var scale = Vector3.Max(Vector3.Abs(transform.lossyScale), new Vector3(1e-6f));
        var half = (box.size * 0.5f) + (new Vector3(radius) / scale);
        var low = box.center - half;
        var high = box.center + half;

        // Started well inside: push the centre out through the nearest face.
        var shallowest = float.PositiveInfinity;
        var pushAxis = 0;
        var pushSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var below = (start[axis] - low[axis]) * scale[axis];
            var above = (high[axis] - start[axis]) * scale[axis];
            var depth = MathF.Min(below, above);
            if (depth < shallowest)
            {
                shallowest = depth;
                pushAxis = axis;
                pushSign = below < above ? -1f : 1f;
            }
        }

        if (shallowest > Skin)
        {
            var pushed = start;
            pushed[pushAxis] = pushSign < 0f ? low[pushAxis] : high[pushAxis];
            hit.start = MatrixMath.TransformPoint(pushed, transform.localToWorldMatrix);
            hit.normal = FaceNormal(transform, pushAxis, pushSign);
            return true;
        }

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = start[axis];
            var step = move[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (origin < low[axis] || origin > high[axis])
                {
                    return false;
                }

                continue;
            }

            var near = ((step > 0f ? low[axis] : high[axis]) - origin) / step;
            var far = ((step > 0f ? high[axis] : low[axis]) - origin) / step;
            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
                enterSign = step > 0f ? -1f : 1f;
            }

            exit = MathF.Min(exit, far);
        }

        if (enterAxis < 0 || enter > 1f || exit <= 0f || enter >= exit)
        {
            return false;
        }

        // A start past the entering face by more than the skin means the move runs along another face: no hit.
        if (enter < 0f && -enter * MathF.Abs(move[enterAxis]) * scale[enterAxis] > Skin)
        {
            return false;
        }

        hit.time = MathF.Max(enter, 0f);
        hit.start = from;
        hit.normal = FaceNormal(transform, enterAxis, enterSign);
        return true;
    }

    private static Vector3 FaceNormal(Transform transform, int axis, float sign)
    {
        var local = Vector3.Zero;
        local[axis] = sign;
        return Vector3.Normalize(transform.TransformDirection(local));
    }

    /// <summary>
    /// Every shape with a body against every other shape, each pair once, in the order of the registry. The world
    /// boxes are laid out flat once per step and each pair's boxes are compared first, with the widest margin any
    /// test of the pair uses (and, for a dynamic ball, also the box its move swept), so only the few pairs that
    /// can touch reach the shape tests; the same pairs are found and reported in the same order as testing all.
    /// </summary>
    private static void Detect()
    {
        var shapes = Collider.enabledColliders;
        var owners = bodyOfShape;
        var count = shapes.Count;
        var boxes = HelmWorld.Current.physics.BoundsFor(count);
        var packed = HelmWorld.Current.physics.PackedBoundsFor(count);
        var lively = HelmWorld.Current.physics.LivelyShapesFor(count);
        var livelyCount = 0;
        for (var i = 0; i < count; i++)
        {
            var box = shapes[i].bounds;
            boxes[i] = box;
            packed[2 * i] = Lanes(box.center);
            packed[(2 * i) + 1] = Lanes(box.extents);
            if (shapes[i].isTrigger || owners[i] is { isKinematic: false })
            {
                lively[livelyCount++] = i;
            }
        }

        var contactMargin = Vector128.Create(ContactOffset);

        for (var i = 0; i < count; i++)
        {
            var body = owners[i];
            if (body is null)
            {
                continue;
            }

            var shape = shapes[i];
            var sweeps = SweptPath(shape, body, out var path);
            var center = packed[2 * i];
            var extents = packed[(2 * i) + 1];
            var pathCenter = Lanes(path.box.center);
            var pathExtents = Lanes(path.box.extents);

            // A solid shape of a kinematic body raises nothing with another solid unless that one has a dynamic body,
            // so it is tested against the triggers and the dynamic bodies' shapes only, still in registry order.
            var onlyLively = !shape.isTrigger && body.isKinematic;
            var tested = onlyLively ? livelyCount : count;
            for (var k = 0; k < tested; k++)
            {
                var j = onlyLively ? lively[k] : k;

                // Overlap(boxes[i], boxes[j], ContactOffset) and Overlap(path.box, boxes[j], 0), lane by lane.
                var otherCenter = packed[2 * j];
                var otherExtents = packed[(2 * j) + 1];
                if (!Vector128.LessThanOrEqualAll(Vector128.Abs(center - otherCenter) - extents - otherExtents, contactMargin)
                    && !(sweeps && Vector128.LessThanOrEqualAll(Vector128.Abs(pathCenter - otherCenter) - pathExtents - otherExtents, Vector128<float>.Zero)))
                {
                    continue;
                }

                var otherBody = owners[j];
                if (j == i || otherBody == body || (otherBody is not null && j < i))
                {
                    continue;
                }

                var other = shapes[j];
                var trigger = shape.isTrigger || other.isTrigger;
                if (!trigger && body.isKinematic && (otherBody is null || otherBody.isKinematic))
                {
                    continue;
                }

                if (Touching(shape, boxes[i], other, boxes[j], trigger ? 0f : ContactOffset) || (trigger && sweeps && PassedThrough(path, other, boxes[j])))
                {
                    contacts.Touch(shape, body, other, otherBody, trigger);
                }
            }
        }
    }

    /// <summary>
    /// The move of a dynamic body's sphere in this step, from where it started to where it is, and the box around
    /// it; false when the shape is no moving sphere of a dynamic body.
    /// </summary>
    private static bool SweptPath(Collider shape, Rigidbody body, out SpherePath path)
    {
        path = default;
        if (body.isKinematic || shape is not SphereCollider sphere || body.stepMove == Vector3.Zero)
        {
            return false;
        }

        path.to = sphere.worldCenter;
        path.from = path.to - body.stepMove;
        path.radius = sphere.worldRadius;
        path.box.SetMinMax(Vector3.Min(path.from, path.to) - new Vector3(path.radius), Vector3.Max(path.from, path.to) + new Vector3(path.radius));
        return true;
    }

    /// <summary>
    /// Whether a dynamic body's sphere went through a trigger box or sphere during this step without touching it at
    /// either end: a fast ball still enters (and leaves) a thin goal-line trigger.
    /// </summary>
    private static bool PassedThrough(in SpherePath path, Collider trigger, in Bounds triggerBounds)
    {
        if (!Overlap(path.box, triggerBounds, 0f))
        {
            return false;
        }

        switch (trigger)
        {
            case BoxCollider box:
                return SweepBox(box, path.from, path.to, path.radius, out _);
            case SphereCollider ball:
                var reach = path.radius + ball.worldRadius;
                return Vector3.DistanceSquared(Geometry.ClosestOnSegment(path.from, path.to, ball.worldCenter), ball.worldCenter) <= reach * reach;
            default:
                return false;
        }
    }

    /// <summary>
    /// Whether two shapes are within <paramref name="margin"/> of each other: the nearest points of their cores,
    /// found by projecting from one core onto the other in turn (exact when one core is a point), compared with
    /// the sum of their radii.
    /// </summary>
    private static bool Touching(Collider a, in Bounds boundsA, Collider b, in Bounds boundsB, float margin)
    {
        if (!Overlap(boundsA, boundsB, margin))
        {
            return false;
        }

        var reach = a.CoreRadius + b.CoreRadius + margin;
        var onB = b.ClosestCorePoint(boundsA.center);
        var onA = a.ClosestCorePoint(onB);
        for (var i = 0; i < 8; i++)
        {
            var nextB = b.ClosestCorePoint(onA);
            var nextA = a.ClosestCorePoint(nextB);
            var settled = Vector3.DistanceSquared(nextA, onA) < 1e-10f && Vector3.DistanceSquared(nextB, onB) < 1e-10f;
            onA = nextA;
            onB = nextB;
            if (settled)
            {
                break;
            }
        }

        return Vector3.DistanceSquared(onA, onB) <= reach * reach;
    }

    /// <summary>The vector's three values in the first lanes, 0 in the fourth (which then passes every box comparison).</summary>
    private static Vector128<float> Lanes(Vector3 value) => Vector128.Create(value.X, value.Y, value.Z, 0f);

    private static bool Overlap(in Bounds a, in Bounds b, float margin)
    {
        var gap = Vector3.Abs(a.center - b.center) - a.extents - b.extents;
        return gap.X <= margin && gap.Y <= margin && gap.Z <= margin;
    }

    private struct SpherePath
    {
        public Vector3 from;
        public Vector3 to;
        public float radius;
        public Bounds box;
    }

    internal struct SweepHit
    {
        public float time;
        public Vector3 start;
        public Vector3 normal;
    }
}
