using BenchmarkDotNet.Attributes;
using Framework;
using Framework.UI;
using Game.Meta;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The game started headless, then its start-up screen (the shipped window file "UI/Main") opened as a screen and
/// every window closed, 100 times, with the frame that removes the closed objects.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private string folder = null!;
    private HelmPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-window-bench-").FullName;
        player = BenchHost.StartGame(folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameworkReset.ResetAll();
        Directory.Delete(folder, true);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public int OpenAndCloseStartupScreen()
    {
        var count = 0;
        for (var i = 0; i < 100; i++)
        {
            count += UIManager.Instance.OpenScreen(Main.StartupScreen)!.ChildrenCount;
            UIManager.Instance.CloseAll();
            player.Step(1f / 60f);
        }

        return count;
    }
}
