/*
 * Drives buttons, toggles, progress bars, tweens, texture widgets and stretches, then reads back
 * their state, callbacks and draw commands. The tests build widgets with helpers inherited from
 * WidgetTest, move time on with Frames and send input through Pointer, or through Click for a
 * press and release. Pointer positions are screen pixels with y growing upwards: the widget origin
 * is at (640, 360), so a toggle placed at (0, 100) is clicked at (640, 460).
 */
namespace Helm.Tests;

public sealed class ControlTests : WidgetTest
{
    [Fact]
    public void A_button_colours_its_widget_by_state_and_clicks_only_while_enabled()
    {
        Log.Expect("handler failed");
        var sprite = Target("ok", width: 100, height: 40);
        sprite.color = Color.blue;
        var button = sprite.sceneObject.AddComponent<WidgetButton>();
        button.hover = Color.green;
        button.pressedColor = Color.red;
        var clicks = 0;
        button.onClick.Add(() => clicks++);
        // This handler throws between two that count, so the total of 11 (1 + 10) proves that the
        // exception neither stops the third handler nor escapes the click.
        button.onClick.Add(() => throw new InvalidOperationException("handler failed"));
        button.onClick.Add(() => clicks += 10);

        var seen = new List<Color>();
        // Hovering gives green, pressing red, and releasing over the button green again together
        // with the click; moving away brings back blue, the colour the sprite had before the
        // button was added.
        Pointer(640f, 360f, held: false);
        seen.Add(sprite.color);
        Pointer(640f, 360f, held: true);
        seen.Add(sprite.color);
        Pointer(640f, 360f, held: false);
        seen.Add(sprite.color);
        Pointer(100f, 100f, held: false);
        seen.Add(sprite.color);

        Assert.Equal(new[] { Color.green, Color.red, Color.green, Color.blue }, seen);
        Assert.Equal(11, clicks);
        Assert.Contains(Log.Lines, l => l.Text == "handler failed");

        // A disabled button is not merely deaf to clicks: the pointer finds no collider there at
        // all, and the sprite turns grey without a hover or press colour.
        button.isEnabled = false;
        Pointer(640f, 360f, held: true);
        Pointer(640f, 360f, held: false);
        Assert.Equal(11, clicks);
        Assert.Equal(Color.grey, sprite.color);
        Assert.Null(WidgetCamera.lastHit.collider);
    }

    [Fact]
    public void Toggles_switch_and_a_group_keeps_one_on()
    {
        var a = Target("a", width: 40, height: 40, position: new Vector2(-100f, 0f)).sceneObject.AddComponent<Toggle>();
        var b = Target("b", width: 40, height: 40, position: new Vector2(100f, 0f)).sceneObject.AddComponent<Toggle>();
        var check = Target("check", width: 40, height: 40, position: new Vector2(0f, 100f)).sceneObject.AddComponent<Toggle>();
        var mark = Add<Sprite>("mark", check.transform, 20, 20);
        check.activeSprite = mark;
        // Sharing group 3 means that switching b on must switch a off. The change counter is
        // attached to b only after a has been set, so it counts what the clicks do.
        a.group = b.group = 3;
        a.value = true;
        var changes = 0;
        b.onChange.Add(() => changes++);
        Frames(1);

        Click(740f, 360f);
        Assert.Equal((false, true), (a.value, b.value));
        // A second click on the toggle that is already on leaves it on, since the group would
        // otherwise have none, and reports no further change.
        Click(740f, 360f);
        Assert.True(b.value);
        Assert.Equal(1, changes);

        // The mark's alpha follows the toggle, 0 when off and 1 when on. This toggle was given no
        // group, so a second click may switch it off.
        Assert.Equal(0f, mark.alpha);
        Click(640f, 460f);
        Assert.True(check.value);
        Assert.Equal(1f, mark.alpha);
        Click(640f, 460f);
        Assert.False(check.value);
    }

    [Fact]
    public void A_progress_bar_shows_its_value_and_follows_the_pointer_as_a_slider()
    {
        var bar = Target("bar", width: 200, height: 20);
        var fill = Add<Sprite>("fill", bar.transform, 200, 20);
        fill.type = SpriteType.Filled;
        var progress = bar.sceneObject.AddComponent<ProgressBar>();
        progress.foregroundWidget = fill;
        var changes = new List<float>();
        var finished = 0;
        progress.onChange.Add(() => changes.Add(progress.value));
        progress.onDragFinished.Add(() => finished++);
        progress.value = 0.25f;
        Frames(1);

        Assert.Equal(0.25f, fill.fillAmount);
        Assert.Equal(FillDirection.Horizontal, fill.fillDirection);
        // The bar is 200 wide around x 640, so it spans 540 to 740: a press at 640 gives 100 / 200
        // = 0.5 and a drag to 690 gives 150 / 200 = 0.75. With the 0.25 set from code that makes
        // three changes; the release ends the drag without adding a fourth.
        Pointer(640f, 360f, held: true);
        Pointer(690f, 360f, held: true);
        Pointer(690f, 360f, held: false);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, changes);
        Assert.Equal(0.75f, fill.fillAmount, 3);
        Assert.Equal(1, finished);

