using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using Framework.CloudSave;

namespace Framework.SaveManagement;

/// <summary>
/// The saved objects of one class, written to one file of the save folder. A protected file is
/// [IV length = 16][IV][AES-256-CBC of the envelope as UTF-16LE]; an unprotected one is the envelope in UTF-8
/// with a byte-order mark. Before each write the previous file becomes one of five rotating backups; a file that
/// cannot be read is replaced by the newest backup that can. Every file is replaced through a flushed temporary
/// file and one rename, so a crash leaves either the old or the new file, never a part of one.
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
    private int currentBackupIndex = -1;
    private readonly StringBuilder savePathBuilder = new(100);

    public FileStorage(string name, string file)
        : this(name, file, false)
    {
    }

    public FileStorage(string name, string file, bool protect)
        : base(name, file)
    {
        _saveInfo = new SaveInfo();
        _fullpath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", Helm.Application.persistentDataPath, SaveFolder, file);
        _datas = [];
        _readOnlyDatas = _datas.AsReadOnly();
        Protect = protect;
    }

    public IReadOnlyList<T> Data => _readOnlyDatas;

    public string FullPath => _fullpath;

    /// <summary>The backup slot written or restored last; -1 until then.</summary>
    public int CurrentBackupIndex => currentBackupIndex;

    public override IReadOnlyList<SaveData> GetData() => _readOnlyDatas;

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
        var text = PrepareDataForWrite();
        if (text is null)
        {
            // A list that cannot be written leaves the file and its backups as they are and is tried again later.
            SetAsDirty();
            base.EndSave();
            return;
        }

        WriteData(text);
        EndSave();
    }

    public override void SaveAsync() => SaveSync();

    public string? PrepareDataForWrite()
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "PrepareDataForWrite");
            try
            {
                return JsonUtils.Serialize(_datas);
            }
            catch (Exception e)
            {
                DebugTracking("PrepareDataForWrite Exception", "context", Filename, "exceptionType", e.GetType().FullName, "details", FileStorageManager.ExceptionText(e));
                return null;
            }
            finally
            {
                ExitLock(_lockData);
            }
        }
    }

    public void WriteData(string text)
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
                else
                {
                    WriteFileWithBackup(_saveInfo, text);
                }
            }
            catch (Exception e)
            {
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

    public override void LoadSync()
    {
        if (!LoadData() && !ProcessBackupRestoration())
        {
            _saveInfo = new SaveInfo();
        }
    }

    public override void LoadAsync(Action? callback)
    {
        LoadSync();
        callback?.Invoke();
    }

    public bool LoadData()
    {
        PrepareDataForRead(out _saveInfo);
        return _saveInfo is not null && ReadData();
    }

    public void PrepareDataForRead(out SaveInfo? saveInfo)
    {
        saveInfo = ReadSaveFile();
    }

    public bool ReadData()
    {
        List<T>? list;
        lock (_lockFile)
        {
            EnterLock(_lockFile, "ReadData");
            try
            {
                var content = _saveInfo?.Content;
                if (string.IsNullOrEmpty(content))
                {
                    list = [];
                }
                else
                {
                    list = JsonUtils.TryDeserialize<List<T>>(content);
                    if (list is null)
                    {
                        DebugTracking("ReadData Exception", "context", Filename, "details",
                            "not a list of " + typeof(T).Name + ": " + FileStorageManager.Describe(Filename, content));
                        return false;
                    }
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
    public override string? GetSave() => ReadSaveFile()?.Content;

    public override void PushData(SaveData data)
    {
        lock (_lockData)
        {
            EnterLock(_lockData, "PushData");
            try
            {
                var item = (T)data;
                if (!_datas.Contains(item))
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
    public string GetFilePath(int? i)
    {
        savePathBuilder.Clear();
        savePathBuilder.Append(Helm.Application.persistentDataPath).Append('/').Append(SaveFolder).Append('/').Append(BackupPrefix).Append('_');
        if (i is { } slot)
        {
            savePathBuilder.Append(slot.ToString("0", CultureInfo.InvariantCulture)).Append('_');
        }

        savePathBuilder.Append(Filename);
        return savePathBuilder.ToString();
    }

    /// <summary>
    /// Among the contiguous existing slots from 0, the one written last (a later time must be strictly later, so
    /// the lower slot wins a tie); -1 when slot 0 does not exist.
    /// </summary>
    public int FindMostRecentBackup(IReadOnlyList<string> backupPathes)
    {
        var best = -1;
        var bestTime = DateTime.MinValue;
        lock (_lockFile)
        {
            EnterLock(_lockFile, "FindMostRecentBackup");
            try
            {
                for (var i = 0; i < backupPathes.Count; i++)
                {
                    if (!File.Exists(backupPathes[i]))
                    {
                        break;
                    }

                    var time = File.GetLastWriteTime(backupPathes[i]);
                    if (best < 0 || time > bestTime)
                    {
                        best = i;
                        bestTime = time;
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

        return best;
    }

    /// <summary>Tries the newest backup, then the older ones backwards, then the unindexed one; true when one loads.</summary>
    public bool ProcessBackupRestoration()
    {
        var paths = new string[BackupCount];
        for (var i = 0; i < BackupCount; i++)
        {
            paths[i] = GetFilePath(i);
        }

        var newest = FindMostRecentBackup(paths);
        lock (_lockFile)
        {
            currentBackupIndex = newest;
        }

        for (var k = BackupCount; k >= 1; k--)
        {
            var path = paths[(k + currentBackupIndex) % BackupCount];
            if (RestoreBackup(path) && LoadData())
            {
                TraceRestored(path);
                return true;
            }
        }

        if (_saveInfo is not null)
        {
            return false;
        }

        var unindexed = GetFilePath(null);
        RestoreBackup(unindexed);
        if (!LoadData())
        {
            return false;
        }

        TraceRestored(unindexed);
        return true;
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

    private SaveInfo? ReadSaveFile()
    {
        lock (_lockFile)
        {
            EnterLock(_lockFile, "PrepareDataForRead");
            try
            {
                return File.Exists(_fullpath) ? FileStorageManager.ConvertToSaveInfo(File.ReadAllBytes(_fullpath), Filename, false) : null;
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

    private void WriteFileWithBackup(SaveInfo saveInfo, string text)
    {
        if (File.Exists(_fullpath))
        {
            currentBackupIndex = (currentBackupIndex + 1) % BackupCount;
            IOUtils.WriteFile(GetFilePath(currentBackupIndex), File.ReadAllBytes(_fullpath));
        }

        saveInfo.Reset();
        saveInfo.Content = text;
        var envelope = FileStorageManager.SerializeEnvelope(saveInfo);
        _lastSerializedData = envelope;
        IOUtils.WriteFile(_fullpath, Protect ? cryptographyMain!.Encrypt(StringHelper.GetBytes(envelope)) : WithBom(envelope));
    }

    private static byte[] WithBom(string envelope)
    {
        var bytes = new byte[Utf8Bom.Length + Encoding.UTF8.GetByteCount(envelope)];
        Utf8Bom.CopyTo(bytes, 0);
        Encoding.UTF8.GetBytes(envelope, 0, envelope.Length, bytes, Utf8Bom.Length);
        return bytes;
    }

    private void TraceRestored(string backupPath) =>
        DebugTrackingInfo("Restored Success", "context", Filename, "details", Path.GetFileNameWithoutExtension(backupPath));
}
