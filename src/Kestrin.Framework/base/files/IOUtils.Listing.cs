/*
 * Lists the files of a folder tree, sums their sizes and searches by path rules. The plain
 * listings recurse and append to one list handed down the calls. The two searches each cut a start
 * folder from the rule, then give it to a recursive walker that fills separate lists of files and
 * folders. Both walkers stop at a folder that matches, so what lies inside it is not reported by
 * that walk.
 */
using System.Text.RegularExpressions;

namespace Framework;

public static partial class IOUtils
{
    /// <summary>
    /// A file alone (its name alone when <paramref name="formatAsLocalPath"/>), or every file below a folder
    /// (relative to it when <paramref name="formatAsLocalPath"/>); an empty list when nothing is there.
    /// </summary>
    public static List<string> GetFiles(string path, bool formatAsLocalPath)
    {
        if (File.Exists(path))
        {
            return [formatAsLocalPath ? Path.GetFileName(path) : path];
        }

        if (!Directory.Exists(path))
        {
            return [];
        }

        var dir = new DirectoryInfo(path);
        var files = EnumerateFiles(dir, null);
        if (formatAsLocalPath)
        {
            // The prefix ends in one separator, so with the folder "/data" the file
            // "/data/a/b.txt" becomes "a/b.txt", with no leading separator.
            var prefix = Path.TrimEndingDirectorySeparator(dir.FullName) + Path.DirectorySeparatorChar;
            for (var i = 0; i < files.Count; i++)
            {
                files[i] = files[i].Replace(prefix, string.Empty, StringComparison.Ordinal);
            }
        }

        return files;
    }

    /// <summary>Appends the full paths of the files below <paramref name="dir"/>: each subfolder's first, then its own.</summary>
    public static List<string> EnumerateFiles(DirectoryInfo? dir, List<string>? res)
    {
        // The recursive calls fill this same list, so their return value is ignored; a caller's
        // own list is extended, not replaced.
        res ??= [];
        if (dir is null)
        {
            return res;
        }

        foreach (var folder in SortedDirectories(dir))
        {
            EnumerateFiles(folder, res);
        }

        foreach (var file in SortedFiles(dir))
        {
            res.Add(file.FullName);
        }

        return res;
    }

    public static List<FileInfo> GetFilesInfo(string path)
    {
        if (File.Exists(path))
        {
            return [new FileInfo(path)];
        }

        return Directory.Exists(path) ? EnumerateFileInfos(new DirectoryInfo(path), null) : [];
    }

    /// <summary>
    /// Walks in the same order as EnumerateFiles but keeps the FileInfo objects. The list is
    /// complete before it is returned, so MoveFolder can move the files without disturbing the
    /// walk. A null folder adds nothing.
    /// </summary>
    public static List<FileInfo> EnumerateFileInfos(DirectoryInfo? dir, List<FileInfo>? res)
    {
        res ??= [];
        if (dir is null)
        {
            return res;
        }

        foreach (var folder in SortedDirectories(dir))
        {
            EnumerateFileInfos(folder, res);
        }

        res.AddRange(SortedFiles(dir));
        return res;
    }

    public static long GetDirSize(string folderPath) => GetDirSize(new DirectoryInfo(folderPath));

    /// <summary>
    /// Sums bytes at every depth, so a tree without files gives 0; a folder that does not exist
    /// raises an exception.
    /// </summary>
    public static long GetDirSize(DirectoryInfo folder)
    {
        long size = 0;
        foreach (var file in folder.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            size += file.Length;
        }

        return size;
    }

    /// <summary>
    /// Searches by texts separated by "**": folders whose path contains the next text are searched for the one after.
    /// The result is the folders matching the last text, then the files.
    /// </summary>
    public static List<string> GetTargetedFiles(string pathRule, bool caseSensitive)
    {
        if (Exists(pathRule))
        {
            return [pathRule];
        }

        var pieces = pathRule.Split("**", StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length == 0)
        {
            return [];
        }

        // The first text is the start folder and each later one is a search round. For
        // "Assets**Editor**.cs", round one collects the folders below "Assets" whose path contains
        // "Editor", and round two searches those for ".cs".
        var starts = new List<string> { pieces[0] };
        var files = new List<string>();
        for (var p = 1; p < pieces.Length; p++)
        {
            // Files found in an earlier round are dropped: only folders can be searched further,
            // so just the last round's files reach the result.
            files = [];
            var folders = new List<string>();
            foreach (var start in starts)
            {
                GetTargetedFilesImpl(start, pieces[p], caseSensitive, files, folders);
            }

            starts = folders;
        }

        // A rule with one text runs no round, so starts still holds the start folder itself, which
        // must not be returned as a match.
        return pieces.Length == 1 ? [] : [.. starts, .. files];
    }

    /// <summary>
    /// Adds to the caller's lists. The text is looked for in the whole joined path, not just the
    /// name, so a start path that already contains it makes each direct subfolder and file match.
    /// </summary>
    public static void GetTargetedFilesImpl(string pathStart, string pathRule, bool caseSensitive, List<string> outFiles, List<string> outDirectories)
    {
        if (!Exists(pathStart))
        {
            return;
        }

        var piece = caseSensitive ? pathRule : pathRule.ToLowerInvariant();
        foreach (var name in ListNames(Directory.GetDirectories(pathStart)))
        {
            var folder = Path.Combine(pathStart, name);
            if (Comparable(folder, caseSensitive).Contains(piece, StringComparison.Ordinal))
            {
                outDirectories.Add(folder);
            }
            else
            {
                GetTargetedFilesImpl(folder, pathRule, caseSensitive, outFiles, outDirectories);
            }
        }

        foreach (var name in ListNames(Directory.GetFiles(pathStart)))
        {
            var file = Path.Combine(pathStart, name);
            if (Comparable(file, caseSensitive).Contains(piece, StringComparison.Ordinal))
            {
                outFiles.Add(file);
            }
        }
    }

