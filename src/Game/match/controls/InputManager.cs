using Helm;

namespace Game.Match;

/// <summary>
/// The one reader of the players' input in a match, turned into per-team commands. Control set 1 (team 1, the
/// human team) comes from the touch controls: the move stick "Horizontal"/"Vertical", the shot stick
/// "ShootHorizontal"/"ShootVertical", the pass button on key M; set 2 from the engine's second named axes and
/// buttons. A pass fires in the one frame in which a tap of more than 0.01 s and less than 0.2 s ends, unless
/// the ball's owner is charging a shot. Every input read of the match is here, once a frame in the input phase
/// while the component is enabled, so whatever reads it later in the frame sees this frame's input.
/// </summary>
public sealed class InputManager : Behaviour
{
    private readonly Action read;

    public InputManager() => read = Read;

    /// <summary>A pass tap must last longer than this...</summary>
    public const float PassTapMin = 0.01f;

    /// <summary>...and less than this.</summary>
    public const float PassTapMax = 0.2f;

    /// <summary>A shot stick beyond this magnitude on either axis charges a shot.</summary>
    public const float ShotStickThreshold = 0.35f;

    public bool bPassButton1 { get; private set; }

    public bool bPassButtonPressed1 { get; private set; }

    public bool bShootButtonFinished1 { get; private set; }

    public float fHorizontal1 { get; private set; }

    public float fVertical1 { get; private set; }

    public float shootHorizontal1 { get; private set; }

    public float shootVertical1 { get; private set; }

    public float timeShootButtonPressed1 { get; private set; }

    public bool bPassButton2 { get; private set; }

    public bool bPassButtonPressed2 { get; private set; }

    public bool bShootButtonFinished2 { get; private set; }

    public float fHorizontal2 { get; private set; }

    public float fVertical2 { get; private set; }

    public float shootHorizontal2 { get; private set; }

    public float shootVertical2 { get; private set; }

    public float timeShootButtonPressed2 { get; private set; }

    public bool bUltButton2 { get; private set; }

    public bool bShootButton1 { get; private set; }

    public bool bShootButton2 { get; private set; }

    public float timePassButtonPressed1 { get; private set; }

    public float timePassButtonPressed2 { get; private set; }

    /// <summary>The numeric-keypad 0 key went down this frame: the controlled player's power.</summary>
    public bool PowerKeyDown { get; private set; }

    /// <summary>Whether a press of <paramref name="held"/> seconds is a pass tap.</summary>
    public static bool IsPassTap(float held) => held > PassTapMin && held < PassTapMax;

    public bool GetPassButton(int team) => team == 1 ? bPassButton1 : bPassButton2;

    public bool GetPassButtonPressed(int team) => team == 1 ? bPassButtonPressed1 : bPassButtonPressed2;

    public float GetFHorizontalAxis(int team) => team == 1 ? fHorizontal1 : fHorizontal2;

    public float GetFVerticalAxis(int team) => team == 1 ? fVertical1 : fVertical2;

    /// <summary>Set 2's shot stick reads only while its shot button is held.</summary>
    public float GetShootHorizontal(int team) => team == 1 ? shootHorizontal1 : timeShootButtonPressed2 != 0f ? shootHorizontal2 : 0f;

    public float GetShootVertical(int team) => team == 1 ? shootVertical1 : timeShootButtonPressed2 != 0f ? shootVertical2 : 0f;

    protected override void OnEnable() => HelmWorld.Current.Phases.Add(FramePhase.Input, read);

    protected override void OnDisable() => HelmWorld.Current.Phases.Remove(FramePhase.Input, read);

    private void Read()
    {
        if (InGame.Instance is { state: InGameState.MAIN_MENU })
        {
            return;
        }

        var dt = MatchTime.deltaTime;
        fVertical1 = TouchControls.GetAxis("Vertical");
        fHorizontal1 = TouchControls.GetAxis("Horizontal");
        shootHorizontal1 = TouchControls.GetAxis("ShootHorizontal");
        shootVertical1 = TouchControls.GetAxis("ShootVertical");
        bPassButtonPressed1 = TouchControls.GetKey(KeyCode.M);
        bShootButton1 = TouchControls.GetKeyDown(KeyCode.M);
        fVertical2 = -Input.GetAxis("Vertical2");
        fHorizontal2 = Input.GetAxis("Horizontal2");
        shootHorizontal2 = fHorizontal2;
        shootVertical2 = fVertical2;
        bPassButtonPressed2 = Input.GetButton("Fire1");
        bShootButton2 = Input.GetButton("Fire2");
        bUltButton2 = Input.GetButtonDown("Fire3");
        PowerKeyDown = Input.GetKeyDown(KeyCode.Keypad0);
        if (TouchControls.GetKeyUp(KeyCode.X))
        {
            bShootButtonFinished1 = true;
        }

        if (TouchControls.GetKeyUp(KeyCode.Alpha1))
        {
            bShootButtonFinished2 = true;
        }

        var pressed1 = timePassButtonPressed1;
        var pass1 = bPassButton1;
        var shot1 = timeShootButtonPressed1;
        UpdateButtons(bPassButtonPressed1, bShootButton1, ref pressed1, ref pass1, ref shot1, dt);
        (timePassButtonPressed1, bPassButton1, timeShootButtonPressed1) = (pressed1, pass1, shot1);
        var pressed2 = timePassButtonPressed2;
        var pass2 = bPassButton2;
        var shot2 = timeShootButtonPressed2;
        UpdateButtons(bPassButtonPressed2, bShootButton2, ref pressed2, ref pass2, ref shot2, dt);
        (timePassButtonPressed2, bPassButton2, timeShootButtonPressed2) = (pressed2, pass2, shot2);
    }

    /// <summary>While the pass key is held its time grows; on the frame it is up the tap is judged and the time cleared.</summary>
    private static void UpdateButtons(bool passHeld, bool shootHeld, ref float passTime, ref bool pass, ref float shootTime, float dt)
    {
        if (passHeld)
        {
            passTime += dt;
        }
        else
        {
            pass = IsPassTap(passTime) && (Ball.owner is not { } owner || !owner.isChargingShoot);
            passTime = 0f;
        }

        shootTime = shootHeld ? shootTime + dt : 0f;
    }
}
