using System.Reflection;

namespace Helm;

/// <summary>
/// Raises an animator's clip events on the behaviours of its object. Each event's receivers (the methods of that
/// name taking nothing, an int, a float, a string or the event) are bound for every event of the controller's
/// clips before the animator first advances, and bound again whenever a component is added or removed, so an
/// event raised for the first time late in a match (a keeper's first throw) allocates nothing either. An event
/// nobody receives is reported once.
/// </summary>
internal sealed class AnimationEventDispatch
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>How many times round a looping clip one update may raise events; a longer jump raises the rest no more.</summary>
    private const int MaxLoopsPerUpdate = 8;

    private readonly Animator animator;
    private readonly Dictionary<AnimationEvent, Receiver[]> bound = new();
    private readonly HashSet<AnimationEvent> reported = new();
    private int boundComponentVersion = -1;

    public AnimationEventDispatch(Animator animator)
    {
        this.animator = animator;
    }

    /// <summary>
    /// Raises the events of <paramref name="clip"/> at times in (<paramref name="from"/>, <paramref name="to"/>]
    /// seconds into the state, <paramref name="from"/> itself included when the state was entered there.
    /// </summary>
    public void Raise(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var length = clip.length;
        var firstLoop = clip.isLooping ? (int)MathF.Floor(from / length) : 0;
        var lastLoop = clip.isLooping ? Math.Min((int)MathF.Floor(to / length), firstLoop + MaxLoopsPerUpdate) : 0;
        var events = clip.events;
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = (loop * length) + events[i].time;
                if ((at > from || (includeFrom && at == from)) && at <= to)
                {
                    Send(events[i], clip);
                }
            }
        }
    }

    /// <summary>Binds the receivers of every event of <paramref name="controller"/>'s clips, unless the object's components are the ones last bound.</summary>
    public void Prepare(AnimatorController controller)
    {
        var owner = animator.sceneObject;
        if (owner.componentVersion == boundComponentVersion)
        {
            return;
        }

        bound.Clear();
        boundComponentVersion = owner.componentVersion;
        var components = owner.components;
        var layers = controller.Layers;
        for (var l = 0; l < layers.Count; l++)
        {
            var states = layers[l].States;
            for (var s = 0; s < states.Count; s++)
            {
                if (states[s].clip is not { } clip)
                {
                    continue;
                }

                var events = clip.events;
                for (var e = 0; e < events.Count; e++)
                {
                    if (!bound.ContainsKey(events[e]))
                    {
                        bound[events[e]] = Bind(events[e].functionName, components);
                    }
                }
            }
        }
    }

    private void Send(AnimationEvent animationEvent, AnimationClip clip)
    {
        if (!bound.TryGetValue(animationEvent, out var receivers))
        {
            // An event added to a clip after the animator last bound its controller's.
            receivers = Bind(animationEvent.functionName, animator.sceneObject.components);
            bound[animationEvent] = receivers;
        }

        if (receivers.Length == 0)
        {
            if (reported.Add(animationEvent))
            {
                HelmLog.Log(LogType.Warning, "The animation event \"" + animationEvent.functionName + "\" of clip \"" + clip.name + "\" on \"" + animator.name + "\" has no receiver.");
            }

            return;
        }

        for (var i = 0; i < receivers.Length; i++)
        {
            receivers[i].Call(animationEvent);
        }
    }

    private static Receiver[] Bind(string functionName, ComponentList components)
    {
        var found = new List<Receiver>();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour is Animator)
            {
                continue;
            }

            foreach (var method in behaviour.GetType().GetMethods(Methods))
            {
                if (method.Name == functionName && method.ReturnType == typeof(void) && Receiver.TryMake(behaviour, method, out var receiver))
                {
                    found.Add(receiver);
                    break;
                }
            }
        }

        return found.ToArray();
    }

    private readonly struct Receiver
    {
        private readonly Behaviour target;
        private readonly Action? plain;
        private readonly Action<int>? withInt;
        private readonly Action<float>? withFloat;
        private readonly Action<string>? withString;
        private readonly Action<AnimationEvent>? withEvent;

        private Receiver(Behaviour target, Delegate call)
        {
            this.target = target;
            plain = call as Action;
            withInt = call as Action<int>;
            withFloat = call as Action<float>;
            withString = call as Action<string>;
            withEvent = call as Action<AnimationEvent>;
        }

        public static bool TryMake(Behaviour target, MethodInfo method, out Receiver receiver)
        {
            var parameters = method.GetParameters();
            var type = parameters.Length switch
            {
                0 => typeof(Action),
                1 when parameters[0].ParameterType == typeof(int) => typeof(Action<int>),
                1 when parameters[0].ParameterType == typeof(float) => typeof(Action<float>),
                1 when parameters[0].ParameterType == typeof(string) => typeof(Action<string>),
                1 when parameters[0].ParameterType == typeof(AnimationEvent) => typeof(Action<AnimationEvent>),
                _ => null,
            };
            receiver = type is null ? default : new Receiver(target, Delegate.CreateDelegate(type, target, method));
            return type is not null;
        }

        public void Call(AnimationEvent animationEvent)
        {
            if (target.IsDestroyed || !target.isActiveAndEnabled)
            {
                return;
            }

            try
            {
                plain?.Invoke();
                withInt?.Invoke(animationEvent.intParameter);
                withFloat?.Invoke(animationEvent.floatParameter);
                withString?.Invoke(animationEvent.stringParameter);
                withEvent?.Invoke(animationEvent);
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, target);
            }
        }
    }
}
