using Framework;
using Framework.AssetManagement;
using Framework.AssetManagement.Patch;
using Framework.SaveManagement;
using Helm;
using VelmData;

namespace Kestrin.Framework.Tests.Core.Startup;

/// <summary>
/// A clean engine, logging facade and framework core for each test: a headless player on a manual clock, the
/// per-user data folder in a temporary folder, every static of the core put back on dispose.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected CoreTestBase()
    {
        ResetStatics();
        Log = new LogCapture();
        Clock = new ManualClock(new DateTime(2025, 3, 5, 14, 7, 9, DateTimeKind.Utc));
        Player = new HelmPlayer(new NullBackend(), Clock);
        Application.dataDirectoryOverride = Data.Root;
        Application.streamingAssetsPath = Data.PathOf("StreamingAssets");
    }

    private protected TempFolder Data { get; } = new();

    private protected LogCapture Log { get; }

    protected ManualClock Clock { get; }

    protected HelmPlayer Player { get; }

    protected IEnumerable<string> Texts => Log.Lines.Select(l => l.Text);

    public void Dispose()
    {
        ResetStatics();
        Log.Dispose();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Player.Step(dt);
        }
    }

    /// <summary>Steps whole seconds of game time, one frame per second.</summary>
    protected void StepSeconds(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            Player.Step(1f);
        }
    }

    protected static SystemUpdaterComponent MakeUpdater() => SystemUpdater.Initialize();

    private static void ResetStatics()
    {
        HelmWorld.Reset();
        SystemCore.ResetStatics();
        SystemUpdater.Reset();
        RemoteConfig.Reset();
        AppLaunch.Clear();
        LaunchIntent.Current = null;
        LaunchArgumentHelper.Reset();
        UnbiasedTime.ResetStatics();
        Invoker.ResetStatics();
        FrameworkServices.Reset();
        Loom.Reset();
        PatchManager.Release();
        PatchManager.StorageHost = null;
        PatchHelper.Reset();
        ContentBundleConfig.Reset();
        GameDataBrokerLoader.Reset();
        GameLogicProvider.Reset();
        GameLogicProvider.Storage = null;
        SaveManager.ResetInstance();
        FileStorageManager.ResetStatics();
        BaseStorage.ResetStatics();
    }
}
