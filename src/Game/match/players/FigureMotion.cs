using Helm;

namespace Game.Match;

/// <summary>How a figure's limbs move in an animator state.</summary>
public enum LimbMotion
{
    Stand = 0,
    Stride = 1,
    Kick = 2,
    Pass = 3,
    Slide = 4,
    Fallen = 5,
    Dive = 6,
    Catch = 7,
    Throw = 8,
}

/// <summary>
/// Moves a <see cref="PlayerFigure"/>'s head, arms and legs after the state its animator's base layer plays, each
/// frame after the animation, so a match reads without animation art: a stride whose rate and reach follow the
/// state's speed and the animator's "Speed" value, a kick or a pass swung through the state's clip, a slide, a
/// fall, a keeper's dive, catch and throw. A stunned player sways with its arms hanging, and while a goal is
/// celebrated the scoring side jumps with its arms up. The body's lean is its <see cref="AnimatorPose"/>'s.
/// </summary>
public sealed class FigureMotion : Behaviour
{
    private static readonly int SpeedParameter = Animator.StringToHash("Speed");

    private readonly List<(int State, LimbMotion Motion)> motions = new();
    private float stride;
    private float clock;

    public Animator? animator { get; set; }

    /// <summary>The player whose stun and goals the figure shows; the one on this object when not set.</summary>
    public Player? player { get; set; }

    public Transform? figure { get; set; }

    public Transform? body { get; set; }

    public Transform? head { get; set; }

    public Transform? leftArm { get; set; }

    public Transform? rightArm { get; set; }

    public Transform? leftLeg { get; set; }

    public Transform? rightLeg { get; set; }

    /// <summary>The parts that show each kit colour, for the kit to dress.</summary>
    public List<MeshRenderer> shirt { get; } = new();

    public List<MeshRenderer> shorts { get; } = new();

    public List<MeshRenderer> socks { get; } = new();

    public List<MeshRenderer> shoes { get; } = new();

    public List<MeshRenderer> gloves { get; } = new();

    /// <summary>What the limbs do while the base-layer state called <paramref name="stateName"/> plays; others stand.</summary>
    public void SetMotion(string stateName, LimbMotion motion)
    {
        var state = Animator.StringToHash(stateName);
        for (var i = 0; i < motions.Count; i++)
        {
            if (motions[i].State == state)
            {
                motions[i] = (state, motion);
                return;
            }
        }

        motions.Add((state, motion));
    }

    /// <summary>The limbs' rest: arms a little out from the body, legs straight.</summary>
    public void Rest()
    {
        Limbs(0f, 0f, 0f, 0f, 6f);
        Set(head, 0f, 0f);
        Place(0f, 0f);
    }

    protected override void Start()
    {
        animator ??= GetComponentInParent<Animator>();
        player ??= GetComponent<Player>();
        Rest();
    }

    protected override void LateUpdate()
    {
        if (animator is null || animator.layerCount == 0)
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        clock += dt;
        Set(head, 0f, 0f);
        Place(0f, 0f);
        if (Celebrating())
        {
            var wave = 15f * MathF.Sin(clock * 12f);
            Limbs(0f, 0f, 150f + wave, 150f - wave, 0f);
            Place(0.3f * MathF.Abs(MathF.Sin(clock * 5f)), 0f);
            return;
        }

        if (player is { stuned: true })
        {
            Limbs(0f, 0f, 15f, 15f, 4f);
            Set(head, 0f, 20f * MathF.Sin(clock * 7f));
            Place(0f, 8f * MathF.Sin(clock * 5f));
            return;
        }

        var info = animator.GetCurrentAnimatorStateInfo(0);
        var t = info.normalizedTime - MathF.Floor(info.normalizedTime);
        switch (MotionOf(info.shortNameHash))
        {
            case LimbMotion.Stride:
                Stride(info, dt);
                break;
            case LimbMotion.Kick:
                Swing(t, 1f);
                break;
            case LimbMotion.Pass:
                Swing(t, 0.6f);
                break;
            case LimbMotion.Slide:
                Limbs(-10f, 20f, -30f, -30f, 60f);
                break;
            case LimbMotion.Fallen:
                Limbs(10f, 25f, 0f, 0f, 80f);
                break;
            case LimbMotion.Dive:
                Limbs(0f, 10f, 0f, 0f, 170f);
                break;
            case LimbMotion.Catch:
                Limbs(0f, 0f, 75f, 75f, 10f);
                break;
            case LimbMotion.Throw:
                Limbs(0f, 0f, 40f, 180f - (140f * t), 8f);
                break;
            default:
                Limbs(0f, 0f, 0f, 0f, 6f + (2f * MathF.Sin(clock * 2f)));
                break;
        }
    }

    /// <summary>A swing of the right leg: back over the first third of the clip, through the ball, and home.</summary>
    private void Swing(float t, float reach)
    {
        var leg = t < 0.35f ? -50f * (t / 0.35f)
            : t < 0.6f ? -50f + (140f * ((t - 0.35f) / 0.25f))
            : 90f * (1f - ((t - 0.6f) / 0.4f));
        Limbs(-10f * reach, leg * reach, 30f * reach, -30f * reach, 25f);
    }

    private void Stride(in AnimatorStateInfo info, float dt)
    {
        var pace = Math.Clamp(animator!.GetFloat(SpeedParameter), 0f, 1f);
        stride += dt * MathF.Abs(info.speed) * MathF.Tau * (1f + (0.8f * pace));
        if (stride > MathF.Tau)
        {
            stride -= MathF.Tau;
        }

        var reach = (20f + (30f * pace)) * MathF.Sin(stride);
        Limbs(reach, -reach, -0.8f * reach, 0.8f * reach, 8f);
    }

    private bool Celebrating() =>
        player?.team is { } team && InGame.Instance is { state: InGameState.GOAL } match
        && (team.teamNumber == 1 ? match.scoredbylocal : match.scoredbyvisiting);

    private LimbMotion MotionOf(int state)
    {
        for (var i = 0; i < motions.Count; i++)
        {
            if (motions[i].State == state)
            {
                return motions[i].Motion;
            }
        }

        return LimbMotion.Stand;
    }

    /// <summary>Leg and arm swings forward in degrees, and how far both arms are raised out to the sides.</summary>
    private void Limbs(float leftLegForward, float rightLegForward, float leftArmForward, float rightArmForward, float armsOut)
    {
        Set(leftLeg, leftLegForward, 0f);
        Set(rightLeg, rightLegForward, 0f);
        Set(leftArm, leftArmForward, -armsOut);
        Set(rightArm, rightArmForward, armsOut);
    }

    /// <summary>A limb hanging down swings forward by <paramref name="forward"/> and towards +x by <paramref name="side"/> degrees.</summary>
    private static void Set(Transform? joint, float forward, float side)
    {
        if (joint is not null)
        {
            joint.localRotation = HelmMath.Euler(-forward, 0f, side);
        }
    }

    /// <summary>The whole figure lifted by <paramref name="lift"/> and rocked sideways by <paramref name="sway"/> degrees.</summary>
    private void Place(float lift, float sway)
    {
        if (figure is not null)
        {
            figure.localPosition = new Vector3(0f, lift, 0f);
            figure.localRotation = HelmMath.Euler(0f, 0f, sway);
        }
    }
}
