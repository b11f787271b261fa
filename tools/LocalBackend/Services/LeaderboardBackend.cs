/*
 * Decodes leaderboard requests, checks them, and turns them into LeaderboardTable calls whose rows
 * are answered in one of two record formats. Map must run first: it keeps the routes that Store
 * reads and creates the tables the handlers query. Every handler takes the same path: Wire.Problem
 * fills the record, a chain of ?? checks stops at the first problem text, writes then compare the
 * caller with the id or group, and only then does the table call run. The ! operators after a
 * chain rely on the checks in it, so removing a check can let a null reach the table.
 */
using System.Globalization;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>
/// Both leaderboard APIs over one <see cref="LeaderboardTable"/>, so a board is the same board whichever API reads
/// it. The first: the game-API service "leaderboard" ("/query" a slice from a score, "/players" entries of profile
/// ids, "/ranks" the ranks scores would take, "/group" a group's score) and the cloud function
/// "leaderboard-write" (a player's own score). The second: "leaderboardv2" ("/registerscore", "/incrementscore",
/// "/getrange", "/getranksbyscore", "/getranksbyids", "/getcount"), optionally within a country. Writes need a valid
/// API token (401), and a player writes only its own score (403 for another id): "leaderboard-write" with its own
/// "pid", "/registerscore" and "/incrementscore" with its own "id", "/group" for a group it is a member of; a request with a wrong type,
/// an empty or over-long name, too much data or a value out of range is refused with 400.
/// </summary>
public sealed class LeaderboardBackend : IBackendService
{
    public const int MaxNameLength = 128;
    public const int MaxCountryLength = 16;
    public const int MaxMetaBytes = 4096;
    /// <summary>
    /// Upper bound of one slice; Ranked runs a rank query for each row it returns, so a full slice
    /// costs 501 statements.
    /// </summary>
    public const int MaxSliceCount = 500;
    /// <summary>
    /// SQLite steps over the rows an OFFSET skips, so this bounds the work a slice does before its
    /// first row.
    /// </summary>
    public const int MaxOffset = 10_000;
    /// <summary>
    /// RanksOf runs one statement per list value and EntriesOf one per distinct id plus a rank
    /// query for each found, so this also bounds the statements per request.
    /// </summary>
    public const int MaxListCount = 1000;
    /// <summary>
    /// The one mode Update accepts. Set overwrites without comparing, so a lower score replaces a
    /// higher one.
    /// </summary>
    public const string LatestMode = "LATEST";

    private BackendRoutes? routes;

