using Helm;

namespace Framework.SceneManagement;

/// <summary>Makes the scene holding its object the engine's active scene when it starts.</summary>
public sealed class SetSceneToActive : Behaviour
{
    protected override void Start() => SceneManager.SetActiveScene(sceneObject.scene);
}
