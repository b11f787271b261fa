using Helm;

namespace Framework.SceneManagement;

/// <summary>Loads and unloads engine scenes by name; the asset manager puts in its own to load scenes from content packages.</summary>
public interface ISceneLoader
{
    /// <summary>Loads the scene beside those loaded; the operation is done once its objects are built.</summary>
    AsyncOperation LoadScene(string sceneName);

    AsyncOperation UnloadScene(string sceneName);
}

/// <summary>The scenes registered with the engine, loaded additively by name.</summary>
public sealed class HelmSceneLoader : ISceneLoader
{
    public AsyncOperation LoadScene(string sceneName) => SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);

    public AsyncOperation UnloadScene(string sceneName) => SceneManager.UnloadSceneAsync(sceneName);
}
