/*
 * Checks shipped translations through the process-wide localization singletons. Each test gets a
 * fresh host, asset manager and configuration from the constructor, and Dispose resets the system
 * info and the host. The shared collection keeps xUnit from running these tests in parallel with
 * others that use the same global state.
 */
using Framework;
using Framework.Data;
using Framework.Helpers;
using Framework.Localization;
using Helm;

namespace Game.Tests.localization;

/// <summary>The strings the content build ships, read through the real asset manager and the shipped configuration.</summary>
[Collection("broker")]
public sealed class ShippedStringsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the asset
    /// manager is created.
    /// </summary>
    private readonly FrameworkHost host = new();

    public ShippedStringsTests()
    {
        Framework.AssetManagement.StartupProcessors.InstantiateAssetManager();
        SystemCore.LoadConfig(MainBase.ConfigFileName);
        SystemInfo.deviceLanguage = DeviceLanguage.English;
    }

    public void Dispose()
    {
        SystemInfo.Reset();
        host.Dispose();
    }

    [Fact]
    public void EnglishDefinesEveryKeyTheFrameworkReads()
    {
        string[] frameworkKeys =
        [
            "Time.ShortSecond", "Time.ShortMinute", "Time.ShortHour", "Time.ShortDay", "Time.ShortWeek", "Time.ShortMonth",
            "Time.LongSecond", "Time.LongSeconds", "Time.LongMinute", "Time.LongMinutes", "Time.LongHour", "Time.LongHours",
            "Time.LongDay", "Time.LongDays", "Time.LongWeek", "Time.LongWeeks", "Time.LongMonth", "Time.LongMonths",
            "Time.Left", "Time.Ago", "Time.JustNow", "Common.Ready",
        ];

        var english = LocalizationManager.Instance.GetAllEntryForLang(Language.ENGLISH);

        // Except leaves the keys English lacks, so a failure lists them by name.
        Assert.Equal([], frameworkKeys.Except(english.Keys));
        // 3725 seconds are 3600 + 2 × 60 + 5.
        Assert.Equal("1h 2min 5s", DateFormatterHelper.FormatDurationInSeconds(3725));
    }

    [Fact]
    public void SwitchingToFrenchTranslatesWhatItHasAndTheEnglishFallbackAnswersTheRest()
    {
        var manager = LocalizationManager.Instance;
        LocalizationProviderOptimized.Instance.FallbackLanguage = Language.ENGLISH;

        manager.SetLanguage("FR");

        Assert.Equal("Prêt !", manager.Get("Common.Ready"));
        Assert.Equal("encore 2j 3h", DateFormatterHelper.GetFormatedTimeLeft(new TimeSpan(2, 3, 0, 0)));
        // French is selected, so the English text shows that the fallback answered.
        Assert.Equal("Cancel", manager.Get("Common.Cancel"));
        manager.SetLanguage(Language.ENGLISH);
        // Switching back must replace the French text read earlier.
        Assert.Equal("Ready!", manager.Get("Common.Ready"));
    }
}
