namespace Helm.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    /// <summary>Every test that touches the engine's static state runs in this one collection, one at a time.</summary>
    public const string Name = "Helm engine";
}

/// <summary>The shared headless host; the journal collects what test behaviours report.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest() => Journal.Clear();

    public static List<string> Journal { get; } = new();

    protected HeadlessHost Host { get; } = new();

    protected ManualClock Clock => Host.Clock;

    protected NullBackend Backend => Host.Backend;

    protected HelmPlayer Player => Host.Player;

    protected HostLog Log => Host.Log;

    protected void Frames(int count, float deltaTime = 0.02f) => Host.Step(count, deltaTime);

    public virtual void Dispose()
    {
        Host.Dispose();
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

    /// <summary>Once a frame: the repaint pass (the layout pass before it and the passes of input events are left out).</summary>
    protected override void OnGUI()
    {
        if (GuiEvent.current.type == GuiEventType.Repaint)
        {
            EngineTest.Journal.Add(Label + ":OnGUI");
        }
    }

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
