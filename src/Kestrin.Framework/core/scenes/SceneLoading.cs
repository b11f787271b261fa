using System.Collections;
using System.Reflection;

namespace Framework.SceneManagement;

/// <summary>
/// Loads scene classes declared with <see cref="SceneAttribute"/> through <see cref="Loader"/>. A scene with a
/// <see cref="LoadingSceneInfo"/> has its loading scene loaded and entered first; that one is stopped and unloaded
/// once the scene is ready, and the scene is entered last.
/// </summary>
public static class SceneLoading
{
    static SceneLoading() => FrameworkReset.Register(Reset);

    private const string LogCategory = "Scene";

    public static ISceneLoader Loader { get; set; } = new HelmSceneLoader();

    public static void Reset() => Loader = new HelmSceneLoader();

    /// <summary>The engine scene named by the class's own <see cref="SceneAttribute"/> (not an inherited one), or null.</summary>
    public static string? SceneName(Type sceneType) => sceneType.GetCustomAttribute<SceneAttribute>(false)?.Name;

    /// <summary>
    /// A routine that loads the scene's engine scene, initialises the scene with <paramref name="data"/>, waits until
    /// it is ready and enters it with <paramref name="onSceneReady"/>. A class without its attribute, or a loading
    /// scene that is not a declared <see cref="LoadingScene"/>, is logged and loads nothing.
    /// </summary>
    public static IEnumerator Load(BaseScene scene, object? data = null, Action? onSceneReady = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sceneType = scene.GetType();
        if (SceneName(sceneType) is not { } name)
        {
            Log.ErrorCategory(LogCategory, "The scene class {0} names no scene", sceneType.FullName);
            yield break;
        }

        LoadingScene? loading = null;
        if (sceneType.GetCustomAttribute<LoadingSceneInfo>(false) is { } info && (loading = CreateLoadingScene(info.Type)) is null)
        {
            yield break;
        }

        scene.Name = name;
        if (loading is not null)
        {
            yield return Loader.LoadScene(loading.Name!);
            loading.Enter(data, null);
        }

        yield return Loader.LoadScene(name);
        scene.Initialize(data, null);
        while (!scene.IsReady)
        {
            yield return null;
        }

        if (loading is not null)
        {
            loading.Stop();
            yield return Loader.UnloadScene(loading.Name!);
        }

        scene.Enter(data, onSceneReady);
    }

    private static LoadingScene? CreateLoadingScene(Type type)
    {
        if (!typeof(LoadingScene).IsAssignableFrom(type) || type.IsAbstract
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
            || type.GetCustomAttribute<LoadingSceneAttribute>(false) is not { } attribute)
        {
            Log.ErrorCategory(LogCategory, "The loading scene {0} is not a loading scene class with a parameterless constructor and its LoadingScene attribute", type.FullName);
            return null;
        }

        var loading = (LoadingScene)Activator.CreateInstance(type, nonPublic: true)!;
        loading.Name = attribute.Name;
        return loading;
    }
}
