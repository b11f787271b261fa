/*
 * Checks a hierarchy of transforms: conversion between local and world space, cached world poses,
 * Euler angles, reparenting, child order, and the enable callbacks that reparenting triggers. Each
 * test builds its own small tree of scene objects, changes it, then reads the result back, often
 * by more than one route so that the routes must agree. MakeChild supplies a tilted, unevenly
 * scaled parent for tests where simple axes could hide a mistake. AssertNear compares vectors by
 * distance, while order and identity are compared exactly.
 */
using System.Globalization;

namespace Helm.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Largest distance, in world units, at which two vectors still count as equal; the angle round
    /// trip passes a looser one because it compares degrees.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The origin is included because it isolates translation: it must map to the child's own
    /// position and back, whatever the rotation and scale.
    /// </summary>
    public static TheoryData<float, float, float> Points => new()
    {
        { 0f, 0f, 0f },
        { 1f, 0f, 0f },
        { -3f, 2.5f, 7f },
        { 0.25f, -4f, -1f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointsAndDirectionsRoundTripUnderARotatedUnevenlyScaledParent(float x, float y, float z)
    {
        // The parent's scale (2, 1, 0.5) and the child's own turn combine into a matrix with
        // shear, which a separate position, rotation and scale could not invert exactly.
        var child = MakeChild();
        var point = new Vector3(x, y, z);

        AssertNear(point, child.InverseTransformPoint(child.TransformPoint(point)));
        AssertNear(point, child.TransformPoint(child.InverseTransformPoint(point)));
        // The same numbers are used as a direction here, so the way there and the way back must
        // treat scale alike, whatever that treatment is.
        AssertNear(point, child.InverseTransformDirection(child.TransformDirection(point)));
        // Round trips alone would pass if both directions were wrong in the same way, so the
        // forward result is also tied to the matrix.
        AssertNear(Vector3.Transform(point, child.localToWorldMatrix), child.TransformPoint(point));
    }

    /// <summary>
    /// A grandchild's world position is read (and cached) first, then an ancestor changes: grandparent at (10, 0, 0),
    /// parent at local (0, 1, 0), grandchild at local (0, 0, 1), and another root at (0, 100, 0).
    /// </summary>
    [Theory]
    [InlineData("grandparent moved", 20f, 1f, 1f)]
    [InlineData("grandparent scaled", 10f, 2f, 2f)]
    [InlineData("parent turned", 11f, 1f, 0f)]
    [InlineData("parent scaled", 10f, 1f, 3f)]
    [InlineData("grandchild moved under another root", 0f, 100f, 1f)]
    [InlineData("parent moved under another root", 0f, 101f, 1f)]
    [InlineData("parent moved keeping its pose, then the old grandparent moved", 10f, 1f, 1f)]
    [InlineData("parent made a root", 0f, 1f, 1f)]
    public void ACachedWorldPoseFollowsEveryChangeAboveIt(string change, float x, float y, float z)
    {
        var grandparent = new SceneObject("grandparent").transform;
        // With no rotation or scale yet, positions simply add up: (10, 0, 0) + (0, 1, 0) + (0, 0,
        // 1) gives the (10, 1, 1) asserted below.
        grandparent.localPosition = new Vector3(10f, 0f, 0f);
        var parent = new SceneObject("parent", grandparent).transform;
        parent.localPosition = new Vector3(0f, 1f, 0f);
        var grandchild = new SceneObject("grandchild", parent).transform;
        grandchild.localPosition = new Vector3(0f, 0f, 1f);
        var other = new SceneObject("other").transform;
        other.localPosition = new Vector3(0f, 100f, 0f);
        // These two reads must stay ahead of the switch. They make both the world pose and its
        // inverse be computed once, so a change that fails to invalidate either shows up as a
        // stale value afterwards.
        AssertNear(new Vector3(10f, 1f, 1f), grandchild.position);
        AssertNear(Vector3.Zero, Vector3.Transform(new Vector3(10f, 1f, 1f), grandchild.worldToLocalMatrix));

        switch (change)
        {
            case "grandparent moved":
                grandparent.localPosition = new Vector3(20f, 0f, 0f);
                break;
            case "grandparent scaled":
                // Scaling acts on offsets below the grandparent, not on its own position: 10
                // stays, and the offset (0, 1, 1) doubles, giving (10, 2, 2).
                grandparent.localScale = new Vector3(2f, 2f, 2f);
                break;
            case "parent turned":
                // A quarter turn about Y carries the grandchild's offset from +Z to +X, so (10, 1,
                // 0) + (1, 0, 0) gives (11, 1, 0).
                parent.localEulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "parent scaled":
                parent.localScale = new Vector3(1f, 1f, 3f);
                break;
            case "grandchild moved under another root":
                // The local pose is kept, so (0, 0, 1) is now counted from (0, 100, 0) and the
                // parent's offset drops out.
                grandchild.SetParent(other, false);
                break;
            case "parent moved under another root":
                // The grandchild itself is not touched; its position changes to (0, 101, 1)
                // because its parent's local (0, 1, 0) is now counted from the other root.
                parent.SetParent(other, false);
                break;
            case "parent moved keeping its pose, then the old grandparent moved":
                // Keeping the pose leaves the parent at (10, 1, 0) and the grandchild at (10, 1,
                // 1). Moving the old grandparent afterwards must change nothing, which fails if
                // the parent still follows its former ancestor.
                parent.SetParent(other, true);
                grandparent.localPosition = new Vector3(50f, 0f, 0f);
                break;
            default:
                // Reached by the "parent made a root" row. The local (0, 1, 0) becomes the world
                // position, so the grandchild ends at (0, 1, 1).
                parent.SetParent(null, false);
                break;
        }

        var expected = new Vector3(x, y, z);
        // The position, the matrix, the parent's conversion and the inverse matrix are read
        // separately, since one of them could be refreshed while another stays stale.
        AssertNear(expected, grandchild.position);
        AssertNear(expected, grandchild.localToWorldMatrix.Translation);
        AssertNear(expected, grandchild.parent!.TransformPoint(grandchild.localPosition));
        AssertNear(Vector3.Zero, Vector3.Transform(expected, grandchild.worldToLocalMatrix));
    }

    [Fact]
    public void ChildWorldPoseFollowsParentRotationAndScale()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) doubles to (2, 0, 0), turns to (0, 0, -2) and is added to (1, 2, 3),
        // giving (1, 2, 1).
        AssertNear(new Vector3(1, 2, 1), child.position);
        // The axes are turned by the parent but stay of length one, although its scale is 2.
        AssertNear(new Vector3(0, 0, -1), child.right);
        AssertNear(new Vector3(1, 0, 0), child.forward);

        // Setting a world position must undo the parent's pose: the offset from the parent is (0,
        // 2, 0), which the turn about Y leaves alone and the scale halves to (0, 1, 0).
        child.position = new Vector3(1, 4, 3);
        AssertNear(new Vector3(0, 1, 0), child.localPosition);
    }

    /// <summary>
    /// The first three values are angles in degrees, the last three the forward axis they must
    /// give. A positive X angle tips forward down, so 90 gives (0, -1, 0) and -90 gives (0, 1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void EulerAnglesFollowTheLeftHandedYUpConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var transform = new SceneObject("t").transform;
        transform.eulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), transform.forward);
    }

    /// <summary>
    /// Angles come back in the range from 0 up to 360, so 200 and 350 must not return as -160 and
    /// -10. The row with 89 comes close to a pitch of 90, where yaw and roll stop being separable
    /// and precision drops.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(89f, 10f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var angles = HelmMath.ToEulerAngles(HelmMath.Euler(x, y, z));
        AssertNear(new Vector3(x, y, z), angles, 1e-2f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left: 50 about Z, 40 about X, then 30 about Y.
        var composed = HelmMath.Euler(0, 30, 0) * HelmMath.Euler(40, 0, 0) * HelmMath.Euler(0, 0, 50);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        AssertNear(Vector3.Transform(v, composed), Vector3.Transform(v, HelmMath.Euler(40, 30, 50)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldOrTheLocalPose(bool worldPositionStays)
    {
        var mover = new SceneObject("mover").transform;
        mover.position = new Vector3(5, 0, 0);
        mover.eulerAngles = new Vector3(0, 45, 0);
        // The parent is moved, turned and scaled, so world and local readings of (5, 0, 0) differ
        // and the two modes cannot be mistaken for one another. It already holds one child.
        var parent = MakeChild().parent!;

        mover.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertNear(new Vector3(5, 0, 0), mover.position);
            AssertNear(HelmMath.Euler(0, 45, 0).Rotate(Vector3.UnitZ), mover.forward);
        }
        else
        {
            AssertNear(new Vector3(5, 0, 0), mover.localPosition);
        }

        Assert.Same(parent, mover.parent);
        // A transform that is moved in joins at the end, behind the child already there, so its
        // index is 1 of 2.
        Assert.Equal(parent.childCount - 1, IndexOf(parent, mover));
    }

    [Fact]
    public void HierarchyKeepsChildOrderFindsPathsAndRefusesCycles()
    {
        Log.Expect("it is destroyed or a child of the object");
        var root = new SceneObject("root").transform;
        var a = new SceneObject("a", root).transform;
        var b = new SceneObject("b", root).transform;
        var deep = new SceneObject("deep", a).transform;

        Assert.Same(a, root.GetChild(0));
        Assert.Same(b, root.GetChild(1));
        Assert.Same(deep, root.Find("a/deep"));
        Assert.Null(root.Find("a/missing"));
        Assert.Same(root, deep.root);

        // The root would become a descendant of itself. The call must leave the parent as it was
        // and report an error in the log instead of throwing.
        root.SetParent(deep);
        Assert.Null(root.parent);
        Assert.Contains(Log.Lines, line => line.Type == LogType.Error);
    }

    [Fact]
    public void TransformsWithoutChildrenEachGetChildrenOfTheirOwn()
    {
        // Childless transforms share one empty list until their first child; room made, a child added or moved in
        // must land under that transform only.
        var leaves = Enumerable.Range(0, 4).Select(i => new SceneObject("leaf" + i).transform).ToArray();
        // Making room must not count as having children, so this transform still reports 0 below.
        leaves[0].ReserveChildren(2);
        var first = new SceneObject("first", leaves[1]).transform;
        var moved = new SceneObject("moved").transform;
        moved.SetParent(leaves[2]);
        // Moving a sole child to the place it already has still takes it out and puts it back, so
        // this also exercises the removal on a list that was only just created.
        moved.SetSiblingIndex(0);

        Assert.Equal([0, 1, 1, 0], leaves.Select(leaf => leaf.childCount));
        Assert.Same(first, leaves[1].GetChild(0));
        Assert.Same(moved, leaves[2].GetChild(0));
        Assert.Equal(0, first.childCount);
        Assert.Null(leaves[3].Find("first"));
    }

    /// <summary>
    /// The first value is the room made in advance, mostly smaller than the number of children so
    /// that the list has to grow. Each move reads as name, '&gt;', index. For "b&gt;-1 d&gt;2" on
    /// "abcd", -1 clamps to 0 and gives "bacd"; then d is taken out and put back at 2, giving
    /// "badc".
    /// </summary>
    [Theory]
    [InlineData(0, "abcde", "e>0", "eabcd")]
    [InlineData(3, "abcdefg", "a>9", "bcdefga")]
    [InlineData(2, "abc", "c>1 a>1", "cab")]
    [InlineData(4, "abcd", "b>-1 d>2", "badc")]
    [InlineData(1, "abcdefghij", "j>0 a>5 e>9", "jbcdafghie")]
    public void ChildrenKeepTheirOrderPastTheRoomMadeForThemAndThroughSiblingMoves(int room, string names, string moves, string expected)
    {
        // A move takes the child out and puts it back at the place asked, clamped to the list.
        var root = new SceneObject("root").transform;
        root.ReserveChildren(room);
        // The dictionary is keyed by the letter, so names within a row must be unique; the objects
        // are created in the order of the letters.
        var children = names.ToDictionary(name => name, name => new SceneObject(name.ToString(), root).transform);
        foreach (var move in moves.Split(' '))
        {
            // The index starts after the '>' and may be negative, which is why the rest of the
            // text is parsed rather than one digit.
            children[move[0]].SetSiblingIndex(int.Parse(move[2..], CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, string.Concat(Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name)));
        // The index each child reports is checked against the list as well, since a move shifts
        // the siblings in between.
        Assert.All(expected, name => Assert.Equal(expected.IndexOf(name, StringComparison.Ordinal), children[name].GetSiblingIndex()));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(root.childCount));
    }

    [Theory]
    [InlineData("e")]
    [InlineData("c")]
    [InlineData("a")]
    [InlineData("edcba")]
    [InlineData("EDcb")]
    [InlineData("aCe")]
    [InlineData("bD")]
    public void ChildrenThatLeaveOrAreDestroyedLeaveTheOthersInOrder(string leaving)
    {
        // A lower-case name is moved to the scene's roots, an upper-case one destroyed at once.
        var root = new SceneObject("root").transform;
        var children = "abcde".ToDictionary(name => name, name => new SceneObject(name.ToString(), root).transform);
        foreach (var step in leaving)
        {
            var child = children[char.ToLowerInvariant(step)];
            if (char.IsUpper(step))
            {
                HelmObject.DestroyImmediate(child.sceneObject);
            }
            else
            {
                child.SetParent(null);
            }
        }

        // Case only selects how a child leaves, so it is ignored here: "aCe" leaves b and d, which
        // must then report indexes 0 and 1.
        var kept = "abcde".Where(name => !leaving.Contains(name, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(kept, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name[0]));
        Assert.All(kept, name => Assert.Equal(kept.IndexOf(name), children[name].GetSiblingIndex()));
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisablesAndBackEnables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        // The probe starts as an active root, so creating it may already write to the journal;
        // clearing it next leaves just the entries caused by reparenting.
        var probe = new SceneObject("p").AddComponent<Probe>();
        Journal.Clear();

        // The probe's own active state is not touched: being under an inactive object is enough to
        // disable it, and leaving that parent enables it again.
        probe.transform.SetParent(hidden.transform);
        Assert.False(probe.isActiveAndEnabled);
        probe.transform.SetParent(null);
        Assert.True(probe.isActiveAndEnabled);
        Assert.Equal(["p:OnDisable", "p:OnEnable"], Journal);
    }

    /// <summary>
    /// Returns the child; callers that need the parent reach it through the child. Both have a turn
    /// about all three axes, and only the parent's scale is uneven.
    /// </summary>
    private static Transform MakeChild()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(1, -2, 3);
        parent.eulerAngles = new Vector3(30, 45, 60);
        parent.localScale = new Vector3(2, 1, 0.5f);
        var child = new SceneObject("child", parent).transform;
        child.localPosition = new Vector3(0.5f, 1, -1);
        child.localEulerAngles = new Vector3(10, -20, 5);
        child.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        return child;
    }

    /// <summary>
    /// Finds the place by walking the list, independently of the index the child reports for
    /// itself; gives -1 when the child is not there.
    /// </summary>
    private static int IndexOf(Transform parent, Transform child)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i) == child)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The comparison is strict and written as "less than", so a NaN in either vector fails the
    /// assertion instead of slipping through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Lets a rotation be written as acting on a vector, in the order rotation, then vector; the
/// rotation is expected to have length one, as Vector3.Transform does not normalize it.
/// </summary>
internal static class QuaternionTestExtensions
{
    public static Vector3 Rotate(this Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);
}
