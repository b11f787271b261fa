namespace Helm;

/// <summary>
/// Logic attached to an animator state; each animator makes its own instance per state when it takes its
/// controller. <see cref="OnStateEnter"/> runs in the update that enters the state (a layer enters its default
/// state in the animator's first update), <see cref="OnStateUpdate"/> in each later update while the layer stays
/// in it, <see cref="OnStateExit"/> in the update that leaves it, just before the next state's enter. An exception
/// escaping one is logged and the animator goes on.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>What a layer is playing: the state's hashes, its length and normalised time (1 per play of its clip).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        length = state.length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
    }

    public int shortNameHash { get; }

    public int fullPathHash { get; }

    public float length { get; }

    /// <summary>Time in the state over its length: 0.5 halfway through the first play, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }

    /// <summary>The state's speed at the last update, the animator's speed and the speed parameter included.</summary>
    public float speed { get; }

    /// <summary>Whether the state is called <paramref name="name"/>, or "layer name.state name".</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == shortNameHash || hash == fullPathHash;
    }
}

/// <summary>A clip a layer plays and its weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
