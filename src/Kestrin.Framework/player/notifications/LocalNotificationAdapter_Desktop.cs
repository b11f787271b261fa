using System.Globalization;
using Helm;

namespace Framework.LocalNotifications;

/// <summary>
/// The desktop's notification store, in place of a phone's notification service. Every scheduled notification
/// gets a random platform id and is kept, with its fire date, in <see cref="FileName"/> in the per-user data
/// folder, so notifications of an earlier run can still be listed, cancelled and delivered. A notification whose
/// time has come is logged, handed to the <see cref="NotificationOverlay"/> that shows it on the game's next
/// frame, and leaves the store. The desktop has no notification tray, so there is no click to report.
/// </summary>
public sealed class LocalNotificationAdapter_Desktop : LocalNotificationAdapter
{
    public new const string LogId = "LocalNotif_Desktop";
    public const string FileName = "LocalNotifications.json";

    /// <summary>The largest store read: far more than the few notifications a game schedules. A larger file is kept aside unread.</summary>
    public const long MaxStoreBytes = 1 << 20;

    private readonly Dictionary<string, int> dictScheduledNotifIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LocalNotificationEvent> dictScheduledNotifs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> fireDates = new(StringComparer.Ordinal);
    private readonly List<LocalNotificationEvent> delivered = [];
    private DateTime nextFireUtc = DateTime.MaxValue;

    private static readonly StartupPreload<NotificationStore> preload = new();

    static LocalNotificationAdapter_Desktop() => FrameworkReset.Register(preload.Clear);

    public LocalNotificationAdapter_Desktop()
    {
        Load();
        NotificationOverlay.Attach(this);
    }

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>
    /// Starts reading the store on a worker while the game starts: the JSON library's first use of its record costs
    /// more than the read. The first adapter made takes what it read; a store the worker could not read is read
    /// again there, which handles what is wrong with it.
    /// </summary>
    public static void Preload()
    {
        var path = FilePath;
        preload.Start(path, () => SizeOf(path) is > 0 and <= MaxStoreBytes ? NotificationStoreFile.TryReadFile(path) : null);
    }

    /// <summary>The platform id of each scheduled notification.</summary>
    public IReadOnlyDictionary<string, int> PlatformIds => dictScheduledNotifIds;

    /// <summary>When each scheduled notification fires, in UTC.</summary>
    public IReadOnlyDictionary<string, DateTime> FireDates => fireDates;

    /// <summary>Every notification delivered in this run, oldest first.</summary>
    public IReadOnlyList<LocalNotificationEvent> Delivered => delivered;

    /// <summary>Raised for each notification whose time has come.</summary>
    public event Action<LocalNotificationEvent>? NotificationDelivered;

    public override List<LocalNotificationEvent> GetSystemNotifications() => [.. dictScheduledNotifs.Values];

    public override List<LocalNotificationEvent> GetSystemNotifications(LocalNotificationEvent.Status type) => GetSystemNotifications();

    public override void Schedule(LocalNotificationEvent notif, DateTime now)
    {
        var id = notif.id ?? string.Empty;
        dictScheduledNotifIds.Remove(id);
        int platformId;
        do
        {
            platformId = Helm.Random.Range(0, int.MaxValue);
        }
        while (dictScheduledNotifIds.ContainsValue(platformId));

        var left = notif.ComputeFireDelay();
        dictScheduledNotifIds[id] = platformId;
        dictScheduledNotifs[id] = notif;
        fireDates[id] = Time.UtcNow.AddSeconds(left);
        UpdateNextFire();
        Save();
        Log.TraceCategory(LogId, "Notification {0} '{1}' due in {2:0}s{3}", platformId, id, left, string.IsNullOrEmpty(notif.soundName) ? string.Empty : " with sound");
    }

    /// <summary>Back in the foreground: what came due while away is delivered before the manager's clean-up.</summary>
    public override void OnAppPause(bool pause)
    {
        if (!pause)
        {
            DeliverDue();
        }
    }

