using Framework.Localization;
using Framework.SaveManagement;
using Helm;
using Newtonsoft.Json;

namespace Framework.UserManagement;

/// <summary>
/// The saved record of the person who plays: launches, the per-install play id, the language, the advertising
/// identifier, the online identity, social names and links, consent flags, the country, the install attribution
/// and the game clock's correction. A game logic: "GameLogics" takes it from its storage (or makes it on the very
/// first launch) and initialises it once per run. Every property reads and writes one key of the saved object; a
/// key never written reads as the type's default.
/// </summary>
[Storage(Name = StorageName, File = "VLUser.dat", SaveFrequency = SaveFrequency.Frame, Frequency = 0.01f)]
public sealed class VLUserData : SaveData, IGameLogic, ILocalOffsetRecord
{
    public const string StorageName = "VLUser";
    public const string LogId = "VLUser";
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The value "GooglePlayAutoLogin" takes when the record is made.</summary>
    public static bool GooglePlayAutoLoginAtFirstLaunch { get; set; }

    static VLUserData() => FrameworkReset.Register(static () => GooglePlayAutoLoginAtFirstLaunch = false);

    /// <summary>The record registered with the game-logic provider; none before "GameLogics".</summary>
    public static VLUserData? Instance => GameLogicProvider.Instance.GetLogic<VLUserData>();

    public string? CustomName { get => GetProperty<string>("CustomName"); set => SetProperty("CustomName", value); }

    public bool DisableDeviceLogin { get => GetProperty<bool>("DisableDeviceLogin"); set => SetProperty("DisableDeviceLogin", value); }

    public bool isGDPRResolved { get => GetProperty<bool>("isGDPRResolved"); set => SetProperty("isGDPRResolved", value); }

    public bool AllowPrivacyDataSharing { get => GetProperty<bool>("AllowPrivacyDataSharing"); set => SetProperty("AllowPrivacyDataSharing", value); }

    public string? OnlineProfileId { get => GetProperty<string>("OnlineProfileId"); set => SetProperty("OnlineProfileId", value); }

    public string? OnlineToken { get => GetProperty<string>("OnlineToken"); set => SetProperty("OnlineToken", value); }

    public string? geolocalizedCountryCode { get => GetProperty<string>("geolocalizedCountryCode"); set => SetProperty("geolocalizedCountryCode", value); }

    [JsonIgnore]
    public string? GeolocalizedCountryCode { get => geolocalizedCountryCode; set => geolocalizedCountryCode = value; }

    public string? CustomCountryCode { get => GetProperty<string>("CustomCountryCode"); set => SetProperty("CustomCountryCode", value); }

    public Dictionary<string, List<LogActivity>>? identityLogs { get => GetProperty<Dictionary<string, List<LogActivity>>>("identityLogs"); set => SetProperty("identityLogs", value); }

    public string? PlayId { get => GetProperty<string>("PlayId"); set => SetProperty("PlayId", value); }

    // The two launch keys are spelled without the n: stored files use exactly these keys.
    [JsonProperty("LastLauchTime")]
    public DateTime LastLaunchDate { get => GetProperty<DateTime>("LastLauchTime"); set => SetProperty("LastLauchTime", value); }

    [JsonProperty("FirstLauchTime")]
    public DateTime FirstLaunchDate { get => GetProperty<DateTime>("FirstLauchTime"); set => SetProperty("FirstLauchTime", value); }

    public int LaunchCount { get => GetProperty<int>("LaunchCount"); set => SetProperty("LaunchCount", value); }

    /// <summary>The language id; setting it also switches the localisation manager to it.</summary>
    public string? Language
    {
        get => GetProperty<string>("Language");
        set
        {
            SetProperty("Language", value);
            if (value is not null)
            {
                LocalizationManager.Instance.SetLanguage(value);
            }
        }
    }

    public string? AdvertisingId { get => GetProperty<string>("AdvertisingId"); set => SetProperty("AdvertisingId", value); }

    public string? FacebookName { get => GetProperty<string>("FacebookName"); set => SetProperty("FacebookName", value); }

    public string? GameCenterName { get => GetProperty<string>("GameCenterName"); set => SetProperty("GameCenterName", value); }

    public string? GooglePlayName { get => GetProperty<string>("GooglePlayName"); set => SetProperty("GooglePlayName", value); }

    public bool FacebookAutoLogin { get => GetProperty<bool>("FacebookAutoLogin"); set => SetProperty("FacebookAutoLogin", value); }

