/*
 * Turns the touches tracked by TouchHandler into listener calls, once per Update. DispatchTouches
 * routes each touch by phase to Began, Moved or Ended, which find what lies under the finger with
 * Raycast, copy a listener list into a static batch and call the batch. A TouchInfo record per
 * finger id links the three: Began sets it up, Moved and Ended need it, and Ended retires it for
 * reuse. Travel, previous position and selected object are held once for the dispatcher, not per
 * finger. Locks are a list of ids checked before the touch dispatch; DispatchPinch runs regardless
 * of them.
 */
using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>
/// The touch dispatcher: each frame it reads the tracked touches and calls its listener lists when a finger goes
/// down, moves and is lifted, with the scene object under the finger (the widget kit's hit first, else a ray from
/// the main camera), per-finger variants of the same lists, a no-input event while no finger is tracked, and a
/// two-finger pinch event. Holding a named lock switches the touch dispatch off (not the pinch event); a holder that
/// locks n times unlocks n times. Listener lists are copied before their listeners are called, so a listener added
/// or removed by a listener takes effect from the next dispatch. Main thread only.
/// </summary>
public sealed class Finger : Behaviour
{
    public const string LogID = "Finger";
    public const string UnlockErrorFormat = "Trying to unlock '{0}' but could not find it, symetry may be broken";
    public const string DefaultLockId = "LockForDuration";

    /// <summary>
    /// The batches are refilled by Copy just before each loop over them, so the began and ended
    /// dispatches can share one.
    /// </summary>
    private static readonly ListNotReleased<OnClickEvent> touchClickEventBatch = new();
    private static readonly ListNotReleased<OnSlideEvent> touchSlideEventBatch = new();
    private static readonly ListNotReleased<OnMultiTouchClickEvent> multiTouchClickEventBatch = new();
    private static readonly ListNotReleased<OnMultiTouchSlideEvent> multiTouchSlideEventBatch = new();
    private static Finger? instance;

    /// <summary>
    /// Pressed fingers by finger id; a record is either in here or in spareInfos, not in both.
    /// </summary>
    private readonly Dictionary<int, TouchInfo> touches = new();
    private readonly Stack<TouchInfo> spareInfos = new();
    private readonly ListNotReleased<OnClickEvent> onTouchBegan = new();
    private readonly ListNotReleased<OnClickEvent> onTouchEnded = new();
    private readonly ListNotReleased<OnClickEvent> onTouchCancelled = new();
    private readonly ListNotReleased<OnSlideEvent> onTouchMoved = new();
    private readonly ListNotReleased<OnMultiTouchClickEvent> onMultiTouchBegan = new();
    private readonly ListNotReleased<OnMultiTouchClickEvent> onMultiTouchEnded = new();
    private readonly ListNotReleased<OnMultiTouchClickEvent> onMultiTouchCancelled = new();
    private readonly ListNotReleased<OnMultiTouchSlideEvent> onMultiTouchMoved = new();
    /// <summary>
    /// Computed once, when the component is constructed: a screen 1000 pixels wide gives 50 pixels.
    /// </summary>
    private readonly float touchTolerance = Screen.width * 0.05f;
    /// <summary>
    /// One entry per lock held, duplicates included, so the list doubles as a lock count for each
    /// id.
    /// </summary>
    private List<string> listOfRequestOfLock = new();
    private SceneObject? selectedSceneObject;
    private Vector2 pinchLastVec;
    /// <summary>
    /// Tells whether pinchLastVec comes from the previous dispatch; without it the first frame of a
    /// pinch would be measured against an older one.
    /// </summary>
    private bool wasPinching;

    static Finger() => FrameworkReset.Register(static () => instance = null);

    public delegate bool OnPreTouchBeganEvent(SceneObject? touched, Vector3 touchPosition, Vector3 hitPos);

    public event OnNoInput? OnNoInput;

    public event OnPinchEvent? OnPinchChanged;

    public static Finger? Instance => instance;

    public static bool Exists => !HelmObject.IsNull(instance);

    /// <summary>
    /// Overrides the held locks without removing them, so they take effect again once this is
    /// false.
    /// </summary>
    public bool SuspendLock { get; set; }

