/*
 * Drives one playing music sound by hand and checks its fades, its finished event and its calls
 * that do nothing. Each round first steps the host, which advances time and the audio, and then
 * calls Update on the sound, which applies fades and raises events; the order matters because
 * Update works from the elapsed frame. The constructor starts a one-second clip on a real source,
 * so each test begins with a sound already playing at full volume.
 */
using Framework.Sound;
using Helm;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class PlayingSoundTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly AudioSource source;
    private readonly PlayingSoundDefault sound;

    public PlayingSoundTests()
    {
        source = new SceneObject("source").AddComponent<AudioSource>();
        sound = new PlayingSoundDefault(new SoundManagerDefault());
        sound.Start(source, SoundWorld.Clip("music", 1f), PlayInfo.CreateMusicInfo("music"), new SceneObject("emitter").transform);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFadeOutLowersTheVolumeAtItsRateAndCallsBackOnTheUpdateAfterReachingTheTarget()
    {
        var called = 0;
        // From 1 to 0 in 2 seconds is 0.5 per second, so each half-second step takes off 0.25. The
        // fourth update reaches 0 and the fifth makes the callback.
        sound.FadeOut(2f, 0f, () => called++);
        var volumes = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            world.Host.Step(1, 0.5f);
            sound.Update();
            volumes.Add(source.volume);
            Assert.Equal(i == 4 ? 1 : 0, called);
        }

        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 0f], volumes);
    }

    [Fact]
    public void AFadeInToBelowTheVolumeFinishesAtOnceAndAZeroLengthFadeReachesItsTargetInOneUpdate()
    {
        source.volume = 0.5f;
        var done = new List<string>();
        // The target 0.2 lies below the current 0.5, so the fade in has nothing to raise: it
        // completes on the first update and leaves the volume alone.
        sound.FadeIn(1f, 0.2f, () => done.Add("in"));
        sound.FadeOut(0f, 0.1f, () => done.Add("out"));
        world.Host.Step(1, 0.1f);
        sound.Update();

        // The finished fade's place went to the fade out, which waits for the next frame.
        Assert.Equal((0.5f, 1), (source.volume, done.Count));
        // The zero-length fade jumps to 0.1 here, but its callback waits for the following update,
        // as with any reached target.
        sound.Update();
        Assert.Equal((0.1f, 1), (source.volume, done.Count));
        sound.Update();
        Assert.Equal(["in", "out"], done);
    }

    [Fact]
    public void ALoopingSoundRaisesFinishedOncePerPassAndKeepsPlaying()
    {
        var passes = 0;
        sound.Finished += () => passes++;
        // Nine steps of 0.25 s make 2.25 s, which completes two passes of the one-second clip.
        for (var i = 0; i < 9; i++)
        {
            world.Host.Step(1, 0.25f);
            sound.Update();
        }

        Assert.Equal(2, passes);
        Assert.True(sound.IsPlaying());
    }

    [Fact]
    public void ChangeStateAndDiscardOnlyTraceThatTheyDoNothing()
    {
        sound.ChangeState("Muted");
        sound.Discard();
        Assert.Equal(1f, source.volume);
        Assert.Contains(world.Host.Log.Texts, t => t.EndsWith("ChangeState has no effect in default sound engine", StringComparison.Ordinal));
        Assert.Contains(world.Host.Log.Texts, t => t.EndsWith("Discard has no effect in default sound engine", StringComparison.Ordinal));
    }

    [Fact]
    public void AHandleWithoutASourceIgnoresPlayAndStopAndItsFadesDoNothing()
    {
        // The null source stands for a handle with nothing to play on; calls on it must neither
        // throw nor end a fade.
        var empty = new PlayingSoundClipList(new SoundManagerDefault(), SoundWorld.List("x"), null!);
        empty.Play();
        empty.StopAndRelease();
        empty.FadeOut(1f, 0f, () => throw new InvalidOperationException("a fade without a source never ends"));
        world.Host.Step();
        empty.Update();
        Assert.False(empty.IsPlaying());
    }
}
