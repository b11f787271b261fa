using Framework.VelmWin;
using Game.Meta;
using Helm;

namespace EndToEnd;

/// <summary>
/// The executable's headless first start, run in this process: the frame that loads the game starts the match and
/// the menus too, so no frame is drawn with the menus' loading cover over the first screen; that frame is drawn
/// behind the start-up screen, which the next one closes.
/// </summary>
[Collection(nameof(HeadlessMatchAllocationTests))]
public class GameLoadFrameTests
{
    [Fact]
    public void NoFrameIsDrawnWithTheMenusLoadingCover()
    {
        var drawn = new List<(int Frame, bool Covered)>();
        InProcessFirstStart.Run(60, () =>
        {
            var loadFrame = Time.frameCount;
            HelmWorld.Current.Phases.Add(FramePhase.Drawing, () =>
                drawn.Add((Time.frameCount - loadFrame, MenuManager.Instance?.loadingPanel is { activeInHierarchy: true })));
        });

        Assert.Equal(0, drawn[0].Frame);
        Assert.DoesNotContain(drawn, f => f.Covered);
    }

    // The load frame's picture is the start-up screen's, in front of the game, so what it costs to build and first
    // draw the game is not seen; the next frame ends start-up and shows the game.
    [Fact]
    public void TheGameIsBuiltAndFirstDrawnBehindTheStartupScreenWhichTheNextFrameCloses()
    {
        var drawn = new List<(int Frame, bool StartupScreenInFront, bool StartedUp)>();
        InProcessFirstStart.Run(60, () =>
        {
            var loadFrame = Time.frameCount;
            HelmWorld.Current.Phases.Add(FramePhase.Drawing, () => drawn.Add((
                Time.frameCount - loadFrame,
                VLWWindowManager.Instance?.GetOpenWindow(Main.StartupScreen)?.UISceneObjectPanel is { inOverlay: true },
                Main.IsInitialized)));
        });

        Assert.Equal([(0, true, false), (1, false, true)], drawn.Take(2));
    }
}
