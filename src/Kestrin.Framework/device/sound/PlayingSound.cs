using Helm;

namespace Framework.Sound;

/// <summary>
/// The handle of one play, over one audio source of the engine that made it: stop, pause or play the source again,
/// give it back (<see cref="Release"/>), ask whether it still plays (by the time counted, not the source's own
/// state), and fade its volume with a callback at the end. Each <see cref="Update"/> is one frame: it counts the
/// time, runs the fades and raises <see cref="Finished"/> when the clip's length is reached (once per pass of a
/// looping source). Main thread only.
/// </summary>
public abstract class PlayingSound
{
    private const int InitialAnimationSize = 2;

    protected readonly ISoundManagerInterface owner;
    private readonly List<(ISoundAnimation Animation, Action? Callback)> _animations = new(InitialAnimationSize);
    private readonly EventHandler onAnimationFinished;
    private AudioSource? _source;
    private bool _finished;
    private bool _autoRelease;
    private float _time;
    private float _length;

    protected PlayingSound(ISoundManagerInterface owner)
    {
        this.owner = owner;
        onAnimationFinished = OnAnimationFinished;
    }

    public event Action? Finished;

    /// <summary>A name for the play; neither engine sets it.</summary>
    public string? name { get; set; }

    public bool IsFinished => _finished;

    public bool IsAutoRelease => _autoRelease;

    public AudioSource? Source => _source;

    /// <summary>The scene object of the source, or null without one.</summary>
    public SceneObject? SceneObject => _source is null ? null : _source.sceneObject;

    /// <summary>Seconds counted since the play started.</summary>
    public float Time => _time;

    /// <summary>The clip's length in seconds as the engine recorded it; 0 when it did not.</summary>
    public float Length => _length;

    /// <summary>Adds a fade of the volume down to <paramref name="to"/>; <paramref name="callback"/> runs when it is done.</summary>
    public void FadeOut(float duration, float to, Action? callback) => AddFade(FadeType.Out, duration, to, callback);

    /// <summary>Adds a fade of the volume up to <paramref name="to"/>; <paramref name="callback"/> runs when it is done.</summary>
    public void FadeIn(float duration, float to, Action? callback) => AddFade(FadeType.In, duration, to, callback);

    public void Play() => _source?.Play();

    public void Stop() => _source?.Stop();

    public void Pause() => _source?.Pause();

    public void StopAndRelease()
    {
        if (_source is null)
        {
            return;
        }

        Stop();
        Release();
    }

    public void ChangeState(string newState) => Log.TraceCategory(SoundManager.LogId, "ChangeState has no effect in default sound engine");

    public void Release() => owner.ReleaseSound(this);

    /// <summary>True while the handle is not finished.</summary>
    public bool IsPlaying() => !_finished;

    public void Discard() => Log.TraceCategory(SoundManager.LogId, "Discard has no effect in default sound engine");

    /// <summary>One frame of the handle: the time, the fades in list order, then the end of a pass.</summary>
    public void Update()
    {
        if (_finished)
        {
            return;
        }

        _time += Helm.Time.deltaTime;
        _finished = _length <= _time;
        for (var i = 0; i < _animations.Count; i++)
        {
            _animations[i].Animation.Update();
        }

        if (_finished)
        {
            Finished?.Invoke();
            if (_source is not null && _source.loop)
            {
                _time = 0f;
                _finished = false;
            }
        }
    }

    /// <summary>Empties the handle for reuse: the next play's holder hears no earlier holder's end.</summary>
    public void Reset()
    {
        Finished = null;
        _source = null;
        _finished = false;
        _autoRelease = false;
        for (var i = 0; i < _animations.Count; i++)
        {
            _animations[i].Animation.Finished -= onAnimationFinished;
        }

        _animations.Clear();
        _time = 0f;
        _length = 0f;
    }

    /// <summary>Gives the handle its source and what the engine knows of the play.</summary>
    protected void Attach(AudioSource? source, float length, bool autoRelease)
    {
        _source = source;
        _length = length;
        _autoRelease = autoRelease;
    }

    private void AddFade(FadeType type, float duration, float to, Action? callback)
    {
        var fade = new FadeAnimation(type, duration, to, _source);
        fade.Finished += onAnimationFinished;
        _animations.Add((fade, callback));
    }

    private void OnAnimationFinished(object? sender, EventArgs e)
    {
        var animation = (ISoundAnimation)sender!;
        animation.Finished -= onAnimationFinished;
        var index = -1;
        for (var i = 0; i < _animations.Count; i++)
        {
            if (ReferenceEquals(_animations[i].Animation, animation))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            throw new InvalidOperationException("Failed to find animation index");
        }

        var callback = _animations[index].Callback;
        var last = _animations.Count - 1;
        _animations[index] = _animations[last];
        _animations.RemoveAt(last);
        callback?.Invoke();
    }
}
