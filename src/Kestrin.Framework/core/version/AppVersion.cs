using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Helm;

namespace Framework;

/// <summary>
/// What build and device the application runs on. On the desktop the version name and code are the application's
/// settings (<see cref="Application.version"/>, <see cref="Application.versionCode"/>) and the package id is
/// <see cref="PackageId"/>. The build facts keep the values servers and content expect of this build.
/// </summary>
public static partial class AppVersion
{
    static AppVersion() => FrameworkReset.Register(Reset);

    private const string DefaultPackageId = "com.kestrin.game";
    private const string OsVersionPrefix = "Android OS API-";

    /// <summary>The application's package id, a setting on the desktop; the application's own links start with it.</summary>
    public static string PackageId { get; set; } = DefaultPackageId;

    public static string VersionName => Application.version;

    public static string VersionBuild => Application.versionCode.ToString(CultureInfo.InvariantCulture);

    public static string Environment => "PROD";

    public static bool IsMaster => true;

    public static bool IsAndroid => true;

    public static bool IsIPhone => false;

    public static bool IsDebug => Application.isDebugBuild;

    public static bool IsEditor => false;

    public static bool IsPlaying => true;

    public static string Platform => "Android";

    /// <summary>The name of the platform the application really runs on.</summary>
    public static string PlatformName => Application.platform;

    public static int AndroidApiLevel => ApiLevelOf(RuntimeInformation.OSDescription);

    public static Version GetOSVersion() => OSVersionOf(RuntimeInformation.OSDescription);

    /// <summary>Back to the default package id.</summary>
    public static void Reset() => PackageId = DefaultPackageId;

    /// <summary>The numbers of a dotted version text; a part that is not a number fails.</summary>
    public static int[] CastToVersionArray(string version)
    {
        var parts = version.Split('.');
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            numbers[i] = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return numbers;
    }

    public static int CompareVersion(string version0, string version1) => CompareVersion(CastToVersionArray(version0), CastToVersionArray(version1));

    /// <summary>Compares a dotted version with <see cref="VersionName"/>.</summary>
    public static int CompareVersion(string version) => CompareVersion(CastToVersionArray(version), CastToVersionArray(VersionName));

    public static int CompareVersion(int[] version) => CompareVersion(version, CastToVersionArray(VersionName));

    /// <summary>1 when <paramref name="version"/> is newer, -1 when older, 0 when equal; a missing component counts as 0, so 1.2.1 is newer than 1.2.</summary>
    public static int CompareVersion(int[] version, int[] currentVersion)
    {
        var length = Math.Max(version.Length, currentVersion.Length);
        for (var i = 0; i < length; i++)
        {
            var a = i < version.Length ? version[i] : 0;
            var b = i < currentVersion.Length ? currentVersion[i] : 0;
            if (a != b)
            {
                return a > b ? 1 : -1;
            }
        }

        return 0;
    }

    /// <summary>Labels and values, each joined by "\n", for the developer tools; a failure ends the list with its message and stack trace.</summary>
    public static string[] GetDeviceInfo() => GetDeviceInfo(DeviceFacts);

    internal static string[] GetDeviceInfo(Func<IEnumerable<(string Label, object? Value)>> facts)
    {
        var labels = new List<string>();
        var values = new List<string>();
        try
        {
            foreach (var (label, value) in facts())
            {
                labels.Add(label);
                values.Add(value is null ? "null " : value.ToString() ?? "null ");
            }
        }
        catch (Exception e)
        {
            labels.Add(e.Message);
            values.Add(e.StackTrace ?? string.Empty);
            Log.Exception(e);
        }

        return [string.Join("\n", labels), string.Join("\n", values)];
    }

    internal static int ApiLevelOf(string osDescription)
    {
        var match = ApiLevelPattern().Match(osDescription);
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    internal static Version OSVersionOf(string osDescription) =>
        new(int.TryParse(osDescription.Replace(OsVersionPrefix, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var major) ? major : 0, 0);

    private static IEnumerable<(string Label, object? Value)> DeviceFacts()
    {
        yield return ("Application.productName", Application.productName);
        yield return ("Application.platform", Application.platform);
        yield return ("Application.version", Application.version);
        yield return ("Application.engineVersion", typeof(HelmPlayer).Assembly.GetName().Version);
        yield return (string.Empty, string.Empty);
        yield return ("SystemInfo.deviceName", System.Environment.MachineName);
        yield return ("SystemInfo.deviceModel", RuntimeInformation.OSArchitecture);
        yield return ("SystemInfo.deviceType", "Desktop");
        yield return ("SystemInfo.deviceUniqueIdentifier", SystemInfo.deviceUniqueIdentifier);
        yield return ("SystemInfo.operatingSystem", RuntimeInformation.OSDescription);
        yield return ("SystemInfo.processorCount", System.Environment.ProcessorCount);
        yield return ("SystemInfo.processorFrequency", 0);
        yield return ("SystemInfo.processorType", RuntimeInformation.ProcessArchitecture);
        yield return (string.Empty, string.Empty);
        yield return ("AppVersion.Environment", Environment);
        yield return ("AppVersion.IsMaster", IsMaster);
        yield return ("AppVersion.VersionBuild", VersionBuild);
        yield return ("AppVersion.VersionName", VersionName);
        yield return ("AppVersion.OSVersion", AndroidApiLevel);
    }

    [GeneratedRegex(@"Android.*API\-(\d*).*")]
    private static partial Regex ApiLevelPattern();
}
