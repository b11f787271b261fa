using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Helm.Raylib;

/// <summary>
/// The desktop backend: a resizable window, primitive meshes lit by each view's ambient light and a sun, seen through the scene's cameras
/// (those with a target texture drawn first, into off-screen framebuffers), the 2D draw list over them (widgets and screen text, as textured quads), keyboard, mouse and gamepad input,
/// sound (silent without a sound card) and screenshots.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (+Z forward); the window library draws right-handed. Every position and
/// matrix is mirrored through the XY plane on the way in, so what the engine calls left is drawn on the left.
/// </remarks>
public sealed class RaylibBackend : IHelmBackend
{
    public const int MinimumWidth = WindowSizeChoice.MinimumWidth;
    public const int MinimumHeight = WindowSizeChoice.MinimumHeight;
    private const string WidthKey = "window.width";
    private const string HeightKey = "window.height";
    private const string FullscreenKey = "window.fullscreen";

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>The blend state counted while colour writes are off (depth-only meshes).</summary>
    private const int NoColourWrites = -1;

    /// <summary>The blend state counted while blending is off (opaque meshes).</summary>
    private const int NoBlending = -2;

    /// <summary>How far outside the view, in pixels, a mesh is still drawn: a line reaches half a pixel either side.</summary>
    private const float CullMarginPixels = 2f;

    /// <summary>The most 2D quads sent as one run of vertices, well within the batch's room.</summary>
    private const int QuadsPerRun = 1024;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The quad's corners (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5), (-0.5, 0.5), wound to face +z, then -z.</summary>
    private static readonly int[] QuadFront = [0, 1, 2, 3];
    private static readonly int[] QuadBack = [0, 3, 2, 1];

    /// <summary>The outlines of the opaque cubes drawn since the last flush, drawn together so lines and triangles do not alternate in the batch.</summary>
    private readonly List<Outline> cubeWires = new();

    /// <summary>The faces of the sphere being drawn that face its viewer, refilled for each sphere.</summary>
    private readonly int[] facingFaces = new int[SphereMesh.MostFaces];
    private readonly int targetFrameRate;
    private readonly bool rememberWindow;

    /// <summary>
    /// Waits out what is left of each paced frame's interval, asleep: the window library's own wait spins through the
    /// last twentieth of it, which costs the main thread some 0.3-0.5 ms of a core every frame of a match.
    /// </summary>
    private readonly FramePacer? pacer;
    private readonly TextureCache textures = new();
    private readonly DrawCounter draws = new();
    private readonly RenderTargetCache renderTargets = new();
    private readonly RaylibAudioDevice audio = new();

    // The sound card's opening started on a worker, until the window's opening has waited for it.
    private Task? audioOpening;
    private readonly ShaderOnFirstUse<Effect2DShader> effects2D =
        new(() => new Effect2DShader(), "The 2D effect shader did not compile: clipped panels draw with hard edges, grey-scale items in colour.");

    private readonly ShaderOnFirstUse<SolidQuadShader> solidQuads =
        new(() => new SolidQuadShader(), "The solid quad shader did not compile: plain panels sample their white texture.");

    private readonly ShaderOnFirstUse<EdgeUpscaleShader> upscale =
        new(() => new EdgeUpscaleShader(), "The upscale shader did not compile: upscaled pictures are drawn stretched.");

    private readonly ShaderOnFirstUse<FlatMeshShader> flatMeshes =
        new(() => new FlatMeshShader(), "The flat mesh shader did not compile: meshes draw through the default shader.");

    private readonly ShaderOnFirstUse<LitMeshShader> litMeshes =
        new(() => new LitMeshShader(), "The mesh lighting shader did not compile: capsules draw in flat colours.");

    /// <summary>The ambient light of the view being drawn, as the window library's colour and as a vector.</summary>
    private Color ambientLight;
    private Vector3 ambient;

    /// <summary>Whether blending is on, as it is outside a view's opaque meshes.</summary>
    private bool blending = true;

    /// <summary>Whether the view's meshes are tested against depth, as all but backdrops are.</summary>
    private bool depthTested = true;
    private bool depthWritten = true;
    private bool open;
    private bool eventsPolledByLastFrame;
    private double lastShown = double.NegativeInfinity;

    // Which monitor the window is on, with its size and refresh rate, asked of the display server (a dozen round
    // trips, 0.3-0.5 ms a frame under a virtual display) only when the window's place or size has changed: asked as
    // the window opens, for its size, and not again at the first frame. With one monitor the window is on that one,
    // and the server is not asked where the window lies against each monitor.
    private (int X, int Y, int Width, int Height) monitorAskedAt = (int.MinValue, int.MinValue, 0, 0);
    private (int Index, int Width, int Height, int RefreshRate) monitor;

    /// <param name="targetFrameRate">Frames per second the window waits for; 0 draws as fast as it can.</param>
    /// <param name="rememberWindow">Keep the window's size and full-screen state in the preferences and open with them next time.</param>
    public RaylibBackend(int targetFrameRate, bool rememberWindow = false)
    {
        this.targetFrameRate = targetFrameRate;
        this.rememberWindow = rememberWindow;
        pacer = targetFrameRate > 0 ? new FramePacer(targetFrameRate) : null;

        // The key table is built with the backend, which a host can make beside the window's opening, instead of at
        // the first frame's input.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(KeyMap).TypeHandle);
    }

