using System.Buffers;
using System.Collections.ObjectModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Framework.CloudSave;

namespace Framework.SaveManagement;

/// <summary>
/// The saved objects of one class, written to one file of the save folder. A protected file is
/// [IV length = 16][IV][AES-256-CBC of the envelope as UTF-16LE]; an unprotected one is the envelope in UTF-8
/// with a byte-order mark. Each write turns the previous file into backup slot 0 and shifts the older backups
/// (<see cref="SaveFileSet"/>). A file that does not load is kept aside, never overwritten, and the newest
/// backup that loads takes its place; the files kept aside by earlier loads are tried after the backups, so a
/// session under a wrong key loses nothing a later session under the right key can read.
/// </summary>
public class FileStorage<T> : LocalStorage
    where T : SaveData
{
    private static readonly byte[] Utf8Bom = [239, 187, 191];

    private readonly string _fullpath;
    private RijndaelCryptography? cryptographyMain;
    private ReadOnlyCollection<T> _readOnlyDatas;
    private SaveInfo? _saveInfo;
    private string? _lastSerializedData;
    private List<T> _datas;
    private int _lastContentLength;

    // The digest of the content the save file holds now, as read or written here; null when unknown. A save whose
    // content has this digest writes nothing, so a start that changes no value rewrites no file and rotates no backup.
    private string? _digestOnDisk;

    // The key that read the last file read; none for a plain file.
    private RijndaelCryptography? _lastReadWith;
    private int currentBackupIndex = -1;

    // Whether the backup slots found at the last load have been read since: the first save that shifts them keeps
    // aside those that do not load, so an unreadable backup never takes a readable generation's place in the ring.
    private bool _slotsChecked;
    private readonly StringBuilder savePathBuilder = new(100);
    private readonly SaveFileSet _files;

    public FileStorage(string name, string file)
        : this(name, file, false)
    {
    }

    public FileStorage(string name, string file, bool protect)
        : base(name, file)
    {
        _saveInfo = new SaveInfo();

        // The data folder is asked for once: each answer looks at the disk to make sure the folder exists.
        var dataPath = Helm.Application.persistentDataPath;
        _fullpath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", dataPath, SaveFolder, file);
        _datas = [];
        _readOnlyDatas = _datas.AsReadOnly();
        Protect = protect;
        var slots = new string[BackupCount];
        for (var i = 0; i < BackupCount; i++)
        {
            slots[i] = BackupPath(dataPath, i);
        }

        _files = new SaveFileSet(Path.GetDirectoryName(_fullpath)!, file, _fullpath, slots);
    }

    public IReadOnlyList<T> Data => _readOnlyDatas;

    public string FullPath => _fullpath;

    /// <summary>The backup slot written or restored last (0 after a write that made a backup); -1 until then.</summary>
    public int CurrentBackupIndex => currentBackupIndex;

    public override IReadOnlyList<SaveData> GetData() => _readOnlyDatas;

    // A list of records whose type has a writer made at build time is written without the serializer.
    internal override Type? WrittenType => SaveRecordSchemas.WriterOf(typeof(T)) is null ? typeof(List<T>) : null;

    /// <summary>Registers one key per pass-phrase complement; without any, warns and leaves the storage unable to write.</summary>
    public override void Initialize()
    {
        if (!Protect)
        {
            return;
        }

        var complements = FileStorageManager.Settings.PassPhraseComplements;
        if (complements is not { Count: > 0 })
        {
            Log.Warning("Please provide at least one encryption passphrase to differentiate your encryption from other VLM games");
            return;
        }

        cryptographyMain = FileStorageManager.RegisterCryptography(Filename, Filename + complements[0]);
        for (var i = 1; i < complements.Count; i++)
        {
            FileStorageManager.RegisterCryptography(Filename, Filename + complements[i]);
        }
    }

    public override void SaveSync()
    {
        using var content = new PooledTextWriter(_lastContentLength);
        if (!SerializeList(content))
        {
            // A list that cannot be written leaves the file and its backups as they are and is tried again later.
            SetAsDirty();
            base.EndSave();
            return;
        }

        _lastContentLength = content.Written.Length;
        WriteContent(content.Written);
        EndSave();
    }

    public override void SaveAsync() => SaveSync();

    public string? PrepareDataForWrite()
    {
        using var content = new PooledTextWriter(_lastContentLength);
        return SerializeList(content) ? content.Written.ToString() : null;
    }

    public void WriteData(string text) => WriteContent(text);

    public override void EndSave()
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "EndSave");
            try
            {
                EnqueueChangesOnPrevious(SaveOperationType.StorageUpdated, _lastSerializedData);
                DispatchChanges();
            }
            catch (Exception e)
            {
                DebugTracking("EndSave Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
            }

            _lastSerializedData = null;
            ExitLock(_lockFile);
        }

        base.EndSave();
    }

    /// <summary>
    /// Reads the save file; when it does not load it is kept aside and the backups are tried, newest first. A
    /// folder standing where the save file belongs (it never loads) is moved aside first, so the restored file has
    /// a usable path.
    /// </summary>
    public override void LoadSync()
    {
        _digestOnDisk = null;
        _slotsChecked = false;
        try
        {
            if (LoadData())
            {
                // A file read under an older key is written again under the current one at the next save.
                _digestOnDisk = _lastReadWith == cryptographyMain ? _saveInfo?.ContentVersion : null;
                return;
            }

            MoveFolderInPlaceAside();

            if (File.Exists(_fullpath))
            {
                _files.KeepAside(_fullpath, 0);
            }

            if (!ProcessBackupRestoration())
            {
                _saveInfo = new SaveInfo();
            }
        }
        finally
        {
            _files.EndLoad();
        }
    }

    public override void LoadAsync(Action? callback)
    {
        LoadSync();
        callback?.Invoke();
    }

    public bool LoadData() => LoadFrom(_fullpath);

    public void PrepareDataForRead(out SaveInfo? saveInfo)
    {
        saveInfo = ReadSaveFile(_fullpath);
    }

    public bool ReadData()
    {
        List<T>? list;
        lock (_lockFile)
        {
            EnterLock(_lockFile, "ReadData");
            try
            {
                // Every save writes a list: a file without one, or whose entries are all empty, holds no profile
                // worth more than its backups, and counts as unreadable.
                var content = _saveInfo is { } info ? info.ContentSpan : default;
                if (content.IsEmpty)
                {
                    DebugTracking("ReadData Exception", "context", Filename, "details", "no content");
                    return false;
                }

                list = SaveRecordReader.Read<T>(content);
                if (list is null)
                {
                    DebugTracking("ReadData Exception", "context", Filename, "details",
                        "not a list of " + typeof(T).Name + ": " + FileStorageManager.Describe(Filename, content));
                    return false;
                }

                var nulls = list.RemoveAll(static data => data is null);
                if (nulls > 0 && list.Count == 0)
                {
                    DebugTracking("ReadData Exception", "context", Filename, "details",
                        "only empty entries (" + nulls.ToString(CultureInfo.InvariantCulture) + "): " + FileStorageManager.Describe(Filename, content));
                    return false;
                }

                if (nulls > 0)
                {
                    DebugTracking("ReadData Null element", "context", Filename, "details",
                        nulls.ToString(CultureInfo.InvariantCulture) + " empty entries skipped, " + list.Count.ToString(CultureInfo.InvariantCulture) + " objects read");
                }
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }

        lock (_lockData)
        {
            EnterLock(_lockData, "ReadData");
            _datas = list;
            ExitLock(_lockData);
        }

        foreach (var data in list.ToArray())
        {
            data.FromSave = true;
            data.Storage = Name;
        }

        lock (_lockData)
        {
            EnterLock(_lockData, "ReadData readonly");
            _readOnlyDatas = _datas.AsReadOnly();
            ExitLock(_lockData);
        }

        return true;
    }

    /// <summary>The content of the envelope in the save file now, read again without touching the loaded state.</summary>
    public override string? GetSave() => ReadSaveFile(_fullpath)?.Content;

    public override void PushData(SaveData data)
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "PushData");
            try
            {
                // Saved objects are equal only to themselves, so a look for the very object finds what the list's own
                // search finds, without the comparer of the record type that search makes at run time, once per type.
                var item = (T)data;
                if (!HoldsObject(item))
                {
                    _datas.Add(item);
                }
            }
            finally
            {
                ExitLock(_lockData);
            }
        }
    }

    // By index: the list's enumerator is a type of its own per record type, made at run time on first use.
    private bool HoldsObject(T item)
    {
        for (var i = 0; i < _datas.Count; i++)
        {
            if (ReferenceEquals(_datas[i], item))
            {
                return true;
            }
        }

        return false;
    }

    public override bool RemoveData(SaveData data)
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "RemoveData");
            var removed = data is T item && _datas.Remove(item);
            ExitLock(_lockData);
            return removed;
        }
    }

    public override void ClearData()
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "ClearData");
            _datas.Clear();
            ExitLock(_lockData);
        }
    }

    /// <summary>Deletes the save file; the backups stay.</summary>
    public override void Delete()
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "Delete");
            try
            {
                File.Delete(_fullpath);
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }
    }

    public bool IsFileEmpty()
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "IsFileEmpty");
            try
            {
                if (!File.Exists(_fullpath))
                {
                    return false;
                }

                using var reader = new StreamReader(_fullpath);
                return reader.Peek() < 0;
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }
    }

    /// <summary>The path of backup slot <paramref name="i"/>, or of the unindexed backup when none is given.</summary>
    public string GetFilePath(int? i) => BackupPath(Helm.Application.persistentDataPath, i);

    private string BackupPath(string dataPath, int? i)
    {
        savePathBuilder.Clear();
        savePathBuilder.Append(dataPath).Append('/').Append(SaveFolder).Append('/').Append(BackupPrefix).Append('_');
        if (i is { } slot)
        {
            savePathBuilder.Append(slot.ToString("0", CultureInfo.InvariantCulture)).Append('_');
        }

        savePathBuilder.Append(Filename);
        return savePathBuilder.ToString();
    }

    /// <summary>The newest existing backup: slots hold generations in order, so the lowest existing one; -1 when there is none.</summary>
    public int FindMostRecentBackup(IReadOnlyList<string> backupPathes)
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "FindMostRecentBackup");
            try
            {
                for (var i = 0; i < backupPathes.Count; i++)
                {
                    if (File.Exists(backupPathes[i]))
                    {
                        return i;
                    }
                }
            }
            catch (Exception e)
            {
                DebugTracking("FindMostRecentBackup Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }

        return -1;
    }

    /// <summary>
    /// Loads the newest backup that loads, then the newest file kept aside by an earlier load that does, then the
    /// unindexed backup, and makes it the save file; true when one loads. A backup that does not load is kept aside.
    /// </summary>
    public bool ProcessBackupRestoration()
    {
        var slots = _files.Slots;
        var newest = FindMostRecentBackup(slots);
        lock (_lockFile)
        {
            currentBackupIndex = newest;
        }

        // No slot found means none to try: the slots are looked at once.
        for (var i = newest; i >= 0 && i < slots.Count; i++)
        {
            if (!File.Exists(slots[i]))
            {
                continue;
            }

            if (LoadFrom(slots[i]))
            {
                currentBackupIndex = i;
                PromoteBackup(i);
                TraceRestored(slots[i]);
                return true;
            }

            _files.KeepAside(slots[i], i + 1);
        }

        foreach (var kept in _files.KeptAsideNewestFirst())
        {
            if (LoadFrom(kept))
            {
                RestoreBackup(kept);
                TraceRestored(kept);
                return true;
            }
        }

        if (_saveInfo is not null)
        {
            return false;
        }

        var unindexed = GetFilePath(null);
        if (!LoadFrom(unindexed))
        {
            return false;
        }

        RestoreBackup(unindexed);
        TraceRestored(unindexed);
        return true;
    }

    // A slot that loaded becomes the save file itself rather than a copy of it, so no generation is kept twice.
    private void PromoteBackup(int slot)
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "RestoreBackup");
            try
            {
                _files.Promote(slot);
                DebugTrackingInfo("RestoreBackup", "context", Filename, "backupFile", Path.GetFileNameWithoutExtension(_files.Slots[slot]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugTracking("RestoreBackup Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e),
                    "backupFile", Path.GetFileNameWithoutExtension(_files.Slots[slot]));
                SaveManager.CheckException(e);
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }
    }

    public bool RestoreBackup(string backupPath)
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "RestoreBackup");
            try
            {
                if (!File.Exists(backupPath))
                {
                    return false;
                }

                IOUtils.WriteFile(_fullpath, File.ReadAllBytes(backupPath));
                DebugTrackingInfo("RestoreBackup", "context", Filename, "backupFile", Path.GetFileNameWithoutExtension(backupPath));
                return true;
            }
            catch (Exception e)
            {
                DebugTracking("RestoreBackup Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e),
                    "backupFile", Path.GetFileNameWithoutExtension(backupPath));
                SaveManager.CheckException(e);
                return false;
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }
    }

    /// <summary>Replaces the objects with those of an envelope text received from elsewhere (no digest check).</summary>
    public override void ReplaceData(string content)
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "ReplaceData");
            foreach (var data in _datas)
            {
                data.RootStorage = null;
            }

            _datas.Clear();
            ExitLock(_lockData);
        }

        lock (_lockFile)
        {
            EnterLock(_lockFile, "ReplaceData");
            _saveInfo = FileStorageManager.ConvertToSaveInfo(Encoding.UTF8.GetBytes(content), Filename, true);
            ExitLock(_lockFile);
        }

        ReadData();
    }

    private bool LoadFrom(string path)
    {
        // The records are read from the characters the content was unescaped into, and no text is made of them.
        var info = ReadSaveFile(path, true);
        _saveInfo = info;
        try
        {
            if (info is null || !ReadData())
            {
                return false;
            }

            // The records are read and nothing reads the text again (a save writes its own): it is not kept for the session.
            info.SetStoredContent(null);
            return true;
        }
        finally
        {
            // The content of a file that did not load stays readable as text; the pooled array goes back either way.
            info?.ReleaseContent(true);
        }
    }

    private SaveInfo? ReadSaveFile(string path) => ReadSaveFile(path, false);

    private SaveInfo? ReadSaveFile(string path, bool holdContent)
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "PrepareDataForRead");
            try
            {
                // A storage never written has no file, which is usual (several on a returning profile): asking first
                // spares a thrown exception, which costs far more than the look-up (milliseconds for the process's first).
                return File.Exists(path) ? ReadEnvelopeFile(path, out _lastReadWith, holdContent) : null;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException || (e is UnauthorizedAccessException && Directory.Exists(path)))
            {
                // The file went, or a folder stands in its place: nothing to read.
                return null;
            }
            catch (Exception e)
            {
                DebugTracking("PrepareDataForRead", "context", Filename, "details", FileStorageManager.ExceptionText(e));
                return null;
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }
    }

    // Whether a backup slot holds a list of records, read as a load would without keeping anything; a slot that
    // cannot be read just now (in use, say) counts as loading, so it is never moved aside on a passing failure.
    private bool SlotLoads(string path)
    {
        SaveInfo? envelope;
        try
        {
            envelope = ReadEnvelopeFile(path, out _, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }

        if (envelope?.Content is { Length: > 0 } content && SaveRecordReader.Read<T>(content) is { } list && list.Exists(static data => data is not null))
        {
            return true;
        }

        DebugTracking("Backup Kept Aside", "context", Filename, "details", Path.GetFileName(path) + " does not load: it leaves the backups before the next save shifts them");
        return false;
    }

    /// <summary>
    /// The envelope of the file at <paramref name="path"/>, its bytes read into a pooled buffer (cleared after use, unless
    /// they are cipher text a key decrypted) rather than a new array per read, with room after them for the decrypted text; with <paramref name="holdContent"/> its
    /// content may stay in a pooled array of its own, which the caller gives back (see <see cref="SaveInfo.ReleaseContent"/>).
    /// </summary>
    private SaveInfo? ReadEnvelopeFile(string path, out RijndaelCryptography? readWith, bool holdContent)
    {
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength)
        {
            throw new IOException("The save file is too large to read: " + length.ToString(CultureInfo.InvariantCulture) + " bytes.");
        }

        var room = length <= Array.MaxLength / 2 ? (int)length : 0;
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(length + room, 1));
        var read = 0;
        RijndaelCryptography? key = null;
        try
        {
            while (read < length && RandomAccess.Read(handle, buffer.AsSpan(read, (int)length - read), read) is var count and > 0)
            {
                read += count;
            }

            var info = FileStorageManager.ConvertToSaveInfo(buffer.AsSpan(0, read), Filename, false, FileStorageManager.GetCryptographies(Filename), buffer.AsSpan(read, room), holdContent, out key);
            readWith = key;
            return info;
        }
        finally
        {
            // Bytes a key decrypted are the file's cipher text, as on the disk; any others may be a plain file's text.
            if (key is null)
            {
                buffer.AsSpan(0, read).Clear();
            }

            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void MoveFolderInPlaceAside()
    {
        if (!Directory.Exists(_fullpath))
        {
            return;
        }

        var moved = _files.KeepAside(_fullpath, 0);
        DebugTracking("LoadSync Folder in place of the save file", "context", Filename, "details",
            moved is null ? "it could not be moved: nothing is saved until it is removed" : "moved aside to " + Path.GetFileName(moved));
    }

    /// <summary>The content JSON of the list, written into <paramref name="output"/>; false (reported) when the list cannot be written.</summary>
    private bool SerializeList(PooledTextWriter output)
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "PrepareDataForWrite");
            try
            {
                SaveRecordWriter.Write(output, _datas, JsonCharPool.Instance);
                return true;
            }
            catch (Exception e)
            {
                DebugTracking("PrepareDataForWrite Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
                return false;
            }
            finally
            {
                ExitLock(_lockData);
            }
        }
    }

    private void WriteContent(ReadOnlySpan<char> content)
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "WriteData");
            try
            {
                if (_saveInfo is null)
                {
                    DebugTracking("WriteData NullPointer", "context", Filename, "details", "_saveInfo");
                }
                else if (Protect && cryptographyMain is null)
                {
                    DebugTracking("WriteData NullPointer", "context", Filename, "details", "_cryptography");
                }
                else if (!WriteFileWithBackup(_saveInfo, content))
                {
                    return;
                }
            }
            catch (Exception e)
            {
                _digestOnDisk = null;
                DebugTracking("WriteData Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
                SaveManager.CheckException(e);
            }
            finally
            {
                ExitLock(_lockFile);
            }
        }

        CloudSaveService.ScheduleUpload();
    }

    /// <summary>
    /// The envelope of <paramref name="content"/> (digest and time kept in <paramref name="saveInfo"/>), encoded
    /// and encrypted in pooled buffers, replaces the save file; its text is made only for a listener of the change.
    /// False, with nothing written, when the file already holds this content.
    /// </summary>
    private bool WriteFileWithBackup(SaveInfo saveInfo, ReadOnlySpan<char> content)
    {
        var digest = HashHelper.ComputeMD5Hash(content);
        if (digest == _digestOnDisk)
        {
            return false;
        }

        saveInfo.Reset();
        saveInfo.ContentVersion = digest;
        saveInfo.CreationTime = Helm.Time.Now;
        using var envelope = new PooledTextWriter(SaveEnvelopeWriter.EstimateLength(content));
        SaveEnvelopeWriter.Write(envelope, content, saveInfo.ContentVersion, saveInfo.CreationTime);
        _lastSerializedData = Parent?.IsListenedTo(SaveOperationType.StorageUpdated) == true ? envelope.Written.ToString() : null;

        var length = Protect ? cryptographyMain!.GetEncryptedLength(envelope.Written.Length * 2) : Utf8Bom.Length + Encoding.UTF8.GetMaxByteCount(envelope.Written.Length);
        var bytes = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var written = Protect ? cryptographyMain!.Encrypt(Utf16(envelope.Written), bytes) : WithBom(envelope.Written, bytes);
            if (!_slotsChecked)
            {
                _slotsChecked = true;
                _files.KeepAsideUnreadableSlots(SlotLoads);
            }

            if (_files.Replace(bytes.AsSpan(0, written)))
            {
                currentBackupIndex = 0;
            }

            _digestOnDisk = digest;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }

        return true;
    }

    /// <summary>The UTF-16 little-endian bytes of the text: the characters' own memory on a little-endian machine.</summary>
    private static ReadOnlySpan<byte> Utf16(ReadOnlySpan<char> text) =>
        BitConverter.IsLittleEndian ? MemoryMarshal.AsBytes(text) : StringHelper.GetBytes(text.ToString());

    private static int WithBom(ReadOnlySpan<char> envelope, byte[] bytes)
    {
        Utf8Bom.CopyTo(bytes, 0);
        return Utf8Bom.Length + Encoding.UTF8.GetBytes(envelope, bytes.AsSpan(Utf8Bom.Length));
    }

    private void TraceRestored(string backupPath) =>
        DebugTrackingInfo("Restored Success", "context", Filename, "details", Path.GetFileNameWithoutExtension(backupPath));
}