    public override void Cancel(string id)
    {
        if (dictScheduledNotifIds.Remove(id))
        {
            dictScheduledNotifs.Remove(id);
            fireDates.Remove(id);
            UpdateNextFire();
            Save();
        }
    }

    public override void CancelAll()
    {
        dictScheduledNotifIds.Clear();
        dictScheduledNotifs.Clear();
        fireDates.Clear();
        nextFireUtc = DateTime.MaxValue;
        Save();
    }

    /// <summary>Delivers every notification whose fire date has passed; nothing to do costs one comparison.</summary>
    public void DeliverDue()
    {
        var now = Time.UtcNow;
        if (nextFireUtc > now)
        {
            return;
        }

        var due = new List<string>();
        foreach (var (id, date) in fireDates)
        {
            if (date <= now)
            {
                due.Add(id);
            }
        }

        due.Sort((a, b) => fireDates[a].CompareTo(fireDates[b]));
        foreach (var id in due)
        {
            var notif = dictScheduledNotifs[id];
            dictScheduledNotifIds.Remove(id);
            dictScheduledNotifs.Remove(id);
            fireDates.Remove(id);
            notif.status = LocalNotificationEvent.Status.SystemReceived;
            delivered.Add(notif);
            Log.TraceCategory(LogId, "Notification '{0}': {1} - {2}", id, notif.title, notif.body);
            NotificationDelivered?.Invoke(notif);
        }

        UpdateNextFire();
        Save();
    }

    private void UpdateNextFire()
    {
        nextFireUtc = DateTime.MaxValue;
        foreach (var date in fireDates.Values)
        {
            if (date < nextFireUtc)
            {
                nextFireUtc = date;
            }
        }
    }

    private void Load()
    {
        var path = FilePath;
        var preloaded = preload.Take(path);
        var size = SizeOf(path);
        if (size < 0)
        {
            return;
        }

        // Kept aside rather than overwritten, so nothing is lost; the run starts with no notification.
        if (size > MaxStoreBytes)
        {
            KeepAside(path, string.Format(CultureInfo.InvariantCulture, "it holds {0} bytes, over the limit of {1}", size, MaxStoreBytes));
            return;
        }

        var store = preloaded ?? NotificationStoreFile.TryReadFile(path);
        if (store?.ScheduledIds is null || store.ScheduledContent is null || store.FireDates is null)
        {
            KeepAside(path, "it is not a store of notifications");
            return;
        }

        foreach (var (id, notif) in store.ScheduledContent)
        {
            if (store.ScheduledIds.TryGetValue(id, out var platformId) && store.FireDates.TryGetValue(id, out var date) && notif is not null)
            {
                dictScheduledNotifIds[id] = platformId;
                dictScheduledNotifs[id] = notif;
                fireDates[id] = DateTime.SpecifyKind(date, DateTimeKind.Utc);
            }
        }

        UpdateNextFire();
    }

    // The file's length, -1 when there is none; asked before anything is read, so a huge file costs no read.
    private static long SizeOf(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? file.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>Moves an unreadable store aside; one that cannot be moved stays where it is and is replaced at the next save.</summary>
    private static void KeepAside(string path, string why)
    {
        try
        {
            File.Move(path, path + ".bad", true);
            Log.ErrorCategory(LogId, "The notification store {0} cannot be read ({1}); it is kept as {0}.bad and no notification is scheduled", FileName, why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorCategory(LogId, "The notification store {0} cannot be read ({1}) nor kept aside ({2}); no notification is scheduled", FileName, why, e.Message);
        }
    }

    private void Save()
    {
        try
        {
            IOUtils.WriteFile(FilePath, NotificationStoreFile.Write(new NotificationStore { ScheduledIds = dictScheduledNotifIds, ScheduledContent = dictScheduledNotifs, FireDates = fireDates }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorCategory(LogId, "The notification store {0} cannot be written: {1}", FileName, e.Message);
        }
    }
}
