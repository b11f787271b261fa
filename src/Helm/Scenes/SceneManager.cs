namespace Helm;

/// <summary>
/// Scenes by name. A scene is a build function registered under its name; loading runs it with new objects
/// going into that scene. Loads and unloads are immediate, or asynchronous: an asynchronous one completes at
/// the beginning of the next frame. New objects go into the active scene; when no scene is loaded, an empty
/// one named "Untitled" is made for them.
/// </summary>
public static class SceneManager
{
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";
    private const string UntitledName = "Untitled";

    /// <summary>Raised after a scene has been built, with the scene and the mode it was loaded in.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => State.sceneLoaded += value;
        remove => State.sceneLoaded -= value;
    }

    private static SceneState State => HelmWorld.Current.scenes;

    /// <summary>
    /// Changes whenever what a search of the scenes can find may have changed: a component added or destroyed, an
    /// object made, moved to another parent or scene, reordered among its siblings, activated or deactivated, a scene
    /// loaded or unloaded; no two worlds share a value. An answer found by searching stays right while this is unchanged.
    /// </summary>
    public static long structureVersion => HelmWorld.Current.StampOf(HelmWorld.Current.hierarchyVersion);

    private static Dictionary<string, Action> registered => State.registered;

    private static List<SceneData> loaded => State.loaded;

    private static List<PendingSceneOperation> pending => State.pending;

    private static SceneData dontDestroyOnLoad => State.dontDestroyOnLoad;

    private static SceneData? active
    {
        get => State.active;
        set => State.active = value;
    }

    private static SceneData? building
    {
        get => State.building;
        set => State.building = value;
    }

    /// <summary>The number of loaded scenes (the scene of kept objects is not counted).</summary>
    public static int sceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => new(loaded[index]);

    /// <summary>The first loaded scene with this name, or an invalid scene.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var scene in loaded)
        {
            if (scene.name == name)
            {
                return new Scene(scene);
            }
        }

        return default;
    }

    public static Scene GetActiveScene() => new(active);

    /// <summary>Makes a loaded scene the one new objects go into; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Data is not { loaded: true } data || data == dontDestroyOnLoad)
        {
            return false;
        }

        active = data;
        return true;
    }

    /// <summary>Registers the build function of a scene; a name registered twice is a programming fault.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!registered.TryAdd(name, build))
        {
            throw new ArgumentException("A scene is already registered as " + name + ".", nameof(name));
        }
    }

    public static bool IsRegistered(string name) => registered.ContainsKey(name);

    /// <summary>Loads a scene now: its objects are built and woken inside this call. An unknown name is logged and gives an invalid scene.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!registered.TryGetValue(name, out var build))
        {
            HelmLog.Log(LogType.Error, "Scene '" + name + "' is not registered.");
            return default;
        }

        if (mode == LoadSceneMode.Single)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
            {
                Unload(loaded[i]);
            }
        }

        var data = new SceneData(name);
        loaded.Add(data);
        HelmWorld.Current.hierarchyVersion++;
        active ??= data;
        var outer = building;
        building = data;
        try
        {
            build();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, null);
        }
        finally
        {
            building = outer;
        }

        if (mode == LoadSceneMode.Single)
        {
            active = data;
            Time.MarkLevelLoad();
        }

        RaiseLoaded(new Scene(data), mode);
        return new Scene(data);
    }

    /// <summary>Loads a scene at the beginning of the next frame; a routine can yield the operation to wait for it.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = new AsyncOperation();
        if (!registered.ContainsKey(name))
        {
            HelmLog.Log(LogType.Error, "Scene '" + name + "' is not registered.");
            operation.Finish();
            return operation;
        }

        pending.Add(new PendingSceneOperation(operation, name, mode, default));
        return operation;
    }

    /// <summary>Unloads a scene now, destroying its objects; false when it is not loaded.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (scene.Data is not { loaded: true } data || data == dontDestroyOnLoad)
        {
            return false;
        }

        Unload(data);
        return true;
    }

    public static bool UnloadScene(string name) => UnloadScene(GetSceneByName(name));

    /// <summary>Unloads a scene at the beginning of the next frame.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var operation = new AsyncOperation();
        if (scene.Data is not { loaded: true } || scene.Data == dontDestroyOnLoad)
        {
            HelmLog.Log(LogType.Warning, "Scene '" + scene.name + "' is not loaded and cannot be unloaded.");
            operation.Finish();
            return operation;
        }

        pending.Add(new PendingSceneOperation(operation, scene.name, LoadSceneMode.Additive, scene));
        return operation;
    }

    public static AsyncOperation UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    /// <summary>Completes the asynchronous loads and unloads asked for before this frame, in the order asked.</summary>
    internal static void ProcessPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var operation = pending[i];
            if (operation.unload.Data is not null)
            {
                UnloadScene(operation.unload);
            }
            else
            {
                LoadScene(operation.name, operation.mode);
            }

            operation.operation.Finish();
        }

        pending.RemoveRange(0, count);
    }

    internal static SceneData CreationScene()
    {
        if (building is not null)
        {
            return building;
        }

        if (active is null)
        {
            active = new SceneData(UntitledName);
            loaded.Add(active);
            HelmWorld.Current.hierarchyVersion++;
        }

        return active;
    }

    internal static void AddRoot(SceneObject root, SceneData scene)
    {
        root.rootScene = scene;
        scene.AddRoot(root);
        HelmWorld.Current.hierarchyVersion++;
    }

    internal static void RemoveRoot(SceneObject root)
    {
        root.rootScene?.RemoveRoot(root);
        root.rootScene = null;
        HelmWorld.Current.hierarchyVersion++;
    }

    internal static void MoveToDontDestroyOnLoad(SceneObject root)
    {
        if (root.rootScene == dontDestroyOnLoad)
        {
            return;
        }

        RemoveRoot(root);
        AddRoot(root, dontDestroyOnLoad);
    }

    internal static SceneObject? FindObject(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0 && FindByCarriers(nameOrPath, out var carrier))
        {
            return carrier;
        }

        for (var i = 0; i <= loaded.Count; i++)
        {
            var roots = i < loaded.Count ? loaded[i].roots : dontDestroyOnLoad.roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var root = roots[r];
                SceneObject? found;
                if (slash < 0)
                {
                    found = FindByName(root, nameOrPath);
                }
                else
                {
                    var first = nameOrPath.AsSpan(0, slash);
                    found = first.SequenceEqual(root.name) ? root.transform.Find(nameOrPath[(slash + 1)..])?.sceneObject : null;
                    found = found is { activeInHierarchy: true } ? found : null;
                }

                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static Component? FindFirstComponent(Type type, bool includeInactive)
    {
        for (var i = 0; i <= loaded.Count; i++)
        {
            var roots = i < loaded.Count ? loaded[i].roots : dontDestroyOnLoad.roots;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = SceneObject.FindInChildren(roots[r], type, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static void CollectComponents<T>(List<T> results, bool includeInactive)
        where T : class
    {
        for (var i = 0; i <= loaded.Count; i++)
        {
            var roots = i < loaded.Count ? loaded[i].roots : dontDestroyOnLoad.roots;
            for (var r = 0; r < roots.Count; r++)
            {
                SceneObject.CollectInChildren(roots[r], includeInactive, results);
            }
        }
    }

    internal static void CollectAllObjects(List<SceneObject> results)
    {
        for (var i = 0; i <= loaded.Count; i++)
        {
            var roots = i < loaded.Count ? loaded[i].roots : dontDestroyOnLoad.roots;
            for (var r = 0; r < roots.Count; r++)
            {
                CollectTree(roots[r], results);
            }
        }
    }

    private static void Unload(SceneData data)
    {
        while (data.roots.Count > 0)
        {
            var root = data.roots[^1];
            HelmObject.DestroyImmediate(root);
            if (data.roots.Count > 0 && ReferenceEquals(data.roots[^1], root))
            {
                data.roots.RemoveAt(data.roots.Count - 1);
            }
        }

        data.loaded = false;
        loaded.Remove(data);
        HelmWorld.Current.hierarchyVersion++;
        if (active == data)
        {
            active = loaded.Count > 0 ? loaded[0] : null;
        }
    }

    private static void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        var handlers = State.sceneLoaded;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            MessageDispatcher.Invoke((Action<Scene, LoadSceneMode>)handler, scene, mode);
        }
    }

    /// <summary>
    /// The answer of a search by name from the objects carrying it, when they settle it: none of them active, or
    /// exactly one, in a loaded scene or kept across loads. False when the tree walk must decide between several.
    /// </summary>
    private static bool FindByCarriers(string name, out SceneObject? found)
    {
        found = null;
        var carriers = State.names.Carrying(name);
        for (var i = 0; i < carriers.Count; i++)
        {
            var carrier = carriers[i];
            if (!carrier.activeCache)
            {
                continue;
            }

            if (found is not null)
            {
                found = null;
                return false;
            }

            found = carrier;
        }

        if (found is null)
        {
            return true;
        }

        var scene = found.transform.root.sceneObject.rootScene;
        if (ReferenceEquals(scene, dontDestroyOnLoad) || (scene is not null && loaded.Contains(scene)))
        {
            return true;
        }

        found = null;
        return false;
    }

    private static SceneObject? FindByName(SceneObject current, string name)
    {
        if (!current.activeInHierarchy)
        {
            return null;
        }

        if (current.name == name)
        {
            return current;
        }

        foreach (var child in current.transform.children)
        {
            var found = FindByName(child.sceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTree(SceneObject current, List<SceneObject> results)
    {
        results.Add(current);
        foreach (var child in current.transform.children)
        {
            CollectTree(child.sceneObject, results);
        }
    }

    internal readonly record struct PendingSceneOperation(AsyncOperation operation, string name, LoadSceneMode mode, Scene unload);
}
