using Framework;
using Helm;
using Online.Tracking;

namespace Online;

/// <summary>
/// The second leaderboard API, on the game-API service "leaderboardv2": entities (players or clubs) with a score,
/// optionally per country, set or incremented, read by range, by scores or by ids, or counted. A request that
/// cannot be valid is not sent: it logs "Bad request data in query" and the operation's name, and a result the
/// caller gave is finished with its code unchanged. Each answer is logged as a trace on 200, else as an error.
/// </summary>
public sealed class LeaderboardServiceV2 : TrackedService<LeaderboardServiceV2>
{
    public const string ServiceName = "leaderboardv2";
    public const string LogCategory = "NewLeaderboardService";

    public IEnumerator RegisterScore(RegisterScoreQuery? update, OperationResult<DummyObject>? result) =>
        Run(nameof(RegisterScore), update is not null && Named(update.LeaderboardName), update, "/registerscore", result, LogCategory, "RegisterScore success");

    public IEnumerator IncrementScore(IncrementScoreQuery? update, OperationResult<DummyObject>? result) =>
        Run(nameof(IncrementScore), update is not null && Named(update.LeaderboardName), update, "/incrementscore", result, LogCategory, "IncrementScore success");

    public IEnumerator GetRanksRange(LeaderboardRangeQuery? query, OperationResult<List<LeaderboardEntityObject>>? result) =>
        Run(nameof(GetRanksRange), query is not null && Named(query.LeaderboardName), query, "/getrange", result, nameof(GetRanksRange), "Success Request");

    public IEnumerator GetRanksByScores(GetRanksByScoresQuery? query, OperationResult<GetRanksByScoresAnswer>? result) =>
        Run(nameof(GetRanksByScores), query is not null && Named(query.LeaderboardName) && query.Scores is { Count: > 0 }, query, "/getranksbyscore", result, nameof(GetRanksByScores), "Success Request");

    public IEnumerator GetRanksByIds(GetRanksByIdsQuery? query, OperationResult<List<LeaderboardEntityObject>>? result) =>
        Run(nameof(GetRanksByIds), query is not null && Named(query.LeaderboardName) && query.Ids is { Count: > 0 }, query, "/getranksbyids", result, nameof(GetRanksByIds), "Success Request");

    public IEnumerator GetLeaderboardCount(string? leaderboardId, string? country, OperationResult<LeaderboardCountAnswer>? result)
    {
        var request = new Dictionary<string, string?> { ["ldb_name"] = leaderboardId, ["country"] = country };
        return Run(nameof(GetLeaderboardCount), Named(leaderboardId), request, "/getcount", result, nameof(GetLeaderboardCount), "GetLeaderboardCount success");
    }

    private static bool Named(string? text) => !string.IsNullOrEmpty(text);

    private IEnumerator Run<TRq, TO>(string operation, bool valid, TRq request, string path, OperationResult<TO>? result, string traceCategory, string trace)
    {
        if (!valid)
        {
            Log.Warning("Bad request data in query " + operation);
            result?.Finish();
            yield break;
        }

        result ??= new OperationResult<TO>();
        if (typeof(TO) == typeof(DummyObject))
        {
            // Score writes answer nothing the caller reads: only the status counts.
            var write = new RequestParams { Url = MakeGameApiUrl(ServiceName, path), Method = HttpMethods.Post, Body = MessagePack.Serialize(request) };
            yield return StartCoroutine(RunRequest(write, result, typeof(TRq), null, false));
        }
        else
        {
            yield return SendGameApi(ServiceName, path, HttpMethods.Post, MessagePack.Serialize(request), result);
        }

        if (result.Successful)
        {
            Log.TraceCategory(traceCategory, trace);
        }
        else
        {
            Log.ErrorCategory(LogCategory, operation + " failed with code : " + result.Code);
        }

        result.Finish();
    }
}
