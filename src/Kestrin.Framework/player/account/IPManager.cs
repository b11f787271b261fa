using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Framework.UserManagement;

public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}

/// <summary>The device's own network address, as recorded with a consent answer.</summary>
public static class IPManager
{
    /// <summary>
    /// The last unicast address of the family over every interface in the system's order (loopback included);
    /// empty text when none, and none for IPv6 on a system without it.
    /// </summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        if (Addfam == ADDRESSFAM.IPv6 && !Socket.OSSupportsIPv6)
        {
            return null;
        }

        var family = Addfam == ADDRESSFAM.IPv4 ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6;
        var output = string.Empty;
        foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
        {
            foreach (var address in networkInterface.GetIPProperties().UnicastAddresses)
            {
                if (address.Address.AddressFamily == family)
                {
                    output = address.Address.ToString();
                }
            }
        }

        return output;
    }
}
