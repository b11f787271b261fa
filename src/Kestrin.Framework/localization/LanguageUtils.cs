/*
 * Answers questions about languages and countries from two sources: a fixed table that gives a
 * culture code for a device language, and the platform's list of cultures, read once on demand.
 * The device lookups all go through ToCultureCode and cut its five-character result by position.
 * The name lookups find the first culture that fits a code and split its display name at the
 * brackets. The two country-to-language lookups combine both sources, with the table ahead of the
 * platform. Codes are compared exactly, so languages must be passed in lower case and countries in
 * upper case.
 */
using System.Globalization;
using Helm;

namespace Framework.Localization;

/// <summary>
/// Code tables relating the device's language to culture codes ("fr-FR": a lower-case language code, a hyphen
/// and an upper-case country code) and countries to languages. The catalogue-based lookups read the platform's
/// culture data (ICU on Linux). Read-only after the first use.
/// </summary>
public static class LanguageUtils
{
    /// <summary>
    /// Each value must keep the five-character "xx-YY" shape, because other methods slice it at
    /// fixed positions. The Unknown entry must stay: ToCultureCode indexes it directly as its
    /// fallback, so removing it would raise a missing-key error. Codes may repeat, as "en-US" does
    /// for English and Unknown.
    /// </summary>
    public static readonly IReadOnlyDictionary<DeviceLanguage, string> LanguageToCultureCodes = new Dictionary<DeviceLanguage, string>
    {
        [DeviceLanguage.Afrikaans] = "af-ZA",
        [DeviceLanguage.Arabic] = "ar-SA",
        [DeviceLanguage.Basque] = "es-ES",
        [DeviceLanguage.Belarusian] = "be-BY",
        [DeviceLanguage.Bulgarian] = "bg-BG",
        [DeviceLanguage.Catalan] = "ca-ES",
        [DeviceLanguage.Chinese] = "zh-CN",
        [DeviceLanguage.ChineseSimplified] = "zh-CN",
        [DeviceLanguage.ChineseTraditional] = "zh-CN",
        [DeviceLanguage.Czech] = "cs-CZ",
        [DeviceLanguage.Danish] = "da-DK",
        [DeviceLanguage.Dutch] = "nl-NL",
        [DeviceLanguage.English] = "en-US",
        [DeviceLanguage.Estonian] = "et-EE",
        [DeviceLanguage.Faroese] = "fo-FO",
        [DeviceLanguage.Finnish] = "fi-FI",
        [DeviceLanguage.French] = "fr-FR",
        [DeviceLanguage.German] = "de-DE",
        [DeviceLanguage.Greek] = "el-GR",
        [DeviceLanguage.Hebrew] = "he-IL",
        [DeviceLanguage.Hungarian] = "hu-HU",
        [DeviceLanguage.Icelandic] = "is-IS",
        [DeviceLanguage.Indonesian] = "id-ID",
        [DeviceLanguage.Italian] = "it-IT",
        [DeviceLanguage.Japanese] = "ja-JP",
        [DeviceLanguage.Korean] = "ko-KR",
        [DeviceLanguage.Latvian] = "lv-LV",
        [DeviceLanguage.Lithuanian] = "lt-LT",
        [DeviceLanguage.Norwegian] = "no-NO",
        [DeviceLanguage.Polish] = "pl-PL",
        [DeviceLanguage.Portuguese] = "pt-PT",
        [DeviceLanguage.Romanian] = "ro-RO",
        [DeviceLanguage.Russian] = "ru-RU",
        [DeviceLanguage.SerboCroatian] = "sr-RS",
        [DeviceLanguage.Slovak] = "sk-SK",
        [DeviceLanguage.Slovenian] = "sl-SI",
        [DeviceLanguage.Spanish] = "es-ES",
        [DeviceLanguage.Swedish] = "sv-SE",
        [DeviceLanguage.Thai] = "th-TH",
        [DeviceLanguage.Turkish] = "tr-TR",
        [DeviceLanguage.Ukrainian] = "uk-UA",
        [DeviceLanguage.Vietnamese] = "vi-VN",
        [DeviceLanguage.Unknown] = "en-US",
    };

