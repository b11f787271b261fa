using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

public enum SwipeDirection
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

/// <summary>
/// Lets the user fling the element along <see cref="Movement"/>: while dragged it follows the finger as a ratio of
/// its size ("OnSwipeUpdate" with each change; the script's answer can allow the move and the swipe); released past
/// <see cref="SwipeTriggerThreshold"/> (or when the script allowed it) it animates out to a full size, raises
/// "OnSwipeTransition", comes back in from the other side and ends with "OnSwipeEnd" true; otherwise it springs
/// back and ends with false. Touches are ignored while the out-and-in animation runs.
/// </summary>
[VLWBehaviorEvent(EventName = keyOnSwipeUpdate, ParamNameList = ["swipe", "change"], ParamTypeList = [typeof(SwipeBehaviour), typeof(float)])]
[VLWBehaviorEvent(EventName = keyOnSwipeReleased, ParamNameList = ["swipe", "direction", "completes"], ParamTypeList = [typeof(SwipeBehaviour), typeof(SwipeDirection), typeof(bool)])]
[VLWBehaviorEvent(EventName = keyOnSwipeTransition, ParamNameList = ["swipe", "direction"], ParamTypeList = [typeof(SwipeBehaviour), typeof(SwipeDirection)])]
[VLWBehaviorEvent(EventName = keyOnSwipeEnd, ParamNameList = ["swipe", "direction", "completed"], ParamTypeList = [typeof(SwipeBehaviour), typeof(SwipeDirection), typeof(bool)])]
public sealed class SwipeBehaviour : VLWAbstractBehaviour
{
    public const string keyOnSwipeUpdate = "OnSwipeUpdate";
    public const string keyOnSwipeReleased = "OnSwipeReleased";
    public const string keyOnSwipeTransition = "OnSwipeTransition";
    public const string keyOnSwipeEnd = "OnSwipeEnd";

    private readonly TouchHooks hooks;
    private bool isPositionInitialized;
    private Vector3 initPosition;
    private TweenSequence? animationSequence;
    private bool lastSwipeUpdateResult;
    private bool isBeingSwiped;
    private bool animLocked;
    private SwipeDirection directionResult = SwipeDirection.Top;
    private Vector2 swipeRatio;

    public SwipeBehaviour() => hooks = new TouchHooks(OnTouchBegan, OnSlide, OnTouchEnded);

    public VLWScrollMovement Movement { get; set; } = VLWScrollMovement.Horizontal;

    public float SwipeTriggerThreshold { get; set; } = 0.5f;

    public bool AutoSwipeElement { get; set; } = true;

    public bool OnlySwipeElementWhenAllowed { get; set; }

    public float SwipeAnimDuration { get; set; } = 0.3f;

    public bool PlaySwipeOutAnim { get; set; } = true;

    public bool PlaySwipeInAnim { get; set; } = true;

    public Vector2 CurrentSwipeRatio => swipeRatio;

    private float AxisRatio => Movement == VLWScrollMovement.Horizontal ? swipeRatio.X : swipeRatio.Y;

    public override void OnInit()
    {
        Element?.AddBoxCollider();
        hooks.Hook();
    }

    public override void DestroyBehaviour()
    {
        animationSequence?.Kill();
        hooks.Unhook();
    }

    /// <summary>Springs the ratio to <paramref name="targetRatio"/>, then ends the swipe as not completed.</summary>
    public void GoToPosition(float targetRatio)
    {
        GetAnimTweener(AxisRatio, targetRatio, SwipeAnimDuration, Ease.OutQuad).OnComplete(() =>
        {
            animLocked = false;
            Element?.TryCallFunction(keyOnSwipeEnd, this, directionResult, false);
        });
    }

    /// <summary>Animates out to a full size in the swipe's sense, then back in from the other side, and ends the swipe as completed.</summary>
    public void GoToNewPosition()
    {
        var r = AxisRatio;
        if (r == 0f)
        {
            return;
        }

        animLocked = true;
        var sequence = Tweens.Sequence();
        sequence.SetTarget(sceneObject);
        if (PlaySwipeOutAnim)
        {
            sequence.Append(GetAnimTweener(r, r < 0f ? -1f : 1f, SwipeAnimDuration, Ease.OutQuad));
        }

        sequence.AppendCallback(() => Element?.TryCallFunction(keyOnSwipeTransition, this, directionResult));
        if (PlaySwipeInAnim)
        {
            sequence.Append(GetAnimTweener(r < 0f ? 1f : -1f, 0f, SwipeAnimDuration, Ease.Linear));
        }

        sequence.AppendCallback(() =>
        {
            animLocked = false;
            UpdateRatio(0f);
            Element?.TryCallFunction(keyOnSwipeEnd, this, directionResult, true);
            if (AutoSwipeElement)
            {
                UpdateElementPosition();
            }
        });
        animationSequence = sequence;
    }

