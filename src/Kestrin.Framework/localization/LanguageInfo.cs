/*
 * Maps languages to their strings folder ids, display data and translation codes, and the device's
 * language to a game language. The lookups go through the two GetLanguageInfo overloads, which
 * scan one read-only table by language or by id; the shorter methods pick a single field from the
 * row found. A new language needs an enum member and a table row, and a case in GetSystemLanguage
 * if devices can report it.
 */
namespace Framework.Localization;

public sealed partial class LocalizationManager
{
    /// <summary>One row of the language table: the strings folder id, the language, its own name, its flag and its translation-service code.</summary>
    public sealed record LanguageInfo(string id, Language language, string nativeName, string flagSprite, string googleTranslateAPICODE);

    /// <summary>The language table; lookups take the first matching row.</summary>
    public static readonly IReadOnlyList<LanguageInfo> languageInfos =
    [
        new("GD", (Language)Language_GD, "GD", "gb", "GD"),
        new("EN", Language.ENGLISH, "English", "us", "en"),
        new("FR", Language.FRENCH, "Français", "fr", "fr"),
        new("DE", Language.GERMAN, "Deutsch", "de", "de"),
        new("ES", Language.ESPAGNOL, "Español", "es", "es"),
        new("IT", Language.ITALIAN, "Italiano", "it", "it"),
        new("BR", Language.BRAZIL, "Português", "br", "pt"),
        new("RU", Language.RUSSIAN, "Русский язык", "ru", "ru"),
        new("CN", Language.CHINESE, "简体中文", "cn", "zh-CN"),
        new("KR", Language.KOREAN, "한국어", "kr", "ko"),
        new("JP", Language.JAPANESE, "日本語", "jp", "ja"),
        new("IN", Language.INDONESIAN, "Bahasa Indonesia", "id", "id"),
        new("TH", Language.THAI, "ภาษาไทย", "th", "th"),
        new("VI", Language.VIETNAMESE, "Tiếng Việt", "vn", "vi"),
        new("TW", Language.CHINESE_TRADITIONAL, "繁體中文", "tw", "zh-TW"),
        new("AR", Language.ARAB, "العربية", "ar", "ar"),
        new("NL", Language.NETHERLANDS, "Nederlands", "nl", "nl"),
        new("TR", Language.TURK, "Türkçe", "tr", "tr"),
    ];

    /// <summary>
    /// Several device values can share one game language: plain Chinese counts as simplified, and
    /// Portuguese gives BRAZIL. English has no case of its own and arrives through the default,
    /// together with every device language not named here.
    /// </summary>
    public static Language GetSystemLanguage() => Helm.SystemInfo.deviceLanguage switch
    {
        Helm.DeviceLanguage.Arabic => Language.ARAB,
        Helm.DeviceLanguage.Chinese or Helm.DeviceLanguage.ChineseSimplified => Language.CHINESE,
        Helm.DeviceLanguage.ChineseTraditional => Language.CHINESE_TRADITIONAL,
        Helm.DeviceLanguage.Dutch => Language.NETHERLANDS,
        Helm.DeviceLanguage.French => Language.FRENCH,
        Helm.DeviceLanguage.German => Language.GERMAN,
        Helm.DeviceLanguage.Indonesian => Language.INDONESIAN,
        Helm.DeviceLanguage.Italian => Language.ITALIAN,
        Helm.DeviceLanguage.Japanese => Language.JAPANESE,
        Helm.DeviceLanguage.Korean => Language.KOREAN,
        Helm.DeviceLanguage.Portuguese => Language.BRAZIL,
        Helm.DeviceLanguage.Russian => Language.RUSSIAN,
        Helm.DeviceLanguage.Spanish => Language.ESPAGNOL,
        Helm.DeviceLanguage.Thai => Language.THAI,
        Helm.DeviceLanguage.Turkish => Language.TURK,
        Helm.DeviceLanguage.Vietnamese => Language.VIETNAMESE,
        _ => Language.ENGLISH,
    };

    /// <summary>
    /// Gives null for a language without a row, whereas the overload taking an id falls back to a
    /// language and never returns null.
    /// </summary>
    public static string? GetLanguageKey(Language lang) => GetLanguageInfo(lang)?.id;

    /// <summary>The language of an id, compared exactly; an unknown id gives the pseudo-language.</summary>
    public static Language GetLanguageKey(string lang) => GetLanguageInfo(lang)?.language ?? (Language)Language_GD;

    /// <summary>
    /// The pseudo-language has a row too, so it is found like the others. A value without a row
    /// gives null, which callers have to handle.
    /// </summary>
    public static LanguageInfo? GetLanguageInfo(Language lang)
    {
        foreach (var info in languageInfos)
        {
            if (info.language == lang)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches the folder id only, with case: "EN" finds the English row, while "en", its
    /// translation code, finds nothing and gives null.
    /// </summary>
    public static LanguageInfo? GetLanguageInfo(string lang)
    {
        foreach (var info in languageInfos)
        {
            if (string.Equals(info.id, lang, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>
    /// The code often differs from the folder id, so the two cannot be swapped: CHINESE has id "CN"
    /// but code "zh-CN", and BRAZIL has "BR" but "pt". Null when the language has no row.
    /// </summary>
    public static string? GetGoogleAPICode(Language lang) => GetLanguageInfo(lang)?.googleTranslateAPICODE;

    /// <summary>The 17 member names in value order; neither the pseudo-language nor "no language".</summary>
    public List<string> RetrieveAvailableLanguages() => [.. Enum.GetNames<Language>()];
}
