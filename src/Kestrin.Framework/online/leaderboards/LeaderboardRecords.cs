using MessagePack;

namespace Online;

/// <summary>How a written score combines with the one already on the table: the latest one stands.</summary>
public enum LeaderboardScoreMode
{
    LATEST = 0,
}

/// <summary>One score to write on a leaderboard, for a player or, with <see cref="Group"/>, for a group.</summary>
[MessagePackObject]
public sealed class ScoreUpdate
{
    [Key("mode")]
    public LeaderboardScoreMode Mode { get; set; }

    [Key("leaderboardName")]
    public string? LeaderboardName { get; set; }

    [Key("pid")]
    public string? UserId { get; set; }

    [Key("score")]
    public long Score { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }

    [Key("group")]
    public string? Group { get; set; }

    [Key("appId")]
    public string? ApplicationId { get; set; }
}

/// <summary>One entry of a leaderboard.</summary>
[MessagePackObject]
public sealed class LeaderboardScore
{
    [Key("pid")]
    public string? UserId { get; set; }

    [Key("score")]
    public long Score { get; set; }

    [Key("rank")]
    public long Rank { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

/// <summary>A slice of a leaderboard.</summary>
[MessagePackObject]
public sealed class LeaderboardScorePack
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("scores")]
    public List<LeaderboardScore>? Scores { get; set; }
}

/// <summary>A slice of a leaderboard from a score: at most <see cref="Count"/> entries after <see cref="Offset"/>, by score.</summary>
[MessagePackObject]
public sealed class LeaderboardQuery
{
    /// <summary>The score a new query starts from: above every score the game writes.</summary>
    public const long MaxScore = 999999999;

    [Key("name")]
    public string? Name { get; set; }

    [Key("count")]
    public int Count { get; set; } = 50;

    [Key("offset")]
    public int Offset { get; set; }

    [Key("score")]
    public long Score { get; set; } = MaxScore;

    [Key("ascending")]
    public bool Ascending { get; set; }
}

/// <summary>The ranks given scores would take on a leaderboard; the request leaves <see cref="Ranks"/> empty.</summary>
[MessagePackObject]
public sealed class LeaderboardScoreRanks
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("scores")]
    public List<long>? Scores { get; set; }

    /// <summary>The rank of each score, keyed by the score's decimal text.</summary>
    [Key("ranks")]
    public Dictionary<string, long>? Ranks { get; set; }

    /// <summary>Each score of <see cref="Scores"/> that <see cref="Ranks"/> answers, with its rank; a repeated score once.</summary>
    public Dictionary<long, long> MakeMapping()
    {
        var mapping = new Dictionary<long, long>();
        if (Scores is null || Ranks is null)
        {
            return mapping;
        }

        foreach (var score in Scores)
        {
            if (Ranks.TryGetValue(score.ToString(System.Globalization.CultureInfo.InvariantCulture), out var rank))
            {
                mapping[score] = rank;
            }
        }

        return mapping;
    }
}
