using Helm;

namespace Framework.AssetManagement;

/// <summary>
/// Starts the asset system's routines on the main-thread dispatcher's component (loads over frames, downloads,
/// patch detection). The dispatcher exists while the application plays; a routine started before is a programming
/// fault, raised here rather than left to wait for ever.
/// </summary>
internal static class AssetRoutines
{
    public static Routine Start(IEnumerator routine) =>
        (Loom.Current ?? throw new InvalidOperationException("The main-thread dispatcher is used before the application plays.")).StartCoroutine(routine);
}
