namespace Helm;

/// <summary>
/// The named axes and buttons of the input settings. The defaults: "Horizontal"/"Vertical" from A/D and S/W, the
/// arrows, the first gamepad's left stick and pad; "ShootHorizontal"/"ShootVertical" from J/L and K/I and the first
/// gamepad's right stick; the second control set "Horizontal2"/"Vertical2" (down positive) from the numeric
/// keypad's 4/6 and 8/5 and the second gamepad's left stick, "Fire1".."Fire3" from right Control, right Shift and
/// right Alt and the second gamepad's South, East and West buttons. A name that is not set up reads 0 and is
/// logged once.
/// </summary>
public sealed class InputAxes
{
    private readonly Dictionary<string, InputAxis> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    // The answers of the last lookups, by the very name string asked with: the game asks for the same few names,
    // written as constants, every frame. Forgotten whenever an axis is set or removed.
    private readonly (string Name, InputAxis? Axis)[] recent = new (string, InputAxis?)[16];
    private int recentCount;

    internal InputAxes()
    {
        foreach (var axis in Defaults())
        {
            Set(axis);
        }
    }

    public IReadOnlyCollection<InputAxis> all => axes.Values;

    /// <summary>Adds an axis, or replaces the one of the same name.</summary>
    public void Set(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        axes[axis.name] = axis;
        ForgetRecent();
    }

    public bool Remove(string name)
    {
        ForgetRecent();
        return axes.Remove(name);
    }

    public InputAxis? Find(string name) => axes.GetValueOrDefault(name);

    public static IEnumerable<InputAxis> Defaults()
    {
        yield return new InputAxis("Horizontal")
        {
            negativeKey = KeyCode.A, positiveKey = KeyCode.D, altNegativeKey = KeyCode.LeftArrow, altPositiveKey = KeyCode.RightArrow,
            gamepad = 0, gamepadAxis = GamepadAxis.LeftX, negativeGamepadButton = GamepadButton.DpadLeft, positiveGamepadButton = GamepadButton.DpadRight,
        };
        yield return new InputAxis("Vertical")
        {
            negativeKey = KeyCode.S, positiveKey = KeyCode.W, altNegativeKey = KeyCode.DownArrow, altPositiveKey = KeyCode.UpArrow,
            gamepad = 0, gamepadAxis = GamepadAxis.LeftY, negativeGamepadButton = GamepadButton.DpadDown, positiveGamepadButton = GamepadButton.DpadUp,
        };
        yield return new InputAxis("ShootHorizontal") { negativeKey = KeyCode.J, positiveKey = KeyCode.L, gamepad = 0, gamepadAxis = GamepadAxis.RightX };
        yield return new InputAxis("ShootVertical") { negativeKey = KeyCode.K, positiveKey = KeyCode.I, gamepad = 0, gamepadAxis = GamepadAxis.RightY };
        yield return new InputAxis("Horizontal2") { negativeKey = KeyCode.Keypad4, positiveKey = KeyCode.Keypad6, gamepad = 1, gamepadAxis = GamepadAxis.LeftX };
        yield return new InputAxis("Vertical2") { negativeKey = KeyCode.Keypad8, positiveKey = KeyCode.Keypad5, gamepad = 1, gamepadAxis = GamepadAxis.LeftY, invertGamepadAxis = true };
        yield return new InputAxis("Fire1") { positiveKey = KeyCode.RightControl, gamepad = 1, positiveGamepadButton = GamepadButton.South };
        yield return new InputAxis("Fire2") { positiveKey = KeyCode.RightShift, gamepad = 1, positiveGamepadButton = GamepadButton.East };
        yield return new InputAxis("Fire3") { positiveKey = KeyCode.RightAlt, gamepad = 1, positiveGamepadButton = GamepadButton.West };
    }

    internal InputAxis? Lookup(string name)
    {
        for (var i = 0; i < recentCount; i++)
        {
            if (ReferenceEquals(recent[i].Name, name))
            {
                return recent[i].Axis;
            }
        }

        if (!axes.TryGetValue(name, out var axis) && reportedMissing.Add(name))
        {
            HelmLog.Log(LogType.Error, "Input axis \"" + name + "\" is not set up; it reads 0.");
        }

        if (recentCount < recent.Length)
        {
            recent[recentCount++] = (name, axis);
        }

        return axis;
    }

    private void ForgetRecent()
    {
        Array.Clear(recent, 0, recentCount);
        recentCount = 0;
    }
}
