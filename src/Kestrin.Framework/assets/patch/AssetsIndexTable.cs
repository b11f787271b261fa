namespace Framework.AssetManagement.Patch;

public enum PackageType
{
    Hotfix = 0,
    Content = 1,
}

/// <summary>One installed package as the patch index records it.</summary>
public sealed class PackageInfo
{
    public string? Name { get; set; }

    public int Version { get; set; }

    public PackageType Type { get; set; }

    public int generation { get; set; }
}

/// <summary>What the patch system has installed: asset paths, packages, the application version, owners of assets.</summary>
public sealed class AssetsIndexTable
{
    public Dictionary<string, string?>? Assets { get; set; } = new();

    public int Version { get; set; }

    public Dictionary<string, PackageInfo?>? Packages { get; set; } = new();

    public string? AppVersion { get; set; }

    public Dictionary<string, string?>? PackagesByAsset { get; set; } = new();
}
