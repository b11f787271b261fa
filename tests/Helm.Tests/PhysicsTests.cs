/*
 * Checks raycasts, sphere overlaps, body lookup and layer names of the 3D physics against
 * distances worked out by hand. No test steps a frame: the queries run straight after objects are
 * placed, so they must see the current transforms, flags and layers. Box, Sphere and
 * CapsuleAndGround set up the shapes, and many rays start at the origin and run along +Z through
 * the shared Forward ray. Boxes keep their default size of 1, so a box's near face is half a unit
 * before its centre.
 */
namespace Helm.Tests;

public class PhysicsTests : EngineTest
{
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    private static BoxCollider Box(string name, Vector3 position, int layer = 0)
    {
        var box = new SceneObject(name) { layer = layer }.AddComponent<BoxCollider>();
        // Moved after the collider was added, so a query that used the pose from that moment would
        // find the box at the origin.
        box.transform.position = position;
        return box;
    }

    private static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var sphere = new SceneObject(name).AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.transform.position = position;
        return sphere;
    }

    [Fact]
    public void RaycastGivesTheNearestHitOnTheRayAndIgnoresShapesBehindOrBeside()
    {
        Box("far", new Vector3(0, 0, 10));
        Sphere("near", new Vector3(0, 0, 5), 1f);
        Box("behind", new Vector3(0, 0, -5));
        Box("beside", new Vector3(3, 0, 2));

        Assert.True(Physics.Raycast(Forward, out var hit));

        Assert.Equal("near", hit.transform!.name);
        // The centre at 5 less the radius of 1.
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), hit.point);
        // The farther box comes first, so RaycastAll doesn't sort by distance; a caller who wants
        // the nearest hit needs Raycast.
        Assert.Equal(["far", "near"], Physics.RaycastAll(Forward).Select(h => h.transform!.name));
    }

    [Theory]
    [InlineData(-1, 10f, 2)]
    [InlineData(1 << 3, 10f, 1)]
    [InlineData(1 << 4, 10f, 0)]
    [InlineData(-1, 6f, 1)]
    [InlineData(Physics.DefaultRaycastLayers, 10f, 1)]
    public void LayerMasksAndDistanceLimitWhatIsHit(int mask, float maxDistance, int expectedHits)
    {
        Box("on layer 3", new Vector3(0, 0, 5), layer: 3);
        Box("ignored by default", new Vector3(0, 0, 8), layer: LayerMask.IgnoreRaycastLayer);

        // The near faces are at 4.5 and 7.5, so a limit of 6 reaches only the first box. Mask -1
        // has every bit set and finds both, while the default mask leaves out the Ignore Raycast
        // layer.
        Assert.Equal(expectedHits, Physics.RaycastAll(Forward, maxDistance, mask).Length);
        Assert.Equal(expectedHits > 0, Physics.Raycast(Forward, out _, maxDistance, mask));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "zone", 2.5f)]
    [InlineData(QueryTriggerInteraction.Ignore, "wall", 4.5f)]
    public void TriggersStopARayUnlessItIgnoresThem(QueryTriggerInteraction triggers, string expected, float distance)
    {
        Box("zone", new Vector3(0, 0, 3)).isTrigger = true;
        Box("wall", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(Forward, out var hit, float.PositiveInfinity, Physics.AllLayers, triggers));

        Assert.Equal(expected, hit.transform!.name);
        // The trigger's face is at 3 - 0.5 = 2.5 and the wall's at 5 - 0.5 = 4.5.
        Assert.Equal(distance, hit.distance, 4);
    }

    [Fact]
    public void ABoxFollowsItsObjectsScaleRotationAndCentre()
    {
        var box = Box("box", new Vector3(0, 0, 10));
        box.transform.localScale = new Vector3(1, 1, 4);
        box.center = new Vector3(0, 0, 0.25f);

        Assert.True(Physics.Raycast(Forward, out var hit));
        // The centre offset is scaled with the object: 0.25 * 4 = 1 puts the middle at z = 11, and
        // half the depth of 4 brings the near face to 9.
        Assert.Equal(9f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 11), box.bounds.center);

        box.transform.rotation = HelmMath.Euler(0, 90, 0);
        // The quarter turn swings the offset from +Z to +X. The box now spans x from -1 to 3 and z
        // from 9.5 to 10.5, so the ray at x = -1.5 misses and the one at 2.5 hits at 9.5. The
        // tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 10), box.bounds.center) < 1e-4f);
        Assert.False(Physics.Raycast(new Ray(new Vector3(-1.5f, 0, 0), Vector3.UnitZ), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(2.5f, 0, 0), Vector3.UnitZ), out hit));
        Assert.Equal(9.5f, hit.distance, 4);
    }

    /// <summary>A shape belongs to the nearest body on its own object or a parent; inactive objects are passed over.</summary>
    [Theory]
    [InlineData("", "", null)]
    [InlineData("root", "", "root")]
    [InlineData("root,mid", "", "mid")]
    [InlineData("root,leaf", "", "leaf")]
    [InlineData("root,mid", "mid", "root")]
    public void AShapeBelongsToTheNearestActiveBodyAboveIt(string withBody, string inactive, string? expected)
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.transform);
        // Never given a body, so the search from the leaf has to pass over a level without one.
        var holder = new SceneObject("holder", mid.transform);
        var leaf = new SceneObject("leaf", holder.transform);
        var levels = new[] { root, mid, holder, leaf };
        // The shape exists before the bodies are added, so its owner can't be settled when the
        // collider is created.
        var shape = leaf.AddComponent<SphereCollider>();
        foreach (var level in levels)
        {
            if (withBody.Split(',').Contains(level.name))
            {
                level.AddComponent<Rigidbody>();
            }
        }

        if (inactive.Length > 0)
        {
            // Switching mid off makes the leaf below it inactive as well, yet the shape still
            // finds the root's body.
            levels.Single(level => level.name == inactive).SetActive(false);
        }

        Assert.Equal(expected, shape.attachedRigidbody?.name);
    }

    [Fact]
    public void DisabledOrInactiveCollidersAreNotHitAndAnOriginInsideHitsAtZero()
    {
        var sphere = Sphere("around", Vector3.Zero, 2f);
        Assert.True(Physics.Raycast(Forward, out var hit));
        // The ray starts at the sphere's centre, and a start inside a shape counts as a hit at
        // distance 0.
        Assert.Equal(0f, hit.distance);

        sphere.enabled = false;
        Assert.False(Physics.Raycast(Forward, out _));
        // Enabled again so that the empty result below comes from the inactive object alone.
        sphere.enabled = true;
        sphere.sceneObject.SetActive(false);
        Assert.Empty(Physics.RaycastAll(Forward));
    }

    [Fact]
    public void LayerNamesAreLookedUpAndAMissingNameIsMinusOne()
    {
        LayerMask.SetLayerName(8, "Ball");

        Assert.Equal(8, LayerMask.NameToLayer("Ball"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing here"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // Unknown names add nothing to the mask, giving 256 + 1 = 257. Shifting by their -1
        // instead would set bit 31.
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Ball", "Default", "Nothing here"));

        // Names given to layers belong to the world's state and are dropped by a reset.
        HelmWorld.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Ball"));
    }

    /// <summary>A capsule standing at x = 0, z = 5 (radius 0.5, from y = 0 to y = 2) and the ground plane y = 0 on layer 9.</summary>
    private static void CapsuleAndGround()
    {
        var capsule = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        // The capsule's lower end touches the ground, so a query near its foot can meet both
        // shapes.
        capsule.transform.position = new Vector3(0, 1, 5);
        new SceneObject("ground") { layer = 9 }.AddComponent<PlaneCollider>();
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, "capsule", 4.5f)]
    [InlineData(0f, 1.8f, 0f, 0f, 0f, 1f, "capsule", 4.6f)]
    [InlineData(0f, 5f, 5f, 0f, -1f, 0f, "capsule", 3f)]
    [InlineData(0f, 2.3f, 0f, 0f, 0f, 1f, null, 0f)]
    [InlineData(3f, 4f, 0f, 0f, -1f, 0f, "ground", 4f)]
    [InlineData(0.2f, 1f, 5f, 1f, 0f, 0f, "capsule", 0f)]
    [InlineData(3f, -1f, 0f, 0f, -1f, 0f, null, 0f)]
    public void RaysMeetCapsulesOnTheirSideAndCapsAndThePlaneFromAbove(float ox, float oy, float oz, float dx, float dy, float dz, string? expected, float distance)
    {
        CapsuleAndGround();

        // At height 1.8 the ray is 0.3 above the top cap's centre at 1.5, where the cap is
        // sqrt(0.25 - 0.09) = 0.4 deep, so it hits at 5 - 0.4 = 4.6. Height 2.3 passes over the
        // capsule. The ray starting below the ground and pointing down moves away from the plane
        // and finds nothing.
        var found = Physics.Raycast(new Ray(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz))), out var hit);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.transform!.name);
            Assert.Equal(distance, hit.distance, 3);
        }
    }

    [Theory]
    [InlineData(0f, 1.2f, 3.8f, 1f, Physics.AllLayers, new[] { "capsule" })]
    [InlineData(0f, 0.5f, 3.8f, 1f, Physics.AllLayers, new[] { "capsule", "ground" })]
    [InlineData(0f, 0.5f, 3.8f, 1f, 1 << 9, new[] { "ground" })]
    [InlineData(0f, 3f, 3f, 1f, Physics.AllLayers, new string[0])]
    [InlineData(0f, 2.2f, 5f, 0.25f, Physics.AllLayers, new[] { "capsule" })]
    [InlineData(10f, 0.5f, 0f, 0.1f, Physics.AllLayers, new[] { "zone" })]
    public void SphereOverlapsFindTheCollidersWithinReachOnTheMasksLayers(float x, float y, float z, float radius, int mask, string[] expected)
    {
        CapsuleAndGround();
        var trigger = new SceneObject("zone").AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.transform.position = new Vector3(10, 0, 0);

        // A sphere reaches the capsule when its centre is within radius + 0.5 of the capsule's
        // inner segment. From (0, 3, 3) the nearest segment point is (0, 1.5, 5), 2.5 away and
        // beyond 1.5. Triggers are found as well, as the zone row shows.
        var found = Physics.OverlapSphere(new Vector3(x, y, z), radius, mask);

        // Sorted by name so the test doesn't depend on the order of the results; expected lists
        // must be alphabetical.
        Assert.Equal(expected, found.Select(collider => collider.name).Order());
    }
}
