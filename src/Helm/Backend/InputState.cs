namespace Helm;

/// <summary>
/// The keyboard and mouse as sampled once a frame. The backend writes the held keys and buttons, the mouse
/// position (pixels from the bottom-left corner of the screen), the wheel and the characters typed; the player
/// keeps the previous frame's keys and buttons to answer "pressed this frame" and "released this frame".
/// Presses and releases are also kept until the next fixed step takes them, so inside fixed steps each one is
/// seen by exactly one step: the first of its frame, or the next one when its frame ran none.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    private static readonly int KeyWords = (Enum.GetValues<KeyCode>().Length + 63) / 64;

    // Keys are bit sets of 64 keys per word, so a frame's edges are a few word operations.
    private readonly ulong[] keys = new ulong[KeyWords];
    private readonly ulong[] previousKeys = new ulong[KeyWords];
    private readonly ulong[] pendingDown = new ulong[KeyWords];
    private readonly ulong[] pendingUp = new ulong[KeyWords];
    private readonly ulong[] stepDown = new ulong[KeyWords];
    private readonly ulong[] stepUp = new ulong[KeyWords];
    private readonly char[] typed = new char[64];
    private int buttons;
    private int previousButtons;
    private int pendingButtonsDown;
    private int pendingButtonsUp;
    private int stepButtonsDown;
    private int stepButtonsUp;
    private bool inFixedStep;
    private int typedCount;

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>The wheel's movement this frame (Y up is away from the user).</summary>
    public Vector2 mouseScrollDelta { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        var bit = 1UL << ((int)key & 63);
        ref var word = ref keys[(int)key >> 6];
        word = held ? word | bit : word & ~bit;
    }

    /// <summary>Sets a mouse button: 0 left, 1 right, 2 middle.</summary>
    public void SetMouseButton(int button, bool held)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, MouseButtonCount);
        buttons = held ? buttons | (1 << button) : buttons & ~(1 << button);
    }

    /// <summary>Records a character typed this frame; beyond 64 in one frame the rest are dropped.</summary>
    public void AddTypedChar(char value)
    {
        if (typedCount < typed.Length)
        {
            typed[typedCount++] = value;
        }
    }

    public bool GetKey(KeyCode key) => Has(keys, key);

    public bool GetKeyDown(KeyCode key) => inFixedStep ? Has(stepDown, key) : Has(keys, key) && !Has(previousKeys, key);

    public bool GetKeyUp(KeyCode key) => inFixedStep ? Has(stepUp, key) : !Has(keys, key) && Has(previousKeys, key);

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && (buttons & (1 << button)) != 0;

    public bool GetMouseButtonDown(int button)
    {
        var down = inFixedStep ? stepButtonsDown : buttons & ~previousButtons;
        return (uint)button < MouseButtonCount && (down & (1 << button)) != 0;
    }

    public bool GetMouseButtonUp(int button)
    {
        var up = inFixedStep ? stepButtonsUp : ~buttons & previousButtons;
        return (uint)button < MouseButtonCount && (up & (1 << button)) != 0;
    }

    public ReadOnlySpan<char> typedChars => typed.AsSpan(0, typedCount);

    /// <summary>Begins a new sample: this frame's state becomes the previous one; typed characters and the wheel are cleared.</summary>
    internal void BeginSample()
    {
        keys.AsSpan().CopyTo(previousKeys);
        previousButtons = buttons;
        typedCount = 0;
        mouseScrollDelta = Vector2.Zero;
    }

    /// <summary>Ends a sample: its presses and releases wait for the next fixed step.</summary>
    internal void EndSample()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            pendingDown[i] |= keys[i] & ~previousKeys[i];
            pendingUp[i] |= ~keys[i] & previousKeys[i];
        }

        pendingButtonsDown |= buttons & ~previousButtons;
        pendingButtonsUp |= ~buttons & previousButtons;
    }

    /// <summary>Begins a fixed step: it sees the presses and releases no fixed step has seen yet.</summary>
    internal void BeginFixedStep()
    {
        for (var i = 0; i < pendingDown.Length; i++)
        {
            stepDown[i] = pendingDown[i];
            stepUp[i] = pendingUp[i];
            pendingDown[i] = 0;
            pendingUp[i] = 0;
        }

        stepButtonsDown = pendingButtonsDown;
        stepButtonsUp = pendingButtonsUp;
        pendingButtonsDown = 0;
        pendingButtonsUp = 0;
        inFixedStep = true;
    }

    internal void EndFixedStep() => inFixedStep = false;

    /// <summary>Copies the held keys, buttons and mouse of another state (a scripted source) into this one.</summary>
    internal void CopyHeldFrom(InputState source)
    {
        Array.Copy(source.keys, keys, keys.Length);
        buttons = source.buttons;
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

    private static bool Has(ulong[] words, KeyCode key) => (words[(int)key >> 6] & (1UL << ((int)key & 63))) != 0;
}
