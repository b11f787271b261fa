using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace LocalBackend.Services;

/// <summary>A registry entry as the backend answers it: the profile id and the public data as JSON text.</summary>
[MessagePackObject]
public sealed class RegistryEntry
{
    [Key("id")]
    public string? Id { get; set; }

    [Key("meta")]
    public string? Meta { get; set; }
}

[MessagePackObject]
public sealed class NicknameQuery
{
    [Key("nickname")]
    public string? Nickname { get; set; }
}

/// <summary>
/// The game-API services "profile" and "playersreg". POST "/api/profile/login" (no body, valid API token required,
/// 401 without) records when the caller's profile was last used (store scope "profile") and answers no data.
/// POST "/api/playersreg/find" {"nickname"} answers the registry entries (table "players_registry", index on the
/// lower-case nickname) whose nickname is that one whatever its case, at most <see cref="MaxResults"/>; a nickname
/// that is missing, not text, empty or over <see cref="MaxNicknameLength"/> characters is refused with 400.
/// Entries are stored by <see cref="Register"/>.
/// </summary>
public sealed class PlayersRegistryBackend : IBackendService
{
    public const string ProfileScope = "profile";
    public const int MaxNicknameLength = 64;
    public const int MaxResults = 50;

    private BackendRoutes? routes;

    /// <summary>Stores (or replaces) a player's registry entry.</summary>
    public static void Register(BackendStore store, string profileId, string nickname, string? meta)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(nickname);
        store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO players_registry (pid, nickname, meta) VALUES ($pid, $nickname, $meta) "
                + "ON CONFLICT (pid) DO UPDATE SET nickname = excluded.nickname, meta = excluded.meta";
            command.Parameters.AddWithValue("$pid", profileId);
            command.Parameters.AddWithValue("$nickname", nickname.ToLowerInvariant());
            command.Parameters.AddWithValue("$meta", (object?)meta ?? DBNull.Value);
            return command.ExecuteNonQuery();
        });
    }

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        routes.Store.Define(
            "CREATE TABLE IF NOT EXISTS players_registry (pid TEXT PRIMARY KEY, nickname TEXT NOT NULL, meta TEXT); "
            + "CREATE INDEX IF NOT EXISTS players_by_nickname ON players_registry (nickname)");
        routes.Api("profile").RequireToken().MapPost("/login", LoginAsync);
        routes.Api("playersreg").MapPost("/find", FindAsync);
    }

    private Task LoginAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        routes!.Store.PutText(ProfileScope, caller, new DateTimeOffset(routes.Clock.UtcNow).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Wire.EnvelopeRaw(context, [MessagePackCode.Nil]);
    }

    private Task FindAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out NicknameQuery query) ?? Rule.Text("nickname", query.Nickname, MaxNicknameLength)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var nickname = query.Nickname!;

        var found = routes!.Store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT pid, meta FROM players_registry WHERE nickname = $nickname ORDER BY pid LIMIT $limit";
            command.Parameters.AddWithValue("$nickname", nickname.ToLowerInvariant());
            command.Parameters.AddWithValue("$limit", MaxResults);
            using var reader = command.ExecuteReader();
            var entries = new List<RegistryEntry>();
            while (reader.Read())
            {
                entries.Add(new RegistryEntry { Id = reader.GetString(0), Meta = reader.IsDBNull(1) ? null : reader.GetString(1) });
            }

            return entries;
        });
        return Wire.Envelope(context, found);
    }
}
