using System.Numerics;
using Framework.Device;
using Framework.Sound;
using Helm;

namespace Framework.VelmWin;

/// <summary>A finger went down or came up: the object whose collider is under it (or none), its screen position, the hit point.</summary>
public delegate void TouchListener(SceneObject? touched, Vector3 position, Vector3 hit);

/// <summary>A finger moved: the move since the last frame, its position, where the touch began, the hit under it. The result is ignored.</summary>
public delegate bool SlideListener(Vector3 translation, Vector3 position, Vector3 start, RaycastHit hit);

/// <summary>
/// The touch dispatcher as window elements use it: every listener hears every touch, wherever it is; while any
/// named lock is held no touch is dispatched.
/// </summary>
public interface IElementTouchDispatcher
{
    /// <summary>Whether the current touch has moved farther than the dispatcher's tolerance from where it began.</summary>
    bool DidMoveFinger { get; }

    void AddTouchBegan(TouchListener listener);

    void RemoveTouchBegan(TouchListener listener);

    void AddTouchEnded(TouchListener listener);

    void RemoveTouchEnded(TouchListener listener);

    void AddTouchMoved(SlideListener listener);

    void RemoveTouchMoved(SlideListener listener);

    void LockControl(string eventId);

    void UnlockControl(string eventId);
}

/// <summary>
/// Where the window elements find the touch dispatcher and play their sounds: the input layer's finger when start-up
/// made one (<see cref="FingerTouchDispatcher"/>), else one that reads the mouse (<see cref="PointerTouchDispatcher"/>).
/// Sounds go to the sound manager at once.
/// </summary>
public static class ElementInput
{
    private static IElementTouchDispatcher? touches;

    static ElementInput() => FrameworkReset.Register(Reset);

    /// <summary>The dispatcher set, else the input layer's finger when one exists, else the mouse stand-in.</summary>
    public static IElementTouchDispatcher Touches
    {
        get
        {
            if (!HasTouches)
            {
                touches = Finger.Exists ? new FingerTouchDispatcher(Finger.Instance!) : PointerTouchDispatcher.Create();
            }

            return touches!;
        }

        set => touches = value;
    }

    /// <summary>Whether a dispatcher exists, without making one.</summary>
    public static bool HasTouches => touches is not null and not PointerTouchDispatcher { IsDestroyed: true } and not FingerTouchDispatcher { IsGone: true };

    public static void PlaySound(string? soundId)
    {
        if (!string.IsNullOrEmpty(soundId))
        {
            SoundManager.Instance.Play(soundId, 0f);
        }
    }

    public static void Reset() => touches = null;
}

/// <summary>
/// The touch dispatcher of a world without the input layer's finger (tests of the toolkit alone): the left mouse button is the one finger, the
/// widget camera's hit test names the object under it. Tolerance: 5 % of the screen width.
/// </summary>
public sealed class PointerTouchDispatcher : Behaviour, IElementTouchDispatcher
{
    public const string LogCategory = "Finger";
    private const float ToleranceShare = 0.05f;

    private readonly List<TouchListener> began = new();
    private readonly List<TouchListener> ended = new();
    private readonly List<SlideListener> moved = new();
    private readonly List<string> locks = new();
    private readonly List<TouchListener> beganCopy = new();
    private readonly List<TouchListener> endedCopy = new();
    private readonly List<SlideListener> movedCopy = new();
    private Vector2 start;
    private Vector2 last;
    private bool touching;

    public bool DidMoveFinger { get; private set; }

    public bool IsLocked => locks.Count > 0;

    public static PointerTouchDispatcher Create()
    {
        var holder = new SceneObject("Finger");
        DontDestroyOnLoad(holder);
        return holder.AddComponent<PointerTouchDispatcher>();
    }

    public void AddTouchBegan(TouchListener listener) => began.Add(listener);

    public void RemoveTouchBegan(TouchListener listener) => began.Remove(listener);

    public void AddTouchEnded(TouchListener listener) => ended.Add(listener);

    public void RemoveTouchEnded(TouchListener listener) => ended.Remove(listener);

    public void AddTouchMoved(SlideListener listener) => moved.Add(listener);

    public void RemoveTouchMoved(SlideListener listener) => moved.Remove(listener);

    public void LockControl(string eventId) => locks.Add(eventId);

    public void UnlockControl(string eventId)
    {
        if (!locks.Remove(eventId))
        {
            Log.ErrorCategory(LogCategory, "Trying to unlock '{0}' but could not find it, symetry may be broken", eventId);
        }
    }

    protected override void Update()
    {
        var position = Input.mousePosition;
        if (locks.Count > 0)
        {
            touching = false;
            DidMoveFinger = false;
            last = position;
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            touching = true;
            DidMoveFinger = false;
            start = last = position;
            Dispatch(began, beganCopy, position);
        }
        else if (touching && Input.GetMouseButton(0) && position != last)
        {
            var travel = position - start;
            var tolerance = Screen.width * ToleranceShare;
            DidMoveFinger |= travel.Length() > tolerance || MathF.Abs(travel.X) > tolerance || MathF.Abs(travel.Y) > tolerance;
            WidgetCamera.Raycast(position, out var hit);
            movedCopy.Clear();
            movedCopy.AddRange(moved);
            for (var i = 0; i < movedCopy.Count; i++)
            {
                Guard(movedCopy[i], new Vector3(position - last, 0f), new Vector3(position, 0f), new Vector3(start, 0f), hit);
            }

            last = position;
        }

        if (touching && Input.GetMouseButtonUp(0))
        {
            Dispatch(ended, endedCopy, position);
            touching = false;
            DidMoveFinger = false;
        }
    }

    private static void Guard(SlideListener listener, Vector3 translation, Vector3 position, Vector3 from, RaycastHit hit)
    {
        try
        {
            listener(translation, position, from, hit);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void Dispatch(List<TouchListener> listeners, List<TouchListener> copy, Vector2 position)
    {
        WidgetCamera.Raycast(position, out var hit);
        var touched = hit.collider?.sceneObject;
        copy.Clear();
        copy.AddRange(listeners);
        for (var i = 0; i < copy.Count; i++)
        {
            try
            {
                copy[i](touched, new Vector3(position, 0f), hit.point);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
