/*
 * Checks that NetworkHelper.IsOnline combines the device's reachability with the outcome of the
 * latest request, feeding it a fake reachability source and a result set by hand.
 */
using Helm;
using Kestrin.Framework.Tests.core.net;
using KestrinRemote;

namespace Kestrin.Framework.Tests.devtools;

[Collection(StaticStateCollection.Name)]
public sealed class RemoteNetworkHelperTests : IDisposable
{
    private readonly Kestrin.Testing.FrameworkHost host = new();

    public void Dispose()
    {
        // The flag is static and would otherwise carry one row's success into the next test.
        NetworkHelper.LatestRequestSucceeded = false;
        host.Dispose();
    }

    /// <summary>Online needs both the device's reachability report to name a network and the latest request to have succeeded.</summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true)]
    public void OnlineFollowsTheDevicesReachabilityAndTheLatestRequest(NetworkReachability reachability, bool succeeded, bool online)
    {
        // Replaces the device's report, so the outcome does not depend on the network of the
        // machine running the test.
        Application.reachabilitySource = new FakeReachability(reachability);
        NetworkHelper.LatestRequestSucceeded = succeeded;

        Assert.Equal(online, NetworkHelper.IsOnline);
    }
}
