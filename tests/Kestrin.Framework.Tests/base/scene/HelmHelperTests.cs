/*
 * Exercises the static helpers in HelmHelper and GetComponentHelper against small scenes built
 * inside each test. The areas run from name searches, cloning and destruction through layer masks,
 * bounds and centring to camera rays, picking and component copies. Child builds hierarchies in
 * sibling order, which the search results depend on. Where a helper repeats an engine conversion,
 * the engine's own answer serves as the expected value; elsewhere the numbers are worked out by
 * hand from the positions set up.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

public sealed class HelmHelperTests : EngineTest
{
    /// <summary>
    /// The default tolerance suits world units. Screen comparisons pass 0.01, since their values
    /// run to hundreds of pixels and carry a larger rounding error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    private static SceneObject Child(string name, SceneObject parent) => new(name, parent.transform);

    [Fact]
    public void FullPathsJoinTheNamesFromTheRoot()
    {
        var level = new SceneObject("Level");
        var enemy = Child("Enemy", Child("Units", level));

        Assert.Equal("Level/Units/Enemy", HelmHelper.GetFullPath(enemy));
        Assert.Equal("Level", HelmHelper.GetFullPath(level));
    }

    [Fact]
    public void ChildrenAreFoundByPathFirstThenDepthFirst()
    {
        var root = new SceneObject("root");
        // This B sits three levels down but under the first sibling, so a depth-first walk reaches
        // it before A/B. Creating A earlier would swap the results for the plain name.
        var deep = Child("B", Child("X", Child("first", root)));
        var a = Child("A", root);
        var direct = Child("B", a);
        var inactive = Child("hidden", root);
        inactive.SetActive(false);

        Assert.Same(direct.transform, HelmHelper.FindChildRecursively(root.transform, "A/B"));
        Assert.Same(deep.transform, HelmHelper.FindChildRecursively(root.transform, "B"));
        Assert.Same(inactive.transform, HelmHelper.FindChildRecursively(root.transform, "hidden"));
        Assert.Null(HelmHelper.FindChildRecursively(root.transform, "missing"));
        Assert.Same(root.transform, HelmHelper.FindChildRecursively(root.scene, "root"));
        // In the scene overload the path starts below a root object, so it is A/B and not
        // root/A/B, although the root's own name can be found as well.
        Assert.Same(direct.transform, HelmHelper.FindChildRecursively(root.scene, "A/B"));
        Assert.Equal([deep.transform, direct.transform], HelmHelper.FindChildrenRecursively(root.transform, "B"));
    }

    [Fact]
    public void NameSearchesIgnoreCaseAndLowerTheCallersNames()
    {
        var car = new SceneObject("Car");
        var front = Child("FrontWheel", car);
        var rear = Child("RearWHEEL", car);
        Child("Door", car);
        var names = new[] { "Wheel" };

        Assert.Equal([front.transform, rear.transform], HelmHelper.FindChildrenRecursivelyContaining(car.transform, names));
        // The search lowers the strings inside the array it was given, so a caller that needs the
        // original spelling afterwards must pass a copy.
        Assert.Equal(["wheel"], names);
        Assert.Same(front.transform, HelmHelper.FindChildContaining(car.transform, "wheel"));
        Assert.Equal(2, HelmHelper.FindChildrenContaining(car.transform, "WHEEL").Count);
        // Without Containing in the name the match is on the whole name and its case, so
        // frontwheel doesn't find FrontWheel.
        Assert.Empty(HelmHelper.FindChildren(car.transform, "frontwheel"));
        Assert.Same(front, HelmHelper.FindSceneObject("FrontWheel"));
    }

    [Fact]
    public void DestroyChildrenDestroysAtTheFrameEndAndNullTestsSeeIt()
    {
        var parent = new SceneObject("parent");
        var first = Child("first", parent);
        var second = Child("second", parent);

        HelmHelper.DestroyChildren(parent);

        // Destroyed children stay attached and count as alive until the frame ends. Code that runs
        // in the same frame still sees both of them.
        Assert.Equal(2, parent.transform.childCount);
        Assert.False(HelmHelper.IsNull(first));
        Frames(1);
        Assert.True(HelmHelper.IsNull(first));
        // The cast to object takes away the static type, so the helper has to recognise a
        // destroyed engine object at run time, while an ordinary object such as a string counts as
        // not null.
        Assert.True(HelmHelper.IsNull((object)second));
        Assert.False(HelmHelper.IsNull((object)"text"));
        Assert.Equal(0, parent.transform.childCount);
        HelmHelper.DestroySafely(first);
        HelmHelper.DestroySafely(null);
    }

    [Fact]
    public void ClonesKeepTheBlueprintsNameAndPlace()
    {
        // The build callback renames the root on purpose: the clone must still be called Coin, the
        // last segment of the blueprint's path.
        var blueprint = Blueprints.Register("Items/Coin", root => root.name = "renamed by build");
        var parent = new SceneObject("parent");
        var list = new List<SceneObject>();

        var clone = HelmHelper.InstantiateBlueprintClone(blueprint, parent.transform, list, new Vector3(1, 2, 3))!;

        Assert.Equal("Coin", clone.name);
        Assert.Same(parent.transform, clone.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        Assert.Equal(Quaternion.Identity, clone.transform.rotation);
        Assert.Equal([clone], list);
        // A null blueprint yields null and adds no entry, so the list still holds just the first
        // clone.
        Assert.Null(HelmHelper.InstantiateBlueprintClone(null, null, list));
        Assert.Single(list);
    }

    /// <summary>
    /// No names give -1, every layer, with 0 as its complement. An unknown name ends up on bit 31:
    /// C# masks the shift count of an int to five bits, so 1 &lt;&lt; -1 equals 1 &lt;&lt; 31,
    /// which is int.MinValue, and its complement is int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(new string[0], -1, 0)]
    [InlineData(new[] { "UI" }, 1 << 5, ~(1 << 5))]
    [InlineData(new[] { "Default", "Water" }, 1 | (1 << 4), ~(1 | (1 << 4)))]
    [InlineData(new[] { "no such layer" }, int.MinValue, int.MaxValue)]
    public void LayerMasksFromNames(string[] names, int mask, int exclusion)
    {
        Assert.Equal(mask, HelmHelper.GetLayersMask(names));
        Assert.Equal(exclusion, HelmHelper.GetLayersExclusionMask(names));
    }

    /// <summary>
    /// The arguments are layer numbers, and the result is the complement of their bits. Layers 0
    /// and 3 give 1 | 8 = 9, and ~9 is -10; no layers give ~0, which is -1; layer -1 lands on bit
    /// 31 and leaves int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 0, 3 }, -10)]
    [InlineData(new[] { -1 }, int.MaxValue)]
    public void CombineMultipleLayerMasksTakesValuesAsLayers(int[] masks, int expected) =>
        Assert.Equal(expected, HelmHelper.CombineMultipleLayerMasks(masks));

    [Fact]
    public void LayerNumbersAndMasks()
    {
        Assert.True(HelmHelper.Includes(1 << 4, 4));
        Assert.True(HelmHelper.Includes(int.MinValue, -1));
        Assert.False(HelmHelper.Includes(1 << 4, 3));
        Assert.Equal(0b1011, HelmHelper.FromLayersToMask(0, 1, 3));
        Assert.Equal(0b11110, HelmHelper.FromLayersToMask(1, 2, 3, 4));
        // Unlike the layer helpers, this one takes ready masks and joins them: 1 | 2 is 3. Read as
        // bit numbers, the same arguments would give 0b110.
        Assert.Equal(0b11, HelmHelper.CombineAreaMasks(1, 2));
    }

    [Fact]
    public void CenterOnChildrenMovesOnlyTheParent()
    {
        var parent = new SceneObject("parent");
        var left = Child("left", parent);
        var right = Child("right", parent);
        right.transform.position = new Vector3(2, 0, 0);

        HelmHelper.CenterOnChildren(parent.transform);

        // The parent goes to the midpoint of its children, 0 and 2 on X, and the children are put
        // back at their world positions and stay parented.
        Assert.Equal(new Vector3(1, 0, 0), parent.transform.position);
        Assert.Equal(Vector3.Zero, left.transform.position);
        Assert.Equal(new Vector3(2, 0, 0), right.transform.position);
        Assert.Same(parent.transform, right.transform.parent);
    }

    [Fact]
    public void CenterOnBoundShiftsTheChildrenByTheBoxCentreAndLowermostByItsBottom()
    {
        var parent = new SceneObject("parent");
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform);
        cube.transform.localScale = new Vector3(1, 2, 1);
        cube.transform.position = new Vector3(0, 3, 0);

        // The cube is 2 high and centred at Y 3, so it spans 2 to 4. The box also takes in the
        // parent's own position at 0, which makes it 0 to 4 with its centre at 2.
        Assert.Equal(new Vector3(0, 2, 0), HelmHelper.CalculateBoundsRecursively(parent.transform).center);
        HelmHelper.CenterOnLowermostBound(parent.transform);
        // The bottom of that box is 0, so the children are shifted by nothing.
        Assert.Equal(new Vector3(0, 3, 0), cube.transform.position);

        HelmHelper.CenterOnBound(parent.transform);
        Assert.Equal(Vector3.Zero, parent.transform.position);
        // Shifting by the centre takes 2 off the cube's height of 3, while the parent itself stays
        // where it is.
        AssertNear(new Vector3(0, 1, 0), cube.transform.position);
    }

    [Fact]
    public void BoundsCountEnabledRenderersOnTheMasksLayers()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var near = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        near.transform.SetParent(parent.transform);
        near.transform.position = new Vector3(12, 0, 0);
        var far = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        far.transform.SetParent(parent.transform);
        far.transform.position = new Vector3(20, 0, 0);
        far.layer = 8;
        var off = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        off.transform.SetParent(parent.transform);
        off.transform.position = new Vector3(-20, 0, 0);
        // Lies far out on the negative side, so that counting it by mistake would show up at once
        // in min.X.
        off.GetComponent<MeshRenderer>()!.enabled = false;

        Assert.Equal(20.5f, HelmHelper.CalculateBoundsRecursively(parent.transform).max.X);
        // The lower edge is the parent's own X of 10 and not the near cube's 11.5, because the box
        // starts from the parent's position.
        Assert.Equal(10f, HelmHelper.CalculateBoundsRecursively(parent.transform).min.X);
        // Mask 1 admits layer 0 alone, which drops the far cube on layer 8 and leaves the near
        // cube's edge, 12 + 0.5.
        Assert.Equal(12.5f, HelmHelper.CalculateBoundsRecursively(parent.transform, 1).max.X);
        var relative = HelmHelper.CalculateRecursively(default, parent.transform, 1 << 8);
        // This variant measures relative to the parent: the far cube's edge at 20.5 minus the
        // parent's 10 gives 10.5.
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), relative.max);
        off.SetActive(false);
        // With the renderer enabled again, the inactive object is the sole reason for leaving this
        // cube out, and passing true brings it back in.
        off.GetComponent<MeshRenderer>()!.enabled = true;
        Assert.Equal(10f, HelmHelper.CalculateBoundsRecursively(parent.transform).min.X);
        Assert.Equal(-20.5f, HelmHelper.CalculateBoundsRecursively(parent.transform, true).min.X);
    }

    [Fact]
    public void FitShapeWithMeshSizesTheBoxAndTheSphere()
    {
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.localScale = new Vector3(2, 1, 1);
        var box = cube.AddComponent<BoxCollider>();
        var ball = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
        var sphere = ball.AddComponent<SphereCollider>();

        HelmHelper.FitShapeWithMesh(cube);
        HelmHelper.FitShapeWithMesh(ball);

        // The collider's size is in local space, so the X scale of 2 must not enter it; otherwise
        // the scale would count twice.
        Assert.Equal(Vector3.One, box.size);
        Assert.Equal(Vector3.Zero, box.center);
        Assert.Equal(1f, sphere.radius);
    }

    [Fact]
    public void CustomCameraConversionsAgreeWithTheEngines()
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(0, 5, -10), HelmMath.Euler(20, 10, 0));
        var screen = new Vector3(400, 300, 0);

        var custom = HelmHelper.CustomScreenPointToRay(camera, screen);
        var engine = camera.ScreenPointToRay(screen);
        AssertNear(engine.origin, custom.origin);
        AssertNear(engine.direction, custom.direction);
        AssertNear(custom.origin, HelmHelper.CustomScreenToWorldPoint(camera, screen));
        // A point 30 units along the ray must project back onto the pixel the ray came from. The
        // expected Z is 0, so the custom conversion doesn't return a depth there.
        AssertNear(screen, HelmHelper.CustomWorldToScreenPoint(camera, custom.GetPoint(30f)), 0.01f);

        var ground = HelmHelper.RaycastToPlane(new Plane(Vector3.UnitY, 0f), screen);
        Assert.Equal(0f, ground.Y, 3);
        // The engine's conversion puts a value in Z that the screen point lacks, so it is zeroed
        // before comparing.
        AssertNear(screen, camera.WorldToScreenPoint(ground) with { Z = 0 }, 0.01f);
        // This plane lies at Y 100, above a camera that looks down from Y 5, so the ray misses it.
        // A miss comes back as negative infinity on all three axes, which callers have to test
        // for.
        Assert.Equal(new Vector3(float.NegativeInfinity), HelmHelper.RaycastToPlane(new Plane(Vector3.UnitY, -100f), screen));
    }

    [Fact]
    public void PicksFollowTheLayersUnderTheScreenPoint()
    {
        new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var centre = new Vector3(960, 540, 0);
        var wall = new SceneObject("wall") { layer = 4 };
        wall.AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0, 0, 5);
        var ui = new SceneObject("panel") { layer = 5 };
        ui.AddComponent<BoxCollider>();
        ui.transform.position = new Vector3(0, 0, 3);

        // Both boxes lie on the ray through the screen centre, and the panel at Z 3 hides the wall
        // at Z 5. Naming a layer lets the pick pass through whatever is on other layers.
        Assert.Same(ui.transform, HelmHelper.PickObjectFromScreen(centre));
        Assert.Same(wall.transform, HelmHelper.PickObjectFromScreen(centre, "Water"));
        Assert.Null(HelmHelper.PickObjectFromScreen(centre, "Default"));
        // The wall comes before the nearer panel, so callers can't take the first element as the
        // closest hit.
        Assert.Equal([wall.transform, ui.transform], HelmHelper.PickObjectsFromScreen(centre));
        // The cast selects the overload that takes a camera; a null camera still yields both hits.
        Assert.Equal(2, HelmHelper.PickObjectsFromScreen(centre, (Camera?)null, "Water", "UI").Length);
    }

    [Fact]
    public void RayHitsOrderByDistanceAndAHitWithoutShapeComesFirst()
    {
        var shape = new SceneObject("shape").AddComponent<SphereCollider>();
        var near = new RaycastHit(shape, 1f, default);
        var far = new RaycastHit(shape, 2f, default);
        var none = new RaycastHit(null, 0.5f, default);

        Assert.Equal(-1, HelmHelper.RayHitDistCompare(near, far));
        Assert.Equal(1, HelmHelper.RayHitDistCompare(far, near));
        Assert.Equal(0, HelmHelper.RayHitDistCompare(far, far));
        Assert.Equal(-1, HelmHelper.RayHitDistCompare(none, near));
        Assert.Equal(-1, HelmHelper.RayHitDistCompare(near, none));
    }

    [Fact]
    public void FindClosestKeepsTheEarliestOnATie()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.position = new Vector3(1, 0, 0);
        b.position = new Vector3(-1, 0, 0);

        // Both points are 1 away from the origin, so the order in the sequence decides. From (-2,
        // 0, 0) the distances are 3 and 1, and b wins on its own merit.
        Assert.Same(a, HelmHelper.FindClosest([a, b], Vector3.Zero));
        Assert.Same(b, HelmHelper.FindClosest(new List<Transform> { a, b }, new Vector3(-2, 0, 0)));
        Assert.Null(HelmHelper.FindClosest(Array.Empty<Transform>(), Vector3.Zero));
    }

    [Fact]
    public void RotationAboutXIsClampedAndIdentityStays()
    {
        Assert.Equal(Quaternion.Identity, HelmHelper.ClampRotationAroundXAxis(Quaternion.Identity, -30, 30));
        var clamped = HelmHelper.ClampRotationAroundXAxis(HelmMath.Euler(80, 0, 0), -30, 30);
        // The clamped quaternion is normalised before its angles are read, because the conversion
        // to Euler angles expects unit length and this test doesn't rely on the helper returning
        // it.
        Assert.Equal(30f, HelmMath.ToEulerAngles(Quaternion.Normalize(clamped)).X, 2);
    }

    [Fact]
    public void ShapeLookupsRefillOneSharedList()
    {
        var first = new SceneObject("first");
        first.AddComponent<BoxCollider>();
        Child("inner", first).AddComponent<BoxCollider>();
        var second = new SceneObject("second");
        var secondBox = second.AddComponent<BoxCollider>();
        var child = Child("child", second);

        var list = GetComponentHelper.GetBoxShapesInChildren(first);
        Assert.Equal(2, list.Count);
        // Each lookup clears and refills the same list, so a result is valid until the next call.
        // The list fetched for first now holds second's box; keep a copy if it has to last.
        Assert.Same(list, GetComponentHelper.GetBoxShapesInChildren(second));
        Assert.Equal([secondBox], list);
        Assert.Same(secondBox, GetComponentHelper.FindBoxShapeInParents(child.transform));
        Assert.Same(secondBox, GetComponentHelper.FindShapeInParents(child.transform));
        // GetShape looks at the object itself, whereas the parent searches above climb from the
        // child to second.
        Assert.Null(GetComponentHelper.GetShape(child));
    }

    [Fact]
    public void ComponentCopiesTakeTheKindsOwnMembers()
    {
        var source = new SceneObject("source").AddComponent<SphereCollider>();
        source.radius = 3f;
        source.center = new Vector3(1, 2, 3);
        source.isTrigger = true;
        var target = new SceneObject("target");

        var copy = target.AddComponent(source);

        Assert.Equal(3f, copy.radius);
        Assert.Equal(new Vector3(1, 2, 3), copy.center);
        // The copy takes over radius and center but not isTrigger, which stays false although the
        // source has it set. Code that needs the trigger flag must copy it separately.
        Assert.False(copy.isTrigger);
        Assert.Same(copy, target.GetOrAddComponent(source));
    }
}
