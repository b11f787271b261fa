namespace Framework.AssetManagement.Patch;

/// <summary>
/// Finds the newest published version of each package for a patch run. It calls back exactly once, on the main
/// thread, with a map from package name to version; a package it found nothing for is left out.
/// </summary>
public interface IPatchVersionProvider
{
    void GetVersionNumber(IReadOnlyList<PackageInfo> packages, Action<Dictionary<string, int>> callback);
}