    /// <summary>
    /// Opens the window at the size it had when last closed (the preferences keep it), clamped to between the
    /// minimum and the monitor it opens on, else the size asked for, shrunk to fit that monitor; it cannot be made
    /// smaller than <see cref="MinimumWidth"/> by <see cref="MinimumHeight"/>. The window is made hidden at the
    /// size asked for and shown once it has its size, so no stored value reaches the window system unchecked.
    /// F11 or Alt+Enter switches between the window and borderless full screen.
    /// </summary>
    public void Open(int width, int height, string title)
    {
        if (!IsWindowReady())
        {
            CreateWindow(width, height, title);
        }

        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        var asked = WindowSizeChoice.Choose(0, 0, width, height, 0, 0);
        var stored = rememberWindow ? (Width: Preferences.GetInt(WidthKey), Height: Preferences.GetInt(HeightKey)) : (Width: 0, Height: 0);
        AskMonitorIfMoved(GetScreenWidth(), GetScreenHeight());
        PlaceOnMonitor(stored.Width, stored.Height, asked.Width, asked.Height, monitor.Index, monitor.Width, monitor.Height);
        ClearWindowState(ConfigFlags.HiddenWindow);
        SetWindowMinSize(MinimumWidth, MinimumHeight);
        SetIcon();
        if (rememberWindow && Preferences.GetInt(FullscreenKey) == 1)
        {
            ToggleBorderlessWindowed();
        }

        // Escape is a game key (back), not a way to close the window.
        SetExitKey(KeyboardKey.Null);

        // No cleared frame is shown first: under a software renderer it costs a frame's drawing and buffer swap, and
        // the desktop host builds its first screen before the window opens, so the first frame follows at once. The
        // backend's own shaders are compiled when a frame first needs each. The backend paces the frames itself
        // (see pacer), so the library does not wait.
        SetTargetFPS(0);
        if (audioOpening is { } opening)
        {
            audioOpening = null;
            opening.GetAwaiter().GetResult();
        }

        audio.Open();
        open = true;
    }