    public bool GooglePlayAutoLogin { get => GetProperty<bool>("GooglePlayAutoLogin"); set => SetProperty("GooglePlayAutoLogin", value); }

    public string? FacebookLinkedIdentity { get => GetProperty<string>("FacebookLinkedIdentity"); set => SetProperty("FacebookLinkedIdentity", value); }

    public string? GameCenterLinkedIdentity { get => GetProperty<string>("GameCenterLinkedIdentity"); set => SetProperty("GameCenterLinkedIdentity", value); }

    public string? GooglePlayLinkedIdentity { get => GetProperty<string>("GooglePlayLinkedIdentity"); set => SetProperty("GooglePlayLinkedIdentity", value); }

    public bool IsUnderage { get => GetProperty<bool>("IsUnderage"); set => SetProperty("IsUnderage", value); }

    public string? Gender { get => GetProperty<string>("Gender"); set => SetProperty("Gender", value); }

    public string? Location { get => GetProperty<string>("Location"); set => SetProperty("Location", value); }

    public string? Hometown { get => GetProperty<string>("Hometown"); set => SetProperty("Hometown", value); }

    public string? PictureUrl { get => GetProperty<string>("PictureUrl"); set => SetProperty("PictureUrl", value); }

    public List<string>? UsedDeviceGUIDs { get => GetProperty<List<string>>("UsedDeviceGUIDs"); set => SetProperty("UsedDeviceGUIDs", value); }

    public InstallData? Install { get => GetProperty<InstallData>("Install"); set => SetProperty("Install", value); }

    public long UnbiasedTimeLocalOffset { get => GetProperty<long>("UnbiasedTimeLocalOffset"); set => SetProperty("UnbiasedTimeLocalOffset", value); }

    [JsonIgnore]
    public bool IsFirstLaunch => LaunchCount == 1;

    /// <summary>The first word of "FacebookName", then the initial of the second and a full stop when there is one.</summary>
    [JsonIgnore]
    public string FacebookShortName
    {
        get
        {
            var name = FacebookName;
            if (string.IsNullOrEmpty(name))
            {
                return string.Empty;
            }

            var pieces = name.Split(' ');
            return pieces.Length > 1 && pieces[1].Length > 0 ? pieces[0] + " " + pieces[1][0] + "." : pieces[0];
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        UnbiasedTime.UserRecord = this;
        if (identityLogs is null)
        {
            identityLogs = new Dictionary<string, List<LogActivity>>(StringComparer.Ordinal);
        }

        var clock = UnbiasedTime.Instance;
        LastLaunchDate = clock.NowUtc;
        if (FromSave)
        {
            LaunchCount++;
        }
        else
        {
            LaunchCount = 1;
            FirstLaunchDate = LastLaunchDate;
            GooglePlayAutoLogin = GooglePlayAutoLoginAtFirstLaunch;
        }

        if (string.IsNullOrEmpty(PlayId))
        {
            PlayId = Guid.NewGuid().ToString("D");
        }

        if (string.IsNullOrEmpty(Language))
        {
            Language = LocalizationManager.GetLanguageKey(LocalizationManager.GetSystemLanguage());
        }

        // The desktop has no advertising identifier: the platform's answer is none, with tracking off.
        OnAdvertisingIdentifierCallback(string.Empty, false, string.Empty);
        clock.UpdateLocalOffsetFix();
    }

    public void OnDataUpdated()
    {
    }

    /// <summary>The first non-empty of the custom name, the short social name, and the two game-service names; empty when none.</summary>
    public string GetPlayerName()
    {
        foreach (var name in (ReadOnlySpan<string?>)[CustomName, FacebookShortName, GameCenterName, GooglePlayName])
        {
            if (!string.IsNullOrEmpty(name))
            {
                return name;
            }
        }

        return string.Empty;
    }

    /// <summary>Records that <paramref name="profileId"/> was seen on the network: its entry moves to the front with the new date and progress.</summary>
    public void RegisterIdentityLog(string socialInterface, string profileId, float progress)
    {
        if (string.IsNullOrEmpty(profileId))
        {
            return;
        }

        var logs = identityLogs ?? new Dictionary<string, List<LogActivity>>(StringComparer.Ordinal);
        if (!logs.TryGetValue(socialInterface, out var list))
        {
            list = [];
            logs[socialInterface] = list;
        }

        var index = list.FindIndex(entry => string.Equals(entry.profileId, profileId, StringComparison.Ordinal));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }

        list.Insert(0, new LogActivity { profileId = profileId, lastConnectionDate = Time.UtcNow, progress = progress });
        identityLogs = logs;
    }

