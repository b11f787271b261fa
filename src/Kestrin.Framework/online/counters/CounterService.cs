using Framework;
using Helm;
using Online.Tracking;

namespace Online;

/// <summary>
/// Shared counters on the game-API service "counters": items of a category accumulate contributions or have their
/// score set with a lifetime, and are read one by one, by rank range, by score range or counted. Each operation
/// POSTs its record and gets the same record type back filled by the backend. A record that cannot be valid is
/// refused with code 400 before anything is sent.
/// </summary>
public sealed class CounterService : TrackedService<CounterService>
{
    public const string LogId = "Online-CounterService";
    public const string LogCategory = "CounterService";
    public const string ServiceName = "counters";

    public IEnumerator Contribute(Contribution? contrib, OperationResult<Contribution>? result) =>
        Run(contrib, result, "/contribute", c => c.Value != 0 && Named(c.Category) && Named(c.ItemId), "Running Contribute request with bad data");

    public IEnumerator SetScore(ScoreSetRqObj? setscore, OperationResult<ScoreSetRqObj>? result) =>
        Run(setscore, result, "/set", s => Named(s.Category) && Named(s.ItemId), "Running SetScore request with bad data");

    public IEnumerator GetItem(GetItem? getItem, OperationResult<GetItem>? result) =>
        Run(getItem, result, "/item", g => Named(g.Category) && Named(g.ItemId), "Running GetItem request with bad data");

    public IEnumerator GetRange(GetRange? getRange, OperationResult<GetRange>? result) =>
        Run(getRange, result, "/range", g => g.Count != 0 && Named(g.Category), "Running GetRange request with bad data");

    public IEnumerator GetScoreRange(GetScoreRange? getScoreRange, OperationResult<GetScoreRange>? result) =>
        Run(getScoreRange, result, "/range/score", g => Named(g.Category), "Running GetScoreRange request with bad data");

    public IEnumerator GetCount(GetCount? getCount, OperationResult<GetCount>? result) =>
        Run(getCount, result, "/count", g => Named(g.Category), "Running GetCount request with bad data");

    private static bool Named(string? text) => !string.IsNullOrEmpty(text);

    private IEnumerator Run<TR>(TR? record, OperationResult<TR>? result, string path, Func<TR, bool> valid, string badData)
        where TR : class
    {
        if (record is null || result is null || !valid(record))
        {
            Log.WarningCategory(LogCategory, badData);
            if (result is not null)
            {
                result.Code = 400;
                result.Finish();
            }

            yield break;
        }

        yield return RunGameApi(ServiceName, path, HttpMethods.Post, MessagePack.Serialize(record), result);
    }
}
