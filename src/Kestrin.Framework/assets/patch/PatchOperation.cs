using System.Globalization;
using Framework.Download;

namespace Framework.AssetManagement.Patch;

public enum PatchOperationStatus
{
    Success = 0,
    Cancel = 1,
    Failed = 2,
}

public enum PatchOperationDetail
{
    None = 0,
    SearchRestart = 1,
    NetworkOff = 2,
    DownloadError = 3,
    DownloadCanceled = 4,
    NoUpdateRequired = 5,
    ManifestVersionMismatch = 6,
    ApplicationQuit = 7,
}

/// <summary>What the download events of a patch run carry: the package, whether it succeeded, its version and the download.</summary>
public struct PackageInstall
{
    public string? Name { get; set; }

    public bool Success { get; set; }

    public int Version { get; set; }

    public DownloadResult? Result { get; set; }
}

/// <summary>
/// One package's pass through a patch run. Its status and detail are set once: the first reason found for an
/// outcome is the one reported, later sets are ignored.
/// </summary>
public sealed class PatchOperation
{
    private PatchOperationStatus _status;
    private bool _statusFreezed;
    private PatchOperationDetail _statusDetail;
    private bool _statusDetailFreezed;

    public PatchOperation(PackageInfo package)
    {
        Package = package;
        CurrentVersion = package.Version;
    }

    public PatchOperationStatus Status
    {
        get => _status;
        internal set => UpdateAndFreeze(ref _status, ref _statusFreezed, value);
    }

    public PatchOperationDetail StatusDetail
    {
        get => _statusDetail;
        internal set => UpdateAndFreeze(ref _statusDetail, ref _statusDetailFreezed, value);
    }

    public PatchManifest? Manifest { get; internal set; }

    public int CurrentVersion { get; }

    public int NewVersion { get; internal set; }

    public string? ErrorMessage { get; internal set; }

    public DownloadResult? Result { get; internal set; }

    public PackageInfo Package { get; }

    public string? Id => Package.Name;

    /// <summary>The manifest's bytes as downloaded, kept for the signature check.</summary>
    internal byte[]? ManifestBytes { get; set; }

    /// <summary>The signed digests of the package's files when its signature verified; none for an unverified package.</summary>
    internal IReadOnlyDictionary<string, string>? FileDigests { get; set; }

    /// <summary>Takes the outcome of the last download: cancelled, or failed with every file's error listed.</summary>
    internal void UpdateStatus()
    {
        if (Result is not { } result)
        {
            return;
        }

        if (result.Canceled)
        {
            Status = PatchOperationStatus.Cancel;
            StatusDetail = PatchOperationDetail.DownloadCanceled;
        }
        else if (result.HasError)
        {
            Status = PatchOperationStatus.Failed;
            StatusDetail = PatchOperationDetail.DownloadError;
            var text = new System.Text.StringBuilder();
            foreach (var file in result.FileResults)
            {
                text.Append(file.Url).Append(" => ").Append(file.Error).Append('\n');
            }

            ErrorMessage = text.ToString();
        }
    }

    /// <summary>The tracking properties of the operation.</summary>
    internal void FillMap(IDictionary<string, object?> map)
    {
        map["Id"] = Id;
        map["Status"] = Status.ToString();
        map["Detail"] = StatusDetail.ToString();
        map["CurrentVersion"] = CurrentVersion.ToString(CultureInfo.InvariantCulture);
        map["ProviderVersion"] = NewVersion.ToString(CultureInfo.InvariantCulture);
        map["ManifestVersion"] = Manifest?.Version.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        map["ErrorMessage"] = ErrorMessage;
        map["AppVersion"] = AppVersion.VersionName;
        map["BuildVersion"] = AppVersion.VersionBuild;
    }

    /// <summary>Fails the operation for a reason of its own (a refused path, an unverified package); the first reason stays.</summary>
    internal void Refuse(string reason)
    {
        Status = PatchOperationStatus.Failed;
        StatusDetail = PatchOperationDetail.DownloadError;
        ErrorMessage ??= reason;
    }

    private static void UpdateAndFreeze<T>(ref T field, ref bool frozen, T value)
    {
        if (!frozen)
        {
            field = value;
            frozen = true;
        }
    }
}
