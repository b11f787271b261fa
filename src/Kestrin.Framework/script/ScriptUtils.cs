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

    /// <summary>Takes the calling thread as the main thread, keeping the cached programs and pending calls.</summary>
    internal static void TakeMainThread() => mainThread = Thread.CurrentThread;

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
        if (HelmObject.IsNull(sceneObject) || ComponentType(typeName, true) is not { } type)
        {
            return null;
        }

        return sceneObject!.GetComponent(type) ?? sceneObject.AddComponent(type);
    }

    public static Component? GetOrAddComponent(Transform? transform, string? typeName) =>
        transform is null ? null : GetOrAddComponent(transform.sceneObject, typeName);

    public static T GetOrAddComponent<T>(SceneObject sceneObject)
        where T : Component => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>A new component of the named type on the object; null when no component type has that name.</summary>
    public static Component? AddComponent(SceneObject? sceneObject, string? typeName) =>
        HelmObject.IsNull(sceneObject) || ComponentType(typeName, true) is not { } type ? null : sceneObject!.AddComponent(type);

    public static Component? AddComponent(Transform? transform, string? typeName) =>
        transform is null ? null : AddComponent(transform.sceneObject, typeName);

    public static Component? GetComponent(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) => owner.GetComponent(type));

    public static Component? GetComponent(Component? component, string? typeName) => GetComponent(component?.sceneObject, typeName);

    public static Component[] GetComponents(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) => owner.GetComponents(type)) ?? [];

    public static Component[] GetComponents(Component? component, string? typeName) => GetComponents(component?.sceneObject, typeName);

    public static Component? GetComponentInChildren(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) => owner.GetComponentInChildren(type));

    public static Component? GetComponentInChildren(Component? component, string? typeName) => GetComponentInChildren(component?.sceneObject, typeName);

    public static Component[] GetComponentsInChildren(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) => owner.GetComponentsInChildren(type)) ?? [];

    public static Component[] GetComponentsInChildren(Component? component, string? typeName) => GetComponentsInChildren(component?.sceneObject, typeName);

    public static Component? GetComponentInParent(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) => owner.GetComponentInParent(type));

    public static Component? GetComponentInParent(Component? component, string? typeName) => GetComponentInParent(component?.sceneObject, typeName);

    /// <summary>The components of the named type on the object and its active parents, nearest first.</summary>
    public static Component[] GetComponentsInParent(SceneObject? sceneObject, string? typeName) =>
        Lookup(sceneObject, typeName, static (owner, type) =>
        {
            var found = new List<Component>();
            for (var current = owner.transform; current is not null; current = current.parent)
            {
                if (current.sceneObject.activeInHierarchy)
                {
                    found.AddRange(current.sceneObject.GetComponents(type));
                }
            }

            return found.ToArray();
        }) ?? [];

    public static Component[] GetComponentsInParent(Component? component, string? typeName) => GetComponentsInParent(component?.sceneObject, typeName);

    private static TResult? Lookup<TResult>(SceneObject? sceneObject, string? typeName, Func<SceneObject, Type, TResult?> find)
        where TResult : class =>
        HelmObject.IsNull(sceneObject) || ComponentType(typeName, false) is not { } type ? null : find(sceneObject!, type);

    // The component type of that name; a type of that name that is no component type is logged when it was to be added.
    private static Type? ComponentType(string? typeName, bool adding)
    {
        var type = GetType(typeName);
        if (type is null)
        {
            return null;
        }

        if (!typeof(Component).IsAssignableFrom(type) || (adding && type.IsAbstract))
        {
            Log.Error("{0} is not a component type", typeName);
            return null;
        }

        return type;
    }
}
