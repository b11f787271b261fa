using Online;

namespace Framework.CloudSave;

/// <summary>
/// The player's linked identities as the cloud copy needs them: a routine that fetches, for each linked identity,
/// its credentials and the progress of its cloud save, and the results it left, keyed by source in fetch order
/// (the active identity under "local", without metadata). The user account is the one source in the framework.
/// </summary>
public interface ILinkedSaves
{
    IEnumerator UpdateAllMetaData(bool forceUpdate);

    IReadOnlyDictionary<string, IdentityFetchResult> fetchedIdentities { get; }
}

/// <summary>One linked identity and what is known of its cloud save.</summary>
public sealed class IdentityFetchResult
{
    public const string LocalSource = "local";

    /// <summary>The network's name, or "local".</summary>
    public string? source;

    /// <summary>The cloud save's progress as a 32-bit float; 0 when there is none.</summary>
    public float progress;

    public int profileLevel;

    public IdentityBundle? identity;

    public SaveMetadata? metaData;

    public AuthInfo? authInfo;
}
