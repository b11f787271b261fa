using System.Numerics;
using Framework.Data;
using Helm;
using VelmData;

namespace Framework.Sound;

/// <summary>
/// The one door to sound. It knows no audio itself: it holds the ordered list of sound engines and passes each
/// request on. A sound id is played by the first engine that has it; settings go to every engine. An empty id, an
/// unknown id or an empty engine list plays nothing and logs nothing. Main thread only.
/// </summary>
public sealed class SoundManager
{
    public const string LogId = "Sound";
    public const int SoundInterface_Default = 1;
    public const int SoundInterface_Advanced = 2;
    public const int SoundInterface_WWise = 4;

    private static readonly string[] SilentModels =
        ["Sony,Xperia", "Oppo,CPH18", "Xiaomi,Redmi Note 5 Pro,whyred", "Xiaomi,Redmi Note 4,mido", "Essential Products,PH-1,mata", "Google,Pixel 2"];

    private static readonly List<ISoundManagerInterface> interfaces = new();
    private static Transform? mainCameraFollower;

    static SoundManager() => FrameworkReset.Register(Reset);

    private SoundManager()
    {
    }

    public static SoundManager Instance { get; } = new();

    /// <summary>The game-data manager of the sound records, or null before the data is loaded.</summary>
    public static SoundDataManager? Data => GameDataBroker.Instance.GetManager<SoundDataManager>();

    /// <summary>The engines in the order they are asked.</summary>
    public static IReadOnlyList<ISoundManagerInterface> Interfaces => interfaces;

    /// <summary>The transform of the object that follows the main camera; made only by <see cref="Instantiate"/>.</summary>
    public static Transform? MainCameraFollower => HelmObject.IsNull(mainCameraFollower) ? null : mainCameraFollower;

    /// <summary>False on the device models known to play no sound; nothing in the game consults it.</summary>
    public static bool DeviceCanPlayAudio => CanPlayAudio(SystemInfo.deviceModel);

    /// <summary>The effects volume of the first engine; 1 without one. Setting it reaches every engine.</summary>
    public float SFXVolume
    {
        get => interfaces.Count > 0 ? interfaces[0].SFXVolume : 1f;
        set
        {
            for (var i = 0; i < interfaces.Count; i++)
            {
                interfaces[i].SFXVolume = value;
            }
        }
    }

    /// <summary>The music volume of the first engine; 1 without one. Setting it reaches every engine.</summary>
    public float BGMVolume
    {
        get => interfaces.Count > 0 ? interfaces[0].BGMVolume : 1f;
        set
        {
            for (var i = 0; i < interfaces.Count; i++)
            {
                interfaces[i].BGMVolume = value;
            }
        }
    }

    /// <summary>Registers an engine at <paramref name="priority"/>, a position in the list: below the count it is inserted there, otherwise appended.</summary>
    public static void AddSoundInterface(ISoundManagerInterface soundInterface, int priority)
    {
        ArgumentNullException.ThrowIfNull(soundInterface);
        if (priority >= 0 && priority < interfaces.Count)
        {
            interfaces.Insert(priority, soundInterface);
        }
        else if (priority < 0)
        {
            interfaces.Insert(0, soundInterface);
        }
        else
        {
            interfaces.Add(soundInterface);
        }
    }

    /// <summary>Makes the camera follower and the engines of <paramref name="soundInterfaces"/> (bit 1: the default engine), then initialises every engine.</summary>
    public static SoundManager Instantiate(int soundInterfaces, List<string>? availableBanks, Dictionary<string, string[]>? packages)
    {
        var follower = new SceneObject("MainCameraFollower");
        follower.AddComponent<MainCamFollower>();
        HelmObject.DontDestroyOnLoad(follower);
        mainCameraFollower = follower.transform;
        if ((soundInterfaces & SoundInterface_Default) != 0)
        {
            AddSoundInterface(new SoundManagerDefault(), 10);
        }

        for (var i = 0; i < interfaces.Count; i++)
        {
            interfaces[i].Init(availableBanks, packages);
        }

        return Instance;
    }

    public PlayingSound? Play(string? soundId, float delay) => Play(soundId, true, (Transform?)null, delay);

    public PlayingSound? Play(string? soundId, bool multipleInstances, float delay) => Play(soundId, multipleInstances, (Transform?)null, delay);

