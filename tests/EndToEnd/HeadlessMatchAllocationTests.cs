using Framework;
using Game.Desktop;
using Game.Match;
using Helm;

namespace EndToEnd;

/// <summary>
/// The executable's own headless match (<c>--headless --match</c>), run in this process as the command line starts
/// it: the teams on the pitch, the HUD, the camera and the framework's services running, the match waiting for
/// the player's kick-off.
/// </summary>
[Collection(nameof(HeadlessMatchAllocationTests))]
[CollectionDefinition(nameof(HeadlessMatchAllocationTests), DisableParallelization = true)]
public class HeadlessMatchAllocationTests
{
    private const int WarmUpFrames = 1200;
    private const int MeasuredFrames = 6000;

    [Fact]
    public void WaitingForTheKickOffTheHeadlessMatchAllocatesNothingFrameToFrame()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-e2e-match-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        var meter = new AllocationMeter();
        try
        {
            FrameworkReset.ResetAll();
            SceneManager.sceneLoaded += meter.OnSceneLoaded;
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            var options = new DesktopOptions { Headless = true, Match = true, FixedDeltaTime = 1f / 60f, Frames = 900 + WarmUpFrames + MeasuredFrames, DataDirectory = folder };
            Assert.Equal(0, new DesktopHost(options).Run());
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }

        Assert.True(meter.Measured, "the match did not play " + (WarmUpFrames + MeasuredFrames) + " frames");
        Assert.Equal(0, meter.Bytes);
    }

    /// <summary>Counts the match's frames from its scene's load and the bytes the frame loop's thread allocates over the measured ones.</summary>
    private sealed class AllocationMeter
    {
        public bool Measured { get; private set; }

        public long Bytes { get; private set; }

        public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name == InGame.SceneName)
            {
                new SceneObject("AllocationMeter").AddComponent<MeterBehaviour>().meter = this;
            }
        }

        private long start;

        public void Frame(int frame)
        {
            if (frame == WarmUpFrames)
            {
                start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame == WarmUpFrames + MeasuredFrames)
            {
                Bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                Measured = true;
            }
        }
    }

    private sealed class MeterBehaviour : Behaviour
    {
        private int frame;

        public AllocationMeter? meter { get; set; }

        protected override void Update() => meter?.Frame(++frame);
    }
}
