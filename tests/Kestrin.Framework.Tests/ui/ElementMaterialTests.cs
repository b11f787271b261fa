/*
 * Checks how UIUtils changes the way elements are drawn: shader choice, materials, gradients, font
 * styles, outlines, fills and particles. Most tests open an element, call one setter, then read
 * the stored value and the widget; some also step the host and inspect the draw list, which proves
 * the setting reaches rendering. UIUtils.FindShader is a static delegate that two tests replace to
 * simulate missing shaders, so the class belongs to a collection whose tests xUnit does not run in
 * parallel. Several tests also pass null or an unsuitable element kind, which must be skipped
 * without an exception.
 */
using System.Numerics;
using Framework.Data;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>Grey scale, additive drawing, materials, gradients, strokes, fills and particle forwards of elements.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ElementMaterialTests : ToolkitTest
{
    private const string Spark = "FX/Spark";

    /// <summary>
    /// Starts green, so a test can tell an untouched colour from the white, grey or black that the
    /// grey scale stores.
    /// </summary>
    private VLWImage Image() => (VLWImage)Open(new VLWImageModel { Id = "I", Width = 80f, Height = 80f, Color = "00FF00" });

    /// <summary>
    /// Reads the shader from the texture widget, so the element must be open and carry one. Null
    /// means that no shader has been set on it.
    /// </summary>
    private static Shader? ShaderOf(VLWElement image) => image.UISceneObject!.GetComponent<TextureWidget>()!.shader;

    /// <summary>
    /// The stored channel is (1 - amount) * 255 with the fraction dropped: 0.25 gives 191.25,
    /// stored as BF, and 0.001 gives 254.7, stored as FE. Amounts outside 0 to 1 behave like the
    /// nearer end, and only amounts above 0 select the grey shader.
    /// </summary>
    public static TheoryData<float, string, string, float> GreyAmounts => new()
    {
        // amount, shader, stored colour, widget red
        { 0.25f, "Unlit/Transparent Greyscale", "0xBFBFBF", 0.75f },
        { 1f, "Unlit/Transparent Greyscale", "0x000000", 0f },
        { 0.001f, "Unlit/Transparent Greyscale", "0xFEFEFE", 0.999f },
        { 0f, "Unlit/Transparent Colored", "0xFFFFFF", 1f },
        { -0.5f, "Unlit/Transparent Colored", "0xFFFFFF", 1f },
        { 1.5f, "Unlit/Transparent Greyscale", "0x000000", 0f },
    };

    [Theory]
    [MemberData(nameof(GreyAmounts))]
    public void Grey_scale_picks_the_grey_shader_above_zero_and_darkens_white_by_the_amount(float amount, string shader, string stored, float red)
    {
        var image = Image();

        UIUtils.SetGrayscale(image, amount);

        Assert.Equal(shader, ShaderOf(image)?.name);
        Assert.Equal(stored, image.Color);
        // Two decimals absorb the byte step: BF is 191, and 191 / 255 is 0.749, which still equals
        // 0.75 at this precision.
        Assert.Equal(red, image.Widget!.color.r, 2);
    }

    [Theory]
    [InlineData(true, "Unlit/Transparent Greyscale", "0x000000")]
    [InlineData(false, "Unlit/Transparent Colored", "0xFFFFFF")]
    public void The_switch_form_is_full_grey_or_none(bool enabled, string shader, string stored)
    {
        var image = Image();

        UIUtils.SetGrayscale(image, enabled);

        Assert.Equal((shader, stored), (ShaderOf(image)?.name, image.Color));
        // The static shader property must give the same instance as a lookup by name, not merely
        // one with an equal name.
        Assert.Same(UIUtils.FindShader(shader), enabled ? UIUtils.UnlitTransparentGreyscale : UIUtils.UnlitTransparentColored);
    }

    [Fact]
    public void Without_its_shader_grey_scale_logs_the_error_and_changes_nothing()
    {
        Host.Log.Expect("Missing shader for greyscale");
        // Finds the coloured shader only, so turning grey fails while turning back to colour can
        // still succeed.
        UIUtils.FindShader = name => name == UIUtils.ColoredShaderName ? Shader.Find(name) : null;
        var image = Image();

        UIUtils.SetGrayscale(image, 0.5f);

        // The failed call stops before touching the image: no shader is set and the green it
        // started with remains.
        Assert.Null(ShaderOf(image));
        Assert.Equal("00FF00", image.Color);
        Assert.Contains(Host.Log.Lines, l => l.Text.Contains("Missing shader for greyscale", StringComparison.Ordinal) && l.Text.Contains("UIUtils", StringComparison.Ordinal));
        // An amount of 0 needs only the coloured shader, so it works here and replaces green with
        // white.
        UIUtils.SetGrayscale(image, 0f);
        Assert.Equal(("Unlit/Transparent Colored", "0xFFFFFF"), (ShaderOf(image)?.name, image.Color));
    }

    /// <summary>
    /// The cache is keyed by the resulting byte, not by the exact amount: 0.25 gives 191.25 and
    /// 0.2501 gives 191.2, both 191, while 0.26 gives 188.7, which is 188 or BC.
    /// </summary>
    [Fact]
    public void Amounts_within_one_colour_step_share_one_cached_colour_text()
    {
        var image = Image();

        UIUtils.SetGrayscale(image, 0.25f);
        var first = image.Color;
        UIUtils.SetGrayscale(image, 0.2501f);

        // Assert.Same compares references, so an equal but newly built string would fail.
        Assert.Same(first, image.Color);
        UIUtils.SetGrayscale(image, 0.26f);
        Assert.Equal("0xBCBCBC", image.Color);
    }

    [Fact]
    public void Grey_scale_leaves_elements_that_are_not_images_alone()
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x", Color = "00FF00" });

        UIUtils.SetGrayscale(label, 1f);
        // A null element is accepted and ignored; an exception here would fail the test.
        UIUtils.SetGrayscale(null, 1f);

        Assert.Equal("00FF00", label.Color);
        Assert.Null(label.UISceneObject!.GetComponent<Label>()!.material);
    }

    /// <summary>
    /// The third case passes isX2 as true while disabled, which shows that the flag counts only
    /// when additive drawing is on.
    /// </summary>
    [Theory]
    [InlineData(true, false, ShaderEffect.Additive, "Unlit/Transparent Additive")]
    [InlineData(true, true, ShaderEffect.AdditiveX2, "Unlit/Transparent AdditiveX2")]
    [InlineData(false, true, ShaderEffect.Plain, "Unlit/Transparent Colored")]
    public void Additive_selects_its_shader_and_the_draw_list_shows_the_effect(bool enabled, bool isX2, ShaderEffect effect, string shader)
    {
        var image = Image();

        UIUtils.SetAdditive(image, enabled, isX2);
        // The draw list is read from the last frame, so a frame has to be produced after the
        // setter has run.
        Host.Step();

        Assert.Equal(shader, ShaderOf(image)?.name);
        var widget = image.UISceneObject!.GetComponent<TextureWidget>()!;
        Assert.Equal(effect, Assert.Single(Host.Backend.LastFrame!.drawList2D.commands, c => ReferenceEquals(c.source, widget)).effect);
    }

    /// <summary>
    /// Uses a colour that is stored but not yet shown as a probe: it reaches the widget only if
    /// SetAdditive gets as far as updating the element.
    /// </summary>
    [Fact]
    public void A_missing_additive_shader_ends_the_call_before_the_update()
    {
        UIUtils.FindShader = _ => null;
        var image = Image();
        // Setting the property alone does not repaint. The widget is still green, with a red of 0,
        // until an update carries FF0000 over.
        image.Color = "FF0000";

        UIUtils.SetAdditive(image, true, false);
        Assert.Null(ShaderOf(image));
        Assert.Equal(0f, image.Widget!.color.r, 3);

        // With the shader found again the same call runs to its end, and the pending red appears
        // on the widget.
        UIUtils.FindShader = Shader.Find;
        UIUtils.SetAdditive(image, true, false);
        Assert.Equal(1f, image.Widget!.color.r, 3);
    }

    [Fact]
    public void Materials_reach_the_label_and_texture_widgets_of_labels_and_images_only()
    {
        var grey = new Material(Shader.Find("Unlit/Transparent Greyscale")!);
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x" });
        var image = Image();
        var container = Open(new VLWContainerModel { Id = "C" });
        var loose = new SceneObject("Loose");
        var looseLabel = loose.AddComponent<Label>();

        UIUtils.SetMaterial(label, grey);
        UIUtils.SetMaterial(image, grey);
        UIUtils.SetMaterial(container, grey);
        UIUtils.SetMaterial(loose, grey);
        // A path that finds no material leaves the earlier one in place, as the first assert below
        // confirms for this label.
        UIUtils.SetMaterial(label, "Materials/Missing");

        Assert.Same(grey, label.UISceneObject!.GetComponent<Label>()!.material);
        Assert.Same(grey, image.UISceneObject!.GetComponent<TextureWidget>()!.material);
        Assert.Same(grey, looseLabel.material);
        // Passes both when the container has no texture widget and when it has one without a
        // material.
        Assert.Null(container.UISceneObject!.GetComponent<Widget>() is TextureWidget t ? t.material : null);
        Host.Step();
        var widget = image.UISceneObject!.GetComponent<TextureWidget>()!;
        Assert.Equal(ShaderEffect.Greyscale, Assert.Single(Host.Backend.LastFrame!.drawList2D.commands, c => ReferenceEquals(c.source, widget)).effect);
    }

    [Fact]
    public void A_label_gradient_stores_the_texts_and_draws_top_and_bottom_colours_over_white()
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "Gradient", TextColor = "00FF00", Width = 300f, Height = 60f });
        var text = label.UISceneObject!.GetComponent<Label>()!;

        // One text has the 0x prefix and the other has not. Both parse to a colour, and each is
        // stored exactly as given.
        UIUtils.SetGradientColor(label, "FF0000", "0x0000FF");

        Assert.Equal(("FF0000", "0x0000FF"), (label.TopGradientColor, label.BottomGradientColor));
        Assert.True(text.applyGradient);
        Assert.Equal((Color.red, Color.blue), (text.gradientTop, text.gradientBottom));
        // The green TextColor gives way to white, so that the gradient's own colours appear
        // without a tint.
        Assert.Equal(Color.white, text.color);
        Host.Step();
        var glyph = Host.Backend.LastFrame!.drawList2D.commands.First(c => ReferenceEquals(c.source, text));
        // Takes the first glyph's four corners. Corner 0 must carry the top colour (red 255, blue
        // 0) and corner 3 the bottom colour (red 0, blue 255).
        var corners = Host.Backend.LastFrame!.drawList2D.vertices.Slice(glyph.firstVertex, 4).ToArray();
        Assert.Equal((255, 0), (corners[0].color.r, corners[0].color.b));
        Assert.Equal((0, 255), (corners[3].color.r, corners[3].color.b));
    }

    [Fact]
    public void A_button_gradient_goes_to_its_inner_label()
    {
        var button = (VLWButton)Open(new VLWButtonModel { Id = "B", Text = "Play", Width = 200f, Height = 60f });
        Assert.NotNull(button.Label);

        UIUtils.SetGradientColor(button, "FFFF00", "FF8000");

        // Reads the top colour from the button and the bottom colour from its inner label, so both
        // elements must have received the gradient.
        Assert.Equal(("FFFF00", "FF8000"), (button.TopGradientColor, button.Label!.BottomGradientColor));
        var text = button.Label.UISceneObject!.GetComponent<Label>()!;
        Assert.True(text.applyGradient);
        Assert.Equal(new Color(1f, 1f, 0f), text.gradientTop);
    }

    [Theory]
    [InlineData(FontStyle.Bold)]
    [InlineData(FontStyle.Italic)]
    [InlineData(FontStyle.BoldAndItalic)]
    public void A_font_style_survives_the_label_update_and_leaves_other_kinds_alone(FontStyle style)
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x" });
        var button = (VLWButton)Open(new VLWButtonModel { Id = "B", Text = "Play" });

        UIUtils.SetFontStyle(label, style);
        UIUtils.SetFontStyle(button, style);
        // An update rewrites the widget from the element. Running it by hand shows that the style
        // is not lost on the way.
        label.Update();

        Assert.Equal(style, label.UISceneObject!.GetComponent<Label>()!.fontStyle);
        Assert.Equal(FontStyle.Normal, button.Label!.UISceneObject!.GetComponent<Label>()!.fontStyle);
    }

    /// <summary>
    /// Texts are stored as given, prefix included. The other forms become six digits without a
    /// prefix, and their alpha (0.4 and 10 here) is dropped.
    /// </summary>
    public static TheoryData<object, string> StrokeForms => new()
    {
        { "0x102030", "0x102030" },
        { new Color(1f, 0f, 0f, 0.4f), "FF0000" },
        { new Color3Data { R = 0, G = 255, B = 0 }, "00FF00" },
        { new Color4Data { R = 0, G = 0, B = 255, A = 10 }, "0000FF" },
    };

    [Theory]
    [MemberData(nameof(StrokeForms))]
    public void Stroke_colours_are_stored_as_texts_and_drawn_as_the_outline(object colour, string stored)
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x", Effect = VLWLabelEffect.Outline, EffectX = 2f, EffectY = 2f });

        switch (colour)
        {
            case string text: UIUtils.SetStrokeColor(label, text); break;
            case Color value: UIUtils.SetStrokeColor(label, value); break;
            case Color3Data data: UIUtils.SetStrokeColor(label, data); break;
            case Color4Data data: UIUtils.SetStrokeColor(label, data); break;
        }

        Assert.Equal(stored, label.StrokeOrShadowColor);
        var shown = label.UISceneObject!.GetComponent<Label>()!.effectColor;
        // The stored text is parsed with an alpha of 1, which matches the default
        // StrokeOrShadowOpacity of a label.
        Assert.Equal(VLWUtils.ColorFromString(stored, 1f), shown);
    }

    /// <summary>
    /// Uses values that are easily lost in a copy, such as empty text against null and negative
    /// zero, then changes the source to show that the copy holds its own settings. A third label
    /// proves that the defaults stay untouched.
    /// </summary>
    [Fact]
    public void A_text_keeps_its_effect_settings_through_a_copy_and_shares_them_with_no_other_text()
    {
        var model = new VLWLabelModel { Id = "L", Text = "x", TopGradientColor = "", BottomGradientColor = "0000FF", StrokeOrShadowColor = "FF0000", Effect = VLWLabelEffect.Shadow, EffectX = 3f, EffectY = -0f };
        var label = (VLWLabel)Open(model);
        var plain = (VLWLabel)Open(new VLWLabelModel { Id = "P", Text = "y" });
        label.StrokeOrShadowOpacity = 0.5f;

        var copy = (VLWLabel)label.Clone();
        // These changes come after Clone on purpose: a copy sharing storage with its source would
        // now show 0 and null as well.
        label.EffectX = 0f;
        label.StrokeOrShadowColor = null;

        Assert.Equal(("", "0000FF", "FF0000", VLWLabelEffect.Shadow, 3f), (copy.TopGradientColor, copy.BottomGradientColor, copy.StrokeOrShadowColor, copy.Effect, copy.EffectX));
        // -0f == 0f is true, so an equality check could not tell whether the sign survived.
        Assert.True(float.IsNegative(copy.EffectY));
        Assert.Equal((0f, (string?)null, 0.5f), (label.EffectX, label.StrokeOrShadowColor, label.StrokeOrShadowOpacity));
        Assert.Equal(((string?)null, (string?)null, (string?)null, VLWLabelEffect.None, 0f, 0f, 1f), (plain.TopGradientColor, plain.BottomGradientColor, plain.StrokeOrShadowColor, plain.Effect, plain.EffectX, plain.EffectY, plain.StrokeOrShadowOpacity));
    }

    [Fact]
    public void Strokes_reach_buttons_and_text_inputs_and_skip_other_kinds_and_empty_texts()
    {
        var button = (VLWButton)Open(new VLWButtonModel { Id = "B", Text = "Play" });
        var input = (VLWEditText)Open(new VLWEditTextModel { Id = "E" });
        var image = Image();

        UIUtils.SetStrokeColor(button, "FF00FF");
        UIUtils.SetStrokeColor(input, "00FFFF");
        UIUtils.SetStrokeColor(image, "FFFFFF");
        // Empty text is skipped rather than stored, so the button must still hold FF00FF at the
        // end.
        UIUtils.SetStrokeColor(button, "");
        UIUtils.SetStrokeColor(null, "FFFFFF");

        Assert.Equal(("FF00FF", "00FFFF"), (button.StrokeOrShadowColor, input.StrokeOrShadowColor));
    }

    [Fact]
    public void Fills_turn_the_sprite_radial_and_set_its_amount()
    {
        var window = Open(new VLWContainerModel { Id = "W" });
        var sprite = window.UISceneObject!.AddComponent<Sprite>();

        // Sliced goes in, yet after this call and SetFillAmount the sprite must be Filled and
        // radial over 360 degrees.
        UIUtils.SetFilledType(window, SpriteType.Sliced);
        UIUtils.SetFillAmount(window, 0.3f);
        UIUtils.SetFillAmount(Image(), 0.5f);

        Assert.Equal((SpriteType.Filled, FillDirection.Radial360, 0.3f), (sprite.type, sprite.fillDirection, sprite.fillAmount));
    }

    [Fact]
    public void Particle_forwards_show_play_hide_and_scale_the_effects_of_an_element()
    {
        // The factory receives the parent object and builds the effect beneath it; Spark is the
        // key under which the calls below ask for it.
        Blueprints.Register(Spark, o => new SceneObject("Burst", o.transform).AddComponent<ParticleSystem>());
        var element = Image();

        UIUtils.AddParticle(element, Spark);
        Assert.True(UIUtils.HasParticle(element, Spark));
        var played = UIUtils.PlayParticleWithScale(element, Spark, new Vector2(200f, 100f));
        Assert.True(played.pS!.isPlaying);
        // Both axes of the shape come out at 0.0019 per unit: 200 gives 0.38 and 100 gives 0.19,
        // while the depth is 0.1.
        Assert.Equal(new Vector3(0.38f, 0.19f, 0.1f), played.pS.shape.scale);
        Assert.Same(played, UIUtils.PlayParticle(element, Spark));

        UIUtils.RemoveParticle(element, Spark);
        Assert.False(UIUtils.HasAnyParticle(element));
        UIUtils.AddParticle(element, Spark);
        UIUtils.RemoveAllParticles(element);
        Assert.False(UIUtils.HasParticle(element, Spark));
        // Removing hides an effect but keeps its entry. After two adds and two removals the list
        // still holds one, so adding again reuses it.
        Assert.Single(UIParticleManager.GetParticleListForElement(element));
    }

    [Fact]
    public void The_grey_tween_always_starts_in_colour_and_drives_the_grey_scale()
    {
        var image = Image();
        // Leaves the image at 80 per cent grey first. If the tween began from the current state,
        // red would be near 0.2 instead of above 0.99 after its first step.
        UIUtils.SetGrayscale(image, 0.8f);

        var tween = UIAnimation.TweenGrayscale(image, 1f, 2f);
        Assert.Same(image.UISceneObject, tween.target);
        Host.Step(1, 0.001f);
        Assert.True(image.Widget!.color.r > 0.99f);
        Host.StepSeconds(1.0);
        // About half of the two seconds has passed. The wide range checks only that the tween is
        // under way, without fixing its easing curve.
        Assert.InRange(image.Widget!.color.r, 0.05f, 0.95f);
        Host.StepSeconds(1.5);
        Assert.Equal("0x000000", image.Color);
        Assert.Equal("Unlit/Transparent Greyscale", ShaderOf(image)?.name);
    }
}
