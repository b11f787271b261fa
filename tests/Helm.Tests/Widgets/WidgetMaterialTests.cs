/*
 * Checks how a widget's material or shader reaches the draw list, as the effect, quad kind and
 * texture of its commands and as the split between batches. Each test sets up widgets, steps a
 * frame to fill the list, then reads the commands by source or the batches by texture.
 */
namespace Helm.Tests;

public sealed class WidgetMaterialTests : WidgetTest
{
    [Theory]
    [InlineData("Unlit/Transparent Colored", ShaderEffect.Plain)]
    [InlineData("Unlit/Transparent Greyscale", ShaderEffect.Greyscale)]
    [InlineData("Unlit/Transparent Additive", ShaderEffect.Additive)]
    [InlineData("Unlit/Transparent AdditiveX2", ShaderEffect.AdditiveX2)]
    public void Texture_widgets_and_labels_carry_their_materials_effect_into_the_draw_list(string shader, ShaderEffect effect)
    {
        var picture = Add<TextureWidget>("picture", width: 64, height: 64);
        picture.material = new Material(Shader.Find(shader)!);
        var label = Add<Label>("label", width: 200, height: 40, position: new Vector2(0f, 100f));
        label.text = "Shaded";
        label.material = picture.material;
        Frames(1);

        Assert.Equal(effect, Assert.Single(CommandsOf(picture)).effect);
        Assert.Equal(effect, Assert.Single(CommandsOf(label)).effect);
    }

    [Fact]
    public void A_texture_widgets_material_wins_over_its_shader_and_lends_its_texture()
    {
        var picture = Add<TextureWidget>("picture", width: 64, height: 64);
        picture.shader = Shader.Find("Unlit/Transparent Additive");
        Frames(1);
        // With neither a texture of its own nor a material to lend one, the widget draws as a
        // coloured quad.
        Assert.Equal((ShaderEffect.Additive, DrawKind2D.ColoredQuad), (Assert.Single(CommandsOf(picture)).effect, Assert.Single(CommandsOf(picture)).kind));

        var texture = new Texture2D(4, 4);
        picture.material = new Material(Shader.Find("Unlit/Transparent Greyscale")!) { mainTexture = texture };
        picture.MarkAsChanged();
        Frames(1);
        var command = Assert.Single(CommandsOf(picture));
        Assert.Equal((ShaderEffect.Greyscale, DrawKind2D.TexturedQuad), (command.effect, command.kind));
        Assert.Same(texture, command.texture);
    }

    [Fact]
    public void Neighbours_with_one_texture_but_different_effects_draw_in_separate_batches()
    {
        var texture = new Texture2D(4, 4);
        var grey = new Material(Shader.Find("Unlit/Transparent Greyscale")!);
        var items = new TextureWidget[4];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = Add<TextureWidget>("item" + i, width: 20, height: 20, position: new Vector2(i * 30f, 0f), depth: i);
            items[i].mainTexture = texture;
        }

        // The grey material has no texture, so these two keep their own and differ from the first
        // two only in effect.
        items[2].material = grey;
        items[3].material = grey;
        Frames(1);

        // Depth follows the index, so equal effects are neighbours: items 0 and 1 share the plain
        // batch, 2 and 3 the greyscale one.
        Assert.Equal(
            [(ShaderEffect.Plain, 2), (ShaderEffect.Greyscale, 2)],
            DrawList.batches.Where(b => ReferenceEquals(b.texture, texture)).Select(b => (b.effect, b.commandCount)));
    }
}
