namespace Helm;

/// <summary>
/// How a stand-in body shows a state: a tilt (Euler degrees: x leans forward, z leans left), a lift of its
/// centre, and a bob that rises and falls twice per play of the state's clip.
/// </summary>
public readonly record struct Pose(Vector3 tilt, float lift = 0f, float bob = 0f)
{
    public static Pose Standing => new(Vector3.Zero);

    public static Pose Running => new(new Vector3(12f, 0f, 0f), bob: 0.08f);

    public static Pose Shooting => new(new Vector3(-15f, 0f, 0f));

    /// <summary>Sliding feet first: lying back along the direction of travel.</summary>
    public static Pose Tackling => new(new Vector3(-75f, 0f, 0f), lift: -0.55f);

    public static Pose DivingLeft => new(new Vector3(0f, 0f, 70f), lift: 0.2f);

    public static Pose DivingRight => new(new Vector3(0f, 0f, -70f), lift: 0.2f);
}

/// <summary>
/// Poses a body transform after the state its animator's base layer plays, each frame after the animation, so a
/// match reads without animation art: the states named with <see cref="SetPose"/> take their pose, every other
/// state stands. The body keeps the local position it had when the component started, plus the pose's lift.
/// </summary>
public sealed class AnimatorPose : Behaviour
{
    private readonly List<(int State, Pose Pose)> poses = new();
    private Vector3 restPosition;

    /// <summary>The animator read; the nearest one on this object or a parent when not set.</summary>
    public Animator? animator { get; set; }

    /// <summary>The transform posed; this object's own when not set.</summary>
    public Transform? body { get; set; }

    /// <summary>The pose for the base-layer state called <paramref name="stateName"/>.</summary>
    public void SetPose(string stateName, Pose pose)
    {
        var state = Animator.StringToHash(stateName);
        for (var i = 0; i < poses.Count; i++)
        {
            if (poses[i].State == state)
            {
                poses[i] = (state, pose);
                return;
            }
        }

        poses.Add((state, pose));
    }

    protected override void Start()
    {
        animator ??= GetComponentInParent<Animator>();
        body ??= transform;
        restPosition = body.localPosition;
    }

    protected override void LateUpdate()
    {
        if (animator is null || body is null || animator.layerCount == 0)
        {
            return;
        }

        var info = animator.GetCurrentAnimatorStateInfo(0);
        var pose = Pose.Standing;
        for (var i = 0; i < poses.Count; i++)
        {
            if (poses[i].State == info.shortNameHash)
            {
                pose = poses[i].Pose;
                break;
            }
        }

        var bob = pose.bob * MathF.Abs(MathF.Sin(info.normalizedTime * MathF.PI * 2f));
        body.localRotation = HelmMath.Euler(pose.tilt);
        body.localPosition = restPosition + new Vector3(0f, pose.lift + bob, 0f);
    }
}
