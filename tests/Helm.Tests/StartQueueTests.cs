namespace Helm.Tests;

/// <summary>
/// A behaviour enabled during a frame waits for the next frame's start pass before any of its frame callbacks, and
/// gets its <c>Start</c> there; a class with neither has nothing to wait for.
/// </summary>
public sealed class StartQueueTests : EngineTest
{
    public static TheoryData<Type, string> Classes => new()
    {
        { typeof(OnlyStart), "| | Start |" },
        { typeof(OnlyFixedUpdate), "| | FixedUpdate FixedUpdate | FixedUpdate FixedUpdate" },
        { typeof(OnlyUpdate), "| | Update | Update" },
        { typeof(OnlyLateUpdate), "| | LateUpdate | LateUpdate" },
        { typeof(OnlyOnGui), "| | OnGUI | OnGUI" },
        { typeof(Host), "| | |" },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_behaviour_enabled_by_a_fixed_step_waits_for_the_next_frame(Type type, string expected)
    {
        new SceneObject("Adder").AddComponent<AddsInFixedUpdate>().type = type;
        for (var i = 0; i < 3; i++)
        {
            Journal.Add("|");

            // Two fixed steps a frame: one enabled in the first is not called in the second.
            Frames(1, 0.04f);
        }

        Assert.Equal(expected, string.Join(" ", Journal));
    }
}

/// <summary>Adds a component of <see cref="type"/> to its object in its first fixed step, then never again.</summary>
public sealed class AddsInFixedUpdate : Behaviour
{
    public Type? type;

    protected override void FixedUpdate()
    {
        if (type is not null)
        {
            sceneObject.AddComponent(type);
            type = null;
        }
    }
}

public sealed class OnlyStart : Behaviour
{
    protected override void Start() => EngineTest.Journal.Add("Start");
}

public sealed class OnlyFixedUpdate : Behaviour
{
    protected override void FixedUpdate() => EngineTest.Journal.Add("FixedUpdate");
}

public sealed class OnlyUpdate : Behaviour
{
    protected override void Update() => EngineTest.Journal.Add("Update");
}

public sealed class OnlyLateUpdate : Behaviour
{
    protected override void LateUpdate() => EngineTest.Journal.Add("LateUpdate");
}

public sealed class OnlyOnGui : Behaviour
{
    protected override void OnGUI()
    {
        if (GuiEvent.current.type == GuiEventType.Repaint)
        {
            EngineTest.Journal.Add("OnGUI");
        }
    }
}
