namespace Helm;

/// <summary>
/// The frame loop of one <see cref="HelmWorld"/>. Each <see cref="Step(float)"/> first takes the window's events
/// from the backend (size, minimised or restored, focus, close; while minimised no frame runs, as on a phone in
/// the background), advances time, then runs the phases of <see cref="FramePhase"/> in order; quitting, when asked
/// for, ends the step. In each phase the engine's own work runs first, then the callbacks modules registered in
/// <see cref="HelmWorld.Phases"/>. Behaviours enabled or disabled during a pass join or leave the lists after it.
/// A frame allocates nothing in steady state.
/// </summary>
public sealed class HelmPlayer
{
    private readonly HelmWorld world;
    private readonly IHelmBackend backend;
    private readonly WindowState window = new();
    private readonly FrameData frame = new();
    private readonly List<Camera> drawOrder = new();
    private double fixedAccumulator;
    private double lastRealtime;
    private string? quitScreenshot;

    /// <summary>Makes the player of the current world, which it runs from now on.</summary>
    /// <param name="backend">The platform; the headless <see cref="NullBackend"/> when not given.</param>
    /// <param name="clock">The clock the world reads; the world's own is kept when not given.</param>
    public HelmPlayer(IHelmBackend? backend = null, IClock? clock = null)
    {
        world = HelmWorld.Current;
        this.backend = backend ?? new NullBackend();
        if (clock is not null)
        {
            world.time.clock = clock;
        }

        world.audio.device = this.backend.Audio;
        world.player = this;
        world.application.isPlaying = true;
        lastRealtime = world.time.clock.RealtimeSinceStartup;
        Application.HookProcessExceptions();
    }

    /// <summary>The player of the current world; null until one is made.</summary>
    public static HelmPlayer? Current => HelmWorld.Current.player;

    public IHelmBackend Backend => backend;

    /// <summary>False once the application has quit.</summary>
    public bool IsRunning { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Input played in place of the backend's (a script of recorded or generated frames); none by default.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>What the last frame gave the backend to draw.</summary>
    public FrameData Frame => frame;

    /// <summary>Opens the backend's window and takes its first size.</summary>
    public void Open(int width, int height, string title)
    {
        backend.Open(width, height, title);
        backend.PollWindow(window);
        world.screen.Apply(window);
    }

    /// <summary>Runs one frame that lasted the real time passed on the clock since the previous one.</summary>
    public bool Step() => Step((float)(world.time.clock.RealtimeSinceStartup - lastRealtime));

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

        var clock = world.time.clock;
        clock.Advance(deltaTime);
        lastRealtime = clock.RealtimeSinceStartup;
        PollWindow();
        if (!IsPaused)
        {
            RunFrame(deltaTime);
        }

        if (world.application.quitRequested)
        {
            Quit();
        }

        return IsRunning;
    }

    /// <summary>
    /// Runs frames until the application quits or a limit is reached. Frames measured on the clock are paced by the
    /// backend (the window waits for its frame rate). Reaching the frame limit quits the application.
    /// </summary>
    public void Run(RunLimits limits = default)
    {
        // A run that quits before its frame count still leaves the picture of its last frame.
        quitScreenshot = limits.LastFrameScreenshot;
        var frames = 0;
        while (IsRunning)
        {
            if (limits.StopWhen is { } stop && stop())
            {
                return;
            }

            frames++;
            var last = limits.Frames > 0 && frames >= limits.Frames;
            if (last && limits.LastFrameScreenshot is { } shot)
            {
                ScreenCapture.CaptureScreenshot(shot);
                quitScreenshot = null;
            }

            var running = limits.FixedDeltaTime > 0f ? Step(limits.FixedDeltaTime) : Step();
            if (last)
            {
                if (running)
                {
                    Quit();
                }

                return;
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
        SendToApplicationListeners(Message.OnApplicationPause, paused);
        if (paused)
        {
            Preferences.Save();
        }

        lastRealtime = world.time.clock.RealtimeSinceStartup;
    }

    /// <summary>Raises <c>OnApplicationFocus</c> to every enabled behaviour when the state changes.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused || !IsRunning)
        {
            return;
        }

        IsFocused = focused;
        SendToApplicationListeners(Message.OnApplicationFocus, focused);
    }

    /// <summary>Quits now: <c>OnApplicationQuit</c> to every enabled behaviour, preferences saved, the window closed.</summary>
    public void Quit()
    {
        if (!IsRunning)
        {
            return;
        }

        var listeners = world.lifecycle.ApplicationListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners.IsLive(i))
            {
                MessageDispatcher.Send(listeners[i], Message.OnApplicationQuit);
            }
        }

        world.lifecycle.CommitLists();
        Preferences.Save();
        IsRunning = false;
        world.application.isPlaying = false;
        world.application.quitRequested = false;
        if (quitScreenshot is { } shot && !backend.TakeScreenshot(shot))
        {
            HelmLog.Log(LogType.Warning, "No screenshot was written to " + shot + ".");
        }

