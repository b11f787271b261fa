namespace Helm.Tests;

public class AnimatorPoseTests : EngineTest
{
    [Fact]
    public void AStandInFigureTakesThePoseOfItsAnimatorsStateAndStandsInOthers()
    {
        var controller = new AnimatorController("player");
        var layer = controller.AddLayer("Base Layer");
        // Idle is given no pose below, so it is the case in which the body must stand upright at
        // height 1.
        layer.AddState("Idle");
        layer.AddState("running", new AnimationClip("run", 0.5f, isLooping: true));
        layer.AddState("tackle");
        layer.AddState("jump_left");
        var character = new SceneObject("player");
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var pose = StandInFigure.Build(character, Color.red, Color.white);
        pose.SetPose("running", Pose.Running);
        pose.SetPose("tackle", Pose.Tackling);
        pose.SetPose("jump_left", Pose.DivingLeft);
        var body = character.transform.Find("Body")!;

        Assert.Equal(Color.red, body.Find("Kit")!.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(PrimitiveType.Capsule, body.Find("Kit")!.GetComponent<MeshRenderer>()!.primitive);
        Assert.True(body.Find("Facing")!.position.Z > 0f);

        animator.Play("tackle");
        Frames(1);
        Assert.True(body.up.Z < -0.9f, "lying back along the slide: " + body.up);
        Assert.Equal(1f - 0.55f, body.localPosition.Y, 4);

        animator.Play("jump_left");
        Frames(1);
        Assert.True(body.up.X < -0.9f, "leaning left: " + body.up);

        animator.Play("running");
        // Seven frames of 1/56 s make 0.125 s, a quarter of the 0.5 s clip; the body is expected
        // there 0.08 above its standing height.
        Frames(7, 1f / 56f);
        Assert.True(body.up.Z > 0.15f, "leaning forward: " + body.up);
        Assert.Equal(1.08f, body.localPosition.Y, 2);

        animator.Play("Idle");
        Frames(1);
        Assert.Equal(Vector3.UnitY, body.up);
        Assert.Equal(new Vector3(0, 1, 0), body.localPosition);
    }
}

public class TrailRendererTests : EngineTest
{
    [Fact]
    public void ATrailFollowsItsObjectAndFadesOnceItStops()
    {
        var ball = new SceneObject("ball");
        ball.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.2f;
        trail.startColor = Color.yellow;
        // Collected before the first frame with inactive ones included, so pieces that are not
        // shown yet are in the list.
        var pieces = ball.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        for (var i = 0; i < 5; i++)
        {
            ball.transform.position = new Vector3(i, 0, 0);
            Frames(1);
        }

        // Five positions one unit apart leave four gaps, hence four pieces; the newest spans x 3
        // to 4 and is centred on 3.5.
        var shown = pieces.Where(piece => piece.enabled).ToList();
        Assert.Equal(4, shown.Count);
        Assert.Contains(shown, piece => Vector3.Distance(piece.transform.position, new Vector3(3.5f, 0, 0)) < 1e-4f);
        var newest = shown.Single(piece => Vector3.Distance(piece.transform.position, new Vector3(3.5f, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.27f, 0.27f, 1f), newest.transform.lossyScale) < 1e-3f, "a tenth of the way to no width: " + newest.transform.lossyScale);
        Assert.True(Math.Abs(newest.transform.forward.X) > 0.999f);
        Assert.True(newest.color.a > shown.Single(piece => piece.transform.position.X < 1f).color.a);

        Frames(15);

        Assert.DoesNotContain(pieces, piece => piece.enabled);
        Assert.Equal(1, trail.positionCount);

        // Clear drops the one point left at the ball, and with emitting off the move to x 10 must
        // add none.
        trail.emitting = false;
        trail.Clear();
        ball.transform.position = new Vector3(10, 0, 0);
        Frames(2);
        Assert.Equal(0, trail.positionCount);
    }
}
