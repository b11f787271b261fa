using Game.Meta;
using Helm;

namespace Game.Desktop;

/// <summary>Loads the game (the match scene with its menus) once the framework has started, then goes away.</summary>
public sealed class GameLauncher : Behaviour
{
    protected override void Awake() => HelmObject.DontDestroyOnLoad(sceneObject);

    protected override void Update()
    {
        if (!Main.IsInitialized)
        {
            return;
        }

        MatchMenuBridge.LoadGame();
        Destroy(sceneObject);
    }
}
