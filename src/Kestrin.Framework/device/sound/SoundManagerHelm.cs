using System.Numerics;
using Helm;

namespace Framework.Sound;

/// <summary>
/// The sound engine in use: a component of the first scene holding a bank of named clip lists. Waking, it registers
/// with <see cref="SoundManager"/> and makes its pool of audio sources. A play picks a clip of the list at random
/// (never the one played last), drops the sound when the listener is beyond the list's range, takes an idle pooled
/// source (or adds one), applies the list's settings with a little random spread of priority and pitch, and starts
/// it after the list's delay plus the caller's. A source with an emitter follows it while it plays. Set the
/// authored fields while the object is inactive, as a scene does before it wakes. Its draws come from a generator
/// of its own, so whether sounds play never changes the numbers the rest of the game draws (a seeded match plays
/// the same with and without sound).
/// </summary>
public sealed class SoundManagerHelm : ComponentSingleton<SoundManagerHelm>, ISoundManagerInterface
{
    private const float MinimumGain = 0.0001f;

    public AudioMixerGroup? main;
    public AudioMixerGroup? music;
    public AudioMixerGroup? sfxs;
    public AudioMixerGroup? defaultMixerGroup;
    public Blueprint? audioSourceBlueprint;
    public int poolOnStart = 30;
    public List<AudioClipList> audioBank = new();
    public readonly List<AudioFollower> SFXPool = new();

    private readonly Dictionary<string, AudioClipList> audios = new(StringComparer.Ordinal);
    private readonly System.Random draws = new();
    private float sfxVolume = 100f;
    private float bgmVolume = 100f;
    private AudioListener? audioListener;
    private bool toldNoListener;

    /// <summary>Effects volume, 0 .. 100; setting it writes the "Volume" of the effects group's mixer.</summary>
    public float SFXVolume
    {
        get => sfxVolume;
        set
        {
            sfxVolume = value;
            sfxs?.audioMixer.SetFloat(AudioMixer.VolumeParameter, ToDecibels(value));
        }
    }

    /// <summary>Music volume, 0 .. 100; setting it writes the "Volume" of the music group's mixer.</summary>
    public float BGMVolume
    {
        get => bgmVolume;
        set
        {
            bgmVolume = value;
            music?.audioMixer.SetFloat(AudioMixer.VolumeParameter, ToDecibels(value));
        }
    }

    /// <summary>
    /// The mixer level of a 0 .. 100 volume: 20 × ln(v) with v mapped linearly onto 0.0001 .. 1 and clamped to it
    /// (the natural logarithm, so 50 gives about -13.9 and 0 about -184.2).
    /// </summary>
    public static float ToDecibels(float volume)
    {
        var linear = Math.Clamp(MinimumGain + ((1f - MinimumGain) * volume / 100f), MinimumGain, 1f);
        return 20f * MathF.Log(linear);
    }

    public List<AudioClipList> GetAudioClips() => audioBank;

    public bool HasSoundId(string soundId) => audios.ContainsKey(soundId);

