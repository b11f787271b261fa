using System.Numerics;
using Framework;
using Framework.Device;
using Helm;

namespace Behaviors;

/// <summary>
/// Reports one- and two-finger gestures to the element's script and answers pinch, rotation and pan queries. A finger
/// that goes down on the element's own object raises "OnTouchStart", then "OnTouchMove" and "OnTouchEnd" (and
/// "OnMultiTouchStart" at once when a pinch is already under way). Independently, once a frame after every update,
/// the first two tracked touches of the touch handler, wherever they began, make a gesture: "OnMultiTouchStart" when
/// they appear, "OnMultiTouchMove" each frame, "OnMultiTouchEnd" when they are gone. Each event passes the behaviour.
/// The queries answer zero outside a gesture, except the three about the main touch.
/// </summary>
[VLWBehaviorEvent(EventName = OnTouchStart, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
[VLWBehaviorEvent(EventName = OnTouchMove, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
[VLWBehaviorEvent(EventName = OnTouchEnd, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
[VLWBehaviorEvent(EventName = OnMultiTouchStart, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
[VLWBehaviorEvent(EventName = OnMultiTouchMove, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
[VLWBehaviorEvent(EventName = OnMultiTouchEnd, ParamNameList = ["touch"], ParamTypeList = [typeof(MultiTouch)])]
public sealed class MultiTouch : VLWAbstractBehaviour
{
    public const string OnTouchStart = "OnTouchStart";
    public const string OnTouchMove = "OnTouchMove";
    public const string OnTouchEnd = "OnTouchEnd";
    public const string OnMultiTouchStart = "OnMultiTouchStart";
    public const string OnMultiTouchMove = "OnMultiTouchMove";
    public const string OnMultiTouchEnd = "OnMultiTouchEnd";
    public const string LogCategory = "MultiTouch";

    private const string TraceFormat = "Frame {5} # last ({1} - {2}) # curr ({3} - {4}) # ";

    private readonly OnMultiTouchClickEvent began;
    private readonly OnMultiTouchSlideEvent moved;
    private readonly OnMultiTouchClickEvent ended;
    private Finger? hookedFinger;

    static MultiTouch() => FrameworkReset.Register(static () => debugDisplay = false);

    public MultiTouch()
    {
        began = OnFingerBegan;
        moved = OnFingerMoved;
        ended = OnFingerEnded;
    }

    /// <summary>Traces each two-finger start and end under "MultiTouch".</summary>
    public static bool debugDisplay { get; set; }

    public SceneObject? target { get; private set; }

    public bool started { get; private set; }

    public bool inTarget { get; private set; }

    public bool multiTouchStarted { get; private set; }

    /// <summary>Screen positions of the gesture's two touches when it began, in the previous frame and now (z 0).</summary>
    public Vector3[] startPosition { get; } = new Vector3[2];

    public Vector3[] lastPosition { get; } = new Vector3[2];

    public Vector3[] currentPosition { get; } = new Vector3[2];

    /// <summary>The gesture's two tracked touches.</summary>
    public TouchInstance?[] touchInstances { get; } = new TouchInstance?[2];

    private static List<TouchInstance>? Tracked => TouchHandler.Instance?.touchCache;

    /// <summary>At least two tracked touches, the first down (began, moved or stationary) and the second not lifted.</summary>
    public bool IsMultiTouch() =>
        Tracked is { Count: >= 2 } touches
        && touches[0].phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary
        && touches[1].phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    /// <summary>The first tracked touch's position (z 0); zero without a touch.</summary>
    public Vector3 GetMainTouchScreenPosition() => Tracked is { Count: > 0 } touches ? new Vector3(touches[0].position, 0f) : Vector3.Zero;

    public Vector2 GetMainTouchScreenPositionDelta() => Tracked is { Count: > 0 } touches ? touches[0].delta : Vector2.Zero;

    public Vector2 GetMainTouchScreenPositionFromStart() =>
        Tracked is { Count: > 0 } touches ? touches[0].position - touches[0].startPos : Vector2.Zero;

    public float GetScaleDistanceDelta() => InGesture() ? Spread(currentPosition) - Spread(lastPosition) : 0f;

    public float GetScaleDistanceFromStart() => InGesture() ? Spread(currentPosition) - Spread(startPosition) : 0f;

    /// <summary>The spread's change since the previous frame as a share of it; 0 when the fingers were at one point.</summary>
    public float GetScaleRatioDelta()
    {
        var last = Spread(lastPosition);
        return InGesture() && last != 0f ? (Spread(currentPosition) - last) / last : 0f;
    }

    /// <summary>The spread now over the spread at the start; 0 when the fingers started at one point.</summary>
    public float GetScaleRatioFromStart()
    {
        var start = Spread(startPosition);
        return InGesture() && start != 0f ? Spread(currentPosition) / start : 0f;
    }

    /// <summary>Degrees the line from the first finger to the second turned since the previous frame, counter-clockwise positive.</summary>
    public float GetRotationDelta() => InGesture() ? SignedAngle(Line(lastPosition), Line(currentPosition)) : 0f;

    public float GetRotationFromStart() => InGesture() ? SignedAngle(Line(startPosition), Line(currentPosition)) : 0f;

    public Vector3 GetTranslationDelta() => InGesture() ? Middle(currentPosition) - Middle(lastPosition) : Vector3.Zero;

    public Vector3 GetTranslationFromStart() => InGesture() ? Middle(currentPosition) - Middle(startPosition) : Vector3.Zero;

    public override void OnInit()
    {
        Element?.AddBoxCollider();
        if (hookedFinger is null && Finger.Instance is { } finger)
        {
            finger.AddOnMultiTouchBegan(began);
            finger.AddOnMultiTouchMoved(moved);
            finger.AddOnMultiTouchEnded(ended);
            hookedFinger = finger;
        }
    }

    protected override void OnDestroy()
    {
        if (hookedFinger is { } finger && Finger.Exists && ReferenceEquals(Finger.Instance, finger))
        {
            finger.RemoveOnMultiTouchBegan(began);
            finger.RemoveOnMultiTouchMoved(moved);
            finger.RemoveOnMultiTouchEnded(ended);
        }

        hookedFinger = null;
    }

    protected override void LateUpdate() => UpdateMultiTouch();

    private static float Spread(Vector3[] positions) => Vector3.Distance(positions[0], positions[1]);

    private static Vector3 Line(Vector3[] positions) => positions[1] - positions[0];

    private static Vector3 Middle(Vector3[] positions) => (positions[0] + positions[1]) * 0.5f;

    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2((from.X * to.Y) - (from.Y * to.X), (from.X * to.X) + (from.Y * to.Y)) * HelmMath.Rad2Deg;

    private static bool Holds(List<TouchInstance> touches, TouchInstance? touch)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (ReferenceEquals(touches[i], touch))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A gesture is under way and set up: its positions belong to the touches tracked now (a new pair of fingers
    /// is set up after every update of its first frame; until then the last gesture's positions are not its own).
    /// </summary>
    private bool InGesture() => multiTouchStarted && IsMultiTouch();

    private void UpdateMultiTouch()
    {
        var multi = IsMultiTouch();
        if (multi && !multiTouchStarted)
        {
            var touches = Tracked!;
            for (var i = 0; i < 2; i++)
            {
                touchInstances[i] = touches[i];
                startPosition[i] = lastPosition[i] = currentPosition[i] = new Vector3(touches[i].position, 0f);
            }

            Trace("START");
            multiTouchStarted = true;
            Element?.CallFunction(OnMultiTouchStart, this);
        }
        else if (multi)
        {
            var touches = Tracked!;
            for (var i = 0; i < 2; i++)
            {
                lastPosition[i] = currentPosition[i];
                if (Holds(touches, touchInstances[i]))
                {
                    currentPosition[i] = new Vector3(touchInstances[i]!.position, 0f);
                }
            }

            Element?.CallFunction(OnMultiTouchMove, this);
        }
        else if (multiTouchStarted)
        {
            Trace("END");
            multiTouchStarted = false;
            Element?.CallFunction(OnMultiTouchEnd, this);
        }
    }

    private void Trace(string stage)
    {
        if (debugDisplay)
        {
            Log.TraceCategory(LogCategory, TraceFormat + stage, 0, lastPosition[1], lastPosition[0], currentPosition[1], currentPosition[0], Time.frameCount);
        }
    }

    private void OnFingerBegan(int index, SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!BehaviourTouches.CanStartOn(Element, sceneObject, touched))
        {
            return;
        }

        started = true;
        target ??= touched;
        if (target is not null)
        {
            Element!.CallFunction(OnTouchStart, this);
            inTarget = true;
            if (Pinch.active)
            {
                Element.CallFunction(OnMultiTouchStart, this);
            }
        }
    }

    private void OnFingerMoved(int index, Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit)
    {
        if (!started || !BehaviourTouches.Accepts(Element))
        {
            return;
        }

        if (target is not null)
        {
            Element!.CallFunction(OnTouchMove, this);
        }

        inTarget = target is not null && ReferenceEquals(hit.collider?.sceneObject, target);
    }

    private void OnFingerEnded(int index, SceneObject? touched, Vector3 position, Vector3 hit)
    {
        if (!started || !BehaviourTouches.Accepts(Element))
        {
            return;
        }

        if (target is not null)
        {
            Element!.CallFunction(OnTouchEnd, this);
        }

        started = false;
        target = null;
    }
}
