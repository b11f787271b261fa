using Helm;

namespace Framework.Device;

/// <summary>The tracked touch of an engine touch record, and its timing, action, taps and swipe.</summary>
public static class TouchExtension
{
    public static bool IsDone(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>The tracked touch with the record's finger id, else the one at the index equal to the finger id (out of range fails).</summary>
    public static TouchInstance GetRaw(this Touch touch)
    {
        var inputs = TouchHandler.Inputs;
        for (var i = 0; i < inputs.Count; i++)
        {
            if (inputs[i].fingerId == touch.fingerId)
            {
                return inputs[i];
            }
        }

        return inputs[touch.fingerId];
    }

    public static float GetPressTime(this Touch touch) => touch.GetRaw().currentPressTime;

    public static TouchHandler.Actions GetAction(this Touch touch) => touch.GetRaw().action;

    public static int GetTapCount(this Touch touch) => touch.GetRaw().tapCount;

    public static TouchHandler.Directions GetSwipeDirection(this Touch touch) => touch.GetRaw().swipeDirection;
}
