namespace Framework.AssetManagement.Patch;

/// <summary>The patch system's settings, read from the JSON asset "Config/patch.config".</summary>
public sealed class PatchConfiguration
{
    public const string ReleaseFilename = "Config/patch.config";

    public bool IsEnabled { get; set; }

    public string? Bucket { get; set; }

    /// <summary>The hotfix package's name; always replaced by the application's version name after loading.</summary>
    public string? Folder { get; set; }

    /// <summary>Seconds between two detection cycles.</summary>
    public float Tick { get; set; } = 30f;
}

/// <summary>A package's manifest on the content server (also the shipped bundle index): version and asset id to relative path.</summary>
public sealed class PatchManifest
{
    public int Version { get; set; } = 1;

    public Dictionary<string, string> Assets { get; set; } = new();
}
