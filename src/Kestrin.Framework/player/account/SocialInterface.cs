using System.Collections;
using System.Globalization;
using System.Text;
using Framework.CloudSave;
using Framework.Helpers;
using Online;
using Online.Journal;

namespace Framework.UserManagement;

/// <summary>
/// One account system through which the player can be recognised (the device, the social network, the game
/// services): whether it is connected, who the user is on it, and which backend identity is linked to that user.
/// A link is kept on the backend three ways: the identity as the account's secret "velmora-account", a journal
/// entry "AccountLink" under "{network}-{user id}", and an id mapping from that text to the profile id. The secret
/// is read and written with the account's own token (<see cref="GetUserToken"/>), which the backend checks.
/// </summary>
public class SocialInterface
{
    public const string AccountSecretPath = "velmora-account";
    public const string AccountLinkKind = "AccountLink";
    public const string ProfileIdCacheName = "GetProfileIdBySocialId";
    public const int ProfileIdCacheSeconds = 900;

    private string? linkedIdentityProfileId;

    public bool IsConnecting { get; set; }

    public string name { get; internal set; } = string.Empty;

    public string LogId => name;

    public string LogginLogId => "VLUser-" + name;

    public bool isFetchingLinkedIdentity { get; private set; }

    public bool linkPresenceVerified { get; protected set; }

    public IdentityBundle? linkedIdentity { get; protected set; }

    public bool CanOverrideIdentity => linkPresenceVerified;

    /// <summary>The profile id of the linked identity; kept in memory here, in the user record by the game services and the social network.</summary>
    public virtual string? LinkedIdentityProfileId
    {
        get => linkedIdentityProfileId;
        set => linkedIdentityProfileId = value;
    }

    public virtual string GetUserId() => string.Empty;

    public virtual string GetUserName() => string.Empty;

    /// <summary>
    /// The proof that this installation holds the account, sent with the account's secret requests and checked by the
    /// backend: the network's own token of the logged-in user. None here; never written to the log.
    /// </summary>
    public virtual string GetUserToken() => string.Empty;

    public virtual bool IsInitialized() => false;

    public virtual bool IsConnected() => false;

    public virtual void ConnectToServiceImpl() => IsConnecting = false;

    public virtual void ConnectImpl(Action<bool, string>? onConnectEnd)
    {
    }

    public virtual void DisconnectImpl()
    {
    }

    public virtual void ShowInterface() => throw new InvalidOperationException("ShowInterface() not implemented yet for: " + name);

    public void Connect(Action<bool, string>? onConnectEnd)
    {
        IsConnecting = true;
        ConnectImpl(onConnectEnd);
    }

    public void Disconnect()
    {
        IsConnecting = false;
        DisconnectImpl();
    }

    public void ConnectToService()
    {
        IsConnecting = true;
        ConnectToServiceImpl();
    }

    /// <summary>Ends the connection attempt and tells the user account about it.</summary>
    public void ConfirmServiceConnection()
    {
        IsConnecting = false;
        VLUser.Instance?.OnSocialInterfaceConnectionEnd(this);
    }

    public bool HasLinkedIdentity() => linkedIdentity is not null;

    public IdentityBundle? GetLinkedIdentity() => linkedIdentity;

    public bool IsLinkedWithCurrentProfile() => string.Equals(LinkedIdentityProfileId, OnlineCore.Instance?.ProfileId, StringComparison.Ordinal);

    public bool LinkIdentityMatchCurrentIdentity(IdentityBundle? identity) => string.Equals(LinkedIdentityProfileId, identity?.ProfileId, StringComparison.Ordinal);

    public void SaveLinkedIdentity(IdentityBundle? identity)
    {
        if (identity is null)
        {
            return;
        }

        LinkedIdentityProfileId = identity.ProfileId;
        linkedIdentity = identity;
    }

    /// <summary>The user account's fetch result under this interface's name; none without an account or a result.</summary>
    public IdentityFetchResult? GetFetchResult() => VLUser.Instance?.GetFetchResult(name);

