namespace Framework.Localization;

/// <summary>
/// The current language and the lookups of texts by key. Made on first use: it takes the strings provider and
/// switches to the device's language, so that language is loaded before any lookup. Main thread only.
/// </summary>
public sealed partial class LocalizationManager : Singleton<LocalizationManager>
{
    static LocalizationManager() => FrameworkReset.Register(ResetStatics);

    /// <summary>The pseudo-language with its own row and strings folder ("GD").</summary>
    public const int Language_GD = -1;

    /// <summary>No language: what the provider's fallback holds until one is set.</summary>
    public const int Language_Invalid = -2;

    private const string LogId = "LocalizationManager";
    private const string PlaceholderLogId = "Localization";

    // The pair forms of Get fill this one map instead of making one per call.
    private readonly Dictionary<string, string> pairs = new(4, StringComparer.Ordinal);
    private readonly ILocalizationProvider _provider;
    private Language currentLanguage = (Language)Language_GD;

    private LocalizationManager()
    {
        _provider = LocalizationProviderOptimized.Instance;
        SetLanguage(GetSystemLanguage());
    }

    public static OnLanguageChanged? onLanguageChanged { get; set; }

    public Language CurrentLanguage => currentLanguage;

    /// <summary>Tried before the bare key when not empty.</summary>
    public string projectPrefix { get; set; } = string.Empty;

    /// <summary>Forgets the manager and the change callback, so each test starts clean.</summary>
    public static void ResetStatics()
    {
        ResetInstance();
        onLanguageChanged = null;
    }

    public void SetLanguage(Language lang)
    {
        if (lang == currentLanguage)
        {
            return;
        }

        Log.TraceCategory(LogId, "Language set to " + lang);
        currentLanguage = lang;
        onLanguageChanged?.Invoke();
        _provider.LoadLanguageData(lang);
    }

    public void SetLanguage(string lang) => SetLanguage(GetLanguageKey(lang));

    /// <summary>The text of a key in the current language; the key itself when it has none; null for a null key.</summary>
    public string Get(string refId)
    {
        if (refId is null)
        {
            return null!;
        }

        if (projectPrefix.Length > 0 && _provider.TryGetEntry(projectPrefix + refId, out var prefixed, out _))
        {
            return prefixed;
        }

        return _provider.TryGetEntry(refId, out var text, out _) ? text : refId;
    }

    /// <summary>The text with its named placeholders filled, in one pass: an inserted value is never scanned again.</summary>
    public string Get(string refId, IReadOnlyDictionary<string, string>? keyValues)
    {
        var text = Get(refId);
        return text is null ? null! : Fill(text, keyValues);
    }

    public string Get(string refId, string key0, string value0) => GetPairs(refId, [(key0, value0)]);

    public string Get(string refId, string key0, string value0, string key1, string value1) =>
        GetPairs(refId, [(key0, value0), (key1, value1)]);

    public string Get(string refId, string key0, string value0, string key1, string value1, string key2, string value2) =>
        GetPairs(refId, [(key0, value0), (key1, value1), (key2, value2)]);

    public string Get(string refId, string key0, string value0, string key1, string value1, string key2, string value2, string key3, string value3) =>
        GetPairs(refId, [(key0, value0), (key1, value1), (key2, value2), (key3, value3)]);

    public string Get<T0>(string refId, string key0, T0 value0) => Get(refId, key0, TextOf(value0));

    public string Get<T0, T1>(string refId, string key0, T0 value0, string key1, T1 value1) =>
        Get(refId, key0, TextOf(value0), key1, TextOf(value1));

    public string Get<T0, T1, T2>(string refId, string key0, T0 value0, string key1, T1 value1, string key2, T2 value2) =>
        Get(refId, key0, TextOf(value0), key1, TextOf(value1), key2, TextOf(value2));

    public string Get<T0, T1, T2, T3>(string refId, string key0, T0 value0, string key1, T1 value1, string key2, T2 value2, string key3, T3 value3) =>
        Get(refId, key0, TextOf(value0), key1, TextOf(value1), key2, TextOf(value2), key3, TextOf(value3));

    public string GetIndexed(string refId, string value0) => Get(refId, "0", value0);

    public string GetIndexed(string refId, string value0, string value1) => Get(refId, "0", value0, "1", value1);

    public string GetIndexed(string refId, string value0, string value1, string value2) => Get(refId, "0", value0, "1", value1, "2", value2);

    public string GetIndexed<T0>(string refId, T0 value0) => GetIndexed(refId, TextOf(value0));

    public string GetIndexed<T0, T1>(string refId, T0 value0, T1 value1) => GetIndexed(refId, TextOf(value0), TextOf(value1));

    public string GetIndexed<T0, T1, T2>(string refId, T0 value0, T1 value1, T2 value2) =>
        GetIndexed(refId, TextOf(value0), TextOf(value1), TextOf(value2));

    /// <summary>The list's texts fill the placeholders named by their positions "0", "1", ...</summary>
    public string GetIndexed(string refId, IList<string> keyValues)
    {
        if (refId is null)
        {
            return null!;
        }

        pairs.Clear();
        for (var i = 0; i < keyValues.Count; i++)
        {
            pairs.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), keyValues[i] ?? string.Empty);
        }

        return Get(refId, pairs);
    }

    public IReadOnlyDictionary<string, string> GetAllEntryForLang(Language lang) => _provider.GetAllEntryForLang(lang);

    private static string TextOf<T>(T value) => value?.ToString() ?? string.Empty;

    private string GetPairs(string refId, ReadOnlySpan<(string Key, string Value)> values)
    {
        if (refId is null)
        {
            return null!;
        }

        pairs.Clear();
        foreach (var (key, value) in values)
        {
            // A name given twice is the caller's fault and raises the duplicate-key error.
            pairs.Add(key, value ?? string.Empty);
        }

        return Get(refId, pairs);
    }

    private static string Fill(string text, IReadOnlyDictionary<string, string>? keyValues)
    {
        var scan = 0;
        while (scan < text.Length)
        {
            var open = text.IndexOf('{', scan);
            if (open < 0)
            {
                break;
            }

            var close = text.IndexOf('}', open);
            if (close < 0)
            {
                scan = open + 1;
                continue;
            }

            var name = text.Substring(open + 1, close - open - 1);
            if (keyValues is not null && keyValues.TryGetValue(name, out var value))
            {
                value ??= string.Empty;
                text = string.Concat(text.AsSpan(0, open), value, text.AsSpan(close + 1));
                scan = open + value.Length;
            }
            else
            {
                Log.TraceCategory(PlaceholderLogId, "No replacement string found for: {0}", name);
                scan = open + 2;
            }
        }

        return text;
    }
}
