using System.Numerics;
using Helm;

namespace Framework.LocalNotifications;

/// <summary>
/// Shows the desktop's delivered notifications in the top-right corner of the screen, one after the other, each
/// for <see cref="ShowSeconds"/> seconds of real time, and asks the store every frame whether one has come due.
/// </summary>
public sealed class NotificationOverlay : Behaviour
{
    public const string ObjectName = "LocalNotifications";
    public const float ShowSeconds = 5f;

    private readonly Queue<string> waiting = new();
    private LocalNotificationAdapter_Desktop? store;
    private Label? label;
    private float hideAt;

    /// <summary>The notice on screen; empty when none.</summary>
    public string Shown => label is { enabled: true } ? label.text : string.Empty;

    /// <summary>Puts an overlay for <paramref name="adapter"/> on a new persistent object.</summary>
    internal static NotificationOverlay Attach(LocalNotificationAdapter_Desktop adapter)
    {
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        var overlay = host.AddComponent<NotificationOverlay>();
        overlay.store = adapter;
        adapter.NotificationDelivered += overlay.Enqueue;
        return overlay;
    }

    protected override void Awake()
    {
        var root = new SceneObject("Notification Root", sceneObject.transform).AddComponent<WidgetRoot>();
        label = new SceneObject("Notification", root.transform).AddComponent<Label>();
        label.fontSize = 22;
        label.overflowMethod = LabelOverflow.ResizeFreely;
        label.pivot = Pivot.TopRight;
        label.alignment = TextAlignment.Right;
        label.color = new Color(1f, 0.92f, 0.3f, 1f);
        label.effectStyle = LabelEffect.Shadow;
        label.effectDistance = new Vector2(2f, 2f);
        label.depth = 1000;
        label.rightAnchor.Set(root.transform, 1f, -16);
        label.topAnchor.Set(root.transform, 1f, -12);
        label.enabled = false;
    }

    protected override void Update()
    {
        store?.DeliverDue();
        if (label is null)
        {
            return;
        }

        if (label.enabled && Time.realtimeSinceStartup >= hideAt)
        {
            label.enabled = false;
        }

        if (!label.enabled && waiting.Count > 0)
        {
            label.text = waiting.Dequeue();
            label.enabled = true;
            hideAt = Time.realtimeSinceStartup + ShowSeconds;
        }
    }

    private void Enqueue(LocalNotificationEvent notif) => waiting.Enqueue(notif.title + "\n" + notif.body);
}
