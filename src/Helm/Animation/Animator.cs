namespace Helm;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per layer one current state whose time runs at
/// <see cref="speed"/> (times the state's speed), transitions tested on the parameters, state behaviours called,
/// clip events raised. Enabled animators update once per frame after <c>Update</c> and the routines, in this
/// order per layer: a state asked for by <see cref="Play(string, int, float)"/> is entered; the state's time
/// advances and the clip events it reaches are raised (an event at the time a state is entered at, once it moves); the first transition that holds (from any state first,
/// then the state's own) switches state, at most one per update; <c>OnStateUpdate</c> runs for a state that was
/// not entered in this update. A name that is no parameter is reported once as a warning and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    internal static List<Animator> enabledAnimators => HelmWorld.Current.animators;
    private static readonly List<Animator> updating = new();

    private AnimatorController? controller;
    private float[] values = [];
    private LayerRun[] layers = [];
    private HashSet<int>? reportedNames;
    private bool reportedLayer;
    private AnimationEventDispatch? eventDispatch;

    /// <summary>Multiplies the time of every layer; 0 holds the animator where it is.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The controller played; setting one starts it over: default values, default states, new state behaviours.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            values = [];
            layers = [];
            if (value is null)
            {
                return;
            }

            GrowValues();
            layers = new LayerRun[value.Layers.Count];
            for (var i = 0; i < layers.Length; i++)
            {
                layers[i] = new LayerRun(value.Layers[i]);
                IndexConditions(value, value.Layers[i]);
            }
        }
    }

    public int layerCount => layers.Length;

    /// <summary>The id the parameter and state methods take in place of a name; the same name always gives the same id.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            for (var i = 0; i < name.Length; i++)
            {
                hash = (hash ^ name[i]) * 16777619u;
            }

            return (int)hash;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id) => Write(id, 1f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => Write(id, 0f, AnimatorControllerParameterType.Trigger);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value) => Write(id, value, AnimatorControllerParameterType.Float);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Read(id, AnimatorControllerParameterType.Float);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value) => Write(id, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Read(id, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Read(StringToHash(name), AnimatorControllerParameterType.Trigger) != 0f;

    /// <summary>The layer's weight; 0 for a layer the animator does not have.</summary>
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.weight ?? 0f;

    /// <summary>Sets how much a layer counts in the pose; its state machine runs whatever its weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var run = Layer(layerIndex);
        if (run is not null)
        {
            run.weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.layer.name ?? string.Empty;

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            if (string.Equals(layers[i].layer.name, layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to the state at the next animator update, at
    /// <paramref name="normalizedTime"/>; playing the current state starts it over. An unknown state is reported once.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && layer != i)
            {
                continue;
            }

            var state = layers[i].layer.Find(stateNameHash);
            if (state is not null)
            {
                layers[i].pending = state;
                layers[i].pendingTime = normalizedTime * state.length;
                return;
            }
        }

        ReportOnce(stateNameHash, "The animator on \"" + name + "\" has no state with id " + stateNameHash + " to play.");
    }

    /// <summary>What the layer is playing; before the first update, its default state at time 0; an empty answer for a layer the animator does not have.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var run = Layer(layerIndex);
        return run?.state is null ? default : new AnimatorStateInfo(run.state, run.time / run.state.length, run.lastSpeed);
    }

    /// <summary>The clip the layer plays (empty for a state without one). The array is the animator's own: read it, do not keep it.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var run = Layer(layerIndex);
        var clip = run?.state?.clip;
        if (run is null || clip is null)
        {
            return [];
        }

        run.clipInfo[0] = new AnimatorClipInfo(clip, run.weight);
        return run.clipInfo;
    }

    internal override void EngineEnable() => enabledAnimators.Add(this);

    internal override void EngineDisable() => enabledAnimators.Remove(this);

    /// <summary>Advances every enabled animator by the frame's time.</summary>
    internal static void UpdateAll(float deltaTime)
    {
        updating.Clear();
        updating.AddRange(enabledAnimators);
        for (var i = 0; i < updating.Count; i++)
        {
            var animator = updating[i];
            if (animator.isActiveAndEnabled)
            {
                animator.Advance(deltaTime);
            }
        }

        updating.Clear();
    }

    internal void Advance(float deltaTime)
    {
        if (controller is not null)
        {
            (eventDispatch ??= new AnimationEventDispatch(this)).Prepare(controller);
        }

        var current = layers;
        for (var i = 0; i < current.Length && ReferenceEquals(current, layers) && isActiveAndEnabled; i++)
        {
            AdvanceLayer(current[i], i, deltaTime);
        }
    }

    private void AdvanceLayer(LayerRun run, int index, float deltaTime)
    {
        var enteredNow = false;
        if (run.pending is not null)
        {
            var target = run.pending;
            run.pending = null;
            Enter(run, index, target, run.pendingTime);
            enteredNow = true;
        }
        else if (!run.started && run.state is not null)
        {
            Enter(run, index, run.state, 0f);
            enteredNow = true;
        }

        var state = run.state;
        if (state is null)
        {
            return;
        }

        run.lastSpeed = speed * state.speed * (state.speedParameter is null ? 1f : GetFloat(state.speedParameterHash));
        var before = run.time;
        run.time += deltaTime * run.lastSpeed;
        var fromEntry = run.fresh;
        if (run.time > before)
        {
            run.fresh = false;
        }

        if (state.clip is not null && state.clip.events.Count > 0 && run.time > before)
        {
            eventDispatch!.Raise(state.clip, before, run.time, fromEntry);
            if (run.state != state || !isActiveAndEnabled)
            {
                return;
            }
        }

        var transition = FindTransition(run);
        if (transition is not null)
        {
            UseTriggers(transition);
            Enter(run, index, transition.destinationState, 0f);
            return;
        }

        if (!enteredNow)
        {
            Tell(run.BehavioursOf(state), StatePhase.Update, new AnimatorStateInfo(state, run.time / state.length, run.lastSpeed), index);
        }
    }

    private void Enter(LayerRun run, int index, AnimatorState target, float time)
    {
        if (run.started && run.state is not null)
        {
            var leaving = run.state;
            Tell(run.BehavioursOf(leaving), StatePhase.Exit, new AnimatorStateInfo(leaving, run.time / leaving.length, run.lastSpeed), index);
        }

        run.started = true;
        run.fresh = true;
        run.state = target;
        run.time = time;
        Tell(run.BehavioursOf(target), StatePhase.Enter, new AnimatorStateInfo(target, time / target.length, run.lastSpeed), index);
    }

    private void Tell(StateMachineBehaviour[] behaviours, StatePhase phase, AnimatorStateInfo info, int layerIndex)
    {
        for (var i = 0; i < behaviours.Length; i++)
        {
            try
            {
                switch (phase)
                {
                    case StatePhase.Enter:
                        behaviours[i].OnStateEnter(this, info, layerIndex);
                        break;
                    case StatePhase.Update:
                        behaviours[i].OnStateUpdate(this, info, layerIndex);
                        break;
                    default:
                        behaviours[i].OnStateExit(this, info, layerIndex);
                        break;
                }
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, this);
            }
        }
    }

    private AnimatorStateTransition? FindTransition(LayerRun run)
    {
        var state = run.state!;
        var normalized = run.time / state.length;
        var fromAny = run.layer.anyStateTransitions;
        for (var i = 0; i < fromAny.Count; i++)
        {
            var transition = fromAny[i];
            if ((transition.canTransitionToSelf || transition.destinationState != state) && Holds(transition, normalized))
            {
                return transition;
            }
        }

        var own = state.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], normalized))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool Holds(AnimatorStateTransition transition, float normalizedTime)
    {
        var conditions = transition.conditions;
        if (conditions.Count == 0 && !transition.hasExitTime)
        {
            return false;
        }

        if (transition.hasExitTime && normalizedTime < transition.exitTime)
        {
            return false;
        }

        var indices = transition.ParameterIndices(controller!);
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            var at = indices[i];
            if (at < 0)
            {
                return false;
            }

            var value = ValueAt(at);
            var holds = condition.mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.threshold,
                _ => value < condition.threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Looks up the parameters of every transition's conditions now, so the first test of a transition in play makes nothing.</summary>
    private static void IndexConditions(AnimatorController controller, AnimatorControllerLayer layer)
    {
        foreach (var transition in layer.anyStateTransitions)
        {
            transition.ParameterIndices(controller);
        }

        foreach (var state in layer.States)
        {
            foreach (var transition in state.transitions)
            {
                transition.ParameterIndices(controller);
            }
        }
    }

    private void UseTriggers(AnimatorStateTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var at = controller!.IndexOfParameter(conditions[i].parameterHash);
            if (at >= 0 && controller.Parameters[at].type == AnimatorControllerParameterType.Trigger)
            {
                values[at] = 0f;
            }
        }
    }

    /// <summary>
    /// Makes room for every parameter of the controller: parameters may be added to it after it was given, and
    /// each new one starts at its default value (a trigger unset); the values already held are kept.
    /// </summary>
    private void GrowValues()
    {
        var parameters = controller!.Parameters;
        var grown = new float[parameters.Count];
        Array.Copy(values, grown, values.Length);
        for (var i = values.Length; i < grown.Length; i++)
        {
            var parameter = parameters[i];
            grown[i] = parameter.type == AnimatorControllerParameterType.Trigger ? 0f : parameter.defaultValue;
        }

        values = grown;
    }

    private void Write(int id, float value, AnimatorControllerParameterType type)
    {
        var at = IndexOf(id, type);
        var held = values;
        if ((uint)at < (uint)held.Length)
        {
            held[at] = value;
        }
        else if (at >= 0)
        {
            GrowValues();
            values[at] = value;
        }
    }

    private float Read(int id, AnimatorControllerParameterType type)
    {
        var at = IndexOf(id, type);
        return at >= 0 ? ValueAt(at) : 0f;
    }

    /// <summary>The value of the parameter at <paramref name="at"/> (not negative); one comparison when it has room already.</summary>
    private float ValueAt(int at)
    {
        var held = values;
        return (uint)at < (uint)held.Length ? held[at] : GrownValueAt(at);
    }

    /// <summary>The value of a parameter added to the controller after it was given, once the values have room for it.</summary>
    private float GrownValueAt(int at)
    {
        GrowValues();
        return values[at];
    }

    private int IndexOf(int id, AnimatorControllerParameterType type)
    {
        var at = controller?.IndexOfParameter(id) ?? -1;
        if (at >= 0 && controller!.Parameters[at].type == type)
        {
            return at;
        }

        ReportOnce(id, "The animator on \"" + name + "\" has no " + type + " parameter with id " + id + ".");
        return -1;
    }

    private void ReportOnce(int id, string message)
    {
        reportedNames ??= new HashSet<int>();
        if (reportedNames.Add(id))
        {
            HelmLog.Log(LogType.Warning, message);
        }
    }

    /// <summary>The layer, or null (reported once per animator) for a layer it does not have.</summary>
    private LayerRun? Layer(int layerIndex)
    {
        if ((uint)layerIndex < (uint)layers.Length)
        {
            return layers[layerIndex];
        }

        if (!reportedLayer)
        {
            reportedLayer = true;
            HelmLog.Log(LogType.Warning, "The animator on \"" + name + "\" has " + layers.Length + " layers, no layer " + layerIndex + ".");
        }

        return null;
    }

    private enum StatePhase
    {
        Enter,
        Update,
        Exit,
    }

    /// <summary>One layer as this animator plays it.</summary>
    private sealed class LayerRun
    {
        public readonly AnimatorControllerLayer layer;
        public readonly AnimatorClipInfo[] clipInfo = new AnimatorClipInfo[1];
        private readonly StateMachineBehaviour[][] behaviours;
        private AnimatorState? lastAskedState;
        private StateMachineBehaviour[] lastAskedBehaviours = [];
        public AnimatorState? state;
        public AnimatorState? pending;
        public float pendingTime;
        public float time;
        public float weight;
        public float lastSpeed = 1f;
        public bool started;

        /// <summary>The state's time has not moved since it was entered: events at that very time are still due.</summary>
        public bool fresh;

        public LayerRun(AnimatorControllerLayer layer)
        {
            this.layer = layer;
            weight = layer.defaultWeight;
            state = layer.defaultState;
            var states = layer.States;
            behaviours = new StateMachineBehaviour[states.Count][];
            for (var i = 0; i < states.Count; i++)
            {
                var factories = states[i].BehaviourFactories;
                var made = new StateMachineBehaviour[factories.Count];
                for (var j = 0; j < made.Length; j++)
                {
                    made[j] = factories[j]();
                }

                behaviours[i] = made;
            }
        }

        /// <summary>The behaviours made for the state; the answer for the state last asked about is kept (the current state's, asked at every update).</summary>
        public StateMachineBehaviour[] BehavioursOf(AnimatorState target)
        {
            if (!ReferenceEquals(target, lastAskedState))
            {
                lastAskedBehaviours = Find(target);
                lastAskedState = target;
            }

            return lastAskedBehaviours;
        }

        // The layer's states are only ever added to, and the behaviours are made for those it had at the start, so
        // a state's answer never changes.
        private StateMachineBehaviour[] Find(AnimatorState target)
        {
            var states = layer.States;
            for (var i = 0; i < behaviours.Length; i++)
            {
                if (states[i] == target)
                {
                    return behaviours[i];
                }
            }

            return [];
        }
    }
}
