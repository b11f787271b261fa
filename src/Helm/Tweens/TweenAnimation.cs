namespace Helm;

/// <summary>
/// A named animation of a UI object, authored as a tween: <see cref="build"/> makes the tween (a sequence, most
/// often) that animates the object it is given, and <see cref="length"/> is how long one play lasts, in seconds.
/// An animation builds a clip's tween once and plays that tween again each time, so the build describes the
/// animation and reads nothing that changes between plays; start values a tween takes at its first step are
/// taken again at each play.
/// </summary>
public sealed class TweenClip
{
    public TweenClip(string name, float length, Func<SceneObject, Tween> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        this.name = name;
        this.length = length;
        this.build = build;
    }

    public string name { get; }

    public float length { get; }

    public Func<SceneObject, Tween> build { get; }
}

/// <summary>
/// Plays named tween clips on its object, one at a time: <see cref="Play(string)"/> stops the clip playing and
/// starts the named one from its beginning; <see cref="Stop"/> stops it where it is. The clip's tween has this
/// component as its target, so destroying the object ends it quietly. A clip that is missing, or whose build
/// fails, is logged and nothing plays. Each clip's tween is built when the animation starts (or at its first play,
/// if sooner) and rewound for every later play, so playing a clip again allocates nothing; it is built anew only
/// when asked again in the very frame it was stopped, while the tween module still holds the stopped one.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private readonly List<Slot> slots = new();
    private Slot? unlisted;
    private Tween? playing;
    private string? playingName;

    /// <summary>The clip <see cref="Play()"/> plays; the first one added unless set.</summary>
    public TweenClip? clip { get; set; }

    /// <summary>Whether a clip is playing now.</summary>
    public bool isPlaying => Own(playing) && playing!.IsPlaying();

    public int clipCount => slots.Count;

    public void AddClip(TweenClip added)
    {
        ArgumentNullException.ThrowIfNull(added);
        var at = IndexOf(added.name);
        if (at >= 0)
        {
            slots.RemoveAt(at);
        }

        slots.Add(new Slot(added));
        clip ??= added;
    }

    /// <summary>The clip of that name, or null.</summary>
    public TweenClip? GetClip(string name)
    {
        var at = IndexOf(name);
        return at >= 0 ? slots[at].clip : null;
    }

    /// <summary>Whether the clip of that name is the one playing.</summary>
    public bool IsPlaying(string name) => isPlaying && string.Equals(playingName, name, StringComparison.Ordinal);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => clip is not null && Begin(SlotOf(clip));

    /// <summary>Plays the clip of that name from its beginning; false (and logged) when there is none.</summary>
    public bool Play(string name)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            HelmLog.Log(LogType.Warning, "The animation of " + this.name + " has no clip \"" + name + "\".");
            return false;
        }

        return Begin(slots[at]);
    }

    /// <summary>Stops the clip playing, leaving the object as it is.</summary>
    public void Stop()
    {
        if (Own(playing))
        {
            playing!.Kill();
        }

        playing = null;
        playingName = null;
    }

    /// <summary>Builds the clips' tweens now, ended, so that their first play builds nothing.</summary>
    protected override void Start()
    {
        foreach (var slot in slots)
        {
            if (slot.tween is null)
            {
                Build(slot)?.End();
            }
        }
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Whether the handle is still this animation's tween (a recycled tween has another target).</summary>
    private bool Own(Tween? tween) => tween is not null && ReferenceEquals(tween.target, this) && tween.IsActive();

    private int IndexOf(string name)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (string.Equals(slots[i].clip.name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The slot of a clip set as <see cref="clip"/>: its own when it was added, else one kept aside for it.</summary>
    private Slot SlotOf(TweenClip played)
    {
        foreach (var slot in slots)
        {
            if (ReferenceEquals(slot.clip, played))
            {
                return slot;
            }
        }

        if (unlisted is null || !ReferenceEquals(unlisted.clip, played))
        {
            unlisted = new Slot(played);
        }

        return unlisted;
    }

    private bool Begin(Slot slot)
    {
        Stop();
        var tween = slot.tween;
        if (tween is null || !ReferenceEquals(tween.target, this) || !HelmWorld.Current.tweens.Replay(tween))
        {
            tween = Build(slot);
            if (tween is null)
            {
                return false;
            }
        }

        playing = tween;
        playingName = slot.clip.name;
        return true;
    }

    /// <summary>Builds the slot's tween and keeps it there; null (and reported) when the build fails.</summary>
    private Tween? Build(Slot slot)
    {
        Tween tween;
        try
        {
            tween = slot.clip.build(sceneObject);
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, this);
            return null;
        }

        tween.SetTarget(this);
        slot.tween = tween;
        return tween;
    }

    /// <summary>A clip and the tween built for it.</summary>
    private sealed class Slot(TweenClip clip)
    {
        public TweenClip clip { get; } = clip;

        public Tween? tween { get; set; }
    }
}
