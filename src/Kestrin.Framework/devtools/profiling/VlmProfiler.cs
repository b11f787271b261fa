using Framework.Profiling.FrameMeasurement;
using Framework.Profiling.Utils;

namespace Framework.Profiling;

/// <summary>Starts profiler sessions: averages of the frame measurer's breakdowns over a stretch of play.</summary>
public static class VlmProfiler
{
    /// <summary>A started session; its averages follow every frame when <paramref name="updateAvgEachFrame"/> is set, else only at <see cref="ProfilerSession.Stop"/>.</summary>
    public static ProfilerSession Start(bool updateAvgEachFrame)
    {
        var session = new ProfilerSession(updateAvgEachFrame);
        session.Start();
        return session;
    }

    /// <summary>
    /// The averages of every phase of the frames completed while the session listens, in ticks of 100 ns (the
    /// physics step count per frame as a float). A stopped session keeps its averages; started again it goes on
    /// adding to the same sums. <see cref="Dispose"/> stops the listening.
    /// </summary>
    public sealed class ProfilerSession : IDisposable
    {
        private readonly Action<FrameDetails> feed;

        internal ProfilerSession(bool updateAvgEachFrame)
        {
            feed = Feed;
            overheadDurationAvg = new AverageOf(updateAvgEachFrame);
            physicsPassesCountAvg = new AverageOf(updateAvgEachFrame);
            physicsDurationAvg = new AverageOf(updateAvgEachFrame);
            fixedUpdateDurationAvg = new AverageOf(updateAvgEachFrame);
            internalPhysicsDurationAvg = new AverageOf(updateAvgEachFrame);
            waitForFixedUpdateDurationAvg = new AverageOf(updateAvgEachFrame);
            gameLogicDurationAvg = new AverageOf(updateAvgEachFrame);
            updateDurationAvg = new AverageOf(updateAvgEachFrame);
            internalAnimationDurationAvg = new AverageOf(updateAvgEachFrame);
            lateUpdateDurationAvg = new AverageOf(updateAvgEachFrame);
            renderingDurationAvg = new AverageOf(updateAvgEachFrame);
            endOfFrameDurationAvg = new AverageOf(updateAvgEachFrame);
            totalFrameDurationAvg = new AverageOf(updateAvgEachFrame);
        }

        /// <summary>Free for the caller; the session does not use it.</summary>
        public string? name { get; set; }

        public bool subscribed { get; private set; }

        public AverageOf overheadDurationAvg { get; }

        public AverageOf physicsPassesCountAvg { get; }

        public AverageOf physicsDurationAvg { get; }

        public AverageOf fixedUpdateDurationAvg { get; }

        public AverageOf internalPhysicsDurationAvg { get; }

        public AverageOf waitForFixedUpdateDurationAvg { get; }

        public AverageOf gameLogicDurationAvg { get; }

        public AverageOf updateDurationAvg { get; }

        public AverageOf internalAnimationDurationAvg { get; }

        public AverageOf lateUpdateDurationAvg { get; }

        public AverageOf renderingDurationAvg { get; }

        public AverageOf endOfFrameDurationAvg { get; }

        public AverageOf totalFrameDurationAvg { get; }

        /// <summary>1000 over the mean frame time in milliseconds.</summary>
        public float averageFPS => 1000f / (float)(totalFrameDurationAvg.Average / (double)FrameDetails.TicksPerMillisecond);

        /// <summary>Listens to the frame measurer (made when there is none).</summary>
        public void Start()
        {
            FrameMeasurer.FrameEnd -= feed;
            FrameMeasurer.FrameEnd += feed;
            subscribed = true;
        }

        /// <summary>Sets every average from its sum, whatever the per-frame setting, and stops listening.</summary>
        public void Stop()
        {
            overheadDurationAvg.ProcessAverage();
            physicsPassesCountAvg.ProcessAverage();
            physicsDurationAvg.ProcessAverage();
            fixedUpdateDurationAvg.ProcessAverage();
            internalPhysicsDurationAvg.ProcessAverage();
            waitForFixedUpdateDurationAvg.ProcessAverage();
            gameLogicDurationAvg.ProcessAverage();
            updateDurationAvg.ProcessAverage();
            internalAnimationDurationAvg.ProcessAverage();
            lateUpdateDurationAvg.ProcessAverage();
            renderingDurationAvg.ProcessAverage();
            endOfFrameDurationAvg.ProcessAverage();
            totalFrameDurationAvg.ProcessAverage();
            if (subscribed)
            {
                FrameMeasurer.FrameEnd -= feed;
            }
        }

        public void Dispose()
        {
            if (subscribed)
            {
                FrameMeasurer.FrameEnd -= feed;
            }
        }

        private void Feed(FrameDetails frame)
        {
            overheadDurationAvg.Feed(frame.overheadDuration);
            physicsPassesCountAvg.Feed(frame.physicsPassesCount);
            physicsDurationAvg.Feed(frame.physicsDuration);
            fixedUpdateDurationAvg.Feed(frame.fixedUpdateDuration);
            internalPhysicsDurationAvg.Feed(frame.internalPhysicsDuration);
            waitForFixedUpdateDurationAvg.Feed(frame.waitForFixedUpdateDuration);
            gameLogicDurationAvg.Feed(frame.gameLogicDuration);
            updateDurationAvg.Feed(frame.updateDuration);
            internalAnimationDurationAvg.Feed(frame.internalAnimationDuration);
            lateUpdateDurationAvg.Feed(frame.lateUpdateDuration);
            renderingDurationAvg.Feed(frame.renderingDuration);
            endOfFrameDurationAvg.Feed(frame.endOfFrameDuration);
            totalFrameDurationAvg.Feed(frame.totalFrameTime);
        }
    }
}
