namespace Framework.Localization;

/// <summary>Loads each language's strings and answers lookups by key.</summary>
public interface ILocalizationProvider
{
    List<string>? GetDataFiles(string assetsRoot);

    void LoadLanguageData(Language lang);

    bool TryGetEntry(string refId, out string result, out Language selectedLanguage);

    IReadOnlyDictionary<string, string> GetAllEntryForLang(Language lang);
}
