namespace Framework.Profiling.Utils;

/// <summary>
/// A running median of floats kept in ascending order. A range drops the smallest value once more than that many
/// are held. From four values on, the median is the mean of the middle value and its two neighbours, which
/// smooths a jumping middle.
/// </summary>
public sealed class MedianOf
{
    private readonly List<float> history = new();
    private readonly int range;
    private float median;

    public MedianOf()
        : this(-1)
    {
    }

    public MedianOf(int valueRange) => range = valueRange;

    public float Median => median;

    /// <summary>The values held, smallest first.</summary>
    public IReadOnlyList<float> History => history;

    public void Feed(float value)
    {
        var at = 0;
        while (at < history.Count && history[at] <= value)
        {
            at++;
        }

        history.Insert(at, value);
        if (range > 0 && history.Count > range)
        {
            history.RemoveAt(0);
        }

        var n = history.Count;
        var i = (int)Math.Round(n * 0.5, MidpointRounding.ToEven);
        median = n >= 4 ? (history[i - 1] + history[i] + history[i + 1]) / 3f : history[i];
    }
}
