/*
 * Carries leaderboard data between MessagePack maps and the handlers of LeaderboardBackend. The
 * string keys are the wire contract: a property can be renamed freely, but changing its key breaks
 * clients. Handlers check the nullable fields of a request before passing them to
 * LeaderboardTable, then fill the answer records from its rows. BoardScoreUpdate and BoardRanks
 * travel both ways, because their handlers echo the decoded request.
 */
using MessagePack;

namespace LocalBackend.Services;

// The records of both leaderboard APIs as the backend reads and answers them; keys the client may leave out are
// nullable here so that a missing key and a wrong type can be told apart.
[MessagePackObject]
public sealed class BoardScoreUpdate
{
    [Key("mode")]
    public string? Mode { get; set; }

    [Key("leaderboardName")]
    public string? LeaderboardName { get; set; }

    /// <summary>
    /// Must equal the caller for a player's write; "/group" does not read it.
    /// </summary>
    [Key("pid")]
    public string? UserId { get; set; }

    [Key("score")]
    public long? Score { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }

    /// <summary>
    /// Required by "/group" alone, where it becomes the entity id on the board.
    /// </summary>
    [Key("group")]
    public string? Group { get; set; }

    [Key("appId")]
    public string? ApplicationId { get; set; }
}

[MessagePackObject]
public sealed class BoardScore
{
    [Key("pid")]
    public string? UserId { get; set; }

    [Key("score")]
    public long Score { get; set; }

    /// <summary>
    /// Ties share a rank and the next one skips: scores 50, 40, 40, 30 rank 1, 2, 2, 4.
    /// </summary>
    [Key("rank")]
    public long Rank { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class BoardScorePack
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("scores")]
    public List<BoardScore>? Scores { get; set; }
}

[MessagePackObject]
public sealed class BoardQuery
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("count")]
    public int? Count { get; set; }

    [Key("offset")]
    public int? Offset { get; set; }

    [Key("score")]
    public long? Score { get; set; }

    /// <summary>
    /// Missing means false, highest score first.
    /// </summary>
    [Key("ascending")]
    public bool? Ascending { get; set; }
}

[MessagePackObject]
public sealed class BoardNames
{
    /// <summary>
    /// The board's name; the player ids are in "names".
    /// </summary>
    [Key("context")]
    public string? Context { get; set; }

    [Key("names")]
    public List<string>? Names { get; set; }
}

[MessagePackObject]
public sealed class BoardRanks
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("scores")]
    public List<long>? Scores { get; set; }

    /// <summary>
    /// Filled by the backend, keyed by each score as invariant decimal text.
    /// </summary>
    [Key("ranks")]
    public Dictionary<string, long>? Ranks { get; set; }
}

[MessagePackObject]
public sealed class EntityScoreUpdate
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("id")]
    public string? EntityId { get; set; }

    [Key("score")]
    public long? Score { get; set; }

    [Key("increment_value")]
    public long? IncrementBy { get; set; }

    [Key("meta")]
    public string? Meta { get; set; }

    [Key("clan_id")]
    public string? ClanId { get; set; }

    [Key("country")]
    public string? Country { get; set; }

    [Key("clan_country")]
    public string? ClanCountry { get; set; }

    /// <summary>
    /// The capital C is part of the key, which is matched exactly.
    /// </summary>
    [Key("target_Country")]
    public string? TargetCountry { get; set; }
}

[MessagePackObject]
public sealed class EntityQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    /// <summary>
    /// Optional, unlike the score of BoardQuery: without it a range starts at the end of the board.
    /// </summary>
    [Key("ref_score")]
    public long? ReferenceScore { get; set; }

    [Key("count")]
    public int? Count { get; set; }

    [Key("offset")]
    public int? Offset { get; set; }

    [Key("ascending")]
    public bool? Ascending { get; set; }

    [Key("country")]
    public string? Country { get; set; }

    [Key("scores")]
    public List<long>? Scores { get; set; }

    [Key("ids")]
    public List<string>? Ids { get; set; }
}

[MessagePackObject]
public sealed class EntityEntry
{
    [Key("id")]
    public string? EntityId { get; set; }

    [Key("rank")]
    public long Rank { get; set; }

    [Key("score")]
    public long Score { get; set; }

    /// <summary>
    /// Bytes, although the update sends a string: the table keeps the UTF-8 form and it is answered
    /// as stored.
    /// </summary>
    [Key("meta")]
    public byte[]? Meta { get; set; }
}

[MessagePackObject]
public sealed class EntityRanks
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("ranks")]
    public Dictionary<long, long>? Ranks { get; set; }
}
