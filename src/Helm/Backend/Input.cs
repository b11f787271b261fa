namespace Helm;

/// <summary>The keyboard and mouse as sampled at the beginning of this frame's updates.</summary>
public static class Input
{
    internal static InputState state = new();

    public static bool GetKey(KeyCode key) => state.GetKey(key);

    /// <summary>True in the frame in which the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => state.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => state.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => state.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => state.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => state.GetMouseButtonUp(button);

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public static Vector2 mousePosition => state.mousePosition;

    public static Vector2 mouseScrollDelta => state.mouseScrollDelta;

    /// <summary>The characters typed this frame (a new string only when there are some).</summary>
    public static string inputString => state.typedChars.Length == 0 ? string.Empty : new string(state.typedChars);

    internal static void Reset() => state = new InputState();
}
