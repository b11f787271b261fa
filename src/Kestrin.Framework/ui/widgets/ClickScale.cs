/*
 * Turns touches on one element into scale tweens and a delayed click. OnInit has to run first: it
 * hooks the touch listeners and finds the BaseClickScaleAnimation that fills the sequences. A
 * touch start leads to StartHoverAnimation; a release within the element leads to
 * StartClickAnimation, ResetElement and then Deliver, while a slide or a release elsewhere ends in
 * ResetElement without a callback. The steps share one state and one running sequence, and
 * preparing the next sequence completes the previous one, so the older callback runs before the
 * newer tween is added.
 */
using System.Numerics;
using Framework;
using Framework.VelmWin;
using Helm;
using VelmWin.Events;

namespace Behaviors;

/// <summary>
/// A confirmed click passes through OnRelease before returning to None. A cancelled press skips it:
/// completing the growth moves OnPress to OnPressAnimOver, which lasts until the frame after the
/// spring-back.
/// </summary>
public enum ClickScaleAnimationState
{
    None = 0,
    OnPress = 1,
    OnPressAnimOver = 2,
    OnRelease = 3,
}

/// <summary>
/// The tactile feel of a pressed element: it grows while pressed, springs back when released, and only after
/// that release animation is the click delivered (through the click dispatcher, put in manual mode). Touch input
/// is locked ("clickScale") from the confirmation until the click is delivered.
/// </summary>
public sealed class ClickScale : VLWAbstractBehaviour
{
    public const string LockId = "clickScale";
    private const float PressGrowth = 1.09f;
    private const float SlideInches = 0.2f;
    private const float ReleaseReach = 1.2f;

    private readonly TouchListener began;
    private readonly TouchListener ended;
    private readonly SlideListener moved;
    private bool _clickScaleIsAnimating;
    /// <summary>
    /// True while this behaviour holds the touch lock, so locking and unlocking stay paired however
    /// often they are called.
    /// </summary>
    private bool _clickWasRequested;
    private TweenSequence? _originalSequence;
    private ClickScaleAnimationState _state;
    /// <summary>
    /// Screen rectangle taken at the touch start and emptied by ResetElement; it is not measured
    /// again while the press lasts.
    /// </summary>
    private Rect _elementRect;
    /// <summary>
    /// Null until OnInit succeeds; the animation methods use it without a check.
    /// </summary>
    private BaseClickScaleAnimation? _custom;
    private Vector3 _touchStartPos;
    private ClickDispatcher? _clickDispatcher;
    private bool _isHooked;

    public ClickScale()
    {
        began = OnTouchBegan;
        ended = OnTouchEnded;
        moved = OnTouchMoved;
    }

    public string SoundToPlayOnStartHoverAnimation { get; set; } = "UI_GenStartHover";

    public string SoundToPlayOnValidate { get; set; } = "UI_GenSelect";

    public bool isTouched { get; private set; }

    public ClickScaleAnimationState State => _state;

    public void SetHoverSound(string sound) => SoundToPlayOnStartHoverAnimation = sound;

    public void SetClickConfirmed(string sound) => SoundToPlayOnValidate = sound;

    public override void OnInit()
    {
        _clickDispatcher = GetComponent<ClickDispatcher>();
        if (_clickDispatcher is null || Element is null)
        {
            return;
        }

        _clickDispatcher.Mode = ClickDispatcherMode.Manual;
        // A derived animation component already on the object wins; the plain one is added only
        // when there is none.
        _custom = GetComponent<BaseClickScaleAnimation>() ?? sceneObject.AddComponent<BaseClickScaleAnimation>();
        // Both scales follow the element's own horizontal scale: at 0.5 the press grows to 0.545
        // and the release returns to 0.5.
        _custom.PressBeginScale = PressGrowth * Element.RenderXScale;
        _custom.PressReleaseScale = Element.RenderXScale;
        // UpdateBehaviour runs this method again to refresh the scales; the flag keeps the
        // listeners from being added twice.
        if (!_isHooked)
        {
            var touches = ElementInput.Touches;
            touches.AddTouchBegan(began);
            touches.AddTouchEnded(ended);
            touches.AddTouchMoved(moved);
            _isHooked = true;
        }
    }

    public override void UpdateBehaviour() => OnInit();

