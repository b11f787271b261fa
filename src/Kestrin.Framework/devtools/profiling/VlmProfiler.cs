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

        // In the order of the frame record's fields, then the total.
        private readonly AverageOf[] averages = new AverageOf[13];

        internal ProfilerSession(bool updateAvgEachFrame)
        {
            feed = Feed;
            for (var i = 0; i < averages.Length; i++)
            {
                averages[i] = new AverageOf(updateAvgEachFrame);
            }
        }

        /// <summary>Free for the caller; the session does not use it.</summary>
        public string? name { get; set; }

        public bool subscribed { get; private set; }

        public AverageOf overheadDurationAvg => averages[0];

        public AverageOf physicsPassesCountAvg => averages[1];

        public AverageOf physicsDurationAvg => averages[2];

        public AverageOf fixedUpdateDurationAvg => averages[3];

        public AverageOf internalPhysicsDurationAvg => averages[4];

        public AverageOf waitForFixedUpdateDurationAvg => averages[5];

        public AverageOf gameLogicDurationAvg => averages[6];

        public AverageOf updateDurationAvg => averages[7];

        public AverageOf internalAnimationDurationAvg => averages[8];

        public AverageOf lateUpdateDurationAvg => averages[9];

        public AverageOf renderingDurationAvg => averages[10];

        public AverageOf endOfFrameDurationAvg => averages[11];

        public AverageOf totalFrameDurationAvg => averages[12];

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
            foreach (var average in averages)
            {
                average.ProcessAverage();
            }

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
