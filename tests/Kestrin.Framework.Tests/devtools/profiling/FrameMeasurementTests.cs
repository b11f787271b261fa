using System.Collections;
using Framework.Profiling;
using Framework.Profiling.FrameMeasurement;
using Helm;

namespace Kestrin.Framework.Tests.Devtools.Profiling;

/// <summary>
/// Frames whose every phase takes a known time on the stepped clock: each script pass, routine pass and engine
/// module of the probe moves the clock on by its own number of ticks, so a breakdown can be checked to the tick.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FrameMeasurementTests : IDisposable
{
    // Ticks each part of the frame takes.
    private const long FixedUpdateTicks = 10_000;
    private const long PhysicsTicks = 7_000;
    private const long AfterStepTicks = 5_000;
    private const long UpdateTicks = 20_000;
    private const long RoutineTicks = 15_000;
    private const long LateUpdateTicks = 30_000;
    private const long LayoutTicks = 50_000;
    private const long EndOfFrameTicks = 40_000;

    // Fixed steps of 10 ms: a frame of 35 ms runs three, then one of 4 ms none (5 + 4 < 10); a frame of 0 runs none.
    private const float StepFrame = 0.035f;
    private const float NoStepFrame = 0.004f;

    private readonly FrameworkHost host = new(withUpdater: false);
    private readonly List<FrameDetails> frames = [];
    private readonly Action<FrameDetails> record;

    public FrameMeasurementTests()
    {
        Time.fixedDeltaTime = 0.01f;
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var probe = new SceneObject("probe").AddComponent<PhaseProbe>();
        probe.Clock = host.Clock;
        HelmWorld.Current.Phases.Add(FramePhase.Physics, () => Spend(host.Clock, PhysicsTicks));
        HelmWorld.Current.Phases.Add(FramePhase.Layout, () => Spend(host.Clock, LayoutTicks));
        record = frames.Add;
        FrameMeasurer.FrameEnd += record;
        host.Step(1, 0f);
        frames.Clear();
    }

    public void Dispose()
    {
        FrameMeasurer.FrameEnd -= record;
        host.Dispose();
    }

    [Fact]
    public void Each_phase_of_a_frame_gets_the_time_spent_in_it_and_the_fixed_steps_add_up()
    {
        host.Step(1, StepFrame);
        host.Step(1, NoStepFrame);

        Assert.Equal(2, frames.Count);
        var stepped = frames[0];
        Assert.Equal(3, stepped.physicsPassesCount);
        Assert.Equal(3 * FixedUpdateTicks, stepped.fixedUpdateDuration);
        Assert.Equal(3 * PhysicsTicks, stepped.internalPhysicsDuration);
        Assert.Equal(3 * AfterStepTicks, stepped.waitForFixedUpdateDuration);
        Assert.Equal(3 * (FixedUpdateTicks + PhysicsTicks + AfterStepTicks), stepped.physicsDuration);

        // From the last frame's end to the first fixed step: this frame's clock step, nothing after the first step.
        Assert.Equal(350_000, stepped.overheadDuration);
        Assert.Equal(
            (UpdateTicks, RoutineTicks, LateUpdateTicks, UpdateTicks + RoutineTicks + LateUpdateTicks, LayoutTicks, EndOfFrameTicks),
            (stepped.updateDuration, stepped.internalAnimationDuration, stepped.lateUpdateDuration, stepped.gameLogicDuration, stepped.renderingDuration, stepped.endOfFrameDuration));
        Assert.Equal(350_000 + 66_000 + 65_000 + 50_000 + 40_000, stepped.totalFrameTime);

        // Without a fixed step the physics fields and the overhead stay 0: the gap before the updates is in no phase.
        var unstepped = frames[1];
        Assert.Equal((0, 0L, 0L, 0L), (unstepped.physicsPassesCount, unstepped.physicsDuration, unstepped.waitForFixedUpdateDuration, unstepped.overheadDuration));
        Assert.Equal(UpdateTicks + RoutineTicks + LateUpdateTicks, unstepped.gameLogicDuration);
        Assert.Equal(65_000 + 50_000 + 40_000, unstepped.totalFrameTime);
    }

    [Fact]
    public void The_measurer_sits_on_a_kept_object_with_its_last_side_on_the_main_camera_and_averages_30_frames()
    {
        var measurer = FrameMeasurer.Instance;
        Assert.Equal(FrameMeasurer.SceneObjectName, measurer.sceneObject.name);
        Assert.NotNull(measurer.sceneObject.GetComponent<FrameMeasurerFirst>());
        Assert.NotNull(Camera.main!.sceneObject.GetComponent<FrameMeasurerLast>());
        Assert.Same(measurer, FrameMeasurer.Instance);

        // A second measurer does nothing at all: frames are still reported once.
        new SceneObject("another").AddComponent<FrameMeasurer>();
        host.Step(40, 0f);

        Assert.Equal(40, frames.Count);
        Assert.Equal(1000f / 15.5f, measurer.averageFPS, 2);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_last_side_says_so_when_it_has_no_camera()
    {
        host.Log.Expect("should have a Camera");

        new SceneObject("no camera").AddComponent<FrameMeasurerLast>();

        Assert.Equal(
            [global::Framework.Log.FormatMessage(null, "This component should have a Camera which render nothing attached to it.")],
            host.Log.Errors);
    }

    [Fact]
    public void A_session_averages_the_frames_it_heard_until_it_is_stopped()
    {
        var session = VlmProfiler.Start(updateAvgEachFrame: false);
        var following = VlmProfiler.Start(updateAvgEachFrame: true);

        host.Step(1, StepFrame);
        host.Step(1, NoStepFrame);

        // Not updated each frame: nothing until the stop; updated each frame: already there.
        Assert.Equal(0f, session.totalFrameDurationAvg.Average);
        Assert.Equal((frames[0].totalFrameTime + frames[1].totalFrameTime) / 2f, following.totalFrameDurationAvg.Average);

        session.Stop();
        host.Step(1, StepFrame);

        Assert.True(session.subscribed);
        Assert.Equal(2, session.totalFrameDurationAvg.FeedCount);
        Assert.Equal((frames[0].totalFrameTime + frames[1].totalFrameTime) / 2f, session.totalFrameDurationAvg.Average);
        Assert.Equal(1.5f, session.physicsPassesCountAvg.Average);
        Assert.Equal(3 * PhysicsTicks / 2f, session.internalPhysicsDurationAvg.Average);
        Assert.Equal(UpdateTicks, session.updateDurationAvg.Average);
        Assert.Equal(1000f / (session.totalFrameDurationAvg.Average / 10_000f), session.averageFPS, 3);
        Assert.Equal(3, following.totalFrameDurationAvg.FeedCount);

        // Started again, it goes on adding to the same sums; disposed, it hears no more.
        session.Start();
        host.Step(1, NoStepFrame);
        session.Dispose();
        host.Step(1, NoStepFrame);
        session.Stop();
        Assert.Equal(3, session.totalFrameDurationAvg.FeedCount);
        following.Dispose();
    }

    [Fact]
    public void A_session_stopped_before_any_frame_has_no_average()
    {
        var session = VlmProfiler.Start(updateAvgEachFrame: true);
        session.Stop();

        Assert.True(float.IsNaN(session.totalFrameDurationAvg.Average));
        Assert.True(float.IsNaN(session.averageFPS));
    }

    [Fact]
    public void Measuring_with_a_session_listening_allocates_nothing_a_frame()
    {
        FrameMeasurer.FrameEnd -= record;
        using var session = VlmProfiler.Start(updateAvgEachFrame: true);
        host.Step(30, StepFrame);

        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() =>
        {
            host.Step(10, StepFrame);
            host.Step(10, NoStepFrame);
        }));
        Assert.True(session.totalFrameDurationAvg.FeedCount >= 50);
    }

    private static void Spend(ManualClock clock, long ticks) => clock.Advance(ticks / 10_000_000d);

    /// <summary>Scripts and routines that each take a set time of every frame and fixed step.</summary>
    private sealed class PhaseProbe : Behaviour
    {
        private static readonly WaitForFixedUpdate AfterStep = new();
        private static readonly WaitForEndOfFrame EndOfFrame = new();

        public ManualClock? Clock { get; set; }

        protected override void Start()
        {
            StartCoroutine(AfterEachStep());
            StartCoroutine(EachFrame());
            StartCoroutine(AtEndOfFrame());
        }

        protected override void FixedUpdate() => Spend(Clock!, FixedUpdateTicks);

        protected override void Update() => Spend(Clock!, UpdateTicks);

        protected override void LateUpdate() => Spend(Clock!, LateUpdateTicks);

        private IEnumerator AfterEachStep()
        {
            while (true)
            {
                yield return AfterStep;
                Spend(Clock!, AfterStepTicks);
            }
        }

        private IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                Spend(Clock!, RoutineTicks);
            }
        }

        private IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return EndOfFrame;
                Spend(Clock!, EndOfFrameTicks);
            }
        }
    }
}
