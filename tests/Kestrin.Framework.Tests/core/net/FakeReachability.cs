using Helm;

namespace Kestrin.Framework.Tests.core.net;

/// <summary>A reachability report a test sets by hand.</summary>
public sealed class FakeReachability(NetworkReachability now) : IReachabilitySource
{
    public NetworkReachability Now { get; set; } = now;

    public NetworkReachability Read() => Now;
}
