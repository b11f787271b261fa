/*
 * Checks what audio sources make the backend's voices do: which clip starts and when, at what gain
 * and pan, and how pausing, looping, pitch and disabling show. Most tests build a fully positional
 * source with Source, call Play, step the engine with Frames and read the result from
 * Backend.Audio, because starts, gain and pan are worked out while a frame runs. Distances and
 * sides are measured from one listener that the constructor makes for each test. The wave header
 * tests need no frames, and the last tests fade a source's volume through Tweens.
 */
namespace Helm.Tests;

public class AudioTests : EngineTest
{
    /// <summary>
    /// One second long: 1000 mono samples at 1000 per second, so the tests' playing times can be
    /// checked by hand.
    /// </summary>
    private readonly AudioClip second = Clip("second", 1f);
    private readonly Transform ears;

    public AudioTests()
    {
        // The listener is left where a new object stands, so a source's position also gives its
        // distance and direction from the ears.
        ears = new SceneObject("ears").AddComponent<AudioListener>().transform;
    }

    /// <summary>
    /// Logarithmic gain is the minimum over the distance, with the distance held between 2 and 20:
    /// 2/4 = 0.5, and at 80 still 2/20 = 0.1. Linear falls from 1 at the minimum to 0 at the
    /// maximum: at 11 it is 1 - 9/18 = 0.5. Custom reads the curve set in the test.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Rolloffs => new()
    {
        // Minimum distance 2, maximum 20.
        { AudioRolloffMode.Logarithmic, 0f, 1f },
        { AudioRolloffMode.Logarithmic, 2f, 1f },
        { AudioRolloffMode.Logarithmic, 4f, 0.5f },
        { AudioRolloffMode.Logarithmic, 10f, 0.2f },
        { AudioRolloffMode.Logarithmic, 20f, 0.1f },
        { AudioRolloffMode.Logarithmic, 80f, 0.1f },
        { AudioRolloffMode.Linear, 1f, 1f },
        { AudioRolloffMode.Linear, 11f, 0.5f },
        { AudioRolloffMode.Linear, 20f, 0f },
        { AudioRolloffMode.Linear, 40f, 0f },
        { AudioRolloffMode.Custom, 5f, 1f },
        { AudioRolloffMode.Custom, 15f, 0.5f },
        { AudioRolloffMode.Custom, 30f, 0f },
    };

    [Fact]
    public void AWaveHeaderGivesTheClipsLengthAndADamagedOneLeavesItUnknown()
    {
        // The 24000 values are shared by two channels, so there are 12000 samples per channel, and
        // 12000 / 8000 gives 1.5 seconds.
        var clip = AudioClip.Create("tone", new float[8000 * 3], 2, 8000);
        Assert.Equal((1.5f, 2, 8000, 12000), (clip.length, clip.channels, clip.frequency, clip.samples));
        // A cut header or foreign bytes must give length 0, not an exception.
        Assert.Equal(0f, new AudioClip(clip.data[..30]).length);
        Assert.Equal(0f, new AudioClip("OggS not a wave"u8.ToArray()).length);
    }

    /// <summary>
    /// The first 44 bytes are the whole header with no sound after it, which counts as no fault; 30
    /// bytes stop inside the format chunk.
    /// </summary>
    public static TheoryData<string, string?> WaveFaults => new()
    {
        // the bytes of the file: a whole clip, its first N bytes, or a text; what is wrong with them
        { "whole", null },
        { "first 44", null },
        { "first 30", "it ends before its sound data chunk" },
        { "first 0", "it is empty" },
        { "OggS not a wave", "it does not start as a RIFF WAVE file" },
        { "data before fmt", "its sound data comes without a usable format chunk before it" },
    };

    [Theory]
    [MemberData(nameof(WaveFaults))]
    public void AWaveFileSaysWhatIsWrongWithItsHeader(string bytes, string? fault)
    {
        var clip = AudioClip.Create("tone", new float[800], 1, 8000).data;
        // The exact names are matched before the "first N" form, and other text becomes the file's
        // bytes. The slices rely on the layout Create writes: 12 bytes of RIFF header, the format
        // chunk up to byte 36, then the data chunk, so swapping the last two puts the data first.
        var file = bytes switch
        {
            "whole" => clip,
            "data before fmt" => [.. clip[..12], .. clip[36..], .. clip[12..36]],
            _ when bytes.StartsWith("first ", StringComparison.Ordinal) => clip[..int.Parse(bytes[6..], System.Globalization.CultureInfo.InvariantCulture)],
            _ => System.Text.Encoding.ASCII.GetBytes(bytes),
        };

        Assert.Equal(fault, AudioClip.FindWaveFault(file));
    }

