namespace Helm;

/// <summary>
/// A named stretch of animation: how long it lasts, whether it loops, and the events it raises at given times.
/// Poses are not stored: what a state looks like is drawn from the state an object is in.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> eventList = new();

    /// <param name="name">The clip's name, as the clip queries report it.</param>
    /// <param name="length">Seconds; a length of 0 or less counts as one second.</param>
    /// <param name="isLooping">A looping clip starts over at its end and raises its events again each time round.</param>
    public AnimationClip(string name, float length, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.length = length > 0f ? length : 1f;
        this.isLooping = isLooping;
    }

    public string name { get; }

    public float length { get; }

    public bool isLooping { get; }

    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds an event; events are kept in time order.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var at = eventList.Count;
        while (at > 0 && eventList[at - 1].time > animationEvent.time)
        {
            at--;
        }

        eventList.Insert(at, animationEvent);
    }
}

/// <summary>
/// A call a clip makes at <see cref="time"/> seconds into it: the method <see cref="functionName"/> of the behaviours
/// on the animator's object, taking nothing, or one int, float or string (the matching parameter is passed).
/// </summary>
public sealed class AnimationEvent
{
    public float time { get; set; }

    public string functionName { get; set; } = string.Empty;

    public int intParameter { get; set; }

    public float floatParameter { get; set; }

    public string stringParameter { get; set; } = string.Empty;
}
