using Helm;

namespace Framework;

/// <summary>
/// Downloaded files kept as bytes under the folder "cache" of the per-user data directory. Names come from
/// download addresses, so a name that is rooted or holds a ".." segment is refused: nothing outside the cache
/// folder is ever read, written or deleted.
/// </summary>
public static class FileCache
{
    static FileCache() => FrameworkReset.Register(Reset);

    private static string? cacheFolder;

    private static string CacheFolder => cacheFolder ??= CreateFolder(Path.Combine(Application.persistentDataPath, "cache"));

    /// <summary>Forgets the cache folder, so the next use takes it from the current per-user data directory.</summary>
    internal static void Reset() => cacheFolder = null;

    public static bool Contains(string file) => TryResolve(file, out var path) && File.Exists(path);

    /// <summary>Writes the bytes under the name, creating its folders inside the cache.</summary>
    public static void Write(string file, byte[] content) => IOUtils.WriteFile(Resolve(file), content);

    public static byte[]? Read(string file) =>
        TryResolve(file, out var path) && File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Deletes every file directly in the cache folder; subfolders stay.</summary>
    public static void Delete()
    {
        foreach (var file in Directory.GetFiles(CacheFolder))
        {
            File.Delete(file);
        }
    }

    /// <summary>Deletes the file at the name, or the folder there when it is empty.</summary>
    public static void Delete(string path)
    {
        var full = Resolve(path);
        if (File.Exists(full))
        {
            File.Delete(full);
        }
        else if (Directory.Exists(full))
        {
            Directory.Delete(full, false);
        }
    }

    public static double GetSize() => GetSize(string.Empty);

    /// <summary>Megabytes held by the files directly in the folder (not below it).</summary>
    public static double GetSize(string path)
    {
        long bytes = 0;
        foreach (var file in new DirectoryInfo(Resolve(path)).GetFiles())
        {
            bytes += file.Length;
        }

        return bytes / 1048576d;
    }

    private static string Resolve(string file) =>
        TryResolve(file, out var path) ? path : throw new ArgumentException("Invalid cache file name: " + file, nameof(file));

    private static bool TryResolve(string file, out string path)
    {
        path = string.Empty;
        var name = file.Replace('\\', '/');
        if (name.StartsWith('/'))
        {
            name = name[1..];
        }

        if (Path.IsPathRooted(name) || Array.IndexOf(name.Split('/'), "..") >= 0)
        {
            return false;
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CacheFolder));
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return false;
        }

        path = full;
        return true;
    }

    private static string CreateFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
