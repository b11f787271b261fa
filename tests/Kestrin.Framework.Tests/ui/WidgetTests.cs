/*
 * Exercises the toolkit's labels, buttons, images, progress bars and counters, together with
 * element animations, tween killing and block refreshes. A test builds an element in code, from a
 * model through VLWFactory or inside a window, changes it, and compares the element's own values
 * with those of the engine widget behind it. Label and button changes reach the widget at Update,
 * while work spread over time needs the test to advance frames through Host. Script callbacks are
 * read back from ToolkitJournal.Lines, a static list shared with other test classes.
 */
using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. The tests here write
/// statics such as VLWLabel.noShadow, Resources.root and the journal, so a parallel neighbour could
/// change them halfway through a test.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class WidgetTests : ToolkitTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the journal starts empty each time. Tests that
    /// compare the whole list would otherwise see lines left by an earlier one.
    /// </summary>
    public WidgetTests() => ToolkitJournal.Lines.Clear();

    [Fact]
    public void A_label_model_with_only_a_text_keeps_the_label_defaults()
    {
        var label = (VLWLabel)VLWFactory.Create(new VLWLabelModel { Text = "Common.Ready" });

        Assert.Equal((12, VLWTextAlignment.Center, VLWLabelOverflow.ShrinkContent, "Common.Ready"), (label.TextSize, label.TextAlignment, label.Overflow, label.Text));
        // The factors are 1 and 0.5, and the text goes from 12 to 6, so the width factor alone
        // does not decide the text size.
        label.ResizeBy(1f, 0.5f);
        Assert.Equal(6, label.TextSize);
    }

    [Fact]
    public void A_label_shows_its_text_in_the_text_colour_and_markup_in_white()
    {
        var label = new VLWLabel { Width = 300f, Height = 40f, TextColor = "FF0000" };
        label.Text = "Hello";
        label.Update();
        var widget = (Label)label.Widget!;
        // Plain text is coloured through the widget: FF0000 gives red 1 and green 0, and the
        // string itself stays untouched.
        Assert.Equal(("Hello", 1f, 0f), (widget.text, widget.color.r, widget.color.g));

        // Text with colour tags takes the other route: the label's colour is written around it as
        // an outer tag and the widget turns white, which leaves the colouring to the tags.
        label.Text = "[00FF00]Go";
        label.Update();
        Assert.Equal("[FF0000][00FF00]Go[-]", label.Text);
        Assert.Equal(Color.white, widget.color);
        // Setting the colour again must not wrap the text a second time, so the string has to stay
        // the same as before.
        label.TextColor = "FF0000";
        Assert.Equal("[FF0000][00FF00]Go[-]", label.Text);
    }

    [Fact]
    public void A_text_writes_to_every_text_widget_of_its_blueprint_and_the_quality_switch_keeps_only_the_main_one()
    {
        var single = new VLWLabel();
        var blueprint = new SceneObject("Text");
        blueprint.AddComponent<Label>();
        // The child's Label is the second text widget under the blueprint, and stands for the
        // shadow that the quality switch turns off.
        new SceneObject("Shadow", blueprint.transform).AddComponent<Label>();
        var shadowed = new VLWLabel(blueprint, null, null);
        var texts = blueprint.GetComponentsInChildren<Label>(true);

        single.AssignText("one");
        shadowed.AssignText("two");
        // The switch is set after the texts were assigned, so QualityOperation has to act on
        // labels that already exist. A label with one widget must keep it enabled.
        VLWLabel.noShadow = true;
        single.QualityOperation();
        shadowed.QualityOperation();

        Assert.Equal("one", single.UISceneObject!.GetComponent<Label>()!.text);
        Assert.True(single.UISceneObject!.GetComponent<Label>()!.enabled);
        Assert.Equal(2, texts.Length);
        Assert.All(texts, static t => Assert.Equal("two", t.text));
        // GetComponentsInChildren lists the root's component before the child's, so the main text
        // is the first entry and the shadow the second.
        Assert.Equal([true, false], texts.Select(t => t.enabled));
    }

    [Fact]
    public void A_text_set_as_localised_is_shown_as_given_and_a_plain_text_again_through_the_lookup()
    {
        var label = new VLWLabel();
        label.SetText("Déjà traduit", true);
        Assert.True(label.IsLocalized);
        Assert.Equal("Déjà traduit", label.ShownText);

        // Assigning Text drops the localised mark that SetText set. The key has no translation, so
        // the lookup shows the key itself.
        label.Text = "Not.A.Key";
        Assert.False(label.IsLocalized);
        Assert.Equal("Not.A.Key", label.ShownText);
    }

    [Fact]
    public void A_label_without_a_font_uses_the_built_in_one_and_a_missing_font_is_logged()
    {
        StartupProcessors.InstantiateAssetManager();
        var plain = new VLWLabel();
        plain.ResolveAsset();
        Assert.Same(Fonts.GetBuiltinFont(VLWLabel.BuiltinFont), plain.LabelFont);

        // The message is announced to the log before the call that produces it, here and for the
        // bitmap font below.
        Host.Log.Expect("Font not found: Fonts/Missing.ttf");
        var missing = (VLWLabel)VLWFactory.Create(new VLWLabelModel { FontPath = "Fonts/Missing.ttf" });
        missing.ResolveAsset();
        Assert.Null(missing.LabelFont);
        Assert.Contains(Host.Log.Texts, t => t.Contains("VLWLabel", StringComparison.Ordinal) && t.Contains("Font not found: Fonts/Missing.ttf", StringComparison.Ordinal));

        Host.Log.Expect("Bitmap fonts are not supported, the label keeps its widget's font: Fonts/Digits.blueprint");
        missing.ChangeLabelFont("Fonts/Digits.blueprint");
        // The static ChangeFont must not disturb this label: its font stays null and its path
        // remains the one given to ChangeLabelFont, even though that font was refused.
        VLWLabel.ChangeFont("Fonts/Other.ttf");
        Assert.Null(missing.LabelFont);
        Assert.Equal("Fonts/Digits.blueprint", missing.FontPath);
    }

    [Fact]
    public void A_button_from_a_model_keeps_the_model_s_text_size_and_one_made_in_code_gets_40()
    {
        var fromModel = (VLWButton)VLWFactory.Create(new VLWButtonModel { Text = "Ok" });
        var inCode = new VLWButton();

        // The model sets no text size, so 12 is the model's default. It must win over the 40 that
        // the button's constructor gives.
        Assert.Equal((12, "Ok", 40), (fromModel.TextSize, fromModel.Text, inCode.TextSize));
        Assert.Equal(VLWButton.LabelId, fromModel.Label!.Id);
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_colour_at_once()
    {
        var button = (VLWButton)VLWFactory.Create(new VLWButtonModel { Text = "Ok", Color = "0000FF" });
        button.Update();
        Assert.True(button.ButtonComponent!.isEnabled);
        Assert.Equal(new Color(0f, 0f, 1f), button.Widget!.color);

        button.ButtonComponent.disabledColor = Color.grey;
        // With Color cleared, the blue from the model no longer competes with the component's
        // disabled colour. One Update without a frame step must then show grey, so the change may
        // not be faded in.
        button.Color = null;
        button.Enabled = false;
        button.Update();

        Assert.False(button.ButtonComponent.isEnabled);
        Assert.Equal(Color.grey, button.Widget.color);
    }

    /// <summary>
    /// The texture's proportion is 256 / 128 = 2, so a height of 100 gives a width of 200 and a
    /// width of 100 gives a height of 50. Pixel perfect overrides a given 10 by 10 with the
    /// texture's size. With both sides zero there is nothing to derive from, and the image stays at
    /// zero.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> ImageSizes => new()
    {
        // element width and height, pixel perfect: size shown with a 256 by 128 texture
        { 0f, 100f, false, 200f, 100f },
        { 100f, 0f, false, 100f, 50f },
        { 10f, 10f, true, 256f, 128f },
        { 0f, 0f, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ImageSizes))]
    public void An_image_takes_the_missing_side_from_the_texture_s_proportion(float width, float height, bool pixelPerfect, float shownWidth, float shownHeight)
    {
        var image = new VLWImage { Width = width, Height = height, PixelPefect = pixelPerfect };

        // Assigning the texture is what triggers the sizing, so width, height and the pixel
        // perfect flag have to be set before it.
        image.Texture = new Texture2D(256, 128);

        Assert.Equal((shownWidth, shownHeight), (image.Width, image.Height));
        Assert.Same(image.Texture, ((TextureWidget)image.Widget!).mainTexture);
    }

    [Fact]
    public void An_image_holds_one_reference_for_the_texture_it_shows_and_gives_it_back_once()
    {
        // Both roots point into the host's own data folder and exist before the asset manager is
        // made, so the ids below resolve to files this test writes.
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Application.streamingAssetsPath);
        Directory.CreateDirectory(Resources.root);
        var assets = StartupProcessors.InstantiateAssetManager();
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        File.WriteAllBytes(Path.Combine(Application.streamingAssetsPath, "a.png"), png);
        File.WriteAllBytes(Path.Combine(Application.streamingAssetsPath, "b.png"), png);
        // Loading both ids first makes them known to the manager, which RefCount needs. The counts
        // are then read as a baseline, and the test checks only differences from it.
        foreach (var id in (string[])["a.png", "a.png", "b.png", "b.png"])
        {
            assets.GetAsset(id);
        }

        var (a, b) = (RefCount(assets, "a.png"), RefCount(assets, "b.png"));
        Manager.RegisterWindow([new VLWContainerModel { Id = "Pic", Children = [new VLWImageModel { Id = "Image", Uri = "a.png" }] }], "UI/Test");

        // Pic is registered as a container, yet Resolve hands back an image: the container only
        // wraps its single child, and the cast relies on that.
        var image = (VLWImage)VLWFactory.Resolve("Pic");
        Assert.NotNull(image.Texture);
        Assert.Equal((a + 1, b), (RefCount(assets, "a.png"), RefCount(assets, "b.png")));

        // Changing the id moves the reference: the count of a.png returns to its baseline while
        // b.png gains one.
        image.Uri = "b.png";
        Assert.Equal((a, b + 1), (RefCount(assets, "a.png"), RefCount(assets, "b.png")));

        // The second release must do nothing. If it also counted down, b.png would end one below
        // its baseline and references held elsewhere would be lost.
        image.ReleaseAsset();
        image.ReleaseAsset();
        Assert.Equal((a, b), (RefCount(assets, "a.png"), RefCount(assets, "b.png")));
    }

    [Fact]
    public void A_remote_load_shows_the_placeholder_and_a_packaged_id_waits_while_a_url_is_expected()
    {
        StartupProcessors.InstantiateAssetManager();
        var image = new VLWImage { Width = 10f, Height = 10f };

        image.LoadFromExternalSource("http://127.0.0.1:9/none.png");
        // No frame has passed since the load was requested, so the placeholder must be set within
        // the call itself.
        Assert.Equal("transparentFallBack", ((TextureWidget)image.Widget!).mainTexture!.name);

        // After an external load the image expects a URL. A packaged id is stored in Uri but not
        // shown, so the placeholder stays.
        image.ChangeTexture("a.png");
        Assert.Equal("a.png", image.Uri);
        Assert.Equal("transparentFallBack", ((TextureWidget)image.Widget!).mainTexture!.name);
    }

    [Fact]
    public void A_progress_value_is_clamped_by_the_bar_and_the_script_hears_each_change()
    {
        var window = new VLWContainerModel { Id = "W", Children = [new VLWProgressBarModel { Id = "Bar", Script = "@UI_Test_Form_Root_Bar" }] };
        var bar = (VLWProgressBar)Open(window).FindChild("Bar", false)!;
        // Opening the window may already have written script lines, and the assertion below
        // compares the whole journal.
        ToolkitJournal.Lines.Clear();

        // 1.5 is clamped to 1. Changing MiddleValue also calls the script, but the reported number
        // is still Value, hence the same line twice.
        bar.Value = 1.5f;
        bar.MiddleValue = 0.5f;

        Assert.Equal(1f, bar.Value);
        Assert.Equal(["Progress 1", "Progress 1"], ToolkitJournal.Lines);
    }

    /// <summary>
    /// Counting from 0 to 10 by 3 shows 3, 6 and 9; the next step would pass the end, so 10 is
    /// shown. That last step is only 1 long and stays silent, which leaves three sounds. Counting
    /// down plays none.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, new[] { "3", "6", "9", "10" }, 3)]
    [InlineData(10f, 0f, -3f, new[] { "7", "4", "1", "0" }, 0)]
    public void A_counter_steps_to_its_end_and_plays_a_sound_on_each_rising_whole_step(float from, float to, float step, string[] shown, int sounds)
    {
        var label = new VLWLabel();
        var counter = new SceneObject("Counter").AddComponent<global::Framework.LabelValueUpdater>();
        var texts = new List<string>();

        counter.AssignData(from, to, 0.1f, step, label, 0f, false, null, null);
        // At most 120 frames of 0.01 seconds are run, so a counter that does not reach its end
        // fails the comparison instead of looping forever.
        for (var frame = 0; frame < 120 && counter.currentValue != to; frame++)
        {
            Host.Step(1, 0.01f);
            // Several frames pass between two steps, so a text is recorded only when it differs
            // from the last one.
            if (texts.Count == 0 || texts[^1] != label.Text)
            {
                texts.Add(label.Text!);
            }
        }

        Assert.Equal(shown, texts.Where(t => t.Length > 0));
        Assert.Equal(sounds, Sounds.Count(s => s == global::Framework.LabelValueUpdater.StepSound));
    }

    [Fact]
    public void A_close_animation_that_plays_nothing_ends_at_once_and_a_wait_ends_after_its_duration()
    {
        var element = Bare("E");
        VLWElement? ended = null;

        element.AnimateElement(new VLWCloseAnimation(VLWCloseAnimationType.ZoomOut, 0.3f), e => ended = e);
        // No frame has been stepped, so the end callback must come from within AnimateElement.
        Assert.Same(element, ended);
        Assert.False(element.IsAnimating);

        // Cleared so that the callback of the first animation cannot satisfy the check on the
        // second.
        ended = null;
        element.AnimateElement([new VLWWaitAnimation(0.2f)], e => ended = e);
        Assert.True(element.IsAnimating);
        Host.StepSeconds(0.25);
        Assert.Same(element, ended);
        Assert.False(element.IsAnimating);
    }

    [Fact]
    public void The_tween_helper_kills_an_element_s_own_tweens_and_tweens_by_id_prefix()
    {
        var parent = Bare("P");
        var child = parent.AddChild(Bare("C"));
        // An element's tweens can hang on its widget or on its transform, and KillTween has to
        // find both kinds. The child's tween checks that it does not descend.
        var onWidget = Tweens.Float(0f, 1f, 5f, _ => { }).SetTarget(parent.Widget);
        var onTransform = Tweens.Scale(parent.UISceneObject!.transform, 2f, 5f);
        var onChild = Tweens.Scale(child.UISceneObject!.transform, 2f, 5f);
        Host.Step();

        TweenHelper.KillTween(parent);

        Assert.False(onWidget.IsActive() || onTransform.IsActive());
        Assert.True(onChild.IsActive());
        // The surviving child tween is removed before the prefix part begins, where the first kill
        // must find nothing.
        Tweens.KillAll();
        Host.Step();
        Assert.Equal(0, TweenHelper.KillByPrefix("ui_"));
        Tweens.Float(0f, 1f, 5f, _ => { }).SetId("ui_a");
        Tweens.Float(0f, 1f, 5f, _ => { }).SetId("ui_b");
        Tweens.Float(0f, 1f, 5f, _ => { }).SetId("menu");
        Host.Step();
        Assert.Equal(2, TweenHelper.KillByPrefix("ui_"));
    }

    [Fact]
    public void Many_refresh_requests_in_a_frame_refresh_each_live_block_once_on_the_next_frame()
    {
        var refresher = new global::Framework.UIElementRefresher();
        var kept = (VLWContainer)VLWFactory.Create(new VLWContainerModel { Id = "Kept", Script = "@UI_Test_Form_Root" });
        var gone = (VLWContainer)VLWFactory.Create(new VLWContainerModel { Id = "Gone", Script = "@UI_Test_Form_Root" });
        refresher.RegisterBlock(kept, null, false);
        // The same block is registered twice on purpose: the duplicate must not lead to a second
        // refresh.
        refresher.RegisterBlock(kept, null, false);
        refresher.RegisterBlock(gone, null, false);

        for (var i = 0; i < 10; i++)
        {
            refresher.RefreshBlocks();
        }

        // Destroyed after the requests but before the frame that serves them, so the refresher
        // must check at that time whether a block still lives.
        gone.Destroy();
        Assert.Empty(ToolkitJournal.Lines);
        // Three frames rather than one, to show that the ten requests leave no repeat refresh for
        // later frames.
        Host.Step(3);
        Assert.Equal(["RefreshData Kept"], ToolkitJournal.Lines);
    }

    /// <summary>
    /// The id must already be known to the manager, since a null asset info would throw here.
    /// </summary>
    private static int RefCount(AssetManager manager, string id) => manager.GetAssetInfo(id)!.RefCount;
}
