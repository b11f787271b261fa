namespace Helm;

/// <summary>
/// An on-screen button: held while a finger is on it, while its <see cref="key"/> is held on the keyboard, or while
/// its gamepad button is; it holds <see cref="key"/> for the touch controls' readers meanwhile.
/// </summary>
public sealed class TouchButton : TouchControl
{
    /// <summary>The pressed face's radius as a fraction of the disc's.</summary>
    public const float HatScale = 0.7f;

    public KeyCode key { get; set; }

    /// <summary>The gamepad that works the button.</summary>
    public int gamepad { get; set; }

    public GamepadButton gamepadButton { get; set; } = GamepadButton.None;

    private protected override void Read(bool held) =>
        isPressed = held || Input.GetKey(key) || Input.GetGamepadButton(gamepad, gamepadButton);

    internal override void Draw(DrawList2D list, float screenHeight)
    {
        var r = radius;
        AddDisc(list, center, r, Faded(baseColor), screenHeight);
        if (isPressed)
        {
            AddDisc(list, center, r * HatScale, Faded(hatColor), screenHeight);
        }
    }
}
