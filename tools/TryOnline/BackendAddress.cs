using System.Globalization;
using System.Net;

namespace TryOnline;

/// <summary>
/// Where the local backend listens and the certificate it serves, read from the one line its "--url-file" holds:
/// "https://127.0.0.1:{port} {SHA-256 thumbprint}". Only an HTTPS address on a loopback IP is taken.
/// </summary>
public sealed record BackendAddress(string Host, string Thumbprint)
{
    /// <summary>The address in <paramref name="line"/>; none, with the reason in <paramref name="problem"/>, when it is not one.</summary>
    public static BackendAddress? Parse(string line, out string problem)
    {
        ArgumentNullException.ThrowIfNull(line);
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || !Uri.TryCreate(parts[0], UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttps || url.AbsolutePath != "/")
        {
            problem = "the line is not \"https://127.0.0.1:{port} {thumbprint}\"";
            return null;
        }

        if (!IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) || !IPAddress.IsLoopback(ip))
        {
            problem = "the backend's address " + url.Host + " is not a loopback address";
            return null;
        }

        if (parts[1].Length != 64 || !parts[1].All(Uri.IsHexDigit))
        {
            problem = "the thumbprint is not 64 hexadecimal digits";
            return null;
        }

        problem = "";
        return new BackendAddress(url.Host + ":" + url.Port.ToString(CultureInfo.InvariantCulture), parts[1].ToUpperInvariant());
    }
}
