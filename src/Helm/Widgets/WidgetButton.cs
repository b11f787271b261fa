namespace Helm;

/// <summary>
/// A button: it colours its target widget (the widget on its object, else the first one below it) with the
/// default, hover, pressed or disabled colour as the pointer moves over it and presses it, may show a normal
/// sprite, and calls <see cref="onClick"/> when clicked while enabled. Disabling it turns its collider off,
/// so it is never hit.
/// </summary>
public sealed class WidgetButton : Behaviour, IWidgetEvents
{
    private Widget? target;
    private bool hovered;
    private bool pressed;
    private bool enabledState = true;
    private bool defaultTaken;
    private Color defaultColorValue = Color.white;
    private List<Action>? onClickValue;

    /// <summary>The widget the colours apply to; found on the object or below it when not set.</summary>
    public Widget? tweenTarget
    {
        get => target ??= GetComponent<Widget>() ?? GetComponentInChildren<Widget>();
        set => target = value;
    }

    /// <summary>The colour when neither hovered nor pressed; the target's own colour unless set.</summary>
    public Color defaultColor
    {
        get => defaultColorValue;
        set
        {
            defaultColorValue = value;
            defaultTaken = true;
            Refresh();
        }
    }

    public Color hover { get; set; } = new(0.88f, 1f, 0.94f);

    public Color pressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Color disabledColor { get; set; } = Color.grey;

    /// <summary>The sprite name the target sprite shows.</summary>
    public string? normalSprite
    {
        get => (tweenTarget as Sprite)?.spriteName;
        set
        {
            if (tweenTarget is Sprite sprite)
            {
                sprite.spriteName = value;
            }
        }
    }

    // Made when first asked for: buttons clicked through their element's own handler never need it.
    public List<Action> onClick => onClickValue ??= new List<Action>();

    public bool isEnabled
    {
        get => enabledState;
        set
        {
            enabledState = value;
            if (GetComponent<Collider>() is { } collider)
            {
                collider.enabled = value;
            }

            if (!value)
            {
                hovered = pressed = false;
            }

            Refresh();
        }
    }

    /// <summary>The colour the target shows now.</summary>
    public Color currentColor => !enabledState ? disabledColor : pressed ? pressedColor : hovered ? hover : defaultColorValue;

    public void OnHover(bool isOver)
    {
        hovered = isOver;
        Refresh();
    }

    public void OnPress(bool isPressed)
    {
        pressed = isPressed;
        Refresh();
    }

    public void OnClick()
    {
        if (enabledState && onClickValue is not null)
        {
            WidgetCallbacks.Invoke(onClickValue, this);
        }
    }

    protected override void OnEnable()
    {
        if (!defaultTaken && tweenTarget is { } widget)
        {
            defaultColorValue = widget.color;
            defaultTaken = true;
        }

        Refresh();
    }

    private void Refresh()
    {
        if (defaultTaken && tweenTarget is { } widget)
        {
            widget.color = currentColor;
        }
    }
}
