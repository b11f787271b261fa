namespace Helm;

/// <summary>The base of the values a routine yields to tell the frame loop when to resume it.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resumes the routine after every update of the frame (after <c>LateUpdate</c>).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes the routine after the next fixed step: its <c>FixedUpdate</c>, physics step and contact callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes the routine once this many seconds of scaled time (<see cref="Time.time"/>) have passed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    /// <summary>The length; set again only by the routine steps that own the wait, each time they yield it.</summary>
    public float seconds { get; internal set; }
}

/// <summary>Resumes the routine once this many seconds of real time (<see cref="Time.realtimeSinceStartup"/>) have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}

/// <summary>A wait of your own: the routine resumes in the first frame in which <see cref="keepWaiting"/> answers false.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Polled once a frame, in the routine pass, from the frame after the yield.</summary>
    public abstract bool keepWaiting { get; }
}

/// <summary>Work that completes over frames (a scene load); a routine that yields it resumes once it is done.</summary>
public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float progress { get; protected set; }

    protected internal void Finish()
    {
        progress = 1f;
        isDone = true;
    }
}
