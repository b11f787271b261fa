/*
 * Builds the test screen in a headless 1280 by 720 window, steps two frames, then reads label
 * metrics and the frame's 2D draw list to check text layout, culling, draw order and effects.
 */
using Helm.Screens;

namespace Helm.Tests;

public sealed class TestScreenTests : EngineTest
{
    [Fact]
    public void The_test_screen_lays_out_headless_as_the_window_shows_it()
    {
        Backend.Window.width = 1280;
        Backend.Window.height = 720;
        var labels = TestScreen.Build();
        Frames(2);
        var list = Player.Frame.drawList2D;
        var drawn = list.commands.Select(c => (c.source as Component)?.name).ToHashSet();

        Assert.All(labels, l => Assert.True(l.printedSize.X > 0f && l.printedSize.Y >= l.finalFontSize, l.name));
        Assert.Equal(2, labels.Single(l => l.name == "Row Caption 0").lineCount);
        Assert.Equal(3, labels.Single(l => l.name == "Note").lineCount);
        Assert.Contains("Row 3", drawn);
        // A component counts as undrawn when no command names it as its source, so these rows must
        // add no command at all.
        Assert.DoesNotContain("Row 5", drawn);
        Assert.DoesNotContain("Row Caption 7", drawn);
        Assert.Equal("Backdrop", (list.commands[0].source as Component)?.name);

        var title = list.commands.Single(c => c.text == "Widget [FFD700]test[-] screen");
        var gold = 0;
        for (var v = title.firstVertex; v < title.firstVertex + title.vertexCount; v++)
        {
            gold += list.vertices[v].color == new Color32(255, 215, 0, 255) ? 1 : 0;
        }

        // The tags print nothing, so only the four letters of "test" are gold, at four vertices
        // each: 16.
        Assert.Equal(4 * 4, gold);
        Assert.Equal(
            [("Grey", ShaderEffect.Greyscale), ("Strip", ShaderEffect.Plain), ("Added", ShaderEffect.Additive), ("Doubled", ShaderEffect.AdditiveX2)],
            list.commands.Where(c => c.source is TextureWidget or Sprite { name: "Strip" }).Select(c => (((Component)c.source!).name, c.effect)));
    }
}
