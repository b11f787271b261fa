using System.Globalization;
using System.Text;
using MessagePack;

namespace Online;

/// <summary>An amount added to a shared item; the answer carries the item's new total.</summary>
[MessagePackObject]
public sealed class Contribution
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("meta")]
    public byte[]? MetaData { get; set; }

    [Key("value")]
    public long Value { get; set; } = 1;

    [Key("total")]
    public long Total { get; set; }
}

/// <summary>Sets a shared item's score, with the item's lifetime in days.</summary>
[MessagePackObject]
public sealed class ScoreSetRqObj
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("meta")]
    public byte[]? MetaData { get; set; }

    [Key("value")]
    public long Value { get; set; } = 1;

    [Key("ttl_days")]
    public int TTL { get; set; } = 10;
}

/// <summary>Reads one item: its score and, when asked, its rank in the category.</summary>
[MessagePackObject]
public sealed class GetItem
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("get_rank")]
    public bool GetRank { get; set; }

    [Key("meta")]
    public byte[]? MetaData { get; set; }

    [Key("score")]
    public long? Score { get; set; } = 0;

    [Key("rank")]
    public long? Rank { get; set; } = 0;
}

/// <summary>One entry of a range of items.</summary>
[MessagePackObject]
public sealed class ItemScore
{
    [Key("item_id")]
    public string? ItemId { get; set; }

    [Key("score")]
    public long? Score { get; set; } = 0;

    [Key("meta")]
    public byte[]? MetaData { get; set; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "id: {0} with score : {1}", ItemId, Score);

    /// <summary>"empty" for no list, else each entry's text followed by a line feed.</summary>
    internal static string ListText(List<ItemScore>? entries)
    {
        if (entries is null)
        {
            return "empty";
        }

        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            text.Append(entry).Append('\n');
        }

        return text.ToString();
    }
}

/// <summary>The items of a category by rank, from <see cref="Offset"/>, at most <see cref="Count"/>.</summary>
[MessagePackObject]
public sealed class GetRange
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("offset")]
    public int Offset { get; set; }

    [Key("count")]
    public int Count { get; set; } = 50;

    [Key("entries")]
    public List<ItemScore>? Entries { get; set; }

    public override string ToString() => ItemScore.ListText(Entries);
}

/// <summary>The items of a category whose score lies between the bounds.</summary>
[MessagePackObject]
public sealed class GetScoreRange
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("min")]
    public int? Min { get; set; }

    [Key("max")]
    public int? Max { get; set; }

    [Key("entries")]
    public List<ItemScore>? Entries { get; set; }

    public override string ToString() => ItemScore.ListText(Entries);
}

/// <summary>The number of items of a category whose score lies between the bounds.</summary>
[MessagePackObject]
public sealed class GetCount
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("min")]
    public int? Min { get; set; }

    [Key("max")]
    public int? Max { get; set; }

    [Key("count")]
    public int Count { get; set; }
}
