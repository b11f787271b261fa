using Framework.Data;
using Helm;

namespace Framework.Sound;

/// <summary>How one sound is to be played: its record or clip, emitter, volume, 3D blend, loop and whether it is given back at its end.</summary>
public struct PlayInfo
{
    public SoundData? Data;
    public string ClipName;
    public Transform? Emitter;

    /// <summary>Playback volume, capped at 1 when applied.</summary>
    public float Volume;

    /// <summary>3D blend: 0 plain stereo, 1 fully positional.</summary>
    public float PanLevel;
    public bool Loop;
    public bool AutoRelease;

    public PlayInfo(string name)
    {
        ClipName = name;
        Volume = 1f;
        PanLevel = 1f;
    }

    public PlayInfo(SoundData data)
    {
        Data = data;
        ClipName = string.Empty;
        Volume = 1f;
        PanLevel = 1f;
    }

    /// <summary>Music: plain stereo, looping, kept after it ends.</summary>
    public static PlayInfo CreateMusicInfo(string name) => new(name) { PanLevel = 0f, Loop = true };

    /// <summary>An effect: a little positional, played once, given back at its end.</summary>
    public static PlayInfo CreateSoundInfo(string name) => new(name) { PanLevel = 0.3f, AutoRelease = true };

    public static PlayInfo CreateSoundInfo(SoundData data) => new(data) { PanLevel = 0.3f, AutoRelease = true };
}
