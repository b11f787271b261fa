/*
 * Connects the player's accounts and settles on one backend identity for them, in coroutines that
 * hand over to each other. LoginProcess connects the interfaces in SocialInterfaces, then
 * SynchronizeIdentities calls FindIdentity, which takes the stored identity, the device's or a new
 * one. With a stored or new identity, SyncSocialIdentitiesFromLocal follows: it refreshes
 * fetchResults through UpdateAllMetaData and relinks accounts by comparing progress.
 * ReportIdentities ends the pass by logging what was seen. An interface that connects later comes
 * in through OnSocialInterfaceConnectionEnd, which starts another pass unless isLogging shows that
 * one is still to come.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Framework.CloudSave;
using Framework.Helpers;
using Framework.SocialManagement;
using Helm;
using Online;

namespace Framework.UserManagement;

/// <summary>
/// The user account: the social interfaces (device, social network, Android game service), their log-in, and the
/// reconciliation of this installation's backend identity with the identities linked to each account, so the
/// same player finds the same profile wherever the same account is used. Exists only after
/// <see cref="StrictSingleton{T}.Instantiate"/>, which this game never calls; then the country check starts, and
/// log-in starts with <see cref="Login"/>. Its routines run on the framework's updater.
/// </summary>
public sealed partial class VLUser : StrictSingleton<VLUser>, ILinkedSaves
{
    public const string LogId = "VLUser";
    public const string LogginLogId = "VLUser";
    public const string LOCAL_ID = "local";
    public const float SocialInitializationTimeout = 60f;
    public const int MaxIdentityCreations = 10;

    /// <summary>
    /// ReportIdentities gives each of these names a count, so a name belongs here even when the
    /// constructor makes no interface for it.
    /// </summary>
    public static readonly IReadOnlyList<string> allSocialInterfaceNames = [IdentityService.DEVICE, IdentityService.FACEBOOK, IdentityService.GAMECENTER, IdentityService.GOOGLE];

    /// <summary>
    /// The reset below leaves this value alone, so a player without a name keeps the same number
    /// across resets.
    /// </summary>
    private static readonly Lazy<string> defaultPlayerName = new(static () => System.Random.Shared.Next(1000000, 9999999).ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Static like the handler it guards: a second account in the same process must not subscribe
    /// StoreAssignedIdentity twice.
    /// </summary>
    private static bool identityHandlerAdded;

    /// <summary>
    /// Keyed by interface name, plus LOCAL_ID for this installation. Entries are replaced but not
    /// removed here, so one may outlive its interface.
    /// </summary>
    private readonly Dictionary<string, IdentityFetchResult> fetchResults = new(StringComparer.Ordinal);
    /// <summary>
    /// Becomes true once the connection phase is over, before the identities are synchronised;
    /// onFullLoginEnd marks the later moment.
    /// </summary>
    private bool isInitialLoggingDone;
    /// <summary>
    /// True only while the interfaces are connecting, not during the synchronisation that follows.
    /// </summary>
    private bool isLogging;

    /// <summary>
    /// Static members outlive the account instance, so they are cleared through the framework's
    /// reset. Clearing identityHandlerAdded lets the next account subscribe again.
    /// </summary>
    static VLUser() => FrameworkReset.Register(static () =>
    {
        Device = null;
        Facebook = null;
        GooglePlay = null;
        OnSocialLoginDone = null;
        onFullLoginEnd = null;
        identityHandlerAdded = false;
    });

    private VLUser()
    {
        GDPRRegisteredDataPath = "GDPRRegisteredData";
        // Comparing with true means that a missing user record counts as device log-in enabled.
        if (VLUserData.Instance?.DisableDeviceLogin != true)
        {
            Device = CreateSocialInterface<SocialInterfaceDevice>(IdentityService.DEVICE);
        }

        Facebook = CreateSocialInterface<SocialInterfaceFacebook>(IdentityService.FACEBOOK);
        GooglePlay = CreateSocialInterface<SocialInterfaceGooglePlay>(IdentityService.GOOGLE);
        if (OnlineCore.Instance is { } core)
        {
            if (OnlineCore.LoggedIn)
            {
                Log.TraceCategory(LogId, "Online is already Logged IN");
            }
            else
            {
                OnlineCore.WhenLoggedIn(() => Log.TraceCategory(LogId, "Online Logged IN with ID: {0}", core.ProfileId));
            }
        }

        if (!identityHandlerAdded)
        {
            identityHandlerAdded = true;
            IdentityService.OnIdentityAssigned += StoreAssignedIdentity;
        }

        // Hands this account to the cloud save as its ILinkedSaves, the source of the fetched
        // identities and their progress.
        CloudSaveService.linkedSaves = this;
        SystemCore.Updater?.StartCoroutine(CheckOnlineCountry());
    }

    public delegate void OnSocialLoginDoneDel(SocialInterface socialInterface);

    /// <summary>Raised with the interface whose connection ended.</summary>
    public static event OnSocialLoginDoneDel? OnSocialLoginDone;

    /// <summary>Raised when a log-in process has finished.</summary>
    public static event Action? onFullLoginEnd;

    /// <summary>The device interface; none while device log-in is disabled.</summary>
    public static SocialInterfaceDevice? Device { get; private set; }

    /// <summary>
    /// Null until the account is constructed, and again after a framework reset, so callers must
    /// check it.
    /// </summary>
    public static SocialInterfaceFacebook? Facebook { get; private set; }

    public static SocialInterfaceGooglePlay? GooglePlay { get; private set; }

    /// <summary>The decimal text of a random number from 1000000 to 9999998, drawn once per process.</summary>
    public static string DefaultPlayerName => defaultPlayerName.Value;

    public static VLUserData? UserData => VLUserData.Instance;

    public List<SocialInterface> SocialInterfaces { get; } = [];

    /// <summary>Per network, and "local", the linked identity and its cloud-save progress as last fetched.</summary>
    public IReadOnlyDictionary<string, IdentityFetchResult> fetchedIdentities => fetchResults;

    public bool IsInitialLoggingDone => isInitialLoggingDone;

    public bool IsLogging => isLogging;

    /// <summary>Device log-in: setting it true removes the device interface, false makes one at the end of the list.</summary>
    public bool DisableDeviceLogin
    {
        // The answer comes from the user record alone; without a record it is false, even if the
        // device interface has been removed.
        get => VLUserData.Instance?.DisableDeviceLogin == true;
        set
        {
            if (VLUserData.Instance is { } user)
            {
                user.DisableDeviceLogin = value;
            }

            if (value)
            {
                // The interface is held in two places, this property and the list, and both must
                // let go of it. Its entry in fetchResults stays, and SyncSocialIdentitiesFromLocal
                // passes over it.
                Device = null;
                var index = SocialInterfaces.FindIndex(static s => s.name == IdentityService.DEVICE);
                if (index >= 0)
                {
                    SocialInterfaces.RemoveAt(index);
                }
            }
            else if (GetSocialInterface(IdentityService.DEVICE) is null)
            {
                // Reached only when the list holds no device interface, so setting false twice
                // does not add a second one.
                Device = CreateSocialInterface<SocialInterfaceDevice>(IdentityService.DEVICE);
            }
        }
    }

    /// <summary>The account is never made in this game, so a soft reset has nothing to reset here.</summary>
    public static void Reset()
    {
    }

    public void Login() => SystemCore.Updater?.StartCoroutine(LoginProcess());

    /// <summary>
    /// Appends without looking for the same name. GetSocialInterface returns the first match, so a
    /// caller must make sure that a name is not already in the list.
    /// </summary>
    public T CreateSocialInterface<T>(string socialInterfaceName)
        where T : SocialInterface, new()
    {
        var socialInterface = new T { name = socialInterfaceName };
        SocialInterfaces.Add(socialInterface);
        return socialInterface;
    }

    public SocialInterface? GetSocialInterface(string name) => SocialInterfaces.Find(s => s.name == name);

    public IdentityFetchResult? GetFetchResult(string name) => fetchResults.GetValueOrDefault(name);

    /// <summary>
    /// Needs a live connection and some linked identity, whichever it is; IsSocialInterfaceLinked
    /// also asks that the link belongs to the current profile.
    /// </summary>
    public bool HasVerifiedIdentity(string bundle) => GetSocialInterface(bundle) is { } social && social.IsConnected() && social.HasLinkedIdentity();

    public bool IsSocialInterfaceLinked(string bundle) => GetSocialInterface(bundle) is { } social && social.IsConnected() && social.IsLinkedWithCurrentProfile();

    public bool IsSocialInterfaceLinked() => SocialInterfaces.Exists(static s => s.IsConnected() && s.IsLinkedWithCurrentProfile());

    /// <summary>
    /// A null or empty stored name falls back to the random number, so the result is not empty.
    /// </summary>
    public string GetPlayerName() => VLUserData.Instance?.GetPlayerName() is { Length: > 0 } name ? name : DefaultPlayerName;

    public void SetCustomName(string customName)
    {
        if (VLUserData.Instance is { } user)
        {
            user.CustomName = customName;
        }
    }

    public void ShowSocialInterface() => GooglePlay?.ShowInterface();

    public SocialInterface? GetPlatformSocialInterface() => GooglePlay;

    public string GetPlatformSocialInterfaceId() => IdentityService.GOOGLE;

    /// <summary>Source "local": the active identity and the local save's progress (0 without a provider of it).</summary>
    public IdentityFetchResult GetLocalFetchResult() =>
        new() { source = LOCAL_ID, identity = IdentityService.Instance?.ActiveIdentity, progress = CloudSaveService.metaDataProvider?.Invoke().Progress ?? 0f };

    /// <summary>
    /// Connects every interface, waits (at least one frame, at most 60 s of game time) until none is connecting,
    /// enables the achievements, then synchronises the identities and raises <see cref="onFullLoginEnd"/>. A log-in
    /// while one runs only synchronises again.
    /// </summary>
    public IEnumerator LoginProcess()
    {
        if (isLogging)
        {
            yield return SynchronizeIdentities();
            onFullLoginEnd?.Invoke();
            yield break;
        }

        Log.TraceCategory(LogId, "Social Initialization");
        // Set before any interface starts, because one may finish inside its own connect call, and
        // OnSocialInterfaceConnectionEnd must then leave the synchronising to this routine.
        isLogging = true;
        // Loops over a copy, since a callback may add or remove an interface, for example through
        // DisableDeviceLogin, and changing a list during its own loop throws.
        foreach (var social in SocialInterfaces.ToArray())
        {
            // The flag goes up before the connect call; the other way round, an interface that
            // finishes at once would be marked as connecting again and hold the wait until the
            // time-out.
            social.IsConnecting = true;
            social.ConnectToServiceImpl();
        }

        var elapsed = 0f;
        var connecting = true;
        while (elapsed < SocialInitializationTimeout)
        {
            // Sampled before the frame is yielded and acted on after it. If all interfaces are
            // done at the first look, the loop still waits one frame and then leaves.
            connecting = SocialInterfaces.Exists(static s => s.IsConnecting);
            elapsed += Time.deltaTime;
            // Time is added before the test, so with steps of 0.5 s the 120th pass reaches 60 and
            // leaves without another frame.
            if (elapsed >= SocialInitializationTimeout)
            {
                break;
            }

            yield return null;
            if (!connecting)
            {
                break;
            }
        }

        if (connecting && SocialInterfaces.Exists(static s => s.IsConnecting))
        {
            Log.ErrorCategory(LogId, "Social network initialization timeout, something went wrong with social interfaces connection");
            // FindAll builds a new list, so ConfirmServiceConnection may change the flag or the
            // interface list without disturbing this loop.
            foreach (var social in SocialInterfaces.FindAll(static s => s.IsConnecting))
            {
                social.ConfirmServiceConnection();
            }
        }

        // Lowered before the synchronisation: from here on an interface that connects starts its
        // own pass, and a new Login connects everything again instead of only synchronising.
        isLogging = false;
        isInitialLoggingDone = true;
        Log.TraceCategory(LogId, "Social Initialization END");
        var achievements = AchievementsManager.Instance;
        achievements.EnableAchievement(SocialPlatform.Active);
        achievements.Initialize(new AchievementsSource());
        yield return SynchronizeIdentities();
        onFullLoginEnd?.Invoke();
    }

    /// <summary>An interface's connection ended: reported, and outside a log-in a connected one synchronises again.</summary>
    public void OnSocialInterfaceConnectionEnd(SocialInterface socialInterface)
    {
        ArgumentNullException.ThrowIfNull(socialInterface);
        Log.TraceCategory(LogId, "SetSocialId '{0}': {1}", socialInterface.name, socialInterface.GetUserId());
        OnSocialLoginDone?.Invoke(socialInterface);
        // During a log-in nothing is started here, because LoginProcess synchronises once for all
        // interfaces after the wait. A failed connection raises the event but has no identity to
        // synchronise.
        if (!isLogging && socialInterface.IsConnected())
        {
            SystemCore.Updater?.StartCoroutine(SynchronizeIdentities());
        }
    }

    /// <summary>
    /// Finds this installation's identity: the one stored in the user record, else the one linked to the device,
    /// else a new one; then relinks the accounts that are less advanced than it and reports the identities seen.
    /// </summary>
    public IEnumerator SynchronizeIdentities()
    {
        // Without an identity service the search is skipped, but the report is still sent.
        if (IdentityService.Instance is { } identity)
        {
            yield return FindIdentity(identity);
        }

        Log.TraceCategory(LogId, "Login process done.");
        ReportIdentities();
    }

    /// <summary>The local identity wins over less advanced or verified-absent links of the other accounts.</summary>
    public IEnumerator SyncSocialIdentitiesFromLocal()
    {
        if (IdentityService.Instance?.ActiveIdentity is not { } active)
        {
            yield break;
        }

        Log.TraceCategory(LogId, "SyncSocialIdentitiesFromLocal");
        // Equals is false for null, so a device without a link enters here too. The device takes
        // the active identity with no comparison of progress, unlike the accounts below.
        if (Device is { } device && !active.Equals(device.GetLinkedIdentity()))
        {
            yield return device.FetchLinkedIdentity();
            yield return device.LinkIdentity(active, true);
        }

        // Not forced, so an account whose metadata is already held is not fetched again.
        yield return UpdateAllMetaData(false);
        var local = fetchResults.GetValueOrDefault(LOCAL_ID) ?? GetLocalFetchResult();
        var overridden = new List<string>();
        var overriddenProgress = new List<string>();
        // The keys are copied because the loop yields, and another pass may write to fetchResults
        // meanwhile. Sorting them gives the links and the reported lists a fixed order.
        foreach (var key in fetchResults.Keys.Order(StringComparer.Ordinal).ToList())
        {
            var result = fetchResults[key];
            // The local entry is known by reference, so it is not compared with itself.
            if (ReferenceEquals(result, local))
            {
                continue;
            }

            Log.TraceCategory(LogId, "SyncSocialIdentitiesFromLocal: Checking " + result.source);
            // An entry can remain after its interface was removed, as with disabled device log-in;
            // there is nothing to link then.
            if (GetSocialInterface(key) is not { } social)
            {
                continue;
            }

            // A different identity is replaced only if it is not ahead: with local progress 12, a
            // linked 12 is replaced and a linked 12.5 is kept. An account without a link is linked
            // only when that absence was verified, so an unanswered look-up does not cause a link.
            var relink = social.HasLinkedIdentity()
                ? !active.Equals(social.GetLinkedIdentity()) && result.progress <= local.progress
                : social.linkPresenceVerified;
            if (relink)
            {
                yield return social.LinkIdentity(local.identity, true);
                overridden.Add(key);
                // Added together with the name, so both lists match by position. The invariant
                // culture keeps a decimal comma from being confused with the comma that joins the
                // values, as in "3.5,0".
                overriddenProgress.Add(result.progress.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (overridden.Count > 0)
        {
            var socials = string.Join(",", overridden);
            var progress = string.Join(",", overriddenProgress);
            TrackingManager.Instance.LogEvent("Override Social Identities", "progressCurrent", local.progress, "overridenSocials", socials, "overridenProgress", progress);
            FabricHelper.LogEvent("Override Social Identities", ("progressCurrent", local.progress), ("overridenSocials", socials), ("overridenProgress", progress));
        }

        Log.TraceCategory(LogId, "SyncSocialIdentitiesFromLocal END");
    }

    /// <summary>Fills the fetch results with each interface's linked identity and that identity's cloud-save progress.</summary>
    public IEnumerator UpdateAllMetaData(bool forceUpdate)
    {
        // Works in three steps: collect the linked identities, fetch each distinct one's metadata,
        // then write one result per interface. Interfaces that share an identity thus share one
        // fetch.
        var metadata = new Dictionary<IdentityBundle, SaveMetadata?>();
        var tokens = new Dictionary<IdentityBundle, AuthInfo?>();
        var identityService = IdentityService.Instance;
        if (identityService?.ActiveIdentity is { } active)
        {
            fetchResults[LOCAL_ID] = GetLocalFetchResult();
            // The null entry makes the loop below skip the active identity, whose progress comes
            // from the local save. An account linked to it therefore gets no metadata in its own
            // result.
            metadata[active] = null;
            tokens[active] = null;
        }

        var linked = new HashSet<IdentityBundle>();
        foreach (var social in SocialInterfaces.ToArray())
        {
            // Only an entry with metadata counts as fetched; one without is looked up again on
            // each call.
            if (!forceUpdate && fetchResults.GetValueOrDefault(social.name)?.metaData is not null)
            {
                continue;
            }

            yield return social.FetchLinkedIdentity();
            if (social.GetLinkedIdentity() is { } identity)
            {
                linked.Add(identity);
            }
        }

        if (identityService is not null)
        {
            foreach (var identity in linked)
            {
                if (metadata.ContainsKey(identity))
                {
                    continue;
                }

                var auth = new OperationResult<AuthInfo>();
                yield return identityService.StartCoroutine(identityService.GenerateApiToken(identity, auth, IdentityService.FirstLoginRetryDelay, false));
                // A failure costs only this identity: it stays out of both dictionaries and the
                // loop goes on with the next.
                if (!auth.Successful || auth.Data is not { } token)
                {
                    Log.ErrorCategory(LogId, "IdentityService.GenerateApiToken Failure for {0} - Code {1}: ", identity, auth.Code);
                    continue;
                }

                if (SaveStorage.Instance is { } saves)
                {
                    var fetched = new OperationResult<ServiceResponse<SaveMetadata>>();
                    yield return saves.StartCoroutine(saves.FetchMetadata(fetched, token));
                    if (fetched.Successful && fetched.Data?.Data is { } data)
                    {
                        // Metadata and token are stored together, so a result does not carry a
                        // token for a save that could not be read.
                        metadata[identity] = data;
                        tokens[identity] = token;
                    }
                }
            }
        }

        // The list is copied afresh, as interfaces may have come or gone during the fetches.
        foreach (var social in SocialInterfaces.ToArray())
        {
            var identity = social.GetLinkedIdentity();
            var data = identity is null ? null : metadata.GetValueOrDefault(identity);
            // Keeps the earlier result when this run brought no metadata, which includes
            // interfaces skipped above. A forced update overwrites it even with empty values.
            if (!forceUpdate && data is null && fetchResults.ContainsKey(social.name))
            {
                continue;
            }

            // Without metadata the progress and level are 0, so in the comparison with the local
            // save such an account counts as least advanced.
            fetchResults[social.name] = new IdentityFetchResult
            {
                source = social.name,
                identity = identity,
                metaData = data,
                authInfo = identity is null ? null : tokens.GetValueOrDefault(identity),
                progress = data?.Progress ?? 0f,
                profileLevel = data?.ProfileLevel ?? 0,
            };
        }

        foreach (var result in fetchResults.Values)
        {
            Log.TraceCategory(LogId, "{0} - {1} - Progress: {2}", result.source, result.identity, result.progress);
        }
    }

    private static void StoreAssignedIdentity(IdentityBundle bundle)
    {
        // Keeps the identity for later passes: FindIdentity reads these two values back and makes
        // them active, ahead of any linked account. Without a user record nothing is kept.
        if (VLUserData.Instance is { } user)
        {
            user.OnlineProfileId = bundle.ProfileId;
            user.OnlineToken = bundle.AccountToken;
        }
    }

    private IEnumerator FindIdentity(IdentityService identity)
    {
        var ids = new StringBuilder();
        foreach (var social in SocialInterfaces)
        {
            ids.Append(CultureInfo.InvariantCulture, $"{social.name}: {social.GetUserId()} - {social.GetUserName()}\n");
        }

        Log.TraceCategory(LogId, "SocialLoginDone with ids:\n{0}Name: {1}", ids, GetPlayerName());
        // A stored profile id is enough to go on; a missing token is passed as empty text.
        if (VLUserData.Instance is { OnlineProfileId.Length: > 0 } user)
        {
            identity.SetActiveIdentity(user.OnlineProfileId, user.OnlineToken ?? string.Empty, true);
        }

        // Asked of the service rather than of the record, because an identity may be active that
        // the record does not hold.
        if (identity.HasActiveIdentity)
        {
            Log.TraceCategory(LogId, "Active identity found. Verifying social network links.");
            yield return SyncSocialIdentitiesFromLocal();
            yield break;
        }

        Log.TraceCategory(LogId, "No active identity found. Searching for identity on social networks...");
        var fetches = new CoroutineTaskList();
        foreach (var social in SocialInterfaces.ToArray())
        {
            // All look-ups are queued first and then awaited as a group, so that the choice below
            // is made with every answer in.
            fetches.AddTask(social.FetchLinkedIdentity());
        }

        yield return fetches.WaitEnd();
        // Checked again because an identity may have become active during the wait. Only the
        // device's link is applied; the links of other accounts do not decide the identity.
        if (!identity.HasActiveIdentity && Device is { } found && found.GetLinkedIdentity() is { } deviceIdentity)
        {
            Log.TraceCategory(LogId, "Applying device identity: {0}", deviceIdentity);
            yield return found.ApplyLinkedIdentity();
        }

        // The pass ends here without relinking other accounts; a later pass finds this identity
        // active and does it.
        if (identity.HasActiveIdentity)
        {
            Log.TraceCategory(LogId, "An associated identity was found!");
            yield break;
        }

        Log.TraceCategory(LogId, "No identity found on social networks. Creating a new one...");
        var created = new OperationResult<IdentityBundle>();
        // The same result object serves every attempt, so the loop stops at the first success and
        // otherwise after ten tries.
        for (var attempt = 0; attempt < MaxIdentityCreations && !created.Successful; attempt++)
        {
            yield return identity.StartCoroutine(identity.GenerateIdentity(true, created));
        }

        // After ten failures the player stays without an identity for this pass; the caller still
        // reports, and the next pass starts the search again.
        if (created is not { Successful: true, Data: { } newIdentity })
        {
            yield break;
        }

        Log.TraceCategory(LogId, "Identity creation successful. Waiting for auth...");
        // Linking waits for the backend log-in. The wait has no time limit, so the report and
        // onFullLoginEnd come only after it.
        while (!OnlineCore.LoggedIn)
        {
            yield return null;
        }

        if (Device is { } device)
        {
            if (!device.HasLinkedIdentity())
            {
                Log.TraceCategory(LogId, "Creating 1st time device interface");
                yield return device.FetchLinkedIdentity();
                yield return device.LinkIdentity(newIdentity, false);
            }
            else if (!newIdentity.Equals(device.GetLinkedIdentity()))
            {
                // Only logged here; the synchronisation below compares the device with the active
                // identity once more and relinks it if they differ.
                Log.ErrorCategory(LogId, "Unexpected device identity does not match local one");
            }
        }

        yield return SyncSocialIdentitiesFromLocal();
    }

    // Every identity seen on a network goes to the user record; "SocialLoginDone" counts them per network and in all.
    private void ReportIdentities()
    {
        var user = VLUserData.Instance;
        foreach (var (key, result) in fetchResults)
        {
            // "local" is left out because it is this installation, not a network, and an entry
            // without a profile id has nothing to register.
            if (key != LOCAL_ID && result.identity?.ProfileId is { } profileId)
            {
                user?.RegisterIdentityLog(key, profileId, result.progress);
            }
        }

        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var name in allSocialInterfaceNames)
        {
            // Starts each known network at 0, so the event carries its property even when nothing
            // was logged for it.
            properties["totalIdentityCount_" + name] = 0;
        }

        var profiles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (network, logs) in user?.identityLogs ?? [])
        {
            // Counts log entries, also those without a profile id, while the total below counts
            // distinct ids. One profile logged on two networks gives 1 and 1, but a total of 1.
            properties["totalIdentityCount_" + network] = logs.Count;
            foreach (var log in logs)
            {
                if (log.profileId is { } profileId)
                {
                    profiles.Add(profileId);
                }
            }
        }

        properties["totalIdentityCount"] = profiles.Count;
        TrackingManager.Instance.LogEvent("SocialLoginDone", properties);
    }
}
