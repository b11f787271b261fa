using System.Collections;
using Framework.CloudSave;
using Online;

namespace LocalBackend.Testing;

/// <summary>
/// The player's linked identities for a test, in the order given: each gets a token from the backend (not as the
/// final login) and the progress of its cloud save, as the user account gathers them. The active identity is
/// listed first under "local", without metadata.
/// </summary>
public sealed class LinkedIdentitySaves(IdentityService identity, SaveStorage storage, params (string Source, IdentityBundle Identity)[] links) : ILinkedSaves
{
    private readonly Dictionary<string, IdentityFetchResult> results = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, IdentityFetchResult> fetchedIdentities => results;

    public IEnumerator UpdateAllMetaData(bool forceUpdate)
    {
        results.Clear();
        results[IdentityFetchResult.LocalSource] = new IdentityFetchResult { source = IdentityFetchResult.LocalSource, identity = identity.ActiveIdentity };
        foreach (var (source, bundle) in links)
        {
            var token = new OperationResult<AuthInfo>();
            yield return identity.GenerateApiToken(bundle, token, 7.5f, false);
            var metadata = new OperationResult<ServiceResponse<SaveMetadata>>();
            yield return storage.FetchMetadata(metadata, token.Data);
            var found = metadata.Data?.Data;
            results[source] = new IdentityFetchResult
            {
                source = source,
                identity = bundle,
                authInfo = token.Data,
                metaData = found,
                progress = found?.Progress ?? 0,
                profileLevel = found?.ProfileLevel ?? 0,
            };
        }
    }
}