    /// <summary>Sets the ratio along the movement (the other component 0), moves the element when it follows, and reports the change.</summary>
    public void UpdateRatio(float ratio)
    {
        var before = AxisRatio;
        switch (Movement)
        {
            case VLWScrollMovement.Horizontal:
                swipeRatio = new Vector2(ratio, 0f);
                break;
            case VLWScrollMovement.Vertical:
                swipeRatio = new Vector2(0f, ratio);
                break;
            default:
                return;
        }

        if (AutoSwipeElement)
        {
            UpdateElementPosition();
        }

        Element?.TryCallFunction(keyOnSwipeUpdate, this, ratio - before);
    }

    public void UpdateElementPosition()
    {
        if (Element is null)
        {
            return;
        }

        transform.localPosition = initPosition + new Vector3(Element.LocalWidth * swipeRatio.X, Element.LocalHeight * swipeRatio.Y, 0f);
    }

    /// <summary>A tween of the ratio from <paramref name="ratioFrom"/> to <paramref name="ratioTo"/> whose every step goes through <see cref="UpdateRatio"/>.</summary>
    public Tween GetAnimTweener(float ratioFrom, float ratioTo, float duration, Ease ease)
    {
        var current = ratioFrom;
        return Tweens.To(() => current, v =>
        {
            current = v;
            UpdateRatio(v);
        }, ratioTo, duration).SetEase(ease);
    }

    protected override void OnDestroy() => hooks.Unhook();

    private void OnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!ReferenceEquals(touched, sceneObject) || animLocked || !BehaviourTouches.Accepts(Element))
        {
            return;
        }

        animationSequence?.Kill();
        isBeingSwiped = true;
        if (!isPositionInitialized)
        {
            initPosition = transform.localPosition;
            isPositionInitialized = true;
        }
    }

    private bool OnSlide(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit)
    {
        if (!isBeingSwiped || !BehaviourTouches.Accepts(Element))
        {
            return false;
        }

        var element = Element!;
        var delta = position - start;
        var before = AxisRatio;
        switch (Movement)
        {
            case VLWScrollMovement.Horizontal:
                swipeRatio = new Vector2(delta.X / Screen.width * element.RealWidth / element.LocalWidth, 0f);
                break;
            case VLWScrollMovement.Vertical:
                swipeRatio = new Vector2(0f, delta.Y / Screen.height * element.RealHeight / element.LocalHeight);
                break;
        }

        var change = Movement is VLWScrollMovement.Horizontal or VLWScrollMovement.Vertical ? AxisRatio - before : 0f;
        lastSwipeUpdateResult = element.TryCallFunctionResult(false, keyOnSwipeUpdate, this, change);
        if (AutoSwipeElement && (lastSwipeUpdateResult || !OnlySwipeElementWhenAllowed))
        {
            UpdateElementPosition();
        }

        return false;
    }

    private void OnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!isBeingSwiped || Element is not { Visible: true })
        {
            return;
        }

        isBeingSwiped = false;
        if (animLocked)
        {
            return;
        }

        directionResult = swipeRatio.X > 0f ? SwipeDirection.Right
            : swipeRatio.X < 0f ? SwipeDirection.Left
            : swipeRatio.Y > 0f ? SwipeDirection.Top
            : swipeRatio.Y < 0f ? SwipeDirection.Bottom
            : SwipeDirection.Left;
        var r = Movement == VLWScrollMovement.Horizontal ? swipeRatio.X : swipeRatio.Y;
        var completes = lastSwipeUpdateResult || MathF.Abs(r) > MathF.Abs(SwipeTriggerThreshold);
        Element.TryCallFunction(keyOnSwipeReleased, this, directionResult, completes);
        if (completes)
        {
            GoToNewPosition();
        }
        else
        {
            GoToPosition(0f);
        }
    }
}
