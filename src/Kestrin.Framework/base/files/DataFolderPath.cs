using Helm;

namespace Framework;

/// <summary>
/// Paths that scripts give: relative to the game's data folder and kept inside it. A path is refused when it is
/// empty, rooted, names a drive or a scheme, has a ".." part, or passes through a link, since a link may lead out.
/// </summary>
internal static class DataFolderPath
{
    /// <summary>The full path of <paramref name="relative"/> under the data folder; an <see cref="ArgumentException"/> naming the path when it is refused.</summary>
    public static string Resolve(string? relative)
    {
        if (!RelativePaths.StaysInside(relative))
        {
            throw Refusal(relative);
        }

        var full = Path.GetFullPath(Path.Join(Application.persistentDataPath, relative));
        if (!IsInside(full))
        {
            throw Refusal(relative);
        }

        return full;
    }

    /// <summary>Whether the full path lies under the data folder with no link on the way from the folder to it.</summary>
    public static bool IsInside(string full)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.persistentDataPath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return false;
        }

        for (var step = full; step.Length > root.Length; step = Path.GetDirectoryName(step)!)
        {
            FileSystemInfo entry = Directory.Exists(step) ? new DirectoryInfo(step) : new FileInfo(step);
            if (entry.LinkTarget is not null)
            {
                return false;
            }
        }

        return true;
    }

    private static ArgumentException Refusal(string? path) =>
        new("'" + path + "' is not a relative path inside the data folder: only such paths are accepted from scripts");
}
