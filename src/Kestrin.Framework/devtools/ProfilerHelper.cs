using System.Diagnostics;

namespace Framework;

/// <summary>A stopwatch of named phases: starting a phase closes the running one, whose slot gets the seconds it took.</summary>
public sealed class ProfilerHelper
{
    private readonly List<string> names = new();
    private readonly List<double> seconds = new();
    private long startedAt;
    private int running = -1;

    public IReadOnlyList<string> Phases => names;

    public IReadOnlyList<double> Seconds => seconds;

    public void StartProfiling(string tag)
    {
        var now = Stopwatch.GetTimestamp();
        Stop(now);
        running = names.IndexOf(tag);
        if (running < 0)
        {
            names.Add(tag);
            seconds.Add(0);
            running = names.Count - 1;
        }

        startedAt = now;
    }

    /// <summary>Closes the running phase.</summary>
    public void StopProfiling() => Stop(Stopwatch.GetTimestamp());

    private void Stop(long now)
    {
        if (running >= 0)
        {
            seconds[running] = Stopwatch.GetElapsedTime(startedAt, now).TotalSeconds;
            running = -1;
        }
    }
}
