using Helm;

namespace Framework.Device;

/// <summary>
/// Turns the engine's touches of each frame into tracked touches (<see cref="TouchInstance"/>), one per finger id,
/// kept sorted by finger id, then advances the pinch. With <see cref="isEditorOrWebGL"/> the touches are simulated
/// instead: the mouse is finger 0, and left Control adds finger 1 mirrored across the screen's vertical centre line
/// (left Shift with it freezes that finger where it is). One must be placed in a loaded scene; it is never made on
/// demand. Main thread only; a frame allocates nothing once the lists have grown.
/// </summary>
public sealed class TouchHandler : ComponentSingleton<TouchHandler>
{
    /// <summary>This frame's raw touch records.</summary>
    public static readonly ListNotReleased<Touch> touches = new();

    private static readonly Comparison<TouchInstance> ByFingerId = Compare;

    public float tapTimeout = 0.15f;
    public float longPressTime = 0.5f;
    public float swipeThreshold = 50f;
    public float dragThreshold = 0.5f;
    public bool isEditorOrWebGL;
    public TouchCreator simulatePinchTc = new();

    internal readonly List<TouchInstance> touchCache = new();
    private TouchCreator fakeTouchTc = new();
    private Touch fakeTouch;
    private Touch simulatePinch;

    public enum Actions
    {
        NONE = 0,
        DOWN = 1,
        LONGPRESS = 2,
        TAP = 3,
        SWIPE = 4,
        DRAG = 5,
    }

    [Flags]
    public enum Directions
    {
        NONE = 0,
        UP = 1,
        DOWN = 2,
        LEFT = 4,
        RIGHT = 8,
    }

    /// <summary>The tracked touches sorted by finger id; index 0 is the main touch.</summary>
    public static List<TouchInstance> Inputs => Required.touchCache;

    public static bool IsPressing() => Inputs.Count > 0;

    public static System.Numerics.Vector2 MainTouchDelta => Inputs.Count > 0 ? Inputs[0].delta : System.Numerics.Vector2.Zero;

    public static System.Numerics.Vector2 MainTouchScreenDelta => Inputs.Count > 0 ? Inputs[0].screenDelta : System.Numerics.Vector2.Zero;

    public static System.Numerics.Vector2 MainTouchPosition => Inputs.Count > 0 ? Inputs[0].position : System.Numerics.Vector2.Zero;

    public static Actions MainTouchAction => Inputs.Count > 0 ? Inputs[0].action : Actions.NONE;

    public static TouchPhase MainTouchPhase => Inputs.Count > 0 ? Inputs[0].phase : TouchPhase.Ended;

    public static int MainTouchTapCount => Inputs.Count > 0 ? Inputs[0].tapCount : 0;

    public static Directions MainTouchSwipeDirection => Inputs.Count > 0 ? Inputs[0].swipeDirection : Directions.NONE;

    public static RaycastHit MainTouchRaycastHit => Inputs.Count > 0 ? Inputs[0].raycastHit : default;

    private static TouchHandler Required => Instance ?? throw new InvalidOperationException("No TouchHandler is placed in a loaded scene.");

    public static bool CheckMainTouchRayHit3D(int mask) => Inputs.Count > 0 && Inputs[0].CheckRayHit(mask);

    public static int Compare(TouchInstance a, TouchInstance b) => a.fingerId.CompareTo(b.fingerId);

    /// <summary>Fills this frame's raw list: the engine's touches, or the simulated mouse fingers.</summary>
    public void AssignTouches()
    {
        if (!isEditorOrWebGL)
        {
            touches.Clear();
            var count = Helm.Input.touchCount;
            for (var i = 0; i < count; i++)
            {
                touches.Add(Helm.Input.GetTouch(i));
            }

            return;
        }

        var secondActive = true;
        if (Helm.Input.GetKeyDown(KeyCode.LeftControl))
        {
            simulatePinch = simulatePinchTc.Begin(1);
        }
        else if (Helm.Input.GetKey(KeyCode.LeftControl) && !Helm.Input.GetKey(KeyCode.LeftShift))
        {
            simulatePinch = simulatePinchTc.Update(true);
        }
        else if (Helm.Input.GetKeyUp(KeyCode.LeftControl))
        {
            simulatePinch = simulatePinchTc.End();
        }
        else
        {
            secondActive = false;
        }

        if (Helm.Input.GetMouseButtonDown(0) || Helm.Input.GetMouseButton(0))
        {
            fakeTouch = Helm.Input.GetMouseButtonDown(0) ? fakeTouchTc.Begin(0) : fakeTouchTc.Update(false);
            touches.Clear();
            touches.Add(fakeTouch);
            if (secondActive)
            {
                touches.Add(simulatePinch);
            }
        }
        else if (Helm.Input.GetMouseButtonUp(0))
        {
            fakeTouch = fakeTouchTc.End();
            touches.Clear();
            touches.Add(fakeTouch);
            if (simulatePinch.fingerId == 1)
            {
                simulatePinch = simulatePinchTc.End();
                touches.Add(simulatePinch);
            }
        }
        else
        {
            touches.Clear();
        }
    }

    protected override void Start() => fakeTouchTc = new TouchCreator();

    protected override void Update()
    {
        AssignTouches();
        for (var i = 0; i < touches.size; i++)
        {
            var fingerId = touches.buffer![i].fingerId;
            if (!IsTracked(fingerId))
            {
                touchCache.Add(new TouchInstance(touches.buffer[i]));
                touchCache.Sort(ByFingerId);
            }
        }

        for (var i = touchCache.Count - 1; i >= 0; i--)
        {
            touchCache[i].Update(this);
        }

        Pinch.Update();
    }

    private bool IsTracked(int fingerId)
    {
        for (var i = 0; i < touchCache.Count; i++)
        {
            if (touchCache[i].fingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }
}
