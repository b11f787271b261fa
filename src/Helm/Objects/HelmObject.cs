namespace Helm;

/// <summary>
/// The base of everything the engine owns (scene objects, components, blueprints): a name, a stable identity
/// and a destroyed state. A destroyed object stays a valid C# reference; test it with <see cref="IsNull"/>
/// or <see cref="IsDestroyed"/> rather than against null.
/// </summary>
public abstract class HelmObject
{
    private static int lastInstanceId;

    private readonly int instanceId = Interlocked.Increment(ref lastInstanceId);

    /// <summary>The instance number given last: every object made after now gets a higher one.</summary>
    internal static int lastGivenInstanceId => Volatile.Read(ref lastInstanceId);

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by <see cref="Destroy"/>: the object goes at the end of this frame, before it is drawn.</summary>
    internal bool destroyQueued { get; set; }

    /// <summary>A number unique to this object for the whole run; also its hash code.</summary>
    public int GetInstanceID() => instanceId;

    public sealed override int GetHashCode() => instanceId;

    public sealed override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>True for a null reference and for an object that has been destroyed.</summary>
    public static bool IsNull(HelmObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>
    /// Destroys a scene object (with its children and components) or a component at the end of the current frame.
    /// Until then it keeps working and is still found by lookups.
    /// </summary>
    public static void Destroy(HelmObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        HelmWorld.Current.lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, running the disable and destroy callbacks inside this call.</summary>
    public static void DestroyImmediate(HelmObject? obj)
    {
        switch (obj)
        {
            case SceneObject sceneObject:
                HelmWorld.Current.lifecycle.DestroyObject(sceneObject);
                break;
            case Component component:
                HelmWorld.Current.lifecycle.DestroyComponent(component);
                break;
            case HelmAsset asset:
                asset.DestroyAsset();
                break;
        }
    }

    /// <summary>Keeps the root of this object's hierarchy loaded when scenes are loaded in single mode or unloaded.</summary>
    public static void DontDestroyOnLoad(HelmObject obj)
    {
        var target = obj switch
        {
            SceneObject sceneObject => sceneObject,
            Component component => component.sceneObject,
            _ => null,
        };
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        SceneManager.MoveToDontDestroyOnLoad(target.transform.root.sceneObject);
    }

    /// <summary>Builds a new instance of the blueprint in the active scene; it keeps the blueprint's name.</summary>
    public static SceneObject Instantiate(Blueprint blueprint) => blueprint.Instantiate(null, false, default, Quaternion.Identity);

    /// <summary>Builds a new instance under <paramref name="parent"/>, keeping the pose the blueprint gives it as local.</summary>
    public static SceneObject Instantiate(Blueprint blueprint, Transform? parent) => blueprint.Instantiate(parent, false, default, Quaternion.Identity);

    /// <summary>Builds a new instance at a world position and rotation.</summary>
    public static SceneObject Instantiate(Blueprint blueprint, Vector3 position, Quaternion rotation) =>
        blueprint.Instantiate(null, true, position, rotation);

    /// <summary>Builds a new instance under <paramref name="parent"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(Blueprint blueprint, Vector3 position, Quaternion rotation, Transform? parent) =>
        blueprint.Instantiate(parent, true, position, rotation);

    /// <summary>
    /// Copies a live object with its children and components (see <see cref="SceneObjectCloner"/>) into the active
    /// scene at the original's world pose; the copy keeps the original's name and wakes before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original) => SceneObjectCloner.Clone(original, null);

    /// <summary>Copies a live object under <paramref name="parent"/>, keeping the original's local pose as local.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObjectCloner.Clone(original, parent);

    /// <summary>The first component of the type on an active object of the loaded scenes, in scene and hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => (T?)(object?)SceneManager.FindFirstComponent(typeof(T), includeInactive);

    /// <summary>The first component of the type on an active object of the loaded scenes.</summary>
    public static Component? FindObjectOfType(Type type, bool includeInactive = false) => SceneManager.FindFirstComponent(type, includeInactive);

    /// <summary>Every component of the type on objects of the loaded scenes, added to <paramref name="results"/> after clearing it.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        SceneManager.CollectComponents(results, includeInactive);
    }
}
