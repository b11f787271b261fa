using MessagePack;

namespace Online.Journal;

/// <summary>One mail of a player's mailbox.</summary>
[MessagePackObject]
public sealed class MailEntry
{
    /// <summary>The mail's id, given by the server.</summary>
    [Key("entryId")]
    public string? EntryId { get; set; }

    /// <summary>The receiving mailbox: the recipient's profile id.</summary>
    [Key("mailboxId")]
    public string? MailboxId { get; set; }

    /// <summary>The mail's kind, chosen by the sender.</summary>
    [Key("kind")]
    public string? Kind { get; set; }

    [Key("time")]
    public DateTime? Time { get; set; }

    [Key("payload")]
    public byte[]? Payload { get; set; }
}

/// <summary>The unread mails a poll popped from a mailbox.</summary>
[MessagePackObject]
public sealed class MailPack
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("entries")]
    public List<MailEntry>? Mails { get; set; }
}
