/*
 * Guards against stale values in colliders that remember what they computed. Each case follows the
 * same order: read the shape so that it has something to keep, make one named change, then read
 * again. World values are judged against new colliders on the same object, which have nothing old
 * to return; the attached body is judged by the name of its object. A case without the first read
 * would prove nothing, because the shape would compute its values only after the change.
 */
namespace Helm.Tests;

/// <summary>
/// Shapes keep their world values (box, centre, radius, segment, surface) and their body between reads; every change
/// they depend on must renew them. Each case compares the kept values with those of shapes added fresh after it.
/// </summary>
public class ColliderKeptValuesTests : EngineTest
{
    /// <summary>
    /// Each name selects one arm of the switch in the test, and "capsule direction" is the one that
    /// reaches the default arm. A name added here therefore needs an arm of its own, or it would
    /// repeat the direction change.
    /// </summary>
    public static TheoryData<string> PoseAndSettingChanges => new()
    {
        "move", "turn", "scale", "carrier moves", "carrier turns", "carrier scales", "new parent",
        "box centre", "box size", "sphere centre", "sphere radius", "capsule centre", "capsule radius",
        "capsule height", "capsule direction",
    };

    [Theory]
    [MemberData(nameof(PoseAndSettingChanges))]
    public void AShapesWorldValuesFollowEveryChangeOfItsPoseAndSettings(string change)
    {
        // The shapes sit on a child of carrier, so their world pose can change without their own
        // transform being touched. The object called other differs in both place and turn, for the
        // case of a new parent.
        var carrier = new SceneObject("carrier");
        carrier.transform.position = new Vector3(1, 2, 3);
        var other = new SceneObject("other");
        other.transform.SetPositionAndRotation(new Vector3(-4, 0, 2), HelmMath.Euler(0, 30, 0));
        var holder = new SceneObject("shape", carrier.transform);
        holder.transform.localPosition = new Vector3(0.5f, 0, 0);
        var box = holder.AddComponent<BoxCollider>();
        // Three unequal sides, so that a turn changes the bounds of the box.
        box.size = new Vector3(1, 2, 3);
        var sphere = holder.AddComponent<SphereCollider>();
        var capsule = holder.AddComponent<CapsuleCollider>();
        var plane = holder.AddComponent<PlaneCollider>();
        // This read makes the shapes keep their values, and also gives the text that the change
        // must alter.
        var before = WorldValues(box, sphere, capsule, plane);

        // The new parent is set with false, which keeps the local pose and so moves the shapes in
        // the world; keeping the world pose would leave little to renew.
        Action apply = change switch
        {
            "move" => () => holder.transform.localPosition = new Vector3(0.5f, 1, -2),
            "turn" => () => holder.transform.localRotation = HelmMath.Euler(20, 45, 10),
            "scale" => () => holder.transform.localScale = new Vector3(2, 1, 3),
            "carrier moves" => () => carrier.transform.position = new Vector3(7, 0, 0),
            "carrier turns" => () => carrier.transform.rotation = HelmMath.Euler(0, 0, 90),
            "carrier scales" => () => carrier.transform.localScale = new Vector3(1, 4, 1),
            "new parent" => () => holder.transform.SetParent(other.transform, false),
            "box centre" => () => box.center = new Vector3(0, 1, 0),
            "box size" => () => box.size = new Vector3(4, 1, 1),
            "sphere centre" => () => sphere.center = new Vector3(0, 0, 2),
            "sphere radius" => () => sphere.radius = 1.5f,
            "capsule centre" => () => capsule.center = new Vector3(1, 0, 0),
            "capsule radius" => () => capsule.radius = 0.25f,
            "capsule height" => () => capsule.height = 5f,
            _ => () => capsule.direction = 2,
        };
        apply();

        // New colliders on the same object share its pose after the change, and Copy gives them
        // the same settings. The plane has no settings to carry over.
        var fresh = WorldValues(
            Copy(holder.AddComponent<BoxCollider>(), box),
            Copy(holder.AddComponent<SphereCollider>(), sphere),
            Copy(holder.AddComponent<CapsuleCollider>(), capsule),
            holder.AddComponent<PlaneCollider>());
        // Makes sure that the change had an effect; without it, stale values would pass the next
        // comparison unnoticed.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, WorldValues(box, sphere, capsule, plane));
    }

