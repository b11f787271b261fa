using Helm;

namespace Framework;

/// <summary>Where the online configuration tree and the remote configuration answer are cached: the content folder.</summary>
public static class OnlineConfigCache
{
    /// <summary>The content folder, the per-user data folder followed by "/patch".</summary>
    public static string ContentPath => Application.persistentDataPath + "/patch";

    public static string PathOf(string fileName) => ContentPath + "/" + fileName;
}
