using System.Security.Cryptography;
using System.Text;

namespace Helm;

/// <summary>
/// Who the device is: a stable public identifier, and a secret only this device holds, with which it proves to a
/// backend that it is the device of that identifier. The secret never reaches a log.
/// </summary>
public sealed class DeviceIdentity
{
    public const string SecretFileName = "device-secret";

    private readonly Lazy<string> secret;

    public DeviceIdentity(string id, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        Id = id;
        this.secret = new Lazy<string>(secret);
    }

    private DeviceIdentity(string id, Func<string> secretSource)
    {
        Id = id;
        secret = new Lazy<string>(secretSource);
    }

    public string Id { get; }

    /// <summary>The secret; on this machine it is read (or made) only when first asked for.</summary>
    public string Secret => secret.Value;

    public override string ToString() => "DeviceIdentity - " + Id;

    /// <summary>
    /// This machine and user: the identifier is a hash of both names (showing neither); the secret is 256 random bits
    /// made when first asked for and kept, readable by the user alone, in the user's application-data folder, outside
    /// every profile folder of the game.
    /// </summary>
    public static DeviceIdentity OfThisMachine()
    {
        var id = Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)));
        return new DeviceIdentity(id, static () =>
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            }

            return ReadOrCreateSecret(Path.Combine(root, "Helm", SecretFileName));
        });
    }

    /// <summary>The secret kept at <paramref name="path"/>; a missing or empty file gets a new one.</summary>
    public static string ReadOrCreateSecret(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } stored)
        {
            return stored;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(secret));
        }

        return secret;
    }
}
