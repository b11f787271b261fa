using Framework.AssetManagement.Patch;
using Helm;
using static Framework.AssetManagement.Patch.PackageManager;

namespace Framework.AssetManagement;

/// <summary>
/// Obtains one asset, from a content bundle when one is named: the bundle's dependencies are downloaded (when asked)
/// and loaded first, progress is reported while downloads run, and a failed load of a Downloadable bundle removes
/// and requires its packages again, twice at most over the fetcher's life (each retry ends that fetch without a call
/// back). The caller hears of the end only through <see cref="FetchEndFn"/>, with the problems as text; only a file
/// that raises while it loads is logged too.
/// </summary>
public sealed class AssetFetcher<T>
    where T : class
{
    private const float DefaultRefreshDelay = 0.1f;

    private readonly string assetName;
    private readonly string bundleName;
    private readonly bool forceDownload;
    private readonly ContentBundleDescription? bundleDesc;
    private readonly List<string> allSortedPackages = new();
    private readonly List<string> progressCheckPackages = new();
    private readonly List<string> errors = new();
    private T? asset;
    private float progress;
    private int retryCount = 2;
    private float fetchRefreshDelay = DefaultRefreshDelay;
    private FetchEndFn? onFetchEnd;
    private FetchProgressFn? onFetchProgress;

    /// <summary>An asset outside any bundle.</summary>
    public AssetFetcher(string assetName)
        : this(assetName, string.Empty, false, null)
    {
    }

    /// <summary>An asset of <paramref name="bundle"/>; dependencies named in <paramref name="excludedDependenciesProgress"/> do not count in the progress.</summary>
    public AssetFetcher(string assetName, string bundle, bool forceDownload, IReadOnlyCollection<string>? excludedDependenciesProgress)
    {
        this.assetName = assetName;
        bundleName = bundle ?? string.Empty;
        this.forceDownload = forceDownload;
        if (bundleName.Length == 0)
        {
            return;
        }

        var catalogue = ContentBundleConfig.Instance;
        bundleDesc = catalogue.GetBundleDescription(bundleName);
        if (bundleDesc is null || bundleDesc.usage == ContentBundleUsage.KeepAsResource)
        {
            return;
        }

        foreach (var dependency in catalogue.GetRecursiveDependencies(bundleName))
        {
            allSortedPackages.Add(dependency);
            if (excludedDependenciesProgress?.Contains(dependency) != true)
            {
                progressCheckPackages.Add(dependency);
            }
        }

        allSortedPackages.Add(bundleName);
        progressCheckPackages.Add(bundleName);
    }

    public delegate void FetchEndFn(AssetFetcher<T> fetcher, string? error);

    public delegate void FetchProgressFn(AssetFetcher<T> fetcher, float progress);

    public string AssetName => assetName;

    public string BunldeName => bundleName;

    public T? Asset => asset;

    public float Progress => progress;

    public PackageStatus Status =>
        bundleName.Length == 0 ? PackageStatus.None : PackageManager.Instance?.GetStatus(bundleName) ?? PackageStatus.None;

    /// <summary>Starts obtaining the asset, or calls back at once when it is held, fails, or loads on the spot; otherwise polls on the updater.</summary>
    public void Fetch(FetchEndFn? onFetchEnd, FetchProgressFn? onFetchProgress, float refreshDelay)
    {
        this.onFetchEnd = onFetchEnd;
        this.onFetchProgress = onFetchProgress;
        fetchRefreshDelay = refreshDelay;
        if (asset is not null)
        {
            onFetchEnd?.Invoke(this, null);
            return;
        }

        if (bundleName.Length == 0)
        {
            asset = ContentBundleDescription.Load(assetName) as T;
            onFetchEnd?.Invoke(this, asset is null ? assetName + " - Failed loading from AssetManager" : null);
            return;
        }

        if (bundleDesc is null)
        {
            onFetchEnd?.Invoke(this, bundleName + " - Trying to use a bundle but could not find any description");
            return;
        }

        if (forceDownload)
        {
            bundleDesc.RequireDownload(true);
        }

        if (!Step())
        {
            SystemUpdater.StartCoroutine(Poll());
        }
    }

    private IEnumerator Poll()
    {
        if (fetchRefreshDelay <= 0f)
        {
            fetchRefreshDelay = DefaultRefreshDelay;
        }

        var wait = new WaitForSeconds(fetchRefreshDelay);
        progress = 0f;
        while (!Step())
        {
            yield return wait;
        }

        progress = 0f;
    }

    // One look at the bundle: still downloading (not finished), a retry begun, or the end reported. A retry ends the
    // polling without a call back: the packages are downloading anew, and the caller's next Fetch picks up from there.
    private bool Step()
    {
        if (forceDownload && !bundleDesc!.IsDownloaded())
        {
            progress = MeanProgress();
            onFetchProgress?.Invoke(this, progress);
            return false;
        }

        errors.Clear();
        if (bundleDesc!.LoadDependencies(errors))
        {
            asset = ContentBundleDescription.Load(assetName) as T;
            if (asset is null)
            {
                errors.Add(assetName + " - Failed loading from AssetManager");
            }
        }

        if (errors.Count > 0 && bundleDesc.usage == ContentBundleUsage.Downloadable && retryCount > 0)
        {
            retryCount--;
            foreach (var package in allSortedPackages)
            {
                PackageManager.Instance?.Remove(package);
            }

            bundleDesc.RequireDownload(true);
            return true;
        }

        onFetchEnd?.Invoke(this, errors.Count == 0 ? null : string.Join("\n", errors));
        return true;
    }

    private float MeanProgress()
    {
        var packages = PackageManager.Instance;
        if (packages is null || progressCheckPackages.Count == 0)
        {
            return 0f;
        }

        var total = 0f;
        foreach (var package in progressCheckPackages)
        {
            total += packages.GetProgress(package);
        }

        return total / progressCheckPackages.Count;
    }
}
