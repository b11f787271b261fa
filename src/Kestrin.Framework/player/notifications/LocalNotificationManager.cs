using System.Text;
using Framework.Localization;
using Helm;

namespace Framework.LocalNotifications;

/// <summary>
/// Keeps the game's notifications pending and hands them to the platform only when the application goes to the
/// background or quits; when it comes back, every platform notification not marked to be preserved is cancelled, so the
/// game states its reminders afresh at the next pause. Pause and focus notices both arrive; a second one within
/// two frames of a handled one is ignored. Main thread only.
/// </summary>
public sealed class LocalNotificationManager : LazySingleton<LocalNotificationManager>
{
    public const string LogId = "LocalNotifs";

    private static int lastNotifExecutionFramePause;
    private static int lastNotifExecutionFrameUnpause;

    private readonly OrderedDictionary<string, LocalNotificationEvent> pendingNotifications = new(StringComparer.Ordinal);
    private readonly LocalNotificationAdapter adapter;

    static LocalNotificationManager() => FrameworkReset.Register(static () =>
    {
        lastNotifExecutionFramePause = 0;
        lastNotifExecutionFrameUnpause = 0;
    });

    private LocalNotificationManager()
    {
        adapter = new LocalNotificationAdapter_Desktop();
        if (SystemUpdater.Updater is { } updater)
        {
            updater.OnPauseEvent += OnAppPause;
            updater.OnQuitEvent += OnAppQuit;
        }
    }

    public delegate void SchedulingHandler(LocalNotificationManager manager);

    /// <summary>Raised at a pause, before the pending notifications are scheduled: the game sends its notifications here.</summary>
    public event SchedulingHandler? onSchedulingRegister;

    /// <summary>Raised at a resume, after the clean-up.</summary>
    public event SchedulingHandler? onSchedulingUnregister;

    public LocalNotificationAdapter Adapter => adapter;

    public IEnumerable<LocalNotificationEvent> PendingNotifications => pendingNotifications.Values;

    public static LocalNotificationManager Initialize() => Instance;

    public LocalNotificationEvent Send(string id, string title, string body) => Send(new LocalNotificationEvent(id, title, body));

    /// <summary>Keeps <paramref name="notif"/> pending under its id, in place of any notification of that id.</summary>
    public LocalNotificationEvent Send(LocalNotificationEvent notif)
    {
        var id = notif.id ?? string.Empty;
        CancelImpl(id, true);
        pendingNotifications[id] = notif;
        return notif;
    }

    public void Cancel(string id) => CancelImpl(id, true);

    public void Cancel(IEnumerable<string> ids)
    {
        var list = ids as IReadOnlyCollection<string> ?? [.. ids];
        foreach (var id in list)
        {
            CancelImpl(id, true);
        }

        Log.DebugCategory(LogId, "Cancel {0} notification(s)\n{1}'", list.Count, string.Join("\n", list));
    }

    public void CancelAll()
    {
        Log.DebugCategory(LogId, "CancelAll");
        pendingNotifications.Clear();
        adapter.CancelAll();
    }

    public void ClearBadges() => adapter.ClearBadges();

    /// <summary>The platform's notifications, then the pending ones.</summary>
    public List<LocalNotificationEvent> GetNotifications()
    {
        var all = adapter.GetSystemNotifications();
        all.AddRange(pendingNotifications.Values);
        return all;
    }

    /// <summary>The pause and focus notices: true when the application goes to the background.</summary>
    internal void OnAppPause(bool pause)
    {
        var frame = Time.frameCount;
        if (pause)
        {
            if (lastNotifExecutionFramePause <= frame && frame <= lastNotifExecutionFramePause + 2)
            {
                return;
            }

            lastNotifExecutionFramePause = frame;
            onSchedulingRegister?.Invoke(this);
            SchedulePending();
            adapter.OnAppPause(true);
            return;
        }

        if (lastNotifExecutionFrameUnpause <= frame && frame <= lastNotifExecutionFrameUnpause + 2)
        {
            return;
        }

        lastNotifExecutionFrameUnpause = frame;
        adapter.OnAppPause(false);
        var ids = new List<string>();
        foreach (var notif in adapter.GetSystemNotifications())
        {
            if (!notif.preserveOnAppResume && notif.id is not null)
            {
                ids.Add(notif.id);
            }
        }

        Cancel(ids);
        adapter.ClearBadges();
        onSchedulingUnregister?.Invoke(this);
    }

    /// <summary>Quitting sends the game's reminders as going to the background does; the store keeps them for later runs.</summary>
    internal void OnAppQuit() => OnAppPause(true);

    private void SchedulePending()
    {
        var localization = LocalizationManager.Instance;
        var now = Time.Now;
        var summary = new StringBuilder();
        var count = 0;
        foreach (var notif in pendingNotifications.Values)
        {
            var left = notif.ComputeFireDelay();
            if (left <= 0 || left >= int.MaxValue)
            {
                Log.TraceCategory(LogId, "Fire date expired: {0} => To: {1}\n{2}", now, left, notif.title);
                continue;
            }

            summary.Append("- '").Append(notif.id).Append("' in ").Append(left.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("s\n");
            count++;
            notif.title = localization.Get(notif.title!);
            notif.body = localization.Get(notif.body!);
            if (string.IsNullOrEmpty(notif.body))
            {
                notif.body = notif.title;
            }

            notif.status = LocalNotificationEvent.Status.SystemPending;
            adapter.Schedule(notif, now);
        }

        if (summary.Length > 0)
        {
            Log.DebugCategory(LogId, "Schedule {0} notification(s):\n{1}", count, summary);
        }

        pendingNotifications.Clear();
    }

    private void CancelImpl(string id, bool silent)
    {
        if (!silent)
        {
            Log.DebugCategory(LogId, "Cancel: '{0}'", id);
        }

        pendingNotifications.Remove(id);
        adapter.Cancel(id);
    }
}
