using System.Security.Cryptography;
using LocalBackend.Storage;

namespace LocalBackend.Services;

/// <summary>
/// The social-network accounts the backend can check a network token against: what the real backend asks the
/// network itself. A test registers an account with its token; only the token's SHA-256 hash is kept, in the
/// store's scope "network-accounts".
/// </summary>
public static class NetworkAccounts
{
    public const string Scope = "network-accounts";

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

    private static string Key(string network, string accountId) => network + "\n" + accountId;
}
