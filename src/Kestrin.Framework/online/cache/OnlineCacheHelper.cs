using System.Text;
using Framework;
using Helm;
using Newtonsoft.Json;
using Online;
using Online.Player;

/// <summary>
/// Short-lived caches in front of the lookups club and ranking screens repeat: clubs by id, joinable clubs by search
/// criteria, leaderboard scores of players and clubs, club ranks by score, the number of active players of a
/// leaderboard and public player profiles. Each operation is a routine that
/// takes what its cache holds, asks the backend only for the rest, stores the answers and fills the caller's
/// collections. Caches expire on the engine's real-time clock and drop expired entries when fetched, which every
/// operation does once as it starts. A failed request is logged and leaves the collections with what the cache gave.
/// </summary>
public static class OnlineCacheHelper
{
    public const string LogId = "Online";
    public const int MINUTE = 60;
    public const int SECONDS = 1;

    public const string ClubsCache = "GetClubs";
    public const string JoinableClubsCache = "GetJoinableClubs";
    public const string ClubRankCache = "GetClubRank";
    public const string ActiveCountCache = "GetActiveCountInLeaderboard";
    public const string ScoreCachePrefix = "GetScores_";
    public const string PlayersCache = "GetPlayers";

    private const int ClubLifetime = 10 * MINUTE;
    private const int JoinableClubsLifetime = 5 * MINUTE;
    private const int ScoreLifetime = 10 * SECONDS;
    private const int ClubRankLifetime = 15 * SECONDS;
    private const int ActiveCountLifetime = 15 * SECONDS;
    private const int PlayerLifetime = 5 * MINUTE;
    private const float LogInCheckInterval = 0.1f;

