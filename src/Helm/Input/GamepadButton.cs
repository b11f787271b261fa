namespace Helm;

/// <summary>The buttons of a gamepad, named by their place: the face buttons as compass points (South is the bottom one).</summary>
public enum GamepadButton
{
    None = -1,
    DpadUp = 0,
    DpadRight = 1,
    DpadDown = 2,
    DpadLeft = 3,
    North = 4,
    East = 5,
    South = 6,
    West = 7,
    LeftShoulder = 8,
    LeftTrigger = 9,
    RightShoulder = 10,
    RightTrigger = 11,
    Select = 12,
    Guide = 13,
    Start = 14,
    LeftStick = 15,
    RightStick = 16,
}
