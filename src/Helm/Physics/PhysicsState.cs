using System.Runtime.Intrinsics;

namespace Helm;

/// <summary>The physics settings and the step's working state, held by the world.</summary>
internal sealed class PhysicsState
{
    public readonly ContactTracker contacts = new();

    /// <summary>The body of each enabled collider in this step, by the collider's place in the registry.</summary>
    public readonly List<Rigidbody?> bodyOfShape = new();

    private Bounds[] boundsOfShape = [];
    private Vector128<float>[] packedBoundsOfShape = [];
    private int[] livelyShapes = [];

    public readonly List<Collider> overlaps = new();

    public Vector3 gravity = new(0f, -9.81f, 0f);

    public int defaultSolverVelocityIterations = 1;

    public float bounceThreshold = 2f;

    /// <summary>
    /// Room for the world box of each enabled collider once the bodies have moved in this step, by the collider's
    /// place in the registry; grown (never shrunk) to the scene's number of colliders.
    /// </summary>
    public Bounds[] BoundsFor(int count)
    {
        if (boundsOfShape.Length < count)
        {
            Array.Resize(ref boundsOfShape, Math.Max(count, boundsOfShape.Length * 2));
        }

        return boundsOfShape;
    }

    /// <summary>
    /// Room for the same boxes as four-lane vectors, the centre of collider i at 2i and its extents at 2i + 1 (the
    /// fourth lane 0), for the step's box comparison of every pair; grown (never shrunk) like <see cref="BoundsFor"/>.
    /// </summary>
    public Vector128<float>[] PackedBoundsFor(int count)
    {
        if (packedBoundsOfShape.Length < 2 * count)
        {
            Array.Resize(ref packedBoundsOfShape, 2 * Math.Max(count, packedBoundsOfShape.Length));
        }

        return packedBoundsOfShape;
    }

    /// <summary>
    /// Room for the places of the step's triggers and dynamic bodies' shapes, the only shapes a kinematic body's
    /// solid shape can raise anything with; grown (never shrunk) like <see cref="BoundsFor"/>.
    /// </summary>
    public int[] LivelyShapesFor(int count)
    {
        if (livelyShapes.Length < count)
        {
            Array.Resize(ref livelyShapes, Math.Max(count, livelyShapes.Length * 2));
        }

        return livelyShapes;
    }
}