    [Theory]
    [MemberData(nameof(Rolloffs))]
    public void PositionalSourcesRollOffWithDistance(AudioRolloffMode mode, float distance, float gain)
    {
        var source = Source(second, new Vector3(0f, 0f, distance));
        source.rolloffMode = mode;
        source.minDistance = 2f;
        source.maxDistance = 20f;
        // The curve's time is distance over maxDistance: 5/20 = 0.25 lies before the first key and
        // gives 1, 15/20 = 0.75 is halfway between the keys and gives 0.5, and 30 lies past the
        // last key and gives 0.
        source.customRolloffCurve = new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        source.Play();
        Frames(1);
        Assert.Equal(gain, Backend.Audio.PlayingVoiceOf("second")!.gain, 4);
    }

    /// <summary>
    /// Pan is the sideways part of the unit direction to the source, in the listener's own space:
    /// for (3, 3) it is 3/√18 = 0.7071. Turned by 90 degrees the listener faces +x, so a source at
    /// z = -5 is on its right and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, -5f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(90f, 0f, -5f, 1f)]
    [InlineData(0f, 3f, 3f, 0.7071f)]
    public void PanFollowsTheSideOfTheListenerTheSourceIsOn(float listenerYaw, float x, float z, float pan)
    {
        ears.localEulerAngles = new Vector3(0f, listenerYaw, 0f);
        Source(second, new Vector3(x, 0f, z)).Play();
        Frames(1);
        Assert.Equal(pan, Backend.Audio.PlayingVoiceOf("second")!.pan, 3);
    }

    [Fact]
    public void SpatialBlendMixesThePlainAndThePositionalGainAndTheMixerVolumeScalesBoth()
    {
        // With the minimum distance left at its default of 1, the linear gain at 10 is 1 - 9/10 =
        // 0.1. Half blend mixes it with the plain gain of 1 to 0.55, volume scales that by 0.8,
        // and the full right pan is halved too.
        var mixer = new AudioMixer("Effects");
        var source = Source(second, new Vector3(10f, 0f, 0f));
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = 11f;
        source.spatialBlend = 0.5f;
        source.volume = 0.8f;
        source.outputAudioMixerGroup = new AudioMixerGroup("Sfx", mixer);
        source.Play();
        Frames(1);
        var voice = Backend.Audio.PlayingVoiceOf("second")!;
        Assert.Equal(0.8f * 0.55f, voice.gain, 4);
        Assert.Equal(0.5f, voice.pan, 4);

        // The mixer takes decibels: -20 is a factor of 10^(-20/20) = 0.1. A name it does not know
        // is refused with false.
        Assert.True(mixer.SetFloat(AudioMixer.VolumeParameter, -20f));
        Assert.False(mixer.SetFloat("Pitch", 1f));
        Frames(1);
        Assert.Equal(0.8f * 0.55f * 0.1f, voice.gain, 4);
        Assert.True(mixer.GetFloat("Volume", out var db) && db == -20f);
    }

    [Fact]
    public void ADelayedPlayStartsWhenItsDelayHasPassedInSteppedTime()
    {
        var source = Source(second, Vector3.Zero);
        // The source counts as playing during the delay, although no voice has started; five steps
        // of 0.1 reach the 0.5 seconds.
        source.PlayDelayed(0.5f);
        Assert.True(source.isPlaying);
        Frames(4, 0.1f);
        Assert.Empty(Backend.Audio.Started);
        Frames(1, 0.1f);
        var start = Assert.Single(Backend.Audio.Started);
        Assert.Equal(("second", 5), (start.Clip, start.Frame));
    }

    [Fact]
    public void AClipEndsAfterItsLengthAtItsPitchAndALoopStartsAgain()
    {
        var once = Source(second, Vector3.Zero);
        once.pitch = 2f;
        var looped = Source(Clip("loop", 0.25f), Vector3.Zero);
        looped.loop = true;
        once.Play();
        looped.Play();
        // The first frame only starts the voices at time 0. Five more advance them by 0.1 each, so
        // at pitch 2 the one-second clip reaches its end on the fifth.
        Frames(1, 0.1f);
        Frames(4, 0.1f);
        Assert.True(once.isPlaying);
        Frames(1, 0.1f);
        Assert.False(once.isPlaying);
        Assert.False(Backend.Audio.Voices[0].playing);
        Assert.True(looped.isPlaying);
        // The 0.25 second loop keeps what runs over its end: 0.3 becomes 0.05, and two frames
        // later 0.25 wraps to 0, which makes two restarts.
        Assert.Equal(2, Backend.Audio.PlayingVoiceOf("loop")!.restarts);
        Assert.Equal(0f, looped.time, 4);
    }

    [Fact]
    public void OneClipPlaysOnSeveralVoicesAtOnce()
    {
        var a = Source(second, Vector3.Zero);
        var b = Source(second, Vector3.Zero);
        a.Play();
        Frames(1);
        // The first voice is still sounding, so the second source must get a voice of its own.
        b.Play();
        Frames(1);
        Assert.Equal(2, Backend.Audio.PlayingCount);
        Assert.Equal([0, 1], Backend.Audio.Started.Select(s => s.Voice));
    }

