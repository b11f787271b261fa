using System.Collections;
using System.Globalization;

namespace Framework.DeprecatedVersions;

/// <summary>
/// The deprecated-version check that travels as the "deprecation" part of the remote configuration: forced
/// deprecation, versions named one by one, exceptions, and a closed range. Made once by the framework core; it
/// registers itself as a remote-configuration module, so every update asks and answers for it.
/// </summary>
public sealed class DeprecationSystemGoogleCloud : DeprecationSystem, IRemoteConfig
{
    public const string LogId = "DeprecationSystemGoogleCloud";

    private readonly int[] deprecatedVersionMin = new int[3];
    private readonly int[] deprecatedVersionMax = new int[3];
    private bool forcedDeprecation;
    private List<string>? deprecatedVersionExceptions;
    private List<string>? deprecatedVersionSpecifics;

    public DeprecationSystemGoogleCloud() => RemoteConfig.Register(this);

    public override bool IsGameVersionDeprecated() => IsVersionDeprecated(AppVersion.PlatformName, AppVersion.VersionName);

    /// <summary>Forced, then named, then excepted, then inside the range with both bounds included; the platform is not looked at.</summary>
    public override bool IsVersionDeprecated(string platform, string version)
    {
        if (forcedDeprecation || (deprecatedVersionSpecifics?.Contains(version) ?? false))
        {
            return true;
        }

        if ((deprecatedVersionExceptions?.Contains(version) ?? false) || !TryReadVersion(version, out var parsed))
        {
            return false;
        }

        return Compare(deprecatedVersionMin, parsed) <= 0 && Compare(parsed, deprecatedVersionMax) <= 0;
    }

    /// <summary>Asks the remote configuration for this platform's answer; the callback runs once the request is sent, before the answer arrives.</summary>
    public override IEnumerator UpdateDeprecationInfoImpl(Action? onCheckFinished)
    {
        var platform = AppVersion.PlatformName;
        yield return RemoteConfig.ScheduleCustomUpdateProcess(request => FillRequest(request, platform), ParseResponse);
        onCheckFinished?.Invoke();
    }

    public override bool IsUpdatingDeprecationInfo() => false;

    public override void DeprecateVersion(string platform, string version, bool deprecate, Action<string, string, bool>? onCheckFinished) =>
        onCheckFinished?.Invoke(platform, version, IsVersionDeprecated(platform, version));

    public void FillRequest(RemoteConfig.Request request) => FillRequest(request, AppVersion.PlatformName);

    public static void FillRequest(RemoteConfig.Request request, string platform) =>
        request.deprecation = new DeprecationRequest { platform = platform, master = true, version = AppVersion.VersionName };

    /// <summary>Takes the answer's part field by field; a bound that is not a version keeps the previous one.</summary>
    public void ParseResponse(RemoteConfig.Response? response)
    {
        if (response?.deprecation is not { } answer)
        {
            Log.TraceCategory(LogId, "No data fetched");
            return;
        }

        Log.TraceCategory(
            LogId,
            "Fetch Success:\nForcedDeprecation: {0}\nMin: {1}\nMax: {2}\nExceptions: {3}\nSpecifics: {4}",
            answer.force ? "True" : "False",
            answer.min ?? "null",
            answer.max ?? "null",
            answer.except is null ? "null" : string.Join(", ", answer.except),
            answer.specific is null ? "null" : string.Join(", ", answer.specific));
        forcedDeprecation = answer.force;
        if (TryReadVersion(answer.min, out var min))
        {
            min.CopyTo(deprecatedVersionMin, 0);
        }

        if (TryReadVersion(answer.max, out var max))
        {
            max.CopyTo(deprecatedVersionMax, 0);
        }

        deprecatedVersionExceptions = answer.except;
        deprecatedVersionSpecifics = answer.specific;
    }

    /// <summary>Exactly three parts of decimal digits only; anything else (a sign, a blank part) is not a version.</summary>
    private static bool TryReadVersion(string? text, out int[] version)
    {
        version = new int[3];
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var parts = text.Split('.');
        if (parts.Length != 3)
        {
            return false;
        }

        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out version[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < 3; i++)
        {
            if (a[i] != b[i])
            {
                return a[i] < b[i] ? -1 : 1;
            }
        }

        return 0;
    }
}
