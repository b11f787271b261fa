namespace Helm;

/// <summary>
/// An on-screen control of the touch controls: a disc placed on the screen (its centre at <see cref="anchor"/>, a
/// fraction of the screen from the bottom-left, plus <see cref="offset"/> pixels; its radius a fraction of the
/// screen height, so the layout follows the window's size). A finger that goes down on the disc holds it until it
/// is lifted; one going down on a widget of an overlay panel is left to the widget. Each frame, right after input is
/// sampled, the control takes its finger, its keys and its gamepad bindings; it is drawn in front of the widgets
/// outside the overlay with its two neutral colours, fading out when released if asked.
/// </summary>
public abstract class TouchControl : Behaviour
{
    /// <summary>Seconds a fade in or out takes.</summary>
    public const float FadeSeconds = 0.25f;

    private float alpha = -1f;

    /// <summary>The centre, as fractions of the screen's width and height from the bottom-left.</summary>
    public Vector2 anchor { get; set; } = new(0.15f, 0.25f);

    /// <summary>Pixels added to the anchored centre.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The radius as a fraction of the screen height.</summary>
    public float size { get; set; } = 0.12f;

    /// <summary>Fades the control out while it is not used, and back in when it is.</summary>
    public bool fadeOutWhenReleased { get; set; }

    /// <summary>Hides the control, and lets no finger take it, while <see cref="TouchControls.touchScreenActive"/> is false.</summary>
    public bool disableWhenTouchInactive { get; set; }

    /// <summary>The neutral colour of the disc.</summary>
    public Color baseColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>The neutral colour of the hat (the stick's knob, or the button's pressed face).</summary>
    public Color hatColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    /// <summary>The finger holding the control; -1 when none does.</summary>
    public int fingerId { get; private set; } = -1;

    /// <summary>True while a finger, a key or a gamepad binding works the control.</summary>
    public bool isPressed { get; protected set; }

    /// <summary>How visible the control is now, from 0 to 1.</summary>
    public float visibility => Math.Max(alpha, 0f);

    /// <summary>True while the control is hidden because the touch screen is inactive.</summary>
    public bool isHidden => disableWhenTouchInactive && !TouchControls.touchScreenActive;

    /// <summary>The centre in screen pixels from the bottom-left.</summary>
    public Vector2 center => (anchor * new Vector2(Screen.width, Screen.height)) + offset;

    /// <summary>The radius in screen pixels.</summary>
    public float radius => size * Screen.height;

    /// <summary>The finger's position (pixels from the bottom-left) while one holds the control.</summary>
    protected Vector2 fingerPosition { get; private set; }

    internal override void EngineEnable() => HelmWorld.Current.touchControls.Add(this);

    internal override void EngineDisable()
    {
        HelmWorld.Current.touchControls.Remove(this);
        fingerId = -1;
        isPressed = false;
    }

    /// <summary>Takes this frame's finger (one no other control of <paramref name="controls"/> holds), keys and gamepad, and fades.</summary>
    internal void Sample(float deltaTime, TouchControlState controls)
    {
        TrackFinger(controls);
        Read(fingerId >= 0);
        var target = !fadeOutWhenReleased || isPressed ? 1f : 0f;
        alpha = alpha < 0f ? target : MoveTowards(alpha, target, deltaTime / FadeSeconds);
    }

    /// <summary>Works out the control's state from the finger (when <paramref name="held"/>) or the keys and gamepad.</summary>
    private protected abstract void Read(bool held);

    /// <summary>Adds the control's quads, in pixels from the top-left of the screen.</summary>
    internal abstract void Draw(DrawList2D list, float screenHeight);

    private protected static void AddDisc(DrawList2D list, Vector2 centre, float discRadius, Color color, float screenHeight)
    {
        if (color.a <= 0f || discRadius <= 0f)
        {
            return;
        }

        list.AddRect(new Rect(centre.X - discRadius, screenHeight - centre.Y - discRadius, discRadius * 2f, discRadius * 2f), new Rect(0f, 0f, 1f, 1f), color);
    }

    private protected Color Faded(Color color) => new(color.r, color.g, color.b, color.a * visibility);

    private static float MoveTowards(float from, float to, float step) => from < to ? Math.Min(from + step, to) : Math.Max(from - step, to);

    private void TrackFinger(TouchControlState controls)
    {
        if (isHidden)
        {
            fingerId = -1;
            return;
        }

        var count = Input.touchCount;
        if (fingerId >= 0)
        {
            for (var i = 0; i < count; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.fingerId == fingerId)
                {
                    fingerPosition = touch.position;
                    if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
                    {
                        fingerId = -1;
                    }

                    return;
                }
            }

            fingerId = -1;
            return;
        }

        var reach = radius;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == TouchPhase.Began && Vector2.DistanceSquared(touch.position, center) <= reach * reach && !controls.IsHeld(touch.fingerId) && !WidgetCamera.HitsOverlay(touch.position))
            {
                fingerId = touch.fingerId;
                fingerPosition = touch.position;
                return;
            }
        }
    }
}
