using MessagePack;

namespace Online.Events;

/// <summary>One live event the backend announces for an application.</summary>
[MessagePackObject]
public sealed class Event
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("appId")]
    public string? AppId { get; set; }

    [Key("category")]
    public string? Category { get; set; }

    [Key("startTime")]
    public DateTime? StartTime { get; set; }

    [Key("endTime")]
    public DateTime? EndTime { get; set; }

    [Key("metadata")]
    public byte[]? Metadata { get; set; }
}

/// <summary>The events active now, with the backend's time when it answered.</summary>
[MessagePackObject]
public sealed class EventsPack
{
    [Key("events")]
    public List<Event>? Events { get; set; }

    [Key("currentTime")]
    public DateTime? CurrentTime { get; set; }
}
