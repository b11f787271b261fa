namespace Helm.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>Every test that touches the engine's static state runs in this one collection, one at a time.</summary>
    public const string Name = "Helm engine";
}

/// <summary>Log lines the engine wrote during a test.</summary>
public sealed class LogRecorder : ILogHandler
{
    public List<(LogType Type, string Text)> Lines { get; } = new();

    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Lines.Add((type, args.Length == 0 ? format : string.Format(format, args)));

    public void LogException(Exception exception, object? context) => Lines.Add((LogType.Exception, exception.Message));
}

/// <summary>A clean engine with a headless player on a virtual clock; the journal collects what test behaviours report.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        HelmWorld.Reset();
        Journal.Clear();
        HelmLog.Handler = Log;
        Player = new HelmPlayer(Backend, Clock);
    }

    public static List<string> Journal { get; } = new();

    protected ManualClock Clock { get; } = new();

    protected NullBackend Backend { get; } = new();

    protected HelmPlayer Player { get; }

    protected LogRecorder Log { get; } = new();

    protected void Frames(int count, float deltaTime = 0.02f)
    {
        for (var i = 0; i < count; i++)
        {
            Player.Step(deltaTime);
        }
    }

    public virtual void Dispose()
    {
        HelmWorld.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes "label:Callback" to the journal for every callback; the label defaults to the object's name.</summary>
public class Probe : Behaviour
{
    public string? label;

    private string Label => label ?? name;

    protected override void Awake() => EngineTest.Journal.Add(Label + ":Awake");

    protected override void OnEnable() => EngineTest.Journal.Add(Label + ":OnEnable");

    protected override void Start() => EngineTest.Journal.Add(Label + ":Start");

    protected override void FixedUpdate() => EngineTest.Journal.Add(Label + ":FixedUpdate");

    protected override void Update() => EngineTest.Journal.Add(Label + ":Update");

    protected override void LateUpdate() => EngineTest.Journal.Add(Label + ":LateUpdate");

    protected override void OnGUI() => EngineTest.Journal.Add(Label + ":OnGUI");

    protected override void OnDisable() => EngineTest.Journal.Add(Label + ":OnDisable");

    protected override void OnDestroy() => EngineTest.Journal.Add(Label + ":OnDestroy");

    protected override void OnApplicationPause(bool paused) => EngineTest.Journal.Add(Label + ":OnApplicationPause(" + paused + ")");

    protected override void OnApplicationFocus(bool focused) => EngineTest.Journal.Add(Label + ":OnApplicationFocus(" + focused + ")");

    protected override void OnApplicationQuit() => EngineTest.Journal.Add(Label + ":OnApplicationQuit");
}

/// <summary>A behaviour with no callbacks, to start routines on.</summary>
public sealed class Host : Behaviour
{
}
