namespace Helm;

/// <summary>
/// A mixer: named float parameters exposed to code. The parameter "Volume" is the attenuation in decibels that the
/// mixer applies to every group routed through it (gain 10^(dB/20)); it starts at 0 dB.
/// </summary>
public sealed class AudioMixer : HelmAsset
{
    public const string VolumeParameter = "Volume";

    private readonly Dictionary<string, float> exposed = new(StringComparer.Ordinal);

    /// <param name="name">The mixer's name.</param>
    /// <param name="exposedParameters">The parameters code may set; "Volume" is always one of them.</param>
    public AudioMixer(string name, params string[] exposedParameters)
    {
        this.name = name;
        exposed[VolumeParameter] = 0f;
        foreach (var parameter in exposedParameters)
        {
            exposed[parameter] = 0f;
        }

        gain = 1f;
    }

    /// <summary>The linear gain of "Volume", computed when it is set.</summary>
    internal float gain { get; private set; }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer does not expose or a value that is not a number.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (parameterName is null || !exposed.ContainsKey(parameterName) || float.IsNaN(value))
        {
            return false;
        }

        exposed[parameterName] = value;
        if (parameterName == VolumeParameter)
        {
            gain = MathF.Pow(10f, value / 20f);
        }

        return true;
    }

    /// <summary>The value of an exposed parameter; false for a name the mixer does not expose.</summary>
    public bool GetFloat(string parameterName, out float value) =>
        exposed.TryGetValue(parameterName ?? string.Empty, out value);
}

/// <summary>An output of a mixer that sources are routed to.</summary>
public sealed class AudioMixerGroup : HelmAsset
{
    public AudioMixerGroup(string name, AudioMixer audioMixer)
    {
        this.name = name;
        this.audioMixer = audioMixer ?? throw new ArgumentNullException(nameof(audioMixer));
    }

    /// <summary>The mixer that owns the group.</summary>
    public AudioMixer audioMixer { get; }
}
