namespace Helm;

/// <summary>
/// The fonts Helm owns: the default typeface shipped inside the engine (a sans-serif with its bold, italic and
/// bold-italic faces), which is also the built-in font asked for as "Arial.ttf", and the glyph atlas all text
/// is drawn from.
/// </summary>
public static class Fonts
{
    /// <summary>The name under which the built-in font is asked for.</summary>
    public const string BuiltinFontName = "Arial.ttf";

    private static Font? loadedDefault;

    /// <summary>The default typeface: labels without a font, and fonts that cannot be read, draw with it.</summary>
    public static Font defaultFont
    {
        get
        {
            if (loadedDefault is null || loadedDefault.IsDestroyed)
            {
                loadedDefault = LoadDefault();
            }

            return loadedDefault;
        }
    }

    public static GlyphAtlas atlas => HelmWorld.Current.glyphAtlas;

    /// <summary>The built-in font of that name (<see cref="BuiltinFontName"/>, with or without its extension), or null.</summary>
    public static Font? GetBuiltinFont(string name) =>
        string.Equals(name, BuiltinFontName, StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Arial", StringComparison.OrdinalIgnoreCase)
            ? defaultFont
            : null;

    /// <summary>The face text of this font and style is drawn with: the default font's when the font cannot be read.</summary>
    internal static FontFace FaceFor(Font? font, FontStyle style)
    {
        var styled = (font is null || font.IsDestroyed ? defaultFont : font).ForStyle(style);
        return styled.Face ?? defaultFont.ForStyle(style).Face!;
    }

    private static Font LoadDefault()
    {
        var regular = Embedded("DejaVuSans.ttf", BuiltinFontName);
        regular.SetStyles(Embedded("DejaVuSans-Bold.ttf", "Bold"), Embedded("DejaVuSans-Oblique.ttf", "Italic"), Embedded("DejaVuSans-BoldOblique.ttf", "BoldItalic"));
        return regular;
    }

    private static Font Embedded(string file, string name)
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream("Helm.Fonts." + file)
            ?? throw new InvalidOperationException("The engine's default font " + file + " is missing from its assembly.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return new Font(bytes) { name = name };
    }
}
