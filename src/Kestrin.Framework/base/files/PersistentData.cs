namespace Framework;

/// <summary>The per-user data directory the base library keeps its files in (file cache, cache backups).</summary>
internal static class PersistentData
{
    private static readonly string defaultFolder =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppDomain.CurrentDomain.FriendlyName);

    internal static string Folder { get; set; } = defaultFolder;

    internal static void Reset() => Folder = defaultFolder;
}
