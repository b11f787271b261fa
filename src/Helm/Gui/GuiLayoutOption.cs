namespace Helm;

/// <summary>
/// What a layout call asks of its control's size: a fixed width, a fixed height (NaN: not asked), whether it takes
/// the room its group offers across or down. One option may carry several asks; later options override earlier ones.
/// </summary>
public readonly struct GuiLayoutOption
{
    private readonly sbyte expandWidth;
    private readonly sbyte expandHeight;

    internal GuiLayoutOption(float width, float height, sbyte expandWidth, sbyte expandHeight)
    {
        this.width = width;
        this.height = height;
        this.expandWidth = expandWidth;
        this.expandHeight = expandHeight;
    }

    public float width { get; }

    public float height { get; }

    /// <summary>A fixed width and height in one option.</summary>
    public static GuiLayoutOption Size(float width, float height) => new(width, height, -1, -1);

    internal static void Apply(ReadOnlySpan<GuiLayoutOption> options, ref GuiLayoutEntry entry)
    {
        foreach (var option in options)
        {
            if (!float.IsNaN(option.width))
            {
                entry.fixedWidth = MathF.Max(0f, option.width);
            }

            if (!float.IsNaN(option.height))
            {
                entry.fixedHeight = MathF.Max(0f, option.height);
            }

            if (option.expandWidth >= 0)
            {
                entry.stretchWidth = option.expandWidth == 1;
            }

            if (option.expandHeight >= 0)
            {
                entry.stretchHeight = option.expandHeight == 1;
            }
        }
    }

    internal static GuiLayoutOption Expand(bool across, bool value) =>
        across ? new(float.NaN, float.NaN, value ? (sbyte)1 : (sbyte)0, -1) : new(float.NaN, float.NaN, -1, value ? (sbyte)1 : (sbyte)0);
}
