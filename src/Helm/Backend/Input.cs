namespace Helm;

/// <summary>
/// The keyboard, mouse, gamepads and touches as sampled at the beginning of this frame, and the named axes and
/// buttons of <see cref="axes"/>. Inside a fixed step "pressed" and "released" mean since the last fixed step, so a
/// press is seen by exactly one fixed step however many a frame runs.
/// </summary>
public static class Input
{
    private static InputState State => HelmWorld.Current.input;

    /// <summary>The named axes and buttons ("Horizontal", "Vertical", "Fire1"...), which games may change or add to.</summary>
    public static InputAxes axes => HelmWorld.Current.inputAxes;

    /// <summary>The named axis from -1 to 1; 0 (logged once) for a name that is not set up.</summary>
    public static float GetAxis(string axisName) => axes.Lookup(axisName)?.Value(State) ?? 0f;

    /// <summary>The same as <see cref="GetAxis"/>: axes are never smoothed.</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    /// <summary>True while a binding of the named button is held.</summary>
    public static bool GetButton(string buttonName) => axes.Lookup(buttonName)?.Held(State) ?? false;

    public static bool GetButtonDown(string buttonName) => axes.Lookup(buttonName)?.Down(State) ?? false;

    public static bool GetButtonUp(string buttonName) => axes.Lookup(buttonName)?.Up(State) ?? false;

    /// <summary>How many fingers touch the screen this frame; on the desktop the left mouse button is finger 0.</summary>
    public static int touchCount => State.touchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool IsGamepadConnected(int gamepad) => State.IsGamepadConnected(gamepad);

    public static float GetGamepadAxis(int gamepad, GamepadAxis axis) => State.GetGamepadAxis(gamepad, axis);

    public static bool GetGamepadButton(int gamepad, GamepadButton button) => State.GetGamepadButton(gamepad, button);

    public static bool GetGamepadButtonDown(int gamepad, GamepadButton button) => State.GetGamepadButtonDown(gamepad, button);

    public static bool GetGamepadButtonUp(int gamepad, GamepadButton button) => State.GetGamepadButtonUp(gamepad, button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the frame in which the key went down (inside a fixed step: in the first fixed step since).</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public static Vector2 mousePosition => State.mousePosition;

    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;

    /// <summary>The characters typed this frame (a new string only when there are some).</summary>
    public static string inputString
    {
        get
        {
            var typed = State.typedChars;
            return typed.Length == 0 ? string.Empty : new string(typed);
        }
    }
}
