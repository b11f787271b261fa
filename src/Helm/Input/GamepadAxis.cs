namespace Helm;

/// <summary>The analogue controls of a gamepad: sticks from -1 to 1 (x right, y up), triggers from 0 to 1 (or -1 at rest on some pads).</summary>
public enum GamepadAxis
{
    None = -1,
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
