/*
 * Keeps its own copy of a value and middle value in step with a kit bar, in both directions.
 * Script writes go to the fields and straight on to the bar; changes the bar reports come back
 * through OnChange, which overwrites the stored value and raises the script event. DoUpdate then
 * reconciles whatever still differs and applies the colour text. With no bar component the element
 * only stores its values.
 */
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The progress-bar element over the widget kit's progress bar: a value and a middle value (0..1), the colour of
/// the filled part, and the script events "OnProgressChange" and "OnProgressThumbReleased" with the value.
/// </summary>
public class VLWProgressBar : VLWContainer
{
    public const string OnProgressChangeEvent = "OnProgressChange";
    public const string OnProgressThumbReleasedEvent = "OnProgressThumbReleased";

    private readonly ProgressBar? progressBar;
    private readonly Action onChange;
    private readonly Action onDragFinished;
    private float _value;
    private float _middleValue;

    public VLWProgressBar()
        : this(null, null, null)
    {
    }

    public VLWProgressBar(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWProgressBar(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        // Kept in fields so that Destroy hands Remove the very delegates that were added here.
        onChange = OnChange;
        onDragFinished = OnDragFinished;
        progressBar = UISceneObject!.GetComponent<ProgressBar>();
        progressBar?.onChange.Add(onChange);
        progressBar?.onDragFinished.Add(onDragFinished);
        // A model takes precedence over a source element, and a model of another type copies
        // nothing, while a source of another type throws.
        if (model is VLWProgressBarModel barModel)
        {
            Value = barModel.Value;
            ProgressionColor = barModel.ProgressionColor;
        }
        else if (model is null && element is not null)
        {
            if (element is not VLWProgressBar source)
            {
                throw new ArgumentException("Invalid argument, element is not a VLWProgressBar", nameof(element));
            }

            Value = source.Value;
            ProgressionColor = source.ProgressionColor;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            if (progressBar is not null)
            {
                progressBar.value = value;
            }
        }
    }

    public float MiddleValue
    {
        get => _middleValue;
        set
        {
            _middleValue = value;
            if (progressBar is not null)
            {
                progressBar.middleValue = value;
            }
        }
    }

    /// <summary>
    /// Only stored here; UpdateUIWidgets parses it with the element's opacity, and null or empty
    /// leaves the widget's colour alone.
    /// </summary>
    public string? ProgressionColor { get; set; }

    /// <summary>
    /// Goes directly to the foreground widget without being stored, so a non-empty ProgressionColor
    /// overwrites it at the next update. Without that widget, reads give the default colour and
    /// writes do nothing.
    /// </summary>
    public Color ProgressColor
    {
        get => progressBar?.foregroundWidget?.color ?? default;
        set
        {
            if (progressBar?.foregroundWidget is { } foreground)
            {
                foreground.color = value;
            }
        }
    }

    public Color ProgressBackgroundColor
    {
        get => progressBar?.backgroundWidget?.color ?? default;
        set
        {
            if (progressBar?.backgroundWidget is { } background)
            {
                background.color = value;
            }
        }
    }

    public ProgressBar? Bar => progressBar;

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    /// <summary>Pushes the colour and whichever values differ from the bar's; the bar redraws unless both had to be pushed.</summary>
    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        if (progressBar is null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(ProgressionColor) && progressBar.foregroundWidget is { } foreground)
        {
            foreground.color = VLWUtils.ColorFromString(ProgressionColor, Opacity);
        }

        // With stored 0.3 and 0.5 against the bar's 0.3 and 0, only the middle value is pushed,
        // pushed stays false and ForceUpdate runs; against 0 and 0 both are pushed and the method
        // returns early.
        var pushed = false;
        if (_value != progressBar.value)
        {
            progressBar.value = _value;
            pushed = true;
        }

        if (_middleValue != progressBar.middleValue)
        {
            progressBar.middleValue = _middleValue;
            if (pushed)
            {
                return;
            }
        }

        progressBar.ForceUpdate();
    }

    public override void Destroy()
    {
        base.Destroy();
        progressBar?.onChange.Remove(onChange);
        progressBar?.onDragFinished.Remove(onDragFinished);
    }

    /// <summary>
    /// Subscribed only on an existing bar, hence the unchecked access.
    /// </summary>
    private void OnChange()
    {
        _value = progressBar!.value;
        CallEvent(OnProgressChangeEvent, _value);
    }

    /// <summary>
    /// Sends the stored value without rereading the bar, so it relies on OnChange having recorded
    /// the drag.
    /// </summary>
    private void OnDragFinished() => CallEvent(OnProgressThumbReleasedEvent, _value);
}
