namespace Helm;

/// <summary>
/// A named animation of a UI object, authored as a tween: <see cref="build"/> makes the tween (a sequence, most
/// often) that animates the object it is given, and <see cref="length"/> is how long one play lasts, in seconds.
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
/// fails, is logged and nothing plays.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private readonly List<TweenClip> clips = new();
    private Tween? playing;
    private string? playingName;

    /// <summary>The clip <see cref="Play()"/> plays; the first one added unless set.</summary>
    public TweenClip? clip { get; set; }

    /// <summary>Whether a clip is playing now.</summary>
    public bool isPlaying => Own(playing) && playing!.IsPlaying();

    public int clipCount => clips.Count;

    public void AddClip(TweenClip added)
    {
        ArgumentNullException.ThrowIfNull(added);
        clips.RemoveAll(c => string.Equals(c.name, added.name, StringComparison.Ordinal));
        clips.Add(added);
        clip ??= added;
    }

    /// <summary>The clip of that name, or null.</summary>
    public TweenClip? GetClip(string name)
    {
        foreach (var found in clips)
        {
            if (string.Equals(found.name, name, StringComparison.Ordinal))
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Whether the clip of that name is the one playing.</summary>
    public bool IsPlaying(string name) => isPlaying && string.Equals(playingName, name, StringComparison.Ordinal);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => clip is not null && Start(clip);

    /// <summary>Plays the clip of that name from its beginning; false (and logged) when there is none.</summary>
    public bool Play(string name)
    {
        var found = GetClip(name);
        if (found is null)
        {
            HelmLog.Log(LogType.Warning, "The animation of " + this.name + " has no clip \"" + name + "\".");
            return false;
        }

        return Start(found);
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

    protected override void OnDestroy() => Stop();

    /// <summary>Whether the handle is still this animation's tween (a recycled tween has another target).</summary>
    private bool Own(Tween? tween) => tween is not null && ReferenceEquals(tween.target, this) && tween.IsActive();

    private bool Start(TweenClip started)
    {
        Stop();
        Tween tween;
        try
        {
            tween = started.build(sceneObject);
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, this);
            return false;
        }

        tween.SetTarget(this);
        playing = tween;
        playingName = started.name;
        return true;
    }
}
