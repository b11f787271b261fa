/*
 * Setup writes 100 text files under a temporary folder of this process, points the application's
 * paths there and only then makes the asset manager the benchmarks share. The cached lookup relies
 * on the one asset Setup loads; the batch empties the manager at the start of each call. Cleanup
 * deletes the whole folder.
 */
using BenchmarkDotNet.Attributes;
using Framework;
using Framework.AssetManagement;
using Helm;

namespace Kestrin.Bench;

/// <summary>A cached lookup, and a batch of 100 small text files loaded at once from the streaming assets.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AssetBenchmarks
{
    private readonly string[] ids = new string[100];
    private string root = null!;
    private AssetManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkReset.ResetAll();
        root = Path.Combine(Path.GetTempPath(), "kestrin-bench-assets-" + Environment.ProcessId);
        Application.streamingAssetsPath = Path.Combine(root, "streaming");
        Application.dataDirectoryOverride = Path.Combine(root, "user");
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = "Texts/t" + i + ".txt";
            var path = Path.Combine(Application.streamingAssetsPath, ids[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "text number " + i);
        }

        manager = StartupProcessors.InstantiateAssetManager();
        manager.GetAsset("Texts/t0.txt");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, true);

    [Benchmark]
    public object? CachedTryGetAsset() => manager.TryGetAsset("Texts/t0.txt");

    [Benchmark]
    public int LoadBatchOf100Texts()
    {
        // Releasing and resetting come first, so a repeated call does not start from the last
        // call's assets; their cost is part of the measured time.
        manager.Release();
        manager.ResetAssetPath();
        manager.LoadAssets(ids!, true);
        // The last id alone decides between 100 and 0; this is not a count.
        return manager.IsLoaded(ids[99]) ? 100 : 0;
    }
}