    /// <summary>The two-letter language codes, in the edition that still lists "bh".</summary>
    public static readonly string[] LanguagesISOCodes =
        ("aa ab ae af ak am an ar as av ay az ba be bg bh bi bm bn bo br bs ca ce ch co cr cs cu cv cy da de dv dz ee el en eo es et eu fa ff fi fj fo fr fy ga gd gl gn gu gv ha he hi ho hr ht hu hy hz ia id ie ig ii ik io is it iu ja jv ka kg ki kj kk kl km kn ko kr ks ku kv kw ky la "
        + "lb lg li ln lo lt lu lv mg mh mi mk ml mn mr ms mt my na nb nd ne ng nl nn no nr nv ny oc oj om or os pa pi pl ps pt qu rm rn ro ru rw sa sc sd se sg si sk sl sm sn so sq sr ss st su sv sw ta te tg th ti tk tl tn to tr ts tt tw ty ug uk ur uz ve vi vo wa wo xh yi yo za zh zu").Split(' ');

    /// <summary>The officially assigned two-letter country codes.</summary>
    public static readonly string[] CountryISOCodes =
        ("AD AE AF AG AI AL AM AO AQ AR AS AT AU AW AX AZ BA BB BD BE BF BG BH BI BJ BL BM BN BO BQ BR BS BT BV BW BY BZ CA CC CD CF CG CH CI CK CL CM CN CO CR CU CV CW CX CY CZ DE DJ DK DM DO DZ EC EE EG EH ER ES ET FI FJ FK FM FO FR GA GB GD GE GF GG GH GI "
        + "GL GM GN GP GQ GR GS GT GU GW GY HK HM HN HR HT HU ID IE IL IM IN IO IQ IR IS IT JE JM JO JP KE KG KH KI KM KN KP KR KW KY KZ LA LB LC LI LK LR LS LT LU LV LY MA MC MD ME MF MG MH MK ML MM MN MO MP MQ MR MS MT MU MV MW MX MY MZ NA NC NE NF NG NI NL "
        + "NO NP NR NU NZ OM PA PE PF PG PH PK PL PM PN PR PS PT PW PY QA RE RO RS RU RW SA SB SC SD SE SG SH SI SJ SK SL SM SN SO SR SS ST SV SX SY SZ TC TD TF TG TH TJ TK TL TM TN TO TR TT TV TW TZ UA UG UM US UY UZ VA VC VE VG VI VN VU WF WS YE YT ZA ZM ZW").Split(' ');

    /// <summary>
    /// Listing the cultures is put off until the first lookup that needs it, and the array is then
    /// shared by later calls.
    /// </summary>
    private static readonly Lazy<CultureInfo[]> allCultures = new(() => CultureInfo.GetCultures(CultureTypes.AllCultures));
    /// <summary>
    /// Leaves out neutral cultures such as "fr", which name no country.
    /// </summary>
    private static readonly Lazy<CultureInfo[]> specificCultures = new(() => CultureInfo.GetCultures(CultureTypes.SpecificCultures));

    /// <summary>
    /// Hands out the shared array itself, not a copy, so callers must treat it as read-only.
    /// </summary>
    public static string[] GetAllLanguages() => LanguagesISOCodes;

    public static string[] GetAllCountries() => CountryISOCodes;

    /// <summary>
    /// The invariant culture has an empty name and is skipped. A language without a two-letter code
    /// comes back with its three-letter one, such as "fil".
    /// </summary>
    public static string[] GetLocalLanguages() =>
        allCultures.Value.Where(c => c.Name.Length > 0).Select(c => c.TwoLetterISOLanguageName).Distinct().ToArray();

    /// <summary>
    /// Neutral cultures such as "fr" have no hyphen and drop out; for the rest, everything after
    /// the first hyphen is kept, so "fr-FR" gives "FR".
    /// </summary>
    public static string[] GetLocalCountries() =>
        allCultures.Value.Select(c => c.Name).Where(n => n.Contains('-')).Select(n => n[(n.IndexOf('-') + 1)..]).Distinct().ToArray();

    /// <summary>The language part of every device language's code, in the device list's order, duplicates kept.</summary>
    public static string[] GetHelmLanguages() => Enum.GetValues<DeviceLanguage>().Select(ToLanguageIsoCode2Letters).ToArray();

    /// <summary>
    /// Yields one entry per device language, duplicates kept, so positions line up with those of
    /// GetHelmLanguages.
    /// </summary>
    public static string[] GetHelmCountries() => Enum.GetValues<DeviceLanguage>().Select(ToCountryIsoCode2Letters).ToArray();

    /// <summary>
    /// A value missing from the table gets the Unknown entry's "en-US" instead of an error.
    /// </summary>
    public static string ToCultureCode(DeviceLanguage language) =>
        LanguageToCultureCodes.TryGetValue(language, out var code) ? code : LanguageToCultureCodes[DeviceLanguage.Unknown];