    [Fact]
    public void SoundingMoreVoicesAtOnceThanEverBeforeAllocatesNothingOnTheSilentDevice()
    {
        // Each run plays a larger group at once than the one before: 8, then 16, then 32 voices.
        var sources = new AudioSource[32];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = Source(second, Vector3.Zero);
        }

        Frames(1);
        // Doubled at the start of each run, so the third run reaches 32, the length of the array;
        // a further run would index past it.
        var count = 4;
        var allocated = SteadyState.BytesAllocated(() =>
        {
            count *= 2;
            for (var i = 0; i < count; i++)
            {
                sources[i].Play();
            }

            Frames(1);
            for (var i = 0; i < count; i++)
            {
                sources[i].Stop();
            }

            Frames(1);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(Enumerable.Range(0, count), Backend.Audio.Voices.Select(v => v.id));
    }

    [Fact]
    public void PauseHoldsTheTimeAndDisablingStopsTheVoice()
    {
        var source = Source(second, Vector3.Zero);
        source.Play();
        // The first frame starts the voice and the next two advance it, hence 0.2; the paused
        // frames add nothing.
        Frames(3, 0.1f);
        source.Pause();
        Frames(3, 0.1f);
        Assert.False(source.isPlaying);
        Assert.True(Backend.Audio.Voices[0].paused);
        Assert.Equal(0.2f, source.time, 4);
        source.UnPause();
        Frames(1, 0.1f);
        Assert.Equal(0.3f, source.time, 4);
        // Disabling takes effect at once, with no frame stepped before the checks.
        source.enabled = false;
        Assert.False(Backend.Audio.Voices[0].playing);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ADisabledSourceRefusesToPlayWithAWarning()
    {
        var source = Source(second, Vector3.Zero);
        source.enabled = false;
        source.Play();
        Frames(1);
        Assert.Empty(Backend.Audio.Started);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Can not play a disabled audio source", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVolumeFadeShortcutTweensTheSourceAndEndsWithIt()
    {
        var source = Source(second, Vector3.Zero);
        Tweens.Fade(source, 0f, 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(0.5f, source.volume, 4);
        // Kill returns how many tweens it ended for this target.
        Assert.Equal(1, Tweens.Kill(source));
    }

    /// <summary>A held fade ended on its own is played again; one killed in this frame is still the runner's, so a new one is made.</summary>
    [Theory]
    [InlineData(TweenTests.HeldCall.Ended, true)]
    [InlineData(TweenTests.HeldCall.KilledThisFrame, false)]
    public void AHeldFadeIsPlayedAgainOnlyOnceItHasEndedAndLeftTheRunnerAndFadesFromTheVolumeItFinds(TweenTests.HeldCall state, bool reused)
    {
        var source = Source(second, Vector3.Zero);
        var ended = 0;
        Tween? held = null;
        var first = Tweens.Fade(ref held, source, 0f, 1f).SetEase(Ease.Linear).OnComplete(() => ended++);
        // Four steps of 0.5 let the one-second fade complete and leave the runner, so the Kill
        // below finds nothing; one step leaves it halfway, and Kill ends it in the same frame.
        Frames(state == TweenTests.HeldCall.Ended ? 4 : 1, 0.5f);
        Tweens.Kill(source);
        source.volume = 0.8f;
        var again = Tweens.Fade(ref held, source, 0.4f, 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);

        Assert.Equal(reused, ReferenceEquals(first, again));
        Assert.Same(again, held);
        // Halfway from the volume found, 0.8, to 0.4.
        Assert.Equal(0.6f, source.volume, 4);
        Frames(2, 0.5f);
        Assert.Equal(0.4f, source.volume, 4);
        // The second fade completes in both cases without raising the count, so a reused tween
        // must not keep its earlier OnComplete.
        Assert.Equal(state == TweenTests.HeldCall.Ended ? 1 : 0, ended);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void FadingAgainThroughTheHeldFadeAllocatesNothing()
    {
        var source = Source(second, Vector3.Zero);
        Tween? held = null;
        // Made once outside the measured runs, since creating a delegate allocates. It also sets
        // the volume back to 1, so each fade has the same way to go.
        TweenCallback done = () => source.volume = 1f;
        Tweens.Fade(ref held, source, 0f, 0.1f).OnComplete(done);
        Frames(10);

        var allocated = SteadyState.BytesAllocated(() =>
        {
            Tweens.Fade(ref held, source, 0f, 0.1f).OnComplete(done);
            Frames(10);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1f, source.volume);
    }

    /// <summary>
    /// At 1000 samples a second the length in seconds is exact to a millisecond; 0.25 gives 250
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    private static AudioSource Source(AudioClip clip, Vector3 position)
    {
        var source = new SceneObject(clip.name).AddComponent<AudioSource>();
        source.transform.position = position;
        source.clip = clip;
        // Full blend makes gain and pan depend wholly on position; a test that wants a mix lowers
        // it afterwards.
        source.spatialBlend = 1f;
        return source;
    }
}
