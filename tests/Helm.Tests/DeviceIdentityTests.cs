/*
 * Checks that a device secret is made once in a file and read back from then on, and that the
 * machine's identifier stays the same and gives away no user name. The secret tests work under a
 * temporary folder with a fresh name for each test instance, which Dispose removes. The identifier
 * test passes no path and leaves that folder uncreated.
 */
namespace Helm.Tests;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "helm-device-" + Guid.NewGuid().ToString("N"));

    private string SecretPath => Path.Combine(folder, "Helm", DeviceIdentity.SecretFileName);

    public void Dispose()
    {
        // The identifier test never creates the folder, and deleting a missing directory throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheSecretIsMadeOnceReadableByTheUserAloneAndKept()
    {
        var made = DeviceIdentity.ReadOrCreateSecret(SecretPath);
        var again = DeviceIdentity.ReadOrCreateSecret(SecretPath);

        Assert.Equal(made, again);
        Assert.Equal(32, Convert.FromBase64String(made).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretPath));
        }
    }

    [Fact]
    public void AnEmptySecretFileGetsANewSecret()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SecretPath)!);
        // A file of nothing but white space counts as empty, so a new secret must replace its
        // content.
        File.WriteAllText(SecretPath, "  \n");

        var made = DeviceIdentity.ReadOrCreateSecret(SecretPath);

        Assert.Equal(made, File.ReadAllText(SecretPath));
        Assert.NotEqual(made, DeviceIdentity.ReadOrCreateSecret(Path.Combine(folder, "other", DeviceIdentity.SecretFileName)));
    }

    [Fact]
    public void TheMachinesIdentifierIsStableAndShowsNoName()
    {
        var identity = DeviceIdentity.OfThisMachine();

        Assert.Equal(identity.Id, DeviceIdentity.OfThisMachine().Id);
        Assert.Matches("^[0-9A-F]{40}$", identity.Id);
        Assert.DoesNotContain(Environment.UserName, identity.ToString(), StringComparison.Ordinal);
    }
}
