using System.Globalization;
using System.Runtime.InteropServices;

namespace Framework.SaveManagement;

/// <summary>
/// The files of one storage in the save folder: the save file, its backup slots (slot 0 the newest generation,
/// each higher slot one save older) and the files kept aside. A new save is written to a temporary file; the save
/// file then becomes slot 0 as the older slots shift up by rename, and the temporary takes the save file's name,
/// all before the save returns, so a process that ends at any time after keeps it. Waiting for the disk is left
/// to a worker: the new save file's bytes and then the folder's renames are flushed there, and the next save waits
/// for that flush before its shift makes the file slot 0 (a failed flush is done again then, and a second failure
/// fails that save). A power cut before the flush has ended may leave the new save file incomplete, which the next
/// load finds, keeps aside and replaces by slot 0, a complete and flushed earlier save: the old state or the new
/// one, and every slot a complete earlier save. A file that did not load is kept aside as
/// "_unread_{batch}_{rank}_{file}" (a batch per load that set files aside, rank 0 the save file and then the
/// slots in order), where nothing ever overwrites or deletes it.
/// </summary>
internal sealed class SaveFileSet
{
    public const string AsidePrefix = "_unread";

    private readonly string _folder;
    private readonly string _file;
    private readonly string _mainPath;
    private readonly string[] _slots;
    private int _batch = -1;

    /// <summary>The last save's flush on a worker; none once the next save has seen it end.</summary>
    private Task? _flush;

    public SaveFileSet(string folder, string file, string mainPath, string[] slotPaths)
    {
        _folder = folder;
        _file = file;
        _mainPath = mainPath;
        _slots = slotPaths;
    }

    public IReadOnlyList<string> Slots => _slots;

    /// <summary>Writes <paramref name="bytes"/> as the new save file; true when a previous save file became slot 0.</summary>
    public bool Replace(ReadOnlySpan<byte> bytes)
    {
        EndFlush();
        var temporary = IOUtils.TemporaryPathFor(_mainPath);
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
            }

            var rotated = File.Exists(_mainPath);
            if (rotated)
            {
                for (var i = _slots.Length - 2; i >= 0; i--)
                {
                    if (File.Exists(_slots[i]))
                    {
                        File.Move(_slots[i], _slots[i + 1], true);
                    }
                }

                File.Move(_mainPath, _slots[0], true);
            }

