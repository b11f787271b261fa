using System.IO.Compression;
using Framework.AssetManagement;
using Framework.AssetManagement.Processors;
using Framework.SceneManagement;
using Helm;

namespace Kestrin.Framework.Tests.assets;

/// <summary>
/// The shared host with three content folders of its own (per-user, streaming assets, packaged resources) and an
/// asset manager made with the start-up processors.
/// </summary>
internal sealed class AssetWorld : IDisposable
{
    // A 1x1 opaque red PNG.
    public static readonly byte[] RedPixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    public AssetWorld()
    {
        Host = new FrameworkHost();
        Application.dataDirectoryOverride = Host.Data.PathOf("user");
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        Resources.root = Host.Data.PathOf("resources");
        Directory.CreateDirectory(Application.streamingAssetsPath);
        Directory.CreateDirectory(Resources.root);
        Manager = global::Framework.AssetManagement.StartupProcessors.InstantiateAssetManager();
    }

    public FrameworkHost Host { get; }

    public HostLog Log => Host.Log;

    public HelmPlayer Player => Host.Player;

    public AssetManager Manager { get; }

    public string UserRoot => Application.persistentDataPath;

    public string Write(AssetOrigin origin, string id, string text) => Write(origin, id, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(AssetOrigin origin, string id, byte[] bytes)
    {
        var root = origin switch
        {
            AssetOrigin.PersistentDataPath => UserRoot,
            AssetOrigin.StreamingAssets => Application.streamingAssetsPath,
            _ => Resources.root,
        };
        var path = Path.Combine(root, id);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static byte[] Bundle(params (string InnerPath, byte[] Content)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (innerPath, content) in entries)
            {
                using var stream = zip.CreateEntry(innerPath).Open();
                stream.Write(content);
            }
        }

        return memory.ToArray();
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, float dt = 1f / 60f, int maxFrames = 600) => Host.StepUntil(done, maxFrames, dt);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds while a transfer runs on the loopback server; bounded by
    /// 10 s of wall time, since the server answers on its own threads.
    /// </summary>
    public void StepUntilNetwork(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("The transfer did not end within 10 s.");
            }

            Player.Step(1f / 60f);
            Thread.Yield();
        }
    }

    public void Dispose() => Host.Dispose();
}
