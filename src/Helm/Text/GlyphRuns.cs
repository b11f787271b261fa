namespace Helm;

/// <summary>
/// Text laid out before, kept for the next layout of the same text with the same settings in the same glyph atlas:
/// many labels show the same few texts (a caption on every button, a score cycling through its values). A layout of a
/// kept run reads the run's glyphs where they are kept instead of placing or copying them: every label showing one
/// text reads one small, warm run. A fixed number of runs of up to <see cref="MaxGlyphs"/> glyphs on up to
/// <see cref="MaxLines"/> lines are kept; a new run takes the place of the oldest that no layout reads. A run is never
/// written while a layout reads it: a run read by a label stays kept as long as the label shows it, and when every
/// place is read the new run is not kept. Storage for every run is made at the first run kept, so a cache that has
/// kept a run allocates nothing. Runs placed in an older atlas generation are never given back.
/// </summary>
internal sealed class GlyphRuns
{
    public const int Capacity = 128;
    public const int MaxGlyphs = 24;
    public const int MaxLines = 4;

    private readonly Dictionary<RunKey, int> byKey = new(Capacity);
    private readonly KeptRun?[] slots = new KeptRun?[Capacity];
    private int next;

    /// <summary>The kept run of <paramref name="key"/>, taken for reading (<see cref="KeptRun.Release"/> when done); null when none is kept for this atlas generation.</summary>
    public KeptRun? Take(in RunKey key, int generation)
    {
        if (!byKey.TryGetValue(key, out var slot) || slots[slot]!.generation != generation)
        {
            return null;
        }

        var run = slots[slot]!;
        run.readers++;
        return run;
    }

    /// <summary>Keeps a run just laid out (one too long to keep, or one finding every place read, is left out).</summary>
    public void Keep(in RunKey key, int generation, List<PlacedGlyph> glyphs, List<float> widths, in RunMetrics metrics)
    {
        if (glyphs.Count > MaxGlyphs || widths.Count > MaxLines)
        {
            return;
        }

        if (slots[0] is null)
        {
            for (var i = 0; i < Capacity; i++)
            {
                slots[i] = new KeptRun();
            }
        }

        // The run kept for this key is written again in its place unless a layout reads it (an older atlas
        // generation's run, still shown): then the new one takes another place, and the old one, no longer found
        // by its key, stays with its readers until its place comes round again.
        if (!byKey.TryGetValue(key, out var slot) || slots[slot]!.readers > 0)
        {
            slot = UnreadSlot();
            if (slot < 0)
            {
                return;
            }

            var old = slots[slot]!;
            if (old.kept && byKey.TryGetValue(old.key, out var oldSlot) && oldSlot == slot)
            {
                byKey.Remove(old.key);
            }

            byKey[key] = slot;
        }

        var run = slots[slot]!;
        glyphs.CopyTo(run.glyphs);
        widths.CopyTo(run.widths);
        run.key = key;
        run.generation = generation;
        run.glyphCount = glyphs.Count;
        run.lineCount = widths.Count;
        run.metrics = metrics;
        run.kept = true;
    }

    /// <summary>The oldest place whose run no layout reads, taken in turn; -1 when every one is read.</summary>
    private int UnreadSlot()
    {
        for (var tried = 0; tried < Capacity; tried++)
        {
            var slot = next;
            next = (next + 1) % Capacity;
            if (slots[slot]!.readers == 0)
            {
                return slot;
            }
        }

        return -1;
    }
}

/// <summary>One kept run: its glyphs and line widths, and how many layouts read it now.</summary>
internal sealed class KeptRun
{
    public readonly PlacedGlyph[] glyphs = new PlacedGlyph[GlyphRuns.MaxGlyphs];
    public readonly float[] widths = new float[GlyphRuns.MaxLines];
    public RunKey key;
    public int generation;
    public int glyphCount;
    public int lineCount;
    public RunMetrics metrics;
    public int readers;

    // False until a run is first written here.
    public bool kept;

    public ReadOnlySpan<PlacedGlyph> glyphSpan => new(glyphs, 0, glyphCount);

    public ReadOnlySpan<float> widthSpan => new(widths, 0, lineCount);

    /// <summary>Ends one layout's reading of the run.</summary>
    public void Release() => readers--;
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
    float tagSizeScale)
{
    // Written out: the generated members go through the default comparer of each field's type, which the
    // precompiled image of the shipped build reaches through a boxed enum at every lookup.
    public bool Equals(RunKey other) =>
        string.Equals(text, other.text, StringComparison.Ordinal) && ReferenceEquals(font, other.font) && fontStyle == other.fontStyle
        && fontSize == other.fontSize && spacingX.Equals(other.spacingX) && spacingY.Equals(other.spacingY) && maxWidth.Equals(other.maxWidth)
        && maxLines == other.maxLines && markup == other.markup && richText == other.richText && tagSizeScale.Equals(other.tagSizeScale);

    public override int GetHashCode()
    {
        var hash = default(HashCode);
        hash.Add(text, StringComparer.Ordinal);
        hash.Add(font?.GetHashCode() ?? 0);
        hash.Add((int)fontStyle);
        hash.Add(fontSize);
        hash.Add(spacingX);
        hash.Add(spacingY);
        hash.Add(maxWidth);
        hash.Add(maxLines);
        hash.Add(markup);
        hash.Add(richText);
        hash.Add(tagSizeScale);
        return hash.ToHashCode();
    }
}

/// <summary>The measures of a laid-out run.</summary>
internal readonly record struct RunMetrics(float lineHeight, float printedWidth, float printedHeight, bool fits);