    /// <summary>The platform's answer to the advertising-identifier request: the all-zero id never replaces another one.</summary>
    public void OnAdvertisingIdentifierCallback(string? advertisingId, bool trackingEnabled, string? errorMsg)
    {
        if (!string.IsNullOrEmpty(errorMsg))
        {
            Log.WarningCategory(LogId, "AdvertisingId error enabled({0}), error: {1}", trackingEnabled, errorMsg);
            FabricHelper.LogEvent("OnAdvertisingIdCallback", new Dictionary<string, object?> { ["trackingEnabled"] = trackingEnabled, ["error"] = errorMsg });
            return;
        }

        Log.TraceCategory(LogId, "AdvertisingId enabled({0}) - {1}", trackingEnabled, advertisingId ?? "null");
        if (!string.IsNullOrEmpty(advertisingId) && (string.IsNullOrEmpty(AdvertisingId) || advertisingId != ZeroAdvertisingId))
        {
            AdvertisingId = advertisingId;
        }
    }

    public void SetLanguage(Language lang) => SetLanguage(LocalizationManager.GetLanguageKey(lang) ?? string.Empty);

    /// <summary>Switches the language and reports the change with the previous and the new id.</summary>
    public void SetLanguage(string lang)
    {
        var old = Language;
        Language = lang;
        Framework.Helpers.TrackingManager.Instance.LogEvent("Language Change", "old", old, "new", lang);
    }

    /// <summary>The localisation manager's current language, not the saved key.</summary>
    public Language GetLanguage() => LocalizationManager.Instance.CurrentLanguage;

    /// <summary>The custom country as stored; else the geolocated one or the device's, in lower case; "us" when none or on any failure.</summary>
    public string GetCountryCode()
    {
        try
        {
            var custom = CustomCountryCode;
            if (!string.IsNullOrEmpty(custom))
            {
                return custom;
            }

            var code = geolocalizedCountryCode;
            if (string.IsNullOrEmpty(code))
            {
                code = LanguageUtils.ToCountryIsoCode2Letters(SystemInfo.deviceLanguage);
            }

            return string.IsNullOrEmpty(code) ? "us" : code.ToLowerInvariant();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return "us";
        }
    }

    /// <summary>True when install data is stored and its network is absent or names an organic install.</summary>
    public bool IsOrganic() => Install is { } install && (install.Network is not { } network || network.Contains("organic", StringComparison.OrdinalIgnoreCase));

    public bool SourceNetworkContains(string id) => SourceContains(Install?.Network, id);

    public bool SourceCampaignContains(string id) => SourceContains(Install?.Campaign, id);

    private bool SourceContains(string? stored, string id) =>
        Install is not null && stored is not null ? stored.ToLowerInvariant().Contains(id.ToLowerInvariant(), StringComparison.Ordinal) : AppVersion.IsEditor;

    /// <summary>One sighting of a backend profile on a social network.</summary>
    public sealed class LogActivity
    {
        public string? profileId;
        public DateTime lastConnectionDate;
        public float progress;
    }
}

/// <summary>The install attribution: the first answer of the attribution service and the latest different one.</summary>
public sealed class InstallData : SaveData
{
    public string? Network { get => GetProperty<string>("Network"); set => SetProperty("Network", value); }

    public string? Campaign { get => GetProperty<string>("Campaign"); set => SetProperty("Campaign", value); }

    public string? AdGroup { get => GetProperty<string>("AdGroup"); set => SetProperty("AdGroup", value); }

    public string? Creative { get => GetProperty<string>("Creative"); set => SetProperty("Creative", value); }

    public string? ReattributionNetwork { get => GetProperty<string>("ReattributionNetwork"); set => SetProperty("ReattributionNetwork", value); }

    public string? ReattributionCampaign { get => GetProperty<string>("ReattributionCampaign"); set => SetProperty("ReattributionCampaign", value); }

    public string? ReattributionAdGroup { get => GetProperty<string>("ReattributionAdGroup"); set => SetProperty("ReattributionAdGroup", value); }

    public string? ReattributionCreative { get => GetProperty<string>("ReattributionCreative"); set => SetProperty("ReattributionCreative", value); }
}
