using Helm;

namespace Framework;

public static partial class IOUtils
{
    public static DirectoryInfo CreateDirectory(string target)
    {
        var dir = Directory.CreateDirectory(target);
        WaitDirectoryUpdate(dir, true);
        return dir;
    }

    /// <summary>Creates the folder at <paramref name="path"/>, or the folder of the file there when one exists and <paramref name="isDirectory"/> is false.</summary>
    public static void EnsureDirectoryExist(string path, bool isDirectory)
    {
        var folder = !isDirectory && File.Exists(path) ? Path.GetDirectoryName(path) : path;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>Creates the folders leading to the file at <paramref name="path"/>.</summary>
    public static void EnsureDirectoryExistsForFile(string path, bool isDirectory = false)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            EnsureDirectoryExist(folder, false);
        }
    }

    /// <summary>Deletes the file or the whole folder at <paramref name="target"/>; nothing when nothing is there.</summary>
    public static void Delete(string target)
    {
        if (File.Exists(target))
        {
            DeleteFile(target);
        }
        else if (Directory.Exists(target))
        {
            DeleteDirectory(target, false);
        }
    }

    public static void Delete(FileInfo target) => Delete(target.FullName);

    public static FileInfo DeleteFile(string target)
    {
        File.Delete(target);
        var file = new FileInfo(target);
        WaitFileUpdate(file, false, deleteWaitMs);
        return file;
    }

    /// <summary>
    /// Deletes the folder's content, and the folder itself unless <paramref name="preserveRoot"/>. A linked
    /// subfolder is removed as a link: what it points to is left alone. A folder the file system refuses to remove
    /// is retried until the wait runs out; no other process is ever touched.
    /// </summary>
    public static DirectoryInfo DeleteDirectory(string targetDir, bool preserveRoot)
    {
        var dir = new DirectoryInfo(targetDir);
        foreach (var file in dir.GetFiles())
        {
            file.Attributes = FileAttributes.Normal;
            DeleteFile(file.FullName);
        }

        foreach (var folder in dir.GetDirectories())
        {
            if (folder.LinkTarget is not null)
            {
                folder.Delete();
            }
            else
            {
                DeleteDirectory(folder.FullName, false);
            }
        }

        dir.Refresh();
        if (dir.Exists && !preserveRoot)
        {
            RemoveFolder(dir);
            WaitDirectoryUpdate(dir, false);
        }

        return dir;
    }

    public static DirectoryInfo EmptyDirectory(string targetDir) => DeleteDirectory(targetDir, true);

    /// <summary>Moves a file, or every file of a folder tree; errors are logged, not raised.</summary>
    public static void Move(string from, string to)
    {
        try
        {
            if (File.Exists(from))
            {
                EnsureDirectoryExistsForFile(to);
                File.Move(from, to);
            }
            else if (Directory.Exists(from))
            {
                MoveFolder(from, to);
            }
        }
        catch (Exception e)
        {
            HelmLog.Exception(e);
        }
    }

    /// <summary>Renames a file or folder, replacing what is at <paramref name="to"/>; errors are logged, not raised.</summary>
    public static void Rename(string from, string to)
    {
        try
        {
            if (File.Exists(from))
            {
                if (Directory.Exists(to))
                {
                    DeleteDirectory(to, false);
                }

                EnsureDirectoryExistsForFile(to);
                File.Move(from, to, true);
            }
            else if (Directory.Exists(from))
            {
                Delete(to);
                Directory.Move(from, to);
            }
        }
        catch (Exception e)
        {
            HelmLog.Exception(e);
        }
    }

    /// <summary>
    /// Copies a file or folder over what is at <paramref name="to"/>. Errors are raised, except those of a folder
    /// copy, which logs its own. Copying a path onto itself does nothing (deleting the target would lose the source).
    /// </summary>
    public static void Copy(string from, string to, bool throwException)
    {
        if (string.Equals(Path.GetFullPath(from), Path.GetFullPath(to), StringComparison.Ordinal))
        {
            return;
        }

        Delete(to);
        EnsureDirectoryExistsForFile(to);
        if (File.Exists(from))
        {
            File.Copy(from, to);
        }
        else if (Directory.Exists(from))
        {
            CopyDirectory(from, to, true);
        }
    }

    public static void CopyDirectory(string from, string to, bool recursive)
    {
        HelmLog.Log(LogType.Log, "CopyDirectory(" + from + " => " + to + ")");
        try
        {
            if (!Directory.Exists(from))
            {
                return;
            }

            EnsureDirectoryExist(to, false);
            foreach (var file in ListFiles(from))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
            }

            if (recursive)
            {
                foreach (var folder in ListDirectories(from))
                {
                    CopyDirectory(folder, Path.Combine(to, Path.GetFileName(folder)), true);
                }
            }
        }
        catch (Exception e)
        {
            HelmLog.Exception(e);
        }
    }

    private static void MoveFolder(string from, string to)
    {
        var fromFull = Path.GetFullPath(from);
        var files = EnumerateFileInfos(new DirectoryInfo(from), null);
        if (!Directory.Exists(to))
        {
            CreateDirectory(to);
        }

        var toFull = Path.GetFullPath(to);
        foreach (var file in files)
        {
            var destination = Path.Combine(toFull, Path.GetRelativePath(fromFull, file.FullName));
            var folder = Path.GetDirectoryName(destination)!;
            if (!Directory.Exists(folder))
            {
                CreateDirectory(folder);
            }

            file.MoveTo(destination);
            WaitFileUpdate(destination, true, deleteWaitMs);
        }

        if (Directory.Exists(from))
        {
            DeleteDirectory(from, false);
        }
    }

    private static void RemoveFolder(DirectoryInfo dir)
    {
        var start = waitClock();
        while (true)
        {
            try
            {
                dir.Delete(true);
                return;
            }
            catch (IOException e)
            {
                dir.Refresh();
                if (!dir.Exists)
                {
                    return;
                }

                if (waitClock() - start > directoryWaitMs)
                {
                    throw new TimeoutException("File locked: " + dir.FullName, e);
                }

                Thread.Yield();
            }
        }
    }
}