            File.Move(temporary, _mainPath, true);
            _flush = Task.Run(Flush);
            return rotated;
        }
        catch
        {
            IOUtils.DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>Waits for the last save's flush; one that failed is done again here, and its failure reaches the caller.</summary>
    private void EndFlush()
    {
        if (_flush is not { } flush)
        {
            return;
        }

        _flush = null;
        try
        {
            flush.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Flush();
        }
    }

    /// <summary>
    /// Flushes the save file's bytes, then the folder's renames, to the disk. A save file or folder that is gone
    /// has nothing left to flush: whatever moved or removed it flushed its own change.
    /// </summary>
    private void Flush()
    {
        if (DiskSync.File(_mainPath) && Directory.Exists(_folder))
        {
            DiskSync.Folder(_folder);
        }
    }

    /// <summary>
    /// Makes backup slot <paramref name="index"/> the save file (whose own file has been kept aside) and moves the
    /// older slots down into the slots left free, so every slot keeps a generation of its own, in order, and the
    /// next saves drop none while a slot is free.
    /// </summary>
    public void Promote(int index)
    {
        File.Move(_slots[index], _mainPath, true);
        var free = 0;
        for (var older = index + 1; older < _slots.Length; older++)
        {
            if (File.Exists(_slots[older]))
            {
                File.Move(_slots[older], _slots[free++], true);
            }
        }

        DiskSync.Folder(_folder);
    }

    /// <summary>
    /// Keeps aside every backup slot that <paramref name="loads"/> refuses and moves the older slots down into the
    /// slots left free, so the next save's shift carries no unreadable file along and drops no readable generation
    /// for it. A slot that cannot be moved aside stays where it is, and nothing is moved onto it.
    /// </summary>
    public void KeepAsideUnreadableSlots(Func<string, bool> loads)
    {
        var free = 0;
        var moved = false;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (!File.Exists(_slots[i]))
            {
                continue;
            }

            if (!loads(_slots[i]))
            {
                if (KeepAside(_slots[i], i + 1) is null)
                {
                    free = i + 1;
                }

                moved = true;
                continue;
            }

            if (moved && i != free)
            {
                File.Move(_slots[i], _slots[free], false);
            }

            free++;
        }

        if (moved)
        {
            DiskSync.Folder(_folder);
        }

        EndLoad();
    }

    /// <summary>
    /// Moves the file or folder at <paramref name="path"/> aside into this load's batch; the path it now has, or
    /// null when it could not be moved.
    /// </summary>
    public string? KeepAside(string path, int rank)
    {
        if (_batch < 0)
        {
            _batch = ListAside().Select(a => a.Batch + 1).DefaultIfEmpty(0).Max();
        }

        var target = Path.Combine(_folder, string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", AsidePrefix, _batch, rank, _file));
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target, false);
            }

            DiskSync.Folder(_folder);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BaseStorage.DebugTracking("KeepAside Exception", "context", _file, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
            return null;
        }
    }

    /// <summary>The files kept aside by earlier loads: the latest batch first, within a batch the newest generation first.</summary>
    public IEnumerable<string> KeptAsideNewestFirst()
    {
        var aside = ListAside();
        // Nothing kept aside is the common case (a storage not written yet): it skips the sort's first-use cost at start-up.
        return aside.Count == 0 ? [] : aside.Where(a => a.Batch != _batch).OrderByDescending(a => a.Batch).ThenBy(a => a.Rank).Select(a => a.Path).ToList();
    }

    /// <summary>Ends the load: files set aside from now on start a new batch.</summary>
    public void EndLoad() => _batch = -1;

    private List<(int Batch, int Rank, string Path)> ListAside()
    {
        var found = new List<(int, int, string)>();
        if (!Directory.Exists(_folder))
        {
            return found;
        }

        var suffix = "_" + _file;
        foreach (var path in Directory.EnumerateFiles(_folder, AsidePrefix + "_*" + suffix))
        {
            var name = Path.GetFileName(path);
            if (!name.EndsWith(suffix, StringComparison.Ordinal))
            {
                continue;
            }

            var numbers = name[(AsidePrefix.Length + 1)..^suffix.Length].Split('_');
            if (numbers.Length == 2
                && int.TryParse(numbers[0], NumberStyles.None, CultureInfo.InvariantCulture, out var batch)
                && int.TryParse(numbers[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rank))
            {
                found.Add((batch, rank, path));
            }
        }

        return found;
    }
}

/// <summary>
/// Waits until what was written to a file, or the renames in a folder, is on the disk. On Linux and macOS the path
/// is opened and synced; elsewhere a file is flushed through a handle of its own, and the file system records
/// renames in its own journal, so a folder needs nothing.
/// </summary>
internal static class DiskSync
{
    private const int ReadOnly = 0;
    private const int NoSuchEntry = 2;

    public static void Folder(string folder)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Sync(folder, "folder");
        }
    }

    /// <summary>Flushes the file's bytes to the disk; false when there is no file at <paramref name="path"/>.</summary>
    public static bool File(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            return Sync(path, "file");
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            file.Flush(true);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
    }

    private static bool Sync(string path, string what)
    {
        var descriptor = Open(path, ReadOnly);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == NoSuchEntry && what == "file")
            {
                return false;
            }

            throw new IOException("Could not open the " + what + " " + path + " to sync it (error " + error.ToString(CultureInfo.InvariantCulture) + ").");
        }

        try
        {
            if (FileSync(descriptor) != 0)
            {
                throw new IOException("Could not sync the " + what + " " + path + " (error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture) + ").");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }

        return true;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
