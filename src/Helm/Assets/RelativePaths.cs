using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace Helm;

/// <summary>
/// Paths given relative to a folder (resources, the data folder, content): one stays inside its folder when it is
/// not empty, not rooted, names no drive or scheme, and has no ".." part. The check allocates nothing, since asset
/// look-ups make it as they run.
/// </summary>
public static class RelativePaths
{
    private static readonly SearchValues<char> refused = SearchValues.Create(":\0");

    // Kept rather than written at the call, where an unoptimised build allocates for them at every call.
    private static readonly SearchValues<char> separators = SearchValues.Create("/\\");

    public static bool StaysInside([NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path[0] is '/' or '\\' || path.AsSpan().ContainsAny(refused))
        {
            return false;
        }

        foreach (var part in path.AsSpan().SplitAny(separators))
        {
            if (path.AsSpan(part).SequenceEqual(".."))
            {
                return false;
            }
        }

        return true;
    }
}
