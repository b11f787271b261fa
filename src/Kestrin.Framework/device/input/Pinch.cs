using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>
/// The two-finger pinch of the two lowest tracked fingers, advanced by <see cref="TouchHandler"/> once a frame: active
/// once both have been pressed longer than <see cref="pinchDelay"/>, with the change of their distance since their
/// press starts (in pixels and as a ratio) and since the previous frame. Fingers whose press starts coincide have no
/// start distance: the ratio then stays 1 rather than becoming infinite or not a number.
/// </summary>
public static class Pinch
{
    public static TouchPhase phase = TouchPhase.Ended;
    public static bool active;
    public static float pinchDelay = 0.1f;
    public static float distance;
    public static float ratio = 1f;
    public static float lastDistance;
    public static float lastRatio = 1f;

    /// <summary>Where the ray checks look while no pinch is active: far off the screen.</summary>
    private static readonly Vector2 OffScreen = new(-1000000f, -1000000f);

    static Pinch() => FrameworkReset.Register(Reset);

    public static float deltaDistance => distance - lastDistance;

    public static float deltaRatio => ratio - lastRatio;

    public static void Reset()
    {
        phase = TouchPhase.Ended;
        active = false;
        pinchDelay = 0.1f;
        distance = 0f;
        ratio = 1f;
        lastDistance = 0f;
        lastRatio = 1f;
    }

    public static void Update()
    {
        active = GetPinchState();
        distance = GetDistance();
        ratio = GetRatio();
        if (active)
        {
            phase = phase == TouchPhase.Ended ? TouchPhase.Began
                : MathF.Abs(deltaDistance) > TouchHandler.Instance!.dragThreshold ? TouchPhase.Moved
                : TouchPhase.Stationary;
        }
    }

    public static bool GetPinchState()
    {
        var inputs = TouchHandler.Inputs;
        if (inputs.Count != 2)
        {
            phase = TouchPhase.Ended;
            return false;
        }

        return inputs[0].totalPressTime > pinchDelay && inputs[1].totalPressTime > pinchDelay;
    }

    public static float GetDistance()
    {
        if (!active)
        {
            lastDistance = 0f;
            return 0f;
        }

        lastDistance = distance;
        var (now, start) = Lengths();
        return now - start;
    }

    public static float GetRatio()
    {
        if (!active)
        {
            lastRatio = 1f;
            return 1f;
        }

        lastRatio = ratio;
        var (now, start) = Lengths();
        return start > 0f ? now / start : 1f;
    }

    public static void SetPinchDelay(float delay) => pinchDelay = delay;

    public static bool IsPinching() => active;

    public static TouchPhase GetPinchPhase() => phase;

    public static float GetPinchDistance() => distance;

    public static float GetPinchRatio() => ratio;

    public static float GetPinchDistanceDelta() => deltaDistance;

    public static float GetPinchRatioDelta() => deltaRatio;

    /// <summary>
    /// What solid shape lies under the fingers' midpoint, the listed layers skipped and triggers passed through;
    /// false when no pinch is active (the hit then holds what lies under a point far off the screen).
    /// </summary>
    public static bool Raycast3D(out RaycastHit hit, IReadOnlyList<int>? layersToIgnore)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            hit = default;
            return false;
        }

        if (!active)
        {
            Physics.Raycast(camera.ScreenPointToRay(new Vector3(OffScreen, 0f)), out hit, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            return false;
        }

        return Physics.Raycast(camera.ScreenPointToRay(new Vector3(Midpoint(), 0f)), out hit, float.PositiveInfinity, IgnoreMask(layersToIgnore), QueryTriggerInteraction.Ignore);
    }

    public static bool GetPinchRayHit3D(out RaycastHit hit, IReadOnlyList<int>? layersToIgnore) => Raycast3D(out hit, layersToIgnore);

    /// <summary>
    /// The 2D shape under the fingers' midpoint (a point query at the main camera's world point for it), the listed
    /// layers skipped; false when no pinch is active or nothing is there.
    /// </summary>
    public static bool Raycast2D(out RaycastHit2D hit, IReadOnlyList<int>? layersToIgnore)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            hit = default;
            return false;
        }

        if (!active)
        {
            hit = Physics2D.Raycast(OffScreen, Vector2.Zero, float.PositiveInfinity, Physics.AllLayers);
            return false;
        }

        var origin = camera.ScreenToWorldPoint(new Vector3(Midpoint(), 0f));
        hit = Physics2D.Raycast(new Vector2(origin.X, origin.Y), Vector2.Zero, float.PositiveInfinity, IgnoreMask(layersToIgnore));
        return hit.collider is not null;
    }

    public static bool GetPinchRayHit2D(out RaycastHit2D hit, IReadOnlyList<int>? layersToIgnore) => Raycast2D(out hit, layersToIgnore);

    /// <summary>Every layer but the listed ones (each taken modulo 32).</summary>
    private static int IgnoreMask(IReadOnlyList<int>? layersToIgnore)
    {
        var mask = Physics.AllLayers;
        for (var i = 0; layersToIgnore is not null && i < layersToIgnore.Count; i++)
        {
            mask &= ~(1 << (layersToIgnore[i] % 32));
        }

        return mask;
    }

    private static Vector2 Midpoint()
    {
        var inputs = TouchHandler.Inputs;
        return (inputs[0].position + inputs[1].position) / 2f;
    }

    private static (float Now, float Start) Lengths()
    {
        var inputs = TouchHandler.Inputs;
        return ((inputs[0].position - inputs[1].position).Length(), (inputs[0].startPos - inputs[1].startPos).Length());
    }
}
