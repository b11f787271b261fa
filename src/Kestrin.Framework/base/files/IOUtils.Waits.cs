namespace Framework;

public static partial class IOUtils
{
    static IOUtils() => FrameworkReset.Register(ResetWaitClock);

    private const float directoryWaitMs = 5000f;
    private const float deleteWaitMs = 5000f;

    /// <summary>Milliseconds on a monotonic clock; the waits measure their time-out with it.</summary>
    internal static Func<long> waitClock = DefaultWaitClock;

    internal static void ResetWaitClock() => waitClock = DefaultWaitClock;

    /// <summary>
    /// True when the file exists and cannot be opened exclusively for reading and writing. Errors other than
    /// input-output ones (a missing permission) are raised.
    /// </summary>
    public static bool IsFileLocked(FileInfo file)
    {
        file.Refresh();
        if (!file.Exists)
        {
            return false;
        }

        try
        {
            using var stream = file.Open(FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public static void WaitFileUpdate(string path, bool fileExists, float timeOutMs) => WaitFileUpdate(new FileInfo(path), fileExists, timeOutMs);

    /// <summary>Returns once the file's existence is <paramref name="fileExists"/> and it is not locked.</summary>
    public static void WaitFileUpdate(FileInfo file, bool fileExists, float timeOutMs)
    {
        var start = waitClock();
        while (true)
        {
            file.Refresh();
            if (file.Exists == fileExists && !IsFileLocked(file))
            {
                return;
            }

            ThrowWhenLate(start, timeOutMs, file.FullName);
            Thread.Yield();
        }
    }

    /// <summary>Returns once the folder's existence is <paramref name="fileExists"/>; gives up after 5000 ms.</summary>
    public static void WaitDirectoryUpdate(DirectoryInfo dir, bool fileExists)
    {
        var start = waitClock();
        while (true)
        {
            dir.Refresh();
            if (dir.Exists == fileExists)
            {
                return;
            }

            ThrowWhenLate(start, directoryWaitMs, dir.FullName);
            Thread.Yield();
        }
    }

    public static bool IsDirectoryEmpty(string path) => !Directory.EnumerateFileSystemEntries(path).Any();

    public static bool FileIsSymlink(string target) => new FileInfo(target).LinkTarget is not null;

    /// <summary>True when the folder is a link, or holds one directly or in any subfolder.</summary>
    public static bool DirectoryContainsSymlink(string targetDir)
    {
        if (FileIsSymlink(targetDir))
        {
            return true;
        }

        foreach (var file in ListFiles(targetDir))
        {
            if (FileIsSymlink(file))
            {
                return true;
            }
        }

        foreach (var folder in ListDirectories(targetDir))
        {
            if (DirectoryContainsSymlink(folder))
            {
                return true;
            }
        }

        return false;
    }

    public static bool ContainsSymlink(string target)
    {
        if (Directory.Exists(target))
        {
            return DirectoryContainsSymlink(target);
        }

        if (File.Exists(target))
        {
            return FileIsSymlink(target);
        }

        throw new FileNotFoundException(target);
    }

    private static void ThrowWhenLate(long start, float timeOutMs, string fullPath)
    {
        if (waitClock() - start > timeOutMs)
        {
            throw new TimeoutException("File locked: " + fullPath);
        }
    }

    private static long DefaultWaitClock() => Environment.TickCount64;
}
