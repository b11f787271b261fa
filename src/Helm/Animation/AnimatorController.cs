namespace Helm;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A named value the transitions test; a trigger stays set until a transition uses it or it is reset.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
        this.defaultValue = defaultValue;
    }

    public string name { get; }

    public AnimatorControllerParameterType type { get; }

    public int nameHash { get; }

    /// <summary>The starting value: the float, or 1 for a bool that starts true.</summary>
    public float defaultValue { get; }
}

/// <summary>
/// What a set of animators share: the parameters and the layers, each a state machine. Author it once (states,
/// transitions, clips, state behaviours) and hand it to every <see cref="Animator"/> of that kind of character;
/// each animator keeps its own parameter values, current states and state behaviours.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly List<AnimatorControllerLayer> layers = new();
    private readonly Dictionary<int, int> parameterByHash = new();

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    /// <summary>The layers; the first is the base layer.</summary>
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    /// <summary>Adds a parameter; a second parameter of the same name is a programming fault.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var parameter = new AnimatorControllerParameter(name, type, defaultValue);
        if (!parameterByHash.TryAdd(parameter.nameHash, parameters.Count))
        {
            throw new ArgumentException("The controller \"" + this.name + "\" already has a parameter \"" + name + "\".", nameof(name));
        }

        parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a layer, with weight 1 for the base layer and <paramref name="defaultWeight"/> for the others.</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 0f)
    {
        var layer = new AnimatorControllerLayer(name, layers.Count == 0 ? 1f : defaultWeight);
        layers.Add(layer);
        return layer;
    }

    /// <summary>How many parameters the controller has, read from the list itself rather than through the interface.</summary>
    internal int parameterCount => parameters.Count;

    internal int IndexOfParameter(int nameHash) => parameterByHash.TryGetValue(nameHash, out var index) ? index : -1;
}

/// <summary>One state machine of a controller: its states, the one it starts in, and transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> states = new();

    internal AnimatorControllerLayer(string name, float defaultWeight)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.defaultWeight = defaultWeight;
    }

    public string name { get; }

    public float defaultWeight { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state the layer starts in: the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Transitions tested, before the current state's own, whatever state the layer is in.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The transitions from any state; the animator reads the list itself, not through the interface.</summary>
    internal List<AnimatorStateTransition> anyStateTransitions { get; } = new();

    /// <summary>Adds a state playing <paramref name="clip"/> (none: a state one second long).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, this.name, clip);
        states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(transition);
        return transition;
    }

    internal AnimatorState? Find(int nameHash)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].nameHash == nameHash || states[i].fullPathHash == nameHash)
            {
                return states[i];
            }
        }

        return null;
    }
}
