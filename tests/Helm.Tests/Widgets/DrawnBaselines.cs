namespace Helm.Tests;

/// <summary>Reads where a text's glyphs were drawn back to the screen baseline each one sits on.</summary>
internal static class DrawnBaselines
{
    /// <summary>
    /// The baseline (screen pixels from the top) of each drawn glyph of a one-line <paramref name="text"/> printed at
    /// <paramref name="pixelSize"/> in the default font: the top of its quad less its box's offset from the baseline.
    /// Fails when a glyph's top is off the pixel grid.
    /// </summary>
    public static List<float> Of(DrawList2D list, DrawCommand2D command, string text, int pixelSize)
    {
        var layout = new TextLayout { markup = false, fontSize = pixelSize };
        layout.Layout(text);
        var inked = layout.glyphs.Where(g => g.glyph.width > 0).ToList();
        Assert.Equal(inked.Count * 4, command.vertexCount);
        var baselines = new List<float>();
        for (var g = 0; g < inked.Count; g++)
        {
            var top = list.vertices[command.firstVertex + (g * 4)].position.Y;
            Assert.Equal(MathF.Round(top), top, 3);
            baselines.Add(top - inked[g].glyph.offsetY);
        }

        return baselines;
    }
}
