using System.Net;
using System.Net.Sockets;

namespace KestrinRemote;

/// <summary>Address look-ups for the remote-command tools.</summary>
public static class NetworkHelper
{
    /// <summary>Set by a caller whose last request succeeded; nothing sets it here.</summary>
    public static bool LatestRequestSucceeded { get; set; }

    /// <summary>The device's reachability report names some network and the latest request succeeded.</summary>
    public static bool IsOnline => LatestRequestSucceeded && Helm.Application.internetReachability != Helm.NetworkReachability.NotReachable;

    /// <summary>The first IPv4 address of the local host name, or none.</summary>
    public static IPAddress? FindLocalIP()
    {
        try
        {
            return Array.Find(Dns.GetHostAddresses(Dns.GetHostName()), static a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>The first IPv4 or IPv6 address of the host, or none (also when the look-up fails).</summary>
    public static IPAddress? FindLocalIP(string host)
    {
        try
        {
            return Array.Find(Dns.GetHostAddresses(host), static a => a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The host name of the address by reverse look-up; empty when the text is no address or the look-up fails.</summary>
    public static string FindHostname(string ip) => IPAddress.TryParse(ip, out var address) ? FindHostname(address) : string.Empty;

    public static string FindHostname(IPAddress ip)
    {
        try
        {
            return Dns.GetHostEntry(ip).HostName;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return string.Empty;
        }
    }
}
