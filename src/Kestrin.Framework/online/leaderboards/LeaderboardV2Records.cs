using MessagePack;

namespace Online;

/// <summary>Sets an entity's score on a leaderboard of the second API.</summary>
[MessagePackObject]
public sealed class RegisterScoreQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("id")]
    public string? EntityId { get; set; }

    [Key("score")]
    public long Score { get; set; }

    [Key("meta")]
    public string? Metadata { get; set; }

    [Key("clan_id")]
    public string? ClanId { get; set; }

    [Key("country")]
    public string? Country { get; set; }

    [Key("clan_country")]
    public string? ClanCountry { get; set; }
}

/// <summary>Adds to an entity's score on a leaderboard of the second API.</summary>
[MessagePackObject]
public sealed class IncrementScoreQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("id")]
    public string? TargetEntityId { get; set; }

    [Key("increment_value")]
    public long IncrementBy { get; set; }

    [Key("meta")]
    public string? Metadata { get; set; }

    [Key("target_Country")]
    public string? TargetEntityCountry { get; set; }
}

/// <summary>A slice of a leaderboard, from a reference score when one is given, else from its end.</summary>
[MessagePackObject]
public sealed class LeaderboardRangeQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("ref_score")]
    public long? ReferenceScore { get; set; }

    [Key("count")]
    public int Count { get; set; } = 50;

    [Key("offset")]
    public int Offset { get; set; }

    [Key("ascending")]
    public bool Ascending { get; set; }

    [Key("country")]
    public string? Country { get; set; }
}

/// <summary>The ranks given scores would take.</summary>
[MessagePackObject]
public sealed class GetRanksByScoresQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("scores")]
    public List<long>? Scores { get; set; }

    [Key("country")]
    public string? Country { get; set; }
}

[MessagePackObject]
public sealed class GetRanksByScoresAnswer
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("ranks")]
    public Dictionary<long, long>? Ranks { get; set; }

    /// <summary>The rank answered for <paramref name="score"/>; -1 when the answer has no ranks or not that score.</summary>
    public long GetRankOfScore(long score) => Ranks is not null && Ranks.TryGetValue(score, out var rank) ? rank : -1;
}

/// <summary>The entries of given entities.</summary>
[MessagePackObject]
public sealed class GetRanksByIdsQuery
{
    [Key("ldb_name")]
    public string? LeaderboardName { get; set; }

    [Key("ids")]
    public List<string>? Ids { get; set; }

    [Key("country")]
    public string? Country { get; set; }
}

/// <summary>One entry of a leaderboard of the second API.</summary>
[MessagePackObject]
public sealed class LeaderboardEntityObject
{
    [Key("id")]
    public string? EntityId { get; set; }

    [Key("rank")]
    public long Rank { get; set; }

    [Key("score")]
    public long Score { get; set; }

    [Key("meta")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class LeaderboardCountAnswer
{
    [Key("count")]
    public int count { get; set; }
}
