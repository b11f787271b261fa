namespace Framework.Localization;

/// <summary>The languages the game can show; the pseudo-language and "no language" are constants of <see cref="LocalizationManager"/>.</summary>
public enum Language
{
    ENGLISH = 0,
    FRENCH = 1,
    GERMAN = 2,
    ESPAGNOL = 3,
    ITALIAN = 4,
    BRAZIL = 5,
    RUSSIAN = 6,
    CHINESE = 7,
    KOREAN = 8,
    JAPANESE = 9,
    INDONESIAN = 10,
    THAI = 11,
    VIETNAMESE = 12,
    CHINESE_TRADITIONAL = 13,
    ARAB = 14,
    NETHERLANDS = 15,
    TURK = 16,
}

/// <summary>Called when the current language changes, before the new language's strings are loaded.</summary>
public delegate void OnLanguageChanged();