    /// <summary>
    /// Searches by a wildcard rule: "*" matches inside one folder name, "**" across folders; the rest of the rule
    /// is a regular expression. The result is the matched folders, then the matched files.
    /// </summary>
    public static List<string> GetTargetedFilesRegex(string pathRule, bool caseSensitive)
    {
        pathRule = pathRule.Replace('\\', '/');
        if (pathRule.Length == 0)
        {
            return [];
        }

        if (Exists(pathRule))
        {
            return [pathRule];
        }

        var star = pathRule.IndexOf('*', StringComparison.Ordinal);
        // The literal part before the first star decides where the walk starts. For "Assets/Te*",
        // with no folder "Assets/Te", it is cut back to "Assets/", which leaves "Te*" to become
        // the pattern "Te[^/]*".
        var beginPath = star < 0 ? pathRule : pathRule[..star];
        if (beginPath.Length > 0 && !Directory.Exists(beginPath))
        {
            beginPath = Path.GetDirectoryName(beginPath) + "/";
        }

        beginPath = beginPath.Replace('\\', '/');
        var pattern = WildcardsToRegex(beginPath.Length == 0 ? pathRule : pathRule.Replace(beginPath, string.Empty, StringComparison.Ordinal));
        var removed = beginPath;
        if (!caseSensitive)
        {
            pattern = pattern.ToLowerInvariant();
            // Candidates arrive lower-cased here, so a start path with capitals could not be
            // stripped from them unless it is lower-cased too.
            removed = beginPath.ToLowerInvariant();
        }

        var regex = new Regex(pattern);
        // Tests the path below the start folder and accepts only a match covering all of it:
        // "Te[^/]*" takes "Tests" but not "Tests/a.cs".
        bool Matches(string candidate)
        {
            var rest = candidate.Replace('\\', '/');
            if (removed.Length > 0)
            {
                rest = rest.Replace(removed, string.Empty, StringComparison.Ordinal);
            }

            var match = regex.Match(rest);
            return match.Success && match.Index == 0 && match.Length == rest.Length;
        }

        var files = new List<string>();
        var folders = new List<string>();
        GetTargetedFilesImplRegex(beginPath, Matches, caseSensitive, files, folders);
        return [.. folders, .. files];
    }

    /// <summary>
    /// Null for outFiles leaves files out; null for outDirectories also stops the descent, so only
    /// files directly in pathStart are tested. matchFunction gets the joined path, lower-cased when
    /// caseSensitive is false, while the lists keep the real spelling.
    /// </summary>
    public static void GetTargetedFilesImplRegex(string pathStart, Func<string, bool> matchFunction, bool caseSensitive, List<string>? outFiles, List<string>? outDirectories)
    {
        if (!Exists(pathStart))
        {
            return;
        }

        if (outDirectories is not null)
        {
            string[] folders;
            try
            {
                folders = ListNames(Directory.GetDirectories(pathStart));
            }
            catch (DirectoryNotFoundException e)
            {
                // Listing can still fail after the existence check, for instance when the folder
                // is removed in between. This branch is then skipped, its files included, and the
                // rest of the search goes on.
                Log.ErrorCategory(logId, pathStart + " not found. Maybe the file is a deadlink ? (" + e.GetType().Name + ")");
                return;
            }

            foreach (var name in folders)
            {
                var folder = Path.Combine(pathStart, name);
                if (matchFunction(Comparable(folder, caseSensitive)))
                {
                    outDirectories.Add(folder);
                }
                else
                {
                    GetTargetedFilesImplRegex(folder, matchFunction, caseSensitive, outFiles, outDirectories);
                }
            }
        }

        if (outFiles is not null)
        {
            foreach (var name in ListNames(Directory.GetFiles(pathStart)))
            {
                var file = Path.Combine(pathStart, name);
                if (matchFunction(Comparable(file, caseSensitive)))
                {
                    outFiles.Add(file);
                }
            }
        }
    }

    private static string Comparable(string path, bool caseSensitive) => caseSensitive ? path : path.ToLowerInvariant();

    // Listings are sorted so that searches give the same order on every file system.
    private static string[] ListNames(string[] paths)
    {
        // Bare names are enough, since the callers join them to their own start path again, which
        // keeps results relative when the rule was.
        var names = new string[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            names[i] = Path.GetFileName(paths[i]);
        }

        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private static string[] ListFiles(string folder) => Sorted(Directory.GetFiles(folder));

    private static string[] ListDirectories(string folder) => Sorted(Directory.GetDirectories(folder));

    /// <summary>
    /// Sorts the given array in place by character code, so "B" comes before "a".
    /// </summary>
    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    private static FileInfo[] SortedFiles(DirectoryInfo dir)
    {
        var files = dir.GetFiles();
        Array.Sort(files, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    private static DirectoryInfo[] SortedDirectories(DirectoryInfo dir)
    {
        var folders = dir.GetDirectories();
        Array.Sort(folders, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return folders;
    }
}
