using System.Text;

namespace Framework;

/// <summary>
/// Launch arguments, query strings and the application's own links. Names and values put into a link are
/// percent-encoded, so outside text holding "&amp;", "=", "#", "%" or a space cannot change the link's shape;
/// query parameters read from a link are decoded again.
/// </summary>
public static class LaunchArgumentHelper
{
    static LaunchArgumentHelper() => FrameworkReset.Register(Reset);

    private const string DefaultTrackerBase = "https://links.kestrin.example/";

    /// <summary>The application's package identifier (the setting <see cref="AppVersion.PackageId"/>); the default app link is this followed by "://".</summary>
    public static string PackageIdentifier => AppVersion.PackageId;

    /// <summary>The attribution tracker's link base used when the configuration names no universal-link host.</summary>
    public static string TrackerBaseUrl { get; set; } = DefaultTrackerBase;

    public static string DefaultAppLinkUrl => PackageIdentifier + "://";

    /// <summary>Whether the launch intent's extras hold <paramref name="argumentName"/>; false without an intent.</summary>
    public static bool GetLaunchArgument(string argumentName)
    {
        try
        {
            return LaunchIntent.Current?.ContainsKey(argumentName) ?? false;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static string? GetAppLinkUrl() => LaunchIntent.Current?.DataUri;

    public static bool HasUrlParameters(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        var at = url.IndexOf('?', StringComparison.Ordinal);
        return at >= 0 && at < url.Length - 1;
    }

    /// <summary>The pieces after the last "?" split at "&amp;"; pieces without "=" are dropped, a later name wins.</summary>
    public static Dictionary<string, string>? GetParametersFromUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        var parameters = new Dictionary<string, string>();
        var at = url.LastIndexOf('?');
        if (at < 0)
        {
            return parameters;
        }

        foreach (var piece in url[(at + 1)..].Split('&'))
        {
            var equals = piece.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                continue;
            }

            parameters[Decode(piece[..equals])] = Decode(piece[(equals + 1)..]);
        }

        return parameters;
    }

    public static string GetQueryFromParameters(IDictionary<string, object?>? dict)
    {
        if (dict is null || dict.Count == 0)
        {
            return string.Empty;
        }

        var query = new StringBuilder();
        foreach (var pair in dict)
        {
            AppendPair(query, pair.Key, pair.Value?.ToString());
        }

        return query.ToString();
    }

    /// <summary>Names at even and values at odd positions; an odd last element is ignored.</summary>
    public static string GetQueryFromParameters(params string[]? parameters)
    {
        if (parameters is null || parameters.Length < 2)
        {
            return string.Empty;
        }

        var query = new StringBuilder();
        for (var i = 0; i + 1 < parameters.Length; i += 2)
        {
            AppendPair(query, parameters[i], parameters[i + 1]);
        }

        return query.ToString();
    }

    public static string CreateAppDeepLink(string param1, string value1) =>
        DefaultAppLinkUrl + "?" + Encode(param1) + "=" + Encode(value1);

    public static string CreateAppDeepLink(string param1, string value1, string param2, string value2) =>
        CreateAppDeepLink(param1, value1) + "&" + Encode(param2) + "=" + Encode(value2);

    public static string CreateAdjustUrl(string adjustCampaignId)
    {
        var host = SystemCore.config?.adjustUniversalLink;
        return string.IsNullOrEmpty(host)
            ? TrackerBaseUrl + Encode(adjustCampaignId)
            : "https://" + host + "?adjust_t=" + Encode(adjustCampaignId);
    }

    public static string CreateAdjustDeepLink(string adjustCampaignId, string deepLink)
    {
        var tracker = CreateAdjustUrl(adjustCampaignId);
        return tracker + (tracker.Contains('?', StringComparison.Ordinal) ? "&adjust_deeplink=" : "?adjust_deeplink=") + deepLink;
    }

    public static string CreateAdjustToAppDeepLink(string adjustCampaignId, string param1, string value1) =>
        CreateAdjustUrl(adjustCampaignId) + "&" + Encode(param1) + "=" + Encode(value1) +
        "&adjust_deeplink=" + EncodeDeepLinkForWeb(CreateAppDeepLink(param1, value1));

    public static string CreateAdjustToAppDeepLink(string adjustCampaignId, string param1, string value1, string param2, string value2) =>
        CreateAdjustUrl(adjustCampaignId) + "&" + Encode(param1) + "=" + Encode(value1) + "&" + Encode(param2) + "=" + Encode(value2) +
        "&adjust_deeplink=" + EncodeDeepLinkForWeb(CreateAppDeepLink(param1, value1, param2, value2));

    /// <summary>
    /// A whole link made safe as one query value: ":" "/" "?" "&amp;" "=" become "%3A" "%2F" "%3F" "%26" "%3D", and every
    /// other reserved character (a "%" of an already encoded value included) is encoded too.
    /// </summary>
    public static string EncodeDeepLinkForWeb(string url) => Uri.EscapeDataString(url);

    internal static void Reset()
    {
        TrackerBaseUrl = DefaultTrackerBase;
    }

    private static void AppendPair(StringBuilder query, string name, string? value) =>
        query.Append(query.Length == 0 ? '?' : '&').Append(Encode(name)).Append('=').Append(Encode(value ?? string.Empty));

    private static string Encode(string text) => Uri.EscapeDataString(text);

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
