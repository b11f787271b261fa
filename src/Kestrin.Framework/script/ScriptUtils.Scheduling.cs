using Helm;
using VelmScript;

namespace Framework;

public static partial class ScriptUtils
{
    /// <summary>Runs the action after a delay in scaled seconds; at once for a delay of 0 or less. The updater's id, or <see cref="InvalidCall"/>.</summary>
    public static long CallDelayed(float delay, Action? action) => SystemUpdater.CallDelayed(delay, action);

    /// <summary>Runs the action in the <paramref name="frames"/>-th frame-delayed walk of the updater; at once for 0 or less.</summary>
    public static long CallDelayedFrames(int frames, Action? action) => SystemUpdater.CallDelayedFrames(frames, action);

    /// <summary>Runs the action in this frame's walk when asked before it, else in the next frame's.</summary>
    public static long CallNextFrame(Action? action) => CallDelayedFrames(1, action);

    /// <summary>
    /// True when a pending frame- or time-delayed call had that id; it will not run. A deferred script call with that
    /// id leaves the pending list too, so a later <see cref="CompleteCall"/> does not run it.
    /// </summary>
    public static bool CancelDelayedAction(long id)
    {
        if (id == InvalidCall)
        {
            return false;
        }

        for (var i = 0; i < delayedCalls.Count; i++)
        {
            if (delayedCalls[i].id == id)
            {
                delayedCalls.RemoveAt(i);
                break;
            }
        }

        return SystemUpdater.CancelDelayedAction(id);
    }

    /// <summary>Gives the pending time-delayed call with that id a new delay; false for any other id.</summary>
    public static bool RefreshDelayedAction(long id, float _duration) => id != InvalidCall && SystemUpdater.RefreshDelayedAction(id, _duration);

    /// <summary>
    /// Runs <paramref name="success"/> once <paramref name="isReady"/> holds, checked now and then at every updater
    /// pass, or <paramref name="timedOut"/> once the frame times since the request reach <paramref name="timeout"/>.
    /// </summary>
    public static void WaitWithTimeout(float timeout, Func<bool> isReady, Action success, Action? timedOut)
    {
        if (isReady())
        {
            success();
        }
        else if (timeout > SystemUpdaterComponent.DueTolerance)
        {
            CallNextFrame(() => WaitWithTimeout(timeout - Time.deltaTime, isReady, success, timedOut));
        }
        else
        {
            timedOut?.Invoke();
        }
    }

    /// <summary>
    /// As <see cref="WaitWithTimeout(float, Func{bool}, Action, Action?)"/>, checking every <paramref name="refreshRate"/>
    /// seconds; the time-out counts check intervals. An interval of 0 or less checks once a frame.
    /// </summary>
    public static void WaitWithTimeout(float refreshRate, float timeout, Func<bool> isReady, Action success, Action? timedOut)
    {
        if (!(refreshRate > 0f))
        {
            WaitWithTimeout(timeout, isReady, success, timedOut);
            return;
        }

        if (isReady())
        {
            success();
        }
        else if (timeout > SystemUpdaterComponent.DueTolerance)
        {
            CallDelayed(refreshRate, () => WaitWithTimeout(refreshRate, timeout - refreshRate, isReady, success, timedOut));
        }
        else
        {
            timedOut?.Invoke();
        }
    }
}
