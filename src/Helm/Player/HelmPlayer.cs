namespace Helm;

/// <summary>
/// The frame loop. Each <see cref="Step(float)"/> runs one frame, in this order:
/// <list type="number">
/// <item>window events from the backend: size (<see cref="Screen.sizeChanged"/>), minimised or restored
/// (<c>OnApplicationPause</c>), focus (<c>OnApplicationFocus</c>), close (quit). While minimised the
/// application is suspended: no frame runs, as on a phone in the background;</item>
/// <item>time advances (<see cref="Time.frameCount"/>, <see cref="Time.deltaTime"/>...);</item>
/// <item>asynchronous scene loads and unloads asked for earlier complete;</item>
/// <item><c>Start</c> for behaviours enabled since the last frame;</item>
/// <item>fixed steps: the scaled frame time (at most <see cref="Time.maximumDeltaTime"/>) fills an accumulator
/// that runs, per whole <see cref="Time.fixedDeltaTime"/>, one <c>FixedUpdate</c> pass, one physics step,
/// then the step's collision and trigger callbacks;</item>
/// <item>input sampling through the backend;</item>
/// <item><c>Update</c>;</item>
/// <item>routines whose wait is over, then tween delayed calls, then animators;</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destruction;</item>
/// <item>drawing: the GUI pass (<c>OnGUI</c>), then the cameras, meshes and texts go to the backend in one
/// <see cref="FrameData"/>, then screenshots asked for this frame;</item>
/// <item>quit, if asked for (<see cref="Application.Quit"/> or a window close): <c>OnApplicationQuit</c>,
/// preferences saved, window closed.</item>
/// </list>
/// Behaviours enabled or disabled during a pass join or leave the lists after it. A frame allocates nothing
/// in steady state.
/// </summary>
public sealed class HelmPlayer
{
    private readonly IHelmBackend backend;
    private readonly WindowState window = new();
    private readonly InputState input = new();
    private readonly FrameData frame = new();
    private double fixedAccumulator;
    private double lastRealtime;

    /// <param name="backend">The platform; the headless <see cref="NullBackend"/> when not given.</param>
    /// <param name="clock">The clock the engine reads; the current <see cref="Time.Clock"/> is kept when not given.</param>
    public HelmPlayer(IHelmBackend? backend = null, IClock? clock = null)
    {
        this.backend = backend ?? new NullBackend();
        if (clock is not null)
        {
            Time.Clock = clock;
        }

        Input.state = input;
        lastRealtime = Time.Clock.RealtimeSinceStartup;
        Current = this;
        Application.isPlaying = true;
        Application.HookProcessExceptions();
    }

    /// <summary>The player made last; null after <see cref="HelmEngine.Reset"/>.</summary>
    public static HelmPlayer? Current { get; internal set; }

    public IHelmBackend Backend => backend;

    /// <summary>False once the application has quit.</summary>
    public bool IsRunning { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>What the last frame gave the backend to draw.</summary>
    public FrameData Frame => frame;

    /// <summary>Opens the backend's window and takes its first size.</summary>
    public void Open(int width, int height, string title)
    {
        backend.Open(width, height, title);
        backend.PollWindow(window);
        Screen.Apply(window);
    }

    /// <summary>Runs one frame that lasted the real time passed on the clock since the previous one.</summary>
    public bool Step() => Step((float)(Time.Clock.RealtimeSinceStartup - lastRealtime));

    /// <summary>Runs one frame lasting <paramref name="deltaTime"/> real seconds (a virtual clock moves on by it). False once quit.</summary>
    public bool Step(float deltaTime)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
        {
            deltaTime = 0f;
        }

        Time.Clock.Advance(deltaTime);
        lastRealtime = Time.Clock.RealtimeSinceStartup;
        PollWindow();
        if (!IsPaused)
        {
            RunFrame(deltaTime);
        }

        if (Application.quitRequested)
        {
            Quit();
        }

        return IsRunning;
    }

