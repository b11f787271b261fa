namespace Framework.AssetManagement;

/// <summary>Where an asset is read from.</summary>
public enum AssetOrigin
{
    /// <summary>The resources packaged with the application, by path without extension and by type.</summary>
    Resources = 0,

    /// <summary>Inside a content bundle, by its inner path.</summary>
    ContentBundle = 1,

    /// <summary>The streaming assets packaged with the application.</summary>
    StreamingAssets = 2,

    /// <summary>The per-user data directory.</summary>
    PersistentDataPath = 3,
}
