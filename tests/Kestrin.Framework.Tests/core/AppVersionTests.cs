/*
 * Checks AppVersion: comparing dotted version strings, reading the application's version settings,
 * extracting the API level from a system description and building the two-column device report.
 * The host is made without an updater because nothing here steps a frame; it resets static state
 * and captures the log.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class AppVersionTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, where a text comparison would say the
    /// opposite. The shorter version is padded with zeros, which makes 2 equal to 2.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2", "2.0.0", 0)]
    [InlineData("2.0.0", "2", 0)]
    [InlineData("1.2.1", "1.2", 1)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("2.0.1", "2.0", 1)]
    [InlineData("3.4.5", "3.4.5", 0)]
    public void DottedVersionsCompareByNumberWithMissingPartsAsZero(string version, string other, int expected) =>
        Assert.Equal(expected, AppVersion.CompareVersion(version, other));

    [Fact]
    public void TheVersionIsTheApplicationsSetting()
    {
        Application.version = "1.4";
        Application.versionCode = 42;

        Assert.Equal("1.4", AppVersion.VersionName);
        Assert.Equal("42", AppVersion.VersionBuild);
        // With one argument, the argument is the left side and the application's 1.4 the right, so
        // a positive result means that the argument is newer.
        Assert.Equal(1, AppVersion.CompareVersion("1.4.1"));
        Assert.Equal(0, AppVersion.CompareVersion([1, 4]));
        Assert.Throws<FormatException>(() => AppVersion.CompareVersion("1.x"));
    }

    /// <summary>
    /// The level is the run of digits after API-. A missing prefix or missing digits give 0 instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A)", 33)]
    [InlineData("Linux 6.8.0-1 #1 SMP", 0)]
    [InlineData("Android OS API-", 0)]
    public void TheApiLevelComesFromTheSystemDescription(string description, int expected) =>
        Assert.Equal(expected, AppVersion.ApiLevelOf(description));

    [Theory]
    [InlineData("Android OS API-29", 29)]
    [InlineData("Linux 6.8", 0)]
    public void TheOsVersionIsTheNumberAfterThePrefix(string description, int major) =>
        Assert.Equal(new Version(major, 0), AppVersion.OSVersionOf(description));

    [Fact]
    public void TheDeviceInformationHasOneValuePerLabel()
    {
        Application.version = "2.1";
        var info = AppVersion.GetDeviceInfo();

        var labels = info[0].Split('\n');
        var values = info[1].Split('\n');
        // Labels and values are two texts matched up by line number, so a value containing a line
        // break would shift the rows after it. Blank lines count as rows too.
        Assert.Equal(labels.Length, values.Length);
        Assert.Equal(2, labels.Count(l => l.Length == 0));
        Assert.Equal("2.1", values[Array.IndexOf(labels, "AppVersion.VersionName")]);
        Assert.Equal("True", values[Array.IndexOf(labels, "AppVersion.IsMaster")]);
        Assert.DoesNotContain(Environment.MachineName, values[Array.IndexOf(labels, "SystemInfo.deviceUniqueIdentifier")]);
    }

    [Fact]
    public void AFailingFactEndsTheDeviceInformationAndIsLogged()
    {
        host.Log.Expect("no battery");
        var info = AppVersion.GetDeviceInfo(Facts);

        Assert.Equal("first\nnothing\nno battery", info[0]);
        Assert.StartsWith("1\nnull \n", info[1], StringComparison.Ordinal);
        Assert.Contains(host.Log.Errors, e => e.Contains("no battery"));

        static IEnumerable<(string, object?)> Facts()
        {
            yield return ("first", 1);
            yield return ("nothing", null);
            // An iterator runs lazily, so this is thrown inside GetDeviceInfo once two rows are
            // collected. Those rows survive, and the message becomes the last label.
            throw new InvalidOperationException("no battery");
        }
    }
}