    public PlayingSound? Play(string? soundId, Transform? emitter) => Play(soundId, true, emitter, 0f);

    public PlayingSound? Play(string? soundId, bool multipleInstances, Transform? emitter, float delay) =>
        EngineFor(soundId)?.Play(soundId!, multipleInstances, emitter, delay);

    public PlayingSound? Play(string? soundId, Vector3 pos) => Play(soundId, true, pos, 0f);

    public PlayingSound? Play(string? soundId, bool multipleInstances, Vector3 pos, float delay) =>
        EngineFor(soundId)?.Play(soundId!, multipleInstances, pos, delay);

    public bool LoadBank(string bank) => Any(e => e.LoadBank(bank));

    public bool Stop(PlayInfo info) => Any(e => e.Stop(info));

    public void SetGameParameter(string parameterName, float value) => Any(e => e.SetGameParameter(parameterName, value));

    public void SetGameParameter(string parameterName, int value) => Any(e => e.SetGameParameter(parameterName, value));

    public void SetGameParameter(string parameterName, float value, SceneObject? target) => Any(e => e.SetGameParameter(parameterName, value, target));

    public void SetGameParameter(string parameterName, int value, SceneObject? target) => Any(e => e.SetGameParameter(parameterName, value, target));

    public PlayingSound? InitSound(string soundId, Transform? emitter) => First(e => e.InitSound(soundId, emitter));

    public PlayingSound? GetSound(string name) => First(e => e.GetSound(name));

    /// <summary>Gives the handle back to the engine that made it.</summary>
    public void ReleaseSound(PlayingSound? sound) => sound?.Release();

    public void OnSoundBankUpdated(string packageName) => Each(e => e.OnSoundBankUpdated(packageName));

    public void SessionStart() => Each(static e => e.SessionStart());

    public void SessionEnd() => Each(static e => e.SessionEnd());

    public void ReleaseSounds() => Each(static e => e.ReleaseSounds());

    public void SetGlobalState(string stateGroup, string state) => Each(e => e.SetGlobalState(stateGroup, state));

    public void PostEvent(string soundEvent) => Each(e => e.PostEvent(soundEvent));

    public void PostSpecialEvent(string eventName) => Each(e => e.PostSpecialEvent(eventName));

    public void PauseAllMusic() => Each(static e => e.PauseAllMusic());

    public void ResumePausedMusic() => Each(static e => e.ResumePausedMusic());

    public void SetMusicEnabledState(bool enabled) => Each(e => e.SetMusicEnabledState(enabled));

    public void SetSfxEnabledState(bool enabled) => Each(e => e.SetSfxEnabledState(enabled));

    public void ClearAll() => Each(static e => e.ClearAll());

    public void StopAllSoundsExcept(List<string>? exceptions) => Each(e => e.StopAllSoundsExcept(exceptions));

    /// <summary>False when <paramref name="deviceModel"/> starts with one of the models known to play no sound.</summary>
    internal static bool CanPlayAudio(string deviceModel)
    {
        foreach (var prefix in SilentModels)
        {
            if (deviceModel.StartsWith(prefix, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Forgets every engine and the camera follower, so each test starts clean.</summary>
    internal static void Reset()
    {
        interfaces.Clear();
        mainCameraFollower = null;
    }

    private static ISoundManagerInterface? EngineFor(string? soundId)
    {
        if (string.IsNullOrEmpty(soundId))
        {
            return null;
        }

        for (var i = 0; i < interfaces.Count; i++)
        {
            if (interfaces[i].HasSoundId(soundId))
            {
                return interfaces[i];
            }
        }

        return null;
    }

    private static bool Any(Func<ISoundManagerInterface, bool> ask)
    {
        for (var i = 0; i < interfaces.Count; i++)
        {
            if (ask(interfaces[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static PlayingSound? First(Func<ISoundManagerInterface, PlayingSound?> ask)
    {
        for (var i = 0; i < interfaces.Count; i++)
        {
            if (ask(interfaces[i]) is { } sound)
            {
                return sound;
            }
        }

        return null;
    }

    private static void Each(Action<ISoundManagerInterface> call)
    {
        for (var i = 0; i < interfaces.Count; i++)
        {
            call(interfaces[i]);
        }
    }
}
