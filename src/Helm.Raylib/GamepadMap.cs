/*
 * Pairs the engine's gamepad buttons and axes with the window library's in two fixed tables, which
 * hold no state and do no polling, so code that reads a pad can walk the rows in either direction.
 */
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Helm.Raylib;

/// <summary>Which window-library gamepad button and axis stands for each engine one.</summary>
internal static class GamepadMap
{
    /// <summary>
    /// Face buttons are matched by position, not by printed letter: the lowest of the right-hand
    /// four, RightFaceDown, is South. The library numbers the parts above each grip, so its
    /// Trigger1 is the engine's shoulder and its Trigger2 the engine's trigger; the triggers also
    /// have rows in Axes. No button occurs twice on either side, which keeps a lookup unambiguous
    /// both ways.
    /// </summary>
    public static readonly (GamepadButton Button, RlButton Native)[] Buttons =
    [
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.LeftTrigger, RlButton.LeftTrigger2),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.RightTrigger, RlButton.RightTrigger2),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.Guide, RlButton.Middle),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    /// <summary>The library's sticks point down for positive y; the engine's point up.</summary>
    public static readonly (GamepadAxis Axis, RlAxis Native, float Sign)[] Axes =
    [
        (GamepadAxis.LeftX, RlAxis.LeftX, 1f),
        (GamepadAxis.LeftY, RlAxis.LeftY, -1f),
        (GamepadAxis.RightX, RlAxis.RightX, 1f),
        (GamepadAxis.RightY, RlAxis.RightY, -1f),
        (GamepadAxis.LeftTrigger, RlAxis.LeftTrigger, 1f),
        (GamepadAxis.RightTrigger, RlAxis.RightTrigger, 1f),
    ];
}
