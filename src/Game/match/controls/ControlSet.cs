namespace Game.Match;

/// <summary>
/// What one team's controls read in a frame: the move and shot sticks, the pass key held and the pass it fired, the
/// shot button, how long each has been held, and set 2's power button. <see cref="InputManager"/> fills one per team
/// in the input phase; a second controlled player, or a remote one, is another set filled from its own source.
/// </summary>
public struct ControlSet
{
    /// <summary>A pass fired this frame: a tap of the pass key ended, and the ball's owner is not charging a shot.</summary>
    public bool passButton;

    /// <summary>The pass key is held.</summary>
    public bool passButtonPressed;

    public bool shootButtonFinished;

    public float horizontal;

    public float vertical;

    public float shootHorizontal;

    public float shootVertical;

    /// <summary>Seconds the shot button has been held; 0 once it is up.</summary>
    public float timeShootButtonPressed;

    public bool shootButton;

    /// <summary>Seconds the pass key has been held; 0 once it is up.</summary>
    public float timePassButtonPressed;

    /// <summary>Set 2's power button went down this frame.</summary>
    public bool ultButton;

    /// <summary>
    /// While the pass key is held its time grows; on the frame it is up the tap is judged (the owner charging a shot
    /// vetoes it, and the veto also holds back the tackle and the human kick-off that read the pass) and the time
    /// cleared. The shot button's time grows while it is held.
    /// </summary>
    internal void UpdateButtons(float dt)
    {
        if (passButtonPressed)
        {
            timePassButtonPressed += dt;
        }
        else
        {
            passButton = InputManager.IsPassTap(timePassButtonPressed) && (Ball.owner is not { } owner || !owner.isChargingShoot);
            timePassButtonPressed = 0f;
        }

        timeShootButtonPressed = shootButton ? timeShootButtonPressed + dt : 0f;
    }
}
