/*
 * Runs a HelmPlayer to its end under RunLimits and checks that one screenshot is asked for,
 * whichever way the run ends. ShotBackend passes its work on to a NullBackend and keeps only the
 * screenshot paths, while QuitAt ends a run from inside a frame.
 */
namespace Helm.Tests;

public class RunLimitsTests : EngineTest
{
    /// <summary>Quits the application on the frame it is told.</summary>
    private sealed class QuitAt : Behaviour
    {
        public int frame;

        protected override void Update()
        {
            // Not an equality, so a component whose frame has already passed still quits at its
            // next update.
            if (Time.frameCount >= frame)
            {
                Application.Quit();
            }
        }
    }

    /// <summary>A headless backend that records the screenshots it is asked for, and writes none.</summary>
    private sealed class ShotBackend : IHelmBackend
    {
        private readonly NullBackend inner = new();

        public List<string> Shots { get; } = [];

        public IAudioDevice Audio => inner.Audio;

        public void Open(int width, int height, string title) => inner.Open(width, height, title);

        public void Close() => inner.Close();

        public void PollWindow(WindowState window) => inner.PollWindow(window);

        public void SampleInput(InputState input) => inner.SampleInput(input);

        public void Render(FrameData frame) => inner.Render(frame);

        public bool TakeScreenshot(string pngPath)
        {
            Shots.Add(pngPath);
            // Reports success although nothing is written, so the player sees a screenshot that
            // worked.
            return true;
        }

        public void SetClipboardText(string text) => inner.SetClipboardText(text);
    }

    /// <summary>
    /// A zero turns that way of ending off: no frame limit in the third case, no quitter in the
    /// first. With both set, 10 and 4, the earlier one decides and the run stops in frame 4.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 4, 4)]
    [InlineData(0, 4, 4)]
    public void TheScreenshotIsOfTheLastFrameWhetherTheCountOrTheApplicationEndsTheRun(int frames, int quitAt, int lastFrame)
    {
        HelmWorld.Reset();
        HelmLog.Handler = Log;
        var backend = new ShotBackend();
        var player = new HelmPlayer(backend, new ManualClock());
        player.Open(1280, 720, "shots");
        if (quitAt > 0)
        {
            new SceneObject("quitter").AddComponent<QuitAt>().frame = quitAt;
        }

        player.Run(new RunLimits(frames, 0.02f, "last.png"));

        Assert.False(player.IsRunning);
        Assert.Equal(lastFrame, Time.frameCount);
        Assert.Equal(["last.png"], backend.Shots);
    }
}
