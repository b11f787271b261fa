using Framework;
using Helm;

namespace Online.Player;

/// <summary>
/// The client of the game-API service "group": groups with opaque data and ranked members, read by id or found
/// by field filters. Every operation POSTs one request; the service keeps nothing between calls. An operation
/// whose precondition fails (no logged-in profile, an empty id or list, a query without filters) sends nothing
/// and does not finish its result.
/// </summary>
public sealed class GroupService : ServiceComponent<GroupService>
{
    public const string ServiceName = "group";
    public const string SearchTestPattern = "aze%";

    public IEnumerator CreateGroup(OperationResult<Group>? result) =>
        RunGameApi(ServiceName, "/create", HttpMethods.Post, null, result ?? new OperationResult<Group>());

    /// <summary>Creates the group with the id given rather than one the server picks.</summary>
    public IEnumerator CreateGroupWithID(OperationResult<Group>? result, string forcedId) =>
        RunGameApi(ServiceName, "/create", HttpMethods.Post, MessagePack.Serialize(new Group { GroupId = forcedId }), result ?? new OperationResult<Group>());

    public IEnumerator SetName(string groupId, string name, OperationResult<DummyObject>? result) =>
        Update("/name", LoggedIn, new GroupNameUpdate { GroupId = groupId, Name = name }, result, null);

    public IEnumerator SetMetadata(string groupId, byte[] metadata, OperationResult<DummyObject>? result) =>
        Update("/metadata", LoggedIn, new MetadataUpdate { Id = groupId, Metadata = metadata }, result, null);

    /// <summary>Sets the data of the caller's own membership: the profile id is tested, and only the group id is sent.</summary>
    public IEnumerator SetMemberMetadata(string groupId, string profileId, byte[] metadata, OperationResult<DummyObject>? result) =>
        Update("/member/metadata", () => Named(groupId, profileId), new MetadataUpdate { Id = groupId, Metadata = metadata }, result, null);

    /// <summary>Sets a member's rank (adding the member), or removes the member with no rank; tries 5 times in all.</summary>
    public IEnumerator SetMemberRank(string groupId, string profileId, int? rank, OperationResult<DummyObject>? result) =>
        Update("/member/rank", () => Named(groupId, profileId), new MemberRankUpdate { GroupId = groupId, ProfileId = profileId, Rank = rank }, result, RetryOptions.RetryWithDefaults);

    public IEnumerator RemoveUserFromClub(string groupId, string profileId, OperationResult<DummyObject>? result)
    {
        yield return StartCoroutine(SetMemberRank(groupId, profileId, null, result));
    }

    /// <summary>
    /// Reads the groups of the ids given, with their score on the reference leaderboard when one is named. Each
    /// group goes to the item callback, when there is one, with a member list (empty when the server sent none).
    /// </summary>
    public IEnumerator GetGroups(IEnumerable<string> ids, BatchOperationResult<Group>? result, string? mainLdbRef = null, bool useV2 = false, bool ignoreClubTag = false)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var names = ids.ToList();
        if (names.Count == 0)
        {
            yield break;
        }

        result ??= new BatchOperationResult<Group>();
        var body = MessagePack.Serialize(new GroupBatchRequest { Names = names, MainLdbRef = mainLdbRef, V2 = useV2, IgnoreClubTag = ignoreClubTag });
        yield return StartCoroutine(RunBatch("/batch", body, result, null));
    }

    /// <summary>Finds the groups every filter of the query holds for; a query without filters sends nothing.</summary>
    public IEnumerator QueryGroups(GroupQuery query, BatchOperationResult<Group>? result, RetryOptions? retryOptions = null)
    {
        ArgumentNullException.ThrowIfNull(query);
        result ??= new BatchOperationResult<Group>();
        if (query.Filters is not { Count: > 0 })
        {
            yield break;
        }

        yield return StartCoroutine(RunBatch("/query", MessagePack.Serialize(query), result, retryOptions));
    }

    /// <summary>Development hook: on every log-in, searches for groups named "aze..." and logs what it finds.</summary>
    public void LaunchSearchTest(bool useV2 = false)
    {
        if (GetComponent<IdentityService>() is not { } identity)
        {
            return;
        }

        identity.OnLogin += _ =>
        {
            var query = new GroupQuery { Filters = [new GroupQueryFilter { Field = GroupServerFields.Name, Operator = GroupQueryOperators.Like, Value = SearchTestPattern }], IsV2 = useV2 };
            var result = new BatchOperationResult<Group>
            {
                ItemCallback = group => Log.Trace("Found group: " + MessagePack.SerializeJson(group)),
                Callback = r =>
                {
                    if (!r.Successful)
                    {
                        Log.Trace("Group Search failed");
                    }
                    else if (r.Data is null)
                    {
                        Log.Trace("No groups found");
                    }
                    else
                    {
                        Log.Trace("Found {0} groups", r.Data.Count);
                    }
                },
            };
            StartCoroutine(QueryGroups(query, result));
        };
    }

    private static bool LoggedIn() => !string.IsNullOrEmpty(OnlineCore.Instance?.ProfileId);

    private static bool Named(string groupId, string profileId) => !string.IsNullOrEmpty(groupId) && !string.IsNullOrEmpty(profileId);

    // The precondition is tested when the routine runs, not when it is made.
    private IEnumerator Update<TR>(string path, Func<bool> ready, TR body, OperationResult<DummyObject>? result, RetryOptions? retry)
    {
        result ??= new OperationResult<DummyObject>();
        if (!ready())
        {
            yield break;
        }

        if (retry is not null)
        {
            result.ApplyRetryOptions(retry);
        }

        yield return StartCoroutine(RunGameApi(ServiceName, path, HttpMethods.Post, MessagePack.Serialize(body), result));
    }

    // The answer goes through a result of its own; the batch result gets its code and, on success, the groups.
    private IEnumerator RunBatch(string path, byte[] body, BatchOperationResult<Group> result, RetryOptions? retryOptions)
    {
        var inner = new OperationResult<GroupPack>();
        if (retryOptions is not null)
        {
            inner.ApplyRetryOptions(retryOptions);
        }

        yield return StartCoroutine(SendGameApi(ServiceName, path, HttpMethods.Post, body, inner));
        result.Code = inner.Code;
        if (inner.Successful)
        {
            result.Data = inner.Data?.Groups ?? [];
            if (result.ItemCallback is not null && inner.Data is not null)
            {
                foreach (var group in result.Data)
                {
                    group.Members ??= [];
                    result.YieldSingle(group);
                }
            }
        }

        result.Finish();
    }
}

/// <summary>Questions about a group read from the backend.</summary>
public static class GroupServiceExtensions
{
    /// <summary>Whether a member has exactly this profile id (ordinal comparison); the member list must be present.</summary>
    public static bool ContainMember(this Group group, string profileId)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(group.Members);
        return group.Members.Exists(m => string.Equals(m.ProfileId, profileId, StringComparison.Ordinal));
    }
}
