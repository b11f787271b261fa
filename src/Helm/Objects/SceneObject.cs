using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a tag, one <see cref="Transform"/> and the components
/// added to it. A new object is a root of the active scene (or of the scene being built) unless a parent is given.
/// </summary>
public sealed class SceneObject : HelmObject, IListed
{
    public const string Untagged = "Untagged";

    // The components the object holds in place, transform first: a window element carries two to four.
    internal const int ComponentSlotCount = 4;

    // Room for as many components as the object holds in place; a blueprint asks for more when its roots carry more.
    internal const int DefaultComponentRoom = ComponentSlotCount;

    // The components in order, transform first, in the first componentCount slots: in the object itself up to
    // ComponentSlotCount of them, so reaching one takes no other object; in componentOverflow, made when one more
    // comes (or a room larger is asked for), from then on. The transform stays in the first slot either way.
    internal ComponentSlots componentSlots;
    internal Component[]? componentOverflow;
    internal int componentCount;

    /// <summary>Bumped whenever a component is added or removed, so a binding to the components can tell it is stale.</summary>
    internal int componentVersion;

    /// <summary>The carriers of the object's name in the names of the world it was made in.</summary>
    internal ObjectNames.Carriers nameCarriers = null!;

    /// <summary>The object's place in <see cref="nameCarriers"/>; -1 once it no longer counts.</summary>
    internal int nameSlot = -1;
    private string objectName;
    private int objectLayer;
    private bool activeSelfFlag = true;

    /// <summary>Active in the hierarchy: this object and all its parents are active and it is not being built.</summary>
    internal bool activeCache;

    /// <summary>Set while a blueprint builds the object: it stays inactive and nothing wakes until the build ends.</summary>
    internal bool staged;

    /// <summary>Set once destruction has begun: the object counts as inactive from then on.</summary>
    internal bool destroying;

    /// <summary>The scene this object belongs to when it is a root; children read their root's.</summary>
    internal SceneData? rootScene;

    /// <summary>Set for good once a behaviour that hears <c>OnBecameVisible</c> or <c>OnBecameInvisible</c> was added.</summary>
    internal bool hearsVisibility;

    /// <summary>Set for good once a widget panel was made on the object: until then a search for its panel finds none.</summary>
    internal bool panelMade;

    int IListed.listIndex { get; set; } = -1;

    public SceneObject(string name = "New Object")
        : this(name, null)
    {
    }

    public SceneObject(string name, Transform? parent)
        : this(name, parent, DefaultComponentRoom)
    {
    }

    /// <summary>An object with room for that many components, transform included, before its storage grows.</summary>
    internal SceneObject(string name, Transform? parent, int componentRoom)
    {
        if (componentRoom > ComponentSlotCount)
        {
            componentOverflow = new Component[componentRoom];
        }

        objectName = name;
        HelmWorld.Current.scenes.names.Add(this, name);
        staged = HelmWorld.Current.lifecycle.IsStaging;
        Lifecycle.CreateTransform(this);
        if (staged)
        {
            HelmWorld.Current.lifecycle.AddStaged(this);
        }

        if (parent is null)
        {
            SceneManager.AddRoot(this, SceneManager.CreationScene());
            activeCache = !staged;
        }
        else
        {
            transform.AttachTo(parent.transform);
            activeCache = !staged && parent.sceneObject.activeCache;
        }
    }

    /// <summary>The object's components, transform first, read live from the object.</summary>
    internal ComponentList components => new(this);

    public override string name
    {
        get => objectName;
        set
        {
            value ??= string.Empty;
            if (!IsDestroyed && !string.Equals(value, objectName, StringComparison.Ordinal))
            {
                ObjectNames.Remove(this);
                nameCarriers.Owner.Add(this, value);
            }

            objectName = value;
        }
    }

    /// <summary>The object is destroyed: its name no longer counts.</summary>
    internal void ForgetName() => ObjectNames.Remove(this);

    public Transform transform => Unsafe.As<Transform>(componentSlots[0]);

    public string tag { get; set; } = Untagged;

    /// <summary>The object's layer, 0 to 31; cameras draw the layers in their culling mask.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }

