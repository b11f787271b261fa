using System.Text;
using Helm;

namespace Framework.SaveManagement;

/// <summary>Receives the analytics event of a save fault ("[BUG SAVE]" with "type" and the named parameters).</summary>
public delegate void SaveTrackingHandler(string eventName, Dictionary<string, object?> properties);

/// <summary>
/// The save cycle shared by every storage: a dirty flag, auto-save on a timer, the enable switch, the context
/// stacks of the data and file locks (they report misuse, they never block it) and the fault reports. Storages
/// are built disabled; <see cref="Enable"/> lets them record changes and save.
/// </summary>
public abstract class BaseStorage : IStorage
{
    static BaseStorage() => FrameworkReset.Register(ResetStatics);

    public const string BugEventName = "[BUG SAVE]";

    private bool _isSaving;
    private bool _isDirty;
    private bool _canSave;
    private IStorageTimer? _timer;
    // The stacks of what holds the data lock and the file lock, the only two locks tracked.
    private readonly Stack<string> dataLockStack = new();
    private readonly Stack<string> fileLockStack = new();
    private readonly Lock _lockLogs = new();
    protected readonly object _lockData = new();
    protected readonly object _lockFile = new();
    protected DateTime saveStartDate;
    protected int savesCount;

    protected BaseStorage()
    {
        Disable();
        IsAsync = true;
    }

    /// <summary>The analytics sink of save faults; none means faults are only logged.</summary>
    public static SaveTrackingHandler? OnTrackingEvent { get; set; }

    /// <summary>Whether the framework core is up; nothing is written by <see cref="Update"/> or <see cref="ForceSave"/> before.</summary>
    public static Func<bool> IsCoreInitialized { get; set; } = CoreInitialized;

    public bool IsAsync { get; set; }

    public bool IsDirty => _isDirty;

    public bool IsSaving => _isSaving;

    public bool CanSave => _canSave;

    public IStorageTimer? Timer
    {
        get => _timer;
        set => _timer = value;
    }

    public static void ResetStatics()
    {
        OnTrackingEvent = null;
        IsCoreInitialized = CoreInitialized;
    }

    public virtual void NotifyChanges(SaveChangesInfo info)
    {
    }

    public virtual void Save(bool asyncSave)
    {
        if (_isSaving || !_canSave)
        {
            return;
        }

        BeginSave();
        if (asyncSave)
        {
            SaveAsync();
        }
        else
        {
            SaveSync();
        }

        savesCount++;
    }

    public virtual string? GetSave() => null;

    public virtual void Initialize()
    {
    }

    public virtual bool Validate() => true;

    public abstract void SaveSync();

    public abstract void SaveAsync();

    public void BeginSave()
    {
        _isSaving = true;
        _isDirty = false;
        saveStartDate = Time.Now;
        OnBeginSave();
    }

    public virtual void OnBeginSave()
    {
    }

    public virtual void EndSave()
    {
        OnEndSave();
        saveStartDate = default;
        _isSaving = false;
    }

    public virtual void OnEndSave()
    {
    }

    public void Update()
    {
        if (_isSaving || !_canSave || !IsSaveAllowed())
        {
            return;
        }

        if (_timer is null)
        {
            return;
        }

        _timer.Update();
        if (Validate() && _timer.IsTriggered && _isDirty)
        {
            Save(IsAsync);
        }
    }

    public void ForceSave()
    {
        if (!_isSaving && _canSave && IsSaveAllowed() && _isDirty)
        {
            Save(false);
        }
    }

    public void Enable()
    {
        _canSave = true;
        if (_timer is not null)
        {
            _timer.Paused = false;
        }
    }

    public void Disable()
    {
        _canSave = false;
        if (_timer is not null)
        {
            _timer.Paused = true;
        }
    }

    public bool IsSaveAllowed() => IsCoreInitialized();

    public void SetAsDirty() => _isDirty = true;

    public int SaveCount() => savesCount;

    /// <summary>
    /// Clears a save flag left set for 5 s or more (a save that raised), with one "Should have occured" report, so
    /// the storage can save again. Called every 0.5 s by the save manager.
    /// </summary>
    internal void CheckStuckSave(string context)
    {
        if (saveStartDate == default || (Time.Now - saveStartDate).TotalSeconds < 5.0)
        {
            return;
        }

        DebugTracking("Should have occured", "context", context, "dataLock", JoinStack(_lockData, "\n"), "fileLock", JoinStack(_lockFile, "\n"));
        _isSaving = false;
        saveStartDate = default;
    }

