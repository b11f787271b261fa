namespace Helm;

/// <summary>
/// An on-screen stick: dragging its hat with a finger gives the stick's two axes, each from -1 to 1 (the hat's
/// offset from the centre over the radius, held inside the disc). Without a finger the stick shows and gives the
/// named input axes of the same names, so the keyboard and gamepad bindings of "Horizontal" and "Vertical" (or of
/// the shot stick's axes) move it the same way. While it is worked it holds <see cref="pressKey"/>.
/// </summary>
public sealed class TouchJoystick : TouchControl
{
    /// <summary>The hat's radius as a fraction of the disc's.</summary>
    public const float HatScale = 0.45f;

    public string horizontalAxis { get; set; } = "Horizontal";

    public string verticalAxis { get; set; } = "Vertical";

    /// <summary>The key the stick holds down while it is worked; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode pressKey { get; set; }

    /// <summary>The stick's position: x right, y up, inside the unit circle.</summary>
    public Vector2 value { get; private set; }

    private protected override void Read(bool held)
    {
        var reading = held
            ? (fingerPosition - center) / Math.Max(radius, 1f)
            : new Vector2(Input.GetAxis(horizontalAxis), Input.GetAxis(verticalAxis));
        var length = reading.Length();
        value = length > 1f ? reading / length : reading;
        isPressed = held || value != Vector2.Zero;
    }

    internal override void Draw(DrawList2D list, float screenHeight)
    {
        var centre = center;
        var r = radius;
        AddDisc(list, centre, r, Faded(baseColor), screenHeight);
        AddDisc(list, centre + (value * r), r * HatScale, Faded(hatColor), screenHeight);
    }
}
