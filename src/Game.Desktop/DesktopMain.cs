using System.Diagnostics;
using Framework;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// The game's entry on the desktop, on the object "Main" of the start-up scene "Init". The start-up's phases and
/// tasks are always timed; only when <see cref="PrintsTimings"/> is set (the option --startup-timings, which the
/// start-up benchmarks give) does it log each with its time, and the time from its creation to "CoreEnd", once
/// the queue has ended. A failed phase or task is drawn on screen.
/// </summary>
public sealed class DesktopMain : Game.Meta.Main
{
    public const string SceneName = InitSceneName;
    private const string CoreEndTask = "CoreEnd";

    private readonly long createdAt = Stopwatch.GetTimestamp();
    private double msToCoreEnd = -1;
    private bool reported;
    private string? failureText;

    static DesktopMain() => FrameworkReset.Register(static () => Current = null);

    /// <summary>The start-up component of the loaded "Init" scene; none before it is loaded.</summary>
    public static DesktopMain? Current { get; private set; }

    /// <summary>Whether the start-up's timings are logged once it has ended; off by default, as a player needs none of them.</summary>
    public bool PrintsTimings { get; set; }

    /// <summary>Milliseconds from the component's creation to the start of "CoreEnd"; negative until then.</summary>
    public double MillisecondsToCoreEnd => msToCoreEnd;

    /// <summary>Registers the game's start-up (<see cref="GameSetup"/>) with this component as its entry.</summary>
    public static void Register() => GameSetup.Register(static main => Current = main.AddComponent<DesktopMain>());

    public override void FillGameQueue(TaskQueue queue)
    {
        base.FillGameQueue(queue);
        queue.onTaskStart += OnTaskStart;
    }

    protected override void Update()
    {
        base.Update();
        if (!reported && IsStarted)
        {
            reported = true;
            if (PrintsTimings)
            {
                ReportPhases();
            }
        }
    }

    protected override void OnGUI()
    {
        if (StartupError is { } failure)
        {
            failureText ??= "Start-up failed in " + failure.Step + ": " + failure.Error.Message;
            Gui.Label(new Rect(16f, 56f, 1200f, 40f), failureText);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private void OnTaskStart(ITask task)
    {
        if (task.Name == CoreEndTask)
        {
            msToCoreEnd = Stopwatch.GetElapsedTime(createdAt).TotalMilliseconds;
        }
    }

    private void ReportPhases()
    {
        var phases = Profiler.Phases;
        var seconds = Profiler.Seconds;
        for (var i = 0; i < phases.Count; i++)
        {
            Log.TraceCategory(LogCategory, "Start-up step {0}: {1:0.000} ms", phases[i], seconds[i] * 1000.0);
        }

        Log.TraceCategory(LogCategory, "Start-up reached {0} after {1:0.0} ms", CoreEndTask, msToCoreEnd);
    }
}
