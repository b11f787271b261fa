using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>
/// Starts a match once the framework is up, for the window checks of the match: a profile still in the tutorial
/// is marked past it (so both teams take the field), then the match scene is loaded.
/// </summary>
public sealed class MatchLauncher : Behaviour
{
    protected override void Awake() => HelmObject.DontDestroyOnLoad(sceneObject);

    protected override void Update()
    {
        if (!Main.IsInitialized || UserData.Instance is not { } profile)
        {
            return;
        }

        if (profile.tutoDone == 0)
        {
            profile.tutoDone = 1;
            profile.tutoMatchs = 3;
        }

        GameSetup.RegisterMatch();
        SceneManager.LoadScene(InGame.SceneName, LoadSceneMode.Additive);
        Destroy(sceneObject);
    }
}
