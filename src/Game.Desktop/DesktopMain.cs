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

    /// <summary>The start-up step that collects once what start-up made, behind the start-up screen.</summary>
    public const string CollectionTask = "StartUpCollection";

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

    /// <summary>
    /// Adds a full collection before the game's own step, which closes the start-up screen. What start-up made
    /// (the data files, the saves, the framework's services and windows) lives as long as the game, and until a first
    /// collection it is all young: that first collection copies all of it, some ten megabytes in as many
    /// milliseconds, and would fall on whatever frame the game's allocations next fill the young generation in, a
    /// menu's or a match's. Taken here, it falls on a start-up frame, which the start-up screen, already drawn,
    /// covers; later collections find little young that lives.
    /// </summary>
    public override void FillGameQueue(TaskQueue queue)
    {
        queue.Enqueue(new SimpleTask(HelmHelper.GC, CollectionTask));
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
