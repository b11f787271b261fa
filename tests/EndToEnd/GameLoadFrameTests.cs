using Game.Meta;
using Helm;

namespace EndToEnd;

/// <summary>
/// The executable's headless first start, run in this process: the frame that loads the game starts the match and
/// the menus too, so no frame is drawn with the menus' loading cover over the first screen.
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
}
