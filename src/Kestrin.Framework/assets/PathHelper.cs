using System.Text;
using Helm;

namespace Framework.AssetManagement;

/// <summary>Asset ids to origins, full paths and URLs; the bundle form "&lt;bundle&gt;.helm3d#&lt;inner path&gt;".</summary>
public static class PathHelper
{
    public const string FileProtocolHeader = "file:///";
    public const string BundleSeparator = ".helm3d#";

    public static readonly IReadOnlyList<string> Protocols = [FileProtocolHeader];

    /// <summary>The characters <see cref="EscapeURL"/> replaces, in table order.</summary>
    public static readonly IReadOnlyList<string> SpecialChar;

    /// <summary>"%" and the Windows-1252 code of the matching <see cref="SpecialChar"/> entry.</summary>
    public static readonly IReadOnlyList<string> SpecialCharASCII;

    static PathHelper()
    {
        var codes = new List<int> { 0x8E, 0x9E, 0x9F };
        AddRange(codes, 0xA1, 0xAA);
        AddRange(codes, 0xC0, 0xD6);
        AddRange(codes, 0xD9, 0xDF);
        AddRange(codes, 0xE0, 0xF6);
        AddRange(codes, 0xF9, 0xFF);
        var chars = new string[codes.Count];
        var escaped = new string[codes.Count];
        for (var i = 0; i < codes.Count; i++)
        {
            chars[i] = Windows1252(codes[i]);
            escaped[i] = "%" + codes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
        }

        SpecialChar = chars;
        SpecialCharASCII = escaped;
    }

    /// <summary>Splits a bundle-form id at its first ".helm3d#" into (bundle id with ".helm3d", inner path).</summary>
    public static bool GetContentBundlePath(string? path, out (string Bundle, string InnerPath)? result)
    {
        var index = path is null ? -1 : path.IndexOf(BundleSeparator, StringComparison.Ordinal);
        if (index < 0)
        {
            result = null;
            return false;
        }

        var hash = index + BundleSeparator.Length - 1;
        result = (path![..hash], path[(hash + 1)..]);
        return true;
    }

    public static void UpdatePathInfo(string path, AssetOrigin origin, AssetPath assetPath)
    {
        if (GetContentBundlePath(path, out var bundle))
        {
            assetPath.Source = bundle!.Value.InnerPath;
            assetPath.Origin = AssetOrigin.ContentBundle;
            assetPath.BundleName = bundle.Value.Bundle;
        }
        else
        {
            assetPath.Source = GetFullAssetPath(path, origin);
            assetPath.Origin = origin;
            assetPath.BundleName = null;
        }
    }

    /// <summary>A new record for <paramref name="path"/>, its origin found by existence (per-user, streaming, resources).</summary>
    public static AssetPath GetPathInfo(string path)
    {
        var record = new AssetPath(path);
        if (GetContentBundlePath(path, out var bundle))
        {
            record.Source = bundle!.Value.InnerPath;
            record.Origin = AssetOrigin.ContentBundle;
            record.BundleName = bundle.Value.Bundle;
        }
        else
        {
            var (fullPath, origin) = GetFullPathInfo(path);
            record.Source = fullPath;
            record.Origin = origin;
        }

        return record;
    }

    /// <summary>
    /// Where an asset named by a path lies: the data folder, the streaming assets or the resources, looked up on
    /// the disk in that order. A path that would leave its folder (rooted, or with a ".." part) is never looked up
    /// on the disk: it counts as a resource, which the resources refuse to load.
    /// </summary>
    public static (string FullPath, AssetOrigin Origin) GetFullPathInfo(string path)
    {
        if (!RelativePaths.StaysInside(path))
        {
            return (path, AssetOrigin.Resources);
        }

        var origin = File.Exists(GetAssetPath(path, AssetOrigin.PersistentDataPath)) ? AssetOrigin.PersistentDataPath
            : FileExistAtPath(path, AssetOrigin.StreamingAssets) ? AssetOrigin.StreamingAssets
            : AssetOrigin.Resources;
        return (GetFullAssetPath(path, origin), origin);
    }

    /// <summary>"file:///" and the joined path for the per-user and streaming folders; the id itself otherwise.</summary>
    public static string GetFullAssetPath(string path, AssetOrigin origin) =>
        origin is AssetOrigin.PersistentDataPath or AssetOrigin.StreamingAssets ? FileProtocolHeader + GetAssetPath(path, origin) : path;

    public static string GetAssetPath(string path, AssetOrigin origin) => origin switch
    {
        AssetOrigin.PersistentDataPath => Join(Application.persistentDataPath, path),
        AssetOrigin.StreamingAssets => Join(Application.streamingAssetsPath, path),
        _ => path,
    };

    /// <summary>The root folder of an origin (empty for resources and bundles).</summary>
    public static string GetAssetPath(AssetOrigin origin) => GetAssetPath(string.Empty, origin);

    public static bool FileExistAtPath(string path, AssetOrigin origin) => File.Exists(GetAssetPath(path, origin));

    public static string AddFileProtocol(string path) => FileProtocolHeader + (path.StartsWith('/') ? path[1..] : path);

    /// <summary>Removes one leading "file:///"; other paths come back unchanged.</summary>
    public static string CleanPath(string path)
    {
        for (var i = 0; i < Protocols.Count; i++)
        {
            if (path.StartsWith(Protocols[i], StringComparison.Ordinal))
            {
                return path[Protocols[i].Length..];
            }
        }

        return path;
    }

    public static string EscapeURL(string url)
    {
        for (var i = 0; i < SpecialChar.Count; i++)
        {
            url = url.Replace(SpecialChar[i], SpecialCharASCII[i], StringComparison.Ordinal);
        }

        return url;
    }

    /// <summary>The text from the last '.' of the last path segment, or empty.</summary>
    public static string GetExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 || dot < path.LastIndexOfAny(['/', '\\']) ? string.Empty : path[dot..];
    }

    private static string Join(string root, string path) => path.Length == 0 ? root : root + Path.DirectorySeparatorChar + path;

    private static void AddRange(List<int> codes, int first, int last)
    {
        for (var code = first; code <= last; code++)
        {
            codes.Add(code);
        }
    }

    private static string Windows1252(int code) => code switch
    {
        0x8E => "Ž",
        0x9E => "ž",
        0x9F => "Ÿ",
        _ => ((char)code).ToString(),
    };
}
