using System.Diagnostics.CodeAnalysis;

namespace Helm;

/// <summary>
/// Paths given relative to a folder (resources, the data folder, content): one stays inside its folder when it is
/// not empty, not rooted, names no drive or scheme, and has no ".." part.
/// </summary>
public static class RelativePaths
{
    public static bool StaysInside([NotNullWhen(true)] string? path) =>
        !string.IsNullOrWhiteSpace(path) && !Path.IsPathRooted(path) && path[0] is not ('/' or '\\')
        && path.IndexOfAny([':', '\0']) < 0 && !path.Split('/', '\\').Contains("..");
}
