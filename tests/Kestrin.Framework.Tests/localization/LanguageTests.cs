/*
 * Checks how LocalizationManager picks a starting language, translates between ids and languages,
 * and switches from one to another. The LocalizationWorld built for each test case sets the device
 * language to English and binds one strings file; a test then adjusts SystemInfo or writes strings
 * before it reads LocalizationWorld.Manager. The manager, its onLanguageChanged callback and
 * SystemInfo are static, so the class belongs to a collection whose tests do not run in parallel,
 * and disposing the world resets SystemInfo.
 */
using Framework.Localization;
using Helm;

namespace Kestrin.Framework.Tests.localization;

[Collection(StaticStateCollection.Name)]
public sealed class LanguageTests : IDisposable
{
    private readonly LocalizationWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(DeviceLanguage.French, Language.FRENCH)]
    [InlineData(DeviceLanguage.Portuguese, Language.BRAZIL)]
    [InlineData(DeviceLanguage.Chinese, Language.CHINESE)]
    [InlineData(DeviceLanguage.ChineseSimplified, Language.CHINESE)]
    [InlineData(DeviceLanguage.ChineseTraditional, Language.CHINESE_TRADITIONAL)]
    [InlineData(DeviceLanguage.Dutch, Language.NETHERLANDS)]
    [InlineData(DeviceLanguage.Spanish, Language.ESPAGNOL)]
    [InlineData(DeviceLanguage.Turkish, Language.TURK)]
    [InlineData(DeviceLanguage.Arabic, Language.ARAB)]
    [InlineData(DeviceLanguage.Czech, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Danish, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Polish, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Swedish, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Greek, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Basque, Language.ENGLISH)]
    [InlineData(DeviceLanguage.Unknown, Language.ENGLISH)]
    public void TheDeviceLanguageChoosesTheStartingLanguage(DeviceLanguage device, Language expected)
    {
        // Replaces the English set by the world's constructor. It has to come before Manager is
        // read, because the starting language is taken from it.
        SystemInfo.deviceLanguage = device;

        Assert.Equal(expected, LocalizationManager.GetSystemLanguage());
        Assert.Equal(expected, LocalizationWorld.Manager.CurrentLanguage);
        Assert.Contains(world.Logs.Entries, l => l.Text.Contains("Language set to " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Matching is case-sensitive: "EN" gives ENGLISH but "en" gives Language_GD. The id "GD" and
    /// an unknown id give the same value, so the result alone cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("EN", Language.ENGLISH)]
    [InlineData("BR", Language.BRAZIL)]
    [InlineData("TW", Language.CHINESE_TRADITIONAL)]
    [InlineData("GD", (Language)LocalizationManager.Language_GD)]
    [InlineData("en", (Language)LocalizationManager.Language_GD)]
    [InlineData("XX", (Language)LocalizationManager.Language_GD)]
    public void IdsAreComparedExactlyAndAnUnknownIdIsThePseudoLanguage(string id, Language expected) =>
        Assert.Equal(expected, LocalizationManager.GetLanguageKey(id));

    /// <summary>
    /// The languages are passed as int because some rows, such as 99, are no named member of
    /// Language; the test casts them.
    /// </summary>
    [Theory]
    [InlineData(LocalizationManager.Language_GD, "GD", "GD")]
    [InlineData(LocalizationManager.Language_Invalid, null, null)]
    [InlineData((int)Language.CHINESE, "CN", "zh-CN")]
    [InlineData((int)Language.KOREAN, "KR", "ko")]
    [InlineData(99, null, null)]
    public void LanguagesGiveTheirIdAndTranslationCode(int language, string? id, string? code)
    {
        Assert.Equal(id, LocalizationManager.GetLanguageKey((Language)language));
        Assert.Equal(code, LocalizationManager.GetGoogleAPICode((Language)language));
    }

    [Fact]
    public void TheAvailableLanguagesAreTheSeventeenMembersInValueOrder()
    {
        var names = LocalizationWorld.Manager.RetrieveAvailableLanguages();

        Assert.Equal(17, names.Count);
        Assert.Equal("ENGLISH", names[0]);
        Assert.Equal("TURK", names[^1]);
        Assert.DoesNotContain("GD", names);
    }

    [Fact]
    public void SettingTheCurrentLanguageAgainTracesAndReloadsNothing()
    {
        var manager = LocalizationWorld.Manager;
        var changes = 0;
        LocalizationManager.onLanguageChanged = () => changes++;
        manager.SetLanguage(Language.FRENCH);
        // Counted after the switch to French, since the starting language leaves a trace of its
        // own. The second call names the same language by its id, so neither this count nor the
        // callback count may grow.
        var traces = world.Logs.Entries.Count(l => l.Text.Contains("Language set to", StringComparison.Ordinal));

        manager.SetLanguage("FR");

        Assert.Equal(1, changes);
        Assert.Equal(traces, world.Logs.Entries.Count(l => l.Text.Contains("Language set to", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownIdSelectsTheGdFolderAndTheChangeCallbackStillReadsThePreviousLanguage()
    {
        world.Strings("EN", "strings", ("Common.Ready", "Ready!"));
        world.Strings("GD", "strings", ("Common.Ready", "GD ready"));
        var manager = LocalizationWorld.Manager;
        string? seenInCallback = null;
        // The callback runs inside SetLanguage before the new table is in use, so a lookup made
        // here still gives the English text. A listener that needs the new text has to look it up
        // later.
        LocalizationManager.onLanguageChanged = () => seenInCallback = manager.Get("Common.Ready");

        manager.SetLanguage("xx");

        Assert.Equal("Ready!", seenInCallback);
        Assert.Equal("GD ready", manager.Get("Common.Ready"));
        // The pseudo-language has no enum name, so it is traced as its number.
        Assert.Contains(world.Logs.Entries, l => l.Text.Contains("Language set to -1", StringComparison.Ordinal));
    }
}