    /// <summary>
    /// Asked before the began listeners; returning false skips both began lists for that press.
    /// </summary>
    public OnPreTouchBeganEvent? OnPreTouchBegan { get; set; }

    /// <summary>
    /// Stays true from the first move beyond the tolerance until a finger is lifted.
    /// </summary>
    public bool DidMoveFinger { get; set; }

    /// <summary>
    /// Sum of horizontal and vertical steps since the last press, so moving 30 pixels right and 30
    /// back counts as 60.
    /// </summary>
    public float absoluteTravelDistance { get; set; }

    public Vector3 previousFramePosition { get; set; }

    public bool IsOnScreen => HasInput();

    public bool IsLocked => listOfRequestOfLock.Count > 0 && !SuspendLock;

    public SceneObject? SelectedSceneObject => selectedSceneObject;

    /// <summary>True when no lock is held or locks are suspended (and when there is no dispatcher).</summary>
    public static bool IsInputEnabled() => instance is null || instance.listOfRequestOfLock.Count == 0 || instance.SuspendLock;

    /// <summary>
    /// Reads TouchHandler.Inputs, which throws when no TouchHandler is placed, whereas the dispatch
    /// methods just do nothing then.
    /// </summary>
    public static bool HasInput() => TouchHandler.Inputs.Count > 0;

    public static int GetInputsCount() => TouchHandler.Inputs.Count;

    public void AddOnTouchBegan(OnClickEvent listener) => onTouchBegan.Add(listener);

    public void RemoveOnTouchBegan(OnClickEvent listener) => onTouchBegan.Remove(listener);

    public void AddOnTouchEnded(OnClickEvent listener) => onTouchEnded.Add(listener);

    public void RemoveOnTouchEnded(OnClickEvent listener) => onTouchEnded.Remove(listener);

    public void AddOnTouchCancelled(OnClickEvent listener) => onTouchCancelled.Add(listener);

    public void RemoveOnTouchCancelled(OnClickEvent listener) => onTouchCancelled.Remove(listener);

    public void AddOnTouchMoved(OnSlideEvent listener) => onTouchMoved.Add(listener);

    public void RemoveOnTouchMoved(OnSlideEvent listener) => onTouchMoved.Remove(listener);

    public void AddOnMultiTouchBegan(OnMultiTouchClickEvent listener) => onMultiTouchBegan.Add(listener);

    public void RemoveOnMultiTouchBegan(OnMultiTouchClickEvent listener) => onMultiTouchBegan.Remove(listener);

    public void AddOnMultiTouchEnded(OnMultiTouchClickEvent listener) => onMultiTouchEnded.Add(listener);

    public void RemoveOnMultiTouchEnded(OnMultiTouchClickEvent listener) => onMultiTouchEnded.Remove(listener);

    public void AddOnMultiTouchCancelled(OnMultiTouchClickEvent listener) => onMultiTouchCancelled.Add(listener);

    public void RemoveOnMultiTouchCancelled(OnMultiTouchClickEvent listener) => onMultiTouchCancelled.Remove(listener);

    public void AddOnMultiTouchMoved(OnMultiTouchSlideEvent listener) => onMultiTouchMoved.Add(listener);

    public void RemoveOnMultiTouchMoved(OnMultiTouchSlideEvent listener) => onMultiTouchMoved.Remove(listener);

    public void LockControl(string eventID) => listOfRequestOfLock.Add(eventID);

    public void UnlockControl(string eventID) => UnlockControl(0f, eventID);

    /// <summary>Unlocks now, or after <paramref name="delay"/> seconds; an id that is not held is logged and changes nothing.</summary>
    public void UnlockControl(float delay, string eventID)
    {
        if (delay > 0f)
        {
            // The delayed call passes 0 and so takes the immediate path below. If Reset has
            // emptied the list by then, the id is not found and the error is logged.
            ScriptUtils.CallDelayed(delay, () => UnlockControl(0f, eventID));
            return;
        }

        // Remove takes out one matching entry only: after two locks with the same id, one unlock
        // leaves the control locked.
        if (!listOfRequestOfLock.Remove(eventID))
        {
            Log.ErrorCategory(LogID, UnlockErrorFormat, eventID);
        }
    }

