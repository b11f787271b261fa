namespace Helm;

/// <summary>
/// Text laid out before, kept for the next layout of the same text with the same settings in the same glyph atlas:
/// many labels show the same few texts (a caption on every button, a score cycling through its values), and copying
/// a kept run is cheaper than placing its glyphs again. A fixed number of runs of up to <see cref="MaxGlyphs"/> glyphs
/// on up to <see cref="MaxLines"/> lines are kept, in storage made once at the first run kept; a new run takes the
/// place of the oldest, so a warm cache allocates nothing. Runs placed in an older atlas generation are never given back.
/// </summary>
internal sealed class GlyphRuns
{
    public const int Capacity = 128;
    public const int MaxGlyphs = 24;
    public const int MaxLines = 4;

    private readonly Dictionary<RunKey, int> byKey = new(Capacity);
    private readonly Run[] runs = new Run[Capacity];
    private PlacedGlyph[]? glyphStore;
    private float[]? widthStore;
    private int next;

    /// <summary>Adds the kept run of <paramref name="key"/> to the lists; false when none is kept for this atlas generation.</summary>
    public bool TryCopy(in RunKey key, int generation, List<PlacedGlyph> glyphs, List<float> widths, out RunMetrics metrics)
    {
        if (!byKey.TryGetValue(key, out var slot) || runs[slot].generation != generation)
        {
            metrics = default;
            return false;
        }

        ref readonly var run = ref runs[slot];
        glyphs.AddRange(new ReadOnlySpan<PlacedGlyph>(glyphStore, slot * MaxGlyphs, run.glyphCount));
        widths.AddRange(new ReadOnlySpan<float>(widthStore, slot * MaxLines, run.lineCount));
        metrics = run.metrics;
        return true;
    }

    /// <summary>Keeps a run just laid out (one too long to keep is left out).</summary>
    public void Keep(in RunKey key, int generation, List<PlacedGlyph> glyphs, List<float> widths, in RunMetrics metrics)
    {
        if (glyphs.Count > MaxGlyphs || widths.Count > MaxLines)
        {
            return;
        }

        glyphStore ??= new PlacedGlyph[Capacity * MaxGlyphs];
        widthStore ??= new float[Capacity * MaxLines];
        if (!byKey.TryGetValue(key, out var slot))
        {
            slot = next;
            next = (next + 1) % Capacity;
            if (runs[slot].kept)
            {
                byKey.Remove(runs[slot].key);
            }

            byKey[key] = slot;
        }

        glyphs.CopyTo(glyphStore, slot * MaxGlyphs);
        widths.CopyTo(widthStore, slot * MaxLines);
        runs[slot] = new Run(key, generation, glyphs.Count, widths.Count, metrics, true);
    }

    private readonly record struct Run(RunKey key, int generation, int glyphCount, int lineCount, RunMetrics metrics, bool kept);
}

/// <summary>Everything a layout's result depends on besides the glyph atlas.</summary>
internal readonly record struct RunKey(
    string text,
    Font? font,
    FontStyle fontStyle,
    int fontSize,
    float spacingX,
    float spacingY,
    float maxWidth,
    int maxLines,
    bool markup,
    bool richText,
    float tagSizeScale);

/// <summary>The measures of a laid-out run.</summary>
internal readonly record struct RunMetrics(float lineHeight, float printedWidth, float printedHeight, bool fits);
