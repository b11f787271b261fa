/*
 * Data shapes that MessagePack writes as maps, each property under the text in its Key attribute.
 * Those texts are the contract with clients: renaming a property changes nothing on the wire,
 * while changing a key text breaks both sides. Packs hold groups and groups hold members; the
 * filter, query and batch shapes describe what is asked for. Nothing here checks a value, so code
 * that reads these records has to handle null.
 */
using MessagePack;

namespace LocalBackend.Services;

// The group records as the backend reads and answers them; keys a client may leave out are nullable so that a
// missing key and a wrong type can be told apart.
[MessagePackObject]
public sealed class GroupRecord
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("name")]
    public string? Name { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }

    [Key("members")]
    public List<GroupMemberRecord>? Members { get; set; }

    /// <summary>
    /// Text rather than a number, so comparing two scores as they stand compares characters: "10"
    /// sorts before "9".
    /// </summary>
    [Key("score")]
    public string? Score { get; set; }
}

[MessagePackObject]
public sealed class GroupMemberRecord
{
    [Key("pid")]
    public string? ProfileId { get; set; }

    /// <summary>
    /// Repeats the group id even when the member is nested in a group's member list; nothing here
    /// keeps the two equal.
    /// </summary>
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("rank")]
    public int? Rank { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class GroupPackRecord
{
    [Key("context")]
    public string? Context { get; set; }

    [Key("groups")]
    public List<GroupRecord>? Groups { get; set; }
}

[MessagePackObject]
public sealed class GroupFilterRecord
{
    [Key("field")]
    public string? Field { get; set; }

    [Key("operator")]
    public string? Operator { get; set; }

    [Key("value")]
    public string? Value { get; set; }
}

[MessagePackObject]
public sealed class GroupQueryRecord
{
    [Key("filters")]
    public List<GroupFilterRecord>? Filters { get; set; }

    [Key("mainLdbRef")]
    public string? MainLdbRef { get; set; }

    [Key("v2")]
    public bool? V2 { get; set; }
}

[MessagePackObject]
public sealed class GroupBatchRecord
{
    [Key("names")]
    public List<string>? Names { get; set; }

    [Key("mainLdbRef")]
    public string? MainLdbRef { get; set; }

    [Key("v2")]
    public bool? V2 { get; set; }

    [Key("ict")]
    public bool? IgnoreClubTag { get; set; }
}

[MessagePackObject]
public sealed class GroupNameRecord
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("name")]
    public string? Name { get; set; }
}

[MessagePackObject]
public sealed class GroupMetadataRecord
{
    /// <summary>
    /// Travels as "id", unlike the "gid" of the other group shapes.
    /// </summary>
    [Key("id")]
    public string? Id { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

[MessagePackObject]
public sealed class GroupRankRecord
{
    [Key("gid")]
    public string? GroupId { get; set; }

    [Key("pid")]
    public string? ProfileId { get; set; }

    [Key("rank")]
    public int? Rank { get; set; }
}
