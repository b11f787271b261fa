using System.Globalization;

namespace Helm;

/// <summary>
/// Input played frame by frame from a script of recorded or generated events, in place of the backend's. Frame 0
/// is the first frame the source samples; each event changes the held state from its frame on (a key or button
/// stays held until released, the pointer stays where it was moved). Give it to <see cref="HelmPlayer.InputSource"/>.
/// The text form has one event a line, "#" starting a comment:
/// <code>
/// 0 key D down          30 key D up
/// 10 mouse 400 300      10 button 0 down      40 button 0 up
/// 5 wheel 1             50 type hello
/// 0 pad 0 connected    0 pad 0 axis LeftX 0.5    0 pad 0 button South down
/// 0 touch 1 began 400 300    2 touch 1 moved 420 300    4 touch 1 stationary    6 touch 1 ended
/// </code>
/// A finger stays down from its began to its ended or cancelled (which may also give where it was lifted); in a
/// frame without an event of its own it is listed stationary. Fingers played this way replace the mouse's finger
/// while any is down. Sampling allocates nothing.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Event> events = new();
    private readonly InputState held = new();
    private readonly ScriptedFinger[] fingers = new ScriptedFinger[InputState.MaxTouches];
    private int fingerCount;
    private bool sorted = true;
    private int next;

    private enum Kind
    {
        Key,
        MouseButton,
        Mouse,
        Wheel,
        Type,
        PadConnected,
        PadAxis,
        PadButton,
        Touch,
    }

    /// <summary>The frame the next sample plays.</summary>
    public int frame { get; private set; }

    /// <summary>True once every event has been played.</summary>
    public bool isFinished => next >= events.Count;

    /// <summary>The last frame that has an event; -1 for an empty script.</summary>
    public int lastFrame => events.Count == 0 ? -1 : events.Max(e => e.frame);

    public ScriptedInput Key(int atFrame, KeyCode key, bool down)
    {
        if ((uint)key >= (uint)Enum.GetValues<KeyCode>().Length)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        }

        return Add(new Event(atFrame, Kind.Key, (int)key, 0, down ? 1f : 0f, default, null));
    }

    /// <summary>Holds <paramref name="key"/> from <paramref name="fromFrame"/> for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Hold(KeyCode key, int fromFrame, int frames) => Key(fromFrame, key, true).Key(fromFrame + frames, key, false);

    public ScriptedInput MouseButton(int atFrame, int button, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, InputState.MouseButtonCount);
        return Add(new Event(atFrame, Kind.MouseButton, button, 0, down ? 1f : 0f, default, null));
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (pixels from the bottom-left corner).</summary>
    public ScriptedInput Mouse(int atFrame, Vector2 position) => Add(new Event(atFrame, Kind.Mouse, 0, 0, 0f, position, null));

    public ScriptedInput Wheel(int atFrame, float delta) => Add(new Event(atFrame, Kind.Wheel, 0, 0, delta, default, null));

    public ScriptedInput Type(int atFrame, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(new Event(atFrame, Kind.Type, 0, 0, 0f, default, text));
    }

    public ScriptedInput PadConnected(int atFrame, int gamepad, bool connected) =>
        Add(new Event(atFrame, Kind.PadConnected, CheckGamepad(gamepad), 0, connected ? 1f : 0f, default, null));

    /// <summary>Sets a gamepad's axis (and marks the gamepad connected).</summary>
    public ScriptedInput PadAxis(int atFrame, int gamepad, GamepadAxis axis, float value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative((int)axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((int)axis, InputState.GamepadAxisCount);
        return Add(new Event(atFrame, Kind.PadAxis, CheckGamepad(gamepad), (int)axis, value, default, null));
    }

    /// <summary>Presses or releases a gamepad's button (and marks the gamepad connected).</summary>
    public ScriptedInput PadButton(int atFrame, int gamepad, GamepadButton button, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative((int)button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((int)button, InputState.GamepadButtonCount);
        return Add(new Event(atFrame, Kind.PadButton, CheckGamepad(gamepad), (int)button, down ? 1f : 0f, default, null));
    }

    /// <summary>
    /// A finger's event: <see cref="TouchPhase.Began"/> puts it down at <paramref name="position"/>, the other phases
    /// move it there for the frame (Ended and Canceled lift it there).
    /// </summary>
    public ScriptedInput Touch(int atFrame, int fingerId, TouchPhase phase, Vector2 position) => AddTouch(atFrame, fingerId, phase, true, position);

    /// <summary>A finger's event where it already is: Stationary, Ended or Canceled.</summary>
    public ScriptedInput Touch(int atFrame, int fingerId, TouchPhase phase)
    {
        if (phase is TouchPhase.Began or TouchPhase.Moved)
        {
            throw new ArgumentException("A finger that begins or moves needs a position.", nameof(phase));
        }

        return AddTouch(atFrame, fingerId, phase, false, default);
    }

    /// <summary>
    /// A drag with one finger: down at <paramref name="from"/> on <paramref name="atFrame"/>, moved in equal steps to
    /// reach <paramref name="to"/> after <paramref name="frames"/> frames, lifted there one frame later.
    /// </summary>
    public ScriptedInput TouchDrag(int atFrame, int fingerId, Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Touch(atFrame, fingerId, TouchPhase.Began, from);
        for (var i = 1; i <= frames; i++)
        {
            Touch(atFrame + i, fingerId, TouchPhase.Moved, Vector2.Lerp(from, to, i / (float)frames));
        }

        return Touch(atFrame + frames + 1, fingerId, TouchPhase.Ended);
    }

    /// <summary>
    /// A drag with the left button: pressed at <paramref name="from"/> on <paramref name="atFrame"/>, moved in equal
    /// steps to reach <paramref name="to"/> after <paramref name="frames"/> frames, released there one frame later.
    /// </summary>
    public ScriptedInput Drag(int atFrame, Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Mouse(atFrame, from).MouseButton(atFrame, 0, true);
        for (var i = 1; i <= frames; i++)
        {
            Mouse(atFrame + i, Vector2.Lerp(from, to, i / (float)frames));
        }

        return MouseButton(atFrame + frames + 1, 0, false);
    }

    /// <summary>
    /// Reads a script in the text form. A line that cannot be read is logged with its number and skipped, so a
    /// damaged recording plays what it can.
    /// </summary>
    public static ScriptedInput Parse(string text, string sourceName = "input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = new ScriptedInput();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0)
            {
                line = line[..comment];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (!script.TryAddLine(line, out var error))
            {
                HelmLog.Log(LogType.Error, sourceName + " line " + (i + 1) + ": " + error + " (\"" + line + "\"); the line is skipped.");
            }
        }

        return script;
    }

    public void Sample(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!sorted)
        {
            // A stable sort keeps events of one frame in the order they were added.
            var ordered = events.OrderBy(e => e.frame).ToList();
            events.Clear();
            events.AddRange(ordered);
            sorted = true;
        }

        held.ClearTyped();
        while (next < events.Count && events[next].frame <= frame)
        {
            Apply(events[next]);
            next++;
        }

        input.ClearTyped();
        input.CopyHeldFrom(held);
        ReportFingers(input);
        frame++;
    }

    private static int CheckGamepad(int gamepad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gamepad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(gamepad, InputState.GamepadCount);
        return gamepad;
    }

    private static bool TryDown(string word, out bool down)
    {
        down = word.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || word.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryFloat(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryPhase(string word, out TouchPhase phase)
    {
        phase = word.ToLowerInvariant() switch
        {
            "began" => TouchPhase.Began,
            "moved" => TouchPhase.Moved,
            "stationary" => TouchPhase.Stationary,
            "ended" => TouchPhase.Ended,
            "cancelled" or "canceled" => TouchPhase.Canceled,
            _ => (TouchPhase)(-1),
        };
        return Enum.IsDefined(phase);
    }

    private ScriptedInput AddTouch(int atFrame, int fingerId, TouchPhase phase, bool hasPosition, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        if (!Enum.IsDefined(phase))
        {
            throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a touch phase.");
        }

        return Add(new Event(atFrame, Kind.Touch, fingerId, (int)phase, hasPosition ? 1f : 0f, position, null));
    }

    private ScriptedInput Add(Event item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(item.frame);
        if (events.Count > 0 && events[^1].frame > item.frame)
        {
            sorted = false;
        }

        events.Add(item);
        return this;
    }

    private bool TryAddLine(string line, out string error)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        error = "expected a frame number and an event";
        if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var at))
        {
            return false;
        }

        switch (words[1].ToLowerInvariant())
        {
            case "key" when words.Length == 4 && Enum.TryParse<KeyCode>(words[2], true, out var key) && Enum.IsDefined(key) && TryDown(words[3], out var keyDown):
                Key(at, key, keyDown);
                return true;
            case "button" when words.Length == 4 && int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var button)
                && button < InputState.MouseButtonCount && TryDown(words[3], out var buttonDown):
                MouseButton(at, button, buttonDown);
                return true;
            case "mouse" when words.Length == 4 && TryFloat(words[2], out var x) && TryFloat(words[3], out var y):
                Mouse(at, new Vector2(x, y));
                return true;
            case "wheel" when words.Length == 3 && TryFloat(words[2], out var wheel):
                Wheel(at, wheel);
                return true;
            case "type" when words.Length >= 3:
                Type(at, line[(line.IndexOf(words[1], StringComparison.Ordinal) + words[1].Length)..].Trim());
                return true;
            case "pad":
                return TryAddPadLine(at, words, out error);
            case "touch":
                return TryAddTouchLine(at, words, out error);
            default:
                error = "unknown event or wrong arguments";
                return false;
        }
    }

    private bool TryAddPadLine(int at, string[] words, out string error)
    {
        error = "expected \"pad <0-3> connected|disconnected\", \"pad <0-3> axis <axis> <value>\" or \"pad <0-3> button <button> down|up\"";
        if (words.Length < 4 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var pad) || pad >= InputState.GamepadCount)
        {
            return false;
        }

        switch (words[3].ToLowerInvariant())
        {
            case "connected" or "disconnected" when words.Length == 4:
                PadConnected(at, pad, words[3].Equals("connected", StringComparison.OrdinalIgnoreCase));
                return true;
            case "axis" when words.Length == 6 && Enum.TryParse<GamepadAxis>(words[4], true, out var axis) && Enum.IsDefined(axis) && axis != GamepadAxis.None
                && TryFloat(words[5], out var value):
                PadAxis(at, pad, axis, value);
                return true;
            case "button" when words.Length == 6 && Enum.TryParse<GamepadButton>(words[4], true, out var button) && Enum.IsDefined(button)
                && button != GamepadButton.None && TryDown(words[5], out var down):
                PadButton(at, pad, button, down);
                return true;
            default:
                return false;
        }
    }

    private bool TryAddTouchLine(int at, string[] words, out string error)
    {
        error = "expected \"touch <finger> began|moved <x> <y>\" or \"touch <finger> stationary|ended|cancelled [<x> <y>]\"";
        if (words.Length is not (4 or 6) || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var finger)
            || !TryPhase(words[3], out var phase))
        {
            return false;
        }

        if (words.Length == 4)
        {
            if (phase is TouchPhase.Began or TouchPhase.Moved)
            {
                return false;
            }

            Touch(at, finger, phase);
            return true;
        }

        if (!TryFloat(words[4], out var x) || !TryFloat(words[5], out var y))
        {
            return false;
        }

        Touch(at, finger, phase, new Vector2(x, y));
        return true;
    }

    private void Apply(in Event item)
    {
        switch (item.kind)
        {
            case Kind.Key:
                held.SetKey((KeyCode)item.index, item.value != 0f);
                break;
            case Kind.MouseButton:
                held.SetMouseButton(item.index, item.value != 0f);
                break;
            case Kind.Mouse:
                held.mousePosition = item.position;
                break;
            case Kind.Wheel:
                held.mouseScrollDelta = new Vector2(0f, item.value);
                break;
            case Kind.Type:
                foreach (var c in item.text!)
                {
                    held.AddTypedChar(c);
                }

                break;
            case Kind.PadConnected:
                held.SetGamepadConnected(item.index, item.value != 0f);
                break;
            case Kind.PadAxis:
                held.SetGamepadConnected(item.index, true);
                held.SetGamepadAxis(item.index, (GamepadAxis)item.detail, item.value);
                break;
            case Kind.PadButton:
                held.SetGamepadConnected(item.index, true);
                held.SetGamepadButton(item.index, (GamepadButton)item.detail, item.value != 0f);
                break;
            case Kind.Touch:
                ApplyTouch(item);
                break;
        }
    }

    /// <summary>
    /// Puts a finger down, moves it or lifts it for this frame. A move in the frame the finger went down keeps it
    /// beginning; an event that cannot happen (a finger put down twice, moved or lifted while up, an eleventh finger)
    /// is logged and skipped.
    /// </summary>
    private void ApplyTouch(in Event item)
    {
        var phase = (TouchPhase)item.detail;
        var slot = FindFinger(item.index);
        if (phase == TouchPhase.Began)
        {
            if (slot >= 0 || fingerCount == fingers.Length)
            {
                SkipTouch(item, slot >= 0 ? "is already down" : "would be more than " + fingers.Length + " fingers");
                return;
            }

            fingers[fingerCount++] = new ScriptedFinger { id = item.index, position = item.position, phase = TouchPhase.Began };
            return;
        }

        if (slot < 0)
        {
            SkipTouch(item, "is not down");
            return;
        }

        ref var finger = ref fingers[slot];
        if (item.value != 0f)
        {
            finger.position = item.position;
        }

        if (finger.phase != TouchPhase.Began || phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            finger.phase = phase;
        }
    }

    private static void SkipTouch(in Event item, string reason) =>
        HelmLog.Log(LogType.Warning, "Input script frame " + item.frame + ": finger " + item.index + " " + reason + "; its " + ((TouchPhase)item.detail).ToString().ToLowerInvariant() + " is skipped.");

    private int FindFinger(int fingerId)
    {
        for (var i = 0; i < fingerCount; i++)
        {
            if (fingers[i].id == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Reports the fingers down this frame, then lets go of the lifted ones; the rest are stationary until their next event.</summary>
    private void ReportFingers(InputState input)
    {
        var kept = 0;
        for (var i = 0; i < fingerCount; i++)
        {
            ref var finger = ref fingers[i];
            input.ReportTouch(finger.id, finger.phase, finger.position);
            if (finger.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                finger.phase = TouchPhase.Stationary;
                fingers[kept++] = finger;
            }
        }

        fingerCount = kept;
    }

    private struct ScriptedFinger
    {
        public int id;
        public Vector2 position;
        public TouchPhase phase;
    }

    private readonly record struct Event(int frame, Kind kind, int index, int detail, float value, Vector2 position, string? text);
}
