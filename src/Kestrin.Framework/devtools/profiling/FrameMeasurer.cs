using System.Globalization;
using Framework.Profiling.Utils;
using Helm;

namespace Framework.Profiling.FrameMeasurement;

/// <summary>
/// Splits every frame into the engine's phases and times each with a watch: a <see cref="FrameMeasurerFirst"/>
/// on this object begins the watches where a phase starts, a <see cref="FrameMeasurerLast"/> on the main camera's
/// object ends them where it stops. At each frame's end the frame rate joins a 30-frame average, the optional text
/// shows the breakdown and <see cref="FrameEnd"/> hears a copy of it. The measurer is made on first use, on a
/// scene object kept across scene loads; a frame allocates nothing unless the text is shown.
/// </summary>
public sealed class FrameMeasurer : Behaviour
{
    public const string SceneObjectName = "FrameMeasurer";
    public const int AverageFrames = 30;

    private static FrameMeasurer? instance;
    private static event Action<FrameDetails>? _FrameEnd;

    private readonly AverageOf averageOfFps = new(AverageFrames, true);
    private FrameDetails currentFrame;
    private FrameMeasurerFirst? first;
    private FrameMeasurerLast? last;
    private FrameWatches? watches;

    static FrameMeasurer() => FrameworkReset.Register(static () =>
    {
        instance = null;
        _FrameEnd = null;
    });

    /// <summary>Raised at the end of each frame with its breakdown; subscribing makes the measurer when there is none.</summary>
    public static event Action<FrameDetails>? FrameEnd
    {
        add
        {
            _ = Instance;
            _FrameEnd += value;
        }

        remove => _FrameEnd -= value;
    }

    /// <summary>The measurer, made on a new kept scene object "FrameMeasurer" when there is none.</summary>
    public static FrameMeasurer Instance
    {
        get
        {
            if (HelmObject.IsNull(instance))
            {
                var holder = new SceneObject(SceneObjectName);
                DontDestroyOnLoad(holder);
                holder.AddComponent<FrameMeasurer>();
            }

            return instance!;
        }
    }

    /// <summary>The mean frame rate of the last 30 frames.</summary>
    public float averageFPS => averageOfFps.Average;

    /// <summary>An on-screen text that shows the average and each frame's breakdown when set.</summary>
    public Text? logText { get; set; }

    internal FrameMeasurerFirst? First => first;

    internal FrameMeasurerLast? Last => last;

    protected override void Awake()
    {
        if (!HelmObject.IsNull(instance))
        {
            return;
        }

        instance = this;
        watches = new FrameWatches(this);
        first = sceneObject.AddComponent<FrameMeasurerFirst>();
        first.Watches = watches;
        var cameraObject = Camera.main?.sceneObject ?? sceneObject;
        last = cameraObject.AddComponent<FrameMeasurerLast>();
        last.Watches = watches;
        first.Listen();
        last.Listen();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    internal void SetOverhead(long ticks) => currentFrame.overheadDuration = ticks;

    internal void AddPhysics(long ticks)
    {
        currentFrame.physicsDuration += ticks;
        currentFrame.physicsPassesCount++;
    }

    internal void AddFixedUpdate(long ticks) => currentFrame.fixedUpdateDuration += ticks;

    internal void AddInternalPhysics(long ticks) => currentFrame.internalPhysicsDuration += ticks;

    internal void AddWaitForFixedUpdate(long ticks) => currentFrame.waitForFixedUpdateDuration += ticks;

    internal void SetGameLogic(long ticks) => currentFrame.gameLogicDuration = ticks;

    internal void SetUpdate(long ticks) => currentFrame.updateDuration = ticks;

    internal void SetInternalAnimation(long ticks) => currentFrame.internalAnimationDuration = ticks;

    internal void SetLateUpdate(long ticks) => currentFrame.lateUpdateDuration = ticks;

    internal void SetRendering(long ticks) => currentFrame.renderingDuration = ticks;

    internal void SetEndOfFrame(long ticks)
    {
        currentFrame.endOfFrameDuration = ticks;
        CompleteFrame();
    }

    private void CompleteFrame()
    {
        averageOfFps.Feed(currentFrame.frameFps);
        if (logText is not null)
        {
            logText.text = "FPS avg: " + averageOfFps.Average.ToString(CultureInfo.CurrentCulture) + "\n" + currentFrame.ToString();
        }

        _FrameEnd?.Invoke(currentFrame);
        currentFrame = default;
    }
}

/// <summary>The eleven watches of a measurer, shared by its first and last components, each ending into its field.</summary>
internal sealed class FrameWatches(FrameMeasurer measurer)
{
    public Framewatch overheadWatch { get; } = new(measurer.SetOverhead);

    public Framewatch physicsWatch { get; } = new(measurer.AddPhysics);

    public Framewatch fixedUpdateWatch { get; } = new(measurer.AddFixedUpdate);

    public Framewatch internalPhysicWatch { get; } = new(measurer.AddInternalPhysics);

    public Framewatch waitForFixedUpdateWatch { get; } = new(measurer.AddWaitForFixedUpdate);

    public Framewatch gameLogicWatch { get; } = new(measurer.SetGameLogic);

    public Framewatch updateWatch { get; } = new(measurer.SetUpdate);

    public Framewatch internalAnimationWatch { get; } = new(measurer.SetInternalAnimation);

    public Framewatch lateUpdateWatch { get; } = new(measurer.SetLateUpdate);

    public Framewatch sceneRenderingWatch { get; } = new(measurer.SetRendering);

    public Framewatch endOfFrameWatch { get; } = new(measurer.SetEndOfFrame);
}