    /// <summary>Locks for <paramref name="duration"/> seconds under the id ("LockForDuration" when none is given); nothing for 0 or less.</summary>
    public void LockForDuration(float duration, string? eventID)
    {
        if (duration <= 0f)
        {
            return;
        }

        var id = string.IsNullOrEmpty(eventID) ? DefaultLockId : eventID;
        LockControl(id);
        // Each call adds and later removes its own entry, so overlapping calls of 1 and 3 seconds
        // with one id keep the lock for 3 seconds.
        UnlockControl(duration, id);
    }

    public bool IsLockedById(string eventID) => listOfRequestOfLock.Contains(eventID);

    public void Reset() => listOfRequestOfLock.Clear();

    /// <summary>True when the travel so far, or the distance from the start on either axis, exceeds 5 % of the screen width.</summary>
    public bool FingerDidMove(Vector3 currentPos, Vector3 startPos) =>
        absoluteTravelDistance > touchTolerance || MathF.Abs(currentPos.X - startPos.X) > touchTolerance || MathF.Abs(currentPos.Y - startPos.Y) > touchTolerance;

    protected override void Awake()
    {
        // The last dispatcher to awake becomes the instance, and its lock list is the one
        // IsInputEnabled consults.
        instance = this;
        listOfRequestOfLock = new List<string>();
    }

    protected override void Update()
    {
        // Checked once per frame: a lock taken by a listener does not stop the remaining touches
        // of the same frame.
        if (IsInputEnabled())
        {
            DispatchTouches();
        }

        DispatchPinch();
    }