    public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay) =>
        audios.TryGetValue(soundId, out var list) ? PlayClipClist(list, emitter, Vector3.Zero, delay) : null;

    public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay) =>
        audios.TryGetValue(soundId, out var list) ? PlayClipClist(list, null, pos, delay) : null;

    /// <summary>Plays one clip of <paramref name="audioList"/> at the emitter or at <paramref name="pos"/>; null when nothing plays.</summary>
    public PlayingSound? PlayClipClist(AudioClipList audioList, Transform? emitter, Vector3 pos, float delay)
    {
        var clips = audioList.list;
        if (clips is null || clips.Length == 0 || FindListener() is not { } listener)
        {
            return null;
        }

        emitter ??= HelmObject.IsNull(audioList.toFollow) ? null : audioList.toFollow;
        if (emitter is null && pos == Vector3.Zero)
        {
            emitter = SoundManager.MainCameraFollower;
        }

        if (emitter is not null)
        {
            pos = emitter.position;
        }

        if (clips.Length > 1)
        {
            int index;
            do
            {
                index = draws.Next(clips.Length);
            }
            while (index == audioList.lastIndex);
            audioList.lastIndex = index;
        }

        if (listener.sceneObject.activeInHierarchy && Vector3.Distance(pos, listener.transform.position) > audioList.range.Y)
        {
            return null;
        }

        var follower = IdleSource();
        var source = follower.audio;
        var clip = clips[Math.Clamp(audioList.lastIndex, 0, clips.Length - 1)];
        if (!ReferenceEquals(source.clip, clip))
        {
            source.clip = clip;
        }

        source.transform.position = emitter?.position ?? pos;
        follower.toFollow = emitter;
        source.priority = audioList.priority + draws.Next(-16, 16);
        source.volume = audioList.volume;
        source.minDistance = audioList.range.X;
        source.maxDistance = audioList.range.Y;
        source.spatialBlend = audioList.spatialBlend;
        source.rolloffMode = audioList.rolloffMode;
        source.bypassReverbZones = audioList.bypassReverbZones;
        source.outputAudioMixerGroup = audioList.mixerGroup ?? defaultMixerGroup;
        source.pitch = MathHelper.NextFloat(draws, audioList.pitchRange.X, audioList.pitchRange.Y);
        source.PlayDelayed(audioList.delay + delay);
        if (follower.handle is { } kept && kept.IsFor(source))
        {
            return kept.Renew();
        }

        // The pool's source was swapped for another: it gets a handle of its own.
        follower.handle = new PlayingSoundClipList(this, audioList, source);
        return follower.handle;
    }

    protected override void Awake()
    {
        SoundManager.AddSoundInterface(this, 10);
        audios.Clear();
        foreach (var list in audioBank)
        {
            // Two lists of one name are an authoring fault: the first is kept and the pool is still made.
            if (!audios.TryAdd(list.name, list))
            {
                Log.ErrorCategory(SoundManager.LogId, "The sound bank holds two lists named '{0}'; the first is kept", list.name);
            }
        }

        SFXPool.Clear();
        for (var i = 0; i < poolOnStart; i++)
        {
            SFXPool.Add(NewFollower());
        }
    }

    protected override void OnEnable() => StartCoroutine(FollowAtEndOfFrame());

    protected override void Update() => FollowEmitters();

    private IEnumerator FollowAtEndOfFrame()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            yield return wait;
            FollowEmitters();
        }
    }

    private void FollowEmitters()
    {
        for (var i = 0; i < SFXPool.Count; i++)
        {
            var follower = SFXPool[i];
            if (follower.toFollow is { } target && !HelmObject.IsNull(target) && !HelmObject.IsNull(follower.audio) && follower.audio.isPlaying)
            {
                follower.audio.transform.position = target.position;
            }
        }
    }

    private AudioListener? FindListener()
    {
        if (HelmObject.IsNull(audioListener))
        {
            audioListener = AudioListener.current ?? HelmObject.FindObjectOfType<AudioListener>();
        }

        if (audioListener is null && !toldNoListener)
        {
            toldNoListener = true;
            Log.WarningCategory(SoundManager.LogId, "No audio listener in the scene: sounds are not played");
        }

        return audioListener;
    }

    /// <summary>The last pooled source that is idle, or a new one added to the pool.</summary>
    private AudioFollower IdleSource()
    {
        AudioFollower? idle = null;
        for (var i = 0; i < SFXPool.Count; i++)
        {
            var audio = SFXPool[i].audio;
            if (!HelmObject.IsNull(audio) && (!audio.isPlaying || audio.clip is null))
            {
                idle = SFXPool[i];
            }
        }

        if (idle is not null)
        {
            return idle;
        }

        var added = NewFollower();
        SFXPool.Add(added);
        return added;
    }

    /// <summary>A pooled source with the handle of its plays.</summary>
    private AudioFollower NewFollower()
    {
        var source = NewSource();
        return new AudioFollower(source) { handle = new PlayingSoundClipList(this, null, source) };
    }

    /// <summary>A copy of the source blueprint (or a plain source without one) under the engine's object, at its position, silent until played.</summary>
    private AudioSource NewSource()
    {
        SceneObject instance;
        if (audioSourceBlueprint is not null)
        {
            instance = HelmObject.Instantiate(audioSourceBlueprint, transform.position, Quaternion.Identity, transform);
        }
        else
        {
            instance = new SceneObject("AudioSource");
            instance.transform.SetParent(transform, false);
        }

        var source = instance.GetComponent<AudioSource>() ?? instance.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    /// <summary>One pooled source, the transform it follows while it plays and the handle of its plays.</summary>
    public sealed class AudioFollower(AudioSource audio)
    {
        public AudioSource audio = audio;
        public Transform? toFollow;
        internal PlayingSoundClipList? handle;
    }
}
