namespace Helm;

/// <summary>
/// The keyboard, mouse and gamepads as sampled once a frame. The backend writes the held keys and buttons, the
/// mouse position (pixels from the bottom-left corner of the screen), the wheel, the characters typed and each
/// connected gamepad's sticks and buttons; the player keeps the previous frame's keys and buttons to answer
/// "pressed this frame" and "released this frame". The frame's touches are the fingers an input source reported
/// (<see cref="ReportTouch"/>), or, when it reported none, the left mouse button as finger 0.
/// Presses and releases are also kept until the next fixed step takes them, so inside fixed steps each one is
/// seen by exactly one step: the first of its frame, or the next one when its frame ran none.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int GamepadCount = 4;
    public const int GamepadAxisCount = 6;
    public const int GamepadButtonCount = 17;

    /// <summary>A press of the left button that begins within this many seconds of the last release continues its tap series.</summary>
    public const float MultiTapSeconds = 0.3f;

    /// <summary>The most fingers listed in one frame; further reports of that frame are dropped.</summary>
    public const int MaxTouches = 10;

    private static readonly int KeyCodeCount = Enum.GetValues<KeyCode>().Length;

    // Gamepad buttons are kept after the keys in the same bit sets, so their edges come with the keys'.
    private static readonly int KeyWords = (KeyCodeCount + (GamepadCount * GamepadButtonCount) + 63) / 64;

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
    private readonly float[] gamepadAxes = new float[GamepadCount * GamepadAxisCount];
    private readonly bool[] gamepadConnected = new bool[GamepadCount];
    private Touch[] touches = new Touch[MaxTouches];
    private Touch[] previousTouches = new Touch[MaxTouches];
    private readonly Touch[] reported = new Touch[MaxTouches];
    private Touch mouseTouch;
    private int reportedCount;
    private int previousTouchCount;
    private bool mouseTouchActive;
    private bool inFixedStep;
    private int typedCount;
    private int activeTouches;
    private int tapCount;
    private double lastRelease = double.NegativeInfinity;

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>The wheel's movement this frame (Y up is away from the user).</summary>
    public Vector2 mouseScrollDelta { get; set; }

    /// <summary>How many fingers touch the screen this frame (without reported fingers, the left mouse button is one).</summary>
    public int touchCount => activeTouches;

    public void SetKey(KeyCode key, bool held)
    {
        if (!IsKey(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        }

        SetSlot((int)key, held);
    }

    /// <summary>Sets whether gamepad <paramref name="gamepad"/> is plugged in; unplugging it releases its buttons and centres its axes.</summary>
    public void SetGamepadConnected(int gamepad, bool connected)
    {
        CheckGamepad(gamepad);
        gamepadConnected[gamepad] = connected;
        if (!connected)
        {
            gamepadAxes.AsSpan(gamepad * GamepadAxisCount, GamepadAxisCount).Clear();
            for (var button = 0; button < GamepadButtonCount; button++)
            {
                SetSlot(GamepadSlot(gamepad, (GamepadButton)button), false);
            }
        }
    }

    public bool IsGamepadConnected(int gamepad) => (uint)gamepad < GamepadCount && gamepadConnected[gamepad];

    public void SetGamepadAxis(int gamepad, GamepadAxis axis, float value)
    {
        CheckGamepad(gamepad);
        ArgumentOutOfRangeException.ThrowIfNegative((int)axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((int)axis, GamepadAxisCount);
        gamepadAxes[(gamepad * GamepadAxisCount) + (int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>The axis of a connected gamepad; 0 for a gamepad that is not there or for <see cref="GamepadAxis.None"/>.</summary>
    public float GetGamepadAxis(int gamepad, GamepadAxis axis) =>
        (uint)gamepad < GamepadCount && (uint)axis < GamepadAxisCount ? gamepadAxes[(gamepad * GamepadAxisCount) + (int)axis] : 0f;

    public void SetGamepadButton(int gamepad, GamepadButton button, bool held)
    {
        CheckGamepad(gamepad);
        ArgumentOutOfRangeException.ThrowIfNegative((int)button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((int)button, GamepadButtonCount);
        SetSlot(GamepadSlot(gamepad, button), held);
    }

    public bool GetGamepadButton(int gamepad, GamepadButton button) => IsGamepadButton(gamepad, button) && Has(keys, GamepadSlot(gamepad, button));

    public bool GetGamepadButtonDown(int gamepad, GamepadButton button) => IsGamepadButton(gamepad, button) && IsDown(GamepadSlot(gamepad, button));

    public bool GetGamepadButtonUp(int gamepad, GamepadButton button) => IsGamepadButton(gamepad, button) && IsUp(GamepadSlot(gamepad, button));

    /// <summary>The touch at <paramref name="index"/> (0 up to <see cref="touchCount"/>), in the order they were reported.</summary>
    public Touch GetTouch(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, activeTouches);
        return touches[index];
    }

    /// <summary>
    /// Reports a finger for this frame: its id, phase and position (pixels from the bottom-left). Its movement and
    /// time since its record of the previous frame are filled in when the sample ends (zero when it began). While
    /// fingers are reported the left mouse button makes no touch and the pointer follows the first finger reported,
    /// as on a touch screen (the UI's hover and hit tests follow it). Beyond <see cref="MaxTouches"/> a frame the rest
    /// are dropped; a second report of one finger in a frame replaces the first.
    /// </summary>
    public void ReportTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        var slot = 0;
        while (slot < reportedCount && reported[slot].fingerId != fingerId)
        {
            slot++;
        }

        if (slot == MaxTouches)
        {
            return;
        }

        reported[slot] = new Touch { fingerId = fingerId, position = position, rawPosition = position, tapCount = 1, phase = phase };
        reportedCount = Math.Max(reportedCount, slot + 1);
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

    public bool GetKey(KeyCode key) => IsKey(key) && Has(keys, (int)key);

    public bool GetKeyDown(KeyCode key) => IsKey(key) && IsDown((int)key);

    public bool GetKeyUp(KeyCode key) => IsKey(key) && IsUp((int)key);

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
        reportedCount = 0;
    }

    /// <summary>
    /// Ends a sample: its presses and releases wait for the next fixed step, and the frame's touches are listed: the
    /// reported fingers, else the left mouse button as finger 0 (Began when pressed, Moved or Stationary while held,
    /// Ended when released).
    /// </summary>
    /// <param name="deltaTime">Real seconds since the previous sample.</param>
    /// <param name="realtime">Real seconds since start-up, for the tap series.</param>
    internal void EndSample(float deltaTime, double realtime)
    {
        (previousTouches, touches) = (touches, previousTouches);
        previousTouchCount = activeTouches;
        SynthesiseTouch(deltaTime, realtime);
        if (reportedCount > 0)
        {
            ListReportedTouches(deltaTime);
        }
        else
        {
            activeTouches = mouseTouchActive ? 1 : 0;
            touches[0] = mouseTouch;
        }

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

    /// <summary>Copies the held keys, buttons, mouse and gamepads of another state (a scripted source) into this one.</summary>
    public void CopyHeldFrom(InputState source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Array.Copy(source.keys, keys, keys.Length);
        Array.Copy(source.gamepadAxes, gamepadAxes, gamepadAxes.Length);
        Array.Copy(source.gamepadConnected, gamepadConnected, gamepadConnected.Length);
        buttons = source.buttons;
        mousePosition = source.mousePosition;
        mouseScrollDelta = source.mouseScrollDelta;
        foreach (var c in source.typedChars)
        {
            AddTypedChar(c);
        }
    }

    /// <summary>Clears what lasts one frame only: the characters typed and the wheel.</summary>
    public void ClearTyped()
    {
        typedCount = 0;
        mouseScrollDelta = Vector2.Zero;
    }

    private static bool IsKey(KeyCode key) => (uint)key < (uint)KeyCodeCount;

    private static bool IsGamepadButton(int gamepad, GamepadButton button) => (uint)gamepad < GamepadCount && (uint)button < GamepadButtonCount;

    private static int GamepadSlot(int gamepad, GamepadButton button) => KeyCodeCount + (gamepad * GamepadButtonCount) + (int)button;

    private static void CheckGamepad(int gamepad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gamepad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(gamepad, GamepadCount);
    }

    private static bool Has(ulong[] words, int slot) => (words[slot >> 6] & (1UL << (slot & 63))) != 0;

    private bool IsDown(int slot) => inFixedStep ? Has(stepDown, slot) : Has(keys, slot) && !Has(previousKeys, slot);

    private bool IsUp(int slot) => inFixedStep ? Has(stepUp, slot) : !Has(keys, slot) && Has(previousKeys, slot);

    private void SetSlot(int slot, bool held)
    {
        var bit = 1UL << (slot & 63);
        ref var word = ref keys[slot >> 6];
        word = held ? word | bit : word & ~bit;
    }

    /// <summary>Follows the left mouse button as finger 0, whether or not it is listed this frame.</summary>
    private void SynthesiseTouch(float deltaTime, double realtime)
    {
        var held = (buttons & 1) != 0;
        var wasHeld = (previousButtons & 1) != 0;
        ref var touch = ref mouseTouch;
        if (held && !wasHeld)
        {
            tapCount = realtime - lastRelease <= MultiTapSeconds ? tapCount + 1 : 1;
            touch = new Touch
            {
                fingerId = 0,
                position = mousePosition,
                rawPosition = mousePosition,
                tapCount = tapCount,
                phase = TouchPhase.Began,
            };
            mouseTouchActive = true;
        }
        else if (held || wasHeld)
        {
            touch.deltaPosition = mousePosition - touch.position;
            touch.position = mousePosition;
            touch.rawPosition = mousePosition;
            touch.deltaTime = deltaTime;
            touch.phase = !held ? TouchPhase.Ended : touch.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            mouseTouchActive = true;
            if (!held)
            {
                lastRelease = realtime;
            }
        }
        else
        {
            mouseTouchActive = false;
        }
    }

    /// <summary>Lists the reported fingers, each with its movement since its record of the previous frame; the pointer goes to the first.</summary>
    private void ListReportedTouches(float deltaTime)
    {
        for (var i = 0; i < reportedCount; i++)
        {
            ref var touch = ref touches[i];
            touch = reported[i];
            var index = touch.phase == TouchPhase.Began ? -1 : FindPrevious(touch.fingerId);
            if (index >= 0)
            {
                touch.deltaPosition = touch.position - previousTouches[index].position;
                touch.deltaTime = deltaTime;
                touch.tapCount = previousTouches[index].tapCount;
            }
        }

        activeTouches = reportedCount;
        mousePosition = touches[0].position;
    }

    private int FindPrevious(int fingerId)
    {
        for (var i = 0; i < previousTouchCount; i++)
        {
            if (previousTouches[i].fingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }
}
