using MessagePack;

namespace Online;

/// <summary>The profile id and name of one stored player object; not sent on the wire.</summary>
public sealed class PlayerObjectKey
{
    public string? ProfileId { get; set; }

    public string? Name { get; set; }
}

/// <summary>When a player was last seen, on the server's clock.</summary>
[MessagePackObject]
public sealed class PresenceEntry
{
    /// <summary>The player's profile id.</summary>
    [Key("name")]
    public string? Name { get; set; }

    [Key("lastPresence")]
    public DateTime? LastPresence { get; set; }
}

/// <summary>One line of a statistics file.</summary>
[MessagePackObject]
public sealed class StatsEntry
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("count")]
    public long Count { get; set; }

    [Key("average")]
    public long Average { get; set; }
}

/// <summary>A private player record that knows the public record others may read of it.</summary>
public abstract class PublicProfileProvider<TPub>
{
    public abstract TPub GeneratePublicData();
}