    /// <summary>
    /// Valid only after Map; before it, routes is null and this throws.
    /// </summary>
    private BackendStore Store => routes!.Store;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        // Creation uses IF NOT EXISTS and INSERT OR IGNORE, so entries of an existing database
        // survive a restart. The 0 is just a value for Run to return.
        routes.Store.Run(static connection =>
        {
            LeaderboardTable.Create(connection);
            return 0;
        });
        // GroupScoreAsync asks GroupBackend.IsMember, which needs the group tables; creating them
        // here keeps "/group" from depending on another service being mapped earlier.
        GroupBackend.CreateTables(routes.Store);
        var first = routes.Api("leaderboard");
        first.MapPost("/query", QueryAsync);
        first.MapPost("/players", PlayersAsync);
        first.MapPost("/ranks", RanksAsync);
        // The write handlers identify the player with Caller.Of, so each write route requires a
        // token; the read routes use no caller and require none.
        first.MapPost("/group", GroupScoreAsync).RequireToken();
        routes.Function("leaderboard-write", WriteScoreAsync).RequireToken();
        var second = routes.Api("leaderboardv2");
        second.MapPost("/registerscore", RegisterAsync).RequireToken();
        second.MapPost("/incrementscore", IncrementAsync).RequireToken();
        second.MapPost("/getrange", RangeAsync);
        second.MapPost("/getranksbyscore", RanksByScoresAsync);
        second.MapPost("/getranksbyids", RanksByIdsAsync);
        second.MapPost("/getcount", CountAsync);
    }

    /// <summary>
    /// Gives null for a valid text, else the problem. Its (field, text) shape lets it serve as the
    /// entry check of Listed, so ids in a list meet the same limit as a single id.
    /// </summary>
    private static string? Name(string field, string? text) => Rule.Text(field, text, MaxNameLength);

    /// <summary>
    /// Both a missing and an empty country pass, since "" is the table's value for no country, or
    /// for all countries when reading.
    /// </summary>
    private static string? Country(string field, string? country) => Rule.Text(field, country, MaxCountryLength, required: false, min: 0);

    /// <summary>
    /// Only the offset may be missing, which is why handlers read Count!.Value but Offset ?? 0. A
    /// count of 0 or 501 is refused; an offset of 10,000 is still accepted.
    /// </summary>
    private static string? Slice(int? count, int? offset) => Rule.Number("count", count, 1, MaxSliceCount) ?? Rule.Number("offset", offset, 0, MaxOffset, required: false);

    /// <summary>
    /// With no entry check, only the list itself is checked, which suits scores, as any long is a
    /// valid score.
    /// </summary>
    private static string? Listed<T>(string field, List<T>? list, int min, Func<string, T, string?>? entry = null) => Rule.List(field, list, min, MaxListCount, entry);

    private static BoardScore ToScore(BoardEntry entry) => new() { UserId = entry.EntityId, Score = entry.Score, Rank = entry.Rank, Metadata = entry.Meta };

    private static EntityEntry ToEntity(BoardEntry entry) => new() { EntityId = entry.EntityId, Score = entry.Score, Rank = entry.Rank, Meta = entry.Meta };

    /// <summary>
    /// Null and "" differ for Increment: null keeps the stored data, while "" becomes an empty
    /// array that replaces it.
    /// </summary>
    private static byte[]? MetaBytes(string? meta) => meta is null ? null : System.Text.Encoding.UTF8.GetBytes(meta);

    /// <summary>
    /// Checks shared by the player and group writes. A missing mode fails like a wrong one; the id
    /// to write under is left to each handler, as one uses "pid" and the other "group".
    /// </summary>
    private static string? Update(BoardScoreUpdate update) =>
        (update.Mode == LatestMode ? null : Rule.Must("mode", "be \"" + LatestMode + "\""))
        ?? Name("leaderboardName", update.LeaderboardName) ?? Rule.Present("score", update.Score) ?? Rule.Bytes("metadata", update.Metadata, MaxMetaBytes);

    private Task WriteScoreAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        if ((Wire.Problem(context, out BoardScoreUpdate update) ?? Update(update)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Update does not check "pid", so a missing one ends here with 403, not 400. The
        // comparison is ordinal: ids differing in case are different players.
        if (!string.Equals(update.UserId, caller, StringComparison.Ordinal))
        {
            return Wire.Error(context, 403, "A score may name only the caller's own profile");
        }

        Store.Run(connection =>
        {
            // The null country keeps the one stored by the second API, so a write through this API
            // does not move the player out of its country's board.
            LeaderboardTable.Set(connection, update.LeaderboardName!, caller, update.Score!.Value, update.Metadata, null);
            return 0;
        });
        // The cloud function answers with Wire.Message where the API routes use Wire.Envelope;
        // both writes of this API echo the decoded record.
        return Wire.Message(context, update);
    }

    // A group's score stands on the board under the group's id.
    private Task GroupScoreAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out BoardScoreUpdate update) ?? Update(update) ?? Name("group", update.Group)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Runs after the chain because Name has then ruled out a missing group. A "pid" in the
        // request plays no part in this decision.
        if (!GroupBackend.IsMember(Store, update.Group!, Caller.Of(context)))
        {
            return Wire.Error(context, 403, "A group's score is written only by a member of the group");
        }

        Store.Run(connection =>
        {
            LeaderboardTable.Set(connection, update.LeaderboardName!, update.Group!, update.Score!.Value, update.Metadata, null);
            return 0;
        });
        return Wire.Envelope(context, update);
    }

    private Task QueryAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out BoardQuery query) ?? Name("name", query.Name) ?? Rule.Present("score", query.Score) ?? Slice(query.Count, query.Offset)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // The score is inclusive and ranks count the whole board, not the slice. With scores 50,
        // 40, 40, 30, a descending query from 40 with count 2 gives both 40s, each with rank 2.
        var entries = Store.Run(connection =>
            LeaderboardTable.Slice(connection, query.Name!, LeaderboardTable.AllCountries, query.Score, query.Ascending ?? false, query.Offset ?? 0, query.Count!.Value));
        return Wire.Envelope(context, new BoardScorePack { Name = query.Name, Scores = entries.ConvertAll(ToScore) });
    }

    private Task PlayersAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out BoardNames names) ?? Name("context", names.Context) ?? Listed("names", names.Names, 0, Name)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Ids not on the board are left out and repeated ids are answered once, so the answer can
        // be shorter than the request and must be matched by id, not by position.
        var entries = Store.Run(connection => LeaderboardTable.EntriesOf(connection, names.Context!, LeaderboardTable.AllCountries, names.Names!));
        return Wire.Envelope(context, new BoardScorePack { Name = names.Context, Scores = entries.ConvertAll(ToScore) });
    }

    private Task RanksAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out BoardRanks request) ?? Name("name", request.Name) ?? Listed("scores", request.Scores, 0)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var ranks = Store.Run(connection => LeaderboardTable.RanksOf(connection, request.Name!, LeaderboardTable.AllCountries, request.Scores!));
        // The request record doubles as the answer, so any ranks the client sent are replaced
        // here.
        request.Ranks = [];
        for (var i = 0; i < ranks.Count; i++)
        {
            // RanksOf keeps the order of the scores, so one index serves both lists. Assigning by
            // key lets a repeated score overwrite its equal rank, where Add would throw. On a
            // board of 50, 40, 40, 30, scores 40 and 60 give "40": 2 and "60": 1.
            request.Ranks[request.Scores![i].ToString(CultureInfo.InvariantCulture)] = ranks[i];
        }

        return Wire.Envelope(context, request);
    }

    private Task RegisterAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityScoreUpdate update) ?? EntityUpdate(update) ?? Rule.Present("score", update.Score) ?? Country("country", update.Country)
            ?? Country("clan_country", update.ClanCountry) ?? Rule.Text("clan_id", update.ClanId, MaxNameLength, required: false, min: 0)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var score = update.Score!.Value;

        // A refusal is a response already being written, so it must be returned at once, before
        // anything is stored.
        if (OthersScore(context, update.EntityId) is { } refusal)
        {
            return refusal;
        }

        // A missing country becomes "" here, not null, so registering without one clears the
        // stored country. Missing meta likewise clears the stored data.
        Store.Run(connection =>
        {
            LeaderboardTable.Set(connection, update.LeaderboardName!, update.EntityId!, score, MetaBytes(update.Meta), update.Country ?? "");
            return 0;
        });
        // The envelope carries no data; the type argument is spelled out because a bare null gives
        // the compiler nothing to infer.
        return Wire.Envelope<object?>(context, null);
    }

    private Task IncrementAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityScoreUpdate update) ?? EntityUpdate(update) ?? Rule.Present("increment_value", update.IncrementBy) ?? Country("target_Country", update.TargetCountry)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // May be negative, which lowers the score; only its presence is checked.
        var amount = update.IncrementBy!.Value;

        if (OthersScore(context, update.EntityId) is { } refusal)
        {
            return refusal;
        }

        // Unlike registering, a missing or empty country becomes null and so keeps the stored one.
        var total = Store.Run(connection =>
            LeaderboardTable.Increment(connection, update.LeaderboardName!, update.EntityId!, amount, MetaBytes(update.Meta), string.IsNullOrEmpty(update.TargetCountry) ? null : update.TargetCountry));
        // Null means the sum left the 64-bit range and nothing was written: a stored
        // 9223372036854775807 plus 1 is refused with 400 and stays as it was.
        return total is null ? Wire.Invalid(context, Rule.Must("increment_value", "keep the score within a signed 64-bit number")) : Wire.Envelope<object?>(context, null);
    }

    // 403 when the id written is not the caller's own.
    private static Task? OthersScore(HttpContext context, string? id) =>
        string.Equals(id, Caller.Of(context), StringComparison.Ordinal) ? null : Wire.Error(context, 403, "A score may name only the caller's own profile");

    /// <summary>
    /// Checks common to register and increment; each adds its own amount and country checks, since
    /// they read different keys.
    /// </summary>
    private static string? EntityUpdate(EntityScoreUpdate update) =>
        Name("ldb_name", update.LeaderboardName) ?? Name("id", update.EntityId) ?? Rule.Text("meta", update.Meta, MaxMetaBytes, required: false, min: 0);

    private static string? Board(EntityQuery query) => Name("ldb_name", query.LeaderboardName) ?? Country("country", query.Country);

    private Task RangeAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityQuery query) ?? Board(query) ?? Slice(query.Count, query.Offset)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Without a reference score the slice starts at the top, or at the bottom when ascending.
        // With a country, ranks count only that country: a player third on the whole board may be
        // first here.
        var entries = Store.Run(connection =>
            LeaderboardTable.Slice(connection, query.LeaderboardName!, query.Country ?? "", query.ReferenceScore, query.Ascending ?? false, query.Offset ?? 0, query.Count!.Value));
        return Wire.Envelope(context, entries.ConvertAll(ToEntity));
    }

    private Task RanksByScoresAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityQuery query) ?? Board(query) ?? Listed("scores", query.Scores, 1)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var ranks = Store.Run(connection => LeaderboardTable.RanksOf(connection, query.LeaderboardName!, query.Country ?? "", query.Scores!));
        var answer = new EntityRanks { LeaderboardName = query.LeaderboardName, Ranks = [] };
        for (var i = 0; i < ranks.Count; i++)
        {
            // Keys are the scores themselves, not text as in RanksAsync; a repeated score again
            // collapses into one pair.
            answer.Ranks[query.Scores![i]] = ranks[i];
        }

        return Wire.Envelope(context, answer);
    }

    private Task RanksByIdsAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityQuery query) ?? Board(query) ?? Listed("ids", query.Ids, 1, Name)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // An id on the board but under another country is left out, just like an unknown id.
        var entries = Store.Run(connection => LeaderboardTable.EntriesOf(connection, query.LeaderboardName!, query.Country ?? "", query.Ids!));
        return Wire.Envelope(context, entries.ConvertAll(ToEntity));
    }

    private Task CountAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out EntityQuery query) ?? Board(query)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        // Summed from the top-level counters, not by scanning entries: at level 15 the shift is
        // 60, so each score falls in one of 16 buckets. A board without entries gives 0.
        var count = Store.Run(connection => LeaderboardTable.CountOf(connection, query.LeaderboardName!, query.Country ?? ""));
        return Wire.Envelope(context, new Dictionary<string, long> { ["count"] = count });
    }
}
