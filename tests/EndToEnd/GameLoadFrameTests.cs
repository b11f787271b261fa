using Framework;
using Game.Desktop;
using Game.Match;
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
        var folder = Directory.CreateTempSubdirectory("kestrin-e2e-load-frame-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        var drawn = new List<(int Frame, bool Covered)>();
        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name == InGame.SceneName)
            {
                var loadFrame = Time.frameCount;
                HelmWorld.Current.Phases.Add(FramePhase.Drawing, () =>
                    drawn.Add((Time.frameCount - loadFrame, MenuManager.Instance?.loadingPanel is { activeInHierarchy: true })));
            }
        }

        try
        {
            FrameworkReset.ResetAll();
            SceneManager.sceneLoaded += OnSceneLoaded;
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            var options = new DesktopOptions { Headless = true, FixedDeltaTime = 1f / 60f, Frames = 60, DataDirectory = folder };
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

        Assert.Equal(0, drawn[0].Frame);
        Assert.DoesNotContain(drawn, f => f.Covered);
    }
}
