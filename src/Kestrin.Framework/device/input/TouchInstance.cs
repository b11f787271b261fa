using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>
/// One tracked finger: its motion in pixels and screen widths, its press timing, its tap counts, the action
/// recognised from them (down, long press, tap, swipe, drag) and a swipe direction. Updated once a frame by
/// <see cref="TouchHandler"/>; once lifted it lingers for the tap time-out, so a quick second press of the same
/// finger continues its tap series, then removes itself.
/// </summary>
[Serializable]
public sealed class TouchInstance
{
    public Touch _touch;
    public int fingerId;
    public int tapCount;
    public int fastTapCount;
    public float startTime;
    public float currentPressTime;
    public float totalPressTime;
    public float distance;
    public float screenDistance;
    public float magnitude;
    public float speed;
    public float screenSpeed;
    public float smoothSpeed;
    public float prevSmoothSpeed;
    public Vector2 delta;
    public Vector2 screenDelta;
    public bool hasMoved;
    public Vector2 startPos;
    public Vector2 position;
    public TouchPhase phase;
    public RaycastHit raycastHit;
    public RaycastHit2D raycastHit2D;
    public float tapTimer;
    public TouchHandler.Actions action;
    public TouchHandler.Actions overrideAction;
    public TouchHandler.Directions swipeDirection;

    public TouchInstance(Touch touch)
    {
        _touch = touch;
        fingerId = touch.fingerId;
        startPos = touch.position;
        startTime = Time.time;
        action = TouchHandler.Actions.DOWN;
        overrideAction = TouchHandler.Actions.NONE;
    }

    /// <summary>The per-frame step, with the handler's thresholds.</summary>
    public void Update(TouchHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var dt = Time.unscaledDeltaTime;
        _touch = GetTouchById(fingerId);
        phase = _touch.phase;
        if (phase == TouchPhase.Began)
        {
            position = _touch.position;
            AddTap();
        }

        var done = TouchExtension.IsDone(phase);
        if (!done && dt > float.Epsilon)
        {
            delta = _touch.position - position;
            magnitude = delta.Length();
            speed = magnitude / dt;
            position = _touch.position;
            screenDelta = MathHelper.ToScreenPos(delta);
            screenSpeed = screenDelta.Length() / dt;
        }

        smoothSpeed = (speed * 0.25f) + (prevSmoothSpeed * 0.75f);
        prevSmoothSpeed = smoothSpeed;
        if (MathHelper.ToScreenPos(startPos - position).Length() > handler.dragThreshold)
        {
            hasMoved = true;
            distance += magnitude;
            screenDistance += screenDelta.Length();
        }

        if (!done)
        {
            totalPressTime += dt;
            currentPressTime += dt;
            if (currentPressTime > handler.tapTimeout)
            {
                fastTapCount = 0;
            }
        }
        else
        {
            if (tapTimer > handler.tapTimeout)
            {
                handler.touchCache.Remove(this);
            }

            tapTimer += dt;
        }

        action = overrideAction != TouchHandler.Actions.NONE ? overrideAction : SetAction(handler);
    }

    public TouchHandler.Actions SetAction(TouchHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var done = TouchExtension.IsDone(phase);
        if (done)
        {
            if (action is TouchHandler.Actions.TAP or TouchHandler.Actions.SWIPE)
            {
                action = TouchHandler.Actions.NONE;
            }

            if (screenSpeed > handler.swipeThreshold && action != TouchHandler.Actions.NONE)
            {
                action = TouchHandler.Actions.SWIPE;
                swipeDirection = GetSwipeDirection();
            }
        }
        else
        {
            if (!hasMoved && currentPressTime > handler.longPressTime)
            {
                action = TouchHandler.Actions.LONGPRESS;
            }

            if (hasMoved && action != TouchHandler.Actions.SWIPE)
            {
                action = TouchHandler.Actions.DRAG;
            }
        }

        if (done && !hasMoved && currentPressTime < handler.longPressTime && action != TouchHandler.Actions.NONE)
        {
            action = TouchHandler.Actions.TAP;
        }

        return action;
    }

    public void AddTap()
    {
        tapTimer = 0f;
        currentPressTime = 0f;
        distance = 0f;
        screenDistance = 0f;
        tapCount++;
        fastTapCount++;
        startPos = _touch.position;
        overrideAction = TouchHandler.Actions.NONE;
        hasMoved = false;
    }

    /// <summary>From the last measured delta in pixels: the stronger axis; equal sizes and a zero delta count as vertical.</summary>
    public TouchHandler.Directions GetSwipeDirection()
    {
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            return delta.X >= 0f ? TouchHandler.Directions.RIGHT : TouchHandler.Directions.LEFT;
        }

        return delta.Y < 0f ? TouchHandler.Directions.DOWN : TouchHandler.Directions.UP;
    }

    /// <summary>This frame's raw record of the finger, else the one kept from the last update.</summary>
    public Touch GetTouchById(int id)
    {
        var raw = TouchHandler.touches;
        for (var i = 0; i < raw.size; i++)
        {
            if (raw.buffer![i].fingerId == id)
            {
                return raw.buffer[i];
            }
        }

        return _touch;
    }

    /// <summary>A ray from the main camera through the touch; the hit is kept in <see cref="raycastHit"/>.</summary>
    public bool CheckRayHit(int mask)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            raycastHit = default;
            return false;
        }

        var hit = Physics.Raycast(camera.ScreenPointToRay(new Vector3(position, 0f)), out raycastHit, float.PositiveInfinity, mask);
        return hit;
    }

    /// <summary>As <see cref="CheckRayHit"/>, the ray built from the main camera's own matrices (<see cref="HelmHelper.CustomScreenPointToRay"/>).</summary>
    public bool CustomCheckRayHit(int mask)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            raycastHit = default;
            return false;
        }

        return Physics.Raycast(HelmHelper.CustomScreenPointToRay(camera, new Vector3(position, 0f)), out raycastHit, float.PositiveInfinity, mask);
    }

    /// <summary>
    /// The 2D shape under the touch: a point query at the main camera's world point for <see cref="position"/>, on
    /// the listed layers (every layer but "Ignore Raycast" when the list is null or empty); kept in <see cref="raycastHit2D"/>.
    /// </summary>
    public void CheckRayHit2D(IReadOnlyList<int>? layerMask)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            raycastHit2D = default;
            return;
        }

        var origin = camera.ScreenToWorldPoint(new Vector3(position, 0f));
        raycastHit2D = Physics2D.Raycast(new Vector2(origin.X, origin.Y), Vector2.Zero, float.PositiveInfinity, LayersToMask(layerMask));
    }

    /// <summary>The mask of the listed layer numbers (each taken modulo 32); every layer but "Ignore Raycast" for none.</summary>
    internal static int LayersToMask(IReadOnlyList<int>? layers)
    {
        if (layers is null || layers.Count == 0)
        {
            return Physics2D.DefaultRaycastLayers;
        }

        var mask = 0;
        for (var i = 0; i < layers.Count; i++)
        {
            mask |= 1 << (layers[i] % 32);
        }

        return mask;
    }
}
