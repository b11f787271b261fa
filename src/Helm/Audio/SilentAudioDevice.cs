namespace Helm;

/// <summary>
/// The audio device of a run without sound output (tests, <c>--headless</c>, a machine without a sound card): it
/// plays nothing but records what would play, so tests can assert on it. <see cref="Voices"/> holds the state of
/// each voice as the engine last set it (kept after the voice stops, until its id is reused); <see cref="Started"/>
/// lists every voice start, oldest first, up to <see cref="MaxStarts"/>.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>How many starts <see cref="Started"/> keeps; the oldest are dropped beyond it.</summary>
    public const int MaxStarts = 1024;

    // The voices play starts can reach without allocating; past them a voice is made when first needed.
    private const int ReservedVoices = 64;

    private readonly List<SilentVoice> voices = new(ReservedVoices);
    private readonly SilentVoice[] reserved = MakeVoices(ReservedVoices);
    // Made at its full length, so recording starts never grows it during play.
    private readonly List<VoiceStart> started = new(MaxStarts);

    public bool IsAudible => false;

    /// <summary>Every voice id handed out so far, by id.</summary>
    public IReadOnlyList<SilentVoice> Voices => voices;

    public IReadOnlyList<VoiceStart> Started => started;

    /// <summary>The voices sounding now (started, not paused, not stopped).</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < voices.Count; i++)
            {
                if (voices[i].playing && !voices[i].paused)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The last voice started for the clip named <paramref name="clipName"/> that is still playing, or null.</summary>
    public SilentVoice? PlayingVoiceOf(string clipName)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].playing && voices[i].clip == clipName)
            {
                return voices[i];
            }
        }

        return null;
    }

    public int StartVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = 0;
        while (id < voices.Count && voices[id].playing)
        {
            id++;
        }

        if (id == voices.Count)
        {
            voices.Add(id < reserved.Length ? reserved[id] : new SilentVoice(id));
        }

        voices[id].Begin(clip.name, Time.frameCount);
        if (started.Count == MaxStarts)
        {
            started.RemoveAt(0);
        }

        started.Add(new VoiceStart(id, clip.name, Time.frameCount, Time.unscaledTime));
        return id;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if (Find(voice) is { } state)
        {
            state.gain = gain;
            state.pan = pan;
            state.pitch = pitch;
        }
    }

    public void RestartVoice(int voice)
    {
        if (Find(voice) is { } state)
        {
            state.restarts++;
        }
    }

    public void PauseVoice(int voice)
    {
        if (Find(voice) is { } state)
        {
            state.paused = true;
        }
    }

    public void ResumeVoice(int voice)
    {
        if (Find(voice) is { } state)
        {
            state.paused = false;
        }
    }

    public void StopVoice(int voice)
    {
        if (Find(voice) is { } state)
        {
            state.playing = false;
            state.paused = false;
        }
    }

    /// <summary>A silent voice never sounds, so a clip of unknown length ends at once.</summary>
    public bool IsVoicePlaying(int voice) => false;

    private static SilentVoice[] MakeVoices(int count)
    {
        var made = new SilentVoice[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = new SilentVoice(i);
        }

        return made;
    }

    private SilentVoice? Find(int voice) => voice >= 0 && voice < voices.Count && voices[voice].playing ? voices[voice] : null;
}

/// <summary>One voice of the silent device, as the engine last set it.</summary>
public sealed class SilentVoice
{
    internal SilentVoice(int id) => this.id = id;

    public int id { get; }

    public string clip { get; private set; } = string.Empty;

    /// <summary>The frame the voice started in.</summary>
    public int startFrame { get; private set; }

    public bool playing { get; internal set; }

    public bool paused { get; internal set; }

    public float gain { get; internal set; }

    public float pan { get; internal set; }

    public float pitch { get; internal set; } = 1f;

    /// <summary>How many times a loop started the clip again.</summary>
    public int restarts { get; internal set; }

    internal void Begin(string clipName, int frame)
    {
        clip = clipName;
        startFrame = frame;
        playing = true;
        paused = false;
        gain = 0f;
        pan = 0f;
        pitch = 1f;
        restarts = 0;
    }
}

/// <summary>One start of a voice: its id, the clip's name, and the frame and unscaled time it started at.</summary>
public readonly record struct VoiceStart(int Voice, string Clip, int Frame, float Time);
