using Framework.Device;
using Framework.Profiling.FrameMeasurement;
using Helm;

/// <summary>
/// Records performance values frame by frame between <see cref="StartRecord"/> and <see cref="StopRecord"/> and
/// makes a report of each recording: the average of every value, the frame count, the recording's game time, the
/// scene objects and playing tweens at its end, and the differences from the previous and from the first report,
/// absolute and in percent. Listeners of <see cref="onLateUpdate"/> fill each recorded frame's values after the
/// late-update scripts; the manager itself measures each recorded frame's rendering time, from the first camera's
/// view to the last one's.
/// </summary>
public sealed class QaPerfReportManager : Behaviour
{
    private readonly Stack<FramePerf> frameHistory = new();
    private readonly Stack<RecordPerf> records = new();
    private readonly List<Tween> playingTweens = new();
    private readonly Action<FramePoint> onPoint;
    private readonly Framewatch stopwatch;
    private float recordStartTime;
    private int cameraCount;

    public QaPerfReportManager()
    {
        onPoint = OnPoint;
        stopwatch = new Framewatch(ticks => renderDuration = (ticks / FrameDetails.TicksPerMillisecond) / 1000f);
    }

    /// <summary>Raised once per recorded frame with that frame's empty record, for listeners to fill.</summary>
    public event Action<FramePerf>? onLateUpdate;

    public bool recordingPerf { get; private set; }

    public RecordPerf? lastRecord { get; private set; }

    public RecordPerf? firstRecord { get; private set; }

    /// <summary>Every report, newest on top.</summary>
    public IReadOnlyCollection<RecordPerf> recordHistory => records;

    /// <summary>Seconds of the latest recorded frame's rendering; -1 until measured.</summary>
    public float renderDuration { get; set; } = -1f;

    /// <summary>Nothing in this game makes a report manager.</summary>
    public static QaPerfReportManager? Instantiate() => null;

    public void StartRecord()
    {
        recordingPerf = true;
        recordStartTime = Time.time;
        frameHistory.Clear();
    }

    /// <summary>Ends the recording and gives its report, compared with the previous and the first report.</summary>
    public RecordPerf StopRecord()
    {
        recordingPerf = false;
        var average = FramePerf.GetAverage(frameHistory);
        PerformanceHelper.GetSceneObjectCount(out var objects, out var active);
        var record = new RecordPerf(average, frameHistory.Count, Time.time - recordStartTime, objects, active, Tweens.PlayingTweens(playingTweens).Count);
        playingTweens.Clear();
        if (lastRecord is not null)
        {
            record.UpdateDeltaPerformance(lastRecord.averageFramePerformance);
        }

        if (firstRecord is not null)
        {
            record.UpdateAbsoluteDeltaPerformance(firstRecord.averageFramePerformance);
        }
        else
        {
            firstRecord = record;
        }

        lastRecord = record;
        records.Push(record);
        return record;
    }

    protected override void OnEnable() => HelmWorld.Current.Points.Add(onPoint);

    protected override void OnDisable() => HelmWorld.Current.Points.Remove(onPoint);

    private void OnPoint(FramePoint point)
    {
        if (!recordingPerf)
        {
            return;
        }

        switch (point)
        {
            case FramePoint.CameraRenderBegin when cameraCount == 0:
                stopwatch.Begin();
                break;
            case FramePoint.CameraRenderEnd:
                cameraCount++;
                if (cameraCount == Camera.allCamerasCount)
                {
                    stopwatch.End();
                    cameraCount = 0;
                }

                break;
            case FramePoint.LateUpdateEnd:
                var frame = new FramePerf();
                frameHistory.Push(frame);
                onLateUpdate?.Invoke(frame);
                break;
        }
    }

    /// <summary>The values of one frame, or an average or difference of frames, by key; a missing key reads 0.</summary>
    public sealed class FramePerf
    {
        public FramePerf()
        {
        }

        public FramePerf(FramePerf copied) => values = new Dictionary<object, float>(copied.values);

        public Dictionary<object, float> values { get; } = new();

        /// <summary>For each key of the first record, its value minus the second's.</summary>
        public static FramePerf operator -(FramePerf fp1, FramePerf fp2)
        {
            var difference = new FramePerf();
            foreach (var (key, value) in fp1.values)
            {
                difference.values[key] = value - fp2.GetValue(key);
            }

            return difference;
        }

        /// <summary>For each key of the previous record, the change to the new record in percent of the previous value (infinite or not a number from 0).</summary>
        public static FramePerf GetAsPercentDiff(FramePerf previousPerf, FramePerf newPerf)
        {
            var percent = new FramePerf();
            foreach (var (key, value) in previousPerf.values)
            {
                percent.values[key] = 100f / value * (newPerf.GetValue(key) - value);
            }

            return percent;
        }

        /// <summary>The mean of each key of the newest frame over every frame; an empty record for no frames.</summary>
        public static FramePerf GetAverage(IEnumerable<FramePerf> frames)
        {
            FramePerf? average = null;
            var count = 0;
            foreach (var frame in frames)
            {
                count++;
                if (average is null)
                {
                    average = new FramePerf(frame);
                    continue;
                }

                foreach (var key in average.values.Keys)
                {
                    average.values[key] += frame.GetValue(key);
                }
            }

            if (average is null)
            {
                return new FramePerf();
            }

            foreach (var key in average.values.Keys)
            {
                average.values[key] /= count;
            }

            return average;
        }

        public float GetValue(object key) => values.GetValueOrDefault(key);
    }

    /// <summary>The report of one recording and its differences from the previous and the first report.</summary>
    public sealed class RecordPerf(FramePerf averageFramePerformance, int frameCount, float recordTime, int endSceneObjectCount, int endSceneActiveObjectCount, int endPlayingTweenCount)
    {
        public FramePerf averageFramePerformance { get; } = averageFramePerformance;

        public int frameCount { get; } = frameCount;

        public float recordTime { get; } = recordTime;

        public int endSceneObjectCount { get; } = endSceneObjectCount;

        public int endSceneActiveObjectCount { get; } = endSceneActiveObjectCount;

        public int endPlayingTweenCount { get; } = endPlayingTweenCount;

        public FramePerf deltaAverage { get; private set; } = new();

        public FramePerf deltaPercentAverage { get; private set; } = new();

        public FramePerf absoluteDeltaAverage { get; private set; } = new();

        public FramePerf absoluteDeltaPercentAverage { get; private set; } = new();

        public void UpdateDeltaPerformance(FramePerf lastAverageFramePerformance)
        {
            deltaAverage = averageFramePerformance - lastAverageFramePerformance;
            deltaPercentAverage = FramePerf.GetAsPercentDiff(lastAverageFramePerformance, averageFramePerformance);
        }

        public void UpdateAbsoluteDeltaPerformance(FramePerf firstAverageFramePerformance)
        {
            absoluteDeltaAverage = averageFramePerformance - firstAverageFramePerformance;
            absoluteDeltaPercentAverage = FramePerf.GetAsPercentDiff(firstAverageFramePerformance, averageFramePerformance);
        }
    }
}
