/*
 * Pins down how the user record stores its values, counts launches and works out the player's
 * language, country, name and install source. The launch test and the language test start a
 * PlayerRun over the temporary folder and read the record through VLUserData.Instance, so start-up
 * takes part in the result. The other tests build a bare VLUserData inside a FrameworkHost, set
 * the properties they need and check the answer. The current record, the device language and the
 * tracking are reached through static members, so the class belongs to the static-state collection
 * and each host or run is disposed before its test ends.
 */
using System.Reflection;
using Framework;
using Framework.Helpers;
using Framework.UserManagement;
using Helm;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests change static state such
/// as SystemInfo.deviceLanguage and VLUserData.Instance, so running them beside others that use it
/// would mix their results.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class VLUserDataTests : IDisposable
{
    /// <summary>
    /// Launch dates are checked against this fixed instant and offsets from it, so no result
    /// depends on the real clock.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 2, 8, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// folder. Within a case, two runs can share it.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// Each row holds the stored key, the property that owns it and the value read while the key is
    /// absent. Keys do not always match property names: LastLaunchDate is stored as "LastLauchTime"
    /// and FirstLaunchDate as "FirstLauchTime". The keys are the format of saved records, so
    /// renaming a property must leave its key as it is here, or values already saved under it are
    /// no longer found.
    /// </summary>
    public static TheoryData<string, string, object?> Keys => new()
    {
        { "CustomName", nameof(VLUserData.CustomName), null },
        { "DisableDeviceLogin", nameof(VLUserData.DisableDeviceLogin), false },
        { "isGDPRResolved", nameof(VLUserData.isGDPRResolved), false },
        { "AllowPrivacyDataSharing", nameof(VLUserData.AllowPrivacyDataSharing), false },
        { "OnlineProfileId", nameof(VLUserData.OnlineProfileId), null },
        { "OnlineToken", nameof(VLUserData.OnlineToken), null },
        { "geolocalizedCountryCode", nameof(VLUserData.geolocalizedCountryCode), null },
        { "CustomCountryCode", nameof(VLUserData.CustomCountryCode), null },
        { "identityLogs", nameof(VLUserData.identityLogs), null },
        { "PlayId", nameof(VLUserData.PlayId), null },
        { "LastLauchTime", nameof(VLUserData.LastLaunchDate), default(DateTime) },
        { "FirstLauchTime", nameof(VLUserData.FirstLaunchDate), default(DateTime) },
        { "LaunchCount", nameof(VLUserData.LaunchCount), 0 },
        { "Language", nameof(VLUserData.Language), null },
        { "AdvertisingId", nameof(VLUserData.AdvertisingId), null },
        { "FacebookName", nameof(VLUserData.FacebookName), null },
        { "GameCenterName", nameof(VLUserData.GameCenterName), null },
        { "GooglePlayName", nameof(VLUserData.GooglePlayName), null },
        { "FacebookAutoLogin", nameof(VLUserData.FacebookAutoLogin), false },
        { "GooglePlayAutoLogin", nameof(VLUserData.GooglePlayAutoLogin), false },
        { "FacebookLinkedIdentity", nameof(VLUserData.FacebookLinkedIdentity), null },
        { "GameCenterLinkedIdentity", nameof(VLUserData.GameCenterLinkedIdentity), null },
        { "GooglePlayLinkedIdentity", nameof(VLUserData.GooglePlayLinkedIdentity), null },
        { "IsUnderage", nameof(VLUserData.IsUnderage), false },
        { "Gender", nameof(VLUserData.Gender), null },
        { "Location", nameof(VLUserData.Location), null },
        { "Hometown", nameof(VLUserData.Hometown), null },
        { "PictureUrl", nameof(VLUserData.PictureUrl), null },
        { "UsedDeviceGUIDs", nameof(VLUserData.UsedDeviceGUIDs), null },
        { "Install", nameof(VLUserData.Install), null },
        { "UnbiasedTimeLocalOffset", nameof(VLUserData.UnbiasedTimeLocalOffset), 0L },
    };

    /// <summary>
    /// The hosts and runs are closed by the using statements inside the tests, so the folder goes
    /// after whatever worked in it.
    /// </summary>
    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachPropertyReadsItsDefaultWhenAbsentAndWritesExactlyItsOwnKeyUnderThatNameInTheFile(string key, string property, object? absent)
    {
        using var host = new FrameworkHost();
        var record = new VLUserData();
        var info = typeof(VLUserData).GetProperty(property)!;

        // Read before anything is set, so this is the default. The key check further down also
        // shows that this read left no entry of its own.
        Assert.Equal(absent, info.GetValue(record));

        // The sample differs from the default in the table for every property type, so a setter
        // that stored nothing would be noticed.
        var value = SampleOf(info.PropertyType);
        info.SetValue(record, value);

        // The whole key list is compared, not just looked up, so a setter that also writes a
        // second key or a misspelt one fails here.
        Assert.Equal([key], record.PropertyDictionary!.Keys);
        Assert.Equal(value, record.GetProperty(key));
        Assert.Contains("\"" + key + "\":", JsonConvert.SerializeObject(record, JsonUtils.jsonSettings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two runs share one folder. The first creates the record, changes two values and quits; the
    /// second starts a day later on a French device and must find the stored values, with the
    /// launch count at 2 and the first launch date unchanged.
    /// </summary>
    [Fact]
    public void TheFirstLaunchMakesTheRecordAndTheNextOnOneDataFolderCountsOnAndKeepsWhatWasStored()
    {
        string playId;
        using (var run = new PlayerRun(folder, Start).Start())
        {
            var first = VLUserData.Instance!;
            Assert.Equal(1, first.LaunchCount);
            Assert.True(first.IsFirstLaunch);
            Assert.Equal(Start, first.LastLaunchDate);
            Assert.Equal(first.LastLaunchDate, first.FirstLaunchDate);
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first.PlayId);
            Assert.Equal("EN", first.Language);
            Assert.NotNull(first.identityLogs);
            // These two values are set before Quit because the second run expects to load them.
            // The offset also shifts the launch date which that run records.
            first.CustomName = "Ada";
            first.UnbiasedTimeLocalOffset = -42;
            playId = first.PlayId!;
            run.Quit();
        }

        using (var run = new PlayerRun(folder, Start.AddDays(1), DeviceLanguage.French).Start())
        {
            var second = VLUserData.Instance!;
            Assert.True(second.FromSave);
            Assert.Equal(2, second.LaunchCount);
            Assert.False(second.IsFirstLaunch);
            Assert.Equal(Start, second.FirstLaunchDate);
            // The stored offset is subtracted from the device clock: one day after Start, minus
            // -42 seconds, gives 42 seconds past that time. The loaded offset must therefore be in
            // effect before the launch date is written.
            Assert.Equal(Start.AddDays(1).AddSeconds(42), second.LastLaunchDate);
            Assert.Equal(playId, second.PlayId);
            // The device is now French, but the stored language wins. The device language decides
            // just when the record is new.
            Assert.Equal("EN", second.Language);
            Assert.Equal("Ada", second.GetPlayerName());
            Assert.Equal(-42, second.UnbiasedTimeLocalOffset);
            // UnbiasedTime must hold the very same object. With a copy, an offset written on one
            // side would not reach the other.
            Assert.Same(second, UnbiasedTime.UserRecord);
        }
    }

    [Fact]
    public void TheLanguageKeyFollowsTheDeviceOnTheFirstLaunchAndAChangeSwitchesTheLocalisationAndIsTracked()
    {
        using var run = new PlayerRun(folder, Start, DeviceLanguage.German).Start();
        var record = VLUserData.Instance!;
        Assert.Equal("DE", record.Language);
        // The global:: prefix is needed because this code lies inside the namespace
        // Kestrin.Framework, where a plain Framework would resolve to that namespace instead of
        // the top-level one.
        Assert.Equal(global::Framework.Localization.Language.GERMAN, record.GetLanguage());

        record.SetLanguage(global::Framework.Localization.Language.FRENCH);

        Assert.Equal("FR", record.Language);
        Assert.Equal(global::Framework.Localization.Language.FRENCH, record.GetLanguage());
        // Assert.Single also shows that choosing German at the first launch raised no event; the
        // explicit change from DE to FR is the one tracked.
        var change = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal("Language Change", change.Name);
        Assert.Equal(new Dictionary<string, object?> { ["old"] = "DE", ["new"] = "FR" }, change.Properties);
    }

    /// <summary>
    /// Columns are the stored id, the id that arrives and the id expected afterwards. A stored
    /// "abc" survives an all-zero answer, but with nothing stored the all-zero id is kept, and a
    /// stored all-zero id gives way to "real".
    /// </summary>
    [Theory]
    [InlineData(null, "abc", "abc")]
    [InlineData("abc", VLUserData.ZeroAdvertisingId, "abc")]
    [InlineData(null, VLUserData.ZeroAdvertisingId, VLUserData.ZeroAdvertisingId)]
    [InlineData(VLUserData.ZeroAdvertisingId, "real", "real")]
    [InlineData("abc", "", "abc")]
    public void TheAllZeroAdvertisingIdIsStoredOnlyWhenNothingWasStoredBefore(string? stored, string answer, string expected)
    {
        using var host = new FrameworkHost();
        var record = new VLUserData { AdvertisingId = stored };

        record.OnAdvertisingIdentifierCallback(answer, true, string.Empty);

        Assert.Equal(expected, record.AdvertisingId);
        // The answer is logged even when it is not stored, so the log shows what the device sent
        // and not what the record holds.
        Assert.Contains("AdvertisingId enabled(True) - " + answer, host.Log.Texts.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnAdvertisingIdErrorIsAWarningAndStoresNothing()
    {
        using var host = new FrameworkHost();
        var record = new VLUserData { AdvertisingId = "abc" };

        // The answer carries an id together with an error. The error decides: "def" is dropped,
        // "abc" stays, and the log entry is a warning rather than an error.
        record.OnAdvertisingIdentifierCallback("def", false, "no service");

        Assert.Equal("abc", record.AdvertisingId);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Warning && e.Text.Contains("AdvertisingId error enabled(False), error: no service", StringComparison.Ordinal));
    }

    /// <summary>
    /// The custom code comes first and keeps its case, so "FR" stays "FR". Next comes the
    /// geolocated code in lower case, "DE" giving "de", and last a country derived from the device
    /// language, where French gives "fr" and English gives "us".
    /// </summary>
    [Theory]
    [InlineData("FR", "DE", DeviceLanguage.English, "FR")]
    [InlineData(null, "DE", DeviceLanguage.English, "de")]
    [InlineData("", "", DeviceLanguage.English, "us")]
    [InlineData(null, null, DeviceLanguage.French, "fr")]
    public void TheCountryIsTheCustomOneAsStoredElseTheGeolocatedOrTheDevicesInLowerCase(string? custom, string? geolocated, DeviceLanguage device, string expected)
    {
        using var host = new FrameworkHost();
        SystemInfo.deviceLanguage = device;
        var record = new VLUserData { CustomCountryCode = custom, geolocalizedCountryCode = geolocated };

        Assert.Equal(expected, record.GetCountryCode());
    }

    /// <summary>
    /// Logs are kept per network, here "facebook", with one entry per profile. Seeing p1 again
    /// leaves two entries instead of three, with p1 first at its new date and progress 30, while p2
    /// keeps its old date and progress 20.
    /// </summary>
    [Fact]
    public void ASecondSightingOfAProfileMovesItToTheFrontWithTheNewDateAndProgress()
    {
        using var host = new FrameworkHost(utcStart: Start);
        var record = new VLUserData();
        record.RegisterIdentityLog("facebook", "p1", 10f);
        record.RegisterIdentityLog("facebook", "p2", 20f);
        // Moves the clock so that the second sighting of p1 has a date that can be told from the
        // first.
        host.Clock.Advance(60);

        record.RegisterIdentityLog("facebook", "p1", 30f);
        // An empty profile id must register nothing; the list checked below still holds just p1
        // and p2.
        record.RegisterIdentityLog("facebook", string.Empty, 99f);

        var list = record.identityLogs!["facebook"];
        Assert.Equal(["p1", "p2"], list.Select(l => l.profileId));
        Assert.Equal((Start.AddSeconds(60), 30f), (list[0].lastConnectionDate, list[0].progress));
        Assert.Equal((Start, 20f), (list[1].lastConnectionDate, list[1].progress));
    }

    /// <summary>
    /// Without install data the answer is false, while install data without a network counts as
    /// organic. A network name needs just to contain the word, as "Google Organic Search" shows.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(true, "Organic", true)]
    [InlineData(true, "Google Organic Search", true)]
    [InlineData(true, "Ads Network", false)]
    public void AnInstallIsOrganicWithoutANetworkOrWithOneNamedOrganic(bool hasInstall, string? network, bool organic)
    {
        using var host = new FrameworkHost();
        var record = new VLUserData { Install = hasInstall ? new InstallData { Network = network } : null };

        Assert.Equal(organic, record.IsOrganic());
    }

    /// <summary>
    /// Both the stored name and the searched text are lowered before comparing: "ads" is found in
    /// "Big ADS", and "SPRING" in "Spring". With no install data the check returns false instead of
    /// failing.
    /// </summary>
    [Fact]
    public void TheSourceChecksCompareInLowerCaseAndAreFalseOnTheDesktopWithoutInstallData()
    {
        using var host = new FrameworkHost();
        var record = new VLUserData();
        Assert.False(record.SourceNetworkContains("ads"));

        record.Install = new InstallData { Network = "Big ADS", Campaign = "Spring" };

        Assert.True(record.SourceNetworkContains("ads"));
        Assert.True(record.SourceCampaignContains("SPRING"));
        Assert.False(record.SourceCampaignContains("winter"));
    }

    /// <summary>
    /// A custom name beats the others. A Facebook name is cut to its first word and the initial of
    /// the second, so "Jane Mary Doe" becomes "Jane M.". The double space in "Jane  Doe" makes the
    /// second word empty, which leaves "Jane". With no name set the result is an empty string, not
    /// null.
    /// </summary>
    [Theory]
    [InlineData(null, "Jane Doe", null, null, "Jane D.")]
    [InlineData(null, "Jane Mary Doe", null, null, "Jane M.")]
    [InlineData(null, "Jane", null, null, "Jane")]
    [InlineData(null, "Jane  Doe", null, null, "Jane")]
    [InlineData("Ada", "Jane Doe", "GC", "GP", "Ada")]
    [InlineData(null, null, null, "GP", "GP")]
    [InlineData(null, null, null, null, "")]
    public void ThePlayerNameIsTheFirstNameThatIsSet(string? custom, string? facebook, string? gameCenter, string? googlePlay, string expected)
    {
        using var host = new FrameworkHost();
        var record = new VLUserData { CustomName = custom, FacebookName = facebook, GameCenterName = gameCenter, GooglePlayName = googlePlay };

        Assert.Equal(expected, record.GetPlayerName());
    }

    /// <summary>
    /// Gives a value that fits the property's type. Types not listed fall through to the identity
    /// log dictionary, so a property of a new type needs its own arm here; otherwise SetValue
    /// throws because the dictionary does not fit it.
    /// </summary>
    private static object SampleOf(Type type) => type switch
    {
        _ when type == typeof(string) => "EN",
        _ when type == typeof(bool) => true,
        _ when type == typeof(int) => 3,
        _ when type == typeof(long) => 7L,
        _ when type == typeof(DateTime) => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        _ when type == typeof(List<string>) => new List<string> { "g" },
        _ when type == typeof(InstallData) => new InstallData(),
        _ => new Dictionary<string, List<VLUserData.LogActivity>>(),
    };
}
