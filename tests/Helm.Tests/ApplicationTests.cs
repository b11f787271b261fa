/*
 * Tests the services around the scene: application settings, quitting, time, screen, input,
 * drawing and the handling of uncaught exceptions. Most tests set static state or the test
 * backend, run frames through Frames or Player.Step, and then read the static classes or the last
 * frame handed to the backend. Small private behaviours act from inside a frame where a test needs
 * a call made at that moment. What is set on the backend is seen by the engine on the next frame,
 * so a frame must come between a change and its check.
 */
namespace Helm.Tests;

public class ApplicationTests : EngineTest
{
    /// <summary>
    /// Environment variables are shared by the whole process, so a name with a new GUID keeps a
    /// test clear of values set elsewhere.
    /// </summary>
    private readonly string variable = "HELM_TEST_DATA_DIR_" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance of the class for every one, so the
    /// product and variable names are known at the start.
    /// </summary>
    public ApplicationTests()
    {
        Application.productName = "Kestrin";
        Application.dataDirectoryVariable = variable;
    }

    [Fact]
    public async Task ARendererNameSaidToBeComingIsWaitedForUntilSetOrReset()
    {
        SystemInfo.graphicsDeviceName = "known";
        Assert.Equal("known", await SystemInfo.WhenGraphicsDeviceNamed);

        SystemInfo.ExpectGraphicsDeviceName();
        // The task is fetched while the name is still to come, so the same task has to finish when
        // the name is set. The time limits below turn a task that does not finish into a failure
        // instead of a hang.
        var coming = SystemInfo.WhenGraphicsDeviceNamed;
        Assert.False(coming.IsCompleted);
        SystemInfo.graphicsDeviceName = "window renderer";
        Assert.Equal("window renderer", await coming.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(SystemInfo.WhenGraphicsDeviceNamed.IsCompletedSuccessfully);

        SystemInfo.ExpectGraphicsDeviceName();
        var abandoned = SystemInfo.WhenGraphicsDeviceNamed;
        // Reset must also finish a task somebody is waiting on, here with the name "none".
        SystemInfo.Reset();
        Assert.Equal("none", await abandoned.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(true, true, "host")]
    [InlineData(false, true, "environment")]
    [InlineData(false, false, "platform")]
    public void DataFolderComesFromTheHostThenTheEnvironmentThenThePlatform(bool fromHost, bool fromEnvironment, string expected)
    {
        var host = Path.Combine(Path.GetTempPath(), "host-dir");
        var environment = Path.Combine(Path.GetTempPath(), "env-dir");
        Application.dataDirectoryOverride = fromHost ? host : null;
        // A null value removes the variable, which gives the case without an environment setting.
        Environment.SetEnvironmentVariable(variable, fromEnvironment ? environment : null);
        try
        {
            var resolved = Application.ResolveDataDirectory();
            // DoNotVerify returns the path even where the folder does not exist, as can happen on
            // a fresh machine.
            var platform = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Kestrin");
            Assert.Equal(expected switch { "host" => host, "environment" => environment, _ => platform }, resolved);
            if (OperatingSystem.IsLinux() && expected == "platform" && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is null)
            {
                Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Kestrin"), resolved);
            }
        }
        finally
        {
            // Removed even when a check fails, since the variable would otherwise outlive the test
            // in this process.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void DefaultVariableIsNamedAfterTheProduct()
    {
        // Setting null goes back to a name derived from the product: upper case, spaces turned
        // into underscores and _DATA_DIR added. It follows later changes of the product name.
        Application.dataDirectoryVariable = null!;
        Assert.Equal("KESTRIN_DATA_DIR", Application.dataDirectoryVariable);
        Application.productName = "Big game 2";
        Assert.Equal("BIG_GAME_2_DATA_DIR", Application.dataDirectoryVariable);
    }

    [Fact]
    public void QuitAskedDuringAFrameEndsTheLoopAfterThatFrame()
    {
        var quitter = new SceneObject("q").AddComponent<QuitOnUpdate>();
        // Step returns false once the game is to end, but the frame is still completed and the
        // quit callback has run by then. The second Step must not count another frame.
        Assert.False(Player.Step(0.02f));
        Assert.True(quitter.SawQuit);
        Assert.False(Player.Step(0.02f));
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void TimeStepsWithTheFrameAndTheVirtualClock()
    {
        Log.Expect("The time scale cannot be negative");
        Time.timeScale = 2f;
        // Three frames of 0.25 s make 0.75 s of real time; the scale of 2 doubles the game time to
        // 1.5 s and each delta to 0.5 s. The virtual UTC clock follows real time, not the scale.
        Frames(3, 0.25f);
        Assert.Equal(3, Time.frameCount);
        Assert.Equal(1.5f, Time.time, 4);
        Assert.Equal(0.75f, Time.unscaledTime, 4);
        Assert.Equal(0.75f, Time.realtimeSinceStartup, 4);
        Assert.Equal(0.5f, Time.deltaTime, 4);
        Assert.Equal(Clock.StartUtc.AddSeconds(0.75), Time.UtcNow);
        // A negative scale is refused with the logged error expected above, and the earlier 2
        // stays in force.
        Time.timeScale = -1f;
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void FixedStepsComeFromAnAccumulatorAndAreBounded()
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        // The first 0.01 s is carried over, so that with the next 0.03 s there is 0.04 s to spend,
        // enough for two steps. A frame of 100 s may add 16 at most.
        Frames(1, 0.01f);
        Frames(1, 0.03f);
        Assert.Equal(2, counter.Steps);
        Frames(1, 100f);
        Assert.Equal(2 + 16, counter.Steps);
    }

    [Fact]
    public void ScreenTakesTheWindowSizeAndRaisesResize()
    {
        var sizes = new List<(int, int)>();
        Screen.sizeChanged += (w, h) => sizes.Add((w, h));
        Backend.Window.width = 800;
        Backend.Window.height = 600;
        Backend.Window.safeArea = new Rect(0, 20, 800, 560);
        // Two frames run at the new size, yet one event is expected, because the second brings no
        // change.
        Frames(2);
        Assert.Equal([(800, 600)], sizes);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        Assert.Equal(new Rect(0, 20, 800, 560), Screen.safeArea);
    }

    [Fact]
    public void InputIsSampledFromTheBackendWithPressAndReleaseEdges()
    {
        Backend.Input.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // The key is still held here; the down edge lasts one frame while GetKey stays true.
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Backend.Input.SetKey(KeyCode.Escape, false);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void DrawingHandsCamerasMeshesAndGuiTextToTheBackend()
    {
        // Made first but with the greater depth, so the order 0, 5 in the frame comes from sorting
        // by depth and not from creation.
        var far = new SceneObject("far").AddComponent<Camera>();
        far.depth = 5;
        var main = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.transform.position = new Vector3(0, 1, -10);
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        cube.transform.position = new Vector3(2, 0, 0);
        new SceneObject("hud").AddComponent<Hud>();
        Frames(1);

        var frame = Backend.LastFrame!;
        Assert.Same(main, Camera.main);
        Assert.Equal([0f, 5f], frame.cameras.Select(c => c.depth));
        Assert.Equal(new Vector3(0, 1, -10), frame.cameras[0].position);
        var mesh = Assert.Single(frame.meshes);
        Assert.Equal(PrimitiveType.Sphere, mesh.primitive);
        Assert.Equal(new Vector3(2, 0, 0), mesh.localToWorld.Translation);
        Assert.Equal("score 0", Assert.Single(frame.texts).text);
        // Labels can be drawn only while the engine is running OnGUI; a call from the test itself
        // must throw.
        Assert.Throws<InvalidOperationException>(() => Gui.Label(new Rect(0, 0, 1, 1), "outside"));
    }

    // A window may leave a frame undrawn only while pacing is held (start-up) and nothing reads the frame's pixels.
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void AFrameMayGoUndrawnOnlyWhilePacingIsHeldAndNobodyReadsItsPixels(bool held, bool screenshot, bool readback, bool skippable)
    {
        var shot = Path.Combine(Path.GetTempPath(), "skippable-" + Guid.NewGuid().ToString("N") + ".png");
        Application.framePacingHeld = held;
        if (screenshot)
        {
            ScreenCapture.CaptureScreenshot(shot);
        }

        if (readback)
        {
            // Asked for before the frame runs, so this frame has a reader for its pixels.
            new RenderTexture(4, 4).ReadPixelsInto(new Texture2D(4, 4));
        }

        Frames(1);

        Assert.Equal(skippable, Backend.LastFrame!.skippable);
        // File.Delete does nothing when the file is not there, which covers the cases that take no
        // screenshot.
        File.Delete(shot);
    }

    // Asked from a behaviour during the frame, as a screen built behind a cover asks; the next held frame may go undrawn again.
    [Fact]
    public void AHeldFrameAskedToBeDrawnIsDrawnAndOnlyThatFrame()
    {
        Application.framePacingHeld = true;
        var asking = new SceneObject("asking").AddComponent<AskToDraw>();

        Frames(1);
        // Read before the next frame replaces LastFrame.
        var asked = Backend.LastFrame!.skippable;
        // Disabling stops Update from asking again, so the second frame shows that the first
        // request has lapsed.
        asking.enabled = false;
        Frames(1);

        Assert.False(asked);
        Assert.True(Backend.LastFrame!.skippable);
    }

    private sealed class AskToDraw : Behaviour
    {
        /// <summary>
        /// Asks anew on each update for as long as the component is enabled.
        /// </summary>
        protected override void Update() => Application.DrawThisFrame();
    }

    private sealed class QuitOnUpdate : Behaviour
    {
        public bool SawQuit;

        protected override void Update() => Application.Quit();

        /// <summary>
        /// Records that the callback came, which the quit test checks straight after the step that
        /// asked to quit.
        /// </summary>
        protected override void OnApplicationQuit() => SawQuit = true;
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Hud : Behaviour
    {
        protected override void OnGUI() => Gui.Label(new Rect(10, 10, 100, 20), "score 0");
    }

    [Fact]
    public void AnExceptionNoHandlerCaughtIsLoggedAndRaisedLikeTheEngineOnes()
    {
        Log.Expect("worker thread broke");
        var raised = new List<(object? Sender, Exception Error)>();
        Application.unhandledException += (sender, e) => raised.Add((sender, e));
        var escaped = new InvalidOperationException("worker thread broke");

        Application.OnProcessException(this, new UnhandledExceptionEventArgs(escaped, isTerminating: true));
        // The runtime's event can carry an object that is not an exception; such a one is neither
        // raised nor logged, so one entry is expected in both lists.
        Application.OnProcessException(this, new UnhandledExceptionEventArgs("not an exception", isTerminating: false));

        Assert.Equal([(this, escaped)], raised);
        Assert.Equal([(LogType.Exception, "worker thread broke")], Log.Lines);
    }
}
