namespace Helm;

/// <summary>
/// An object template: a function that builds a scene-object tree, registered under a resource path
/// ("Actions/Finger"). Every instance is built afresh and keeps the blueprint's name (the path's last part).
/// One blueprint object per path, so it serves as a stable identity (pools key on it).
/// </summary>
public sealed class Blueprint : HelmObject
{
    private readonly Action<SceneObject> build;
    private string blueprintName;

    // The most components an instance's root came out of the build with: the next root has room for them from the
    // start, instead of growing its list as the build adds them.
    private int rootComponentRoom = SceneObject.DefaultComponentRoom;

    internal Blueprint(string path, Action<SceneObject> build)
    {
        this.path = path;
        this.build = build;
        var slash = path.LastIndexOf('/');
        blueprintName = slash < 0 ? path : path[(slash + 1)..];
    }

    public string path { get; }

    /// <summary>The widget kit's atlas this blueprint's object carries, or null for a blueprint that is no atlas.</summary>
    public SpriteAtlas? atlas { get; internal set; }

    public override string name
    {
        get => blueprintName;
        set => blueprintName = value ?? string.Empty;
    }

    /// <summary>
    /// Builds an instance. The whole tree stays inactive while the build function runs; it is then placed
    /// (under <paramref name="parent"/>, at the world pose when <paramref name="place"/> is set) and activated,
    /// so <c>Awake</c> and <c>OnEnable</c> run for its components, parents first, before this returns.
    /// </summary>
    internal SceneObject Instantiate(Transform? parent, bool place, Vector3 position, Quaternion rotation) =>
        Instantiate(parent, place, position, rotation, out _);

    /// <summary>Builds an instance as above and tells the local pose the build gave its root, before it was placed.</summary>
    internal SceneObject Instantiate(Transform? parent, bool place, Vector3 position, Quaternion rotation, out LocalPose built)
    {
        var first = HelmWorld.Current.lifecycle.BeginStaging();
        SceneObject root;
        try
        {
            root = new SceneObject(blueprintName, null, rootComponentRoom);
            try
            {
                build(root);
            }
            catch (Exception e)
            {
                MessageDispatcher.Report(e, this);
            }

            rootComponentRoom = Math.Max(rootComponentRoom, root.components.Count);

            var local = root.transform;
            built = new LocalPose(local.localPosition, local.localRotation, local.localScale);
            if (parent is not null && !root.IsDestroyed)
            {
                root.transform.SetParent(parent, false);
            }

            if (place && !root.IsDestroyed)
            {
                root.transform.SetPositionAndRotation(position, rotation);
            }
        }
        finally
        {
            HelmWorld.Current.lifecycle.EndStaging(first);
        }

        return root;
    }
}
