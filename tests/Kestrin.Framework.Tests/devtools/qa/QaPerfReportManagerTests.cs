/*
 * Feeds scripted frame values to the performance report manager and checks the averages,
 * differences, counts and render time it reports. A listener added in the constructor moves one
 * queued pair into each recorded frame; Record queues the pairs, starts, steps that many frames
 * and stops. Reports are compared with the one before and with the first, so the order of Record
 * calls within a test matters.
 */
using Helm;

namespace Kestrin.Framework.Tests.Devtools.Qa;

/// <summary>Recordings driven as a QA script would: values filled by a listener each frame, reports compared in percent.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class QaPerfReportManagerTests : IDisposable
{
    private const string Fps = "fps";
    private const string Draws = "draws";

    private readonly FrameworkHost host = new(withUpdater: false);
    private readonly QaPerfReportManager manager;
    /// <summary>
    /// One pair must be waiting for each recorded frame, since Dequeue throws on an empty queue.
    /// </summary>
    private readonly Queue<(float Fps, float Draws)> script = new();

    public QaPerfReportManagerTests()
    {
        manager = new SceneObject("qa").AddComponent<QaPerfReportManager>();
        manager.onLateUpdate += frame =>
        {
            var (fps, draws) = script.Dequeue();
            frame.values[Fps] = fps;
            frame.values[Draws] = draws;
        };
        // The queue is still empty here, so this step also relies on the listener not being called
        // outside a recording.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_report_averages_its_frames_and_differs_from_the_previous_and_the_first_in_percent()
    {
        var first = Record((50, 100), (70, 100));
        var second = Record((30, 150), (30, 150), (30, 150));
        var third = Record((45, 0));

        // Two frames of 50 and 70 fps average 60. The first report has nothing before it, so its
        // differences hold no values at all rather than zeros.
        Assert.Equal((2, 60f, 100f), (first.frameCount, first.averageFramePerformance.GetValue(Fps), first.averageFramePerformance.GetValue(Draws)));
        Assert.Empty(first.deltaAverage.values);
        Assert.Empty(first.deltaPercentAverage.values);
        Assert.Empty(first.absoluteDeltaPercentAverage.values);

        // Second against the first, both ways: -30 fps is -50 %, +50 draws is +50 %.
        Assert.Equal((-30f, 50f), (second.deltaAverage.GetValue(Fps), second.deltaAverage.GetValue(Draws)));
        Assert.Equal((-50f, 50f), (second.deltaPercentAverage.GetValue(Fps), second.deltaPercentAverage.GetValue(Draws)));
        Assert.Equal((-50f, 50f), (second.absoluteDeltaPercentAverage.GetValue(Fps), second.absoluteDeltaPercentAverage.GetValue(Draws)));

        // Third against the second (+50 % fps, -100 % draws) and against the first (-25 %, -100 %).
        Assert.Equal((50f, -100f), (third.deltaPercentAverage.GetValue(Fps), third.deltaPercentAverage.GetValue(Draws)));
        // Against the first report, 45 - 60 = -15 fps, and -15 / 60 = -25 %.
        Assert.Equal((-15f, -25f), (third.absoluteDeltaAverage.GetValue(Fps), third.absoluteDeltaPercentAverage.GetValue(Fps)));
        Assert.Equal(-100f, third.absoluteDeltaPercentAverage.GetValue(Draws));

        Assert.Same(first, manager.firstRecord);
        Assert.Same(third, manager.lastRecord);
        // The history runs from the newest report to the oldest.
        Assert.Equal([third, second, first], manager.recordHistory);
    }

    [Fact]
    public void A_report_counts_its_game_time_the_scene_objects_and_playing_tweens_and_a_zero_before_is_infinite()
    {
        var zero = Record((0, 10));
        new SceneObject("hidden", manager.transform).SetActive(false);
        // Both tweens last 5 s, far longer than the two recorded frames, so neither can finish
        // before the count; the paused one is left out of it.
        Tweens.Float(0f, 1f, 5f, _ => { });
        Tweens.Float(0f, 1f, 5f, _ => { }).Pause();

        var next = Record((60, 10), (60, 10));

        // One object more, not active; one of the two tweens plays.
        Assert.Equal((zero.endSceneObjectCount + 1, zero.endSceneActiveObjectCount, 1), (next.endSceneObjectCount, next.endSceneActiveObjectCount, next.endPlayingTweenCount));
        Assert.Equal(2 * HeadlessHost.DefaultFrameTime, next.recordTime, 4);
        // From 0 to 60 fps the change is divided by zero and becomes positive infinity; draws stay
        // at 10, so their change is 0.
        Assert.Equal(float.PositiveInfinity, next.deltaPercentAverage.GetValue(Fps));
        Assert.Equal(0f, next.deltaPercentAverage.GetValue(Draws));
        Assert.Equal(0, zero.endPlayingTweenCount);
    }

    [Fact]
    public void A_recording_without_frames_has_an_empty_average()
    {
        // No frame is stepped between start and stop, so the average has no keys instead of a
        // division by zero frames.
        manager.StartRecord();
        var report = manager.StopRecord();

        Assert.Equal(0, report.frameCount);
        Assert.Empty(report.averageFramePerformance.values);
        Assert.False(manager.recordingPerf);
        // The constructor has already added a manager, and Instantiate returns null in that state.
        Assert.Null(QaPerfReportManager.Instantiate());
    }

    [Fact]
    public void The_rendering_time_runs_from_the_first_camera_view_to_the_last()
    {
        Assert.Equal(-1f, manager.renderDuration);
        for (var i = 0; i < 2; i++)
        {
            new SceneObject("camera " + i).AddComponent<Camera>().sceneObject.AddComponent<SlowView>().Clock = host.Clock;
        }

        // This test bypasses Record, so it queues the pair for its one recorded frame itself.
        script.Enqueue((0, 0));
        manager.StartRecord();
        host.Step();

        // Two views of 3.5 ms each: 7 whole milliseconds.
        Assert.Equal(0.007f, manager.renderDuration, 5);
        manager.StopRecord();
    }

    /// <summary>
    /// Steps exactly as many frames as it queued, which leaves the queue empty for the next
    /// recording.
    /// </summary>
    private QaPerfReportManager.RecordPerf Record(params (float Fps, float Draws)[] frames)
    {
        foreach (var frame in frames)
        {
            script.Enqueue(frame);
        }

        manager.StartRecord();
        host.Step(frames.Length);
        return manager.StopRecord();
    }

    /// <summary>A camera's view that takes 3.5 ms of the stepped clock.</summary>
    private sealed class SlowView : Behaviour
    {
        public ManualClock? Clock { get; set; }

        /// <summary>
        /// Spends the time inside the view itself, so the measured span must include both the first
        /// and the last view to reach 2 x 3.5 ms.
        /// </summary>
        protected override void OnPreRender() => Clock!.Advance(0.0035);
    }
}
