/*
 * Pins down the order in which one engine frame calls behaviours, wakes new objects and removes
 * destroyed ones. The tests build scene objects, step the engine with Frames and compare the lines
 * that components have written to the shared Journal. Journal.Clear marks where a measurement
 * begins, so moving it changes which callbacks the expected list must hold. Small nested
 * behaviours cover cases that need special conduct, such as throwing, spawning or destroying
 * themselves during Update. The two long tests near the middle hold the frame's full sequence and
 * are the reference when a phase is added or moved.
 */
namespace Helm.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void NewComponentWakesInsideAddComponentStartsBeforeItsFirstUpdateAndIsDestroyedAtTheEndOfTheFrame()
    {
        var target = new SceneObject("p");
        target.AddComponent<Probe>();
        // Checked before a frame has been stepped, so both calls must happen synchronously inside
        // AddComponent.
        Assert.Equal(["p:Awake", "p:OnEnable"], Journal);

        Journal.Clear();
        Frames(1);
        Assert.Equal(["p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate", "p:OnGUI"], Journal);

        Journal.Clear();
        HelmObject.Destroy(target);
        // Destroy leaves the object usable until the end of the next stepped frame.
        Assert.False(target.IsDestroyed);
        Frames(1);
        // The doomed object still gets its whole set of updates, but OnGUI is missing because
        // destruction comes before drawing.
        Assert.Equal(["p:FixedUpdate", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy"], Journal);
        Assert.True(target.IsDestroyed);
        Assert.True(HelmObject.IsNull(target));
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void DestroyDuringUpdateKeepsTheObjectWorkingUntilTheFrameEnds()
    {
        var target = new SceneObject("p");
        target.AddComponent<SelfDestroyer>();
        target.AddComponent<Probe>();
        Frames(1);

        // LateUpdate still arrives after the Destroy call made in Update, and the teardown pair
        // follows in the same frame. OnGUI is absent since the object is gone by then.
        Assert.Equal(["p:Awake", "p:OnEnable", "p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate", "p:OnDisable", "p:OnDestroy"], Journal);
        Assert.True(SelfDestroyer.SawObjectAfterDestroy);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectWakesItsComponentsOnlyWhenActivated()
    {
        var target = new SceneObject("p");
        // Deactivating first is what holds Awake back; on an active object AddComponent would have
        // run it at once.
        target.SetActive(false);
        var probe = target.AddComponent<Probe>();
        Frames(1);
        Assert.Empty(Journal);

        target.SetActive(true);
        // No frame is stepped between SetActive and this check, so activation itself wakes the
        // component.
        Assert.Equal(["p:Awake", "p:OnEnable"], Journal);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void DisabledBehaviourWakesButGetsNoStartOrUpdateUntilEnabled()
    {
        var target = new SceneObject("p");
        target.SetActive(false);
        var probe = target.AddComponent<Probe>();
        // Set while the object is still inactive, because on an active one OnEnable would already
        // have run inside AddComponent.
        probe.enabled = false;
        target.SetActive(true);
        Frames(2);
        // Awake depends on the object being active, not on the enabled flag, so it comes alone and
        // two frames add nothing to it.
        Assert.Equal(["p:Awake"], Journal);

        Journal.Clear();
        probe.enabled = true;
        Frames(1);
        // Awake isn't repeated. Start, held back through the disabled frames, comes after OnEnable
        // and before the first FixedUpdate.
        Assert.Equal(["p:OnEnable", "p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate", "p:OnGUI"], Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateWakesAtOnceAndJoinsTheLoopNextFrame()
    {
        var target = new SceneObject("p");
        target.AddComponent<Spawner>();
        Frames(1);
        // The object appears in the middle of a frame, yet gets no Start, LateUpdate or OnGUI from
        // the rest of that frame.
        Assert.Equal(["spawned:Awake", "spawned:OnEnable"], Journal);

        Journal.Clear();
        Frames(1);
        Assert.Equal(["spawned:Start", "spawned:FixedUpdate", "spawned:Update", "spawned:LateUpdate", "spawned:OnGUI"], Journal);
    }

    [Fact]
    public void BlueprintInstanceIsPlacedBeforeItWakesParentsFirstAndKeepsTheBlueprintName()
    {
        var built = 0;
        // Register stores a build function that runs once for each Instantiate; the built counter
        // reaches 2 after two instances, and Load adds nothing to it.
        Blueprints.Register("Actions/Finger", root =>
        {
            built++;
            // The label is assigned after AddComponent returns, yet Awake logs it. That works
            // because waking is put off until the whole build is finished and placed.
            root.AddComponent<PoseProbe>().label = "root";
            var child = new SceneObject("Tip", root.transform);
            child.AddComponent<Probe>().label = "tip";
        });
        var parent = new SceneObject("Parent");
        // The offset parent tells world from local placement: Awake must report (1, 2, 3), where a
        // local position would give (11, 2, 3).
        parent.transform.position = new Vector3(10, 0, 0);

        var blueprint = Blueprints.Load("Actions/Finger")!;
        var instance = HelmObject.Instantiate(blueprint, new Vector3(1, 2, 3), HelmMath.Euler(0, 90, 0), parent.transform);

        // The name is the last part of the registered path, with no suffix for the copy.
        Assert.Equal("Finger", instance.name);
        Assert.Same(parent.transform, instance.transform.parent);
        Assert.Equal(["root:Awake at (1, 2, 3)", "root:OnEnable", "tip:Awake", "tip:OnEnable"], Journal);
        Journal.Clear();
        Frames(1);
        // Both Start calls come before the first FixedUpdate. The root has no update lines because
        // PoseProbe overrides none of those callbacks.
        Assert.Equal(["root:Start", "tip:Start", "tip:FixedUpdate", "tip:Update", "tip:LateUpdate", "tip:OnGUI"], Journal);

        var second = HelmObject.Instantiate(blueprint);
        Assert.NotSame(instance, second);
        Assert.Equal(2, built);
        // Loading a path again gives the same blueprint object, and an unknown path gives null
        // instead of throwing.
        Assert.Same(blueprint, Blueprints.Load("Actions/Finger"));
        Assert.Null(Blueprints.Load("Actions/Missing"));
    }

    [Fact]
    public void ABuildMadeWhileAnotherWakesWakesInsideItAndTheOuterBuildStillWakesAllItsObjects()
    {
        Blueprints.Register("Nested/Inner", static root => root.AddComponent<Probe>().label = "inner");
        Blueprints.Register("Nested/Outer", static root =>
        {
            // The field is set after AddComponent, so Awake can read it only because the build
            // delays waking.
            root.AddComponent<BuildOnAwake>().blueprint = "Nested/Inner";
            // Side has no parent, so it isn't under the blueprint's root; it must still be woken
            // with the rest of the outer build.
            new SceneObject("Side").AddComponent<Probe>().label = "side";
        });

        var outer = HelmObject.Instantiate(Blueprints.Load("Nested/Outer")!);
        var late = HelmObject.Instantiate(Blueprints.Load("Nested/Inner")!);

        // The outer Awake instantiates Inner, whose Awake and OnEnable finish before that call
        // returns; then the outer build goes on to Side. The last two lines come from the separate
        // late instance, which shows that waking still works once the nesting has unwound.
        Assert.Equal(["outer:Awake", "inner:Awake", "inner:OnEnable", "side:Awake", "side:OnEnable", "inner:Awake", "inner:OnEnable"], Journal);
        Assert.True(outer.activeInHierarchy);
        Assert.True(late.activeInHierarchy);
        Assert.True(SceneObject.Find("Side")!.activeInHierarchy);
    }

    /// <summary>
    /// Starts a second build from within its own Awake, while the outer build is still waking its
    /// objects. It logs no OnEnable, which is why the expected list has a single outer line.
    /// </summary>
    private sealed class BuildOnAwake : Behaviour
    {
        public string blueprint = string.Empty;

        protected override void Awake()
        {
            EngineTest.Journal.Add("outer:Awake");
            HelmObject.Instantiate(Blueprints.Load(blueprint)!);
        }
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndTheOthersGoOn()
    {
        Log.Expect("update failed");
        var raised = new List<object?>();
        // The sender passed to the event is the behaviour that threw, which the last assertion
        // relies on.
        Application.unhandledException += (sender, _) => raised.Add(sender);
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>();
        Journal.Clear();
        Frames(2);

        // Two frames must give two updates of the good object, so a throw in one behaviour doesn't
        // cut the pass short for another.
        Assert.Equal(2, Journal.Count(line => line == "good:Update"));
        // Two log lines in two frames also show that the throwing behaviour is kept in the loop
        // and called again.
        Assert.Equal(2, Log.Lines.Count(line => line is (LogType.Exception, "update failed")));
        Assert.Equal(2, raised.Count(sender => sender is Thrower));
    }

    [Fact]
    public void WindowEventsBecomePauseFocusAndQuitForEveryBehaviour()
    {
        new SceneObject("a").AddComponent<Probe>();
        new SceneObject("b").AddComponent<Probe>();
        Frames(1);
        Journal.Clear();

        Backend.Window.focused = false;
        Frames(1);
        // Filtered, because an unfocused window still runs normal frames whose update lines are in
        // the Journal too.
        Assert.Equal(["a:OnApplicationFocus(False)", "b:OnApplicationFocus(False)"], Journal.Where(l => l.Contains("Application")));

        Journal.Clear();
        Backend.Window.minimized = true;
        var frameBefore = Time.frameCount;
        Frames(3);
        // Compared without a filter: while minimized, the steps run no script callbacks and don't
        // advance the frame count. Three steps raise the pause once, so it marks the change and
        // not the state.
        Assert.Equal(["a:OnApplicationPause(True)", "b:OnApplicationPause(True)"], Journal);
        Assert.Equal(frameBefore, Time.frameCount);

        Journal.Clear();
        Backend.Window.minimized = false;
        Backend.Window.focused = true;
        Frames(1);
        // Both changes are seen in one step. The pause is lifted for both behaviours before either
        // hears about the focus.
        Assert.Equal(["a:OnApplicationPause(False)", "b:OnApplicationPause(False)", "a:OnApplicationFocus(True)", "b:OnApplicationFocus(True)"], Journal.Where(l => l.Contains("Application")));

        Journal.Clear();
        Backend.Window.closeRequested = true;
        // A close request makes Step return false, which tells the caller to stop looping; by then
        // quit has been sent and the window closed.
        Assert.False(Player.Step(0.02f));
        Assert.Equal(["a:OnApplicationQuit", "b:OnApplicationQuit"], Journal.Where(l => l.Contains("Application")));
        Assert.False(Player.IsRunning);
        Assert.False(Backend.IsOpen);
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void FramePointsMarkTheEdgesOfEachScriptPassRoutinePassAndCameraView()
    {
        Time.fixedDeltaTime = 0.01f;
        var host = new SceneObject("p").AddComponent<Probe>();
        new SceneObject("camera").AddComponent<Camera>();
        // Uses up the probe's Start, so that it doesn't appear in the measured frame.
        Frames(1);
        host.StartCoroutine(AfterStepRoutine());
        host.StartCoroutine(FrameRoutine());
        HelmWorld.Current.Phases.Add(FramePhase.Contacts, () => Journal.Add("Contacts"));
        // Kept in a variable because Remove must be given the same delegate that was added.
        Action<FramePoint> listener = point => Journal.Add("<" + point + ">");
        HelmWorld.Current.Points.Add(listener);
        Journal.Clear();

        // One whole step of 0.01 fits into 0.015, so the fixed-step block appears once.
        Frames(1, 0.015f);

        // Routines waiting on a plain yield resume between UpdateEnd and LateUpdateBegin without
        // points of their own. The OnGUI pass comes before the camera view is drawn.
        Assert.Equal(
            [
                "<FixedStepBegin>", "p:FixedUpdate", "<FixedUpdateEnd>", "Contacts",
                "<FixedStepRoutinesBegin>", "after step", "<FixedStepRoutinesEnd>",
                "<UpdateBegin>", "p:Update", "<UpdateEnd>",
                "routine",
                "<LateUpdateBegin>", "p:LateUpdate", "<LateUpdateEnd>",
                "<EndOfFrameBegin>", "end of frame", "<EndOfFrameEnd>",
                "p:OnGUI", "<CameraRenderBegin>", "<CameraRenderEnd>",
            ],
            Journal);

        Assert.True(HelmWorld.Current.Points.Remove(listener));
        Journal.Clear();
        Frames(1);
        Assert.DoesNotContain(Journal, line => line.StartsWith('<'));
    }

    [Fact]
    public void OneFrameRunsEveryPhaseInTheDocumentedOrder()
    {
        Time.fixedDeltaTime = 0.01f;
        var host = new SceneObject("p").AddComponent<Probe>();
        Frames(1);
        host.StartCoroutine(FrameRoutine());
        Tweens.DelayedCall(0f, () => Journal.Add("delayed call"));
        // Covers whatever values the enum holds, so a new phase shows up in the Journal and needs
        // a place in the expected list. The loop variable is new in each round, so each callback
        // logs its own phase.
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            HelmWorld.Current.Phases.Add(phase, () => Journal.Add(phase.ToString()));
        }

        // Added after the warm-up frame so that its Start falls into the measured one.
        new SceneObject("s").AddComponent<Starter>();
        // Destroyed before the frame so that the Destruction phase has work to do; the host still
        // runs every earlier phase and misses only OnGUI.
        HelmObject.Destroy(host.sceneObject);
        Journal.Clear();

        Frames(1);

        // A phase's name follows the engine's own work in that phase, as with p:Update and then
        // Update. The fixed block stands twice because the default frame holds two steps of 0.01.
        Assert.Equal(
            [
                "Input",
                "s:Start", "Start",
                "p:FixedUpdate", "FixedUpdate", "Physics", "Contacts",
                "p:FixedUpdate", "FixedUpdate", "Physics", "Contacts",
                "p:Update", "Update",
                "routine", "delayed call", "Animation",
                "p:LateUpdate", "LateUpdate",
                "Layout",
                "end of frame", "EndOfFrame",
                "p:OnDisable", "p:OnDestroy", "Destruction",
                "Drawing",
            ],
            Journal);
    }

    [Theory]
    [InlineData(false, "child")]
    [InlineData(true, "hidden")]
    public void ChildLookupSkipsInactiveObjectsUnlessAsked(bool includeInactive, string expected)
    {
        var root = new SceneObject("root");
        // Made before the other child, so a lookup that includes inactive objects meets it first.
        var hidden = new SceneObject("hidden", root.transform);
        hidden.AddComponent<Probe>().label = "hidden";
        hidden.SetActive(false);
        var child = new SceneObject("child", root.transform);
        child.AddComponent<Probe>().label = "child";

        Assert.Equal(expected, root.GetComponentInChildren<Probe>(includeInactive)!.label);
        Assert.Equal(expected, ((Probe)root.GetComponentInChildren(typeof(Probe), includeInactive)!).label);
        Assert.Equal(includeInactive ? 2 : 1, root.GetComponentsInChildren<Probe>(includeInactive).Length);
    }

    [Fact]
    public void ParentLookupFindsTheNearestAndTypeLookupMatchesBaseTypes()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>().label = "root";
        var middle = new SceneObject("middle", root.transform);
        var leaf = new SceneObject("leaf", middle.transform);
        leaf.AddComponent<Host>();

        // The middle object has no Probe, so the search must climb past it to the root.
        Assert.Equal("root", leaf.GetComponentInParent<Probe>()!.label);
        Assert.NotNull(leaf.GetComponent(typeof(Behaviour)));
        // GetComponent looks at the object itself and not at its parents, although the root has a
        // Probe.
        Assert.Null(middle.GetComponent<Probe>());
        Assert.Same(leaf.transform, leaf.GetComponent<Transform>());
        Assert.Equal("root", HelmObject.FindObjectOfType<Probe>()!.label);
        // A nested object can be found by its full path from the root or by its bare name.
        Assert.Same(leaf, SceneObject.Find("root/middle/leaf"));
        Assert.Same(leaf, SceneObject.Find("leaf"));
    }

    [Fact]
    public void SceneObjectKeepsLayerInRangeAndAStableIdentity()
    {
        var target = new SceneObject("p") { layer = 31 };
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first value
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => target.layer = 32);
        Assert.Equal(target.GetInstanceID(), target.GetHashCode());
        Assert.NotEqual(target.GetInstanceID(), new SceneObject("q").GetInstanceID());
        // Behaviours come from AddComponent; constructing one directly throws.
        Assert.Throws<InvalidOperationException>(() => new Host());
    }

    /// <summary>
    /// Logs once the fixed step it waits for has run its scripts and contacts.
    /// </summary>
    private static IEnumerator AfterStepRoutine()
    {
        yield return new WaitForFixedUpdate();
        Journal.Add("after step");
    }

    /// <summary>
    /// Logs twice in one frame: after the Update pass, then in the end-of-frame pass. Starting it
    /// just before the measured frame puts both lines in that frame.
    /// </summary>
    private static IEnumerator FrameRoutine()
    {
        yield return null;
        Journal.Add("routine");
        yield return new WaitForEndOfFrame();
        Journal.Add("end of frame");
    }

    [Fact]
    public void EnablingWokenBehavioursAgainAllocatesNothingEvenPastTheMostEverEnabledAtOnce()
    {
        // Each group woke and went inactive in the frame it was made, as a pool's copies do; each run enables a
        // group on top of the ones before, more than were ever enabled at once.
        var groups = new[] { Counters(50), Counters(100), Counters(200) };
        Frames(2);
        var next = 0;

        // Each run takes the next group, so the number enabled grows from 50 to 150 to 350. The
        // delegate can run at most three times before the index leaves the array.
        var allocated = SteadyState.BytesAllocated(() =>
        {
            foreach (var counter in groups[next++])
            {
                counter.sceneObject.SetActive(true);
            }

            Frames(1);
        });

        // The first group was updated in every run's frame.
        Assert.Equal(0, allocated);
        Assert.All(groups[0], counter => Assert.Equal(next, counter.updates));
    }

    /// <summary>
    /// Each counter wakes inside AddComponent and is switched off before a frame passes, so its
    /// count is still 0 when a run enables it.
    /// </summary>
    private static Counter[] Counters(int count)
    {
        var counters = new Counter[count];
        for (var i = 0; i < count; i++)
        {
            counters[i] = new SceneObject("Counter").AddComponent<Counter>();
            counters[i].sceneObject.SetActive(false);
        }

        return counters;
    }

    /// <summary>
    /// Takes part in all three update passes but counts only Update. Its callbacks allocate
    /// nothing, so they can't add to the measured bytes.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int updates;

        protected override void Update() => updates++;

        protected override void FixedUpdate()
        {
        }

        protected override void LateUpdate()
        {
        }
    }

    private sealed class Starter : Behaviour
    {
        protected override void Start() => Journal.Add(name + ":Start");
    }

    private sealed class SelfDestroyer : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without holding on to the destroyed component.
        /// </summary>
        public static bool SawObjectAfterDestroy;

        protected override void Update()
        {
            HelmObject.Destroy(sceneObject);
            SawObjectAfterDestroy = !sceneObject.IsDestroyed && GetComponent<Probe>() is not null;
        }
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Limits spawning to the first Update; otherwise the second frame would add another Awake
        /// and OnEnable to the Journal.
        /// </summary>
        private bool spawned;

        protected override void Update()
        {
            if (!spawned)
            {
                spawned = true;
                new SceneObject("spawned").AddComponent<Probe>();
            }
        }
    }

    private sealed class PoseProbe : Behaviour
    {
        public string label = "";

        /// <summary>
        /// Logs the position seen during Awake, rounded to whole numbers and formatted with the
        /// invariant culture so the text is the same on every machine.
        /// </summary>
        protected override void Awake() => Journal.Add(label + ":Awake at " + FormattableString.Invariant($"({transform.position.X:0}, {transform.position.Y:0}, {transform.position.Z:0})"));

        protected override void OnEnable() => Journal.Add(label + ":OnEnable");

        protected override void Start() => Journal.Add(label + ":Start");
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The message must match the one given to Log.Expect and the one counted in the log.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("update failed");
    }
}
