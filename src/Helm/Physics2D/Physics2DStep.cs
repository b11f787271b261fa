namespace Helm;

/// <summary>
/// One 2D physics step: dynamic bodies take their forces, gravity and velocity, hinges pull their anchors back
/// onto their pins, then every pair of enabled shapes of which at least one has a body is tested. Solid pairs
/// with a dynamic body are pushed apart and lose their closing speed; every touching pair is marked in the
/// tracker, which raises enter, stay and exit after the step. Nothing here allocates once the lists have grown.
/// </summary>
internal static class Physics2DStep
{
    private static Physics2DState state => HelmWorld.Current.physics2D;

    public static void Run(float deltaTime)
    {
        var world = state;
        world.contacts.BeginStep();
        var bodies = world.bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.isKinematic)
            {
                body.pendingForce = Vector2.Zero;
                body.pendingTorque = 0f;
                continue;
            }

            body.velocity += ((world.gravity * body.gravityScale) + (body.pendingForce / body.mass)) * deltaTime;
            body.angularVelocity += body.pendingTorque / body.inertia * deltaTime;
            body.pendingForce = Vector2.Zero;
            body.pendingTorque = 0f;
            body.position += body.velocity * deltaTime;
            if (body.angularVelocity != 0f)
            {
                body.rotation += body.angularVelocity * deltaTime;
            }
        }

        var hinges = world.hinges;
        for (var i = 0; i < hinges.Count; i++)
        {
            Pin(hinges[i], deltaTime);
        }

        Detect(world);
        world.contacts.EndStep();
    }

    public static void DispatchContacts() => state.contacts.Dispatch();

    private static void Pin(HingeJoint2D hinge, float deltaTime)
    {
        if (hinge.GetComponent<Rigidbody2D>() is not { isActiveAndEnabled: true, isKinematic: false } body)
        {
            return;
        }

        var correction = hinge.WorldPin() - hinge.WorldAnchor();
        body.position += correction;

        // The pin holds the body in place: what the step moved it by is taken back from its velocity.
        if (deltaTime > 0f)
        {
            body.velocity += correction / deltaTime;
        }
    }

    private static void Detect(Physics2DState world)
    {
        var shapes = world.colliders;
        for (var i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            var bodyA = a.attachedRigidbody;
            for (var j = i + 1; j < shapes.Count; j++)
            {
                var b = shapes[j];
                var bodyB = b.attachedRigidbody;
                if ((bodyA is null && bodyB is null) || (bodyA is not null && bodyA == bodyB))
                {
                    continue;
                }

                if (!Overlap(a, b, out var normal, out var depth))
                {
                    continue;
                }

                var trigger = a.isTrigger || b.isTrigger;
                var dynamicA = bodyA is { isKinematic: false };
                var dynamicB = bodyB is { isKinematic: false };
                if (!trigger && !dynamicA && !dynamicB)
                {
                    continue;
                }

                var relative = (bodyB?.velocity ?? Vector2.Zero) - (bodyA?.velocity ?? Vector2.Zero);
                world.contacts.Touch(a, bodyA, b, bodyB, trigger, relative);
                if (!trigger && depth > 0f)
                {
                    Separate(bodyA, dynamicA, bodyB, dynamicB, normal, depth);
                }
            }
        }
    }

    /// <summary>Pushes the dynamic sides apart along <paramref name="normal"/> (from a to b) and takes away their closing speed.</summary>
    private static void Separate(Rigidbody2D? a, bool dynamicA, Rigidbody2D? b, bool dynamicB, Vector2 normal, float depth)
    {
        var shareA = dynamicA ? (dynamicB ? 0.5f : 1f) : 0f;
        var shareB = dynamicB ? 1f - shareA : 0f;
        if (dynamicA)
        {
            a!.position -= normal * (depth * shareA);
        }

        if (dynamicB)
        {
            b!.position += normal * (depth * shareB);
        }

        var closing = Vector2.Dot((b?.velocity ?? Vector2.Zero) - (a?.velocity ?? Vector2.Zero), normal);
        if (closing >= 0f)
        {
            return;
        }

        if (dynamicA)
        {
            a!.velocity += normal * (closing * shareA);
        }

        if (dynamicB)
        {
            b!.velocity -= normal * (closing * shareB);
        }
    }

    /// <summary>Whether the shapes overlap (touching edges count), with the normal from a to b and the depth to push them apart.</summary>
    internal static bool Overlap(Collider2D a, Collider2D b, out Vector2 normal, out float depth)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            return Circles(ca.worldCenter, ca.worldRadius, cb.worldCenter, cb.worldRadius, out normal, out depth);
        }

        if (a is CircleCollider2D circle && b is not CircleCollider2D)
        {
            b.GetBox(out var boxCenter, out var boxHalf);
            var hit = CircleBox(circle.worldCenter, circle.worldRadius, boxCenter, boxHalf, out normal, out depth);
            normal = -normal;
            return hit;
        }

        if (b is CircleCollider2D other)
        {
            a.GetBox(out var boxCenter, out var boxHalf);
            return CircleBox(other.worldCenter, other.worldRadius, boxCenter, boxHalf, out normal, out depth);
        }

        a.GetBox(out var centerA, out var halfA);
        b.GetBox(out var centerB, out var halfB);
        return Boxes(centerA, halfA, centerB, halfB, out normal, out depth);
    }

    private static bool Circles(Vector2 a, float ra, Vector2 b, float rb, out Vector2 normal, out float depth)
    {
        var delta = b - a;
        var distance = delta.Length();
        depth = ra + rb - distance;
        normal = distance > 1e-6f ? delta / distance : Vector2.UnitY;
        return depth >= 0f;
    }

    private static bool Boxes(Vector2 a, Vector2 ha, Vector2 b, Vector2 hb, out Vector2 normal, out float depth)
    {
        var delta = b - a;
        var overlapX = ha.X + hb.X - MathF.Abs(delta.X);
        var overlapY = ha.Y + hb.Y - MathF.Abs(delta.Y);
        if (overlapX < 0f || overlapY < 0f)
        {
            normal = Vector2.Zero;
            depth = 0f;
            return false;
        }

        if (overlapX < overlapY)
        {
            normal = new Vector2(delta.X < 0f ? -1f : 1f, 0f);
            depth = overlapX;
        }
        else
        {
            normal = new Vector2(0f, delta.Y < 0f ? -1f : 1f);
            depth = overlapY;
        }

        return true;
    }

    /// <summary>A circle against a box; the normal points from the box to the circle.</summary>
    private static bool CircleBox(Vector2 c, float r, Vector2 box, Vector2 half, out Vector2 normal, out float depth)
    {
        var local = c - box;
        var closest = Vector2.Clamp(local, -half, half);
        if (closest == local)
        {
            // The centre is inside the box: leave through the nearest side.
            var toX = half.X - MathF.Abs(local.X);
            var toY = half.Y - MathF.Abs(local.Y);
            normal = toX < toY ? new Vector2(local.X < 0f ? -1f : 1f, 0f) : new Vector2(0f, local.Y < 0f ? -1f : 1f);
            depth = MathF.Min(toX, toY) + r;
            return true;
        }

        var delta = local - closest;
        var distance = delta.Length();
        depth = r - distance;
        normal = delta / distance;
        return depth >= 0f;
    }
}
