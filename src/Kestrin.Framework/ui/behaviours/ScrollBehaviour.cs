/*
 * Touches reach the first class through the listeners its TouchHooks adds in OnInit, so nothing
 * scrolls before that call. A began touch that passes the checks opens a gate, moves overwrite the
 * slide and report it while the gate is open, and the end closes it and starts a tween that runs
 * the slide down to zero. The second class listens on a different element and calls the same three
 * handlers directly, naming the target's object as the touched one.
 */
using System.Numerics;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Behaviors;

/// <summary>
/// Turns finger slides that start on the element into scroll amounts for its script ("OnScroll"), with a decay
/// to zero after the finger lifts, so a script can scroll something of its own without a scroll area. A slide's
/// amount is its translation over the screen size, over the density, times 1000. "OnTouchStarted" and
/// "OnTouchEnded" bracket the touches counted on the element.
/// </summary>
[VLWBehaviorEvent(EventName = "OnTouchStarted")]
[VLWBehaviorEvent(EventName = "OnScroll", ParamNameList = ["amount"], ParamTypeList = [typeof(Vector2)])]
[VLWBehaviorEvent(EventName = "OnTouchEnded")]
public sealed class ScrollBehaviour : VLWAbstractBehaviour
{
    private const float TouchDeviceDpi = 160f;
    private const float DesktopDpi = 96f;

    private readonly TouchHooks hooks;
    private readonly Func<Vector2> readSlide;
    private readonly Action<Vector2> writeSlide;
    private Vector2 _slideMove;
    private Tween? _tween;
    /// <summary>
    /// True from an accepted touch until the next end; moves are refused while it is false.
    /// </summary>
    private bool _moveValidated;
    private float _dpi = TouchDeviceDpi;
    private int _currentlyTouched;

    public ScrollBehaviour()
    {
        hooks = new TouchHooks(HandleOnTouchBegan, HandleOnTouchMoved, HandleOnTouchEnded);
        readSlide = () => _slideMove;
        // Each decay step goes through here, so the script gets the same OnScroll calls after the
        // lift as during the slide.
        writeSlide = value =>
        {
            _slideMove = value;
            Element?.TryCallFunction("OnScroll", value);
        };
    }

    public VLWScrollMovement Direction { get; set; } = VLWScrollMovement.Unrestricted;

    public float DragTime { get; set; } = 0.3f;

    public Ease DragEase { get; set; } = Ease.OutSine;

    public Vector2 SlideMove => _slideMove;

    public override void OnInit()
    {
        Element?.AddBoxCollider();
        hooks.Hook();
        // A screen density of 0 counts as unknown and is replaced, since the slide is divided by
        // it.
        _dpi = Screen.dpi != 0f ? Screen.dpi : PlatformHelper.IsTouchDevice ? TouchDeviceDpi : DesktopDpi;
    }

    /// <summary>
    /// OnDestroy unhooks as well; whichever comes second does nothing, because TouchHooks remembers
    /// the removal.
    /// </summary>
    public override void DestroyBehaviour() => hooks.Unhook();

    internal void HandleOnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        // The position is tested as well as the object, so a relayed touch must also lie within
        // this element's own screen rectangle.
        if (Element is null || !ReferenceEquals(touched, sceneObject) || !Element.CalculateScreenRect(1f).Contains(new Vector2(position.X, position.Y)))
        {
            return;
        }

        if (_currentlyTouched == 0)
        {
            Element.TryCallFunction("OnTouchStarted");
        }

        _currentlyTouched++;
        _moveValidated = true;
        // A decay still running would write its old values over the zero set below.
        _tween?.Kill();
        _tween = null;
        _slideMove = Vector2.Zero;
        Element.TryCallFunction("OnScroll", _slideMove);
    }

    internal bool HandleOnTouchMoved(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit)
    {
        if (!_moveValidated)
        {
            return false;
        }

        // Example: 100 pixels across a 1000 pixel wide screen at density 160 gives 0.1 / 160 *
        // 1000 = 0.625.
        var slide = new Vector2(translation.X / Screen.width, translation.Y / Screen.height) / _dpi * 1000f;
        _slideMove = Direction switch
        {
            VLWScrollMovement.Horizontal => slide with { Y = 0f },
            VLWScrollMovement.Vertical => slide with { X = 0f },
            _ => slide,
        };
        Element?.TryCallFunction("OnScroll", _slideMove);
        return true;
    }

    internal void HandleOnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        // The ended touch is not compared with the element, so the count keeps uncounted touches
        // from raising the event or going below zero.
        if (_currentlyTouched > 0)
        {
            _currentlyTouched--;
            Element?.TryCallFunction("OnTouchEnded");
        }

        _moveValidated = false;
        // Without a drag time the slide is cleared directly, bypassing writeSlide, so no OnScroll
        // reports this zero.
        if (DragTime == 0f)
        {
            _slideMove = Vector2.Zero;
            return;
        }

        var decay = Tweens.To(readSlide, writeSlide, Vector2.Zero, DragTime).SetEase(DragEase);
        _tween = decay;
        decay.OnComplete(() =>
        {
            // A later touch may have replaced or cleared the field, so a decay only clears its own
            // reference.
            if (ReferenceEquals(_tween, decay))
            {
                _tween = null;
            }
        });
    }

    protected override void OnDestroy() => hooks.Unhook();
}

/// <summary>Passes the touches that start on its element to the <see cref="ScrollBehaviour"/> of <see cref="Target"/>.</summary>
public sealed class ScrollBehaviourDragUpdater : VLWAbstractBehaviour
{
    private readonly TouchHooks hooks;

    public ScrollBehaviourDragUpdater() => hooks = new TouchHooks(OnTouchBegan, OnTouchMoved, OnTouchEnded);

    public VLWElement? Target { get; set; }

    public ScrollBehaviour? scrollBehavior { get; private set; }

    public override void OnInit()
    {
        Element?.AddBoxCollider();
        hooks.Hook();
    }

    public override void DestroyBehaviour() => hooks.Unhook();

    protected override void OnDestroy() => hooks.Unhook();

    private void OnTouchBegan(SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (Target?.UISceneObject is not { } targetObject || !ReferenceEquals(touched, sceneObject))
        {
            return;
        }

        // Looked up at each accepted touch, so a changed Target takes effect from the next one;
        // without a ScrollBehaviour there, moves answer false.
        scrollBehavior = targetObject.GetComponent<ScrollBehaviour>();
        scrollBehavior?.HandleOnTouchBegan(targetObject, position, hit);
    }

    private bool OnTouchMoved(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit) =>
        scrollBehavior is not null && scrollBehavior.HandleOnTouchMoved(translation, position, start, hit);

    private void OnTouchEnded(SceneObject? touched, Vector3 position, Vector3 hit) =>
        scrollBehavior?.HandleOnTouchEnded(Target?.UISceneObject, position, hit);
}
