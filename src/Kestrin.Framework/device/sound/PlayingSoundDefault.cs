using Helm;

namespace Framework.Sound;

/// <summary>The handle the default engine returns: pooled, updated by its source object every frame and released at its end when automatic.</summary>
public sealed class PlayingSoundDefault : PlayingSound
{
    public PlayingSoundDefault(ISoundManagerInterface owner)
        : base(owner)
    {
    }

    /// <summary>Takes <paramref name="source"/> for the play of <paramref name="clip"/>, as the engine starts it.</summary>
    internal void Start(AudioSource source, AudioClip clip, in PlayInfo info, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        Attach(source, clip.length, info.AutoRelease);
        source.transform.SetParent(parent, false);
        source.clip = clip;
        source.volume = MathF.Min(info.Volume, 1f);
        source.loop = info.Loop;
        source.sceneObject.name = clip.name;
        source.spatialBlend = info.PanLevel;
        source.sceneObject.SetActive(true);
        source.Play();
    }
}
