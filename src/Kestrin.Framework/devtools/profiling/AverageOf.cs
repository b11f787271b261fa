namespace Framework.Profiling.Utils;

/// <summary>
/// A running average of floats, over the last <c>range</c> values fed or (range -1) over every value ever fed.
/// With <c>autoUpdate</c> the average follows each feed; without, it changes only at <see cref="ProcessAverage"/>.
/// </summary>
public sealed class AverageOf
{
    private readonly Queue<float> history = new();
    private readonly int range;
    private readonly bool autoUpdate;
    private float sum;
    private float average;
    private int feedCount;

    public AverageOf(int range, bool autoUpdate)
    {
        this.range = range;
        this.autoUpdate = autoUpdate;
        if (range > 0)
        {
            history.EnsureCapacity(range + 1);
        }
    }

    public AverageOf(bool autoUpdate)
        : this(-1, autoUpdate)
    {
    }

    public float Average => average;

    /// <summary>The number of values the sum holds.</summary>
    public int FeedCount => feedCount;

    public void Feed(float value)
    {
        sum += value;
        feedCount++;
        if (range > 0)
        {
            history.Enqueue(value);
            if (history.Count > range)
            {
                sum -= history.Dequeue();
                feedCount--;
            }
        }

        if (autoUpdate)
        {
            ProcessAverage();
        }
    }

    /// <summary>The sum over the number of values it holds: not a number before the first feed.</summary>
    public void ProcessAverage() => average = sum / feedCount;
}
