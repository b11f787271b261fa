using BenchmarkDotNet.Attributes;
using Framework;
using Helm;
using Helm.Testing;

namespace Kestrin.Bench;

/// <summary>
/// Headless start-up with the real asset and patch managers, from the start-up component's creation to the start of
/// "CoreEnd": the sixteen phases, then one queue task per end-of-frame step. The runtime is warm, so this is the framework's
/// own cost without the first-use compilation of a cold process.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kestrin-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "StreamingAssets"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", MainBase.ConfigFileName), Path.Combine(folder, "StreamingAssets", MainBase.ConfigFileName), true);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark]
    public int StartUpToCoreEnd()
    {
        var player = BenchHost.ResetFramework();
        Application.dataDirectoryOverride = folder;
        Application.streamingAssetsPath = Path.Combine(folder, "StreamingAssets");
        Blueprints.Register("Actions/Finger", static _ => { });
        Framework.VelmWin.WindowServices.RegisterUIRootBlueprint();
        var main = new SceneObject("Main").AddComponent<BenchMain>();
        var frames = player.StepUntil(() => main.ReachedCoreEnd || main.StartupError is not null, 30);

        SystemCore.Instance?.allLogFileLogger?.Dispose();
        return frames;
    }

    private sealed class BenchMain : MainBase
    {
        public bool ReachedCoreEnd { get; private set; }

        public override void FillGameQueue(TaskQueue queue) => queue.onTaskStart += task => ReachedCoreEnd |= task.Name == "CoreEnd";
    }
}
