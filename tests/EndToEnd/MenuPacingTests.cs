using Framework;
using Framework.AutoTest;
using Game.Desktop;
using Game.Match;
using Helm;

namespace EndToEnd;

/// <summary>
/// The executable's headless first start, run in this process: once the framework's start-up has ended, the frames
/// that open the game's first screen are still not paced to the frame rate; a first start opens the tutorial, not
/// the main menu, so the pacing comes back after the launcher's bound.
/// </summary>
[Collection(nameof(HeadlessMatchAllocationTests))]
public class MenuPacingTests
{
    [Fact]
    public void FramesOpeningTheFirstScreenAreUnpacedForABoundedStretch()
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-e2e-pacing-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        var frames = new List<(bool Held, bool InMenu)>();
        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name == InGame.SceneName)
            {
                new SceneObject("PacingProbe").AddComponent<PacingProbe>().frames = frames;
            }
        }

        try
        {
            FrameworkReset.ResetAll();
            SceneManager.sceneLoaded += OnSceneLoaded;
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            var options = new DesktopOptions { Headless = true, FixedDeltaTime = 1f / 60f, Frames = 150, DataDirectory = folder };
            Assert.Equal(0, new DesktopHost(options).Run());
        }
        finally
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            Console.SetOut(output);
            Console.SetError(errors);
            FrameworkReset.ResetAll();
            Directory.Delete(folder, true);
        }

        // The match scene loads after the framework's start-up has given the pacing back: held there, it is the game's hold.
        var held = frames.TakeWhile(f => f.Held).Count();
        Assert.InRange(held, 1, GameLauncher.MaxHeldFrames);
        Assert.DoesNotContain(frames.Skip(held), f => f.Held);
        Assert.DoesNotContain(frames, f => f.InMenu);
    }

    private sealed class PacingProbe : Behaviour
    {
        public List<(bool Held, bool InMenu)>? frames { get; set; }

        protected override void LateUpdate() => frames?.Add((Application.framePacingHeld, AutoTestUtils.IsInMenu(RoadDriver.MainMenuWindow)));
    }
}
