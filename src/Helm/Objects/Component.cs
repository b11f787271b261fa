namespace Helm;

/// <summary>
/// Something attached to a scene object. Components are made only by <see cref="SceneObject.AddComponent{T}"/>
/// (or by a blueprint's build), never with <c>new</c> from outside; their constructor may already read
/// <see cref="sceneObject"/>. Callbacks belong to <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : HelmObject
{
    protected Component()
    {
        sceneObject = Lifecycle.TakeConstructingOwner()
            ?? throw new InvalidOperationException("Components are created with SceneObject.AddComponent, not with new.");
        isBehaviour = this is Behaviour;
    }

    /// <summary>Set once destruction has begun, so callbacks running inside it cannot enable the component again.</summary>
    internal bool destroying;

    /// <summary>Whether this is a <see cref="Behaviour"/>, kept so the walks that call behaviours back need no type test per component.</summary>
    internal readonly bool isBehaviour;

    public SceneObject sceneObject { get; }

    public Transform transform => sceneObject.transform;

    /// <summary>The name of the object the component is on.</summary>
    public override string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);

    public void GetComponents<T>(List<T> results)
        where T : class => sceneObject.GetComponents(results);

    public T[] GetComponents<T>()
        where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => sceneObject.GetComponentInChildren(type, includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class => sceneObject.GetComponentsInChildren(includeInactive, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) => sceneObject.GetComponentInParent(type, includeInactive);
}
