/*
 * Checks that the wait screen opens when an interstitial has to be awaited and is gone once the ad
 * shows or its time runs out. It sets up the services on the Host of ToolkitTest and borrows
 * FakeAdapter to decide when the ad is ready.
 */
using Framework;
using Framework.Advertisement;
using Framework.SaveManagement;
using Framework.UI;
using Framework.VelmWin;
using Kestrin.Framework.Tests.core.net;
using Kestrin.Framework.Tests.ui;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class AdvertisementWaitScreenTests : ToolkitTest
{
    [Theory]
    [InlineData(0.7, true)]
    [InlineData(5.0, false)]
    public void TheWaitScreenStaysOpenWhileAnAdIsAwaitedAndClosesWhenItShowsOrTheTimeRunsOut(double readyAt, bool shown)
    {
        Manager.UIRoot = Root.sceneObject;
        Helm.Application.reachabilitySource = new FakeReachability(Helm.NetworkReachability.ReachableViaLocalAreaNetwork);
        // The window is registered under the manager's own screen name before the ad is requested,
        // so there is something to open.
        Manager.RegisterWindow([new VLWContainerModel { Id = AdvertisementManager.WaitScreenName }], "UI/Test.protovlw");
        BaseStorage.IsCoreInitialized = static () => true;
        SaveManager.GetInitializeTask(null).Start();
        GameLogicProvider.GetInitializeTask().Start();
        var adapter = new AdvertisementManagerTests.FakeAdapter(Host.Clock) { ReadyAt = Host.Clock.RealtimeSinceStartup + readyAt };
        var manager = AdvertisementManager.Instance!;
        manager.SetAdapter(adapter);

        manager.ShowInterstitial("p", null, 2f);
        Assert.NotNull(UIManager.Instance.Get(AdvertisementManager.WaitScreenName));
        // Passes the 2 s time-out: an ad ready after 0.7 s has been shown by then, one due at 5 s
        // has been given up.
        Host.StepSeconds(2.2, 0.05f);

        Assert.Null(UIManager.Instance.Get(AdvertisementManager.WaitScreenName));
        Assert.Equal(shown ? 1 : 0, adapter.Shown.Count);
    }
}