    public void EnterLockCheck(object lockContext, string msg, params object?[] args)
    {
        lock (_lockLogs)
        {
            CheckEntered(lockContext, StackOf(lockContext), Describe(msg, args));
        }
    }

    // Taken on every read and write of a storage, start-up's included: the stack is found and the text made once.
    public void EnterLock(object lockContext, string msg, params object?[] args)
    {
        lock (_lockLogs)
        {
            var stack = StackOf(lockContext);
            var text = Describe(msg, args);
            CheckEntered(lockContext, stack, text);
            stack.Push(text);
        }
    }

    public void ExitLock(object lockContext)
    {
        lock (_lockLogs)
        {
            var stack = StackOf(lockContext);
            if (stack.Count != 1)
            {
                DebugTracking("ExitLock Invalid empty context", "context", LockName(lockContext), "details", "'" + JoinStack(lockContext, ", ") + "'");
            }

            stack.TryPop(out _);
        }
    }

    /// <summary>
    /// Logs a save fault as an error in "Save" and posts "[BUG SAVE]" with "type" and the named parameters to the
    /// main thread, where the dispatcher sends it at its next update.
    /// </summary>
    public static void DebugTracking(string errorType, string? param1 = null, object? value1 = null, string? param2 = null, object? value2 = null,
        string? param3 = null, object? value3 = null, string? param4 = null, object? value4 = null)
    {
        Log.ErrorCategory(LocalStorage.LogId, BuildMessage(errorType, param1, value1, param2, value2, param3, value3, param4, value4));
        if (OnTrackingEvent is not { } handler)
        {
            return;
        }

        var properties = new Dictionary<string, object?> { ["type"] = errorType };
        AddParameter(properties, param1, value1);
        AddParameter(properties, param2, value2);
        AddParameter(properties, param3, value3);
        AddParameter(properties, param4, value4);
        // Faults may be reported from any thread; the analytics sink is only ever called on the main thread.
        Loom.QueueOnMainThread(() => handler(BugEventName, properties));
    }

    /// <summary>The informational form of <see cref="DebugTracking"/>: a trace line in "Save", no event.</summary>
    public static void DebugTrackingInfo(string errorType, string? param1 = null, object? value1 = null, string? param2 = null, object? value2 = null,
        string? param3 = null, object? value3 = null, string? param4 = null, object? value4 = null) =>
        Log.TraceCategory(LocalStorage.LogId, BuildMessage(errorType, param1, value1, param2, value2, param3, value3, param4, value4));

    private static bool CoreInitialized() => SystemCore.Instance?.IsInitialized == true;

    private static string BuildMessage(string errorType, string? param1, object? value1, string? param2, object? value2,
        string? param3, object? value3, string? param4, object? value4)
    {
        var builder = new StringBuilder(errorType);
        AppendParameter(builder, param1, value1);
        AppendParameter(builder, param2, value2);
        AppendParameter(builder, param3, value3);
        AppendParameter(builder, param4, value4);
        return builder.ToString();
    }

    private static void AppendParameter(StringBuilder builder, string? name, object? value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            builder.Append('\n').Append(name).Append(": ").Append(value);
        }
    }

    private static void AddParameter(Dictionary<string, object?> properties, string? name, object? value)
    {
        if (!string.IsNullOrEmpty(name))
        {
            properties[name] = value;
        }
    }

    private string LockName(object lockContext) => ReferenceEquals(lockContext, _lockData) ? "data" : "file";

    private string JoinStack(object lockContext, string separator) => string.Join(separator, StackOf(lockContext));

    private Stack<string> StackOf(object lockContext) =>
        ReferenceEquals(lockContext, _lockData) ? dataLockStack
        : ReferenceEquals(lockContext, _lockFile) ? fileLockStack
        : throw new KeyNotFoundException("Only the data and file locks of a storage are tracked.");

    private static string Describe(string msg, object?[] args) =>
        args.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, msg, args) : msg;

    private void CheckEntered(object lockContext, Stack<string> stack, string text)
    {
        if (stack.Count > 0)
        {
            DebugTracking("EnterLock Invalid context", "context", LockName(lockContext), "details", "'" + JoinStack(lockContext, ", ") + "' => '" + text + "'");
        }
    }
}