    public void StartHoverAnimation()
    {
        if (_state != ClickScaleAnimationState.None || _clickScaleIsAnimating)
        {
            return;
        }

        ElementInput.PlaySound(SoundToPlayOnStartHoverAnimation);
        isTouched = true;
        _clickScaleIsAnimating = true;
        _state = ClickScaleAnimationState.OnPress;
        var sequence = NewSequence(() =>
        {
            _originalSequence = null;
            // A click confirmed during the growth has already set OnRelease when ResetSequences
            // completes this sequence, and that state must not be overwritten.
            if (_state == ClickScaleAnimationState.OnPress)
            {
                _state = ClickScaleAnimationState.OnPressAnimOver;
            }
        });
        _custom!.StartHoverAnimation(sequence, Element!);
    }

    public void StartClickAnimation()
    {
        if (_state is not (ClickScaleAnimationState.OnPress or ClickScaleAnimationState.OnPressAnimOver))
        {
            return;
        }

        LockControls();
        // Set before ResetElement, whose call completes a growth still running; that growth's
        // callback then leaves the state alone.
        _state = ClickScaleAnimationState.OnRelease;
        if (Element?.FindChild("NewElementPink", true) is { Visible: true } pink)
        {
            pink.Visible = false;
            pink.Update();
        }

        ResetElement(Deliver);
    }

    /// <summary>Springs the element back; the callback runs after the release animation (not at all from the idle state).</summary>
    public void ResetElement(Action? callback)
    {
        // The emptied rectangle matches no point but 0, 0, so lifting the finger after a cancelled
        // press does not count as a click, although the state may still be OnPressAnimOver.
        _elementRect = default;
        if (_state == ClickScaleAnimationState.None)
        {
            return;
        }

        var sequence = NewSequence(() =>
        {
            // Cleared before the callback, because Deliver prepares its own sequence and
            // ResetSequences would otherwise complete this finished one again.
            _originalSequence = null;
            // The state stays busy for the rest of this frame, so a touch that begins in it is
            // refused.
            ScriptUtils.CallNextFrame(EndAnimation);
            callback?.Invoke();
        });
        _custom!.CancelClick(sequence, Element!);
    }

    /// <summary>Completes the running sequence and prepares a new one, unplayed, that calls the callback when it completes.</summary>
    public TweenSequence ResetSequences(Action? callback)
    {
        _originalSequence?.Complete();
        var sequence = Tweens.Sequence().SetTarget(sceneObject);
        if (callback is not null)
        {
            sequence.OnComplete(() => callback());
        }

        _originalSequence = sequence;
        return sequence;
    }

    public void LockControls()
    {
        if (!_clickWasRequested)
        {
            ElementInput.Touches.LockControl(LockId);
            _clickWasRequested = true;
        }
    }

    public void UnlockControls()
    {
        if (_clickWasRequested)
        {
            ElementInput.Touches.UnlockControl(LockId);
            _clickWasRequested = false;
        }
    }

    protected override void OnDestroy()
    {
        if (ElementInput.HasTouches)
        {
            // A click still waiting for its animation would never reach the unlock in Deliver, and
            // input would stay locked after the element is gone.
            UnlockControls();
            var touches = ElementInput.Touches;
            touches.RemoveTouchBegan(began);
            touches.RemoveTouchEnded(ended);
            touches.RemoveTouchMoved(moved);
            _isHooked = false;
        }

        // Killed, where ResetSequences completes, so that the pending steps are dropped with the
        // element.
        _originalSequence?.Kill();
        _originalSequence = null;
    }

    private static bool Contains(Rect rect, Vector3 point) =>
        point.X >= rect.x && point.X <= rect.xMax && point.Y >= rect.y && point.Y <= rect.yMax;

    private TweenSequence NewSequence(Action onComplete)
    {
        var sequence = ResetSequences(onComplete);
        return sequence;
    }

    private void OnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (Element is null || Element.IsDestroyed || !ReferenceEquals(touched, sceneObject) || _state != ClickScaleAnimationState.None)
        {
            return;
        }

