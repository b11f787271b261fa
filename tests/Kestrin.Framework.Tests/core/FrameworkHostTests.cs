/*
 * Checks the test host itself: that a reset clears the static state of the framework's layers,
 * that unexpected errors in the log fail a test, and that stepping follows the manual clock. The
 * reset tests first set statics to values other than their defaults, so a forgotten one shows up
 * in the assertions.
 */
using Behaviors;
using Framework;
using Framework.AssetManagement;
using Framework.Download;
using Framework.SaveManagement;
using Framework.TrackedEvents;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class FrameworkHostTests
{
    [Fact]
    public void OneResetForgetsTheStateOfEveryLayer()
    {
        SaveManager saves;
        using (var host = new FrameworkHost())
        {
            SystemCore.config = new SystemConfiguration();
            // Kept so that the check after disposal can tell a new manager from the old one;
            // Instance alone would give a non-null object either way.
            saves = SaveManager.Instance;
            new SceneObject("left behind");
            Loom.QueueOnMainThread(static () => { });
            Assert.NotNull(SystemUpdater.Updater);
        }

        Assert.Null(SystemCore.config);
        Assert.Null(SystemUpdater.Updater);
        Assert.Null(HelmPlayer.Current);
        Assert.Null(Application.dataDirectoryOverride);
        Assert.NotSame(saves, SaveManager.Instance);
    }

    [Fact]
    public void OneResetAlsoForgetsTheAssetManagerTheWindowRegistryAndTheGlobalSwitches()
    {
        using (new FrameworkHost())
        {
            AssetManager.Instantiate([]);
            GUIProcessor.Windows = VLWWindowManager.Instantiate();
            QuickNavigation.allowAutoSimulateClick = false;
            DownloadManager.UnsupportedBrowserHost = "example.invalid";
            ScreenResizeDetector.screenDidResizeDelegate = static () => { };
            trackedEventUtility.logInvokeEventCalls = true;
            trackedEventUtility.logRegistrationErrors = true;
        }

        FrameworkReset.ResetAll();

        Assert.Null(AssetManager.Instance);
        Assert.Null(GUIProcessor.Windows);
        Assert.True(QuickNavigation.allowAutoSimulateClick);
        Assert.Null(DownloadManager.UnsupportedBrowserHost);
        Assert.Null(ScreenResizeDetector.screenDidResizeDelegate);
        Assert.False(trackedEventUtility.logInvokeEventCalls || trackedEventUtility.logRegistrationErrors);
    }

    [Fact]
    public void AnUnexpectedErrorFailsTheTestAndAnExpectedOneDoesNot()
    {
        // Declared without using, because Dispose is the call expected to throw here.
        var host = new FrameworkHost();
        host.Log.Expect("expected trouble");
        Log.Error("expected trouble at {0}", 3);
        HelmLog.Log(LogType.Exception, "engine trouble");
        Log.Warning("a warning is no failure");

        var failure = Assert.Throws<UnexpectedLogException>(host.Dispose);

        // Expect matches on a part of the text, so the formatted message ending in 3 is forgiven.
        // The warning isn't listed either, which leaves the engine's exception as the one entry.
        Assert.Equal(["engine trouble"], failure.Entries.Select(e => e.Text));
    }

    [Fact]
    public void TheRecorderOutlivesTheSinksOfAStartUp()
    {
        using var host = new FrameworkHost();
        // Start-up replaces the log's sinks; the recorder has to keep receiving entries
        // afterwards.
        Log.Initialize(null, [], null);
        Log.Trace("after start-up");
        host.Log.Expect("worker");
        var worker = new Thread(static () => Log.Exception(new InvalidOperationException("worker")));
        worker.Start();
        // Joining guarantees that the worker's entry is written before the assertions read the
        // log.
        worker.Join();

        Assert.Contains("after start-up", host.Log.Texts);
        Assert.Contains(host.Log.Errors, e => e.Contains("worker", StringComparison.Ordinal));
    }

    [Fact]
    public void StepsRunOnTheManualClockAndAWaitIsBoundedInFrames()
    {
        using var host = new FrameworkHost();
        var start = host.Clock.RealtimeSinceStartup;

        // 1.25 seconds in steps of 0.1 takes twelve full steps and one of 0.05, thirteen frames in
        // all. That is why reaching frame 18 below takes exactly 5 more.
        host.StepSeconds(1.25, 0.1f);
        Assert.Equal(1.25, host.Clock.RealtimeSinceStartup - start, 6);
        Assert.Equal(5, host.StepUntil(() => Time.frameCount >= 18, maxFrames: 10));
        // The frame limit turns a condition that stays false into an exception instead of an
        // endless loop.
        Assert.Throws<TimeoutException>(() => host.StepUntil(static () => false, maxFrames: 3));
        Assert.Equal(host.Data.Root, Application.persistentDataPath);
    }
}
