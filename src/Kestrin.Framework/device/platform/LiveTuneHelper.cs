namespace Framework.Device;

/// <summary>
/// The remote tuning service of the phones. The desktop has none: its calls do nothing, and its settings arrive
/// only through <see cref="OnInitializationEnd"/>, the service's completion, which fires <see cref="Initialized"/>
/// once (a callback registered later still receives the settings).
/// </summary>
public sealed class LiveTuneHelper : Singleton<LiveTuneHelper>
{
    public const string logId = "LiveTuneHelper";

    static LiveTuneHelper() => FrameworkReset.Register(static () => Initialized = new OnceEvent<string>(4));

    private LiveTuneHelper()
    {
    }

    /// <summary>Fired once with the settings text when the service has started.</summary>
    public static OnceEvent<string> Initialized { get; private set; } = new(4);

    public static void Initialize(string defaultSettings)
    {
    }

    public static void StartSnapshot(string name, long duration)
    {
    }

    public static void StopSnapshot()
    {
    }

    public static void SettingsOverridedByPlayer(bool isOverride)
    {
    }

    /// <summary>The service's completion: traces what it gave and fires <see cref="Initialized"/> with the settings.</summary>
    internal void OnInitializationEnd(string settingsJson, bool isBaseline, string segmentName)
    {
        Log.TraceCategory(logId, "settingsJson={0} isBaseLine={1} segmentName={2}", settingsJson, isBaseline ? "True" : "False", segmentName);
        Initialized.TriggerEvent(settingsJson);
    }
}
