namespace Helm;

/// <summary>
/// The ears of the scene, usually on the main camera: positional sources are attenuated by their distance to it and
/// panned by where they lie to its right or left. The first listener enabled (and active) is the one that hears.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The listener that hears now, or null when none is enabled.</summary>
    public static AudioListener? current
    {
        get
        {
            var listeners = HelmWorld.Current.audio.listeners;
            return listeners.Count > 0 ? listeners[0] : null;
        }
    }

    internal override void EngineEnable() => HelmWorld.Current.audio.listeners.Add(this);

    internal override void EngineDisable() => HelmWorld.Current.audio.listeners.Remove(this);
}
