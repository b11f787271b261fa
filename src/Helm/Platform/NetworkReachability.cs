using System.Net.NetworkInformation;

namespace Helm;

/// <summary>How the device reaches networks: not at all, through the carrier's data network, or through a local-area network (Wi-Fi or cable).</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Where <see cref="Application.internetReachability"/> comes from: the machine, or a test's fake.</summary>
public interface IReachabilitySource
{
    NetworkReachability Read();
}

/// <summary>
/// The machine's own report: an interface that is up and neither loopback nor a tunnel counts; a mobile-broadband
/// or point-to-point interface is the carrier's network, any other is a local-area network, which wins when both
/// are up.
/// </summary>
public sealed class SystemReachability : IReachabilitySource
{
    public NetworkReachability Read()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }

        var reachability = NetworkReachability.NotReachable;
        foreach (var networkInterface in interfaces)
        {
            if (networkInterface.OperationalStatus != OperationalStatus.Up)
            {
                continue;
            }

            switch (networkInterface.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                    break;
                case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp:
                    reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }

        return reachability;
    }
}