    /// <summary>Reads the identity linked to this account from the backend, unless the link presence is already known.</summary>
    public IEnumerator FetchLinkedIdentity()
    {
        if (!IsConnected() || linkPresenceVerified)
        {
            yield break;
        }

        var identityService = IdentityService.Instance;
        if (identityService?.ActiveIdentity is { } active && !string.IsNullOrEmpty(LinkedIdentityProfileId)
            && string.Equals(LinkedIdentityProfileId, active.ProfileId, StringComparison.Ordinal))
        {
            Log.TraceCategory(LogginLogId, "Local identity is matching this account's identity.");
            SaveLinkedIdentity(active);
            linkPresenceVerified = true;
            yield break;
        }

        if (UserSecrets.Instance is not { } secrets)
        {
            yield break;
        }

        isFetchingLinkedIdentity = true;
        try
        {
            Log.TraceCategory(LogginLogId, "Requesting social account linked identity...");
            var result = new OperationResult<Blob>();
            result.ApplyRetryOptions(new RetryOptions { MaxRetries = 2, BaseRetryDelay = 1f });
            yield return secrets.StartCoroutine(secrets.GetSecret(AccountSecretPath, result, name, GetUserToken(), GetUserId()));
            if (result.Successful)
            {
                ReadLinkedIdentity(secrets, result.Data?.Content);
            }
            else if (result.Code == 404)
            {
                Log.WarningCategory(LogginLogId, "No identity found");
                linkPresenceVerified = true;
            }
            else
            {
                Log.ErrorCategory(LogginLogId, "UserSecrets.GetSecret Failed");
                linkPresenceVerified = false;
            }
        }
        finally
        {
            isFetchingLinkedIdentity = false;
        }
    }

    /// <summary>
    /// Stores <paramref name="identity"/> as this account's link on the backend: the secret (unless it is the link
    /// already), then the journal entry, and in every case where a link exists the id mapping.
    /// </summary>
    public IEnumerator LinkIdentity(IdentityBundle? identity, bool overrideActiveIdentity)
    {
        if (linkedIdentity is not null && !overrideActiveIdentity)
        {
            Log.ErrorCategory(LogginLogId, "Cannot override account identity. This account already has an associated identity. Please use the account identity to avoid any cloud save lose.");
            yield break;
        }

        if (!linkPresenceVerified)
        {
            Log.ErrorCategory(LogginLogId, "Cannot associate account identity, you need to check there is one before.");
            yield break;
        }

        if (identity is null)
        {
            yield break;
        }

        if (!identity.Equals(linkedIdentity) && UserSecrets.Instance is { } secrets)
        {
            var content = secrets.MessagePack.Serialize(identity);
            Log.TraceCategory(LogginLogId, "Linking identity on server... (Details: Content.Length: " + content.Length.ToString(CultureInfo.InvariantCulture) + ") \n");
            var result = new OperationResult<Blob>();
            result.ApplyRetryOptions(RetryOptions.RetryWithDefaults);
            yield return secrets.StartCoroutine(secrets.PutPlayerSecret(AccountSecretPath, content, result, name, GetUserToken(), GetUserId()));
            if (result.Successful)
            {
                Log.TraceCategory(LogginLogId, "LinkingSocialNetwork successful. " + identity);
                SaveLinkedIdentity(identity);
                AddAccountLinkEntry(identity);
            }
            else
            {
                Log.TraceCategory(LogginLogId, "Failed to link identityBundle to socialInterface: " + name);
                FabricHelper.LogException(LogginLogId + "PutPlayerSecret - " + name + " - " + result.Code.ToString(CultureInfo.InvariantCulture), " request was unsuccessful");
            }
        }

        if (linkedIdentity is { } linked)
        {
            IdMapperService.Instance?.RegisterIdMapping(SocialKey(GetUserId()), linked.ProfileId, null);
        }
    }

    /// <summary>Makes the linked identity this installation's active identity.</summary>
    public IEnumerator ApplyLinkedIdentity()
    {
        if (!linkPresenceVerified)
        {
            Log.ErrorCategory(VLUser.LogId, "No identity, please fetch linked identity before trying to apply it.");
            yield break;
        }

        if (linkedIdentity is not { } identity)
        {
            Log.ErrorCategory(VLUser.LogId, "No identity, the current account has no linked identity, perhaps your should link your current identity to this social account.");
            yield break;
        }

        if (IdentityService.Instance is { } identityService)
        {
            yield return identityService.StartCoroutine(identityService.SetActiveIdentityCoroutine(identity, true));
        }
    }

    /// <summary>Looks up the profile id of one user id of this network; <paramref name="onIdFetched"/> gets each mapping found.</summary>
    public void FetchProfileId(string socialId, Action<string, string?> onIdFetched) => FetchProfileIds([socialId], onIdFetched, false);

    /// <summary>Looks up the profile ids of <paramref name="socialIds"/> in one request; ids without a profile are reported with none.</summary>
    public void FetchProfileIds(List<string> socialIds, Action<string, string?> onIdFetched) => FetchProfileIds(socialIds, onIdFetched, true);

