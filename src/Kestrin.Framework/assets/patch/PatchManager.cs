using Framework.Data;
using Framework.Download;
using Helm;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// The patch and content-package system: the local index "patch/index.assets", the configuration, the package
/// versions shipped with the application, the detection cycle and the package queries. Made by
/// <see cref="Instantiate"/>, started by <see cref="Init"/>; detection runs while <see cref="Enabled"/>. All on the
/// main thread.
/// </summary>
public sealed partial class PatchManager
{
    static PatchManager() => FrameworkReset.Register(static () =>
        {
            Release();
            StorageHost = null;
            StorageScheme = Uri.UriSchemeHttps;
        });

    public const string LogId = "Patch";
    public const int GENERATION_NONE = -1;
    public const int DefaultPoolCapacity = 2;
    public const int DefaultListCapacity = 32;
    public const string PatchFolder = PatchPaths.PatchFolder;
    public const string IndexFile = "index.assets";
    public const string BundleSeparator = PathHelper.BundleSeparator;
    public const int VERSION_REMOVE_LOCAL = -666;
    public const string IncludedPackagesResource = "packages/IncludedPackages";

    private const float RestartWait = 2f;

    private static readonly WaitForEndOfFrame endOfFrame = new();

    private readonly Dictionary<string, int> _includedPackagesVersions = new(StringComparer.Ordinal);
    private readonly List<string> logs = new();
    private readonly Queue<PatchOperation> _pendingPackageDownload = new();
    private readonly Dictionary<string, object?> _logParameters = new(StringComparer.Ordinal);
    private readonly Pool<HashSet<string>> _hashSetPool = new(static () => new HashSet<string>(StringComparer.Ordinal), DefaultPoolCapacity) { onItemDispose = static s => s.Clear() };
    private readonly Pool<List<FileRequest>> _requestListPool = new(static () => new List<FileRequest>(DefaultListCapacity), DefaultPoolCapacity) { onItemDispose = static l => l.Clear() };
    private PatchOperation? _currentOperation;
    private string _currentTransaction = string.Empty;
    private PatchConfiguration? _configuration;
    private AssetsIndexTable? _assetsIndexTable;
    private string _appVersion = string.Empty;
    private bool _enabled;
    private bool _restartRequired;
    private Routine? _updateRoutine;
    private Framework.Net.NetworkHelper? _network;

    private PatchManager()
    {
    }

    public event Action? searching;

    /// <summary>A package's files were queued for download.</summary>
    public event Action<PackageInstall>? downloadStarted;

    /// <summary>An operation of a run ended, with its outcome.</summary>
    public event Action<PackageInstall>? downloadFinished;

    /// <summary>One file of a package finished: its URL, the files finished so far and the files requested.</summary>
    public event Action<string?, int, int>? assetDownloaded;

    public event Action<PatchInstallInfo>? patchInstalled;

    public static PatchManager? Instance { get; private set; }

    /// <summary>The host of the object-storage service that serves buckets; no content URL exists while it is null.</summary>
    public static string? StorageHost { get; set; }

    /// <summary>The scheme of the object-storage URLs: https; the tests' loopback server speaks plain http.</summary>
    internal static string StorageScheme { get; set; } = Uri.UriSchemeHttps;

    /// <summary>The platform's folder name under a bucket ("Android" for the content published so far).</summary>
    public static string PlatformName { get; set; } = "Android";

    public static string ContentPath => PatchPaths.ContentPath;

    public static string IndexTablePath => Path.Join(ContentPath, IndexFile);

    public Uri? AmazonRootUri { get; private set; }

    public Uri? AmazonPlatformUri { get; private set; }

    public DownloadManager DownloadManager { get; } = new();

    public PatchInstallFilter InstallFilter { get; } = new();

    public AssetsIndexTable? AssetsIndexTable => _assetsIndexTable;

    public PatchManagerUpdater? UpdaterSystem { get; set; }

    public PatchConfiguration? Configuration => _configuration;

