using System.Security.Cryptography;
using LocalBackend.Storage;

namespace LocalBackend.Services;

/// <summary>
/// The social-network accounts the backend can check a network token against: what the real backend asks the
/// network itself. A test registers an account with its token; only the token's SHA-256 hash is kept, in the
/// store's scope "network-accounts". An account linked to a profile (scope "network-links") is that profile's.
/// </summary>
public static class NetworkAccounts
{
    public const string Scope = "network-accounts";
    public const string LinkScope = "network-links";

    /// <summary>Registers (or replaces) the token of the account <paramref name="accountId"/> on <paramref name="network"/>.</summary>
    public static void Register(BackendStore store, string network, string accountId, string token)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Put(Scope, Key(network, accountId), ApiTokens.Hash(token));
    }

    /// <summary>Whether <paramref name="token"/> is the registered token of that account.</summary>
    public static bool Verify(BackendStore store, string? network, string? accountId, string? token)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (string.IsNullOrEmpty(network) || string.IsNullOrEmpty(accountId) || string.IsNullOrEmpty(token))
        {
            return false;
        }

        var stored = store.Get(Scope, Key(network, accountId));
        return stored is not null && CryptographicOperations.FixedTimeEquals(stored, ApiTokens.Hash(token));
    }

    /// <summary>
    /// Links the account <paramref name="accountId"/> on <paramref name="network"/> to the profile
    /// <paramref name="profileId"/>, as a sign-in through that network does: the profile that writes the account's
    /// keyring entries.
    /// </summary>
    public static void Link(BackendStore store, string network, string accountId, string profileId)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.PutText(LinkScope, Key(network, accountId), profileId);
    }

    /// <summary>The profile the account is linked to; none when it is linked to none.</summary>
    public static string? LinkedProfile(BackendStore store, string network, string accountId)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetText(LinkScope, Key(network, accountId));
    }

    private static string Key(string network, string accountId) => network + "\n" + accountId;
}
