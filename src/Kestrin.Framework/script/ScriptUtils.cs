using Framework.Reflection;
using Helm;
using VelmScript;

namespace Framework;

/// <summary>
/// The operations native code and window scripts call by name: scheduling on the updater, running on the main
/// thread, and type and component lookup by name.
/// </summary>
public static partial class ScriptUtils
{
    static ScriptUtils() => FrameworkReset.Register(Reset);

    /// <summary>No delayed-call id: nothing was left pending.</summary>
    public const long InvalidCall = long.MinValue;

    // The framework's start-up touches the class first, on the main thread.
    private static Thread mainThread = Thread.CurrentThread;

    /// <summary>Takes the calling thread as the main thread and forgets the cached programs and pending script calls, so each test starts clean.</summary>
    public static void Reset()
    {
        mainThread = Thread.CurrentThread;
        programs.Clear();
        delayedCalls.Clear();
        delayedCandidates.Clear();
    }

    /// <summary>Runs the action at once on the main thread; from any other thread it runs at the dispatcher's next update.</summary>
    public static void CallMainThread(Action? action)
    {
        if (action is null)
        {
            return;
        }

        if (Thread.CurrentThread == mainThread)
        {
            action();
        }
        else
        {
            Loom.QueueOnMainThread(action);
        }
    }

    /// <summary>
    /// The type of that name, as the framework module sees it, else by short name (case ignored) in any loaded
    /// module, else, for a dotted name, in the loaded module named by its first part. No module is ever loaded, and
    /// a type that scripts may not reach is not given out.
    /// </summary>
    public static Type? GetType(string? typeName)
    {
        // Commas and brackets would make the run time resolve assembly-qualified parts, which loads modules.
        if (string.IsNullOrEmpty(typeName) || typeName.AsSpan().IndexOfAny(",[]") >= 0)
        {
            return null;
        }

        var type = typeof(ScriptUtils).Assembly.GetType(typeName, false)
            ?? typeof(AssemblyDetector).Assembly.GetType(typeName, false)
            ?? typeof(object).Assembly.GetType(typeName, false);
        if (type is null)
        {
            var dot = typeName.IndexOf('.');
            type = dot < 0
                ? AssemblyHelper.GetTypeFromPartialName(typeName)
                : AssemblyHelper.GetAssembly(typeName[..dot])?.GetType(typeName, false);
        }

        return type is not null && ScriptReach.IsTypeReachable(type) ? type : null;
    }

    /// <summary>The object's component of the named type, else a new one; null when no component type has that name.</summary>
    public static Component? GetOrAddComponent(SceneObject? sceneObject, string? typeName)
    {
        if (HelmObject.IsNull(sceneObject))
        {
            return null;
        }

        var type = GetType(typeName);
        if (type is null)
        {
            return null;
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error("{0} is not a component type", typeName);
            return null;
        }

        return sceneObject!.GetComponent(type) ?? sceneObject.AddComponent(type);
    }

    public static Component? GetOrAddComponent(Transform? transform, string? typeName) =>
        transform is null ? null : GetOrAddComponent(transform.sceneObject, typeName);

    public static T GetOrAddComponent<T>(SceneObject sceneObject)
        where T : Component => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
}