        _touchStartPos = position;
        _elementRect = Element.CalculateScreenRect();
        StartHoverAnimation();
    }

    private bool OnTouchMoved(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit)
    {
        if (Element is null || Element.IsDestroyed)
        {
            return false;
        }

        var d = Vector3.Distance(_touchStartPos, position);
        var dx = MathF.Abs(position.X - _touchStartPos.X);
        var dy = MathF.Abs(position.Y - _touchStartPos.Y);
        var threshold = 0f;
        // Distances become inches when the density is known: at 160 dpi, a move of 40 pixels is
        // 0.25 and cancels the press, while 24 pixels is 0.15 and does not. With a density of 0
        // they stay as they are.
        if (Screen.dpi != 0f)
        {
            d /= Screen.dpi;
            dx /= Screen.dpi;
            dy /= Screen.dpi;
            threshold = SlideInches;
        }

        if (d > SlideInches && isTouched)
        {
            ResetElement(null);
            isTouched = false;
            return true;
        }

        // The scroll view is looked for exactly two levels above the element; one further up is
        // not noticed.
        if (isTouched && Element.Parent?.Parent?.UISceneObject?.GetComponent<ScrollView>() is { } scroll
            && ((scroll.movement == ScrollMovement.Horizontal && dx > threshold) || (scroll.movement == ScrollMovement.Vertical && dy > threshold)))
        {
            ResetElement(null);
            return true;
        }

        if (!isTouched && Contains(_elementRect, position))
        {
            StartHoverAnimation();
        }

        return false;
    }

    /// <summary>
    /// The touched object is not compared, so touches that began elsewhere arrive here too; for an
    /// idle element ResetElement then returns at once.
    /// </summary>
    private void OnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (Element is null || Element.IsDestroyed)
        {
            return;
        }

        // Besides ending inside the rectangle, the touch must end near its start: for a width of
        // 100, less than 120 away.
        if (Contains(_elementRect, position) && Vector3.Distance(position, _touchStartPos) < Element.Width * ReleaseReach)
        {
            StartClickAnimation();
        }
        else
        {
            ResetElement(null);
        }

        isTouched = false;
    }

    private void EndAnimation()
    {
        _state = ClickScaleAnimationState.None;
        _clickScaleIsAnimating = false;
    }

    private void Deliver()
    {
        var sequence = NewSequence(() =>
        {
            ElementInput.PlaySound(SoundToPlayOnValidate);
            _originalSequence = null;
            // Input is unlocked before the click goes out, so the click's handlers already run
            // without this lock.
            UnlockControls();
            _clickDispatcher?.TriggerClick();
            _clickScaleIsAnimating = false;
        });
        _custom!.StartClickAnimation(sequence, Element!);
    }
}

/// <summary>The scales and durations of the click-scale feedback and its three tweens; a derived component may replace them.</summary>
public class BaseClickScaleAnimation : Behaviour
{
    public float ClickReleaseAnimDuration { get; set; } = 0.05f;

    public float ClickBeginAnimDuration { get; set; } = 0.5f;

    public float ClickCancelAnimDuration { get; set; } = 0.075f;

    /// <summary>
    /// ClickScale.OnInit overwrites this and PressReleaseScale, so their defaults matter only
    /// without it.
    /// </summary>
    public float PressBeginScale { get; set; } = 1.15f;

    public float PressReleaseScale { get; set; } = 1f;

    /// <summary>
    /// Multiplies the press scale alone; the release and cancel tweens ignore it.
    /// </summary>
    public float OriginalScale { get; set; } = 1f;

    public virtual void StartHoverAnimation(TweenSequence sequence, VLWElement element) =>
        sequence.Insert(0f, Tweens.Scale(transform, PressBeginScale * OriginalScale, ClickBeginAnimDuration).SetEase(Ease.OutElastic));

    public virtual void StartClickAnimation(TweenSequence sequence, VLWElement element)
    {
        // Without a widget the sequence stays empty; with one, the zero duration puts the scale
        // straight at its rest value.
        if (GetComponent<Widget>() is not null)
        {
            sequence.Insert(0f, Tweens.Scale(transform, PressReleaseScale, 0f).SetEase(Ease.OutElastic));
        }
    }

    public virtual void CancelClick(TweenSequence sequence, VLWElement element) =>
        sequence.Append(Tweens.Scale(transform, PressReleaseScale, ClickCancelAnimDuration).SetEase(Ease.OutElastic));
}
