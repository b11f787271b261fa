using System.Globalization;
using Framework.UI;
using Framework.UserManagement;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugWindows;

/// <summary>
/// The game-clock window "UnbiasedTimeDebug": every second, the clock's time, the online, local and corrected
/// readings the device's time gives with each offset, the device's time and the offsets in seconds, as a column of
/// names beside a column of values ("null " where there is no value).
/// </summary>
public static class UI_DebugKestrin_UnbiasedTimeDebug_Root
{
    public const string TimeFormat = "dd/MM/yyyy - HH:mm:ss";
    public const float RefreshSeconds = 1f;

    private static List<string> texts = [];
    private static List<string> values = [];

    static UI_DebugKestrin_UnbiasedTimeDebug_Root() => FrameworkReset.Register(static () =>
    {
        texts = [];
        values = [];
    });

    public static void OnInit(VLWContainer sender, VLWContainer window)
    {
        texts = [];
        values = [];
        UpdateTime(sender);
    }

    public static void UpdateTime(VLWContainer sender)
    {
        var clock = UnbiasedTime.Instance;
        var local = Time.Clock.Now;
        var online = clock.OnlineTimeOffset;
        var localOffset = clock.LocalTimeOffset;
        var recordOffset = VLUserData.Instance?.UnbiasedTimeLocalOffset;
        texts.Clear();
        values.Clear();
        AddValue("Unbiased", Format(clock.Now));
        AddValue(string.Empty, string.Empty);
        AddValue("Unbiased online", online is { } o ? Format(local.AddSeconds(-o)) : null);
        AddValue("Unbiased local", Format(local.AddSeconds(-localOffset)));
        AddValue("Unbiased local (fixed)", Format(local.AddSeconds(-(localOffset + (recordOffset ?? 0)))));
        AddValue(string.Empty, string.Empty);
        AddValue("Local", Format(local));
        AddValue(string.Empty, string.Empty);
        AddValue("onlineTimeOffset", online);
        AddValue("localTimeOffset", localOffset);
        AddValue("LocalUnbiasedTimeOffset", recordOffset);
        UIUtils.SetTextSimple(sender.FindChild("Texts", true), string.Join("\n", texts));
        UIUtils.SetTextSimple(sender.FindChild("Values", true), string.Join("\n", values));
        ScriptUtils.CallDelayed(RefreshSeconds, sender, nameof(UpdateTime));
    }

    /// <summary>Adds the line's name and the value's text, "null " for none.</summary>
    public static void AddValue(string text, object? value)
    {
        texts.Add(text);
        values.Add(value is null ? "null " : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null ");
    }

    private static string Format(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);
}

public static class UI_DebugKestrin_UnbiasedTimeDebug_Root_BG
{
    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
    }
}

public static class UI_DebugKestrin_UnbiasedTimeDebug_Root_Close
{
    public static void OnClick(VLWContainer sender, VLWContainer window) => DebugWindows.CloseOwnScreen(window);
}

/// <summary>The switch of the clock's online correction: red while it is off (the device's own time), else green.</summary>
public static class UI_DebugKestrin_UnbiasedTimeDebug_Root_Toggle
{
    public static void OnActivated(VLWContainer sender, VLWContainer window) => UpdateColor(sender);

    public static void OnClick(VLWContainer sender, VLWContainer window)
    {
        var clock = UnbiasedTime.Instance;
        clock.DebugOnlineDisabled = !clock.DebugOnlineDisabled;
        UpdateColor(sender);
    }

    public static void UpdateColor(VLWContainer sender) => UIUtils.SetColor(sender, UnbiasedTime.Instance.DebugOnlineDisabled ? "FF0000" : "00FF00");
}
