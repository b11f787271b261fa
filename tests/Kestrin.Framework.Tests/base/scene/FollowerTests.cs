/*
 * Checks how ObjectFollower and MainCamFollower carry transforms along with a target. Rig builds a
 * target, a moved object and a follower component that links them. Tests about timing then step
 * frames through the inherited Frames, so the update mode decides when the copy happens, while
 * tests about damping and missing objects call UpdateAll directly with a delta of their own. Mover
 * supplies a target that changes place during Update.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

public sealed class FollowerTests : EngineTest
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// With damp left at 0 a follower reaches its target in a single update, so the tests can
    /// compare exact positions. Null offsets mean that the follower lands on the target itself.
    /// </summary>
    private static (ObjectFollower Follower, Transform Target, Transform Moved) Rig(ObjectFollower.UpdateMode mode, float damp = 0f, Vector3[]? offsets = null, bool rotate = false)
    {
        var target = new SceneObject("target").transform;
        var moved = new SceneObject("moved").transform;
        var follower = new SceneObject("follower").AddComponent<ObjectFollower>();
        follower.updateMode = mode;
        follower.transformTargets = [new TransformTarget { target = target, damp = damp, followers = [moved], followersOffsets = offsets, updateRotation = rotate }];
        return (follower, target, moved);
    }

    [Theory]
    [InlineData(ObjectFollower.UpdateMode.Normal)]
    [InlineData(ObjectFollower.UpdateMode.Late)]
    [InlineData(ObjectFollower.UpdateMode.Fixed)]
    public void FollowersTakeTheTargetsPlaceWithTheOffsetAlongItsAxes(ObjectFollower.UpdateMode mode)
    {
        var (_, target, moved) = Rig(mode, offsets: [new Vector3(0, 1, 0)], rotate: true);
        // The quarter turn about Z tilts target.up away from world Y. An offset of (0, 1, 0)
        // applied along world axes would end at (3, 1, 0) and fail the check below.
        target.SetPositionAndRotation(new Vector3(3, 0, 0), HelmMath.Euler(0, 0, 90));

        Frames(1);

        AssertNear(new Vector3(3, 0, 0) + target.up, moved.position);
        Assert.Equal(target.rotation, moved.rotation);
    }

    [Fact]
    public void FixedFollowersMoveOnlyInFramesWithAFixedStep()
    {
        var (_, target, moved) = Rig(ObjectFollower.UpdateMode.Fixed);
        target.position = new Vector3(1, 0, 0);

        // Two steps of 0.01 add up to 0.02: the first is too short to trigger a fixed step, the
        // second completes one. A different fixed step length would break these expectations.
        Frames(1, 0.01f);
        Assert.Equal(Vector3.Zero, moved.position);
        Frames(1, 0.01f);
        Assert.Equal(new Vector3(1, 0, 0), moved.position);
    }

    [Fact]
    public void LateFollowersSeeWhereTheTargetWasMovedInUpdate()
    {
        var (_, target, moved) = Rig(ObjectFollower.UpdateMode.Late);
        target.sceneObject.AddComponent<Mover>();

        Frames(1);

        Assert.Equal(target.position, moved.position);
        // Rules out that both objects merely stayed at the origin, which would satisfy the
        // comparison above.
        Assert.Equal(new Vector3(1, 0, 0), moved.position);
    }

    [Fact]
    public void DampedFollowersMoveAFractionAndAZeroDeltaMovesNothing()
    {
        var (follower, target, moved) = Rig(ObjectFollower.UpdateMode.Normal, damp: 0.9f);
        target.position = new Vector3(10, 0, 0);

        // Calling UpdateAll without a frame gives exact control over the delta: damp 0.9 over 0.1
        // seconds covers half of the distance, 10 to 5. The zero and negative deltas that follow
        // must leave that value alone.
        follower.UpdateAll(0.1f);
        AssertNear(new Vector3(5, 0, 0), moved.position);
        follower.UpdateAll(0f);
        follower.UpdateAll(-1f);
        AssertNear(new Vector3(5, 0, 0), moved.position);
    }

    [Fact]
    public void MissingOrDestroyedTargetsAndFollowersAreSkipped()
    {
        var (follower, target, moved) = Rig(ObjectFollower.UpdateMode.Normal);
        var root = new SceneObject("root");
        new SceneObject("Anchor", new SceneObject("deep", root.transform).transform).transform.position = new Vector3(0, 7, 0);
        var second = new TransformTarget { targetName = "Anchor", followers = [new SceneObject("other").transform] };
        // Has a valid target but a name that Init can't find below root. Init clears the target,
        // so this entry can't pull moved around later.
        var lost = new TransformTarget { targetName = "Nowhere", target = target, followers = [moved] };
        follower.transformTargets = [.. follower.transformTargets, second, lost];

        follower.Init(root.transform);
        Assert.Null(lost.target);
        target.position = new Vector3(2, 0, 0);
        follower.UpdateAll(0.1f);
        Assert.Equal(new Vector3(2, 0, 0), moved.position);
        Assert.Equal(new Vector3(0, 7, 0), second.followers[0].position);

        HelmObject.Destroy(target.sceneObject);
        HelmObject.Destroy(second.followers[0].sceneObject);
        // Destruction takes effect at the end of a frame, so one has to pass before UpdateAll can
        // meet the destroyed objects.
        Frames(1);
        target.position = new Vector3(5, 0, 0);
        follower.UpdateAll(0.1f);
        Assert.Equal(new Vector3(2, 0, 0), moved.position);
    }

    [Fact]
    public void MainCamFollowerSticksToTheMainCameraAndStaysWithoutOne()
    {
        var glued = new SceneObject("glued").AddComponent<MainCamFollower>();
        glued.offset = new Vector3(0, 0, 2);
        glued.transform.position = new Vector3(9, 9, 9);

        Frames(1);
        Assert.Equal(new Vector3(9, 9, 9), glued.transform.position);

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(1, 1, 1), HelmMath.Euler(0, 45, 0));
        Frames(1);
        // The offset is added along world axes: (1, 1, 1) plus (0, 0, 2) gives (1, 1, 3) despite
        // the camera's 45 degree yaw. The rotation is still copied.
        Assert.Equal(new Vector3(1, 1, 3), glued.transform.position);
        Assert.Equal(camera.transform.rotation, glued.transform.rotation);
    }

    private sealed class Mover : Behaviour
    {
        protected override void Update() => transform.position += new Vector3(1, 0, 0);
    }
}
