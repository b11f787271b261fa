using Helm;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// The content folder "patch" in the per-user directory, and the checks that keep paths from manifests, package
/// names and downloads inside it: a path is resolved in full and refused unless it lies under the folder, and a
/// package name must be one plain path segment.
/// </summary>
public static class PatchPaths
{
    public const string PatchFolder = "patch";

    public static string ContentPath => Path.Join(Application.persistentDataPath, PatchFolder);

    /// <summary>Whether <paramref name="path"/> (absolute, or relative to the per-user directory) resolves inside the content folder.</summary>
    public static bool IsInsideContentFolder(string path)
    {
        try
        {
            var root = Path.GetFullPath(ContentPath) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(path.Replace('\\', '/'), Application.persistentDataPath);
            return full.StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a path from a manifest names a file inside the content folder: relative (no root, no drive, no
    /// scheme) and still inside once resolved, so it can neither write outside nor be fetched from another place.
    /// </summary>
    public static bool IsSafeManifestPath(string? path) =>
        !string.IsNullOrEmpty(path) && path[0] is not ('/' or '\\') && !path.Contains(':', StringComparison.Ordinal)
        && !Path.IsPathRooted(path) && IsInsideContentFolder(Path.Join(ContentPath, path));

    /// <summary>Whether a package name can name a folder, a file and a URL segment: not empty, no separator, no "..", no drive.</summary>
    public static bool IsSafePackageName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && !name.Contains("..", StringComparison.Ordinal);
}