    /// <summary>Finds the published package versions for a run; without one a run finds nothing and ends at once.</summary>
    public IPatchVersionProvider? VersionProvider { get; set; }

    /// <summary>
    /// The public key (PEM) that package signatures are checked with. A package is installed only when its
    /// signature verifies with it, or, without a key, when none of its files can carry scripts.
    /// </summary>
    public string? VerificationKey { get; set; }

    public bool IsPatching { get; private set; }

    public bool groupLogs { get; set; } = true;

    public string CurrentPatchName => _configuration?.Folder ?? string.Empty;

    /// <summary>The installed hotfix version, 0 when none.</summary>
    public int Version => _assetsIndexTable?.Packages?.GetValueOrDefault(CurrentPatchName)?.Version ?? 0;

    /// <summary>The package of the running operation; empty when idle.</summary>
    public string CurrentlyDownloaded => _currentOperation?.Id ?? string.Empty;

    /// <summary>The status name of the running operation ("Success", "Cancel", "Failed"); empty when idle.</summary>
    public string CurrentStatus => _currentOperation?.Status.ToString() ?? string.Empty;

    /// <summary>The detail name of the running operation ("None", "DownloadError" ...); empty when idle.</summary>
    public string CurrentDetailedStatus => _currentOperation?.StatusDetail.ToString() ?? string.Empty;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            var effective = value && _configuration?.IsEnabled == true;
            if (effective == _enabled)
            {
                return;
            }