    /// <summary>Runs frames until the application quits, measuring each frame on the clock and pacing to <see cref="Application.targetFrameRate"/>.</summary>
    public void Run()
    {
        while (IsRunning)
        {
            var begun = Time.Clock.RealtimeSinceStartup;
            Step();
            var target = Application.targetFrameRate;
            if (target > 0)
            {
                var left = (1.0 / target) - (Time.Clock.RealtimeSinceStartup - begun);
                if (left > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(left));
                }
            }
        }
    }

    /// <summary>Raises <c>OnApplicationPause</c> to every enabled behaviour when the state changes; pausing saves the preferences.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || !IsRunning)
        {
            return;
        }

        IsPaused = paused;
        var listeners = Lifecycle.ApplicationListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners.IsLive(i))
            {
                listeners[i].CallOnApplicationPause(paused);
            }
        }

        Lifecycle.CommitLists();
        if (paused)
        {
            Preferences.Save();
        }

        lastRealtime = Time.Clock.RealtimeSinceStartup;
    }

    /// <summary>Raises <c>OnApplicationFocus</c> to every enabled behaviour when the state changes.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused || !IsRunning)
        {
            return;
        }

        IsFocused = focused;
        var listeners = Lifecycle.ApplicationListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners.IsLive(i))
            {
                listeners[i].CallOnApplicationFocus(focused);
            }
        }

        Lifecycle.CommitLists();
    }

    /// <summary>Quits now: <c>OnApplicationQuit</c> to every enabled behaviour, preferences saved, the window closed.</summary>
    public void Quit()
    {
        if (!IsRunning)
        {
            return;
        }

        var listeners = Lifecycle.ApplicationListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners.IsLive(i))
            {
                listeners[i].CallOnApplicationQuit();
            }
        }

        Lifecycle.CommitLists();
        Preferences.Save();
        IsRunning = false;
        Application.isPlaying = false;
        Application.ClearQuit();
        backend.Close();
    }

    private void PollWindow()
    {
        backend.PollWindow(window);
        Screen.Apply(window);
        if (window.closeRequested)
        {
            Application.Quit();
        }

        SetPaused(window.minimized);
        SetFocused(window.focused);
    }

    private void RunFrame(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        SceneManager.ProcessPending();
        Lifecycle.CommitLists();
        Lifecycle.RunStarts();
        Lifecycle.CommitLists();

        RunFixedSteps();

        input.BeginSample();
        backend.SampleInput(input);
        WidgetCamera.ProcessPointer();
        Lifecycle.CommitLists();

        RunPass(Lifecycle.Updaters, Callbacks.Update);

        RoutineRunner.RunWaiting();
        Tweens.Update(Time.deltaTime);
        Animator.UpdateAll(Time.deltaTime);
        Lifecycle.CommitLists();

        RunPass(Lifecycle.LateUpdaters, Callbacks.LateUpdate);

        RoutineRunner.RunEndOfFrame();
        Lifecycle.CommitLists();

        Lifecycle.ProcessDestroyQueue();
        Lifecycle.CommitLists();

        WidgetSystem.Layout();
        Draw();
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Math.Min(Time.deltaTime, Time.maximumDeltaTime);
        var step = Time.fixedDeltaTime;
        while (fixedAccumulator >= step)
        {
            fixedAccumulator -= step;
            Time.BeginFixedStep();
            RunPass(Lifecycle.FixedUpdaters, Callbacks.FixedUpdate);
            PhysicsStep.Run(step);
            PhysicsStep.DispatchContacts();
            Lifecycle.CommitLists();
            Time.EndFixedStep();
        }
    }

    private static void RunPass(CallbackList list, Callbacks pass)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!list.IsLive(i))
            {
                continue;
            }

            var behaviour = list[i];
            if (!behaviour.started)
            {
                continue;
            }

            switch (pass)
            {
                case Callbacks.FixedUpdate:
                    behaviour.CallFixedUpdate();
                    break;
                case Callbacks.Update:
                    behaviour.CallUpdate();
                    break;
                case Callbacks.LateUpdate:
                    behaviour.CallLateUpdate();
                    break;
                default:
                    behaviour.CallOnGUI();
                    break;
            }
        }

        Lifecycle.CommitLists();
    }

    private void Draw()
    {
        frame.Clear();
        frame.screenWidth = Screen.width;
        frame.screenHeight = Screen.height;
        Gui.BeginPass(frame);
        try
        {
            RunPass(Lifecycle.GuiDrawers, Callbacks.OnGUI);
        }
        finally
        {
            Gui.EndPass();
        }

        WidgetSystem.Draw(frame);
        CollectCameras();
        var renderers = MeshRenderer.enabledRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            frame.meshes.Add(new MeshDraw
            {
                primitive = renderer.primitive,
                localToWorld = renderer.transform.localToWorldMatrix,
                color = renderer.color,
                layer = renderer.sceneObject.layer,
            });
        }

        backend.Render(frame);
        var shots = ScreenCapture.pending;
        for (var i = 0; i < shots.Count; i++)
        {
            if (!backend.TakeScreenshot(shots[i]))
            {
                HelmLog.Log(LogType.Warning, "No screenshot was written to " + shots[i] + ".");
            }
        }

        shots.Clear();
    }

    /// <summary>Adds the enabled cameras by depth, lowest first (cameras of equal depth in the order they were enabled).</summary>
    private void CollectCameras()
    {
        var cameras = Camera.enabledCameras;
        var views = frame.cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var transform = camera.transform;
            var view = new CameraView
            {
                position = transform.position,
                forward = transform.forward,
                up = transform.up,
                orthographic = camera.orthographic,
                fieldOfView = camera.fieldOfView,
                orthographicSize = camera.orthographicSize,
                nearClipPlane = camera.nearClipPlane,
                farClipPlane = camera.farClipPlane,
                backgroundColor = camera.backgroundColor,
                clearFlags = camera.clearFlags,
                cullingMask = camera.cullingMask,
                depth = camera.depth,
            };
            var at = views.Count;
            views.Add(view);
            while (at > 0 && views[at - 1].depth > view.depth)
            {
                views[at] = views[at - 1];
                at--;
            }

            views[at] = view;
        }
    }
}
