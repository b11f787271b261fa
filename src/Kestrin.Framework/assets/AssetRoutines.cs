using Helm;

namespace Framework.AssetManagement;

/// <summary>
/// Runs the asset system's routines (batches over frames, delayed bundle unloads, downloads, patch detection) on a
/// persistent scene object of its own, made on first use and again after the engine was reset.
/// </summary>
internal static class AssetRoutines
{
    private static RoutineHost? host;

    public static Routine Start(IEnumerator routine)
    {
        if (host is null || HelmObject.IsNull(host) || HelmObject.IsNull(host.sceneObject))
        {
            var owner = new SceneObject("AssetRoutines");
            HelmObject.DontDestroyOnLoad(owner);
            host = owner.AddComponent<RoutineHost>();
        }

        return host.StartCoroutine(routine);
    }

    public static void Stop(Routine? routine) => host?.StopCoroutine(routine);

    private sealed class RoutineHost : Behaviour
    {
    }
}
