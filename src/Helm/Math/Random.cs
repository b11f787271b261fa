namespace Helm;

/// <summary>The engine's shared random source. <see cref="InitState"/> makes a run repeatable.</summary>
public static class Random
{
    private const int ValueSteps = 1 << 24;

    private static System.Random source
    {
        get => HelmWorld.Current.random;
        set => HelmWorld.Current.random = value;
    }

    /// <summary>A random float between 0 and 1, both included.</summary>
    public static float value => (float)source.NextInt64(0, ValueSteps + 1) / ValueSteps;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => source = new System.Random(seed);

    /// <summary>A random float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>A random integer from <paramref name="min"/> included to <paramref name="max"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : (int)source.NextInt64(min, max);

    /// <summary>A random point inside the sphere of radius 1, evenly spread over its volume.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}
