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

    /// <summary>What lies under the fingers' midpoint (the listed layers skipped); false when no pinch is active.</summary>
    public static bool Raycast3D(out RaycastHit hit, IReadOnlyList<int>? layersToIgnore)
    {
        var camera = Camera.main;
        var mask = Physics.AllLayers;
        for (var i = 0; layersToIgnore is not null && i < layersToIgnore.Count; i++)
        {
            mask &= ~(1 << (layersToIgnore[i] % 32));
        }

        if (camera is null)
        {
            hit = default;
            return false;
        }

        if (!active)
        {
            Physics.Raycast(camera.ScreenPointToRay(new Vector3(-1000000f, -1000000f, 0f)), out hit, float.PositiveInfinity, Physics.AllLayers);
            return false;
        }

        var inputs = TouchHandler.Inputs;
        var middle = (inputs[0].position + inputs[1].position) / 2f;
        return Physics.Raycast(camera.ScreenPointToRay(new Vector3(middle, 0f)), out hit, float.PositiveInfinity, mask);
    }

    public static bool GetPinchRayHit3D(out RaycastHit hit, IReadOnlyList<int>? layersToIgnore) => Raycast3D(out hit, layersToIgnore);

    private static (float Now, float Start) Lengths()
    {
        var inputs = TouchHandler.Inputs;
        return ((inputs[0].position - inputs[1].position).Length(), (inputs[0].startPos - inputs[1].startPos).Length());
    }
}
