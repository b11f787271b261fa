namespace Helm;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum Transition
{
    None,

    /// <summary>The target graphic is tinted with the colour of the state, faded over the block's fade duration.</summary>
    ColorTint,
}

/// <summary>The tints of a selectable's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>Multiplies each tint (so a tint can brighten up to this factor).</summary>
    public float colorMultiplier;

    /// <summary>Seconds (unscaled) a change of tint takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state)
    {
        var tint = state switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        return new Color(tint.r * colorMultiplier, tint.g * colorMultiplier, tint.b * colorMultiplier, tint.a * colorMultiplier);
    }
}

/// <summary>
/// The base of canvas controls the pointer works: it is interactable when its own flag and every canvas group above
/// it allow, and it shows its state (normal, highlighted under the pointer, pressed, disabled) by tinting its target
/// graphic (the graphic on its object unless another is set), fading between tints.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphicValue;
    private bool targetSearched;
    private bool hovered;
    private bool pressed;
    private bool shown;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeTime;

    public bool interactable { get; set; } = true;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the state tints: the one on this object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (targetGraphicValue is null && !targetSearched)
            {
                targetSearched = true;
                targetGraphicValue = GetComponent<Graphic>();
            }

            return targetGraphicValue is { IsDestroyed: false } ? targetGraphicValue : null;
        }

        set
        {
            targetGraphicValue = value;
            targetSearched = true;
            shown = false;
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentState { get; private set; }

    /// <summary>Whether the control reacts: its own flag and every canvas group above it allow.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform);

    public virtual void OnPointerEnter(PointerEventData eventData) => hovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            pressed = true;
            ShowState();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == 0)
        {
            pressed = false;
            ShowState();
        }
    }

    protected override void OnDisable()
    {
        hovered = pressed = false;
        shown = false;
        if (targetGraphic is { } graphic)
        {
            graphic.tint = Color.white;
        }
    }

    protected override void Update() => ShowState();

    private void ShowState()
    {
        var state = !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;
        var graphic = targetGraphic;
        if (transition != Transition.ColorTint || graphic is null)
        {
            currentState = state;
            return;
        }

        var block = colors;
        if (!shown || state != currentState)
        {
            var first = !shown;
            shown = true;
            currentState = state;
            fadeFrom = graphic.tint;
            fadeTo = block.For(state);
            fadeTime = 0f;
            if (first || block.fadeDuration <= 0f)
            {
                graphic.tint = fadeTo;
                fadeTime = float.MaxValue;
                return;
            }
        }

        if (fadeTime < block.fadeDuration)
        {
            fadeTime += Time.unscaledDeltaTime;
            graphic.tint = Color.Lerp(fadeFrom, fadeTo, Math.Clamp(fadeTime / block.fadeDuration, 0f, 1f));
        }
    }
}
