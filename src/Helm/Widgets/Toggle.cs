namespace Helm;

/// <summary>
/// A check box or, with a <see cref="group"/> number, one option of a radio group: a click switches
/// <see cref="value"/> (in a group it switches this one on and the others off, and an option that is on stays on
/// unless <see cref="optionCanBeNone"/>). The <see cref="activeSprite"/> shows while the value is on.
/// </summary>
public sealed class Toggle : Behaviour, IWidgetEvents
{
    private bool valueState;

    public bool value
    {
        get => valueState;
        set => Set(value, notify: true);
    }

    /// <summary>The widget shown while on (its alpha is 1 when on and 0 when off).</summary>
    public Widget? activeSprite { get; set; }

    /// <summary>0: a check box; another number: the radio group the toggle belongs to.</summary>
    public int group { get; set; }

    public bool optionCanBeNone { get; set; }

    public List<Action> onChange { get; } = new();

    public void OnClick()
    {
        if (group == 0 || optionCanBeNone || !valueState)
        {
            value = !valueState;
        }
    }

    internal override void EngineEnable() => HelmWorld.Current.widgets.toggles.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.widgets.toggles.Remove(this);

    protected override void Start() => Show();

    private void Set(bool on, bool notify)
    {
        if (valueState == on)
        {
            return;
        }

        valueState = on;
        if (on && group != 0)
        {
            var toggles = HelmWorld.Current.widgets.toggles;
            for (var i = 0; i < toggles.Count; i++)
            {
                var other = toggles[i];
                if (other != this && other.group == group && other.valueState)
                {
                    other.Set(false, notify);
                }
            }
        }

        Show();
        if (notify)
        {
            WidgetCallbacks.Invoke(onChange, this);
        }
    }

    private void Show()
    {
        if (activeSprite is { } sprite)
        {
            sprite.alpha = valueState ? 1f : 0f;
        }
    }
}
