/*
 * Setup builds a listener, a sound engine with one clip list and 16 emitters, starts one sound on
 * each, then steps ten frames to warm up. Frame is both that warm-up step and the measured body:
 * it advances the shared time, moves the emitters and steps the player, so each call continues
 * from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Framework;
using Framework.Sound;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// One frame of 16 positional sounds playing through the clip-list engine, each following a moving emitter: the
/// engine's follower pass, the audio pass (roll-off, pan, mixer gain) and the silent device's voice updates.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Voices = 16;
    private readonly Transform[] emitters = new Transform[Voices];
    private HelmPlayer player = null!;
    private float t;

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetFramework();
        var backend = (NullBackend)player.Backend;
        new SceneObject("Main Camera").AddComponent<AudioListener>();
        var holder = new SceneObject("SoundManager");
        // The holder stays inactive until the mixer group and clip list are set, so the engine is
        // activated already configured.
        holder.SetActive(false);
        var engine = holder.AddComponent<SoundManagerHelm>();
        var mixer = new AudioMixerGroup("SFX", new AudioMixer("SFX"));
        engine.sfxs = mixer;
        engine.audioBank.Add(new AudioClipList
        {
            name = "Crowd",
            list = [AudioClip.Create("crowd", new float[600 * 100], 1, 100), AudioClip.Create("chant", new float[600 * 100], 1, 100)],
            mixerGroup = mixer,
            range = new(2f, 500f),
        });
        holder.SetActive(true);
        engine.SFXVolume = 80f;
        for (var i = 0; i < Voices; i++)
        {
            emitters[i] = new SceneObject("emitter " + i).transform;
            SoundManager.Instance.Play("Crowd", true, emitters[i], 0f);
        }

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }

        // Stops the run unless exactly 16 voices play, as the timing would otherwise be for
        // another load.
        if (backend.Audio.PlayingCount != Voices)
        {
            throw new InvalidOperationException("Only " + backend.Audio.PlayingCount + " voices play.");
        }
    }

    [Benchmark]
    public void Frame()
    {
        t += 1f / 60f;
        for (var i = 0; i < Voices; i++)
        {
            // The emitters circle the origin at radius 20, one radian apart, taking 2π seconds
            // (about 377 frames) a turn.
            emitters[i].position = new System.Numerics.Vector3(MathF.Sin(t + i) * 20f, 0f, MathF.Cos(t + i) * 20f);
        }

        player.Step(1f / 60f);
    }
}
