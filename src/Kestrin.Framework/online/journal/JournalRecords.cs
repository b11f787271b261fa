using System.Numerics;
using MessagePack;

namespace Online.Journal;

/// <summary>One timestamped entry of a journal; the payload is opaque (UTF-8 JSON text in this system).</summary>
[MessagePackObject]
public sealed class JournalEntry
{
    /// <summary>The entry's id, given by the server.</summary>
    [Key("entryId")]
    public string? EntryId { get; set; }

    [Key("journalId")]
    public string? JournalId { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("time")]
    public DateTime? Time { get; set; }

    [Key("payload")]
    public byte[]? Payload { get; set; }
}

/// <summary>The entries of one journal in a time window, from <see cref="StartTime"/> up to, not including, <see cref="EndTime"/>.</summary>
[MessagePackObject]
public sealed class JournalQuery
{
    [Key("journalId")]
    public string? JournalId { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("start")]
    public DateTime? StartTime { get; set; }

    [Key("end")]
    public DateTime? EndTime { get; set; }

    [Key("ascending")]
    public bool Ascending { get; set; }

    /// <summary>
    /// The descending query of the window of <paramref name="span"/> that follows this one in its direction: after
    /// an ascending window, the one beginning at its end; otherwise the one ending at its start. A bound that this
    /// query lacks leaves both bounds of the next one absent.
    /// </summary>
    public JournalQuery MakeQueryForNextTimespan(TimeSpan span)
    {
        var next = new JournalQuery { JournalId = JournalId, Kind = Kind, Ascending = false };
        if (Ascending)
        {
            next.StartTime = EndTime;
            next.EndTime = EndTime + span;
        }
        else
        {
            next.EndTime = StartTime;
            next.StartTime = StartTime - span;
        }

        return next;
    }
}

/// <summary>Entries of several journals around a reference time: the older ones or the newer ones, at most <see cref="CountToFetch"/>.</summary>
[MessagePackObject]
public sealed class BatchJournalQuery
{
    [Key("journalIds")]
    public List<string> JournalIds { get; set; } = [];

    [Key("limit")]
    public long CountToFetch { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("refTime")]
    public DateTime? ReferenceTime { get; set; }

    [Key("getOlder")]
    public bool GetOlder { get; set; } = true;
}

/// <summary>The answer of a journal read: its entries, the window they cover and whether every entry of it is there.</summary>
[MessagePackObject]
public sealed class JournalSegment
{
    [Key("entries")]
    public List<JournalEntry>? Entries { get; set; }

    [Key("startTime")]
    public DateTime? StartTime { get; set; }

    [Key("endTime")]
    public DateTime? EndTime { get; set; }

    [Key("complete")]
    public bool Complete { get; set; }
}

[MessagePackObject]
public sealed class JournalCount
{
    [Key("count")]
    public long Count { get; set; }
}

[MessagePackObject]
public sealed class JournalPack
{
    [Key("entries")]
    public List<JournalEntry>? Entries { get; set; }
}

/// <summary>The payload of a captain-log entry.</summary>
[MessagePackObject]
public sealed class TextEntry
{
    [Key("text")]
    public string? Text { get; set; }
}

/// <summary>A payload offered for journal entries about one moment of a match.</summary>
[MessagePackObject]
public sealed class BattleEvent
{
    [Key("category")]
    public string? Category { get; set; }

    [Key("eventName")]
    public string? EventName { get; set; }

    [Key("position")]
    public Vector3? Position { get; set; }

    [Key("value")]
    public string? Value { get; set; }

    [Key("unitID")]
    public string? UnitID { get; set; }
}