    protected override void OnDestroy()
    {
        // A dispatcher that has already been replaced must not clear its successor's reference.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static RaycastHit Raycast(Vector3 position)
    {
        // A widget hit wins over the scene, and the position is not used then.
        if (WidgetCamera.lastHit.collider is not null)
        {
            return WidgetCamera.lastHit;
        }

        var camera = Camera.main;
        if (camera is null)
        {
            // The default hit has no collider, so callers report a null object and a zero point.
            return default;
        }

        Physics.Raycast(camera.ScreenPointToRay(position), out var hit);
        return hit;
    }

    private static TouchInfo Reuse(TouchInfo info, Vector3 position)
    {
        info.Begin(position);
        return info;
    }

    private static void Copy<T>(ListNotReleased<T> from, ListNotReleased<T> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private void DispatchTouches()
    {
        if (TouchHandler.Instance is not { } handler)
        {
            return;
        }

        var inputs = handler.touchCache;
        if (inputs.Count == 0)
        {
            OnNoInput?.Invoke();
        }

        for (var t = 0; t < inputs.Count; t++)
        {
            var touch = inputs[t];
            var position = new Vector3(touch.position, 0f);
            var id = touch.fingerId;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Began(id, position);
                    break;
                // Stationary touches come here too, to keep the record current. A touch without a
                // record, such as one pressed while a lock was held, is ignored here and on
                // release.
                case TouchPhase.Moved or TouchPhase.Stationary when touches.TryGetValue(id, out var info):
                    Moved(touch, info, position);
                    break;
                case TouchPhase.Ended when touches.TryGetValue(id, out var info):
                    Ended(id, info, position);
                    break;
            }
        }
    }

    private void Began(int id, Vector3 position)
    {
        // Records of ended presses are reused, so pressing allocates nothing once warm.
        if (touches.TryGetValue(id, out var replaced))
        {
            // A record can be left over when its finger was lifted during a lock, since that
            // release was not dispatched; the new press restarts it.
            replaced.Begin(position);
        }
        else
        {
            touches[id] = spareInfos.TryPop(out var spare) ? Reuse(spare, position) : new TouchInfo(position);
        }

        var hit = Raycast(position);
        selectedSceneObject = hit.collider?.sceneObject;
        previousFramePosition = position;
        absoluteTravelDistance = 0f;
        // The record is already stored and the selection set, so a vetoed press still sends its
        // moves and its release to the listeners.
        if (OnPreTouchBegan is { } veto && !veto(selectedSceneObject, new Vector3(Helm.Input.mousePosition, 0f), hit.point))
        {
            return;
        }

        Copy(onTouchBegan, touchClickEventBatch);
        for (var i = 0; i < touchClickEventBatch.size; i++)
        {
            touchClickEventBatch.buffer![i](selectedSceneObject, position, hit.point);
        }

        Copy(onMultiTouchBegan, multiTouchClickEventBatch);
        for (var i = 0; i < multiTouchClickEventBatch.size; i++)
        {
            multiTouchClickEventBatch.buffer![i](id, selectedSceneObject, position, hit.point);
        }
    }

    private void Moved(TouchInstance touch, TouchInfo info, Vector3 position)
    {
        info.CurrentPos = position;
        info.TouchPhase = TouchPhase.Moved;
        var hit = Raycast(position);
        var current = info.CurrentPos;
        // Going from (100, 100) to (103, 96) adds 3 + 4 = 7.
        absoluteTravelDistance += MathF.Abs(current.X - previousFramePosition.X) + MathF.Abs(current.Y - previousFramePosition.Y);
        // Without movement the listeners are not called, but the shared state below is still
        // updated.
        var moved = touch.delta != Vector2.Zero;
        if (moved)
        {
            Copy(onTouchMoved, touchSlideEventBatch);
            for (var i = 0; i < touchSlideEventBatch.size; i++)
            {
                // The translation is the step from previousFramePosition, which must therefore be
                // advanced only after this loop; the multi-touch listeners get the touch's own
                // delta instead.
                touchSlideEventBatch.buffer![i](current - previousFramePosition, current, info.StartPos, hit);
            }
        }

        previousFramePosition = current;
        if (moved)
        {
            Copy(onMultiTouchMoved, multiTouchSlideEventBatch);
            for (var i = 0; i < multiTouchSlideEventBatch.size; i++)
            {
                multiTouchSlideEventBatch.buffer![i](touch.fingerId, new Vector3(touch.delta, 0f), current, info.StartPos, hit);
            }
        }

        if (!DidMoveFinger)
        {
            // Tested after the listeners, so they see the value from before this move.
            DidMoveFinger = FingerDidMove(current, info.StartPos);
        }
    }

    private void Ended(int id, TouchInfo info, Vector3 position)
    {
        info.CurrentPos = position;
        info.TouchPhase = TouchPhase.Ended;
        var hit = Raycast(position);
        var ended = hit.collider?.sceneObject;
        Copy(onTouchEnded, touchClickEventBatch);
        for (var i = 0; i < touchClickEventBatch.size; i++)
        {
            touchClickEventBatch.buffer![i](ended, position, hit.point);
        }

        Copy(onMultiTouchEnded, multiTouchClickEventBatch);
        for (var i = 0; i < multiTouchClickEventBatch.size; i++)
        {
            multiTouchClickEventBatch.buffer![i](id, ended, position, hit.point);
        }

        // The record is retired and the shared state reset only after the listeners ran, so an
        // ended listener can still read DidMoveFinger to tell a tap from a drag.
        touches.Remove(id);
        spareInfos.Push(info);
        selectedSceneObject = null;
        DidMoveFinger = false;
    }

    private void DispatchPinch()
    {
        var inputs = TouchHandler.Instance?.touchCache;
        // Any count other than two ends the pinch, and the next pair starts afresh.
        if (inputs is null || inputs.Count != 2)
        {
            wasPinching = false;
            return;
        }

        // Touches are sorted by finger id, so the offset keeps pointing from the higher id to the
        // lower one.
        var offset = inputs[0].position - inputs[1].position;
        if (wasPinching)
        {
            // Fingers at (0, 0) and (30, 40) are 50 apart; if the second moves to (60, 80) they
            // are 100 apart, giving a difference of 50 and a focal point of (30, 40).
            OnPinchChanged?.Invoke(offset, offset.Length() - pinchLastVec.Length(), (inputs[0].position + inputs[1].position) / 2f);
        }

        // The first two-finger frame only records the offset, so the event comes from the second
        // frame on.
        pinchLastVec = offset;
        wasPinching = true;
    }
}
