/*
 * Checks tweens on canvas objects and the clips that TweenAnimation plays, by running frames of a
 * fixed length and comparing the values reached with those worked out from elapsed time. The first
 * tests drive tweens and short clips directly. The later ones share the looping clip made by
 * Pulsing, whose builder counts its runs in a field, to check when a clip is built again and what
 * playing it allocates.
 */
namespace Helm.Tests;

public sealed class CanvasTweenTests : CanvasTest
{
    [Fact]
    public void Canvas_shortcuts_fade_groups_and_graphics_and_move_anchored_positions()
    {
        var group = Element<CanvasGroup>("Menu", Canvas, new Vector2(100f, 100f));
        var image = Element<Image>("Icon", group, new Vector2(10f, 10f));
        Tweens.Fade(group, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Fade(image, 0.5f, 1f).SetEase(Ease.Linear);
        Tweens.AnchorPos(image.rectTransform, new Vector2(200f, 0f), 1f).SetEase(Ease.Linear);

        // 25 frames of 0.02 s are half of the one-second tweens. Linear easing then gives alpha 1
        // to 0 at 0.5, alpha 1 to 0.5 at 0.75, and x 0 to 200 at 100.
        Frames(25, 0.02f);

        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(0.75f, image.color.a, 2);
        Assert.Equal(100f, image.rectTransform.anchoredPosition.X, 1);

        // Now 1.1 s have passed, so the tweens are over and must rest on their end values without
        // overshooting.
        Frames(30, 0.02f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(200f, image.rectTransform.anchoredPosition.X, 3);
    }

    [Fact]
    public void A_tween_clip_plays_reports_its_length_and_stops()
    {
        var badge = Element<Image>("Badge", Canvas, new Vector2(10f, 10f));
        var animation = badge.sceneObject.AddComponent<TweenAnimation>();
        animation.AddClip(new TweenClip("GetReward", 0.5f, owner => Tweens.Scale(owner.transform, 2f, 0.5f)));

        Assert.True(animation.Play("GetReward"));
        Assert.True(animation.isPlaying);
        Assert.True(animation.IsPlaying("GetReward"));
        Assert.Equal(0.5f, animation.GetClip("GetReward")!.length);
        // 0.2 s of the 0.5 s clip. No ease is set on this tween, so the scale is checked below to
        // be strictly between start and end, not against an exact value.
        Frames(10, 0.02f);
        animation.Stop();
        var stoppedAt = badge.transform.localScale.X;
        Frames(10, 0.02f);

        Assert.False(animation.isPlaying);
        Assert.Equal(stoppedAt, badge.transform.localScale.X);
        Assert.InRange(stoppedAt, 1.01f, 1.99f);

        // Played without a name, the animation runs its one clip. 0.8 s is more than the clip's
        // length, so it ends by itself at full scale.
        animation.Play();
        Frames(40, 0.02f);
        Assert.False(animation.isPlaying);
        Assert.Equal(2f, badge.transform.localScale.X);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_a_destroyed_object_ends_its_clip_quietly()
    {
        var badge = Element<Image>("Badge", Canvas, new Vector2(10f, 10f));
        var animation = badge.sceneObject.AddComponent<TweenAnimation>();
        animation.AddClip(new TweenClip("Pulse", 1f, owner => Tweens.Scale(owner.transform, 2f, 1f)));
        Log.Expect("no clip \"Missing\"");

        Assert.False(animation.Play("Missing"));
        animation.Play("Pulse");
        Frames(5, 0.02f);
        HelmObject.Destroy(badge.sceneObject);
        // These 1.2 s would carry the clip past its end, with its target already destroyed.
        Frames(60, 0.02f);

        Assert.Equal(0, Tweens.activeCount);
    }
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_clip_is_built_once_and_each_play_rewinds_it_frame_for_frame_unless_asked_again_in_its_stopping_frame(bool sameFrame, int expectedBuilds)
    {
        var animation = Pulsing("Badge");
        var badge = animation.transform;
        Frames(3, 0.05f);

        var plays = new float[3][];
        for (var play = 0; play < plays.Length; play++)
        {
            var scales = plays[play] = new float[10];
            animation.Play("Pulse");
            for (var i = 0; i < scales.Length; i++)
            {
                // A step of 0.05 s is a quarter of a 0.2 s leg, so the scale moves by 0.125 a
                // frame: 1.5 at the fourth, 1 at the eighth, and a new loop from the ninth.
                Frames(1, 0.05f);
                scales[i] = MathF.Round(badge.localScale.X, 4);
            }

            animation.Stop();
            // Stop leaves the scale where it was, 1.25 after ten frames, so it is reset to give
            // the plays the same start.
            badge.localScale = Vector3.One;
            if (!sameFrame)
            {
                // This frame separates Stop from the next Play. Without it the clip is built anew
                // for each of the three plays.
                Frames(1, 0.05f);
            }
        }

        Assert.Equal([1.125f, 1.25f, 1.375f, 1.5f, 1.375f, 1.25f, 1.125f, 1f, 1.125f, 1.25f], plays[0]);
        Assert.Equal(plays[0], plays[1]);
        Assert.Equal(plays[0], plays[2]);
        Assert.Equal(expectedBuilds, builds);
    }

    [Fact]
    public void The_first_play_of_a_started_animation_and_each_play_after_it_allocate_nothing()
    {
        // An animation has a first play just once, so each measured call takes a fresh one. The
        // delegate can run three times at most before the index leaves the array.
        var animations = new[] { Pulsing("First"), Pulsing("Second"), Pulsing("Third") };
        Frames(3, 0.05f);
        var next = 0;

        var firstPlays = SteadyState.BytesAllocated(() => PlayOnce(animations[next++]));
        var replays = SteadyState.BytesAllocated(() => PlayOnce(animations[0]));

        Assert.Equal((0L, 0L), (firstPlays, replays));
    }

    private int builds;

    /// <summary>An object with a looping clip "Pulse": up to 1.5 and back over 0.4 s; every build is counted.</summary>
    private TweenAnimation Pulsing(string name)
    {
        var animation = new SceneObject(name).AddComponent<TweenAnimation>();
        animation.AddClip(new TweenClip("Pulse", 0.4f, owner =>
        {
            builds++;
            return Tweens.Sequence()
                .Append(Tweens.Scale(owner.transform, 1.5f, 0.2f).SetEase(Ease.Linear))
                .Append(Tweens.Scale(owner.transform, 1f, 0.2f).SetEase(Ease.Linear))
                .SetLoops(-1);
        }));
        return animation;
    }

    private void PlayOnce(TweenAnimation animation)
    {
        animation.Play("Pulse");
        // 0.5 s covers a whole 0.4 s loop and its restart. The frame after Stop keeps the next
        // play out of the stopping frame, where the clip would be built again.
        Frames(10, 0.05f);
        animation.Stop();
        Frames(1, 0.05f);
    }
}
