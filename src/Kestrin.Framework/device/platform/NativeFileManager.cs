namespace Framework.Device;

/// <summary>File services of the platform. The desktop has no cloud backup of the data folder, so there is nothing to exclude.</summary>
public static class NativeFileManager
{
    /// <summary>Marks the folder as kept out of the platform's cloud backup; always true here.</summary>
    public static bool ExcludeFromCloudBackup(string path) => true;
}
