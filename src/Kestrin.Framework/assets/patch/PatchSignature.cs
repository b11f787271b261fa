using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// The detached signature of a package version: the file "manifest_&lt;version&gt;.patch.sig" beside its manifest,
/// UTF-8 JSON {"Payload": base64, "Signature": base64}. The payload is UTF-8 JSON {"Manifest": the SHA-256 of the
/// manifest's bytes, "Files": file name (as downloaded, relative to the package folder) to its SHA-256}, digests in
/// hexadecimal; the signature is RSA PKCS#1 v1.5 with SHA-256 over the payload's bytes, checked with the public key
/// of the settings. The manifest itself is unchanged, so unsigned packages read as before. The content build's
/// "sign-patch" command writes the file with the publisher's private key.
/// </summary>
public static class PatchSignature
{
    public const string Extension = ".sig";

    // Data files hold script records, window files hold element scripts, ".vls" files are scripts.
    private static readonly string[] ScriptBearingExtensions = [".vls", ".vld", ".protovld", ".vlw", ".protovlw"];

    /// <summary>The file a manifest path is fetched as: cut right after ".helm3d" when it names an asset inside a bundle.</summary>
    public static string FileOf(string manifestPath)
    {
        var separator = manifestPath.IndexOf(PathHelper.BundleSeparator, StringComparison.Ordinal);
        return separator < 0 ? manifestPath : manifestPath[..(separator + AssetLoadInfo.BundleExtension.Length)];
    }

    /// <summary>The files a package downloads, each once, in the manifest's order.</summary>
    public static IReadOnlyList<string> FilesOf(PatchManifest manifest)
    {
        var files = new List<string>();
        foreach (var path in manifest.Assets.Values)
        {
            var file = FileOf(path);
            if (!files.Contains(file))
            {
                files.Add(file);
            }
        }

        return files;
    }

    /// <summary>The signature file's bytes for a manifest and the content of each of its files, signed with <paramref name="privateKeyPem"/>.</summary>
    public static byte[] Sign(string privateKeyPem, byte[] manifestBytes, IReadOnlyDictionary<string, byte[]> files)
    {
        var digests = new Digests { Manifest = Digest(manifestBytes), Files = new Dictionary<string, string>(StringComparer.Ordinal) };
        foreach (var (file, content) in files)
        {
            digests.Files[file] = Digest(content);
        }

        var payload = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(digests));
        using var rsa = RSA.Create();
        rsa.ImportFromPem(privateKeyPem);
        var signature = rsa.SignData(payload, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(new SignedPayload { Payload = Convert.ToBase64String(payload), Signature = Convert.ToBase64String(signature) }));
    }

    /// <summary>Whether a file the manifest lists, or an asset inside a bundle it lists, can carry script text.</summary>
    internal static bool CarriesScripts(PatchManifest manifest)
    {
        foreach (var path in manifest.Assets.Values)
        {
            foreach (var extension in ScriptBearingExtensions)
            {
                if (path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The signed digests of the package's files when the signature verifies with <paramref name="publicKeyPem"/> and
    /// names <paramref name="manifestBytes"/>; otherwise none, with the reason.
    /// </summary>
    internal static IReadOnlyDictionary<string, string>? Verify(string publicKeyPem, byte[] manifestBytes, byte[]? signatureFile, out string reason)
    {
        if (signatureFile is not { Length: > 0 })
        {
            reason = "the package has no signature";
            return null;
        }

        try
        {
            var signed = JsonConvert.DeserializeObject<SignedPayload>(Encoding.UTF8.GetString(signatureFile));
            var payload = Convert.FromBase64String(signed?.Payload ?? string.Empty);
            var signature = Convert.FromBase64String(signed?.Signature ?? string.Empty);
            using var rsa = RSA.Create();
            rsa.ImportFromPem(publicKeyPem);
            if (!rsa.VerifyData(payload, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                reason = "the signature does not verify";
                return null;
            }

            var digests = JsonConvert.DeserializeObject<Digests>(Encoding.UTF8.GetString(payload));
            if (digests?.Manifest is null || !string.Equals(digests.Manifest, Digest(manifestBytes), StringComparison.OrdinalIgnoreCase))
            {
                reason = "the signature is for another manifest";
                return null;
            }

            reason = string.Empty;
            return new Dictionary<string, string>(digests.Files ?? [], StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or CryptographicException)
        {
            reason = "the signature could not be read (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>Whether the file at <paramref name="path"/> has the SHA-256 <paramref name="digest"/>.</summary>
    internal static bool Matches(string path, string? digest)
    {
        if (digest is null || !File.Exists(path))
        {
            return false;
        }

        using var stream = File.OpenRead(path);
        return string.Equals(Convert.ToHexString(SHA256.HashData(stream)), digest, StringComparison.OrdinalIgnoreCase);
    }

    private static string Digest(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    private sealed class SignedPayload
    {
        public string? Payload { get; set; }

        public string? Signature { get; set; }
    }

    private sealed class Digests
    {
        public string? Manifest { get; set; }

        public Dictionary<string, string>? Files { get; set; }
    }
}
