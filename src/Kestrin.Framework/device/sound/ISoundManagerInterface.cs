using System.Numerics;
using Helm;

namespace Framework.Sound;

/// <summary>
/// A sound engine behind <see cref="SoundManager"/>, its operations in their order. An engine implements the ones it
/// supports; the others keep the bodies here, which do nothing and answer false or null.
/// </summary>
public interface ISoundManagerInterface
{
    float SFXVolume { get; set; }

    float BGMVolume { get; set; }

    void Init(List<string>? availableBanks, Dictionary<string, string[]>? packages)
    {
    }

    bool LoadBank(string bank) => false;

    void OnSoundBankUpdated(string packageName)
    {
    }

    void SessionStart()
    {
    }

    void SessionEnd()
    {
    }

    bool HasSoundId(string soundId);

    /// <summary>Plays at an emitter (a transform the sound follows, or none).</summary>
    PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay);

    /// <summary>Plays at a world position.</summary>
    PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay);

    bool Stop(PlayInfo info) => false;

    PlayingSound? InitSound(string soundId, Transform? emitter) => null;

    PlayingSound? GetSound(string name) => null;

    void ReleaseSounds()
    {
    }

    void ReleaseSound(PlayingSound sound)
    {
    }

    bool SetGameParameter(string parameterName, float value) => false;

    bool SetGameParameter(string parameterName, int value) => false;

    bool SetGameParameter(string parameterName, float value, SceneObject? target) => false;

    bool SetGameParameter(string parameterName, int value, SceneObject? target) => false;

    void SetGlobalState(string stateGroup, string state)
    {
    }

    void PostEvent(string soundEvent)
    {
    }

    void PostSpecialEvent(string eventName)
    {
    }

    void PauseAllMusic()
    {
    }

    void ResumePausedMusic()
    {
    }

    void SetMusicEnabledState(bool enabled)
    {
    }

    void SetSfxEnabledState(bool enabled)
    {
    }

    void StopAllSoundsExcept(List<string>? exceptions)
    {
    }

    void ClearAll()
    {
    }
}
