using Framework.AutoTest;
using Game.Desktop;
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
        var frames = new List<(bool Held, bool InMenu)>();
        InProcessFirstStart.Run(150, () => new SceneObject("PacingProbe").AddComponent<PacingProbe>().frames = frames);

        // The match scene loads in start-up's last frames, behind its screen; the game holds the pacing on after start-up gives it back.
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
