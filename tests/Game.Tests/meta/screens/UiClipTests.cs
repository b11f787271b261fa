using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>A screen's clip that makes its tween once and plays it again.</summary>
[Collection("broker")]
public sealed class UiClipTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform pop = new SceneObject("Pop").transform;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Played again after its tween ended, after it was stopped, or played again while it runs, the clip starts from
    /// its reset and grows to its end as the first play did.
    /// </summary>
    [Theory]
    [InlineData("after it ended", 60)]
    [InlineData("after it was stopped", -10)]
    [InlineData("while it runs", 10)]
    public void A_replaying_clip_plays_again_from_its_reset_to_its_end(string when, int framesBefore)
    {
        var clip = UiClip.Replaying(0.5f, () => Tweens.Scale(pop, 1f, 0.5f), () => pop.localScale = new Vector3(0.3f));
        clip.Play();
        host.Step(Math.Abs(framesBefore));
        if (framesBefore < 0)
        {
            clip.Stop();
            host.Step(2);
        }

        clip.Play();
        Assert.True(pop.localScale.X == 0.3f, when + ": " + pop.localScale);
        host.Step(2);
        Assert.True(clip.isPlaying, when);
        Assert.InRange(pop.localScale.X, 0.3f, 0.99f);
        host.Step(60);

        Assert.False(clip.isPlaying, when);
        Assert.Equal(1f, pop.localScale.X, 3);
    }

    /// <summary>
    /// A replaying clip makes its tween when it is made, ended: what it tweens stays as it is until the first play,
    /// and that play (a match's first goal banner) makes nothing, as later ones do not.
    /// </summary>
    [Fact]
    public void A_replaying_clip_makes_its_tween_ahead_so_its_first_play_allocates_nothing_and_plays_in_full()
    {
        pop.localScale = new Vector3(0.7f);
        var clip = UiClip.Replaying(0.5f, () => Tweens.Scale(pop, 1f, 0.5f), () => pop.localScale = new Vector3(0.3f));
        host.Step(10);
        Assert.Equal(0.7f, pop.localScale.X);
        Assert.False(clip.isPlaying);

        var before = GC.GetAllocatedBytesForCurrentThread();
        clip.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(2);
        Assert.True(clip.isPlaying);
        host.Step(60);

        Assert.Equal(0, allocated);
        Assert.Equal(1f, pop.localScale.X, 3);
    }

    [Fact]
    public void A_replaying_clip_played_again_once_ended_allocates_nothing()
    {
        var clip = UiClip.Replaying(0.5f, () => Tweens.Scale(pop, 1f, 0.5f), () => pop.localScale = new Vector3(0.3f));
        clip.Play();
        host.Step(60);

        var allocated = SteadyState.BytesAllocated(() =>
        {
            clip.Play();
            host.Step(60);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1f, pop.localScale.X, 3);
    }
}
