namespace Helm;

/// <summary>The world's scenes: registered build functions, loaded scenes, pending operations; <see cref="SceneManager"/> is the way in.</summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action> registered = new(StringComparer.Ordinal);
    public readonly List<SceneData> loaded = new();
    public readonly List<SceneManager.PendingSceneOperation> pending = new();
    public readonly SceneData dontDestroyOnLoad = new(SceneManager.DontDestroyOnLoadName);
    public SceneData? active;
    public SceneData? building;
    public Action<Scene, LoadSceneMode>? sceneLoaded;
    public readonly ObjectNames names = new();
}
