using System.Globalization;
using Framework;
using Helm;
using Online.Tracking;

namespace Online;

/// <summary>
/// Leaderboards on the game-API service "leaderboard": slices from a score, the entries of given players and the
/// ranks given scores would take. A player's score is written through the cloud function "leaderboard-write" (its
/// group cleared, and a "ScoreUpdate" tracking event queued); a group's score through "/group". Updates without a
/// player take the hub's profile id; every update carries the hub's application id.
/// </summary>
public sealed class LeaderboardService : TrackedService<LeaderboardService>
{
    public const string LogId = "Online-LeaderboardService";
    public const string ServiceName = "leaderboard";
    public const string ScoreFunctionName = "leaderboard-write";

    private static CloudFunction? postScore;

    static LeaderboardService() => FrameworkReset.Register(static () => postScore = null);

    // Made on first use, so its URL carries the function host of that moment.
    private static CloudFunction PostScoreFunction => postScore ??= new CloudFunction(ScoreFunctionName);

    public IEnumerator Query(LeaderboardQuery query, OperationResult<LeaderboardScorePack> result) =>
        RunGameApi(ServiceName, "/query", HttpMethods.Post, MessagePack.Serialize(query), result);

    public IEnumerator GetPlayers(string leaderboard, List<string> players, OperationResult<LeaderboardScorePack> result) =>
        RunGameApi(ServiceName, "/players", HttpMethods.Post, MessagePack.Serialize(new NamesList { Context = leaderboard, Names = players }), result);

    public IEnumerator GetRanks(string leaderboard, List<long> scores, OperationResult<LeaderboardScoreRanks> result) =>
        RunGameApi(ServiceName, "/ranks", HttpMethods.Post, MessagePack.Serialize(new LeaderboardScoreRanks { Name = leaderboard, Scores = scores }), result);

    public IEnumerator PostScore(ScoreUpdate update, OperationResult<ScoreUpdate>? result)
    {
        ArgumentNullException.ThrowIfNull(update);
        result ??= new OperationResult<ScoreUpdate>();
        update.Group = null;
        Stamp(update);
        yield return PostScoreFunction.Call(update, result);
        Log.DebugCategory(LogId, "Uploaded score {0} on {1} as {2}: {3}", update.Score, update.LeaderboardName, update.UserId, result.Code);
        QueueEvent(MakeEvent("ScoreUpdate", new Dictionary<string, object?>
        {
            ["leaderboardName"] = update.LeaderboardName,
            ["mode"] = (int)update.Mode,
            ["score"] = update.Score,
        }));
    }

    public IEnumerator PostGroupScore(ScoreUpdate update, OperationResult<ScoreUpdate> result)
    {
        ArgumentNullException.ThrowIfNull(update);
        ArgumentNullException.ThrowIfNull(result);
        Stamp(update);
        var request = new RequestParams { Url = MakeGameApiUrl(ServiceName, "/group"), Method = HttpMethods.Post, Body = MessagePack.Serialize(update) };
        yield return StartCoroutine(RunRequest(request, result, typeof(ScoreUpdate), typeof(ScoreUpdate), false));
        Log.DebugCategory(LogId, "Uploaded group score {0} on {1} as {2}: {3}", update.Score, update.LeaderboardName, update.Group, result.Code);
        yield return DecodeEnvelope(request.Url, result);
        result.Finish();
    }

    // Only an unset player takes the hub's profile id: an empty text is the caller's choice and stays.
    private void Stamp(ScoreUpdate update)
    {
        update.ApplicationId = OnlineCore.ApplicationId;
        update.UserId ??= Core?.ProfileId;
    }
}
