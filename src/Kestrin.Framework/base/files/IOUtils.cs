using System.Text.RegularExpressions;

namespace Framework;

/// <summary>
/// Static helpers for files and folders. Changes wait until the file system shows them; a wait that runs out
/// raises <see cref="TimeoutException"/> "File locked: " + the full path.
/// </summary>
public static partial class IOUtils
{
    public static readonly string logId = "IOUtils";

    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public static string GetFullPath(string filePath) => Normalize(Path.GetFullPath(filePath));

    /// <summary>Turns every "\" into "/", then every "//" into "/" in one pass ("a///b" gives "a//b").</summary>
    public static string Normalize(string path) => path.Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal);

    public static void Normalize(List<string> pathes)
    {
        for (var i = 0; i < pathes.Count; i++)
        {
            pathes[i] = pathes[i].Replace('\\', '/');
        }
    }

    /// <summary>A new list without duplicates, sorted, with "/" separators.</summary>
    public static List<string> Clean(List<string> pathes)
    {
        var result = pathes.Distinct().ToList();
        result.Sort(StringComparer.Ordinal);
        Normalize(result);
        return result;
    }

    public static List<T> Clean<T>(IEnumerable<T> pathes, Comparison<T> compFunction)
    {
        var result = pathes.Distinct().ToList();
        result.Sort(compFunction);
        return result;
    }

    /// <summary>For each input path in order, every compared path that contains it.</summary>
    public static List<string> Intersect(List<string> inputPathes, List<string> comparedPathes)
    {
        var result = new List<string>();
        foreach (var input in inputPathes)
        {
            foreach (var compared in comparedPathes)
            {
                if (compared.Contains(input, StringComparison.Ordinal))
                {
                    result.Add(compared);
                }
            }
        }

        return result;
    }

    /// <summary>Every file in the folders (and their subfolders) of the given paths, without the paths themselves.</summary>
    public static List<string> GetNeighbours(List<string> pathes)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in pathes)
        {
            var folder = Path.GetDirectoryName(path) ?? string.Empty;
            if (seen.Add(folder))
            {
                var files = GetFiles(folder, false);
                Normalize(files);
                result.AddRange(files);
            }

            result.Remove(path);
        }

        return result;
    }

    /// <summary>
    /// The first match in <paramref name="sourcePath"/> of a pattern where "." is literal, "*" stays inside one
    /// folder name and "**" crosses folders; none when nothing (or only an empty text) matches.
    /// </summary>
    public static string? MatchPaternInPath(string sourcePath, string patern)
    {
        var pattern = WildcardsToRegex(patern.Replace(".", "\\.", StringComparison.Ordinal));
        var match = Regex.Match(sourcePath, pattern);
        return match.Success && match.Length > 0 ? match.Value : null;
    }

    private static string WildcardsToRegex(string rule)
    {
        const string anyDepth = "\u0001";
        return rule.Replace("**", anyDepth, StringComparison.Ordinal)
            .Replace("*", "[^/]*", StringComparison.Ordinal)
            .Replace(anyDepth, ".*", StringComparison.Ordinal);
    }
}
