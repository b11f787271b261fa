using System.Collections.ObjectModel;
using Framework.AssetManagement;
using Framework.AssetManagement.Processors;
using Framework.Data;
using VelmData;

namespace Framework.Localization;

/// <summary>
/// The tables of localised texts, one per language, each built once from that language's strings files and kept
/// for the run. The files are the configured names with "Localization/" followed by the language's id and ".vld"
/// read as ".protovld"; later files win over earlier ones, and an empty text counts as missing. It reads its
/// files itself, so it declares none to the game-data loading. Main thread only.
/// </summary>
[GameDataManager]
public sealed class LocalizationProviderOptimized : GameDataManager<LocalizedStringDataOptimized>, ILocalizationProvider
{
    static LocalizationProviderOptimized() => FrameworkReset.Register(ResetInstance);

    public const string LogId = "LocalizationProvider";

    /// <summary>The configuration binding whose files are the strings files.</summary>
    public const string BindingClass = "Framework.Localization.LocalizationProviderGameManager";

    private static LocalizationProviderOptimized? _instance;

    private readonly Dictionary<Language, ReadOnlyDictionary<string, string>> langData = [];
    private readonly ProtobufSerializer _serializer = new();
    private Language currentLanguage = (Language)LocalizationManager.Language_Invalid;
    private ReadOnlyDictionary<string, string>? currentStringDict;
    private Language fallbackLanguage = (Language)LocalizationManager.Language_Invalid;
    private ReadOnlyDictionary<string, string>? fallbackStringDict;
    private string[] localizationFilesPaths = [];

    private LocalizationProviderOptimized()
    {
    }

    public static LocalizationProviderOptimized Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new LocalizationProviderOptimized();
                _instance.Init();
            }

            return _instance;
        }
    }

    /// <summary>Setting it loads that language as the fallback table and then the current language again.</summary>
    public Language FallbackLanguage
    {
        get => fallbackLanguage;
        set
        {
            var previous = currentLanguage;
            fallbackLanguage = value;
            LoadLanguageData(value);
            fallbackStringDict = currentStringDict;
            LoadLanguageData(previous);
        }
    }

    public static void ResetInstance() => _instance = null;

    /// <summary>Takes the strings files of the last configuration binding of <see cref="BindingClass"/>.</summary>
    public void Init()
    {
        foreach (var binding in SystemCore.config?.VldBindings ?? [])
        {
            if (binding is not null && binding.StorageClass == BindingClass)
            {
                localizationFilesPaths = binding.Files?.ToArray() ?? [];
            }
        }
    }

    public List<string>? GetDataFiles(string assetsRoot) => null;

    public void LoadLanguageData(Language lang)
    {
        currentLanguage = lang;
        var id = LocalizationManager.GetLanguageKey(lang);
        if (id is null)
        {
            return;
        }

        if (langData.TryGetValue(lang, out var cached))
        {
            currentStringDict = cached;
            return;
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in localizationFilesPaths)
        {
            var file = LoadLocalizationFile(FileOf(name, id));
            if (file?.Values is null)
            {
                continue;
            }

            foreach (var (key, text) in file.Values)
            {
                table[key] = text ?? string.Empty;
            }
        }

        currentStringDict = table.AsReadOnly();
        langData[lang] = currentStringDict;
    }

    public bool TryGetEntry(string refId, out string result, out Language selectedLanguage)
    {
        result = string.Empty;
        selectedLanguage = currentLanguage;
        if (string.IsNullOrEmpty(refId))
        {
            return false;
        }

        if (currentStringDict is null)
        {
            Log.ErrorCategory(LogId, "No lang selected");
            return false;
        }

        if (currentStringDict.TryGetValue(refId, out var text) && text.Length > 0)
        {
            result = text;
            return true;
        }

        if (fallbackStringDict is not null && fallbackStringDict.TryGetValue(refId, out text) && text.Length > 0)
        {
            result = text;
            return true;
        }

        return false;
    }

    /// <summary>A language's whole table, read-only; the current language and table stay as they were.</summary>
    public IReadOnlyDictionary<string, string> GetAllEntryForLang(Language lang)
    {
        var previousLanguage = currentLanguage;
        var previousTable = currentStringDict;
        LoadLanguageData(lang);
        currentLanguage = previousLanguage;
        currentStringDict = previousTable;
        return langData[lang];
    }

    /// <summary>The first record of a strings file, or null when nothing loaded; a file the reader refuses raises.</summary>
    public LocalizedStringDataOptimized? LoadLocalizationFile(string filePath)
    {
        var data = AssetManager.Instance?.GetAsset(filePath, false);
        if (data is null)
        {
            return null;
        }

        var dot = filePath.LastIndexOf('.');
        if (dot < 0 || filePath[dot..] != ".protovld")
        {
            return null;
        }

        var records = (List<LocalizedStringDataOptimized>?)_serializer.DeserializeAsset(filePath, ProcessorHelper.GetBytes(data)!, typeof(List<LocalizedStringDataOptimized>));
        return records is { Count: > 0 } ? records[0] : null;
    }

    private static string FileOf(string name, string languageId) =>
        name.Replace("Localization/", "Localization/" + languageId + "/", StringComparison.Ordinal)
            .Replace(".vld", ".protovld", StringComparison.Ordinal);
}
