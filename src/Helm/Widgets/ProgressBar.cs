namespace Helm;

/// <summary>Which way a bar's foreground grows as its value rises.</summary>
public enum BarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar showing a value from 0 to 1 with its foreground widget, and a second, middle value with its middle-ground
/// widget: a filled sprite takes the value as its fill amount, any other widget is sized to that share of the
/// bar's background (its own widget unless set). With a collider it is also a slider:
/// pressing or dragging sets the value from the pointer, and <see cref="onDragFinished"/> runs when the button
/// comes up. <see cref="numberOfSteps"/> above 1 snaps the value to that many evenly spaced values.
/// </summary>
public class ProgressBar : Behaviour, IWidgetEvents
{
    private float valueState = 1f;
    private float middleState;
    private bool shown;

    public float value
    {
        get => valueState;
        set
        {
            var snapped = Snap(Math.Clamp(value, 0f, 1f));
            if (snapped != valueState || !shown)
            {
                var changed = snapped != valueState;
                valueState = snapped;
                ForceUpdate();
                if (changed)
                {
                    WidgetCallbacks.Invoke(onChange, this);
                }
            }
        }
    }

    /// <summary>A second level from 0 to 1 (a value to come, a buffer), shown by <see cref="middleWidget"/>.</summary>
    public float middleValue
    {
        get => middleState;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != middleState)
            {
                middleState = clamped;
                ForceUpdate();
                WidgetCallbacks.Invoke(onChange, this);
            }
        }
    }

    public Widget? foregroundWidget { get; set; }

    /// <summary>The widget between background and foreground that shows <see cref="middleValue"/>.</summary>
    public Widget? middleWidget { get; set; }

    /// <summary>The bar's full extent; the widget on the bar's own object when not set.</summary>
    public Widget? backgroundWidget { get; set; }

    public BarDirection fillDirection { get; set; } = BarDirection.LeftToRight;

    public int numberOfSteps { get; set; }

    public List<Action> onChange { get; } = new();

    public List<Action> onDragFinished { get; } = new();

    /// <summary>Shows the value on the foreground now.</summary>
    public virtual void ForceUpdate()
    {
        shown = true;
        Show(foregroundWidget, valueState);
        Show(middleWidget, middleState);
    }

    private void Show(Widget? foreground, float share)
    {
        if (foreground is null)
        {
            return;
        }

        if (foreground is Sprite { type: SpriteType.Filled } filled)
        {
            filled.fillAmount = share;
            if (filled.fillDirection != FillDirection.Radial360)
            {
                filled.fillDirection = Horizontal ? FillDirection.Horizontal : FillDirection.Vertical;
                filled.invert = fillDirection is BarDirection.RightToLeft or BarDirection.TopToBottom;
            }

            return;
        }

        var full = Background();
        if (full is null)
        {
            return;
        }

        if (Horizontal)
        {
            foreground.width = (int)MathF.Round(full.width * share);
        }
        else
        {
            foreground.height = (int)MathF.Round(full.height * share);
        }
    }

    public void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            SetFromPointer();
        }
        else
        {
            WidgetCallbacks.Invoke(onDragFinished, this);
        }
    }

    public void OnDrag(Vector2 delta) => SetFromPointer();

    protected bool Horizontal => fillDirection is BarDirection.LeftToRight or BarDirection.RightToLeft;

    protected Widget? Background() => backgroundWidget ?? GetComponent<Widget>();

    protected override void Start()
    {
        if (!shown)
        {
            ForceUpdate();
        }
    }

    /// <summary>The value the pointer points at along the bar's own widget.</summary>
    protected virtual float ValueAt(float along) => along;

    private void SetFromPointer()
    {
        var bar = Background();
        if (bar is null)
        {
            return;
        }

        var corners = bar.worldCorners;
        var pointer = Input.mousePosition;
        var along = Horizontal
            ? (pointer.X - corners[0].X) / MathF.Max(1e-3f, corners[2].X - corners[0].X)
            : (pointer.Y - corners[0].Y) / MathF.Max(1e-3f, corners[2].Y - corners[0].Y);
        if (fillDirection is BarDirection.RightToLeft or BarDirection.TopToBottom)
        {
            along = 1f - along;
        }

        value = ValueAt(Math.Clamp(along, 0f, 1f));
    }

    private float Snap(float raw) => numberOfSteps > 1 ? MathF.Round(raw * (numberOfSteps - 1)) / (numberOfSteps - 1) : raw;
}