    /// <summary>
    /// GetCultureInfo returns a cached, read-only culture; clone it before changing any format.
    /// </summary>
    public static CultureInfo ToCultureInfo(DeviceLanguage language) => CultureInfo.GetCultureInfo(ToCultureCode(language));

    public static string ToLanguageIsoCode2Letters(DeviceLanguage language) => ToCultureCode(language)[..2];

    /// <summary>
    /// Skips the language and the hyphen: "fr-FR" gives "FR".
    /// </summary>
    public static string ToCountryIsoCode2Letters(DeviceLanguage language) => ToCultureCode(language)[3..5];

    public static string GetEnglishLanguageName(string languageIso2Letters) => LanguageName(languageIso2Letters, static c => c.EnglishName);

    public static string GetNativeLanguageName(string languageIso2Letters) => LanguageName(languageIso2Letters, static c => c.NativeName);

    public static string GetEnglishCountryName(string countryIso2Letters) => CountryName(countryIso2Letters, static c => c.EnglishName);

    /// <summary>
    /// The name's language is that of whichever culture of the country is listed first, which
    /// matters for a country with several languages.
    /// </summary>
    public static string GetNativeCountryName(string countryIso2Letters) => CountryName(countryIso2Letters, static c => c.NativeName);

    /// <summary>A device language of that country first; then a language of the country's cultures named like it; then the first; else "en".</summary>
    public static string GetBestMatchingLanguageFromCountry(string countryIso2Letters)
    {
        // When several device languages share a country, the earliest in enum order wins.
        foreach (var language in Enum.GetValues<DeviceLanguage>())
        {
            if (ToCountryIsoCode2Letters(language) == countryIso2Letters)
            {
                return ToLanguageIsoCode2Letters(language);
            }
        }

        // Reached only when no table code has this country, as with "CH" or "MT".
        var collected = CountryCultures(countryIso2Letters).Select(c => c.TwoLetterISOLanguageName).ToList();
        // An unknown, lower-case or null country ends here.
        if (collected.Count == 0)
        {
            return "en";
        }

        // For "MT", "mt" in upper case equals the country, so Maltese is preferred over English
        // wherever it is listed.
        return collected.FirstOrDefault(l => l.ToUpperInvariant() == countryIso2Letters) ?? collected[0];
    }

    /// <summary>
    /// Table languages come first; Distinct then drops the platform's repeats, so "FR" lists "fr"
    /// once.
    /// </summary>
    public static string[] GetAssociatedLanguagesFromCountry(string countryIso2Letters) =>
        LanguageToCultureCodes.Values.Where(code => code[3..5] == countryIso2Letters).Select(code => code[..2])
            .Concat(CountryCultures(countryIso2Letters).Select(c => c.TwoLetterISOLanguageName))
            .Distinct()
            .ToArray();

    /// <summary>
    /// The length test comes first so that the slice is in range; it also rules out longer names
    /// such as "zh-Hans-CN" and "fil-PH".
    /// </summary>
    private static IEnumerable<CultureInfo> CountryCultures(string country) =>
        specificCultures.Value.Where(c => c.Name.Length == 5 && c.Name.Contains('-') && c.Name[3..] == country);

    private static string LanguageName(string code, Func<CultureInfo, string> displayName)
    {
        // Any region of the language will do, since the bracketed region is cut off below. A null
        // code raises an error here.
        var culture = specificCultures.Value.FirstOrDefault(c => c.Name.Length == 5 && c.Name.StartsWith(code, StringComparison.Ordinal));
        if (culture is null)
        {
            return string.Empty;
        }

        var name = displayName(culture);
        // In "French (France)" the brackets are at 7 and 14; removing those eight characters and
        // trimming leaves "French". A name without a complete pair is returned whole.
        var open = name.IndexOf('(');
        var close = open < 0 ? -1 : name.IndexOf(')', open);
        return (close < 0 ? name : name.Remove(open, close - open + 1)).Trim(' ');
    }

    private static string CountryName(string code, Func<CultureInfo, string> displayName)
    {
        // The first culture ending in the code is used, whatever its language.
        var culture = specificCultures.Value.FirstOrDefault(c => c.Name.Length == 5 && c.Name.EndsWith(code, StringComparison.Ordinal));
        if (culture is null)
        {
            return string.Empty;
        }

        var name = displayName(culture);
        var open = name.IndexOf('(');
        var close = open < 0 ? -1 : name.IndexOf(')', open);
        // Keeps what LanguageName discards: "French (France)" gives "France". Without a complete
        // pair there is no country part to return, hence the empty result.
        return close < 0 ? string.Empty : name[(open + 1)..close];
    }
}
