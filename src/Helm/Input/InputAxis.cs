namespace Helm;

/// <summary>
/// A named axis or button of the input settings, read through <see cref="Input.GetAxis"/> and
/// <see cref="Input.GetButton"/>. Its value is the strongest of its bindings: the keys give -1, 0 or 1 at once
/// (no smoothing, so a key is seen in the frame it is read), the gamepad's axis gives its reading beyond the dead
/// zone rescaled to the full range, and the gamepad's buttons give -1 or 1. As a button it is held while any
/// positive or negative binding is held.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public string name { get; }

    public KeyCode positiveKey { get; init; }

    public KeyCode negativeKey { get; init; }

    public KeyCode altPositiveKey { get; init; }

    public KeyCode altNegativeKey { get; init; }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) that counts as the positive key; -1 for none.</summary>
    public int mouseButton { get; init; } = -1;

    /// <summary>The gamepad (0 to 3) whose axis and buttons are read.</summary>
    public int gamepad { get; init; }

    public GamepadAxis gamepadAxis { get; init; } = GamepadAxis.None;

    /// <summary>Reverses the gamepad axis (not the keys).</summary>
    public bool invertGamepadAxis { get; init; }

    public GamepadButton positiveGamepadButton { get; init; } = GamepadButton.None;

    public GamepadButton negativeGamepadButton { get; init; } = GamepadButton.None;

    /// <summary>Gamepad readings of this size or less count as 0.</summary>
    public float deadZone { get; init; } = 0.19f;

    internal float Value(InputState state)
    {
        var keys = 0f;
        if (state.GetKey(positiveKey) || state.GetKey(altPositiveKey) || state.GetMouseButton(mouseButton) || state.GetGamepadButton(gamepad, positiveGamepadButton))
        {
            keys += 1f;
        }

        if (state.GetKey(negativeKey) || state.GetKey(altNegativeKey) || state.GetGamepadButton(gamepad, negativeGamepadButton))
        {
            keys -= 1f;
        }

        var stick = state.GetGamepadAxis(gamepad, gamepadAxis);
        var size = MathF.Abs(stick);
        stick = size <= deadZone ? 0f : MathF.CopySign((size - deadZone) / (1f - deadZone), stick);
        if (invertGamepadAxis)
        {
            stick = -stick;
        }

        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    internal bool Held(InputState state) =>
        state.GetKey(positiveKey) || state.GetKey(altPositiveKey) || state.GetKey(negativeKey) || state.GetKey(altNegativeKey)
        || state.GetMouseButton(mouseButton) || state.GetGamepadButton(gamepad, positiveGamepadButton) || state.GetGamepadButton(gamepad, negativeGamepadButton);

    internal bool Down(InputState state) =>
        state.GetKeyDown(positiveKey) || state.GetKeyDown(altPositiveKey) || state.GetKeyDown(negativeKey) || state.GetKeyDown(altNegativeKey)
        || state.GetMouseButtonDown(mouseButton) || state.GetGamepadButtonDown(gamepad, positiveGamepadButton) || state.GetGamepadButtonDown(gamepad, negativeGamepadButton);

    internal bool Up(InputState state) =>
        state.GetKeyUp(positiveKey) || state.GetKeyUp(altPositiveKey) || state.GetKeyUp(negativeKey) || state.GetKeyUp(altNegativeKey)
        || state.GetMouseButtonUp(mouseButton) || state.GetGamepadButtonUp(gamepad, positiveGamepadButton) || state.GetGamepadButtonUp(gamepad, negativeGamepadButton);
}
