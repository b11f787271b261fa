using System.Numerics;
using System.Globalization;
using Framework.VelmWin;
using Helm;

namespace Framework;

/// <summary>
/// Counts a label from one number to another in steps, one step per interval, with a sound and a small punch on
/// each rising step and a scale punch when the end is reached.
/// </summary>
public sealed class LabelValueUpdater : Behaviour
{
    public const string StepSound = "UI_GenPointIncrementationUp";

    public float startValue { get; set; }

    public float endValue { get; set; }

    public float currentValue { get; set; }

    public int nbOfRefresh { get; set; }

    public float step { get; set; }

    public float intervalToRefresh { get; set; }

    public VLWLabel? labelToUpdate { get; set; }

    public bool useDecimal { get; set; }

    public string? suffix { get; set; }

    public string? prefix { get; set; }

    public Invoker? scheduler { get; private set; }

    public void AssignData(float startValue, float endValue, float intervalToRefresh, float step, VLWLabel? label, float delay, bool useDecimal, string? prefix, string? suffix)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        this.startValue = startValue;
        this.endValue = endValue;
        this.step = step;
        this.intervalToRefresh = intervalToRefresh;
        labelToUpdate = label;
        this.useDecimal = useDecimal;
        scheduler = new Invoker();
        scheduler.Invoke(intervalToRefresh + delay, UpdateLabel);
        currentValue = startValue;
    }

    /// <summary>One counting step: the next value shown, then the next step scheduled or, at the end, the scale punch.</summary>
    public void UpdateLabel()
    {
        if (labelToUpdate is not { IsDestroyed: false } label)
        {
            return;
        }

        var old = currentValue;
        if (MathF.Abs(endValue - old) < MathF.Abs(step))
        {
            step = 0f;
            currentValue = endValue;
        }
        else
        {
            currentValue = old + step;
        }

        var number = useDecimal
            ? currentValue.ToString("0.00", CultureInfo.CurrentCulture)
            : string.Format(CultureInfo.CurrentCulture, "{0:###,###,##0}", currentValue);
        label.Text = prefix + number + suffix;
        label.Update();
        var target = label.UISceneObject!.transform;
        if (currentValue != endValue)
        {
            scheduler?.Invoke(intervalToRefresh, UpdateLabel);
            if (step > 0f && (int)old != (int)currentValue)
            {
                ElementInput.PlaySound(StepSound);
            }

            if (step > 0f)
            {
                Tweens.PunchPosition(target, new Vector3(0f, 3.3f, 0f), intervalToRefresh * 0.5f, 10, 1f).SetId(label.UISceneObject);
            }
        }
        else
        {
            Tweens.PunchScale(target, new Vector3(0.1f), 0.5f, 10, 1f).SetId(label.UISceneObject);
        }
    }

    public void Cancel()
    {
        InvokerComponent.CancelAll(sceneObject);
        KillLabelTweens(complete: false);
    }

    public void Complete()
    {
        InvokerComponent.CancelAll(sceneObject);
        currentValue = endValue;
        UpdateLabel();
        KillLabelTweens(complete: true);
    }

    protected override void OnDestroy()
    {
        KillLabelTweens(complete: false);
        scheduler?.KillAll();
        scheduler = null;
    }

    private void KillLabelTweens(bool complete)
    {
        if (labelToUpdate?.UISceneObject is { } labelObject)
        {
            Tweens.Kill(labelObject.transform, complete);
            Tweens.Kill(labelObject, complete);
        }
    }
}

/// <summary>Spins its scene object endlessly while something loads.</summary>
public sealed class LoadingIndicator : Behaviour
{
    private TweenSequence? _rotatingSequence;

    public void StartRotate()
    {
        if (_rotatingSequence is { } running && running.IsActive())
        {
            return;
        }

        _rotatingSequence = Tweens.Sequence().SetTarget(sceneObject);
        _rotatingSequence.Append(Tweens.LocalRotate(transform, new Vector3(0f, 0f, -180f), 2f).SetEase(Ease.Linear));
        _rotatingSequence.SetLoops(-1);
    }

    public void StopRotate() => _rotatingSequence?.Pause();
}
