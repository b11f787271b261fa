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

    private static readonly string[] DefaultFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];

    private static Font? loadedDefault;

    private static Task<PreparedFace[]>? preloadedDefault;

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

    /// <summary>
    /// Starts reading the default typeface's face tables (from its files inside the engine's assembly) on a worker,
    /// so the first label drawn does not wait for them; the read is taken by the first use of <see cref="defaultFont"/>.
    /// </summary>
    public static void PreloadDefault() => preloadedDefault ??= Task.Run(ReadDefaultFaces);

    private static Font LoadDefault()
    {
        var files = TakePreloaded() ?? ReadDefaultFaces();
        var regular = files[0].ToFont(BuiltinFontName);
        regular.SetStyles(files[1].ToFont("Bold"), files[2].ToFont("Italic"), files[3].ToFont("BoldItalic"));
        return regular;
    }

    // A read that failed on the worker is made again here, so its error is raised where the font is asked for.
    private static PreparedFace[]? TakePreloaded()
    {
        var read = preloadedDefault;
        preloadedDefault = null;
        try
        {
            return read?.GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static PreparedFace[] ReadDefaultFaces() => Array.ConvertAll(DefaultFiles, Embedded);

    /// <summary>A font file's bytes, made when asked for, with its face read from them (none when that is left to the font, which reports a file it cannot read).</summary>
    private readonly record struct PreparedFace(Func<byte[]> Data, FontFace? Face)
    {
        public Font ToFont(string name) => new(Data, Face) { name = name };
    }

    // The engine's assembly is mapped in memory for the whole run: a file embedded in it is read in place, so its
    // bytes are neither copied into an array nor by the rasteriser, and only the parts the glyphs drawn use are read.
    // An array is made only when the font's bytes are asked for, or where the assembly gives no such view of its files.
    private static unsafe PreparedFace Embedded(string file)
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream("Helm.Fonts." + file)
            ?? throw new InvalidOperationException("The engine's default font " + file + " is missing from its assembly.");
        if (stream is UnmanagedMemoryStream { Length: <= int.MaxValue } mapped)
        {
            var start = mapped.PositionPointer;
            var length = (int)mapped.Length;
            return new PreparedFace(() => new ReadOnlySpan<byte>(start, length).ToArray(), FontFace.Read(start, length));
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return new PreparedFace(() => bytes, FontFace.Read(bytes));
    }
}
