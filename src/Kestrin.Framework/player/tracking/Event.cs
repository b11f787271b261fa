using Newtonsoft.Json;

namespace Online.Tracking;

/// <summary>One event of the own tracking backend: its name, when it happened, and its properties as JSON text.</summary>
public sealed class Event
{
    [JsonProperty("kind")]
    public string? Kind { get; set; }

    [JsonProperty("creationTime")]
    public DateTime? CreationTime { get; set; }

    [JsonProperty("properties")]
    public string? Properties { get; set; }
}
