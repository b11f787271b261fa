using System.Numerics;
using Helm;

namespace Framework.Sound;

/// <summary>
/// One sound id of the clip-list engine: the clips it picks from and how they play (volume, hearing range, roll-off,
/// pitch range, 3D blend, delay, priority, output group, default emitter).
/// </summary>
public sealed class AudioClipList
{
    public string name = string.Empty;
    public float volume = 1f;

    /// <summary>Minimum and maximum hearing distance; beyond the maximum the sound is not played.</summary>
    public Vector2 range = new(1f, 100f);
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>The pitch is drawn uniformly between the two.</summary>
    public Vector2 pitchRange = new(0.9f, 1.1f);
    public float spatialBlend = 1f;

    /// <summary>Seconds added before the sound starts.</summary>
    public float delay;
    public int priority = 128;
    public bool bypassReverbZones = true;
    public AudioClip[] list = [];
    public Transform? toFollow;

    /// <summary>The index of the clip played last.</summary>
    public int lastIndex;
    public AudioMixerGroup? mixerGroup;

    /// <summary>Plays the list at <paramref name="pos"/> at once through the engine in the loaded scenes, when there is one.</summary>
    public void PlaySimple(Vector3 pos) => SoundManagerHelm.Instance?.PlayClipClist(this, null, pos, 0f);
}
