namespace Helm;

/// <summary>
/// Plays a clip at its object's position. The engine's audio pass (once a frame, before drawing) starts the voice
/// once any delay is over, counts the time played in unscaled seconds times the pitch, loops or ends the clip, and
/// sets the voice's gain and pan from the volume, the mixer group's "Volume", and, for the positional share
/// (<see cref="spatialBlend"/>), the roll-off by distance and the side of the listener the source lies on.
/// Disabling the source stops it. Several sources may play one clip at once, each on its own voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private int priorityValue = 128;
    private float minDistanceValue = 1f;
    private float maxDistanceValue = 500f;
    private float spatialBlendValue;

    internal PlayState state;
    internal bool paused;
    internal float delayLeft;
    internal int askedFrame = -1;
    internal int voice = -1;
    internal float playTime;
    internal int listIndex = -1;

    internal enum PlayState
    {
        Stopped,
        Waiting,
        Playing,
    }

    /// <summary>The clip to play; giving another clip to a playing source stops it.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value))
            {
                return;
            }

            if (state != PlayState.Stopped)
            {
                Stop();
            }

            clipValue = value;
        }
    }

    /// <summary>0 silent .. 1 as recorded.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together: 1 as recorded, 0 .. 3.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>0 most important .. 256 least; the devices pass it on where they can drop voices.</summary>
    public int priority
    {
        get => priorityValue;
        set => priorityValue = Math.Clamp(value, 0, 256);
    }

    /// <summary>Within this distance of the listener the source is at full volume.</summary>
    public float minDistance
    {
        get => minDistanceValue;
        set => minDistanceValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Where the roll-off ends: silence for linear roll-off, the last attenuation for logarithmic roll-off.</summary>
    public float maxDistance
    {
        get => maxDistanceValue;
        set => maxDistanceValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The roll-off of <see cref="AudioRolloffMode.Custom"/>: gain by distance ÷ <see cref="maxDistance"/>, from 1 down to 0 by default.</summary>
    public AnimationCurve customRolloffCurve { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>0 plain stereo (distance and direction ignored) .. 1 fully positional.</summary>
    public float spatialBlend
    {
        get => spatialBlendValue;
        set => spatialBlendValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Kept for the callers that set it; the engine has no reverb zones.</summary>
    public bool bypassReverbZones { get; set; }

    /// <summary>The mixer group whose mixer's "Volume" scales the source; none plays at 0 dB.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public bool loop { get; set; }

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> (a delay included) until the clip ends or the source is stopped; false while paused.</summary>
    public bool isPlaying => state != PlayState.Stopped && !paused;

    /// <summary>Seconds into the clip, counted at the pitch.</summary>
    public float time => playTime;

    /// <summary>The gain the voice was last given (volume, mixer and roll-off together).</summary>
    public float audibleGain { get; internal set; }

    /// <summary>The pan the voice was last given: -1 left of the listener .. 1 right.</summary>
    public float audiblePan { get; internal set; }

    /// <summary>Plays the clip from its start in this frame's audio pass; a sound already playing starts again.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip from its start after <paramref name="delay"/> unscaled seconds, counted from the next frame on.</summary>
    public void PlayDelayed(float delay)
    {
        if (!isActiveAndEnabled)
        {
            HelmLog.Log(LogType.Warning, "Can not play a disabled audio source (" + name + ").");
            return;
        }

        if (clipValue is null || clipValue.IsDestroyed)
        {
            return;
        }

        EndVoice();
        state = PlayState.Waiting;
        paused = false;
        delayLeft = float.IsNaN(delay) ? 0f : Math.Max(0f, delay);
        askedFrame = Time.frameCount;
        playTime = 0f;
    }

    public void Stop()
    {
        EndVoice();
        state = PlayState.Stopped;
        paused = false;
        playTime = 0f;
    }

    /// <summary>Holds the sound where it is (a delay too) until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (state == PlayState.Stopped || paused)
        {
            return;
        }

        paused = true;
        if (voice >= 0)
        {
            HelmWorld.Current.audio.device.PauseVoice(voice);
        }
    }

    public void UnPause()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        askedFrame = Time.frameCount;
        if (voice >= 0)
        {
            HelmWorld.Current.audio.device.ResumeVoice(voice);
        }
    }

    internal override void EngineEnable()
    {
        HelmWorld.Current.audio.Add(this);
        if (playOnAwake && clipValue is not null)
        {
            Play();
        }
    }

    internal override void EngineDisable()
    {
        Stop();
        HelmWorld.Current.audio.Remove(this);
    }

    internal void EndVoice()
    {
        if (voice >= 0)
        {
            HelmWorld.Current.audio.device.StopVoice(voice);
            voice = -1;
        }
    }
}