            _enabled = effective;
            if (effective)
            {
                StartDetection();
            }
            else
            {
                StopDetection();
            }
        }
    }

    public static PatchManager Instantiate() => Instance = new PatchManager();

    /// <summary>Forgets the singleton; each test and each fresh start-up begins from none.</summary>
    public static void Release()
    {
        if (Instance?._network is { } network)
        {
            network.NetworkReachable -= Instance.OnNetworkReachable;
        }

        Instance?.StopDetection();
        Instance = null;
    }

    /// <summary>Start-up: shipped versions, content folder, configuration, URLs, index (opened, migrated when enabled), then <paramref name="onIndexLoaded"/>.</summary>
    public void Init(string appVersion, Action<AssetsIndexTable>? onIndexLoaded, ISet<string> extensions)
    {
        _appVersion = appVersion;
        LoadIncludedPackages();
        if (!Directory.Exists(ContentPath))
        {
            Directory.CreateDirectory(ContentPath);
            Framework.Device.NativeFileManager.ExcludeFromCloudBackup(ContentPath);
        }

        LoadConfiguration();
        if (_configuration!.Bucket is not null && StorageHost is not null
            && Uri.TryCreate(StorageScheme + "://" + StorageHost + "/" + _configuration.Bucket + "/", UriKind.Absolute, out var root))
        {
            AmazonRootUri = root;
            AmazonPlatformUri = new Uri(root, PlatformName + "/");
        }

        OpenIndex();
        if (_configuration.IsEnabled)
        {
            _assetsIndexTable!.UpdateAppVersion(appVersion, extensions);
            if (!_assetsIndexTable.ContainsPackage(CurrentPatchName))
            {
                AddPackage(CurrentPatchName, PackageType.Hotfix, GENERATION_NONE, false);
            }

            SaveIndex();
        }

        onIndexLoaded?.Invoke(_assetsIndexTable!);
        UpdaterSystem = new PatchManagerUpdater(this);
        SystemUpdater.Updater?.AddSystem(UpdaterSystem);
        if (_configuration.IsEnabled)
        {
            _network = Framework.Net.NetworkHelper.Current;
            _network.NetworkReachable += OnNetworkReachable;
        }
    }

    /// <summary>The root URL followed by <paramref name="relativeUri"/>; without a root, the relative text alone (which no download accepts).</summary>
    public string GetAmazonUriFromRoot(string relativeUri) => (AmazonRootUri?.ToString() ?? string.Empty) + relativeUri;

    public string GetAmazonUriFromPlatform(string relativeUri) => (AmazonPlatformUri?.ToString() ?? string.Empty) + relativeUri;

    public void SetRefreshDelay(float value)
    {
        if (_configuration is not null)
        {
            _configuration.Tick = value;
        }
    }

    public void RestartDetection()
    {
        if (_enabled)
        {
            Enabled = false;
            Enabled = true;
        }
    }

    public void UpdateVersionProviderConfiguration()
    {
        if (_configuration?.IsEnabled == true)
        {
            RestartDetection();
        }
    }

    public void DownloadPackage(string name, int generation)
    {
        if (_configuration?.IsEnabled != true)
        {
            Log.Error("configuration not enabled, can't download");
            return;
        }

        if (AddPackage(name, PackageType.Content, generation, true))
        {
            RestartDetection();
        }
    }

    public void DownloadPackage(string name)
    {
        if (_configuration?.IsEnabled == true && AddPackage(name, PackageType.Content, GENERATION_NONE, true))
        {
            RestartDetection();
        }
    }

    public bool IsPackageDownloaded(string name) =>
        _configuration?.IsEnabled == true
        && (_includedPackagesVersions.ContainsKey(name) || _assetsIndexTable?.Packages?.GetValueOrDefault(name)?.Version > 0);

    public bool IsPackagePending(string name) => _assetsIndexTable?.ContainsPackage(name) == true;

    public int GetPackageVersion(string name)
    {
        var indexed = _assetsIndexTable?.Packages?.GetValueOrDefault(name)?.Version ?? 0;
        return indexed != 0 ? indexed : _includedPackagesVersions.GetValueOrDefault(name);
    }

    public int GetPackageGeneration(string name) => _assetsIndexTable?.Packages?.GetValueOrDefault(name)?.generation ?? GENERATION_NONE;

    public float GetPackageProgress(string name)
    {
        var package = _assetsIndexTable?.Packages?.GetValueOrDefault(name);
        if (package is null)
        {
            return 0f;
        }

        if (package.BucketUrl is not null && DownloadManager.GetStatus(package.BucketUrl) is { } status)
        {
            return status.Progress;
        }

        return IsPackageDownloaded(name) ? 1f : 0f;
    }

    public bool ErasePackage(string package) => ErasePackageImpl(package, true);

    /// <summary>Removes the package from the index with its files, then its folder and bundle file in the content folder.</summary>
    public bool ErasePackageImpl(string package, bool saveIndex)
    {
        if (_assetsIndexTable?.ContainsPackage(package) != true)
        {
            return false;
        }

        _assetsIndexTable.RemovePackage(package);
        if (saveIndex)
        {
            SaveIndex();
        }

        if (!PatchPaths.IsSafePackageName(package))
        {
            Log.WarningCategory(LogId, "Package name {0} is no plain folder name: nothing deleted from disk", package);
            return true;
        }

        DeleteQuietly(Path.Join(ContentPath, package), true);
        DeleteQuietly(Path.Join(ContentPath, package + AssetLoadInfo.BundleExtension), false);
        return true;
    }

    /// <summary>Erases each package, then saves the index once.</summary>
    public void ErasePackages(string[] packages)
    {
        foreach (var package in packages)
        {
            ErasePackageImpl(package, false);
        }

        SaveIndex();
    }

    /// <summary>Erases the installed hotfix, the package named after the application's version.</summary>
    public void EraseCurrentPatch()
    {
        if (_configuration is not null)
        {
            ErasePackageImpl(CurrentPatchName, true);
        }
    }

    /// <summary>
    /// Erases every package but the hotfix, then every folder and bundle file of the content folder; true when the
    /// index mapped any asset before.
    /// </summary>
    public bool EraseAllPackages()
    {
        if (_assetsIndexTable is null)
        {
            return false;
        }

        var hadAssets = _assetsIndexTable.Assets is { Count: > 0 };
        _assetsIndexTable.RemoveAllPackagesExcept([CurrentPatchName]);
        SaveIndex();
        if (Directory.Exists(ContentPath))
        {
            foreach (var folder in Directory.GetDirectories(ContentPath))
            {
                DeleteQuietly(folder, true);
            }

            foreach (var bundle in Directory.GetFiles(ContentPath, "*" + AssetLoadInfo.BundleExtension))
            {
                DeleteQuietly(bundle, false);
            }
        }

        return hadAssets;
    }

    /// <summary>Every indexed asset id with its path under the per-user directory ("patch/...").</summary>
    public Dictionary<string, string?> GetAssetsPath() => new(_assetsIndexTable?.Assets ?? [], StringComparer.Ordinal);

    /// <summary>A trace of the patch system: collected and written once at the end of a run while <see cref="groupLogs"/> is set.</summary>
    public void Print(string text, bool showTransaction)
    {
        var message = MessageOf(text, showTransaction);
        if (groupLogs)
        {
            logs.Add(message);
        }
        else
        {
            Log.TraceCategory(LogId, message);
        }
    }

    /// <summary>An error of the patch system, logged at once.</summary>
    public void PrintError(string text, bool showTransaction) => Log.ErrorCategory(LogId, MessageOf(text, showTransaction));

    /// <summary>
    /// A network became reachable: detection, when on, starts again at once. Restarting rather than starting a
    /// further routine keeps a single routine, which <see cref="Enabled"/> = false can always stop.
    /// </summary>
    public void OnNetworkReachable(object? sender, EventArgs e) => RestartDetection();

    /// <summary>The network went away: the running operation is cancelled and detection stops.</summary>
    public void OnNetworkUnreachable(object? sender, EventArgs e)
    {
        if (_currentOperation is not null)
        {
            _currentOperation.Status = PatchOperationStatus.Cancel;
            _currentOperation.StatusDetail = PatchOperationDetail.NetworkOff;
        }

        StopDetection();
    }

    public bool FileExists(string path) => _assetsIndexTable?.Assets?.ContainsKey(path) == true;

    public string? GetRealPath(string path) => _assetsIndexTable?.Assets?.GetValueOrDefault(path);

    /// <summary>The installed package was recorded: raises <see cref="patchInstalled"/>, then the install filters.</summary>
    internal void OnPackageInstalled(PatchInstallInfo info)
    {
        patchInstalled?.Invoke(info);
        InstallFilter.OnPatchInstalled(info);
    }

    /// <summary>The application quits: the running operation is cancelled and the run ends, reporting it, then detection stops.</summary>
    internal void OnQuit()
    {
        if (_currentOperation is not null)
        {
            _currentOperation.Status = PatchOperationStatus.Cancel;
            _currentOperation.StatusDetail = PatchOperationDetail.ApplicationQuit;
        }

        if (IsPatching)
        {
            EndUpdate(true);
        }

        StopDetection();
    }

    /// <summary>Adds a package record, refusing a name that is not one plain path segment; saves the index.</summary>
    private bool AddPackage(string name, PackageType type, int generation, bool baseContent)
    {
        if (!PatchPaths.IsSafePackageName(name))
        {
            Log.ErrorCategory(LogId, "Refused package name {0}: a package name is one plain folder name", name);
            return false;
        }

        if (_assetsIndexTable!.ContainsPackage(name))
        {
            return false;
        }

        _assetsIndexTable.AddPackage(new PackageInfo(AmazonPlatformUri?.ToString(), name) { IsBaseContent = baseContent, Type = type, generation = generation });
        SaveIndex();
        return true;
    }

    private void LoadConfiguration()
    {
        PatchConfiguration? configuration = null;
        if (AssetManager.Instance?.TryGetAsset(PatchConfiguration.ReleaseFilename) is byte[] bytes)
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            if (text.Length > 0)
            {
                configuration = PatchConfigurationReader.Read(text) ?? JsonUtils.DeserializeRecord<PatchConfiguration>(text);
                if (configuration is null)
                {
                    Log.ErrorCategory(LogId, "{0} is no valid patch configuration: patching stays disabled", PatchConfiguration.ReleaseFilename);
                }
            }
        }

        _configuration = configuration ?? new PatchConfiguration { IsEnabled = false, Bucket = string.Empty, Folder = string.Empty };
        _configuration.Folder = _appVersion;
    }

    private void LoadIncludedPackages()
    {
        var text = Resources.Load<TextAsset>(IncludedPackagesResource)?.text;
        if (text is null)
        {
            return;
        }

        Log.TraceCategory(LogId, "Package included conf file : " + text);
        foreach (var line in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            var pieces = line.Split(':');
            if (pieces.Length != 2 || !int.TryParse(pieces[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var version))
            {
                continue;
            }

            if (!_includedPackagesVersions.TryGetValue(pieces[0], out var known) || version > known)
            {
                _includedPackagesVersions[pieces[0]] = version;
                Log.TraceCategory(LogId, "Package Included : " + pieces[0] + " : " + version);
            }
        }
    }

    private void OpenIndex()
    {
        // No index is the normal case until a patch is installed: it is looked for rather than thrown and caught.
        try
        {
            using var stream = File.Exists(IndexTablePath) ? File.OpenRead(IndexTablePath) : null;
            _assetsIndexTable = stream is null ? null : (AssetsIndexTable?)new ProtobufSerializer().Deserialize(stream, null, typeof(AssetsIndexTable));
        }
        catch (Exception)
        {
            _assetsIndexTable = null;
        }

        _assetsIndexTable ??= new AssetsIndexTable();
        var names = new List<string>((IEnumerable<string>?)_assetsIndexTable.Packages?.Keys ?? []);
        for (var i = names.Count - 1; i >= 0; i--)
        {
            var package = _assetsIndexTable.Packages![names[i]];
            if (package?.Type == PackageType.Hotfix && !string.Equals(names[i], _appVersion, StringComparison.Ordinal))
            {
                _assetsIndexTable.RemovePackage(names[i]);
            }
        }

        foreach (var package in (IEnumerable<PackageInfo?>?)_assetsIndexTable.Packages?.Values ?? [])
        {
            package?.Initialize(AmazonPlatformUri?.ToString());
        }
    }

    private void SaveIndex()
    {
        if (_assetsIndexTable is null || _configuration?.IsEnabled != true)
        {
            return;
        }

        using var memory = new MemoryStream();
        new ProtobufSerializer().Serialize(memory, _assetsIndexTable);
        IOUtils.WriteFile(IndexTablePath, memory.ToArray());
    }

    private void StartDetection() => _updateRoutine = AssetRoutines.Start(DetectPatch());

    private void StopDetection()
    {
        Loom.Current?.StopCoroutine(_updateRoutine);
        DownloadManager.Cancel();
        _pendingPackageDownload.Clear();
        _restartRequired = true;
        _updateRoutine = null;
    }

    private IEnumerator DetectPatch()
    {
        yield return endOfFrame;
        while (true)
        {
            if (!IsPatching)
            {
                BeginUpdate();
            }

            yield return new WaitForSeconds(_restartRequired ? RestartWait : _configuration!.Tick);
        }
    }

    private static void DeleteQuietly(string path, bool directory)
    {
        try
        {
            if (directory)
            {
                Directory.Delete(path, true);
            }
            else
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningCategory(LogId, "Could not delete {0} due to {1}", path, e);
        }
    }
}

/// <summary>The patch manager's per-frame system: nothing per frame; resuming restarts detection, quitting stops it.</summary>
public sealed class PatchManagerUpdater(PatchManager manager) : ISystem
{
    public PatchManager Manager { get; } = manager;

    public void Update()
    {
    }

    public void OnQuit() => Manager.OnQuit();

    public void OnPause(bool status)
    {
        if (!status)
        {
            Manager.RestartDetection();
        }
    }
}