    /// <summary>
    /// Makes the window, hidden, at the size asked for (shrunk to fit the monitor), has the renderer compile its
    /// first draw's pipeline (<see cref="FirstDrawWarmUp"/>), and names the renderer in
    /// <see cref="SystemInfo.graphicsDeviceName"/> ("none" when no window could be made); <see cref="Open"/> makes it
    /// when nothing has. Opening it is the longest wait of a start and needs the main thread alone, so a host can call
    /// this first and meanwhile do on another thread what needs no window, then build the backend and open it.
    /// </summary>
    public static void CreateWindow(int width, int height, string title)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);

        // No multisampling: on a software renderer its buffers add about 100 ms to opening the window, a quarter of
        // the time to the first frame, and the flat-coloured scene gains little from it.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var asked = WindowSizeChoice.Choose(0, 0, width, height, 0, 0);
        try
        {
            InitWindow(asked.Width, asked.Height, title);
        }
        finally
        {
            SystemInfo.graphicsDeviceName = IsWindowReady() ? GraphicsInfo.RendererName() : "none";
        }

        if (IsWindowReady())
        {
            FirstDrawWarmUp.Draw();
        }
    }

    /// <summary>
    /// Has a software renderer draw with a few threads instead of one a processor (<see cref="RendererThreads"/>),
    /// unless the player chose how many. It must come before <see cref="CreateWindow"/> and before the process starts
    /// any thread that may read the environment.
    /// </summary>
    public static void LimitRendererThreads() => RendererThreads.Limit();

    /// <summary>
    /// Starts opening the sound card on a worker, ahead of <see cref="Open"/>, which waits for it (and opens the card
    /// itself when nothing started it). The card needs no window and answers slowly, so a host can have it opened
    /// while the main thread makes the window and another thread builds the start-up, neither waiting for it.
    /// Nothing may play a sound on the backend before <see cref="Open"/>.
    /// </summary>
    public void StartOpeningAudio() => audioOpening = Task.Run(audio.Open);

    /// <summary>Keeps the windowed size for the next start (not the full-screen one), when it is within [minimum, monitor].</summary>
    private void RememberSize(int width, int height)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowMinimized())
        {
            return;
        }

        if (!WindowSizeChoice.IsStorable(width, height, monitor.Width, monitor.Height))
        {
            return;
        }

        if (Preferences.GetInt(WidthKey) != width || Preferences.GetInt(HeightKey) != height)
        {
            Preferences.SetInt(WidthKey, width);
            Preferences.SetInt(HeightKey, height);
        }
    }

    /// <summary>Asks which monitor the window is on, with its size and refresh rate, unless the window's place and size are those last asked at.</summary>
    private void AskMonitorIfMoved(int width, int height)
    {
        var position = GetWindowPosition();
        var place = ((int)position.X, (int)position.Y, width, height);
        if (place == monitorAskedAt)
        {
            return;
        }

        monitorAskedAt = place;
        var current = GetMonitorCount() == 1 ? 0 : GetCurrentMonitor();
        monitor = (current, GetMonitorWidth(current), GetMonitorHeight(current), GetMonitorRefreshRate(current));
    }

    /// <summary>Gives the window its chosen size on the monitor it opened on, centred when the size changed.</summary>
    private static void PlaceOnMonitor(int storedWidth, int storedHeight, int width, int height, int monitorIndex, int monitorWidth, int monitorHeight)
    {
        var chosen = WindowSizeChoice.Choose(storedWidth, storedHeight, width, height, monitorWidth, monitorHeight);
        if (chosen == (width, height))
        {
            return;
        }

        SetWindowSize(chosen.Width, chosen.Height);
        var position = GetMonitorPosition(monitorIndex);
        SetWindowPosition((int)position.X + ((monitorWidth - chosen.Width) / 2), (int)position.Y + ((monitorHeight - chosen.Height) / 2));
    }

    /// <summary>A ball on the pitch's green, drawn in memory: the icon needs no file.</summary>
    private static void SetIcon()
    {
        var icon = GenImageColor(64, 64, new RlColor(46, 125, 50, 255));
        ImageDrawCircle(ref icon, 32, 32, 22, new RlColor(255, 255, 255, 255));
        ImageDrawCircle(ref icon, 32, 32, 8, new RlColor(30, 30, 30, 255));
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    public IAudioDevice Audio => audio;

    /// <summary>
    /// Whether a paced frame waits for the rest of its interval once shown (true unless set otherwise): a measuring
    /// tool turns it off to see what each frame costs, every frame still drawn.
    /// </summary>
    public bool WaitsForFrameRate { get; set; } = true;

    /// <summary>The draw calls and state changes of the last frame drawn.</summary>
    public DrawCounts LastFrameDraws { get; private set; }

    public void Close()
    {
        if (open)
        {
            audio.Close();
            textures.Clear();
            renderTargets.Clear();
            effects2D.Unload();
            solidQuads.Unload();
            upscale.Unload();
            flatMeshes.Unload();
            litMeshes.Unload();
            CloseWindow();
            open = false;
        }
    }

    public void PollWindow(WindowState window)
    {
        // Ending a drawn frame processes the window's events; while nothing is drawn (minimised) they are
        // processed here, so that restoring the window is seen.
        if (!eventsPolledByLastFrame)
        {
            PollInputEvents();
        }

        eventsPolledByLastFrame = false;
        if (IsKeyPressed(KeyboardKey.F11) || ((IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleBorderlessWindowed();
            if (rememberWindow)
            {
                Preferences.SetInt(FullscreenKey, IsWindowState(ConfigFlags.BorderlessWindowMode) ? 1 : 0);
            }
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        AskMonitorIfMoved(width, height);

        if (rememberWindow)
        {
            RememberSize(width, height);
        }

        window.width = width;
        window.height = height;
        window.dpi = 96f * GetWindowScaleDPI().X;
        window.refreshRate = monitor.RefreshRate;
        window.minimized = IsWindowMinimized();
        window.focused = IsWindowFocused();
        window.closeRequested = WindowShouldClose();
    }

    public void SampleInput(InputState input)
    {
        foreach (var (key, native) in KeyMap.Pairs)
        {
            input.SetKey(key, IsKeyDown(native));
        }

        input.SetMouseButton(0, IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, IsMouseButtonDown(MouseButton.Middle));
        var mouse = GetMousePosition();
        input.mousePosition = new Vector2(mouse.X, GetScreenHeight() - mouse.Y);
        input.mouseScrollDelta = GetMouseWheelMoveV();
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                input.AddTypedChar((char)c);
            }
        }

        SampleGamepads(input);
    }

    private static void SampleGamepads(InputState input)
    {
        for (var pad = 0; pad < InputState.GamepadCount; pad++)
        {
            var connected = IsGamepadAvailable(pad);
            input.SetGamepadConnected(pad, connected);
            if (!connected)
            {
                continue;
            }

            foreach (var (button, native) in GamepadMap.Buttons)
            {
                input.SetGamepadButton(pad, button, IsGamepadButtonDown(pad, native));
            }

            foreach (var (axis, native, sign) in GamepadMap.Axes)
            {
                input.SetGamepadAxis(pad, axis, sign * GetGamepadAxisMovement(pad, native));
            }
        }
    }

    public void Render(FrameData frame)
    {
        renderTargets.DropReleased();

        // Frames not paced (start-up) come faster than the screen shows them, and drawing each under a software
        // renderer costs more than the frame's own work: one is drawn per frame interval, the others not at all.
        if (frame.skippable && targetFrameRate > 0 && GetTime() - lastShown < 1.0 / targetFrameRate)
        {
            return;
        }
        var onScreen = 0;
        foreach (var view in frame.cameras)
        {
            if (view.targetTexture is { } target)
            {
                BeginTextureMode(renderTargets.Get(target));
                draws.Flush();
                DrawView(view, frame.meshes, target.width, target.height);
                EndTextureMode();
                draws.Flush();
            }
            else
            {
                onScreen++;
            }
        }

        foreach (var readback in frame.readbacks)
        {
            ReadBack(readback);
        }

        BeginDrawing();
        if (onScreen == 0)
        {
            FullClear.Clear(RlColor.Black);
        }

        foreach (var view in frame.cameras)
        {
            if (view.targetTexture is null)
            {
                DrawView(view, frame.meshes, GetRenderWidth(), GetRenderHeight());
            }
        }

        DrawList(frame.drawList2D);

        // The frame ends as the window library's own end of drawing ends it, with the backend's wait in place of the
        // library's: the batch goes to the driver, the picture is shown, a paced frame waits out its interval asleep,
        // and then the window's events are read, so the next frame sees the input of the moment it starts.
        Rlgl.DrawRenderBatchActive();
        SwapScreenBuffer();
        LastFrameDraws = draws.TakeFrame();
        if (!frame.unpaced && WaitsForFrameRate)
        {
            pacer?.EndFrame();
        }

        PollInputEvents();
        lastShown = GetTime();
        textures.DropDestroyed();
        eventsPolledByLastFrame = true;
    }

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public bool TakeScreenshot(string pngPath)
    {
        if (!open)
        {
            return false;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, pngPath);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Draws the meshes one view sees into what it draws into, <paramref name="viewHeight"/> pixels tall (how large a
    /// mesh shows decides how much of it is drawn). Each face comes lit (<see cref="FaceLight"/>) and is filled with
    /// the flat shader; opaque meshes draw without blending, which they do not need, so the renderer writes their
    /// pixels without reading what is behind, and backdrops (<see cref="Shader.BackgroundQueue"/>) without the depth
    /// test; see-through meshes follow, farthest first and writing no depth (<see cref="SeeThroughOrder"/>). A mesh
    /// wholly outside the view's sides (<see cref="Sides"/>) is left out: its vertices would cost the renderer's work on
    /// the main thread and cover no pixel. A view that sees no mesh is only cleared.
    /// </summary>
    private void DrawView(in CameraView view, List<MeshDraw> meshes, int viewWidth, int viewHeight)
    {
        if (view.clearFlags == CameraClearFlags.SolidColor)
        {
            FullClear.Clear(ToNative(view.backgroundColor));
        }

        if (!SeesAnyMesh(view, meshes))
        {
            return;
        }

        var camera = new Camera3D
        {
            Position = Flip(view.position),
            Target = Flip(view.position + view.forward),
            Up = Flip(view.up),
            FovY = view.orthographic ? view.orthographicSize * 2f : view.fieldOfView,
            Projection = view.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        BeginMode3D(camera);
        var sides = Sides(viewWidth, viewHeight);
        depthTested = true;
        draws.Flush();
        ambient = new Vector3(view.ambientLight.r, view.ambientLight.g, view.ambientLight.b);
        ambientLight = view.ambientLight;
        UseFlatShader();

        // The mirror turns every triangle's winding round, so the faces to keep are those wound as back faces.
        Rlgl.SetCullFace(CullFront);
        SeeThroughOrder.Sort(meshes, view);
        foreach (ref readonly var mesh in CollectionsMarshal.AsSpan(meshes))
        {
            if ((view.cullingMask & (1 << mesh.layer)) != 0 && sides.Meets(mesh.localToWorld, MeshRenderer.LocalSize(mesh.primitive) * 0.5f))
            {
                DrawMesh(mesh, view, viewHeight);
            }
        }

        DepthTested(true);
        DrawCubeWiresPending();
        DepthWritten(true);
        Flush();
        Rlgl.SetCullFace(CullBack);
        Blending(true);
        EndShaderMode();
        draws.Shader(0);
        EndMode3D();
        draws.Flush();
    }

    /// <summary>
    /// The sides of the view the window library draws through now, in the engine's space, widened by
    /// <see cref="CullMarginPixels"/> on every side of its <paramref name="width"/> by <paramref name="height"/> pixels.
    /// </summary>
    private static ViewVolume Sides(int width, int height)
    {
        // The library's matrices act on column vectors; transposed, on the engine's row vectors, after the mirror.
        var mirroredToClip = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        var worldToClip = Mirror * Matrix4x4.Transpose(mirroredToClip);
        return ViewVolume.Sides(worldToClip, 2f * CullMarginPixels / width, 2f * CullMarginPixels / height);
    }

    private static bool SeesAnyMesh(in CameraView view, List<MeshDraw> meshes)
    {
        foreach (ref readonly var mesh in CollectionsMarshal.AsSpan(meshes))
        {
            if ((view.cullingMask & (1 << mesh.layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills faces with the colours given (the default shader when the flat one did not compile); a shader already in use flushes nothing.</summary>
    private void UseFlatShader()
    {
        if (flatMeshes.Get() is { } flat)
        {
            flat.Begin();
            draws.Shader(flat.Id);
        }
        else
        {
            EndShaderMode();
            draws.Shader(0);
        }
    }

    /// <summary>Switches the depth test (and with it depth writes) on or off, flushing what was drawn the other way first.</summary>
    private void DepthTested(bool on)
    {
        if (Switched(ref depthTested, on))
        {
            if (on)
            {
                Rlgl.EnableDepthTest();
            }
            else
            {
                Rlgl.DisableDepthTest();
            }
        }
    }

    /// <summary>Switches depth writes on or off (see-through meshes write none), flushing what was drawn the other way first.</summary>
    private void DepthWritten(bool on)
    {
        if (Switched(ref depthWritten, on))
        {
            if (on)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }
        }
    }

    /// <summary>Switches blending on or off, flushing what was drawn the other way first.</summary>
    private void Blending(bool on)
    {
        if (Switched(ref blending, on))
        {
            if (on)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }

            draws.Blend(on ? (int)BlendMode.Alpha : NoBlending);
        }
    }

    /// <summary>
    /// Whether a render state kept in <paramref name="state"/> changes to <paramref name="on"/>; if so, what was drawn
    /// under the old state is flushed first and the new one recorded, for the caller to set it in the renderer.
    /// </summary>
    private bool Switched(ref bool state, bool on)
    {
        if (on == state)
        {
            return false;
        }

        Flush();
        state = on;
        return true;
    }

    private void DrawMesh(in MeshDraw mesh, in CameraView view, int viewHeight)
    {
        var color = ToNative(mesh.color);
        var depthOnly = mesh.effect == ShaderEffect.DepthOnly;
        var mirrored = mesh.localToWorld * Mirror;
        var pixelsPerUnit = ScreenScale.PixelsPerUnit(view, mesh.localToWorld.Translation, viewHeight);
        var invertible = Matrix4x4.Invert(mesh.localToWorld, out var worldToLocal);
        Vector4? viewer = invertible ? Viewer(worldToLocal, view) : null;

        // A face's normal in world space is its normal in the mesh's space through the inverse's transpose; a mesh
        // squashed flat has none, and its faces take the whole sun, as lines do.
        var normals = invertible ? Matrix4x4.Transpose(worldToLocal) : default;

        // A see-through or depth-only mesh covers what is behind it only once what is behind it is drawn, outlines too.
        if (depthOnly || color.A < 255)
        {
            DrawCubeWiresPending();
        }

        if (depthOnly)
        {
            // The batch so far draws with colour; the mask's own triangles then write depth alone.
            Flush();
            Rlgl.ColorMask(false, false, false, false);
            draws.Blend(NoColourWrites);
        }
        else
        {
            Blending(color.A < 255);
        }

        DepthTested(depthOnly || mesh.renderQueue > Shader.BackgroundQueue);
        DepthWritten(mesh.renderQueue <= Shader.LastOpaqueQueue);
        ImmediateVertices.PushMatrix();
        ImmediateVertices.MultMatrix(mirrored);
        switch (mesh.primitive)
        {
            case PrimitiveType.Cube:
                DrawBox(mesh.localToWorld, mirrored, normals, viewer, pixelsPerUnit, color, keepOutline: !depthOnly && color.A == 255);
                break;
            case PrimitiveType.Sphere:
                DrawSphere(mesh.localToWorld, normals, viewer, pixelsPerUnit, color);
                break;
            case PrimitiveType.Capsule:
                DrawCapsuleLit(color);
                break;
            case PrimitiveType.Cylinder:
                DrawCylinder(normals, viewer, color);
                break;
            case PrimitiveType.Plane:
                DrawPlane(normals, color);
                break;
            case PrimitiveType.Quad:
                DrawQuad(normals, color, viewer is { } eye ? MathF.Sign(eye.Z) : 0);
                break;
        }

        ImmediateVertices.PopMatrix();
        if (depthOnly)
        {
            Flush();
            Rlgl.ColorMask(true, true, true, true);
            draws.Blend(blending ? (int)BlendMode.Alpha : NoBlending);
        }
    }

    /// <summary>A face's colour: <paramref name="color"/> lit on the face whose own-space normal is <paramref name="local"/>.</summary>
    private RlColor Lit(RlColor color, Vector3 local, in Matrix4x4 normals) => FaceLight.Lit(color, ambient, FaceLight.ToWorld(local, normals));

    /// <summary>
    /// Draws the unit cube under the pushed <paramref name="matrix"/> (its mirrored matrix, row vectors) with its
    /// outline in a darker shade: only the faces the view can see and, for an opaque cube, only their edges (the others
    /// are behind the cube itself); a see-through cube shows all its edges. An opaque cube thinner than a pixel both ways, such as a net's string,
    /// or under two pixels every way, such as an eye, is one line along its length (<see cref="BoxAsLine"/>). An
    /// opaque cube's outline is kept back with <see cref="cubeWires"/>.
    /// </summary>
    private void DrawBox(in Matrix4x4 localToWorld, in Matrix4x4 matrix, in Matrix4x4 normals, Vector4? viewer, float pixelsPerUnit, RlColor color, bool keepOutline)
    {
        var shade = FaceLight.Lit(Shade(color), ambient, Vector3.Zero);
        var sides = ScreenScale.AxisLengths(localToWorld) * pixelsPerUnit;
        if (keepOutline && BoxAsLine.Axis(sides) is var axis and >= 0)
        {
            cubeWires.Add(new Outline(matrix, shade, 0, axis));
            return;
        }

        var faces = viewer is not { } eye ? CubeFaces.All : eye.W == 0f ? CubeFaces.FacingDirection(-new Vector3(eye.X, eye.Y, eye.Z)) : CubeFaces.FacingPoint(new Vector3(eye.X, eye.Y, eye.Z));
        Begin(DrawMode.Quads, 24);
        for (var face = 0; face < CubeFaces.Quads.Length; face++)
        {
            if ((faces & (1 << face)) != 0)
            {
                var lit = Lit(color, CubeFaces.Normals[face], normals);
                ImmediateVertices.Color4ub(lit.R, lit.G, lit.B, lit.A);
                var quad = CubeFaces.Quads[face];
                Corner(quad[0]);
                Corner(quad[1]);
                Corner(quad[2]);
                Corner(quad[3]);
            }
        }

        ImmediateVertices.End();
        if (keepOutline)
        {
            cubeWires.Add(new Outline(matrix, shade, faces, Outline.NoAxis));
        }
        else
        {
            DrawEdges(CubeFaces.All, shade);
        }
    }

    /// <summary>
    /// Where the view's camera is in the space of the primitive whose inverse matrix is <paramref name="worldToLocal"/>,
    /// as a homogeneous point: its position (w 1), or for an orthographic view the point at infinity behind it (its
    /// direction negated, w 0).
    /// </summary>
    private static Vector4 Viewer(in Matrix4x4 worldToLocal, in CameraView view) => view.orthographic
        ? new Vector4(-Vector3.TransformNormal(view.forward, worldToLocal), 0f)
        : new Vector4(Vector3.Transform(view.position, worldToLocal), 1f);

    /// <summary>
    /// The unit sphere under the pushed matrix, with as many faces as its size on screen shows, of which only those
    /// turned towards the <paramref name="viewer"/> (the others would be culled after costing their vertices).
    /// </summary>
    private void DrawSphere(in Matrix4x4 localToWorld, in Matrix4x4 normals, Vector4? viewer, float pixelsPerUnit, RlColor color)
    {
        var sides = ScreenScale.AxisLengths(localToWorld);
        var sphere = SphereMesh.For(MathF.Max(sides.X, MathF.Max(sides.Y, sides.Z)) * pixelsPerUnit);
        var count = viewer is { } eye ? sphere.FacingFaces(eye, facingFaces) : sphere.AllFaces(facingFaces);
        Begin(DrawMode.Quads, count * 4);
        for (var i = 0; i < count; i++)
        {
            var face = facingFaces[i];
            var plane = sphere.Planes[face];
            var lit = Lit(color, new Vector3(plane.X, plane.Y, plane.Z), normals);
            ImmediateVertices.Color4ub(lit.R, lit.G, lit.B, lit.A);
            for (var corner = 4 * face; corner < (4 * face) + 4; corner++)
            {
                var at = sphere.Corners[corner];
                ImmediateVertices.Vertex3f(at.X, at.Y, at.Z);
            }
        }

        ImmediateVertices.End();
    }

    /// <summary>The capsule of height 2 and radius 0.5 under the pushed matrix, lit by the lit-mesh shader (its faces are the window library's).</summary>
    private void DrawCapsuleLit(RlColor color)
    {
        var lit = litMeshes.Get();
        if (lit is not null)
        {
            lit.Begin(ambientLight);
            draws.Shader(lit.Id);
        }

        draws.Primitives((int)DrawMode.Triangles, 1);
        DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 12, 6, color);
        if (lit is not null)
        {
            UseFlatShader();
        }
    }

    /// <summary>
    /// The cylinder of height 2 and diameter 1 about the y axis under the pushed matrix (<see cref="CylinderMesh"/>):
    /// of its sides, each a face of its own, and its ends, each a fan of triangles, only those turned towards the
    /// <paramref name="viewer"/>, wound as the window library winds its own.
    /// </summary>
    private void DrawCylinder(in Matrix4x4 normals, Vector4? viewer, RlColor color)
    {
        var faces = viewer is { } eye ? CylinderMesh.Facing(eye) : CylinderMesh.All;
        var triangles = CylinderMesh.Triangles(faces);
        if (triangles == 0)
        {
            return;
        }

        var bottom = Lit(color, -Vector3.UnitY, normals);
        var top = Lit(color, Vector3.UnitY, normals);
        var rim = CylinderMesh.Rim;
        Begin(DrawMode.Triangles, triangles * 3);
        for (var i = 0; i < CylinderMesh.Sides; i++)
        {
            // w1 and w2 on the bottom rim, w3 and w4 above them on the top.
            var w1 = rim[i];
            var w2 = rim[i + 1];
            var w3 = w1 with { Y = 1f };
            var w4 = w2 with { Y = 1f };
            if ((faces & CylinderMesh.Bottom) != 0)
            {
                Triangle(bottom, new Vector3(0f, -1f, 0f), w2, w1);
            }

            if ((faces & (1 << i)) != 0)
            {
                var side = Lit(color, CylinderMesh.SideNormals[i], normals);
                Triangle(side, w1, w2, w3);
                Triangle(side, w2, w4, w3);
            }

            if ((faces & CylinderMesh.Top) != 0)
            {
                Triangle(top, new Vector3(0f, 1f, 0f), w3, w4);
            }
        }

        ImmediateVertices.End();
    }

    private static void Triangle(RlColor color, Vector3 a, Vector3 b, Vector3 c)
    {
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        ImmediateVertices.Vertex3f(a.X, a.Y, a.Z);
        ImmediateVertices.Vertex3f(b.X, b.Y, b.Z);
        ImmediateVertices.Vertex3f(c.X, c.Y, c.Z);
    }

    /// <summary>The 10 by 10 square in the XZ plane under the pushed matrix, facing +y.</summary>
    private void DrawPlane(in Matrix4x4 normals, RlColor color)
    {
        var lit = Lit(color, Vector3.UnitY, normals);
        Begin(DrawMode.Quads, 4);
        ImmediateVertices.Color4ub(lit.R, lit.G, lit.B, lit.A);
        ImmediateVertices.Vertex3f(-5f, 0f, -5f);
        ImmediateVertices.Vertex3f(-5f, 0f, 5f);
        ImmediateVertices.Vertex3f(5f, 0f, 5f);
        ImmediateVertices.Vertex3f(5f, 0f, -5f);
        ImmediateVertices.End();
    }

    /// <summary>The edges of the unit cube that border any of <paramref name="faces"/>, as lines under the pushed matrix.</summary>
    private void DrawEdges(int faces, RlColor color)
    {
        Begin(DrawMode.Lines, 24);
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var (from, to, bordering) in CubeFaces.Edges)
        {
            if ((faces & bordering) != 0)
            {
                Corner(from);
                Corner(to);
            }
        }

        ImmediateVertices.End();
    }

    /// <summary>Sends the batch to the driver.</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        draws.Flush();
    }

    /// <summary>Makes room in the batch for <paramref name="vertices"/> more, flushing it when full.</summary>
    private void Reserve(int vertices)
    {
        if (ImmediateVertices.CheckRenderBatchLimit(vertices))
        {
            draws.Flush();
        }
    }

    /// <summary>Starts <paramref name="vertices"/> vertices of primitives in <paramref name="mode"/>, with room made for them.</summary>
    private void Begin(DrawMode mode, int vertices)
    {
        Reserve(vertices);
        draws.Primitives((int)mode, vertices);
        ImmediateVertices.Begin((int)mode);
    }

    private static void Corner(int index)
    {
        var corner = CubeFaces.Corners[index];
        ImmediateVertices.Vertex3f(corner.X, corner.Y, corner.Z);
    }

    /// <summary>Draws the outlines kept back by <see cref="DrawMesh"/>, all in one run of lines.</summary>
    private void DrawCubeWiresPending()
    {
        foreach (var outline in cubeWires)
        {
            ImmediateVertices.PushMatrix();
            ImmediateVertices.MultMatrix(outline.Matrix);
            if (outline.Axis == Outline.NoAxis)
            {
                DrawEdges(outline.Faces, outline.Color);
            }
            else
            {
                var end = new Vector3 { [outline.Axis] = 0.5f };
                Begin(DrawMode.Lines, 2);
                ImmediateVertices.Color4ub(outline.Color.R, outline.Color.G, outline.Color.B, outline.Color.A);
                ImmediateVertices.Vertex3f(-end.X, -end.Y, -end.Z);
                ImmediateVertices.Vertex3f(end.X, end.Y, end.Z);
                ImmediateVertices.End();
            }

            ImmediateVertices.PopMatrix();
        }

        cubeWires.Clear();
    }

    /// <summary>
    /// A cube's outline kept back, with the cube's mirrored matrix (row vectors): the edges of its <see cref="Faces"/>,
    /// or, for a thin cube, one line along its <see cref="Axis"/>.
    /// </summary>
    private readonly record struct Outline(Matrix4x4 Matrix, RlColor Color, int Faces, int Axis)
    {
        public const int NoAxis = -1;
    }

    /// <summary>
    /// The 1 by 1 quad in the XY plane, wound to face the camera on <paramref name="side"/> (both ways for 0), so it
    /// shows whichever way the mirrored matrix turns it.
    /// </summary>
    private void DrawQuad(in Matrix4x4 normals, RlColor color, int side)
    {
        Begin(DrawMode.Quads, 8);
        if (side >= 0)
        {
            var lit = Lit(color, Vector3.UnitZ, normals);
            ImmediateVertices.Color4ub(lit.R, lit.G, lit.B, lit.A);
            QuadCorners(QuadFront);
        }

        if (side <= 0)
        {
            var lit = Lit(color, -Vector3.UnitZ, normals);
            ImmediateVertices.Color4ub(lit.R, lit.G, lit.B, lit.A);
            QuadCorners(QuadBack);
        }

        ImmediateVertices.End();
    }

    private static void QuadCorners(int[] order)
    {
        foreach (var i in order)
        {
            ImmediateVertices.Vertex3f((i is 1 or 2) ? 0.5f : -0.5f, i >= 2 ? 0.5f : -0.5f, 0f);
        }
    }

    /// <summary>
    /// Draws the 2D list batch by batch: each batch's quads with its texture, inside its clip when it has one, blended
    /// additively for additive shaders and through the effect shader for soft clips, grey scale and doubled colour;
    /// a batch whose texture is plain white takes its vertices' colours without sampling it. A command's quads go as
    /// one run of vertices: the window library's calls around a run each pass the runtime's switch to native code.
    /// </summary>
    private void DrawList(DrawList2D list)
    {
        if (list.batches.Count == 0)
        {
            return;
        }

        Flush();
        Rlgl.DisableBackfaceCulling();
        var vertices = list.vertices;
        var commands = list.commandSpan;
        var clipped = -1;
        var shaded = false;
        var additive = false;
        foreach (var batch in list.batchSpan)
        {
            EndEffects(ref shaded, ref additive);
            if (batch.clip != clipped)
            {
                if (clipped >= 0)
                {
                    EndScissorMode();
                    draws.Clip();
                }

                clipped = batch.clip;
                if (clipped >= 0)
                {
                    var rect = list.clips[clipped].rect;
                    BeginScissorMode((int)MathF.Floor(rect.x), (int)MathF.Floor(rect.y), (int)MathF.Ceiling(rect.width), (int)MathF.Ceiling(rect.height));
                    draws.Clip();
                }
            }

            BeginEffects(batch, list.commands[batch.firstCommand].material, clipped >= 0 ? list.clips[clipped] : Unclipped(), ref shaded, ref additive);

            // A framebuffer's rows run from the bottom, the draw list's texture coordinates from the top.
            var flipped = batch.texture is RenderTexture;
            var texture = TextureId(batch.texture);
            for (var c = batch.firstCommand; c < batch.firstCommand + batch.commandCount; c++)
            {
                ref readonly var command = ref commands[c];

                // The command's whole quads, a run of them at a time: room made, the texture set and the run begun once
                // for all of them, and their vertices in the order they come.
                var end = command.firstVertex + (command.vertexCount / 4 * 4);
                for (var v = command.firstVertex; v < end; v += QuadsPerRun * 4)
                {
                    var run = Math.Min(QuadsPerRun * 4, end - v);
                    Reserve(run);
                    Rlgl.SetTexture(texture);
                    draws.Texture(texture);
                    Begin(DrawMode.Quads, run);
                    for (var at = v; at < v + run; at++)
                    {
                        ref readonly var vertex = ref vertices[at];
                        ImmediateVertices.Color4ub(vertex.color.r, vertex.color.g, vertex.color.b, vertex.color.a);
                        ImmediateVertices.TexCoord2f(vertex.uv.X, flipped ? 1f - vertex.uv.Y : vertex.uv.Y);
                        ImmediateVertices.Vertex2f(vertex.position.X, vertex.position.Y);
                    }

                    ImmediateVertices.End();
                }
            }
        }

        Rlgl.SetTexture(0);
        EndEffects(ref shaded, ref additive);
        if (clipped >= 0)
        {
            EndScissorMode();
            draws.Clip();
        }

        Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private static Clip2D Unclipped() => new(new Rect(0f, 0f, GetScreenWidth(), GetScreenHeight()), Vector2.Zero);

    private void BeginEffects(in DrawBatch2D batch, Material? material, in Clip2D clip, ref bool shaded, ref bool additive)
    {
        var effect = batch.effect;
        if (effect == ShaderEffect.EdgeUpscale)
        {
            if (upscale.Get() is { } edges)
            {
                var size = material?.GetVector(Shader.TextureSizeProperty) ?? Vector4.Zero;
                edges.Begin(size.X > 0f && size.Y > 0f ? size : new Vector4(batch.texture.width, batch.texture.height, 0f, 0f));
                draws.Shader(edges.Id);
                shaded = true;
            }

            return;
        }

        if (effect is ShaderEffect.Additive or ShaderEffect.AdditiveX2)
        {
            BeginBlendMode(BlendMode.Additive);
            draws.Blend((int)BlendMode.Additive);
            additive = true;
        }

        if (Effect2DShader.Needed(effect, clip.softness))
        {
            if (effects2D.Get() is { } effects)
            {
                effects.Begin(clip, effect);
                draws.Shader(effects.Id);
                shaded = true;
            }
        }
        else if (SolidQuadShader.SamplesWhite(batch.texture) && solidQuads.Get() is { } solid)
        {
            solid.Begin();
            draws.Shader(solid.Id);
            shaded = true;
        }
    }

    private void EndEffects(ref bool shaded, ref bool additive)
    {
        if (shaded)
        {
            // Every 2D shader ends the same way: back to the default shader.
            EndShaderMode();
            draws.Shader(0);
            shaded = false;
        }

        if (additive)
        {
            EndBlendMode();
            draws.Blend((int)BlendMode.Alpha);
            additive = false;
        }
    }

    /// <summary>Copies a framebuffer's pixels to the CPU, rows from the top; one that holds none is left undone.</summary>
    private unsafe void ReadBack(PixelReadback readback)
    {
        if (!readback.source.IsCreated())
        {
            return;
        }

        var image = LoadImageFromTexture(renderTargets.Get(readback.source).Texture);
        try
        {
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            readback.Complete(pixels, image.Width, image.Height);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private uint TextureId(Texture texture) => texture switch
    {
        RenderTexture target => target.Create() ? renderTargets.Get(target).Texture.Id : 0,
        Texture2D picture => textures.Get(picture),
        _ => 0,
    };

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RlColor Shade(RlColor c) => new((byte)(c.R * 3 / 4), (byte)(c.G * 3 / 4), (byte)(c.B * 3 / 4), c.A);

    private static RlColor ToNative(Color c)
    {
        Color32 bytes = c;
        return new RlColor(bytes.r, bytes.g, bytes.b, bytes.a);
    }
}
