namespace Helm;

/// <summary>
/// A state of a layer: the clip it plays, its own speed (times the float parameter <see cref="speedParameter"/>
/// when one is named), its transitions in the order they are tested, and the behaviours each animator makes
/// for it.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<Func<StateMachineBehaviour>> behaviours = new();
    private string? speedParameterName;

    internal AnimatorState(string name, string layerName, AnimationClip? clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.clip = clip;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layerName + "." + name);
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>The hash of "layer name.state name".</summary>
    public int fullPathHash { get; }

    public AnimationClip? clip { get; }

    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter
    {
        get => speedParameterName;
        set
        {
            speedParameterName = value;
            speedParameterHash = value is null ? 0 : Animator.StringToHash(value);
        }
    }

    /// <summary>The id of <see cref="speedParameter"/>, taken when it is set rather than at every update.</summary>
    internal int speedParameterHash { get; private set; }

    /// <summary>The transitions in the order they are tested; the animator reads the list itself, not through the interface.</summary>
    internal List<AnimatorStateTransition> transitions { get; } = new();

    /// <summary>The state's length in seconds at speed 1: its clip's, or one second.</summary>
    public float length => clip?.length ?? 1f;

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        transitions.Add(transition);
        return transition;
    }

    /// <summary>Attaches a behaviour: each animator calls <paramref name="create"/> once and keeps its own instance.</summary>
    public void AddStateMachineBehaviour(Func<StateMachineBehaviour> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        behaviours.Add(create);
    }
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If = 1,

    /// <summary>A bool is false.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
}

/// <summary>One test of a transition on one parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
{
    public int parameterHash { get; } = Animator.StringToHash(parameter);
}

/// <summary>
/// A way out of a state. It is taken when all its conditions hold and, with <see cref="hasExitTime"/>, once the
/// state's normalised time has reached <see cref="exitTime"/>; a transition without conditions or exit time is
/// never taken. Triggers among its conditions are used up when it is taken. The switch is immediate.
/// </summary>
public sealed class AnimatorStateTransition
{
    // The controller whose parameters the conditions were looked up in, how many parameters it had then, and the
    // place of each condition's parameter (-1: none of that name).
    private AnimatorController? indexedFor;
    private int indexedParameterCount;
    private int[] parameterIndices = [];

    internal AnimatorStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = the end of its first play).</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state the layer is in (true by default).</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The conditions in order; the animator reads the list itself, not through the interface.</summary>
    internal List<AnimatorCondition> conditions { get; } = new();

    /// <summary>
    /// The place in <paramref name="controller"/>'s parameters of each condition's parameter, or -1: looked up once
    /// and kept until a condition or a parameter is added, so testing a transition needs no search by name.
    /// </summary>
    internal int[] ParameterIndices(AnimatorController controller)
    {
        if (!ReferenceEquals(indexedFor, controller) || indexedParameterCount != controller.parameterCount || parameterIndices.Length != conditions.Count)
        {
            var indices = new int[conditions.Count];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = controller.IndexOfParameter(conditions[i].parameterHash);
            }

            parameterIndices = indices;
            indexedFor = controller;
            indexedParameterCount = controller.parameterCount;
        }

        return parameterIndices;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
