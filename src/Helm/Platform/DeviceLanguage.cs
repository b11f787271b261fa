using System.Globalization;

namespace Helm;

/// <summary>The languages a device can report as its own, in the platform's order.</summary>
public enum DeviceLanguage
{
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Unknown,
}

/// <summary>
/// What the machine says about itself. The desktop's language is the user interface culture of the process
/// (on Linux, from LANG and LC_* at start); tests set <see cref="deviceLanguage"/> directly.
/// </summary>
public static class SystemInfo
{
    private static DeviceLanguage? languageOverride
    {
        get => HelmWorld.Current.deviceLanguage;
        set => HelmWorld.Current.deviceLanguage = value;
    }

    public static DeviceLanguage deviceLanguage
    {
        get => languageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => languageOverride = value;
    }

    /// <summary>
    /// The device's stable identifier and its secret: the machine and its user stand for the device here, so every
    /// profile folder of one user on one machine is the same device. Tests set their own.
    /// </summary>
    public static DeviceIdentity deviceIdentity
    {
        get => HelmWorld.Current.deviceIdentity ??= DeviceIdentity.OfThisMachine();
        set => HelmWorld.Current.deviceIdentity = value;
    }

    public static string deviceUniqueIdentifier => deviceIdentity.Id;

    /// <summary>The device's model, written "maker,model,device" on a phone; "Desktop" here.</summary>
    public static string deviceModel => "Desktop";

    private static string graphicsName = "none";
    private static TaskCompletionSource<string>? graphicsNameComing;

    /// <summary>The graphics renderer the window draws with, as its driver names it; "none" without a window.</summary>
    public static string graphicsDeviceName
    {
        get => Volatile.Read(ref graphicsName);
        set
        {
            Volatile.Write(ref graphicsName, value);
            Interlocked.Exchange(ref graphicsNameComing, null)?.TrySetResult(value);
        }
    }

    /// <summary>
    /// The renderer's name, at once unless <see cref="ExpectGraphicsDeviceName"/> said it is coming; then once
    /// <see cref="graphicsDeviceName"/> is set.
    /// </summary>
    public static Task<string> WhenGraphicsDeviceNamed => Volatile.Read(ref graphicsNameComing)?.Task ?? Task.FromResult(graphicsDeviceName);

    /// <summary>
    /// Says the renderer's name is coming: a host that makes the window while the start-up runs on another thread
    /// calls this first, then sets <see cref="graphicsDeviceName"/> once the window is made (or has failed), so what
    /// waits on <see cref="WhenGraphicsDeviceNamed"/> goes on.
    /// </summary>
    public static void ExpectGraphicsDeviceName() =>
        Volatile.Write(ref graphicsNameComing, new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously));

    /// <summary>Goes back to the language the culture reports and to no renderer.</summary>
    public static void Reset()
    {
        languageOverride = null;
        HelmWorld.Current.deviceIdentity = null;
        graphicsDeviceName = "none";
    }

    public static DeviceLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => DeviceLanguage.Afrikaans,
            "ar" => DeviceLanguage.Arabic,
            "eu" => DeviceLanguage.Basque,
            "be" => DeviceLanguage.Belarusian,
            "bg" => DeviceLanguage.Bulgarian,
            "ca" => DeviceLanguage.Catalan,
            "zh" when name.Contains("Hant", StringComparison.Ordinal) || name.EndsWith("-TW", StringComparison.Ordinal)
                || name.EndsWith("-HK", StringComparison.Ordinal) || name.EndsWith("-MO", StringComparison.Ordinal) => DeviceLanguage.ChineseTraditional,
            "zh" => DeviceLanguage.ChineseSimplified,
            "cs" => DeviceLanguage.Czech,
            "da" => DeviceLanguage.Danish,
            "nl" => DeviceLanguage.Dutch,
            "en" => DeviceLanguage.English,
            "et" => DeviceLanguage.Estonian,
            "fo" => DeviceLanguage.Faroese,
            "fi" => DeviceLanguage.Finnish,
            "fr" => DeviceLanguage.French,
            "de" => DeviceLanguage.German,
            "el" => DeviceLanguage.Greek,
            "he" => DeviceLanguage.Hebrew,
            "hu" => DeviceLanguage.Hungarian,
            "is" => DeviceLanguage.Icelandic,
            "id" => DeviceLanguage.Indonesian,
            "it" => DeviceLanguage.Italian,
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "lv" => DeviceLanguage.Latvian,
            "lt" => DeviceLanguage.Lithuanian,
            "nb" or "nn" or "no" => DeviceLanguage.Norwegian,
            "pl" => DeviceLanguage.Polish,
            "pt" => DeviceLanguage.Portuguese,
            "ro" => DeviceLanguage.Romanian,
            "ru" => DeviceLanguage.Russian,
            "sr" or "hr" or "bs" => DeviceLanguage.SerboCroatian,
            "sk" => DeviceLanguage.Slovak,
            "sl" => DeviceLanguage.Slovenian,
            "es" => DeviceLanguage.Spanish,
            "sv" => DeviceLanguage.Swedish,
            "th" => DeviceLanguage.Thai,
            "tr" => DeviceLanguage.Turkish,
            "uk" => DeviceLanguage.Ukrainian,
            "vi" => DeviceLanguage.Vietnamese,
            _ => DeviceLanguage.Unknown,
        };
    }
}