    /// <summary>The shape is read once (its body kept) before each change, and again after it.</summary>
    [Theory]
    [InlineData("a body added nearer", "inner")]
    [InlineData("the body destroyed", null)]
    [InlineData("the body's object deactivated", null)]
    [InlineData("the body's object deactivated and activated again", "outer")]
    [InlineData("moved under another body", "other")]
    [InlineData("taken off its parent", null)]
    [InlineData("taken off its parent and put under another body", "other")]
    [InlineData("a body on its own object", "shape")]
    public void AShapesBodyFollowsEveryChangeAboveIt(string change, string? expected)
    {
        var outer = new SceneObject("outer");
        var outerBody = outer.AddComponent<Rigidbody>();
        var inner = new SceneObject("inner", outer.transform);
        var holder = new SceneObject("shape", inner.transform);
        var other = new SceneObject("other");
        other.AddComponent<Rigidbody>();
        var shape = holder.AddComponent<SphereCollider>();
        // The nearest body upwards is found past inner, which has none. This read is also the one
        // that makes the shape keep outer's body.
        Assert.Equal("outer", shape.attachedRigidbody?.name);

        switch (change)
        {
            case "a body added nearer":
                inner.AddComponent<Rigidbody>();
                break;
            case "the body destroyed":
                // Destroys the component only; the object outer stays above the shape, so the
                // hierarchy itself does not change.
                HelmObject.DestroyImmediate(outerBody);
                break;
            case "the body's object deactivated":
                outer.SetActive(false);
                break;
            case "the body's object deactivated and activated again":
                outer.SetActive(false);
                // Reading in between makes the shape keep "no body" as its answer, which the
                // activation must then renew.
                Assert.Null(shape.attachedRigidbody);
                outer.SetActive(true);
                break;
            case "moved under another body":
                holder.transform.SetParent(other.transform);
                break;
            case "taken off its parent":
                holder.transform.SetParent(null);
                break;
            case "taken off its parent and put under another body":
                holder.transform.SetParent(null);
                // As above, the missing body is read once, so that the next parent has to replace
                // a kept null.
                Assert.Null(shape.attachedRigidbody);
                holder.transform.SetParent(other.transform);
                break;
            default:
                holder.AddComponent<Rigidbody>();
                break;
        }

        Assert.Equal(expected, shape.attachedRigidbody?.name);
    }

    /// <summary>
    /// Both arguments must be the same kind of collider; for any other pair no arm matches, and
    /// fresh comes back with its settings as they were.
    /// </summary>
    private static T Copy<T>(T fresh, Collider kept)
        where T : Collider
    {
        switch (fresh, kept)
        {
            case (BoxCollider box, BoxCollider from):
                box.center = from.center;
                box.size = from.size;
                break;
            case (SphereCollider sphere, SphereCollider from):
                sphere.center = from.center;
                sphere.radius = from.radius;
                break;
            case (CapsuleCollider capsule, CapsuleCollider from):
                capsule.center = from.center;
                capsule.radius = from.radius;
                capsule.height = from.height;
                capsule.direction = from.direction;
                break;
        }

        return fresh;
    }

    /// <summary>
    /// Joins the values into one text, so that a single comparison covers them all and a failure
    /// shows which one differs.
    /// </summary>
    private static string WorldValues(BoxCollider box, SphereCollider sphere, CapsuleCollider capsule, PlaneCollider plane)
    {
        capsule.GetSegment(out var start, out var end);
        // The distance to a fixed point shows where the plane lies, which its normal alone does
        // not tell.
        return string.Join(
            " | ",
            box.bounds,
            sphere.bounds,
            sphere.worldCenter,
            sphere.worldRadius,
            capsule.bounds,
            start,
            end,
            capsule.worldRadius,
            plane.bounds,
            plane.normal,
            plane.GetDistanceToPoint(new Vector3(3, 5, 7)));
    }
}
