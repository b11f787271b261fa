using System.Globalization;
using System.Runtime.InteropServices;

namespace Framework.SaveManagement;

/// <summary>
/// The files of one storage in the save folder: the save file, its backup slots (slot 0 the newest generation,
/// each higher slot one save older) and the files kept aside. A new save is written to a flushed temporary file;
/// the save file then becomes slot 0 as the older slots shift up by rename, the temporary takes the save file's
/// name and the folder is synced. Every step is one rename of a complete file, so a power cut leaves the old or
/// the new state and every slot holds a complete earlier save. A file that did not load is kept aside as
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
        var temporary = IOUtils.TemporaryPathFor(_mainPath);
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(true);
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
            FolderSync.Sync(_folder);
            return rotated;
        }
        catch
        {
            IOUtils.DeleteQuietly(temporary);
            throw;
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

        FolderSync.Sync(_folder);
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
            FolderSync.Sync(_folder);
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

            FolderSync.Sync(_folder);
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
/// Makes the renames in a folder durable. On Linux and macOS the folder is opened and synced; elsewhere the file
/// system records renames in its own journal and there is nothing to do.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            throw new IOException("Could not open the folder " + folder + " to sync it (error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture) + ").");
        }

        try
        {
            if (FileSync(descriptor) != 0)
            {
                throw new IOException("Could not sync the folder " + folder + " (error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture) + ").");
            }
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
