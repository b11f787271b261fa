/*
 * Covers the life of level scenes and loading scenes, from asset batches and callbacks to a full
 * load through SceneLoading. Test scenes, the recording loader and the callbacks write words into
 * one shared events list, and most tests compare that whole list, so the order of steps is what
 * they pin down. A level starts when two conditions are met: its batches are loaded and
 * InitializeFinished has been called. Loading scenes made by the loader cannot be given the list,
 * so they reach it through the static Loading.Record, which the constructor sets and Dispose
 * clears.
 */
using System.Collections;
using Framework;
using Framework.AssetManagement;
using Framework.SceneManagement;
using Helm;
using Kestrin.Framework.Tests.assets;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SceneTests : IDisposable
{
    private readonly AssetWorld world = new();
    private readonly List<string> events = [];

    public SceneTests() => Loading.Record = events;

    public void Dispose()
    {
        // Record is static and would otherwise keep pointing at this test's list after the test
        // has ended.
        Loading.Record = null;
        world.Dispose();
    }

    [Fact]
    public void ALevelWithNothingToLoadStartsOnceItsOwnInitialisationHasFinished()
    {
        // High and 8 differ from the Low and 2 expected after the start, so the assertions below
        // can only pass if the level changed them.
        Application.backgroundLoadingPriority = BackgroundPriority.High;
        Application.asyncUploadTimeSlice = 8;
        var level = new EmptyLevel(events);
        var loaded = 0;
        level.Storage.AssetLoaded += () => loaded++;

        // With no assets to wait for, AssetLoaded is raised inside Initialize, so a handler has to
        // be added before this call.
        level.Initialize("data", null);
        Assert.Equal(1, loaded);
        // The assets count as loaded but InitializeFinished has not been called, so this attempt
        // does nothing: no "start" is recorded and the game state stays at Start.
        level.TryStart();
        Assert.Equal(["init"], events);
        Assert.Equal(GameState.Start, GameApplication.Instance.GameState);

        // This call starts the level by itself, with no further TryStart.
        level.InitializeFinished();
        Assert.Equal(["init", "start"], events);
        Assert.Equal(GameState.Playing, GameApplication.Instance.GameState);
        Assert.Equal(BackgroundPriority.Low, Application.backgroundLoadingPriority);
        Assert.Equal(2, Application.asyncUploadTimeSlice);
        Assert.Equal("data", level.Data);

        // TryStart does not remember an earlier start: on a level that is ready it runs OnStart
        // again.
        level.TryStart();
        Assert.Equal(["init", "start", "start"], events);
    }

    [Fact]
    public void BatchesLoadThroughTheAssetManagerAndTheLaterCallbackOfAPriorityWins()
    {
        foreach (var id in new[] { "a.txt", "b.txt", "c.txt" })
        {
            world.Write(AssetOrigin.StreamingAssets, id, id);
        }

        var level = new BatchedLevel(events);
        level.Storage.AddAsset("a.txt", LoadPriority.High);
        level.Storage.AddAsset("b.txt", LoadPriority.Normal);
        // No callback is declared for Low, so c.txt loads without leaving an event of its own.
        level.Storage.AddAsset("c.txt", LoadPriority.Low);
        level.Storage.AssetLoaded += () => events.Add("all loaded");

        level.Initialize(null, null);
        // Called before the files are in, so loading is the last condition to be met and "start"
        // follows "all loaded".
        level.InitializeFinished();
        world.StepUntil(() => level.IsReady);

        Assert.Equal(["high later a.txt", "normal b.txt", "all loaded", "start"], events);
    }

    [Fact]
    public void ACallbackThatCannotBeBoundFailsTheLevelsCreation()
    {
        // Callbacks are bound in the constructor, so the error comes before Initialize could be
        // called.
        var error = Assert.Throws<InvalidOperationException>(() => new UnboundLevel());

        Assert.StartsWith("Failed to cast Boolean Loaded(Framework.AssetManagement.LoadAssetResult) to System.Action", error.Message);
    }

    [Fact]
    public void WithoutAnAssetManagerALevelsBatchesAreALoggedErrorAndTheLevelWaits()
    {
        world.Log.Expect("No asset manager to load the assets");
        // The asset manager offers no way back to "none made", which is the state this test needs.
        typeof(AssetManager).GetProperty(nameof(AssetManager.Instance))!.SetValue(null, null);
        var level = new EmptyLevel(events);
        level.Storage.AddAsset("a.txt", LoadPriority.Normal);

        level.Initialize(null, null);
        level.InitializeFinished();

        // InitializeFinished was called, so the batch that never loaded is what keeps the level
        // from being ready.
        Assert.False(level.IsReady);
        Assert.Contains(world.Log.Errors, e => e.Contains("No asset manager to load the assets of scene EmptyLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void EnterCallsTheReadyCallbackOnceBeforeReturningAndDelayedCallbackAtTheFrameEnd()
    {
        var level = new EmptyLevel(events);
        // Enter passes 3 on as the level's data and runs the callback before it returns; no frame
        // is stepped before the assertion.
        level.Enter(3, () => events.Add("ready"));
        Assert.Equal(["enter", "ready"], events);
        Assert.Equal(3, level.Data);
        Assert.Equal(GameState.Playing, GameApplication.Instance.GameState);

        level.Initialize(null, () => events.Add("delayed ready"));
        var host = new SceneObject("host").AddComponent<Host>();
        // Starting the coroutine runs it up to its first yield, so the callback has not run yet
        // when the next line checks.
        host.StartCoroutine(level.DelayedCallback());
        Assert.DoesNotContain("delayed ready", events);
        world.Player.Step(0.02f);
        // The second step would expose a callback that ran twice, since Assert.Single accepts one
        // match only.
        world.Player.Step(0.02f);
        Assert.Single(events, "delayed ready");
        Assert.False(level.Exit("next"));
    }

    [Fact]
    public void ALoadingSceneRaisesItsEventsForItsSubscribers()
    {
        var loading = new Loading();
        // Raised without any subscriber first: this must neither throw nor record anything.
        loading.RaiseAll();
        loading.Initialized += () => events.Add("initialized");
        loading.Show += () => events.Add("show");
        loading.Hide += () => events.Add("hide");

        loading.RaiseAll();

        Assert.Equal(["initialized", "show", "hide"], events);
    }

    [Fact]
    public void SetSceneToActiveMakesItsOwnSceneTheActiveOne()
    {
        SceneManager.Register("Main", () => { });
        SceneManager.Register("Side", () => new SceneObject("marker").AddComponent<SetSceneToActive>());
        SceneManager.LoadScene("Main");
        // An additive load leaves Main active. The component on the marker object switches to Side
        // only once a frame has been stepped.
        SceneManager.LoadScene("Side", LoadSceneMode.Additive);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);

        world.Player.Step(0.02f);

        Assert.Equal("Side", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ADeclaredSceneLoadsThroughTheLoaderBehindItsLoadingScene()
    {
        SceneManager.Register("Loading", () => events.Add("built Loading"));
        SceneManager.Register("Level1", () => events.Add("built Level1"));
        var loader = new RecordingLoader(events);
        SceneLoading.Loader = loader;
        var level = new DeclaredLevel(events);
        var host = new SceneObject("host").AddComponent<Host>();

        host.StartCoroutine(SceneLoading.Load(level, "save", () => events.Add("ready")));
        // The load stops after "init" until the level reports that it is finished. Both scenes are
        // present during that wait, so the loading scene covers the level's initialisation.
        world.StepUntil(() => events.Contains("init"));
        Assert.True(SceneManager.GetSceneByName("Loading").IsValid());
        Assert.True(SceneManager.GetSceneByName("Level1").IsValid());
        level.InitializeFinished();
        world.StepUntil(() => events.Contains("ready"));

        // The loading scene is entered before the level's scene is requested, and it is stopped
        // and unloaded after the level's "start" but before its "enter".
        Assert.Equal(
            [
                "load Loading", "built Loading", "enter Loading", "load Level1", "built Level1", "init", "start",
                "stop Loading", "unload Loading", "enter", "ready",
            ],
            events);
        Assert.Equal("Level1", level.Name);
        Assert.Equal("save", level.Data);
        Assert.False(SceneManager.GetSceneByName("Loading").IsValid());
    }

    /// <summary>
    /// EmptyLevel carries no Scene attribute at all. BadLoadingLevel names a scene, but its
    /// LoadingSceneInfo points to a level class instead of a LoadingScene.
    /// </summary>
    public static TheoryData<BaseScene, string> Undeclared => new()
    {
        { new EmptyLevel([]), "The scene class " + typeof(EmptyLevel).FullName + " names no scene" },
        { new BadLoadingLevel(), "The loading scene " + typeof(EmptyLevel).FullName + " is not a loading scene class" },
    };

    [Theory]
    [MemberData(nameof(Undeclared))]
    public void ASceneThatIsNotFullyDeclaredIsALoggedErrorAndLoadsNothing(BaseScene scene, string error)
    {
        world.Log.Expect("names no scene");
        world.Log.Expect("is not a loading scene class");
        SceneLoading.Loader = new RecordingLoader(events);
        var host = new SceneObject("host").AddComponent<Host>();

        var routine = host.StartCoroutine(SceneLoading.Load(scene));

        // The routine is done without a single frame stepped, so the declaration is checked before
        // anything is loaded or waited for.
        Assert.True(routine.isDone);
        Assert.Empty(events);
        Assert.Contains(world.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Writes the name before passing the call on to the real loader, which is why "load Level1"
    /// stands ahead of "built Level1" in the list.
    /// </summary>
    private sealed class RecordingLoader(List<string> events) : ISceneLoader
    {
        private readonly HelmSceneLoader inner = new();

        public AsyncOperation LoadScene(string sceneName)
        {
            events.Add("load " + sceneName);
            return inner.LoadScene(sceneName);
        }

        public AsyncOperation UnloadScene(string sceneName)
        {
            events.Add("unload " + sceneName);
            return inner.UnloadScene(sceneName);
        }
    }

    /// <summary>
    /// OnInit does not call InitializeFinished, so each test decides when initialisation ends.
    /// </summary>
    public class EmptyLevel(List<string> events) : LevelScene
    {
        protected List<string> Events => events;

        public override void OnInit() => events.Add("init");

        public override void OnStart() => events.Add("start");

        public override void OnEnter() => events.Add("enter");
    }

    [Scene("Level1")]
    [LoadingSceneInfo(typeof(Loading))]
    private sealed class DeclaredLevel(List<string> events) : EmptyLevel(events)
    {
    }

    [LoadingSceneInfo(typeof(EmptyLevel))]
    [Scene("Bad")]
    public sealed class BadLoadingLevel() : EmptyLevel([])
    {
    }

    private sealed class BatchedLevel(List<string> events) : EmptyLevel(events)
    {
        [AssetLoadCallback(Priority = LoadPriority.High)]
        private void HighFirst(LoadAssetResult result) => Events.Add("high first");

        [AssetLoadCallback(Priority = LoadPriority.Normal)]
        private void Normal(LoadAssetResult result) => Events.Add("normal " + result.Get("b.txt"));

        /// <summary>
        /// Shares its priority with HighFirst and must stay declared after it: the later
        /// declaration wins, and "high first" must not appear in the events.
        /// </summary>
        [AssetLoadCallback(Priority = LoadPriority.High)]
        private void HighLater(LoadAssetResult result) => Events.Add("high later " + result.Get("a.txt"));

        /// <summary>
        /// Overridden as empty to keep "init" out of the list that the batch test compares.
        /// </summary>
        public override void OnInit()
        {
        }
    }

    private sealed class UnboundLevel : LevelScene
    {
        /// <summary>
        /// The bool return type is the point: a callback has to fit an Action, which returns
        /// nothing.
        /// </summary>
        [AssetLoadCallback]
        private bool Loaded(LoadAssetResult result) => true;
    }

    /// <summary>
    /// The first argument must match the scene name that the test registers, or the loader would
    /// ask for a scene that does not exist.
    /// </summary>
    [LoadingScene("Loading", "loading.assets")]
    private sealed class Loading : LoadingScene
    {
        /// <summary>Where instances made by the loader record what happens to them.</summary>
        public static List<string>? Record { get; set; }

        public override void OnEnter() => Record?.Add("enter " + Name);

        public override void OnStop() => Record?.Add("stop " + Name);

        /// <summary>
        /// Lets a test raise the three events from outside, in the order the test expects them.
        /// </summary>
        public void RaiseAll()
        {
            OnInitialized();
            OnShow();
            OnHide();
        }
    }
}
