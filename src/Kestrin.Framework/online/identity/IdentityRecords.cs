using MessagePack;

namespace Online;

/// <summary>
/// An anonymous identity: a profile id and its long-lived account token. Two bundles are equal when both texts are;
/// the text form shows only the profile id, so a bundle written to the log never shows the token.
/// </summary>
[MessagePackObject]
public sealed class IdentityBundle : IEquatable<IdentityBundle>
{
    public IdentityBundle()
    {
    }

    public IdentityBundle(string? profileId, string? accountToken)
    {
        ProfileId = profileId;
        AccountToken = accountToken;
    }

    [Key("profileId")]
    public string? ProfileId { get; set; }

    [Key("accountToken")]
    public string? AccountToken { get; set; }

    public bool Equals(IdentityBundle? other) =>
        other is not null && string.Equals(ProfileId, other.ProfileId, StringComparison.Ordinal) && string.Equals(AccountToken, other.AccountToken, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is IdentityBundle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(ProfileId, AccountToken);

    public override string ToString() => "IdentityBundle - " + ProfileId;
}

/// <summary>The request of the backend's role switch; declared for the backend, sent by no operation.</summary>
[MessagePackObject]
public sealed class AssumeRoleRequest
{
    [Key("profileId")]
    public string? ProfileId { get; set; }
}

/// <summary>A set of identities by name; declared for the backend, used by no operation.</summary>
[MessagePackObject]
public sealed class IdentitiesSave
{
    [Key("identities")]
    public Dictionary<string, IdentityBundle>? Identities { get; set; }
}

/// <summary>The JSON answer of the "uuid" function.</summary>
public sealed class UuidGenerationResponse
{
    [Newtonsoft.Json.JsonProperty("generatedUuid")]
    public string? GeneratedUuid { get; set; }
}
