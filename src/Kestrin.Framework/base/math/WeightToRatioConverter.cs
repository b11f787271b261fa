using System.Collections;

namespace Framework;

/// <summary>
/// Turns weights per key into ratios of a total (1 unless given): ratio = total × weight / sum of weights, 0 when
/// the weights sum to 0. Ratios are recomputed on the first read after a change; enumeration gives the weights.
/// </summary>
public sealed class WeightToRatioConverter<K> : IEnumerable<KeyValuePair<K, float>>
    where K : notnull
{
    private readonly Dictionary<K, float> weightsConfig;
    private readonly Dictionary<K, float> weightsRatio = new();
    private readonly float totalRatio;
    private bool isDirty;

    public WeightToRatioConverter(float totalRatio = 1f)
    {
        weightsConfig = new Dictionary<K, float>();
        this.totalRatio = totalRatio;
        Recompute();
    }

    public WeightToRatioConverter(IDictionary<K, float> fromConfig)
    {
        ArgumentNullException.ThrowIfNull(fromConfig);
        weightsConfig = new Dictionary<K, float>(fromConfig);
        totalRatio = 1f;
        Recompute();
    }

    public float this[K key] => GetWeight(key);

    /// <summary>Sets the key's weight, adding or replacing it.</summary>
    public void Add(K key, float value)
    {
        weightsConfig[key] = value;
        isDirty = true;
    }

    public void Remove(K key)
    {
        weightsConfig.Remove(key);
        isDirty = true;
    }

    /// <summary>The key's ratio; a key without weight raises the map's missing-key error.</summary>
    public float GetWeight(K key)
    {
        RecomputeIfDirty();
        return weightsRatio[key];
    }

    /// <summary>A copy of the ratio table.</summary>
    public Dictionary<K, float> GetWeightTable()
    {
        RecomputeIfDirty();
        return new Dictionary<K, float>(weightsRatio);
    }

    public IEnumerator<KeyValuePair<K, float>> GetEnumerator() => weightsConfig.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void RecomputeIfDirty()
    {
        if (isDirty)
        {
            Recompute();
        }
    }

    private void Recompute()
    {
        var sum = 0f;
        foreach (var weight in weightsConfig.Values)
        {
            sum += weight;
        }

        weightsRatio.Clear();
        foreach (var (key, weight) in weightsConfig)
        {
            weightsRatio[key] = sum != 0f ? totalRatio * (weight / sum) : 0f;
        }

        isDirty = false;
    }
}
