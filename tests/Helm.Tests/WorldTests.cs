/*
 * Checks that a reset discards engine state, and that frame phases and fixed steps keep their
 * rules for callbacks and key presses. The reset theory changes one piece of state, replaces the
 * world, steps a new player once and asks the piece's own check whether it is back to its start.
 * The other tests drive the base class's player through Frames or Player.Step. The journal is
 * static and outlives a reset, so it is cleared wherever only later entries count.
 */
using System.Globalization;

namespace Helm.Tests;

public class WorldTests : EngineTest
{
    /// <summary>For each piece of engine state: how a test leaves it changed, and how a fresh world shows it is back.</summary>
    private static readonly Dictionary<string, (Action Change, Func<bool> IsFresh)> Pieces = new()
    {
        ["scene registry"] = (() => SceneManager.Register("s", () => { }), () => !SceneManager.IsRegistered("s")),
        ["scene objects"] = (() => _ = new SceneObject("o"), () => SceneObject.Find("o") is null && SceneManager.sceneCount == 0),
        ["callback lists"] = (() => new SceneObject("o").AddComponent<Probe>(), () => Journal.Count == 0),
        ["routines"] = (() => new SceneObject("o").AddComponent<Host>().StartCoroutine(Forever()), () => Journal.Count == 0),
        ["tweens"] = (() => Tweens.DelayedCall(1f, () => Journal.Add("late call")), () => Tweens.activeCount == 0 && !Tweens.isInitialized),
        ["frame phases"] = (() => HelmWorld.Current.Phases.Add(FramePhase.Update, () => Journal.Add("phase")), () => Journal.Count == 0),
        ["time"] = (() => Time.timeScale = 0.5f, () => Time.frameCount == 1 && Time.timeScale == 1f && Time.time == 0.02f),
        ["cameras"] = (() => new SceneObject("c") { tag = Camera.MainCameraTag }.AddComponent<Camera>(), () => Camera.allCamerasCount == 0 && Camera.main is null),
        ["colliders"] = (() => new SceneObject("b").AddComponent<BoxCollider>(), () => !Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out _)),
        ["renderers"] = (() => new SceneObject("m").AddComponent<MeshRenderer>(), () => HelmPlayer.Current!.Frame.meshes.Count == 0),
        ["screen"] = (() => Screen.sizeChanged += (_, _) => Journal.Add("resized"), () => Screen.width == 1280 && Journal.Count == 0),
        ["input"] = (() => HelmWorld.Current.input.SetKey(KeyCode.Space, true), () => !Input.GetKey(KeyCode.Space)),
        ["touch controls"] = (() => TouchControls.touchScreenActive = false, () => TouchControls.touchScreenActive),
        ["haptics"] = (Haptics.Pulse, () => Haptics.pulseCount == 0),
        ["input axes"] = (() => Input.axes.Remove("Fire1"), () => Input.axes.Find("Fire1") is not null),
        ["blueprints"] = (() => Blueprints.Register("b", _ => { }), () => !Blueprints.Exists("b")),
        ["layer names"] = (() => LayerMask.SetLayerName(8, "Ball"), () => LayerMask.NameToLayer("Ball") == -1),
        ["application"] = (() => { Application.productName = "Other"; Application.targetFrameRate = 30; }, () => Application.productName == "Helm" && Application.targetFrameRate == -1),
        ["web request time-out"] = (() => WebRequest.timeout = TimeSpan.FromSeconds(1), () => WebRequest.timeout == TimeSpan.FromSeconds(100)),
        ["device language"] = (() => SystemInfo.deviceLanguage = DeviceLanguage.Afrikaans, () => SystemInfo.deviceLanguage == SystemInfo.FromCulture(CultureInfo.CurrentUICulture)),
        ["on-screen keyboard"] = (() => OnScreenKeyboard.hideInput = false, () => OnScreenKeyboard.hideInput),
        ["widget kit"] = (() => new SceneObject("w").AddComponent<EmptyWidget>(), () => HelmWorld.Current.widgets.widgetCount == 0),
        ["widget pointer"] = (() => WidgetCamera.dragThreshold = 40f, () => WidgetCamera.dragThreshold == 4f && WidgetCamera.pressedObject is null),
        ["toggles"] = (() => new SceneObject("t").AddComponent<Toggle>(), () => HelmWorld.Current.widgets.toggles.Count == 0),
        ["screenshots"] = (() => ScreenCapture.CaptureScreenshot("never.png"), () => !HelmWorld.Current.screenshots.Contains("never.png")),
    };

    /// <summary>
    /// The theory passes only the key, and the test looks up the two delegates by it, so a new
    /// entry in Pieces becomes a new case by itself.
    /// </summary>
    public static TheoryData<string> PieceNames => new(Pieces.Keys);

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void ResetLeavesNoPieceOfTheOldWorldBehind(string piece)
    {
        var (change, isFresh) = Pieces[piece];
        change();
        // A frame on the old world lets components, routines and tweens start, so that the reset
        // has running state to discard.
        Frames(1);
        var old = HelmWorld.Current;

        HelmWorld.Reset();

        Assert.NotSame(old, HelmWorld.Current);
        Assert.Null(HelmPlayer.Current);
        Assert.Same(HelmLog.DefaultHandler, HelmLog.Handler);
        // The reset has put the default handler back, so the test's log must be installed again
        // before the new player steps.
        HelmLog.Handler = Log;
        Backend.Window.width = 1280;
        var player = new HelmPlayer(new NullBackend(), new ManualClock());
        // Entries made by the old world are dropped here. Whatever the journal holds after the
        // step was written during it, by a callback that survived the reset.
        Journal.Clear();
        // Exactly one step of 0.02 is taken, which the "time" piece relies on: it expects frame
        // count 1 and time 0.02.
        player.Step(0.02f);
        Assert.True(isFresh(), piece);
    }

    [Fact]
    public void APlayerRunsTheWorldItWasMadeOnAndBecomesItsCurrentPlayer()
    {
        Assert.Same(Player, HelmPlayer.Current);
        Assert.Same(Clock, Time.Clock);
        Assert.True(Application.isPlaying);
    }

    [Fact]
    public void PhaseCallbacksRunInOrderAndMayAddOrRemoveCallbacksWhileTheirPhaseRuns()
    {
        Log.Expect("phase failed");
        var phases = HelmWorld.Current.Phases;
        // Declared before it is assigned because the first callback captures it; the variable is
        // read only when that callback runs, and by then it is set.
        Action? second = null;
        Action late = () => Journal.Add("late");
        Action first = () =>
        {
            Journal.Add("first");
            phases.Remove(FramePhase.Update, second!);
            phases.Add(FramePhase.Update, late);
        };
        second = () => Journal.Add("second");
        phases.Add(FramePhase.Update, first);
        phases.Add(FramePhase.Update, () => throw new InvalidOperationException("phase failed"));
        phases.Add(FramePhase.Update, second);

        // The removal takes effect within the running phase, so "second" never runs, while the
        // callback added during the phase waits for the next frame.
        Frames(1);
        Assert.Equal(["first"], Journal);
        Assert.Contains((LogType.Exception, "phase failed"), Log.Lines);
        Assert.False(phases.Contains(FramePhase.Update, second));

        Journal.Clear();
        // Without this removal the next frame would log "first" again and add "late" a second
        // time. The second call returns false because the callback was registered once.
        Assert.True(phases.Remove(FramePhase.Update, first));
        Assert.False(phases.Remove(FramePhase.Update, first));
        Frames(1);
        // The throwing callback is still registered ahead of "late", so this also shows that an
        // exception does not stop the callbacks after it.
        Assert.Equal(["late"], Journal);
    }

    [Fact]
    public void CallbacksAddedFromSeveralThreadsAtOnceAreAllKept()
    {
        const int threads = 4;
        const int each = 20_000;
        var phases = HelmWorld.Current.Phases;
        var calls = 0;
        // A plain increment is enough, since the callback first runs in the frame after every
        // thread has been joined.
        Action count = () => calls++;
        using var start = new Barrier(threads);
        var adders = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            // The barrier holds each thread until all four are ready, so that their additions
            // overlap.
            start.SignalAndWait();
            for (var i = 0; i < each; i++)
            {
                phases.Add(FramePhase.Update, count);
            }
        })).ToList();
        adders.ForEach(thread => thread.Start());
        adders.ForEach(thread => thread.Join());

        Frames(1);
        // The same delegate is added 4 * 20,000 times and must run 80,000 times: a lost addition
        // or a merged duplicate would lower the count.
        Assert.Equal(threads * each, calls);
    }

    /// <summary>A press made in a frame with 0, 1 or 2 fixed steps, then held for one more frame of one fixed step.</summary>
    [Theory]
    [InlineData(0.01f, "", "down")]
    [InlineData(0.02f, "down", "-")]
    [InlineData(0.04f, "down -", "-")]
    public void AKeyPressIsSeenByExactlyOneFixedStep(float pressFrame, string fixedStepsOfPressFrame, string fixedStepsOfNextFrame)
    {
        var reader = new SceneObject("reader").AddComponent<FixedKeyReader>();
        // This frame lets the reader start and uses up one whole fixed step, so the press frame
        // begins with no time left over.
        Frames(1, 0.02f);
        reader.seen.Clear();

        Backend.Input.SetKey(KeyCode.Space, true);
        // A frame of 0.01 is shorter than the fixed step, so the press waits for the next frame,
        // where 0.01 + 0.02 holds one step. A frame of 0.04 holds two steps, and only the first
        // sees the press. Update sees it in the press frame in each case.
        Player.Step(pressFrame);
        Assert.True(reader.downInUpdate);
        var pressSteps = string.Join(' ', reader.seen);
        reader.seen.Clear();
        Player.Step(0.02f);
        Assert.False(reader.downInUpdate);

        Assert.Equal(fixedStepsOfPressFrame, pressSteps);
        Assert.Equal(fixedStepsOfNextFrame, string.Join(' ', reader.seen));
    }

    [Fact]
    public void ATapShorterThanAFixedStepIsSeenPressedAndReleasedByTheNextStepAndAClickLikeAKey()
    {
        var reader = new SceneObject("reader").AddComponent<FixedKeyReader>();
        Frames(1, 0.02f);
        Backend.Input.SetKey(KeyCode.Space, true);
        Backend.Input.SetMouseButton(0, true);
        // Half a fixed step passes, so no fixed step has seen the press when the key is released.
        Player.Step(0.01f);
        Backend.Input.SetKey(KeyCode.Space, false);
        reader.seen.Clear();
        reader.released.Clear();
        reader.clicked.Clear();

        // 0.01 + 0.01 completes one fixed step, which must report the key as both pressed and
        // released. The mouse button stays held, so only its press is checked.
        Player.Step(0.01f);

        Assert.Equal(["down"], reader.seen);
        Assert.Equal([true], reader.released);
        Assert.Equal([true], reader.clicked);
    }

    private static IEnumerator Forever()
    {
        // The routine never ends by itself, so if it outlived a reset it would write to the
        // journal in the new world's first frame.
        while (true)
        {
            Journal.Add("routine");
            yield return null;
        }
    }

    /// <summary>
    /// Adds one entry to each list per fixed step, so a list's length also tells how many steps
    /// ran. The Update flag is overwritten each frame and holds only the latest answer.
    /// </summary>
    private sealed class FixedKeyReader : Behaviour
    {
        public readonly List<string> seen = new();
        public readonly List<bool> released = new();
        public readonly List<bool> clicked = new();
        public bool downInUpdate;

        protected override void FixedUpdate()
        {
            seen.Add(Input.GetKeyDown(KeyCode.Space) ? "down" : "-");
            released.Add(Input.GetKeyUp(KeyCode.Space));
            clicked.Add(Input.GetMouseButtonDown(0));
        }

        protected override void Update() => downInUpdate = Input.GetKeyDown(KeyCode.Space);
    }
}
