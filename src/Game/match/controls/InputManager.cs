using Helm;

namespace Game.Match;

/// <summary>
/// The one reader of the players' input in a match, turned into per-team commands. Control set 1 (team 1, the
/// human team) comes from the touch controls: the move stick "Horizontal"/"Vertical", the shot stick
/// "ShootHorizontal"/"ShootVertical", the pass button on key M; set 2 from the engine's second named axes and
/// buttons; each team's set is one <see cref="ControlSet"/> (<see cref="Controls"/>), which the paired properties of
/// the two teams read. A pass fires in the one frame in which a tap of more than 0.01 s and less than 0.2 s ends,
/// unless the ball's owner is charging a shot. Every input read of the match is here, once a frame in the input phase
/// while the component is enabled, so whatever reads it later in the frame sees this frame's input.
/// </summary>
public sealed class InputManager : Behaviour
{
    private readonly Action read;
    private readonly ControlSet[] sets = new ControlSet[3];

    public InputManager() => read = Read;

    /// <summary>A pass tap must last longer than this...</summary>
    public const float PassTapMin = 0.01f;

    /// <summary>...and less than this.</summary>
    public const float PassTapMax = 0.2f;

    /// <summary>A shot stick beyond this magnitude on either axis charges a shot.</summary>
    public const float ShotStickThreshold = 0.35f;

    /// <summary>Each team's control set by team number, 1 or 2 (the place of 0 is no team's and stays empty).</summary>
    public ReadOnlySpan<ControlSet> Controls => sets;

    public bool bPassButton1 => sets[1].passButton;

    public bool bPassButtonPressed1 => sets[1].passButtonPressed;

    public bool bShootButtonFinished1 => sets[1].shootButtonFinished;

    public float fHorizontal1 => sets[1].horizontal;

    public float fVertical1 => sets[1].vertical;

    public float shootHorizontal1 => sets[1].shootHorizontal;

    public float shootVertical1 => sets[1].shootVertical;

    public float timeShootButtonPressed1 => sets[1].timeShootButtonPressed;

    public bool bPassButton2 => sets[2].passButton;

    public bool bPassButtonPressed2 => sets[2].passButtonPressed;

    public bool bShootButtonFinished2 => sets[2].shootButtonFinished;

    public float fHorizontal2 => sets[2].horizontal;

    public float fVertical2 => sets[2].vertical;

    public float shootHorizontal2 => sets[2].shootHorizontal;

    public float shootVertical2 => sets[2].shootVertical;

    public float timeShootButtonPressed2 => sets[2].timeShootButtonPressed;

    public bool bUltButton2 => sets[2].ultButton;

    public bool bShootButton1 => sets[1].shootButton;

    public bool bShootButton2 => sets[2].shootButton;

    public float timePassButtonPressed1 => sets[1].timePassButtonPressed;

    public float timePassButtonPressed2 => sets[2].timePassButtonPressed;

    /// <summary>The numeric-keypad 0 key went down this frame: the controlled player's power.</summary>
    public bool PowerKeyDown { get; private set; }

    /// <summary>Whether a press of <paramref name="held"/> seconds is a pass tap.</summary>
    public static bool IsPassTap(float held) => held > PassTapMin && held < PassTapMax;

    public bool GetPassButton(int team) => SetOf(team).passButton;

    public bool GetPassButtonPressed(int team) => SetOf(team).passButtonPressed;

    public float GetFHorizontalAxis(int team) => SetOf(team).horizontal;

    public float GetFVerticalAxis(int team) => SetOf(team).vertical;

    /// <summary>Set 2's shot stick reads only while its shot button is held.</summary>
    public float GetShootHorizontal(int team) => team == 1 ? sets[1].shootHorizontal : sets[2].timeShootButtonPressed != 0f ? sets[2].shootHorizontal : 0f;

    public float GetShootVertical(int team) => team == 1 ? sets[1].shootVertical : sets[2].timeShootButtonPressed != 0f ? sets[2].shootVertical : 0f;

    protected override void OnEnable() => HelmWorld.Current.Phases.Add(FramePhase.Input, read);

    protected override void OnDisable() => HelmWorld.Current.Phases.Remove(FramePhase.Input, read);

    private void Read()
    {
        if (InGame.Instance is { state: InGameState.MAIN_MENU })
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        ref var one = ref sets[1];
        ref var two = ref sets[2];
        one.vertical = TouchControls.GetAxis("Vertical");
        one.horizontal = TouchControls.GetAxis("Horizontal");
        one.shootHorizontal = TouchControls.GetAxis("ShootHorizontal");
        one.shootVertical = TouchControls.GetAxis("ShootVertical");
        one.passButtonPressed = TouchControls.GetKey(KeyCode.M);
        one.shootButton = TouchControls.GetKeyDown(KeyCode.M);
        two.vertical = -Input.GetAxis("Vertical2");
        two.horizontal = Input.GetAxis("Horizontal2");
        two.shootHorizontal = two.horizontal;
        two.shootVertical = two.vertical;
        two.passButtonPressed = Input.GetButton("Fire1");
        two.shootButton = Input.GetButton("Fire2");
        two.ultButton = Input.GetButtonDown("Fire3");
        PowerKeyDown = Input.GetKeyDown(KeyCode.Keypad0);
        if (TouchControls.GetKeyUp(KeyCode.X))
        {
            one.shootButtonFinished = true;
        }

        if (TouchControls.GetKeyUp(KeyCode.Alpha1))
        {
            two.shootButtonFinished = true;
        }

        one.UpdateButtons(dt);
        two.UpdateButtons(dt);
    }

    /// <summary>Team 1's set for team 1, team 2's for any other number.</summary>
    private ref readonly ControlSet SetOf(int team) => ref sets[team == 1 ? 1 : 2];
}
