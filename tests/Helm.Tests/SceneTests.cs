/*
 * Checks how SceneManager loads, replaces and unloads scenes, and which objects can be found
 * afterwards. The constructor registers two scenes as builder delegates, "Menu" with one object
 * and "Init" with two, and records each sceneLoaded event in loads. Tests then load them by name
 * and look at the objects, at the events and at the callbacks that Probe components write to
 * Journal.
 */
namespace Helm.Tests;

public class SceneTests : EngineTest
{
    private readonly List<(string Scene, LoadSceneMode Mode)> loads = new();

    public SceneTests()
    {
        SceneManager.Register("Menu", () => new SceneObject("menu").AddComponent<Probe>());
        SceneManager.Register("Init", () =>
        {
            new SceneObject("init a");
            new SceneObject("init b").AddComponent<Probe>();
        });
        SceneManager.sceneLoaded += (scene, mode) => loads.Add((scene.name, mode));
    }

    [Fact]
    public void AdditiveLoadBuildsTheSceneRaisesTheEventAndUnloadDestroysItsObjects()
    {
        var menu = SceneManager.LoadScene("Menu");
        var init = SceneManager.LoadScene("Init", LoadSceneMode.Additive);

        Assert.Equal([("Menu", LoadSceneMode.Single), ("Init", LoadSceneMode.Additive)], loads);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(menu, SceneManager.GetActiveScene());
        Assert.Equal(["init a", "init b"], init.GetRootObjects().Select(o => o.name));
        // Fetched before the unload, because Find no longer returns a destroyed object while the
        // test still needs to ask it for IsDestroyed.
        var initObject = SceneObject.Find("init b")!;
        Assert.Equal(init, initObject.scene);
        Assert.True(init.IsValid());

        // Leaves only the callbacks of the unload, which must disable the component before
        // destroying it.
        Journal.Clear();
        Assert.True(SceneManager.UnloadScene(init));

        Assert.False(init.IsValid());
        Assert.True(initObject.IsDestroyed);
        Assert.Equal(["init b:OnDisable", "init b:OnDestroy"], Journal);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.NotNull(SceneObject.Find("menu"));
        Assert.False(SceneManager.UnloadScene(init));
    }

    /// <summary>Loading a scene alone restarts the scene's time; adding one to it does not.</summary>
    [Fact]
    public void TimeSinceLevelLoadCountsFromTheLastSceneLoadedAlone()
    {
        Frames(10);
        var loadedAt = Time.time;
        SceneManager.LoadScene("Menu");
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        Frames(5);
        SceneManager.LoadScene("Init", LoadSceneMode.Additive);
        Frames(5);

        Assert.True(loadedAt > 0.1f);
        Assert.Equal(Time.time - loadedAt, Time.timeSinceLevelLoad, 4);
        // Ten default frames have passed since the single load, 0.2 seconds. Had the additive load
        // restarted the count, 0.1 would be left; had the single load not done so, 0.4.
        Assert.Equal(0.2f, Time.timeSinceLevelLoad, 4);
    }

    /// <summary>
    /// The builder does not run inside the asynchronous call, so "init a" is missing until a frame
    /// begins. That "init b" gets its Start in this same frame shows that the load comes before the
    /// frame's start pass. Unloading is put off in the same way.
    /// </summary>
    [Fact]
    public void AsynchronousLoadAndUnloadCompleteAtTheBeginningOfTheNextFrame()
    {
        SceneManager.LoadScene("Menu");
        var load = SceneManager.LoadSceneAsync("Init", LoadSceneMode.Additive);
        Assert.Null(SceneObject.Find("init a"));
        Frames(1);
        Assert.True(load.isDone);
        Assert.NotNull(SceneObject.Find("init a"));
        Assert.Contains("init b:Start", Journal);

        var unload = SceneManager.UnloadSceneAsync("Init");
        Assert.NotNull(SceneObject.Find("init a"));
        Frames(1);
        Assert.True(unload.isDone);
        Assert.Null(SceneObject.Find("init a"));
        Assert.False(SceneManager.GetSceneByName("Init").IsValid());
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsDontDestroyOnLoadObjects()
    {
        SceneManager.LoadScene("Menu");
        var kept = new SceneObject("SystemUpdater");
        var child = new SceneObject("child", kept.transform);
        // Called on the child, yet it is the root that must survive with it: the whole hierarchy
        // moves to the scene named by DontDestroyOnLoadName.
        HelmObject.DontDestroyOnLoad(child);
        var menuObject = SceneObject.Find("menu")!;

        SceneManager.LoadScene("Init");

        Assert.True(menuObject.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(SceneManager.DontDestroyOnLoadName, kept.scene.name);
        Assert.Same(kept, SceneObject.Find("SystemUpdater"));
        Assert.Equal("Init", SceneManager.GetActiveScene().name);
        var all = new List<SceneObject>();
        SceneObject.FindAllObjects(all);
        // Objects of the loaded scene come first, then the kept ones, a parent before its child.
        Assert.Equal(["init a", "init b", "SystemUpdater", "child"], all.Select(o => o.name));
    }

    [Fact]
    public void FindObjectOfTypeSearchesActiveObjectsOfLoadedScenes()
    {
        SceneManager.LoadScene("Init");
        var probe = SceneObject.Find("init b")!.GetComponent<Probe>();
        Assert.Same(probe, HelmObject.FindObjectOfType<Probe>());

        probe!.sceneObject.SetActive(false);
        Assert.Null(HelmObject.FindObjectOfType<Probe>());
        Assert.Same(probe, HelmObject.FindObjectOfType<Probe>(includeInactive: true));
    }

    /// <summary>
    /// The asynchronous form returns an operation that is already done, so code waiting for it does
    /// not hang. Each attempt logs one error, and neither raises sceneLoaded.
    /// </summary>
    [Fact]
    public void UnknownSceneIsLoggedAndGivesAnInvalidScene()
    {
        Log.Expect("is not registered");
        Assert.False(SceneManager.LoadScene("Missing").IsValid());
        Assert.True(SceneManager.LoadSceneAsync("Missing").isDone);
        Assert.Equal(2, Log.Lines.Count(line => line.Type == LogType.Error));
        Assert.Empty(loads);
    }

    /// <summary>
    /// No scene is loaded here, so making the object has to provide an active scene to hold it.
    /// </summary>
    [Fact]
    public void ObjectsMadeWithoutASceneGoToAnUntitledActiveScene()
    {
        var loose = new SceneObject("loose");
        Assert.Equal("Untitled", loose.scene.name);
        Assert.Equal(loose.scene, SceneManager.GetActiveScene());
    }
}
