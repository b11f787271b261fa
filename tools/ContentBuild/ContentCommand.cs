using Framework.AssetManagement.Patch;
using Game.Meta.Data;
using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>
/// "build &lt;content dir&gt; &lt;output dir&gt;" compiles every source; "dump &lt;file&gt;" prints a data or window file as
/// JSON; "sign-patch &lt;manifest&gt; &lt;package folder&gt; &lt;private key&gt;" writes a package version's signature file.
/// </summary>
internal static class ContentCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        GameDataModule.Register();
        if (args.Length == 3 && args[0] == "build")
        {
            var result = new ContentCompiler().Compile(args[1], args[2]);
            foreach (var error in result.Errors)
            {
                // The MSBuild error form, so the build shows each source error on its own line.
                errors.WriteLine(error.File + "(" + error.Line + ",1): error CB0001: " + error.Message);
            }

            if (result.Errors.Count == 0)
            {
                output.WriteLine("ContentBuild: wrote " + result.Written.Count + " files to " + args[2]);
            }

            return result.Errors.Count == 0 ? 0 : 1;
        }

        if (args.Length == 2 && args[0] == "dump")
        {
            try
            {
                output.WriteLine(ContentDump.ToJson(args[1]));
                return 0;
            }
            catch (Exception e) when (e is IOException or ProtoBuf.ProtoException or InvalidCastException or InvalidOperationException)
            {
                errors.WriteLine("ContentBuild: cannot read " + args[1] + ": " + e.Message);
                return 1;
            }
        }

        if (args.Length == 4 && args[0] == "sign-patch")
        {
            return SignPatch(args[1], args[2], args[3], output, errors);
        }

        errors.WriteLine("usage: ContentBuild build <content dir> <output dir> | ContentBuild dump <file.protovld|file.protovlw> | ContentBuild sign-patch <manifest_N.patch> <package folder> <private key.pem>");
        return 2;
    }

    // The signature covers the manifest's bytes as published and every file it downloads, read from the package folder.
    private static int SignPatch(string manifestPath, string packageFolder, string keyPath, TextWriter output, TextWriter errors)
    {
        try
        {
            var manifestBytes = File.ReadAllBytes(manifestPath);
            var manifest = JsonConvert.DeserializeObject<PatchManifest>(System.Text.Encoding.UTF8.GetString(manifestBytes))
                ?? throw new InvalidDataException("the manifest is empty");
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var file in PatchSignature.FilesOf(manifest))
            {
                files[file] = File.ReadAllBytes(Path.Combine(packageFolder, file));
            }

            var signature = manifestPath + PatchSignature.Extension;
            File.WriteAllBytes(signature, PatchSignature.Sign(File.ReadAllText(keyPath), manifestBytes, files));
            output.WriteLine("ContentBuild: signed " + files.Count + " files into " + signature);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            errors.WriteLine("ContentBuild: cannot sign " + manifestPath + ": " + e.Message);
            return 1;
        }
    }
}
