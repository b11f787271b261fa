using Framework;
using MessagePack;
using Newtonsoft.Json;

namespace Online.Player;

/// <summary>One entry of the players registry: a profile id and the player's public data as a JSON text.</summary>
[MessagePackObject]
public sealed class PlayerRegistryObject
{
    [Key("id")]
    public string? PlayerID { get; set; }

    [Key("meta")]
    public string? Metadata { get; set; }

    /// <summary>The public data, decoded anew on every read; none when there is none or it is not valid JSON (logged).</summary>
    [IgnoreMember]
    public ScoreMetaData? meta => string.IsNullOrEmpty(Metadata) ? null : JsonUtils.Deserialize<ScoreMetaData>(Metadata);

    [IgnoreMember]
    public string Nickname => meta?.Nickname ?? "";

    [IgnoreMember]
    public int Level => meta is { } m ? m.Level : 1;

    [IgnoreMember]
    public string Country => meta?.Country ?? "";

    [IgnoreMember]
    public string Avatar => meta?.Avatar ?? "";

    [IgnoreMember]
    public ClubIconDefinition? ClubIcon => meta?.ClubIcon;

    /// <summary>A player's public data; the members' one-letter names are the JSON's.</summary>
    public sealed class ScoreMetaData
    {
        [JsonProperty("u")]
        public string? Nickname { get; set; }

        [JsonProperty("l")]
        public int Level { get; set; }

        [JsonProperty("o")]
        public int O { get; set; }

        [JsonProperty("c")]
        public string? Country { get; set; }

        [JsonProperty("a")]
        public string? Avatar { get; set; }

        [JsonProperty("b")]
        public bool B { get; set; }

        [JsonProperty("v")]
        public string? V { get; set; }

        [JsonProperty("d")]
        public float D { get; set; }

        [JsonProperty("ico")]
        public ClubIconDefinition? ClubIcon { get; set; }
    }

    /// <summary>The description of a club emblem.</summary>
    public sealed class ClubIconDefinition
    {
        public int animalIndex { get; set; }

        public int bg1Index { get; set; }

        public int bg2Index { get; set; }

        public string? bg1Color { get; set; }

        public string? bg2Color { get; set; }

        public string? clubName { get; set; }

        public string? tag { get; set; }
    }
}
