namespace Framework.Device;

/// <summary>The phone keychain's player id. The desktop keeps none: nothing is stored and nothing can be removed.</summary>
public static class KeychainiOS
{
    public static string StoredPlayerId => string.Empty;

    public static bool StorePlayerId(string playerId) => false;

    public static bool DeletePlayerId(string playerId) => false;
}
