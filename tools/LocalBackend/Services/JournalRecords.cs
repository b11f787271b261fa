/*
 * The bodies and answers of the journal routes, written by MessagePack as maps under the Key
 * texts. JournalEntryRecord serves both ways: it is the body of an add and the item in the answers
 * that carry entries. JournalBackend checks the values; these types do not.
 */
using MessagePack;

namespace LocalBackend.Services;

// The journal records as the backend reads and answers them; times in milliseconds since 1970, nil for none.
[MessagePackObject]
public sealed class JournalEntryRecord
{
    /// <summary>
    /// Set by the server on an add, whatever the client sent.
    /// </summary>
    [Key("entryId")]
    public string? EntryId { get; set; }

    [Key("journalId")]
    public string? JournalId { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("time")]
    public long? Time { get; set; }

    [Key("payload")]
    public byte[]? Payload { get; set; }
}

[MessagePackObject]
public sealed class JournalQueryRecord
{
    [Key("journalId")]
    public string? JournalId { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("start")]
    public long? Start { get; set; }

    [Key("end")]
    public long? End { get; set; }

    [Key("ascending")]
    public bool? Ascending { get; set; }
}

[MessagePackObject]
public sealed class JournalBatchRecord
{
    [Key("journalIds")]
    public List<string>? JournalIds { get; set; }

    [Key("limit")]
    public long? Limit { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("refTime")]
    public long? RefTime { get; set; }

    [Key("getOlder")]
    public bool? GetOlder { get; set; }
}

[MessagePackObject]
public sealed class JournalSegmentRecord
{
    [Key("entries")]
    public List<JournalEntryRecord>? Entries { get; set; }

    /// <summary>
    /// "/query" repeats the requested bounds here, while "/querybatch" gives the earliest and
    /// latest times it answers, or nil when it found nothing.
    /// </summary>
    [Key("startTime")]
    public long? StartTime { get; set; }

    [Key("endTime")]
    public long? EndTime { get; set; }

    [Key("complete")]
    public bool Complete { get; set; }
}

[MessagePackObject]
public sealed class JournalNamesRecord
{
    [Key("context")]
    public string? Context { get; set; }

    /// <summary>
    /// Holds entry ids, which are matched against entry_id.
    /// </summary>
    [Key("names")]
    public List<string>? Names { get; set; }
}