        backend.Close();
    }

    private void SendToApplicationListeners(Message message, bool flag)
    {
        var listeners = world.lifecycle.ApplicationListeners;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners.IsLive(i))
            {
                MessageDispatcher.Send(listeners[i], message, flag);
            }
        }

        world.lifecycle.CommitLists();
    }

    private void PollWindow()
    {
        backend.PollWindow(window);
        world.screen.Apply(window);
        if (window.closeRequested)
        {
            Application.Quit();
        }

        SetPaused(window.minimized);
        SetFocused(window.focused);
    }

    private void RunFrame(float deltaTime)
    {
        var lifecycle = world.lifecycle;
        var phases = world.Phases;
        world.time.BeginFrame(deltaTime);

        var input = world.input;
        input.BeginSample();
        backend.SampleInput(input);
        InputSource?.Sample(input);
        input.EndSample(deltaTime, world.time.clock.RealtimeSinceStartup);
        phases.Run(FramePhase.Input);

        SceneManager.ProcessPending();
        lifecycle.RunStarts();
        phases.Run(FramePhase.Start);

        RunFixedSteps();

        var points = world.Points;
        points.Raise(FramePoint.UpdateBegin);
        RunPass(lifecycle.Updaters, Message.Update);
        phases.Run(FramePhase.Update);
        points.Raise(FramePoint.UpdateEnd);

        world.routines.RunWaiting();
        phases.Run(FramePhase.Animation);

        points.Raise(FramePoint.LateUpdateBegin);
        RunPass(lifecycle.LateUpdaters, Message.LateUpdate);
        phases.Run(FramePhase.LateUpdate);
        points.Raise(FramePoint.LateUpdateEnd);

        phases.Run(FramePhase.Layout);

        points.Raise(FramePoint.EndOfFrameBegin);
        world.routines.RunEndOfFrame();
        phases.Run(FramePhase.EndOfFrame);
        points.Raise(FramePoint.EndOfFrameEnd);

        lifecycle.ProcessDestroyQueue();
        phases.Run(FramePhase.Destruction);

        Draw();
        lifecycle.CommitLists();
    }

    private void RunFixedSteps()
    {
        var time = world.time;
        var phases = world.Phases;
        var points = world.Points;
        fixedAccumulator += Math.Min(time.frameDelta, time.maximumDelta);
        var step = time.fixedStep;
        while (fixedAccumulator >= step)
        {
            fixedAccumulator -= step;
            time.BeginFixedStep();
            world.input.BeginFixedStep();
            points.Raise(FramePoint.FixedStepBegin);
            RunPass(world.lifecycle.FixedUpdaters, Message.FixedUpdate);
            phases.Run(FramePhase.FixedUpdate);
            points.Raise(FramePoint.FixedUpdateEnd);
            phases.Run(FramePhase.Physics);
            phases.Run(FramePhase.Contacts);
            points.Raise(FramePoint.FixedStepRoutinesBegin);
            world.routines.RunAfterFixedStep();
            points.Raise(FramePoint.FixedStepRoutinesEnd);
            world.input.EndFixedStep();
            time.EndFixedStep();
        }
    }

    /// <summary>Calls <paramref name="message"/> on the started behaviours of a list; what joined since the last pass joins first.</summary>
    private void RunPass(CallbackList list, Message message)
    {
        world.lifecycle.CommitLists();
        var call = new PlainCall(message);
        for (var i = 0; i < list.Count; i++)
        {
            if (list.IsLive(i))
            {
                var behaviour = list[i];
                if (behaviour.started)
                {
                    MessageDispatcher.Send(behaviour, call);
                }
            }
        }

        world.lifecycle.CommitLists();
    }

    /// <summary>The GUI passes of the frame: a layout pass and an event pass per input event, then a layout pass and the repaint.</summary>
    private void RunGui()
    {
        var gui = world.gui;
        gui.BeginFrame(world.input, world.screen.width, world.screen.height);
        world.lifecycle.CommitLists();
        if (world.lifecycle.GuiDrawers.Count == 0)
        {
            return;
        }

        Gui.BeginPass(frame);
        try
        {
            for (var e = 0; e < gui.queuedEvents; e++)
            {
                RunGuiPass(gui, -1);
                RunGuiPass(gui, e);
            }

            RunGuiPass(gui, -1);
            RunGuiPass(gui, -2);
        }
        finally
        {
            Gui.EndPass();
        }
    }

    private void RunGuiPass(GuiState gui, int queued)
    {
        gui.BeginPass(queued);
        try
        {
            world.lifecycle.CommitLists();
            var list = world.lifecycle.GuiDrawers;
            var call = new PlainCall(Message.OnGUI);
            for (var i = 0; i < list.Count; i++)
            {
                if (list.IsLive(i) && list[i] is { started: true } behaviour)
                {
                    gui.BeginOwner();
                    MessageDispatcher.Send(behaviour, call);
                }
            }
        }
        finally
        {
            gui.EndPass();
        }

        world.lifecycle.CommitLists();
    }

    private void Draw()
    {
        frame.Clear();
        frame.screenWidth = world.screen.width;
        frame.screenHeight = world.screen.height;
        frame.unpaced = Application.framePacingHeld;
        RunGui();

        var drawn = backend.DrawsFrames;
        frame.drawList2D.placesVertices = drawn;
        world.visibility.Update(world.cameras, world.renderers);
        CollectCameras();
        frame.readbacks.AddRange(world.readbacks);
        world.readbacks.Clear();
        frame.skippable = frame.unpaced && !world.application.drawThisFrame && frame.readbacks.Count == 0 && world.screenshots.Count == 0;
        world.application.drawThisFrame = false;
        if (drawn)
        {
            AddMeshes();
        }

        world.Phases.Run(FramePhase.Drawing);
        backend.Render(frame);
        world.immediate.Clear();
        var shots = world.screenshots;
        for (var i = 0; i < shots.Count; i++)
        {
            if (!backend.TakeScreenshot(shots[i]))
            {
                HelmLog.Log(LogType.Warning, "No screenshot was written to " + shots[i] + ".");
            }
        }

        shots.Clear();
    }

    /// <summary>Adds a mesh for each enabled renderer, in render-queue order.</summary>
    private void AddMeshes()
    {
        var renderers = world.renderers;
        frame.meshes.EnsureCapacity(world.rendererRoom);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var material = renderer.sharedMaterial;
            frame.meshes.Add(new MeshDraw
            {
                primitive = renderer.primitive,
                localToWorld = renderer.transform.localToWorldMatrix,
                color = material.color,
                layer = renderer.sceneObject.layer,
                renderQueue = material.renderQueue,
                effect = material.shader.effect,
            });
        }

        frame.OrderMeshes();
    }

    /// <summary>
    /// Adds the views of the enabled cameras and of those asked to render once: the ones drawing into a texture
    /// first, then the screen's, each by depth, lowest first (equal depths in the order they were enabled). Each
    /// camera's object hears <c>OnPreRender</c> before its view is taken and <c>OnPostRender</c> after, so the
    /// ambient colour it sets in between lights that view only; a camera drawing into a texture then hands it to
    /// <c>OnRenderImage</c>. The cameras are walked from a copy, so those callbacks may enable or disable any.
    /// </summary>
    private void CollectCameras()
    {
        var cameras = world.cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            InsertInDrawOrder(cameras[i]);
        }

        var once = world.camerasToRenderOnce;
        for (var i = 0; i < once.Count; i++)
        {
            var camera = once[i];
            if (!camera.IsDestroyed && !camera.isActiveAndEnabled)
            {
                InsertInDrawOrder(camera);
            }
        }

        once.Clear();
        for (var i = 0; i < drawOrder.Count; i++)
        {
            var camera = drawOrder[i];
            world.Points.Raise(FramePoint.CameraRenderBegin);
            MessageDispatcher.SendToObject(camera.sceneObject, Message.OnPreRender);
            var picture = camera.IsDestroyed ? null : AddView(camera);
            MessageDispatcher.SendToObject(camera.sceneObject, Message.OnPostRender);
            world.Points.Raise(FramePoint.CameraRenderEnd);
            if (picture is not null)
            {
                MessageDispatcher.SendToObject(camera.sceneObject, new RenderImageCall(picture));
            }
        }

        drawOrder.Clear();
    }

    private void InsertInDrawOrder(Camera camera)
    {
        var at = drawOrder.Count;
        drawOrder.Add(camera);
        while (at > 0 && DrawsAfter(drawOrder[at - 1], camera))
        {
            drawOrder[at] = drawOrder[at - 1];
            at--;
        }

        drawOrder[at] = camera;
    }

    /// <summary>Queues the camera's view; gives the texture it draws into, or null for the screen (or when its texture is gone).</summary>
    private RenderTexture? AddView(Camera camera)
    {
        var transform = camera.transform;
        var target = camera.targetTexture;
        if (target is not null && !target.Create())
        {
            return null;
        }

        var views = frame.cameras;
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
            targetTexture = target,
            ambientLight = world.ambientSkyColor,
        };
        var at = views.Count;
        views.Add(view);
        while (at > 0 && ViewDrawsAfter(views[at - 1], view))
        {
            views[at] = views[at - 1];
            at--;
        }

        views[at] = view;
        return target;
    }

    private static bool DrawsAfter(Camera drawn, Camera camera) =>
        DrawsAfter(drawn.targetTexture is null, drawn.depth, camera.targetTexture is null, camera.depth);

    /// <summary>The same order for the views: a target texture set in <c>OnPreRender</c>, after the cameras were ordered, still draws before the screen.</summary>
    private static bool ViewDrawsAfter(in CameraView drawn, in CameraView view) =>
        DrawsAfter(drawn.targetTexture is null, drawn.depth, view.targetTexture is null, view.depth);

    private static bool DrawsAfter(bool drawnOnScreen, float drawnDepth, bool onScreen, float depth) =>
        drawnOnScreen == onScreen ? drawnDepth > depth : drawnOnScreen;
}
