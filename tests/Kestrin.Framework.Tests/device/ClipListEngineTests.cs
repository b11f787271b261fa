/*
 * Exercises playing sounds from clip lists through the static SoundManager against a simulated
 * device. A test builds lists, gives them to an engine with a starting pool size, calls Play and
 * then steps the host, since time and the device's record of started clips advance with those
 * steps. Play returns a handle, or null when nothing is to be heard. The handle and the pooled
 * source behind it have separate lifetimes, which several tests rely on.
 */
using System.Numerics;
using Framework.Sound;
using Helm;

namespace Kestrin.Framework.Tests.device;

/// <summary>
/// The engine is reached through a static instance, so these tests must not run beside others that
/// use it; xUnit runs the classes of one collection one after another. It also creates the class
/// anew for each test case, so every case gets its own world.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ClipListEngineTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1, "a a a a a a")]
    [InlineData(2, "b a b a b a")]
    public void ListsNeverRepeatTheirLastClipAndOneClipPlaysEveryTime(int clips, string played)
    {
        // With two clips, a ban on repeating the last one forces strict alternation. With a single
        // clip the ban has to give way, or the list would fall silent after its first play.
        var list = SoundWorld.List("Hit", [.. new[] { "a", "b" }.Take(clips).Select(n => SoundWorld.Clip(n))]);
        world.Engine(8, list);
        for (var i = 0; i < 6; i++)
        {
            Assert.NotNull(SoundManager.Instance.Play("Hit", 0f));
            world.Host.Step();
        }

        Assert.Equal(played, string.Join(' ', world.Device.Started.Select(s => s.Clip)));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void ASoundBeyondTheListsRangeFromTheListenerIsNotPlayed(float distance, bool plays)
    {
        var list = SoundWorld.List("Shoot", SoundWorld.Clip("shoot"));
        // Y is the far limit and is inclusive: 30 still plays, 30.01 returns null.
        list.range = new Vector2(1f, 30f);
        world.Engine(1, list);
        Assert.Equal(plays, SoundManager.Instance.Play("Shoot", true, new Vector3(0f, 0f, distance), 0f) is not null);
    }

    [Fact]
    public void ABusyPoolGrowsByOneSourceAndIdleSourcesAreReused()
    {
        // Three plays without a step in between keep both pooled sources busy, so the third play
        // adds one. The 40 steps must outlast the half-second clip, otherwise the fourth play
        // would find no idle source and grow the pool to four.
        var engine = world.Engine(2, SoundWorld.List("Whistle", SoundWorld.Clip("whistle", 0.5f)));
        for (var i = 0; i < 3; i++)
        {
            SoundManager.Instance.Play("Whistle", 0f);
        }

        Assert.Equal(3, engine.SFXPool.Count);
        Assert.Equal(3, engine.transform.childCount);
        world.Host.Step(40);
        SoundManager.Instance.Play("Whistle", 0f);
        Assert.Equal(3, engine.SFXPool.Count);
    }

    /// <summary>A source played again once idle: the play allocates nothing, and its handle is a fresh one for its new holder.</summary>
    [Fact]
    public void PlayingAnIdleSourceAgainAllocatesNothingAndItsHandleStartsAfresh()
    {
        world.Engine(1, SoundWorld.List("Kick", SoundWorld.Clip("kick", 0.05f)));
        var first = SoundManager.Instance.Play("Kick", 0f)!;
        var heard = 0;
        first.Finished += () => heard++;
        first.Update();
        // Lets the 0.05 second clip run out, so that the second play finds the pool's single
        // source idle and need not create another.
        world.Host.Step(10);

        // The counter covers the current thread, so nothing but the play may stand between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = SoundManager.Instance.Play("Kick", 0f)!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(second.IsPlaying());
        Assert.True(second.Source!.isPlaying);
        second.Update();
        // Still one after the second handle's update: the subscriber added to the first handle
        // does not carry over to the next play.
        Assert.Equal(1, heard);
        world.Host.Step();
        Assert.Equal(2, world.Device.Started.Count);
    }

    [Fact]
    public void TheListsDelayAndTheCallersAddUpInSteppedTime()
    {
        var list = SoundWorld.List("GetReward", SoundWorld.Clip("reward"));
        list.delay = 0.2f;
        world.Engine(1, list);
        // The list's 0.2 and the caller's 0.3 make 0.5 seconds. Four steps of 0.1 reach 0.4 and
        // start nothing; the fifth step starts the clip, hence frame 5.
        SoundManager.Instance.Play("GetReward", true, (Transform?)null, 0.3f);
        world.Host.Step(4, 0.1f);
        Assert.Empty(world.Device.Started);
        world.Host.Step(1, 0.1f);
        Assert.Equal(5, Assert.Single(world.Device.Started).Frame);
    }

    [Fact]
    public void ASourceFollowsItsEmitterWhilePlayingAndStaysWhereItWasWhenTheEmitterGoes()
    {
        var list = SoundWorld.List("Pass", SoundWorld.Clip("pass", 5f));
        list.spatialBlend = 0f;
        list.mixerGroup = world.Effects;
        list.volume = 0.5f;
        var engine = world.Engine(1, list);
        engine.SFXVolume = 50f;
        var player = new SceneObject("Player").transform;
        player.position = new Vector3(5f, 0f, 0f);
        var sound = SoundManager.Instance.Play("Pass", false, player, 0f);
        var source = Assert.IsType<PlayingSoundClipList>(sound).Source!;
        Assert.Equal(player.position, source.transform.position);

        player.position = new Vector3(8f, 0f, 2f);
        world.Host.Step();
        Assert.Equal(new Vector3(8f, 0f, 2f), source.transform.position);
        // The voice's gain is the list's volume times the effects volume turned from decibels into
        // a linear factor, 10^(dB / 20), compared to four decimals.
        Assert.Equal(0.5f * MathF.Pow(10f, SoundManagerHelm.ToDecibels(50f) / 20f), world.Device.PlayingVoiceOf("pass")!.gain, 4);

        HelmObject.Destroy(player.sceneObject);
        world.Host.Step();
        world.Host.Step();
        Assert.Equal(new Vector3(8f, 0f, 2f), source.transform.position);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void WithoutAListenerNothingPlaysAndOneWarningSaysWhy()
    {
        world.Engine(1, SoundWorld.List("Goal", SoundWorld.Clip("goal")));
        HelmObject.DestroyImmediate(world.Listener.sceneObject);
        Assert.Null(SoundManager.Instance.Play("Goal", 0f));
        Assert.Null(SoundManager.Instance.Play("Goal", 0f));
        // Both plays return null, but the second adds no further warning.
        Assert.Single(world.Host.Log.Texts, t => t.Contains("No audio listener", StringComparison.Ordinal));
    }

    [Fact]
    public void AListWithoutClipsPlaysNothingAndTwoListsOfOneNameKeepTheFirstAndThePool()
    {
        // The message is announced before the engine is built from the lists, as the duplicate
        // name is in that call.
        world.Host.Log.Expect("two lists named 'Goal'");
        var engine = world.Engine(4, SoundWorld.List("Goal", SoundWorld.Clip("first")), SoundWorld.List("Goal", SoundWorld.Clip("second")), SoundWorld.List("Empty"));
        Assert.Null(SoundManager.Instance.Play("Empty", 0f));
        SoundManager.Instance.Play("Goal", 0f);
        world.Host.Step();
        Assert.Equal("first", Assert.Single(world.Device.Started).Clip);
        Assert.Equal(4, engine.SFXPool.Count);
    }

    [Fact]
    public void TheClipListHandleFinishesOnItsFirstUpdateAndReleasingItDoesNothing()
    {
        world.Engine(1, SoundWorld.List("Goal", SoundWorld.Clip("goal")));
        var sound = SoundManager.Instance.Play("Goal", 0f)!;
        var finished = 0;
        sound.Finished += () => finished++;
        Assert.True(sound.IsPlaying());
        // The first update ends the handle and raises Finished while the source is still sounding,
        // so a handle's IsPlaying says nothing about the audio. The later Release neither raises
        // Finished again nor stops the source.
        sound.Update();
        sound.Release();
        Assert.Equal((false, 1), (sound.IsPlaying(), finished));
        Assert.True(sound.Source!.isPlaying);
    }
}
