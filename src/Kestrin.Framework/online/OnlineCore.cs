namespace Online;

/// <summary>
/// The online layer's settings as the services read them. Online is off unless switched on, and nothing in the
/// game switches it on: every service then answers unavailable and sends nothing.
/// </summary>
public static class OnlineCore
{
    static OnlineCore() => Framework.FrameworkReset.Register(Reset);

    public const string DefaultEnv = "prod";

    public static bool OnlineEnabled { get; set; }

    /// <summary>The backend environment; it names the preference keys of the services.</summary>
    public static string Env { get; set; } = DefaultEnv;

    public static string? ApplicationId { get; set; }

    /// <summary>The anonymous id the own tracking backend knows this install by; empty until one is known.</summary>
    public static string? TrackingId { get; set; }

    public static void Reset()
    {
        OnlineEnabled = false;
        Env = DefaultEnv;
        ApplicationId = null;
        TrackingId = null;
    }
}
