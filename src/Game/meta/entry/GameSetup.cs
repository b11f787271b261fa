using Framework.Device;
using Framework.Sound;
using Framework.VelmWin;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// How the game starts, the same for the executable, the tests, the benchmarks and the screen programs: the two
/// blueprints the start-up instantiates (the touch dispatcher "Actions/Finger" with its touch reader and
/// <see cref="Finger"/>, the window toolkit's UI root), and the scene "Init" with the sound engine of the shipped
/// bank and the game's entry on its object "Main". The caller chooses the data and streaming-assets folders first.
/// </summary>
public static class GameSetup
{
    public const string FingerBlueprint = "Actions/Finger";

    /// <summary>True once the framework and the game's own start-up step have finished.</summary>
    public static bool IsStarted => Main.IsInitialized && Main.Instance is { IsStarted: true };

    /// <summary>
    /// Registers the start-up's blueprints and the scene "Init"; <paramref name="entry"/> puts the entry component
    /// on the object "Main" (the game's own <see cref="Main"/> when not given). Without <paramref name="withSound"/>
    /// no sound engine is made and every sound is silent; the engine draws its clips, priorities and pitches from a
    /// generator of its own, so a match plays the same with or without it.
    /// </summary>
    public static void Register(Func<SceneObject, Main>? entry = null, bool withSound = true)
    {
        Blueprints.Register(FingerBlueprint, static finger =>
        {
            finger.AddComponent<TouchHandler>();
            finger.AddComponent<Finger>();
        });
        WindowServices.RegisterUIRootBlueprint();
        var makeEntry = entry ?? (static main => main.AddComponent<Main>());
        SceneManager.Register(Main.InitSceneName, () =>
        {
            if (withSound)
            {
                SoundBankFile.CreateEngine(Application.streamingAssetsPath);
            }

            makeEntry(new SceneObject("Main"));
        });
    }

    /// <summary>Registers the match scene "Football_Match", whose matches read the game's current profile.</summary>
    public static void RegisterMatch() => FootballMatchScene.Register(static () => UserData.Instance);

    /// <summary>Registers as <see cref="Register"/> does and loads "Init": the start-up runs from the next frame.</summary>
    public static void Load(Func<SceneObject, Main>? entry = null, bool withSound = true)
    {
        Register(entry, withSound);
        SceneManager.LoadScene(Main.InitSceneName, LoadSceneMode.Additive);
    }
}
