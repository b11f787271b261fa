using Framework;
using Game.Desktop;
using Game.Match;
using Helm;

namespace EndToEnd;

/// <summary>
/// The executable's headless first start run in this process, on a fresh profile with a fixed step, its console
/// silenced; a test hooks in when the match scene loads. Everything the run set up is reset after it.
/// </summary>
internal static class InProcessFirstStart
{
    public static void Run(int frames, Action onMatchSceneLoaded)
    {
        var folder = Directory.CreateTempSubdirectory("kestrin-e2e-first-start-").FullName;
        var output = Console.Out;
        var errors = Console.Error;
        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name == InGame.SceneName)
            {
                onMatchSceneLoaded();
            }
        }

        try
        {
            FrameworkReset.ResetAll();
            SceneManager.sceneLoaded += OnSceneLoaded;
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            var options = new DesktopOptions { Headless = true, FixedDeltaTime = 1f / 60f, Frames = frames, DataDirectory = folder };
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
    }
}
