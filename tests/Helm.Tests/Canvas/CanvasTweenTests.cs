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

        Frames(25, 0.02f);

        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(0.75f, image.color.a, 2);
        Assert.Equal(100f, image.rectTransform.anchoredPosition.X, 1);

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
        Frames(10, 0.02f);
        animation.Stop();
        var stoppedAt = badge.transform.localScale.X;
        Frames(10, 0.02f);

        Assert.False(animation.isPlaying);
        Assert.Equal(stoppedAt, badge.transform.localScale.X);
        Assert.InRange(stoppedAt, 1.01f, 1.99f);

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
        Frames(60, 0.02f);

        Assert.Equal(0, Tweens.activeCount);
    }
}
