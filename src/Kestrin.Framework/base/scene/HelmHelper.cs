using System.Numerics;
using System.Reflection;
using Helm;

namespace Framework;

/// <summary>
/// Scene-graph helpers over the engine: null tests that see destroyed objects, safe destruction, cloning and
/// copying, lookups by name and path, placement, bounds over renderers, layer masks and camera rays. Main
/// thread only. A required argument that is null is a programming fault and throws.
/// </summary>
public static partial class HelmHelper
{
    static HelmHelper() => FrameworkReset.Register(static () => Crash = FailFast);

    private static readonly RayHitComparer rayHitComparer = new();

    public static bool IsPlayingInEditorOrInBuild() => true;

    /// <summary>True for a null reference and for an engine object that has been destroyed.</summary>
    public static bool IsNull(HelmObject? obj) => HelmObject.IsNull(obj);

    /// <summary>True for null and for a destroyed engine object; false for anything else.</summary>
    public static bool IsNull(object? obj) => obj is null || (obj is HelmObject helmObject && helmObject.IsDestroyed);

    /// <summary>Destroys the object at the end of the frame unless it is null or already destroyed.</summary>
    public static void DestroySafely(HelmObject? obj)
    {
        if (!IsNull(obj))
        {
            HelmObject.Destroy(obj);
        }
    }

    /// <summary>Destroys every child, last first, at the end of the frame; stops if the transform itself is gone.</summary>
    public static void DestroyChildren(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (transform.IsDestroyed)
            {
                return;
            }

            DestroySafely(transform.GetChild(i).sceneObject);
        }
    }

    public static void DestroyChildren(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        DestroyChildren(sceneObject.transform);
    }

    public static void Clear(Transform transform) => DestroyChildren(transform);

    /// <summary>A full collection of unreachable objects (the engine holds no unloadable assets of its own).</summary>
    public static void GC()
    {
        System.GC.Collect();
        System.GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// A developer operation: stops the application abnormally on the next frame, so crash reporting can be tried.
    /// A release build refuses it with a logged error.
    /// </summary>
    public static void ForceCrash()
    {
        if (!AppVersion.IsDebug)
        {
            Log.Error("ForceCrash is a development operation; this build refuses it");
            return;
        }

        ScriptUtils.CallNextFrame(static () => Crash("HelmHelper.ForceCrash"));
    }

    /// <summary>How the forced crash ends the process; tests put a recorder in its place.</summary>
    internal static Action<string> Crash { get; set; } = FailFast;

    private static void FailFast(string message) => Environment.FailFast(message);

    /// <summary>
    /// A new instance of the template at a world position and rotation under <paramref name="parent"/>, named
    /// exactly as the template; null for a null template. An all-zero rotation counts as no rotation.
    /// </summary>
    public static SceneObject? InstantiateBlueprintClone(Blueprint? template, Transform? parent = null, Vector3 position = default, Quaternion rotation = default)
    {
        if (template is null)
        {
            return null;
        }

        var clone = HelmObject.Instantiate(template, position, rotation == default ? Quaternion.Identity : rotation, parent);
        clone.name = template.name;
        return clone;
    }

    /// <summary>As the other form, and the clone is appended to <paramref name="list"/>.</summary>
    public static SceneObject? InstantiateBlueprintClone(Blueprint? template, Transform? parent, List<SceneObject> list, Vector3 position = default, Quaternion rotation = default)
    {
        ArgumentNullException.ThrowIfNull(list);
        var clone = InstantiateBlueprintClone(template, parent, position, rotation);
        if (clone is not null)
        {
            list.Add(clone);
        }

        return clone;
    }

    /// <summary>
    /// Copies every writable property and every field declared by the target's own kind (not its bases) from
    /// <paramref name="source"/>; a property whose copy fails is skipped. Null when the two differ in kind.
    /// </summary>
    public static T? GetCopyOf<T>(this T target, T source)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        var type = target.GetType();
        if (type != source.GetType())
        {
            return null;
        }

        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(Declared))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                property.SetValue(target, property.GetValue(source));
            }
            catch (TargetInvocationException)
            {
            }
        }

        foreach (var field in type.GetFields(Declared))
        {
            if (!field.IsInitOnly)
            {
                field.SetValue(target, field.GetValue(source));
            }
        }

        return target;
    }

    /// <summary>Adds a new <typeparamref name="T"/> to the object, filled from <paramref name="source"/>.</summary>
    public static T AddComponent<T>(this SceneObject sceneObject, T source)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var added = (T)sceneObject.AddComponent(source.GetType());
        added.GetCopyOf(source);
        return added;
    }

    /// <summary>The object's existing <typeparamref name="T"/>, untouched, or a new one filled from <paramref name="source"/>.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject, T source)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<T>() ?? sceneObject.AddComponent(source);
    }

    /// <summary>Copies the local or the world position and rotation, then the local scale when asked.</summary>
    public static void CopyCoordinates(Transform target, Transform source, Space space, bool applyScale = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        if (space == Space.Self)
        {
            target.localPosition = source.localPosition;
            target.localRotation = source.localRotation;
        }
        else
        {
            target.position = source.position;
            target.rotation = source.rotation;
        }

        if (applyScale)
        {
            target.localScale = source.localScale;
        }
    }

    /// <summary>Puts <paramref name="to"/> at <paramref name="from"/>'s world pose, first under its parent when asked.</summary>
    public static void Copy(Transform? from, Transform? to, bool applyParent)
    {
        if (from is null || to is null)
        {
            return;
        }

        if (applyParent)
        {
            to.SetParent(from.parent, true);
        }

        to.position = from.position;
        to.rotation = from.rotation;
        to.eulerAngles = from.eulerAngles;
    }

    /// <summary>Every <typeparamref name="T"/> of the scene's root objects and their descendants, roots in order; empty for an invalid scene.</summary>
    public static List<T> GetAllComponents<T>(Scene scene)
        where T : class
    {
        var result = new List<T>();
        if (!scene.IsValid())
        {
            return result;
        }

        var part = new List<T>();
        foreach (var root in scene.GetRootObjects())
        {
            root.GetComponentsInChildren(true, part);
            result.AddRange(part);
        }

        return result;
    }

    /// <summary>Orders ray hits by distance, a hit without collider first.</summary>
    public static int RayHitDistCompare(RaycastHit a, RaycastHit b) => rayHitComparer.Compare(a, b);
}
