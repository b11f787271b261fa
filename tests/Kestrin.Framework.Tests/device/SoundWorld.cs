using System.Numerics;
using Framework.Sound;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

/// <summary>A headless framework with a listener at the origin and a clip-list engine whose bank the test writes before it wakes.</summary>
internal sealed class SoundWorld : IDisposable
{
    public SoundWorld()
    {
        Listener = new SceneObject("Main Camera").AddComponent<AudioListener>();
        Music = new AudioMixerGroup("Music", new AudioMixer("MusicMixer"));
        Effects = new AudioMixerGroup("Sfx", new AudioMixer("SfxMixer"));
    }

    public FrameworkHost Host { get; } = new();

    public AudioListener Listener { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public SilentAudioDevice Device => Host.Backend.Audio;

    public static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    public static AudioClipList List(string name, params AudioClip[] clips) => new() { name = name, list = clips, pitchRange = Vector2.One };

    /// <summary>Wakes an engine with <paramref name="bank"/> and a pool of <paramref name="pool"/> sources.</summary>
    public SoundManagerHelm Engine(int pool, params AudioClipList[] bank)
    {
        var holder = new SceneObject("SoundManager");
        holder.SetActive(false);
        var engine = holder.AddComponent<SoundManagerHelm>();
        engine.poolOnStart = pool;
        engine.audioBank.AddRange(bank);
        engine.music = Music;
        engine.sfxs = Effects;
        holder.SetActive(true);
        return engine;
    }

    public void Dispose() => Host.Dispose();
}
