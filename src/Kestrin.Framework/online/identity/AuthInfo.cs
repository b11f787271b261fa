using MessagePack;

namespace Online;

/// <summary>A logged-in identity: its profile id and short-lived API token. Its text form never shows the token.</summary>
[MessagePackObject]
public sealed class AuthInfo
{
    [Key("profileId")]
    public string? ProfileId { get; set; }

    [Key("apiToken")]
    public string? ApiToken { get; set; }

    [Key("expirationTime")]
    public DateTime? ExpirationTime { get; set; }

    public override string ToString() => "AuthInfo - " + ProfileId;
}