    /// <summary>
    /// The clubs of <paramref name="entries"/>, appended to <paramref name="resultClubs"/>: the cached ones first, in
    /// entry order, then those the backend gives (all of them with <paramref name="forceRefresh"/>). When nothing is to
    /// be fetched, <paramref name="results"/> is neither made nor finished.
    /// </summary>
    public static IEnumerator GetClubs(IEnumerable<string> entries, List<Group> resultClubs, bool forceRefresh = false, BatchOperationResult<Group>? results = null, string? leaderboardName = null, bool useLeaderboardV2 = false)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(resultClubs);
        return ClubsRoutine([.. entries], resultClubs, forceRefresh, results, leaderboardName, useLeaderboardV2);
    }

    /// <summary>The clubs a search finds, appended to <paramref name="groupsFound"/>; searches with the same filters share one answer for 5 minutes.</summary>
    public static IEnumerator GetJoinableClubs(GroupQuery groupQuery, List<Group> groupsFound)
    {
        ArgumentNullException.ThrowIfNull(groupQuery);
        ArgumentNullException.ThrowIfNull(groupsFound);
        return JoinableClubsRoutine(groupQuery, groupsFound);
    }

    /// <summary>
    /// The cache key of a search: each filter's field, operator and value written together, the filters joined with
    /// "&amp;&amp;"; none for a search without filters. The reference leaderboard and the API flag are not part of it.
    /// </summary>
    public static string? GetGroupQueryId(GroupQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (query.Filters is not { Count: > 0 } filters)
        {
            return null;
        }

        return string.Join("&&", filters.Select(f => f.Field + f.Operator + f.Value));
    }

    /// <summary>
    /// The public profiles of <paramref name="entries"/>, read from JSON as <typeparamref name="T"/> and appended to
    /// <paramref name="resultPlayers"/>: cached ones first, then those fetched. A player without a profile is
    /// remembered as such (and warned about); every entry delivered is cached again for 5 minutes.
    /// </summary>
    public static IEnumerator GetPlayers<T>(IEnumerable<string> entries, List<T> resultPlayers)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(resultPlayers);
        return PlayersRoutine([.. entries], resultPlayers);
    }

    /// <summary>The score cache of the leaderboard, shared by both leaderboard APIs.</summary>
    public static TempCache<string, LeaderboardScore> GetScoreCache(string leaderboardName) =>
        CacheHelper.Get<string, LeaderboardScore>(ScoreCachePrefix + leaderboardName, ScoreLifetime);

    /// <summary>Puts the player's own new score into the leaderboard's score cache.</summary>
    public static void UpdateCacheForScore(string leaderboardName, string profileID, LeaderboardScore score) =>
        GetScoreCache(leaderboardName).Put(profileID, score);

    /// <summary>The scores of <paramref name="entries"/> on the leaderboard, asked of the first leaderboard API for those not cached.</summary>
    public static IEnumerator GetScores(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores)
    {
        CheckScoreArguments(leaderboardName, entries, leaderboardScores);
        return ScoresRoutine(leaderboardName, entries, leaderboardScores, (missing, found) => FetchScoresV1(leaderboardName, missing, found));
    }

    /// <summary>As <see cref="GetScores"/>, asked of the second leaderboard API, within the country when one is given.</summary>
    public static IEnumerator GetScoresV2(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores, string? country = null)
    {
        CheckScoreArguments(leaderboardName, entries, leaderboardScores);
        return ScoresRoutine(leaderboardName, entries, leaderboardScores, (missing, found) => FetchScoresV2(leaderboardName, missing, found, country));
    }

    /// <summary>The scores of clubs: <see cref="GetScores"/> on the leaderboard's club board (its name followed by "Clan").</summary>
    public static IEnumerator GetClubScores(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores) =>
        GetScores(leaderboardName + "Clan", entries, leaderboardScores);

    /// <summary>The scores of clubs: <see cref="GetScoresV2"/> on the leaderboard's club board (its name followed by "Clan").</summary>
    public static IEnumerator GetClubScoresV2(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores) =>
        GetScoresV2(leaderboardName + "Clan", entries, leaderboardScores);

    /// <summary>The ranks club scores take on the leaderboard's club board ("Clan"), asked of the first API for the scores not cached.</summary>
    public static IEnumerator GetClubRank(string leaderboardName, IEnumerable<long> scores, Dictionary<long, int> clubRanks)
    {
        ArgumentNullException.ThrowIfNull(scores);
        ArgumentNullException.ThrowIfNull(clubRanks);
        return ClubRankRoutine(scores, clubRanks, (missing, ranks) => FetchClubRanksV1(leaderboardName + "Clan", missing, ranks));
    }

    /// <summary>As <see cref="GetClubRank"/>, asked of the second API on the board "_clan", within the club's country when one is given.</summary>
    public static IEnumerator GetClubRankV2(string leaderboardName, IEnumerable<long> scores, Dictionary<long, int> clubRanks, string? clubCountry = null)
    {
        ArgumentNullException.ThrowIfNull(scores);
        ArgumentNullException.ThrowIfNull(clubRanks);
        return ClubRankRoutine(scores, clubRanks, (missing, ranks) => FetchClubRanksV2(leaderboardName + "_clan", missing, clubCountry, ranks));
    }

    /// <summary>
    /// The number of active players of the leaderboard, appended to <paramref name="activePlayerCount"/>: the rank of
    /// the entry the backend gives for a score of 0.
    /// </summary>
    public static IEnumerator GetActiveCountInLeaderboard(string leaderboardName, List<int> activePlayerCount)
    {
        ArgumentNullException.ThrowIfNull(leaderboardName);
        ArgumentNullException.ThrowIfNull(activePlayerCount);
        return ActiveCountRoutine(leaderboardName, activePlayerCount);
    }

    private static void CheckScoreArguments(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores)
    {
        if (string.IsNullOrEmpty(leaderboardName))
        {
            throw new ArgumentException("A leaderboard name is required", nameof(leaderboardName));
        }

        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(leaderboardScores);
    }

    private static void Trace(string message) => Log.TraceCategory(LogId, message);

    private static void Error(string message) => Log.ErrorCategory(LogId, message);

    private static WaitUntil WaitForLogIn() => new(static () => OnlineCore.LoggedIn, LogInCheckInterval);

    // A service that is not on the online object answers nothing: the operation ends with an error line.
    private static bool Registered<T>(T? service, string operation)
        where T : class
    {
        if (service is null)
        {
            Error(operation + ": failure. The " + typeof(T).Name + " is not registered.");
            return false;
        }

        return true;
    }

    private static IEnumerator ClubsRoutine(List<string> entries, List<Group> resultClubs, bool forceRefresh, BatchOperationResult<Group>? results, string? leaderboardName, bool useLeaderboardV2)
    {
        var cache = CacheHelper.Get<string, Group>(ClubsCache, ClubLifetime);
        var toFetch = entries;
        if (!forceRefresh)
        {
            Log.TraceCategory(LogId, "GetClubs: Check cache for {0} groups", entries.Count);
            toFetch = [];
            cache.GetAll(entries, resultClubs, toFetch);
            Log.TraceCategory(LogId, "GetClubs: Found {0}/{1} in cache.", resultClubs.Count, entries.Count);
        }

        if (toFetch.Count == 0)
        {
            yield break;
        }

        results ??= new BatchOperationResult<Group>();
        Log.TraceCategory(LogId, "GetClubs: Requesting {0} clubs online.", toFetch.Count);
        yield return WaitForLogIn();
        if (!Registered(GroupService.Instance, "GetClubs"))
        {
            yield break;
        }

        // On the updater, the request runs to its end even when the caller's routine is stopped.
        var request = GroupService.Instance!.GetGroups(toFetch, results, leaderboardName, useLeaderboardV2, false);
        yield return SystemUpdater.Updater is { } updater ? updater.StartCoroutine(request) : request;
        if (!results.Successful)
        {
            Error("GetClubs: Request failure code:" + results.Code);
        }
        else if (results.Data is null)
        {
            Error("GetClubs: failure. results.Data is null.");
        }
        else
        {
            Log.TraceCategory(LogId, "GetClubs: Request successful ! Retrieved {0} clubs.", results.Data.Count);
            foreach (var group in results.Data)
            {
                resultClubs.Add(group);
                if (group.GroupId is { } id)
                {
                    cache.Put(id, group);
                }
            }
        }
    }

    private static IEnumerator JoinableClubsRoutine(GroupQuery groupQuery, List<Group> groupsFound)
    {
        var cache = CacheHelper.Get<string, BatchOperationResult<Group>>(JoinableClubsCache, JoinableClubsLifetime);
        var batch = new BatchOperationResult<Group>();
        Trace("GetJoinableClubs: Preparing fetch request.");
        var queryId = GetGroupQueryId(groupQuery);
        Trace("GetJoinableClubs: Check cache data.");
        if (queryId is not null && cache.TryGet(queryId, out var cached))
        {
            Trace("GetJoinableClubs: Entry found in cache with the exact same criteria !");
            batch.Finish(cached.Code, cached.Data);
        }
        else
        {
            Trace("GetJoinableClubs: No cache found, requesting online...");
            yield return WaitForLogIn();
            if (!Registered(GroupService.Instance, "GetJoinableClubs"))
            {
                yield break;
            }

            var retry = new RetryOptions { MaxRetries = 3, BaseRetryDelay = 1f, Incrementer = RetryOptions.NoopIncrementer };
            yield return GroupService.Instance!.QueryGroups(groupQuery, batch, retry);
            if (!batch.Successful)
            {
                Error("GetJoinableClubs: failure. Code:" + batch.Code);
            }
            else if (batch.Data is null)
            {
                Error("GetJoinableClubs: failure. results.Data is null.");
                yield break;
            }
            else
            {
                Trace("GetJoinableClubs: success. Retrieved " + batch.Data.Count + " clubs.");
                if (queryId is not null)
                {
                    cache.Put(queryId, batch);
                }
            }
        }

        if (batch.Successful && batch.Data is not null)
        {
            groupsFound.AddRange(batch.Data);
        }
    }

    private static IEnumerator PlayersRoutine<T>(List<string> entries, List<T> resultPlayers)
        where T : class
    {
        var cache = CacheHelper.Get<string, T?>(PlayersCache, PlayerLifetime);
        Trace("GetPlayers: Check cache.");
        var found = new OrderedDictionary<string, T?>(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var id in entries)
        {
            if (cache.TryGet(id, out var profile))
            {
                found[id] = profile;
            }
            else
            {
                missing.Add(id);
            }
        }

        Log.TraceCategory(LogId, "GetPlayers: Found {0} in cache.", found.Count);
        if (missing.Count > 0)
        {
            Log.TraceCategory(LogId, "GetPlayers: Requesting {0} profiles online.", missing.Count);
            yield return WaitForLogIn();
            if (!Registered(ProfileService.Instance, "GetPlayers"))
            {
                yield break;
            }

            var files = new BatchOperationResult<Blob>();
            yield return ProfileService.Instance!.GetProfiles(missing, files);
            if (!files.Successful)
            {
                Error("GetPlayers: Request failure code:" + files.Code);
            }
            else if (files.Data is null)
            {
                Error("GetPlayers: failure. results.Data is null.");
                yield break;
            }
            else
            {
                Log.TraceCategory(LogId, "GetPlayers: Request successful ! Retrieved {0} profiles.", files.Data.Count);
                foreach (var file in files.Data)
                {
                    ReadProfile(file, found);
                }
            }
        }

        var empty = new StringBuilder();
        var emptyCount = 0;
        foreach (var (id, profile) in found)
        {
            if (profile is null)
            {
                emptyCount++;
                empty.Append(id).Append('\n');
            }
            else
            {
                resultPlayers.Add(profile);
            }

            cache.Put(id, profile);
        }

        if (emptyCount > 0)
        {
            Log.WarningCategory(LogId, "GetPlayers: Retrieved {0} empty profiles.\nNullProfiles:\n{1}", emptyCount, empty.ToString());
        }
    }

    // The file "{id}/profile": its JSON as a profile, none for a file without content; an undecodable one is skipped.
    private static void ReadProfile<T>(Blob file, OrderedDictionary<string, T?> found)
        where T : class
    {
        if (file.Name is not { } name || name.Length <= ProfileService.ProfileFileSuffix.Length)
        {
            return;
        }

        var id = name[..^ProfileService.ProfileFileSuffix.Length];
        if (file.Content is not { Length: > 0 } content)
        {
            found[id] = null;
            return;
        }

        try
        {
            if (JsonConvert.DeserializeObject<T>(Encoding.UTF8.GetString(content)) is { } profile)
            {
                found[id] = profile;
            }
        }
        catch (JsonException e)
        {
            Error("GetPlayers: Exception during deserialization " + typeof(T).Name + ":\n" + e.Message);
        }
    }

    private delegate IEnumerator ScoreFetch(List<string> missing, List<LeaderboardScore> found);

    private static IEnumerator ScoresRoutine(string leaderboardName, IEnumerable<string> entries, Dictionary<string, LeaderboardScore> leaderboardScores, ScoreFetch fetch)
    {
        var cache = GetScoreCache(leaderboardName);
        var cached = new Dictionary<string, LeaderboardScore>();
        var missing = new List<string>();
        cache.GetAll(entries, cached, missing);
        Trace("GetScores: Found " + cached.Count + " entries in cache.");
        foreach (var pair in cached)
        {
            leaderboardScores[pair.Key] = pair.Value;
        }

        if (missing.Count == 0)
        {
            yield break;
        }

        Trace("GetScores: Requesting " + missing.Count + " scores.");
        yield return WaitForLogIn();
        var found = new List<LeaderboardScore>();
        yield return fetch(missing, found);
        foreach (var score in found)
        {
            if (score.UserId is { } id)
            {
                leaderboardScores[id] = score;
                cache.Put(id, score);
            }
        }
    }

    private static IEnumerator FetchScoresV1(string leaderboardName, List<string> missing, List<LeaderboardScore> found)
    {
        if (!Registered(LeaderboardService.Instance, "GetScores"))
        {
            yield break;
        }

        var result = new OperationResult<LeaderboardScorePack>();
        yield return LeaderboardService.Instance!.GetPlayers(leaderboardName, missing, result);
        if (!result.Successful)
        {
            Error("GetScores: failure. Code:" + result.Code);
        }
        else if (result.Data is null)
        {
            Error("GetScores: failure. results.Data is null.");
        }
        else
        {
            Trace("GetScores: success. Retrieved " + missing.Count + " scores.");
            found.AddRange(result.Data.Scores ?? []);
        }
    }

    private static IEnumerator FetchScoresV2(string leaderboardName, List<string> missing, List<LeaderboardScore> found, string? country)
    {
        if (!Registered(LeaderboardServiceV2.Instance, "GetScores"))
        {
            yield break;
        }

        var result = new OperationResult<List<LeaderboardEntityObject>>();
        yield return LeaderboardServiceV2.Instance!.GetRanksByIds(new GetRanksByIdsQuery { LeaderboardName = leaderboardName, Ids = missing, Country = country }, result);
        if (!result.Successful)
        {
            Error("GetScores: failure. Code:" + result.Code);
        }
        else if (result.Data is null)
        {
            Error("GetScores: failure. results.Data is null.");
        }
        else
        {
            Trace("GetScores: success. Retrieved " + result.Data.Count + " scores.");
            foreach (var entity in result.Data)
            {
                found.Add(new LeaderboardScore { UserId = entity.EntityId, Score = entity.Score, Rank = entity.Rank, Metadata = entity.Metadata });
            }
        }
    }

    private static IEnumerator ClubRankRoutine(IEnumerable<long> scores, Dictionary<long, int> clubRanks, Func<List<long>, Dictionary<long, long>, IEnumerator> fetch)
    {
        var cache = CacheHelper.Get<long, int>(ClubRankCache, ClubRankLifetime);
        Trace("GetClubRank: Check cache data.");
        var cached = new Dictionary<long, int>();
        var missing = new List<long>();
        cache.GetAll(scores, cached, missing);
        if (cached.Count > 0)
        {
            Trace("GetClubRank: Found " + cached.Count + " entries in cache.");
            foreach (var pair in cached)
            {
                clubRanks[pair.Key] = pair.Value;
            }
        }

        if (missing.Count == 0)
        {
            yield break;
        }

        Trace("GetClubRank: " + missing.Count + " were not found in cache, requesting online...");
        var ranks = new Dictionary<long, long>();
        yield return fetch(missing, ranks);
        foreach (var pair in ranks)
        {
            var rank = (int)pair.Value;
            clubRanks[pair.Key] = rank;
            cache.Put(pair.Key, rank);
        }
    }

    private static IEnumerator FetchClubRanksV1(string board, List<long> missing, Dictionary<long, long> ranks)
    {
        if (!Registered(LeaderboardService.Instance, "GetClubRank"))
        {
            yield break;
        }

        var result = new OperationResult<LeaderboardScoreRanks>();
        yield return LeaderboardService.Instance!.GetRanks(board, missing, result);
        if (!result.Successful)
        {
            Trace("GetClubRank: failure. Code:" + result.Code);
        }
        else if (result.Data is null)
        {
            Error("GetClubRank: failure. results.Data is null.");
        }
        else
        {
            Trace("GetClubRank: success. Retrieved " + (result.Data.Ranks?.Count ?? 0) + " ranks.");
            foreach (var pair in result.Data.MakeMapping())
            {
                ranks[pair.Key] = pair.Value;
            }
        }
    }

    private static IEnumerator FetchClubRanksV2(string board, List<long> missing, string? country, Dictionary<long, long> ranks)
    {
        if (!Registered(LeaderboardServiceV2.Instance, "GetClubRank"))
        {
            yield break;
        }

        var result = new OperationResult<GetRanksByScoresAnswer>();
        yield return LeaderboardServiceV2.Instance!.GetRanksByScores(new GetRanksByScoresQuery { LeaderboardName = board, Scores = missing, Country = country }, result);
        if (!result.Successful)
        {
            Trace("GetClubRank: failure. Code:" + result.Code);
        }
        else if (result.Data?.Ranks is not { } answered)
        {
            Error("GetClubRank: failure. result.Data is null.");
        }
        else
        {
            Trace("GetClubRank: success. Retrieved " + answered.Count + " ranks.");
            foreach (var pair in answered)
            {
                ranks[pair.Key] = pair.Value;
            }
        }
    }

    private static IEnumerator ActiveCountRoutine(string leaderboardName, List<int> activePlayerCount)
    {
        var cache = CacheHelper.Get<string, int>(ActiveCountCache, ActiveCountLifetime);
        Trace("GetActiveCountInLeaderboard: Check cache data.");
        if (cache.TryGet(leaderboardName, out var count))
        {
            Trace("GetActiveCountInLeaderboard: Found in cache. (activeCount=" + count + ")");
            activePlayerCount.Add(count);
            yield break;
        }

        Trace("GetActiveCountInLeaderboard: Value was not found in cache, requesting online...");
        if (!Registered(LeaderboardService.Instance, "GetActiveCountInLeaderboard"))
        {
            yield break;
        }

        var result = new OperationResult<LeaderboardScorePack>();
        yield return LeaderboardService.Instance!.Query(new LeaderboardQuery { Name = leaderboardName, Count = 1, Score = 0 }, result);
        if (!result.Successful)
        {
            Trace("GetActiveCountInLeaderboard: failure. Code:" + result.Code);
        }
        else if (result.Data is null)
        {
            Error("GetActiveCountInLeaderboard: online returned inconsistent value: result.Data is null.");
        }
        else if (result.Data.Scores is null)
        {
            Error("GetActiveCountInLeaderboard: online returned inconsistent value: result.Data.Scores is null.");
        }
        else
        {
            foreach (var score in result.Data.Scores)
            {
                var rank = (int)score.Rank;
                cache.Put(leaderboardName, rank);
                activePlayerCount.Add(rank);
            }
        }
    }
}
