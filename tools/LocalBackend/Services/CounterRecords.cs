using MessagePack;

namespace LocalBackend.Services;

// The records of the counters service as the backend reads and answers them; keys the client may leave out are
// nullable here so that a missing key and a wrong type can be told apart.
[MessagePackObject]
public sealed class CounterItem
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("meta")]
    public byte[]? Meta { get; set; }

    [Key("value")]
    public long? Value { get; set; }

    [Key("total")]
    public long? Total { get; set; }

    [Key("ttl_days")]
    public int? TtlDays { get; set; }

    [Key("get_rank")]
    public bool? GetRank { get; set; }

    [Key("score")]
    public long? Score { get; set; }

    [Key("rank")]
    public long? Rank { get; set; }
}

[MessagePackObject]
public sealed class CounterEntry
{
    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("score")]
    public long? Score { get; set; }

    [Key("meta")]
    public byte[]? Meta { get; set; }
}

[MessagePackObject]
public sealed class CounterQuery
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("offset")]
    public int? Offset { get; set; }

    [Key("count")]
    public int? Count { get; set; }

    [Key("min")]
    public int? Min { get; set; }

    [Key("max")]
    public int? Max { get; set; }

    [Key("entries")]
    public List<CounterEntry>? Entries { get; set; }
}