        // Three steps leave the values 0, 0.5 and 1, and 0.7 lies closer to 0.5 than to 1.
        progress.numberOfSteps = 3;
        progress.value = 0.7f;
        Assert.Equal(0.5f, progress.value);
    }

    [Fact]
    public void Plain_foreground_and_middle_widgets_are_sized_to_their_share_of_the_bar()
    {
        var bar = Add<Sprite>("bar", width: 300, height: 20);
        var fore = Add<Sprite>("fore", bar.transform, 300, 20);
        var middle = Add<Sprite>("middle", bar.transform, 300, 20);
        var progress = bar.sceneObject.AddComponent<ProgressBar>();
        progress.foregroundWidget = fore;
        progress.middleWidget = middle;
        progress.fillDirection = BarDirection.BottomToTop;
        // The height changes after both widgets were assigned, so the shares must come from the
        // bar's current size: 0.3 of 100 is 30. The middle value 1.7 is clamped to 1 and fills the
        // whole 100.
        bar.height = 100;
        progress.value = 0.3f;
        progress.middleValue = 1.7f;

        Assert.Equal(30, fore.height);
        Assert.Equal(1f, progress.middleValue);
        Assert.Equal(100, middle.height);
    }

    [Fact]
    public void A_colour_tween_blends_its_widget_over_its_duration_in_unscaled_time()
    {
        var sprite = Add<Sprite>("glow");
        // With scaled time stopped, only unscaled time can move the tween. Five frames of 0.02 s
        // make 0.1 s, half the duration, hence the mid grey; ten more run past the end, where the
        // colour must stay at white.
        Time.timeScale = 0f;
        var tween = sprite.sceneObject.AddComponent<ColorTween>();
        tween.from = Color.black;
        tween.to = Color.white;
        tween.duration = 0.2f;
        tween.Play();
        Frames(5, 0.02f);

        Assert.Equal(0.5f, sprite.color.r, 2);
        Frames(10, 0.02f);
        Assert.Equal(Color.white, sprite.color);
        Assert.False(tween.isPlaying);
    }

    [Fact]
    public void A_texture_widget_draws_its_uv_rectangle_from_the_bottom_left()
    {
        var widget = Add<TextureWidget>("picture", width: 64, height: 32);
        widget.mainTexture = new Texture2D(128, 64);
        // The rectangle takes the right half and the lower half of the texture, 64 x 32 texels.
        // Its v is measured from the bottom while the vertices count from the top, so the first
        // corner gets v 0.5 and the opposite one v 1.
        widget.uvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        widget.shader = Shader.Find("Unlit/Transparent Colored");
        widget.MakePixelPerfect();
        Frames(1);

        var command = Assert.Single(CommandsOf(widget));
        Assert.Equal("Unlit/Transparent Colored", command.shader?.name);
        Assert.Same(widget.mainTexture, command.texture);
        Assert.Equal((64, 32), (widget.width, widget.height));
        Assert.Equal(new Vector2(0.5f, 0.5f), DrawList.vertices[command.firstVertex].uv);
        Assert.Equal(new Vector2(1f, 1f), DrawList.vertices[command.firstVertex + 2].uv);
    }

    [Fact]
    public void Stretch_follows_its_container_or_the_screen()
    {
        var frame = Add<Sprite>("frame", width: 400, height: 200);
        var half = Add<Sprite>("half", frame.transform, 10, 10);
        var stretch = half.sceneObject.AddComponent<Stretch>();
        stretch.container = frame;
        stretch.relativeSize = new Vector2(0.5f, 1f);
        // The padding comes off once per axis, after the relative size: 400 * 0.5 - 10 = 190 and
        // 200 * 1 - 20 = 180.
        stretch.borderPadding = new Vector2(10f, 20f);
        var backdrop = Add<Sprite>("backdrop", width: 10, height: 10);
        backdrop.sceneObject.AddComponent<Stretch>();
        Frames(1);

        Assert.Equal((190, 180), (half.width, half.height));
        Assert.Equal((1280, 720), (backdrop.width, backdrop.height));
        Resize(1000, 500);
        Assert.Equal((1000, 500), (backdrop.width, backdrop.height));
    }

    /// <summary>
    /// Filling scales by the larger of the two side ratios, fitting by the smaller. For 200 x 50 in
    /// 400 x 200 these are 4 and 2, which gives 800 x 200 and 400 x 100.
    /// </summary>
    [Theory]
    [InlineData(StretchStyle.FillKeepingRatio, 100, 100, 400, 400)]
    [InlineData(StretchStyle.FitInternalKeepingRatio, 100, 100, 200, 200)]
    [InlineData(StretchStyle.FillKeepingRatio, 200, 50, 800, 200)]
    [InlineData(StretchStyle.FitInternalKeepingRatio, 200, 50, 400, 100)]
    public void A_ratio_stretch_covers_or_fits_its_container_keeping_the_widget_s_first_proportion(StretchStyle style, int width, int height, int stretchedWidth, int stretchedHeight)
    {
        var frame = Add<Sprite>("frame", width: 400, height: 200);
        var picture = Add<Sprite>("picture", frame.transform, width, height);
        var stretch = picture.sceneObject.AddComponent<Stretch>();
        stretch.style = style;
        stretch.container = frame;
        Frames(1);
        Assert.Equal((stretchedWidth, stretchedHeight), (picture.width, picture.height));

        // Widening the frame to 800 makes the width decide the fill (800), while the unchanged
        // height of 200 still limits the fit: 200 for the square picture and 800 for the 200 x 50
        // one.
        frame.width = 800;
        Frames(1);

        Assert.Equal(style == StretchStyle.FillKeepingRatio ? 800 : 200 * width / height, picture.width);
    }

    private void Click(float x, float y)
    {
        Pointer(x, y, held: true);
        Pointer(x, y, held: false);
    }
}
