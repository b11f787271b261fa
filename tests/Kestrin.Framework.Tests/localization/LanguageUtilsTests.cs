/*
 * Pins the static lookups of LanguageUtils: device language to culture code, country to language,
 * and code to English name. The tests assign no shared state, so they need neither a
 * LocalizationWorld nor a collection. Table sizes are checked exactly, while lookups that read the
 * platform's culture data mostly check that an expected entry is present.
 */
using Framework.Localization;
using Helm;

namespace Kestrin.Framework.Tests.localization;

public sealed class LanguageUtilsTests
{
    /// <summary>
    /// The two-letter parts are the halves of the culture code: "pt-PT" gives "pt" and "PT". This
    /// mapping is separate from LocalizationManager's, where Portuguese starts the game in BRAZIL.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.Unknown, "en-US", "en", "US")]
    [InlineData(DeviceLanguage.English, "en-US", "en", "US")]
    [InlineData(DeviceLanguage.Portuguese, "pt-PT", "pt", "PT")]
    [InlineData(DeviceLanguage.Arabic, "ar-SA", "ar", "SA")]
    [InlineData(DeviceLanguage.Basque, "es-ES", "es", "ES")]
    [InlineData(DeviceLanguage.ChineseTraditional, "zh-CN", "zh", "CN")]
    [InlineData(DeviceLanguage.Norwegian, "no-NO", "no", "NO")]
    public void DeviceLanguagesMapToTheirCultureCodes(DeviceLanguage language, string code, string languagePart, string countryPart)
    {
        Assert.Equal(code, LanguageUtils.ToCultureCode(language));
        Assert.Equal(languagePart, LanguageUtils.ToLanguageIsoCode2Letters(language));
        Assert.Equal(countryPart, LanguageUtils.ToCountryIsoCode2Letters(language));
    }

    [Fact]
    public void TheCodeTablesHaveTheirSizes()
    {
        Assert.Equal(43, LanguageUtils.LanguageToCultureCodes.Count);
        Assert.Equal(184, LanguageUtils.GetAllLanguages().Length);
        Assert.Contains("bh", LanguageUtils.GetAllLanguages());
        Assert.Equal(249, LanguageUtils.GetAllCountries().Length);
        // Intersect keeps the order of the first sequence, so this checks that the four codes are
        // present and in this order.
        Assert.Equal(["BQ", "CW", "SS", "SX"], LanguageUtils.GetAllCountries().Intersect(["BQ", "CW", "SS", "SX"]));
        var helm = LanguageUtils.GetHelmLanguages();
        Assert.Equal(43, helm.Length);
        // Duplicates are kept: "en" comes from both Unknown and English, and Basque supplies one
        // of the two "es".
        Assert.Equal((3, 2, 2), (helm.Count(l => l == "zh"), helm.Count(l => l == "es"), helm.Count(l => l == "en")));
        Assert.Equal("ZA", LanguageUtils.GetHelmCountries()[0]);
    }

    [Theory]
    [InlineData("ES", "es")]
    [InlineData("US", "en")]
    [InlineData("CN", "zh")]
    [InlineData("QQ", "en")]
    public void TheBestLanguageOfACountry(string country, string expected) =>
        Assert.Equal(expected, LanguageUtils.GetBestMatchingLanguageFromCountry(country));

    [Fact]
    public void CatalogueLookupsReadThePlatformsCultures()
    {
        // Belgium has several languages and the platform's data decides which is picked, so one of
        // three is accepted.
        Assert.Contains(LanguageUtils.GetBestMatchingLanguageFromCountry("BE"), new[] { "fr", "nl", "de" });
        Assert.Contains("fr", LanguageUtils.GetAssociatedLanguagesFromCountry("BE"));
        Assert.Equal("French", LanguageUtils.GetEnglishLanguageName("fr"));
        Assert.Equal("France", LanguageUtils.GetEnglishCountryName("FR"));
        Assert.Equal(string.Empty, LanguageUtils.GetEnglishCountryName("QQ"));
        Assert.Equal(string.Empty, LanguageUtils.GetEnglishLanguageName("qq"));
        Assert.Contains("fr", LanguageUtils.GetLocalLanguages());
        Assert.Contains("FR", LanguageUtils.GetLocalCountries());
        Assert.Equal("fr-FR", LanguageUtils.ToCultureInfo(DeviceLanguage.French).Name);
    }
}
