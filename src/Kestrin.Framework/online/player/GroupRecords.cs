using MessagePack;

namespace Online.Player;

/// <summary>A named group of players (a club, to the player) with opaque data and its members.</summary>
[MessagePackObject]
public sealed class Group
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("name")]
    public string? Name { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }

    /// <summary>The members; absent when the server sends none.</summary>
    [Key("members")]
    public List<GroupMember>? Members { get; set; }

    /// <summary>The group's score on the reference leaderboard of a batch request, as text.</summary>
    [Key("score")]
    public string? ReferencedLeaderboardScore { get; set; }
}

[MessagePackObject]
public sealed class GroupMember
{
    [Key("pid")]
    public string? ProfileId { get; set; }

    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("rank")]
    public int Rank { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class GroupPack
{
    [Key("context")]
    public string? Context { get; set; }

    [Key("groups")]
    public List<Group>? Groups { get; set; }
}

/// <summary>A search for groups: every filter must hold; the reference leaderboard names the score to report.</summary>
[MessagePackObject]
public sealed class GroupQuery
{
    [Key("filters")]
    public List<GroupQueryFilter>? Filters { get; set; }

    [Key("mainLdbRef")]
    public string? MainLdbRef { get; set; }

    [Key("v2")]
    public bool IsV2 { get; set; }
}

/// <summary>One test of a group field (<see cref="GroupServerFields"/>) with an operator (<see cref="GroupQueryOperators"/>).</summary>
[MessagePackObject]
public sealed class GroupQueryFilter
{
    [Key("field")]
    public string? Field { get; set; }

    [Key("operator")]
    public string? Operator { get; set; }

    [Key("value")]
    public string? Value { get; set; }
}

/// <summary>The operators a filter may carry; "LIKE" takes "%" as its wildcard.</summary>
public static class GroupQueryOperators
{
    public const string Equal = "=";
    public const string NotEqual = "!=";
    public const string GreaterOrEqual = ">=";
    public const string Greater = ">";
    public const string LowerOrEqual = "<=";
    public const string Lower = "<";
    public const string Like = "LIKE";
}

/// <summary>The server's names of the group fields filters can test.</summary>
public static class GroupServerFields
{
    public const string MembersCount = "membersCount";
    public const string Name = "name";
}

[MessagePackObject]
public sealed class GroupNameUpdate
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("name")]
    public string? Name { get; set; }
}

/// <summary>New data of a group, or of the caller's own membership of it: <see cref="Id"/> is the group's id.</summary>
[MessagePackObject]
public sealed class MetadataUpdate
{
    [Key("id")]
    public string? Id { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

/// <summary>A member's new rank; no rank removes the member.</summary>
[MessagePackObject]
public sealed class MemberRankUpdate
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("pid")]
    public string? ProfileId { get; set; }

    [Key("rank")]
    public int? Rank { get; set; }
}

/// <summary>The body of a batch read, its four entries in this order.</summary>
[MessagePackObject]
public sealed class GroupBatchRequest
{
    [Key("names")]
    public List<string>? Names { get; set; }

    [Key("mainLdbRef")]
    public string? MainLdbRef { get; set; }

    [Key("v2")]
    public bool V2 { get; set; }

    [Key("ict")]
    public bool IgnoreClubTag { get; set; }
}
