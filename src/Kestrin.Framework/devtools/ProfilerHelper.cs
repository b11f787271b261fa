using System.Globalization;
using System.Text;

namespace Framework;

/// <summary>
/// A stopwatch of named phases, one running at a time: starting a phase closes the running one, whose slot gets
/// the seconds it took (a phase run again keeps only its last run). The results render as a text table, go to
/// the log, or go to tracking as duration events. Main thread only.
/// </summary>
public sealed class ProfilerHelper
{
    public const string LogId = "Profiler";

    private readonly List<string> tags = [];
    private readonly List<double> times = [];
    private readonly TimeProvider clock;
    private readonly string? title;
    private long lastTime;
    private int currentIndex = -1;

    public ProfilerHelper()
        : this(null, TimeProvider.System)
    {
    }

    public ProfilerHelper(string? title)
        : this(title, TimeProvider.System)
    {
    }

    /// <summary>Measures on <paramref name="clock"/>'s monotonic timestamps.</summary>
    public ProfilerHelper(string? title, TimeProvider clock)
    {
        this.title = title;
        this.clock = clock;
    }

    /// <summary>The phase names in order of first use.</summary>
    public IReadOnlyList<string> Phases => tags;

    /// <summary>The seconds of each phase, 0 until it has been stopped once.</summary>
    public IReadOnlyList<double> Seconds => times;

    public void StartProfiling(string tag)
    {
        StopProfiling();
        currentIndex = tags.IndexOf(tag);
        if (currentIndex < 0)
        {
            tags.Add(tag);
            times.Add(0);
            currentIndex = tags.Count - 1;
        }
    }

    /// <summary>Closes the running phase; with none running it only moves the start of the next one.</summary>
    public void StopProfiling()
    {
        var now = clock.GetTimestamp();
        if (currentIndex >= 0)
        {
            times[currentIndex] = clock.GetElapsedTime(lastTime, now).TotalSeconds;
        }

        lastTime = now;
        currentIndex = -1;
    }

    public void Reset()
    {
        tags.Clear();
        times.Clear();
        currentIndex = -1;
    }

    public double GetTotalTime()
    {
        var total = 0d;
        foreach (var time in times)
        {
            total += time;
        }

        return total;
    }

    /// <summary>
    /// The heading (the title, or the total time), one line per phase with its seconds, its share of the total
    /// and its name, then the total. With a total of 0 every phase gets an equal share.
    /// </summary>
    public string GetFormattedResult()
    {
        var culture = CultureInfo.CurrentCulture;
        var total = GetTotalTime();
        var text = new StringBuilder();
        text.Append(string.IsNullOrEmpty(title) ? string.Format(culture, "Profiling time: {0}\n", total.ToString("0.00000", culture)) : title + "\n");
        for (var i = 0; i < tags.Count; i++)
        {
            var share = total != 0 ? times[i] / total * 100 : 100d / tags.Count;
            text.AppendFormat(culture, "{0} - {1} - {2}\n", times[i].ToString("0.00000", culture), share.ToString("F1", culture) + "%", tags[i]);
        }

        text.AppendFormat(culture, "{0} - TOTAL\n", total.ToString("0.00000", culture));
        return text.ToString();
    }

    /// <summary>Writes the title and the result table as one trace line; a titled profiler shows its title twice.</summary>
    public void Log() => Framework.Log.TraceCategory(LogId, "{0}", title + "\n" + GetFormattedResult());
}
