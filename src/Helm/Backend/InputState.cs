namespace Helm;

/// <summary>
/// The keyboard and mouse as sampled once a frame. The backend writes the held keys and buttons, the mouse
/// position (pixels from the bottom-left corner of the screen), the wheel and the characters typed; the player
/// keeps the previous frame's keys and buttons to answer "pressed this frame" and "released this frame".
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] buttons = new bool[MouseButtonCount];
    private readonly bool[] previousButtons = new bool[MouseButtonCount];
    private readonly char[] typed = new char[64];
    private int typedCount;

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>The wheel's movement this frame (Y up is away from the user).</summary>
    public Vector2 mouseScrollDelta { get; set; }

    public void SetKey(KeyCode key, bool held) => keys[(int)key] = held;

    /// <summary>Sets a mouse button: 0 left, 1 right, 2 middle.</summary>
    public void SetMouseButton(int button, bool held) => buttons[button] = held;

    /// <summary>Records a character typed this frame; beyond 64 in one frame the rest are dropped.</summary>
    public void AddTypedChar(char value)
    {
        if (typedCount < typed.Length)
        {
            typed[typedCount++] = value;
        }
    }

    public bool GetKey(KeyCode key) => keys[(int)key];

    public bool GetKeyDown(KeyCode key) => keys[(int)key] && !previousKeys[(int)key];

    public bool GetKeyUp(KeyCode key) => !keys[(int)key] && previousKeys[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && buttons[button] && !previousButtons[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !buttons[button] && previousButtons[button];

    public ReadOnlySpan<char> typedChars => typed.AsSpan(0, typedCount);

    /// <summary>Begins a new sample: this frame's state becomes the previous one; typed characters and the wheel are cleared.</summary>
    internal void BeginSample()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(buttons, previousButtons, buttons.Length);
        typedCount = 0;
        mouseScrollDelta = Vector2.Zero;
    }

    /// <summary>Copies the held keys, buttons and mouse of another state (a scripted source) into this one.</summary>
    internal void CopyHeldFrom(InputState source)
    {
        Array.Copy(source.keys, keys, keys.Length);
        Array.Copy(source.buttons, buttons, buttons.Length);
        mousePosition = source.mousePosition;
        mouseScrollDelta = source.mouseScrollDelta;
        foreach (var c in source.typedChars)
        {
            AddTypedChar(c);
        }
    }

    internal void ClearTyped()
    {
        typedCount = 0;
        mouseScrollDelta = Vector2.Zero;
    }
}