    /// <summary>
    /// Fills <paramref name="profilesId"/> with the profile id of every user id: from the 900-second cache where it
    /// holds them, the rest in one request; ids found nowhere stay with none.
    /// </summary>
    public IEnumerator GetProfileIdBySocialId(List<string> socialIds, Dictionary<string, string?> profilesId)
    {
        ArgumentNullException.ThrowIfNull(socialIds);
        ArgumentNullException.ThrowIfNull(profilesId);
        var cache = TempCache<string, string>.Get(ProfileIdCacheName, ProfileIdCacheSeconds);
        Log.TraceCategory(name, "GetProfileIdBySocialId: Check cache data.");
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var missing = new List<string>();
        cache.GetAll(socialIds, found, missing);
        if (found.Count > 0)
        {
            Log.TraceCategory(name, "GetProfileIdBySocialId: Found " + found.Count.ToString(CultureInfo.InvariantCulture) + " entries in cache.");
            foreach (var (socialId, profileId) in found)
            {
                profilesId[socialId] = profileId;
            }
        }

        if (missing.Count == 0 || IdMapperService.Instance is not { } mapper)
        {
            yield break;
        }

        foreach (var socialId in missing)
        {
            profilesId[socialId] = null;
        }

        Log.TraceCategory(name, "GetProfileIdBySocialId: " + missing.Count.ToString(CultureInfo.InvariantCulture) + " were not found in cache, requesting online...");
        var prefix = name + "-";
        var result = new OperationResult<GetIDMappingAnswer>();
        yield return mapper.StartCoroutine(mapper.GetIdsMapping(new IdMapperService.GetIDMappingRequest { Ids = missing.ConvertAll(id => prefix + id) }, result));
        if (!result.Successful)
        {
            Log.TraceCategory(name, "GetProfileIdBySocialId: failure. Code:" + result.Code.ToString(CultureInfo.InvariantCulture));
        }
        else if (result.Data is null)
        {
            Log.ErrorCategory(name, "GetProfileIdBySocialId: failure. results.Data is null.");
        }
        else if (result.Data.IdMapping is not { } map)
        {
            Log.ErrorCategory(name, "GetProfileIdBySocialId: failure. results.Data.IdMapping is null.");
        }
        else
        {
            Log.TraceCategory(name, "GetProfileIdBySocialId: success. Retrieved " + map.Count.ToString(CultureInfo.InvariantCulture) + " profileId.");
            foreach (var (key, profileId) in map)
            {
                var socialId = key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : key;
                profilesId[socialId] = profileId;
                cache.Put(socialId, profileId);
            }
        }
    }

    /// <summary>"{network}-{user id}": the journal id and the id-mapping key of an account of this network.</summary>
    protected string SocialKey(string userId) => name + "-" + userId;

    private void FetchProfileIds(List<string> socialIds, Action<string, string?> onIdFetched, bool reportMissing)
    {
        ArgumentNullException.ThrowIfNull(socialIds);
        ArgumentNullException.ThrowIfNull(onIdFetched);
        if (IdMapperService.Instance is not { } mapper)
        {
            return;
        }

        var prefix = name + "-";
        mapper.GetIdMapping(socialIds.ConvertAll(id => prefix + id), new OperationResult<GetIDMappingAnswer>(result =>
        {
            if (result.Data is not { } answer)
            {
                return;
            }

            var map = answer.IdMapping ?? [];
            foreach (var (key, profileId) in map)
            {
                onIdFetched(key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : key, profileId);
            }

            if (reportMissing)
            {
                foreach (var socialId in socialIds)
                {
                    if (!map.ContainsKey(prefix + socialId))
                    {
                        onIdFetched(socialId, null);
                    }
                }
            }
        }));
    }

    private void ReadLinkedIdentity(UserSecrets secrets, byte[]? content)
    {
        IdentityBundle? bundle;
        try
        {
            bundle = content is { Length: > 0 } ? secrets.MessagePack.Deserialize<IdentityBundle>(content) : null;
        }
        catch (MessagePack.MessagePackSerializationException e)
        {
            Log.ErrorCategory(LogginLogId, "Exception during IdentityBundle deserialize: " + e.Message);
            FabricHelper.LogException(LogginLogId, "Exception during IdentityBundle deserialize: " + e.Message);
            return;
        }

        linkPresenceVerified = true;
        if (bundle is null)
        {
            Log.TraceCategory(LogginLogId, "Linked identity retrieved was null after deserialization.");
            return;
        }

        linkedIdentity = bundle;
        LinkedIdentityProfileId = bundle.ProfileId;
        Log.TraceCategory(LogginLogId, "Linked identity successfully retrieved.");
    }

    // The link's journal entry: {"profileId": "<id>"}, one blank after the colon.
    private void AddAccountLinkEntry(IdentityBundle identity)
    {
        if (JournalService.Instance is not { } journal)
        {
            return;
        }

        var payload = "{\"profileId\": " + Newtonsoft.Json.JsonConvert.ToString(identity.ProfileId ?? string.Empty) + "}";
        var entry = new JournalEntry { JournalId = SocialKey(GetUserId()), Kind = AccountLinkKind, Payload = Encoding.UTF8.GetBytes(payload) };
        journal.StartCoroutine(journal.AddEntry(entry, null));
    }
}
