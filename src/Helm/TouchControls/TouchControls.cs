namespace Helm;

/// <summary>
/// The touch controls' side of input: the axes of the on-screen sticks and the keys their controls hold, together
/// with the keyboard's. An axis that no enabled stick gives reads the named input axis of that name, so the
/// controls' readers work with the keyboard and gamepad alone. Keys are held when the keyboard or a control
/// holds them; "down" and "up" are per frame.
/// </summary>
public static class TouchControls
{
    private static TouchControlState State => HelmWorld.Current.touchControls;

    /// <summary>
    /// Whether the touch screen is in use. Controls that are disabled while it is inactive hide and take no finger
    /// meanwhile (their keys and sticks still read). True until a game says otherwise.
    /// </summary>
    public static bool touchScreenActive
    {
        get => State.touchScreenActive;
        set => State.touchScreenActive = value;
    }

    /// <summary>The enabled controls, in the order they were enabled.</summary>
    public static IReadOnlyList<TouchControl> controls => State.all;

    /// <summary>The axis of the first enabled stick that gives it, else the named input axis.</summary>
    public static float GetAxis(string axisName)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        var all = State.all;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is TouchJoystick stick)
            {
                if (string.Equals(stick.horizontalAxis, axisName, StringComparison.Ordinal))
                {
                    return stick.value.X;
                }

                if (string.Equals(stick.verticalAxis, axisName, StringComparison.Ordinal))
                {
                    return stick.value.Y;
                }
            }
        }

        return Input.GetAxis(axisName);
    }

    public static bool GetKey(KeyCode key) => Input.GetKey(key) || State.Holds(key);

    public static bool GetKeyDown(KeyCode key) => GetKey(key) && !HeldLastFrame(key);

    public static bool GetKeyUp(KeyCode key) => !GetKey(key) && HeldLastFrame(key);

    /// <summary>Whether the keyboard or a control held the key in the previous frame.</summary>
    private static bool HeldLastFrame(KeyCode key)
    {
        var keyboard = !Input.GetKeyDown(key) && (Input.GetKeyUp(key) || Input.GetKey(key));
        return keyboard || State.Held(key);
    }
}
