using System.Numerics;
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

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A cube whose two thinner sides both show narrower than this, in pixels, is drawn as one line along its length.</summary>
    private const float ThinPixels = 1f;

    /// <summary>The quad's corners (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5), (-0.5, 0.5), wound to face +z, then -z.</summary>
    private static readonly int[] QuadFront = [0, 1, 2, 3];
    private static readonly int[] QuadBack = [0, 3, 2, 1];

    /// <summary>The outlines of the opaque cubes drawn since the last flush, drawn together so lines and triangles do not alternate in the batch.</summary>
    private readonly List<Outline> cubeWires = new();

    /// <summary>The corners of the sphere being drawn that face its viewer, refilled for each sphere.</summary>
    private readonly Vector3[] facingCorners = new Vector3[SphereMesh.MostCorners];
    private readonly int targetFrameRate;
    private readonly bool rememberWindow;
    private readonly TextureCache textures = new();
    private readonly RenderTargetCache renderTargets = new();
    private readonly RaylibAudioDevice audio = new();
    private readonly ShaderOnFirstUse<Effect2DShader> effects2D =
        new(() => new Effect2DShader(), "The 2D effect shader did not compile: clipped panels draw with hard edges, grey-scale items in colour.");

    private readonly ShaderOnFirstUse<EdgeUpscaleShader> upscale =
        new(() => new EdgeUpscaleShader(), "The upscale shader did not compile: upscaled pictures are drawn stretched.");

    private readonly ShaderOnFirstUse<LitMeshShader> litMeshes =
        new(() => new LitMeshShader(), "The mesh lighting shader did not compile: meshes draw in flat colours.");
    private bool open;
    private bool eventsPolledByLastFrame;
    private bool unpaced;
    private double lastShown = double.NegativeInfinity;

    // Which monitor the window is on, with its size and refresh rate, asked of the display server (a dozen round
    // trips, 0.3-0.5 ms a frame under a virtual display) only when the window's place or size has changed.
    private (int X, int Y, int Width, int Height) monitorAskedAt = (int.MinValue, int.MinValue, 0, 0);
    private (int Width, int Height, int RefreshRate) monitor;

    /// <param name="targetFrameRate">Frames per second the window waits for; 0 draws as fast as it can.</param>
    /// <param name="rememberWindow">Keep the window's size and full-screen state in the preferences and open with them next time.</param>
    public RaylibBackend(int targetFrameRate, bool rememberWindow = false)
    {
        this.targetFrameRate = targetFrameRate;
        this.rememberWindow = rememberWindow;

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
        PlaceOnMonitor(stored.Width, stored.Height, asked.Width, asked.Height);
        ClearWindowState(ConfigFlags.HiddenWindow);
        SetWindowMinSize(MinimumWidth, MinimumHeight);
        SetIcon();
        if (rememberWindow && Preferences.GetInt(FullscreenKey) == 1)
        {
            ToggleBorderlessWindowed();
        }

        // Escape is a game key (back), not a way to close the window.
        SetExitKey(KeyboardKey.Null);

        // The window shows a cleared frame at once, instead of whatever its buffer holds while the start-up builds its
        // first screen (before the frame rate is set, so this frame waits for nothing). The backend's own shaders are
        // compiled when a frame first needs each.
        BeginDrawing();
        ClearBackground(RlColor.Black);
        EndDrawing();
        SetTargetFPS(targetFrameRate);
        audio.Open();
        open = true;
    }

    /// <summary>
    /// Makes the window, hidden, at the size asked for (shrunk to fit the monitor), and names its renderer in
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
    }

    /// <summary>
    /// Opens the sound card ahead of <see cref="Open"/>, which opens it when nothing has. It needs no window, so a host
    /// can open it on another thread while the main thread makes the window.
    /// </summary>
    public void OpenAudio() => audio.Open();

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

    /// <summary>Gives the window its chosen size on the monitor it opened on, centred when the size changed.</summary>
    private static void PlaceOnMonitor(int storedWidth, int storedHeight, int width, int height)
    {
        var monitor = GetCurrentMonitor();
        var monitorWidth = GetMonitorWidth(monitor);
        var monitorHeight = GetMonitorHeight(monitor);
        var chosen = WindowSizeChoice.Choose(storedWidth, storedHeight, width, height, monitorWidth, monitorHeight);
        if (chosen == (width, height))
        {
            return;
        }

        SetWindowSize(chosen.Width, chosen.Height);
        var position = GetMonitorPosition(monitor);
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

    public void Close()
    {
        if (open)
        {
            audio.Close();
            textures.Clear();
            renderTargets.Clear();
            effects2D.Unload();
            upscale.Unload();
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
        var position = GetWindowPosition();
        var place = ((int)position.X, (int)position.Y, width, height);
        if (place != monitorAskedAt)
        {
            monitorAskedAt = place;
            var current = GetCurrentMonitor();
            monitor = (GetMonitorWidth(current), GetMonitorHeight(current), GetMonitorRefreshRate(current));
        }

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
                DrawView(view, frame.meshes, target.height);
                EndTextureMode();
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
            ClearBackground(RlColor.Black);
        }

        foreach (var view in frame.cameras)
        {
            if (view.targetTexture is null)
            {
                DrawView(view, frame.meshes, GetRenderHeight());
            }
        }

        DrawList(frame.drawList2D);
        if (frame.unpaced != unpaced)
        {
            unpaced = frame.unpaced;
            SetTargetFPS(unpaced ? 0 : targetFrameRate);
        }

        EndDrawing();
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

    /// <summary>Draws the meshes one view sees into what it draws into, <paramref name="viewHeight"/> pixels tall (how large a mesh shows decides how much of it is drawn).</summary>
    private void DrawView(in CameraView view, List<MeshDraw> meshes, int viewHeight)
    {
        var lighting = meshes.Count > 0 ? litMeshes.Get() : null;
        if (view.clearFlags == CameraClearFlags.SolidColor)
        {
            ClearBackground(ToNative(view.backgroundColor));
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
        lighting?.Begin(view.ambientLight);

        // The mirror turns every triangle's winding round, so the faces to keep are those wound as back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        foreach (var mesh in meshes)
        {
            if ((view.cullingMask & (1 << mesh.layer)) != 0)
            {
                DrawMesh(mesh, view, viewHeight);
            }
        }

        DrawCubeWiresPending();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        if (lighting is not null)
        {
            LitMeshShader.End();
        }

        EndMode3D();
    }

    private void DrawMesh(in MeshDraw mesh, in CameraView view, int viewHeight)
    {
        var color = ToNative(mesh.color);
        var depthOnly = mesh.effect == ShaderEffect.DepthOnly;
        var matrix = Matrix4x4.Transpose(mesh.localToWorld * Mirror);
        var pixelsPerUnit = ScreenScale.PixelsPerUnit(view, mesh.localToWorld.Translation, viewHeight);
        var viewer = Viewer(mesh.localToWorld, view);

        // A see-through or depth-only mesh covers what is behind it only once what is behind it is drawn, outlines too.
        if (depthOnly || color.A < 255)
        {
            DrawCubeWiresPending();
        }

        if (depthOnly)
        {
            // The batch so far draws with colour; the mask's own triangles then write depth alone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
        }

        Rlgl.PushMatrix();

        // The window library takes column vectors; the engine's matrices are row vectors.
        Rlgl.MultMatrixf(matrix);
        switch (mesh.primitive)
        {
            case PrimitiveType.Cube:
                DrawBox(mesh.localToWorld, matrix, viewer, pixelsPerUnit, color, keepOutline: !depthOnly && color.A == 255);
                break;
            case PrimitiveType.Sphere:
                DrawSphere(mesh.localToWorld, viewer, pixelsPerUnit, color);
                break;
            case PrimitiveType.Capsule:
                DrawCapsule(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 12, 6, color);
                break;
            case PrimitiveType.Cylinder:
                DrawCylinderEx(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f, 0.5f, 16, color);
                break;
            case PrimitiveType.Plane:
                DrawPlane(Vector3.Zero, new Vector2(10f, 10f), color);
                break;
            case PrimitiveType.Quad:
                DrawQuad(color, viewer is { } eye ? MathF.Sign(eye.Z) : 0);
                break;
        }

        Rlgl.PopMatrix();
        if (depthOnly)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>
    /// Draws the unit cube under the pushed <paramref name="matrix"/> with its outline in a darker shade: only the faces
    /// the view can see and, for an opaque cube, only their edges (the others are behind the cube itself); a
    /// see-through cube shows all its edges. An opaque cube thinner than a pixel both ways, such as a net's string,
    /// is one line along its length. An opaque cube's outline is kept back with <see cref="cubeWires"/>.
    /// </summary>
    private void DrawBox(in Matrix4x4 localToWorld, in Matrix4x4 matrix, Vector4? viewer, float pixelsPerUnit, RlColor color, bool keepOutline)
    {
        var shade = Shade(color);
        var sides = ScreenScale.AxisLengths(localToWorld) * pixelsPerUnit;
        var longest = sides.X >= sides.Y && sides.X >= sides.Z ? 0 : sides.Y >= sides.Z ? 1 : 2;
        if (keepOutline && sides[(longest + 1) % 3] < ThinPixels && sides[(longest + 2) % 3] < ThinPixels)
        {
            cubeWires.Add(new Outline(matrix, shade, 0, longest));
            return;
        }

        var faces = viewer is not { } eye ? CubeFaces.All : eye.W == 0f ? CubeFaces.FacingDirection(-new Vector3(eye.X, eye.Y, eye.Z)) : CubeFaces.FacingPoint(new Vector3(eye.X, eye.Y, eye.Z));
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Quads);
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        for (var face = 0; face < CubeFaces.Quads.Length; face++)
        {
            if ((faces & (1 << face)) != 0)
            {
                var quad = CubeFaces.Quads[face];
                Corner(quad[0]);
                Corner(quad[1]);
                Corner(quad[2]);
                Corner(quad[3]);
            }
        }

        Rlgl.End();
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
    /// Where the view's camera is in the space of the primitive under <paramref name="localToWorld"/>, as a
    /// homogeneous point: its position (w 1), or for an orthographic view the point at infinity behind it (its
    /// direction negated, w 0); none when the matrix squashes the primitive flat.
    /// </summary>
    private static Vector4? Viewer(in Matrix4x4 localToWorld, in CameraView view)
    {
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal))
        {
            return null;
        }

        return view.orthographic
            ? new Vector4(-Vector3.TransformNormal(view.forward, worldToLocal), 0f)
            : new Vector4(Vector3.Transform(view.position, worldToLocal), 1f);
    }

    /// <summary>
    /// The unit sphere under the pushed matrix, with as many triangles as its size on screen shows, of which only
    /// those turned towards the <paramref name="viewer"/> (the others would be culled after costing their vertices).
    /// </summary>
    private void DrawSphere(in Matrix4x4 localToWorld, Vector4? viewer, float pixelsPerUnit, RlColor color)
    {
        var sides = ScreenScale.AxisLengths(localToWorld);
        var sphere = SphereMesh.For(MathF.Max(sides.X, MathF.Max(sides.Y, sides.Z)) * pixelsPerUnit);
        if (viewer is { } eye)
        {
            DrawFaces(facingCorners, sphere.FacingCorners(eye, facingCorners), color);
        }
        else
        {
            DrawFaces(sphere.Corners, sphere.Corners.Length, color);
        }
    }

    /// <summary>The edges of the unit cube that border any of <paramref name="faces"/>, as lines under the pushed matrix.</summary>
    private static void DrawEdges(int faces, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Lines);
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var (from, to, bordering) in CubeFaces.Edges)
        {
            if ((faces & bordering) != 0)
            {
                Corner(from);
                Corner(to);
            }
        }

        Rlgl.End();
    }

    private static void Corner(int index)
    {
        var corner = CubeFaces.Corners[index];
        ImmediateVertices.Vertex3f(corner.X, corner.Y, corner.Z);
    }

    /// <summary>Four-cornered faces given corner by corner, the first <paramref name="count"/> of <paramref name="corners"/>, under the pushed matrix.</summary>
    private static void DrawFaces(Vector3[] corners, int count, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin(DrawMode.Quads);
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count; i++)
        {
            ImmediateVertices.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
        }

        Rlgl.End();
    }

    /// <summary>Draws the outlines kept back by <see cref="DrawMesh"/>, all in one run of lines.</summary>
    private void DrawCubeWiresPending()
    {
        foreach (var outline in cubeWires)
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(outline.Matrix);
            if (outline.Axis == Outline.NoAxis)
            {
                DrawEdges(outline.Faces, outline.Color);
            }
            else
            {
                var end = new Vector3 { [outline.Axis] = 0.5f };
                Rlgl.CheckRenderBatchLimit(2);
                Rlgl.Begin(DrawMode.Lines);
                ImmediateVertices.Color4ub(outline.Color.R, outline.Color.G, outline.Color.B, outline.Color.A);
                ImmediateVertices.Vertex3f(-end.X, -end.Y, -end.Z);
                ImmediateVertices.Vertex3f(end.X, end.Y, end.Z);
                Rlgl.End();
            }

            Rlgl.PopMatrix();
        }

        cubeWires.Clear();
    }

    /// <summary>A cube's outline kept back: the edges of its <see cref="Faces"/>, or, for a thin cube, one line along its <see cref="Axis"/>.</summary>
    private readonly record struct Outline(Matrix4x4 Matrix, RlColor Color, int Faces, int Axis)
    {
        public const int NoAxis = -1;
    }

    /// <summary>
    /// The 1 by 1 quad in the XY plane, wound to face the camera on <paramref name="side"/> (both ways for 0), so it
    /// shows whichever way the mirrored matrix turns it.
    /// </summary>
    private static void DrawQuad(RlColor color, int side)
    {
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.Begin(DrawMode.Quads);
        ImmediateVertices.Color4ub(color.R, color.G, color.B, color.A);
        if (side >= 0)
        {
            QuadCorners(QuadFront);
        }

        if (side <= 0)
        {
            QuadCorners(QuadBack);
        }

        Rlgl.End();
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
    /// additively for additive shaders and through the effect shader for soft clips, grey scale and doubled colour.
    /// </summary>
    private void DrawList(DrawList2D list)
    {
        if (list.batches.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var vertices = list.vertices;
        var clipped = -1;
        var shaded = false;
        var additive = false;
        foreach (var batch in list.batches)
        {
            EndEffects(ref shaded, ref additive);
            if (batch.clip != clipped)
            {
                if (clipped >= 0)
                {
                    EndScissorMode();
                }

                clipped = batch.clip;
                if (clipped >= 0)
                {
                    var rect = list.clips[clipped].rect;
                    BeginScissorMode((int)MathF.Floor(rect.x), (int)MathF.Floor(rect.y), (int)MathF.Ceiling(rect.width), (int)MathF.Ceiling(rect.height));
                }
            }

            BeginEffects(batch, list.commands[batch.firstCommand].material, clipped >= 0 ? list.clips[clipped] : Unclipped(), ref shaded, ref additive);

            // A framebuffer's rows run from the bottom, the draw list's texture coordinates from the top.
            var flipped = batch.texture is RenderTexture;
            var texture = TextureId(batch.texture);
            for (var c = batch.firstCommand; c < batch.firstCommand + batch.commandCount; c++)
            {
                var command = list.commands[c];
                for (var v = command.firstVertex; v + 3 < command.firstVertex + command.vertexCount; v += 4)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin(DrawMode.Quads);
                    for (var corner = 0; corner < 4; corner++)
                    {
                        var vertex = vertices[v + corner];
                        ImmediateVertices.Color4ub(vertex.color.r, vertex.color.g, vertex.color.b, vertex.color.a);
                        ImmediateVertices.TexCoord2f(vertex.uv.X, flipped ? 1f - vertex.uv.Y : vertex.uv.Y);
                        ImmediateVertices.Vertex2f(vertex.position.X, vertex.position.Y);
                    }

                    Rlgl.End();
                }
            }
        }

        Rlgl.SetTexture(0);
        EndEffects(ref shaded, ref additive);
        if (clipped >= 0)
        {
            EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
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
                shaded = true;
            }

            return;
        }

        if (effect is ShaderEffect.Additive or ShaderEffect.AdditiveX2)
        {
            BeginBlendMode(BlendMode.Additive);
            additive = true;
        }

        if (Effect2DShader.Needed(effect, clip.softness) && effects2D.Get() is { } effects)
        {
            effects.Begin(clip, effect);
            shaded = true;
        }
    }

    private static void EndEffects(ref bool shaded, ref bool additive)
    {
        if (shaded)
        {
            // Both 2D shaders end the same way: back to the default shader.
            EndShaderMode();
            shaded = false;
        }

        if (additive)
        {
            EndBlendMode();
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
