namespace Helm;

/// <summary>
/// The keyboard and mouse as sampled at the beginning of this frame. Inside a fixed step "pressed" and "released"
/// mean since the last fixed step, so a press is seen by exactly one fixed step however many a frame runs.
/// </summary>
public static class Input
{
    private static InputState State => HelmWorld.Current.input;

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
