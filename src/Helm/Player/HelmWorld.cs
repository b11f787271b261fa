namespace Helm;

/// <summary>
/// Everything the engine holds between frames, in one object: the component lifecycle and its callback lists,
/// routines, scenes, tweens, the camera, renderer, collider, body and animator registries, physics settings and
/// contacts, audio sources, listeners and device, behaviour-tree globals, time, screen, input and the touch controls, the registries of blueprints, resources, bundles and layer
/// names, the widget kit and its pointer, the glyph atlas, preferences, application settings, the device language, the on-screen keyboard setting,
/// the random source, pending screenshots, the log handler, the frame phases and the player. The engine's static API reads and writes
/// <see cref="Current"/>. Resetting the engine is making a new world, so no piece of state can be left behind.
/// </summary>
public sealed class HelmWorld
{
    internal readonly Lifecycle lifecycle = new();
    internal readonly RoutineRunner routines = new();
    internal readonly SceneState scenes = new();
    internal readonly TweenRunner tweens = new();
    internal readonly PoolState pools = new();
    internal readonly TimeState time = new();
    internal readonly ScreenState screen = new();
    internal readonly InputState input = new();
    internal readonly InputAxes inputAxes = new();
    internal readonly TouchControlState touchControls = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Camera> camerasToRenderOnce = new();
    internal readonly TemporaryTextures temporaryTextures = new();
    internal readonly List<PixelReadback> readbacks = new();
    internal readonly EnabledList<MeshRenderer> rendererList = new();

    /// <summary>The renderers made and not destroyed, enabled or not: the lists that take enabled ones keep room for all of them.</summary>
    internal int rendererRoom;
    internal readonly Dictionary<Shader, int> shaderLevels = new();
    internal readonly ImmediateLayer immediate = new();
    internal readonly GuiState gui = new();
    internal readonly WidgetSystem widgets = new();
    internal readonly WidgetPointerState widgetPointer = new();
    internal readonly RendererVisibility visibility = new();
    internal Color ambientSkyColor = RenderSettings.DefaultAmbientSkyColor;
    internal readonly EnabledList<Collider> colliderList = new();
    internal readonly List<Rigidbody> bodies = new();
    internal readonly PhysicsState physics = new();

    /// <summary>
    /// Taken anew at every change of what an object finds above or below it: a parent set or cleared, children
    /// reordered, an object activated or deactivated, a component added or destroyed, a root added or removed, a
    /// scene loaded or unloaded. While it stays the same, answers found by walking the hierarchy (a shape's body, a
    /// search of the scenes) still hold.
    /// </summary>
    internal int hierarchyVersion;

    /// <summary>Taken anew whenever a behaviour's own enabled flag is set to another value.</summary>
    internal int enabledVersion;

    /// <summary>
    /// The last instance number given when a box collider was last disabled: every box of a subtree whose transforms
    /// were all made after that was made enabled and has stayed so.
    /// </summary>
    internal int boxDisabledBefore;

    /// <summary>Counts the components added or destroyed that are neither widgets nor panels (each also takes <see cref="hierarchyVersion"/> anew).</summary>
    internal int plainComponentChanges;

    /// <summary>This world's number among those the process made, so that answers kept across worlds tell them apart.</summary>
    internal readonly int serial = Interlocked.Increment(ref worldsMade);

    /// <summary>A count of this world's changes made into a stamp no other world's count gives, for answers kept across worlds.</summary>
    internal long StampOf(int count) => ((long)serial << 32) | (uint)count;

    private static int worldsMade;
    internal readonly Physics2DState physics2D = new();
    internal readonly AudioState audio = new();
    internal readonly List<Animator> animators = new();
    internal readonly List<SharedVariable> globalVariables = new();
    internal readonly Dictionary<string, Blueprint> blueprints = new(StringComparer.Ordinal);
    internal readonly Dictionary<(string Path, Type Type), HelmAsset> resources = new();
    internal readonly HashSet<string> damagedAssetsReported = new(StringComparer.Ordinal);
    internal readonly List<ContentBundle> bundles = new();
    internal readonly string[] layerNames = LayerMask.DefaultNames();
    internal readonly List<string> screenshots = new();
    internal readonly PreferenceState preferences = new();
    internal readonly ApplicationState application = new();
    internal string resourcesRoot = Resources.DefaultRoot();
    internal TimeSpan webRequestTimeout = WebRequest.DefaultTimeout;
    internal long webRequestMaxAnswerBytes = WebRequest.DefaultMaxAnswerBytes;
    internal string[] webRequestPins = Array.Empty<string>();
    internal System.Random random = new();

    internal List<MeshRenderer> renderers => rendererList.Items;

    internal List<Collider> colliders => colliderList.Items;
    internal readonly GlyphAtlas glyphAtlas = new();

    internal readonly GlyphRuns glyphRuns = new();
    internal readonly CanvasSystem canvases = new();
    internal readonly CanvasPointer canvasPointer = new();
    internal ILogHandler logHandler = HelmLog.DefaultHandler;
    internal DeviceLanguage? deviceLanguage;
    internal DeviceIdentity? deviceIdentity;
    internal bool hideKeyboardInput = true;
    internal int hapticPulses;
    internal HelmPlayer? player;
    internal readonly Dictionary<string, IAndroidStaticMethods> androidClasses = new(StringComparer.Ordinal);

    private HelmWorld()
    {
        // The engine's own modules, each in its phase; later modules add theirs the same way.
        Phases.Add(FramePhase.Input, WidgetCamera.ProcessPointer);
        Phases.Add(FramePhase.Input, canvasPointer.Process);
        Phases.Add(FramePhase.Input, touchControls.Sample);
        Phases.Add(FramePhase.Physics, static () => PhysicsStep.Run(Time.fixedDeltaTime));
        Phases.Add(FramePhase.Contacts, PhysicsStep.DispatchContacts);
        Phases.Add(FramePhase.Physics, static () => Physics2DStep.Run(Time.fixedDeltaTime));
        Phases.Add(FramePhase.Contacts, Physics2DStep.DispatchContacts);
        Phases.Add(FramePhase.Animation, tweens.Update);
        Phases.Add(FramePhase.Animation, static () => Animator.UpdateAll(Time.deltaTime));
        Phases.Add(FramePhase.Layout, widgets.Layout);
        Phases.Add(FramePhase.Layout, canvases.Layout);
        Phases.Add(FramePhase.Destruction, pools.ParkReleased);
        Phases.Add(FramePhase.Drawing, static () => HelmWorld.Current.widgets.Draw(HelmWorld.Current.player!.Frame));
        Phases.Add(FramePhase.Drawing, audio.Update);
    }

    /// <summary>The world the engine's static API works on.</summary>
    public static HelmWorld Current { get; private set; } = new();

    /// <summary>The named phases of a frame, which modules register their per-frame work into.</summary>
    public FramePhases Phases { get; } = new();

    /// <summary>The points of a frame measuring modules hear (the edges of the callback and routine passes, each camera's view).</summary>
    public FramePoints Points { get; } = new();

    /// <summary>
    /// Puts the engine back to its first state by making a new world: objects of the old one are dropped without
    /// callbacks and the player made on it stops being current. Each test starts from here.
    /// </summary>
    public static void Reset()
    {
        Current = new HelmWorld();
    }
}