            objectLayer = value;
        }
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeCache;

    /// <summary>The scene of the root of this object's hierarchy.</summary>
    public Scene scene => new(transform.root.sceneObject.rootScene);

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Components of objects that become active in the hierarchy wake
    /// (the first time) and are enabled inside this call; those that become inactive are disabled.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed)
        {
            return;
        }

        activeSelfFlag = value;
        HelmWorld.Current.lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component; its <c>Awake</c> and <c>OnEnable</c> run inside this call when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type, which derives from <see cref="Component"/> and has a parameterless constructor.</summary>
    public Component AddComponent(Type type) => HelmWorld.Current.lifecycle.AddComponent(this, type);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components.AsSpan())
        {
            if (component is T found && !component.IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components.AsSpan())
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Adds every component of the type on this object to <paramref name="results"/>, after clearing it.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        CollectOwn(results);
        return results.ToArray();
    }

    public Component[] GetComponents(Type type)
    {
        var results = new List<Component>();
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                results.Add(component);
            }
        }

        return results.ToArray();
    }

    /// <summary>The first component of the type on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => (T?)(object?)FindInChildren(this, typeof(T), includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => FindInChildren(this, type, includeInactive);

    /// <summary>Every component of the type on this object and its descendants, depth first, into <paramref name="results"/> after clearing it.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(this, includeInactive, results);
        return results.ToArray();
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var results = new List<Component>();
        CollectInChildren(this, type, includeInactive, results);
        return results.ToArray();
    }

    /// <summary>The first component of the type on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => (T?)(object?)GetComponentInParent(typeof(T), includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var current = transform; current is not null; current = current.parent)
        {
            var owner = current.sceneObject;
            if (!includeInactive && !owner.activeCache)
            {
                continue;
            }

            var found = owner.GetComponent(type);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name, or at this slash path from a root ("UI Root/Panel"), in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => SceneManager.FindObject(nameOrPath);

    /// <summary>Adds every live scene object held in memory (loaded scenes and kept objects, inactive ones too) to <paramref name="results"/>.</summary>
    public static void FindAllObjects(List<SceneObject> results)
    {
        results.Clear();
        SceneManager.CollectAllObjects(results);
    }

    /// <summary>A new object named after the primitive, drawing that primitive in white; a quad also gets a flat box collider.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var created = new SceneObject(type.ToString());
        created.AddComponent<MeshRenderer>().primitive = type;
        if (type == PrimitiveType.Quad)
        {
            created.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0f);
        }

        return created;
    }

    /// <summary>Puts a component last: in place while there is room, else in the overflow, which holds them all.</summary>
    internal void AppendComponent(Component component)
    {
        if (componentOverflow is not null)
        {
            if (componentCount == 0)
            {
                // The transform, of an object made with a larger room: it is read in place all the same.
                componentSlots[0] = component;
            }

            OwnedArray.Append(ref componentOverflow, ref componentCount, component);
            return;
        }

        if (componentCount < ComponentSlotCount)
        {
            componentSlots[componentCount++] = component;
            return;
        }

        componentOverflow = new Component[ComponentSlotCount * 2];
        Span<Component> slots = componentSlots;
        slots.CopyTo(componentOverflow);
        slots[1..].Clear();
        componentOverflow[componentCount++] = component;
    }

    /// <summary>Takes a component out, keeping the order of the others; nothing when it is not there.</summary>
    internal void RemoveComponent(Component component)
    {
        if (componentOverflow is not null)
        {
            var index = OwnedArray.IndexOf(componentOverflow, componentCount, component);
            if (index >= 0)
            {
                OwnedArray.RemoveAt(componentOverflow, ref componentCount, index);
            }

            return;
        }

        Span<Component> slots = componentSlots;
        for (var i = 0; i < componentCount; i++)
        {
            if (ReferenceEquals(slots[i], component))
            {
                componentCount--;
                slots[(i + 1)..(componentCount + 1)].CopyTo(slots[i..]);
                slots[componentCount] = null!;
                return;
            }
        }
    }

    /// <summary>The room the object keeps its first components in, transform first.</summary>
    [InlineArray(ComponentSlotCount)]
    internal struct ComponentSlots
    {
        private Component slot;
    }

    internal static Component? FindInChildren(SceneObject start, Type type, bool includeInactive)
    {
        if (!includeInactive && !start.activeCache)
        {
            return null;
        }

        var own = start.GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        foreach (var child in start.transform.children)
        {
            var found = FindInChildren(child.sceneObject, type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal static void CollectInChildren<T>(SceneObject start, bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !start.activeCache)
        {
            return;
        }

        start.CollectOwn(results);
        foreach (var child in start.transform.children)
        {
            CollectInChildren(child.sceneObject, includeInactive, results);
        }
    }

    private static void CollectInChildren(SceneObject start, Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !start.activeCache)
        {
            return;
        }

        foreach (var component in start.components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                results.Add(component);
            }
        }

        foreach (var child in start.transform.children)
        {
            CollectInChildren(child.sceneObject, type, includeInactive, results);
        }
    }

    private void CollectOwn<T>(List<T> results)
        where T : class
    {
        foreach (var component in components.AsSpan())
        {
            if (component is T found && !component.IsDestroyed)
            {
                results.Add(found);
            }
        }
    }
}
