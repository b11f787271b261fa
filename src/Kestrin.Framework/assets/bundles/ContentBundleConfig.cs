using Framework.AssetManagement.Patch;
using Helm;
using Newtonsoft.Json;
using static Framework.AssetManagement.Patch.PackageManager;

namespace Framework.AssetManagement;

/// <summary>How a content bundle is delivered.</summary>
public enum ContentBundleUsage
{
    IgnoreResource = 0,
    KeepAsResource = 1,
    IncludeInBuild = 2,
    Downloadable = 3,
}

/// <summary>One bundle of the catalogue: its name (also its asset id and package name), delivery and dependencies.</summary>
public sealed class ContentBundleDescription
{
    public string name { get; set; } = string.Empty;

    public ContentBundleUsage usage { get; set; }

    public string[] dependencies { get; set; } = [];

    public int generation { get; set; } = -1;

    [JsonIgnore]
    public bool IsPackage => usage != ContentBundleUsage.KeepAsResource;

    [JsonIgnore]
    public bool IsIncludedInBuild => usage == ContentBundleUsage.IncludeInBuild;

    /// <summary>Downloadable: "&lt;name&gt;.helm3d"; shipped: under the platform's bundle folder; otherwise null.</summary>
    public string? GetBundlePath() => usage switch
    {
        ContentBundleUsage.Downloadable => name + AssetLoadInfo.BundleExtension,
        ContentBundleUsage.IncludeInBuild => LocalAssetsTable.GetLookupPathForPlatform(PatchManager.PlatformName) + "/" + name + AssetLoadInfo.BundleExtension,
        _ => null,
    };

    // The bundles visited by one progress reckoning, so a bundle shared by two dependencies counts once.
    private static readonly ListNotReleased<ContentBundleDescription> cache = new();

    /// <summary>A Downloadable bundle requires its package (and, with <paramref name="includeDependencies"/>, those of its dependencies, recursively).</summary>
    public void RequireDownload(bool includeDependencies)
    {
        if (usage == ContentBundleUsage.Downloadable)
        {
            PackageManager.Instance?.Require(name, PatchManager.GENERATION_NONE, null);
        }

        if (!includeDependencies)
        {
            return;
        }

        foreach (var dependency in dependencies)
        {
            ContentBundleConfig.Instance.GetBundleDescription(dependency)?.RequireDownload(true);
        }
    }

    /// <summary>True for every usage but Downloadable; a Downloadable bundle when its package and every dependency are downloaded.</summary>
    public bool IsDownloaded()
    {
        if (usage != ContentBundleUsage.Downloadable)
        {
            return true;
        }

        if (PackageManager.Instance?.GetStatus(name) != PackageStatus.Downloaded)
        {
            return false;
        }

        foreach (var dependency in dependencies)
        {
            if (ContentBundleConfig.Instance.GetBundleDescription(dependency)?.IsDownloaded() != true)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The mean download progress of the Downloadable bundles reached, each once; 1 when none is.</summary>
    public float GetDownloadProgress(bool includeDependencies)
    {
        cache.Clear();
        var total = Visit(this, includeDependencies);
        var count = cache.Count;
        cache.Clear();
        return count == 0 ? 1f : total / count;
    }

    /// <summary>
    /// Every dependency described and downloaded, then loaded (their own dependencies first); one line per problem
    /// goes to <paramref name="errors"/>. True on success.
    /// </summary>
    public bool LoadDependencies(List<string>? errors)
    {
        if (usage == ContentBundleUsage.KeepAsResource)
        {
            return true;
        }

        var catalogue = ContentBundleConfig.Instance;
        var ready = true;
        foreach (var dependency in dependencies)
        {
            var description = catalogue.GetBundleDescription(dependency);
            if (description is null)
            {
                ready = false;
                errors?.Add(dependency + " - No description found");
            }
            else if (!description.IsDownloaded())
            {
                ready = false;
                errors?.Add(dependency + " - Not downloaded yet");
            }
        }

        if (!ready)
        {
            return false;
        }

        foreach (var dependency in dependencies)
        {
            ready &= catalogue.GetBundleDescription(dependency)!.LoadDependencies(errors);
        }

        if (!ready)
        {
            return false;
        }

        foreach (var dependency in dependencies)
        {
            if (Load(dependency) is null)
            {
                ready = false;
                errors?.Add(dependency + " - Could not be loaded");
            }
        }

        return ready;
    }

    /// <summary>The dependencies, then the bundle itself through the asset manager; a KeepAsResource bundle has nothing to load.</summary>
    public bool LoadBundle()
    {
        LoadDependencies(null);
        return usage == ContentBundleUsage.KeepAsResource || Load(name) is not null;
    }

    /// <summary>The asset through the asset manager, processed; a file that fails to load is logged and gives null, so a fetch reports it as text.</summary>
    internal static object? Load(string id)
    {
        try
        {
            return AssetManager.Instance?.GetAsset(id);
        }
        catch (Exception e)
        {
            Log.Exception(e, "An error occurred while loading {0}", id);
            return null;
        }
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", name, usage);

    private static float Visit(ContentBundleDescription description, bool includeDependencies)
    {
        if (description.usage != ContentBundleUsage.Downloadable || cache.Contains(description))
        {
            return 0f;
        }

        cache.Add(description);
        var total = PackageManager.Instance?.GetProgress(description.name) ?? 0f;
        if (includeDependencies)
        {
            foreach (var dependency in description.dependencies)
            {
                if (ContentBundleConfig.Instance.GetBundleDescription(dependency) is { } reached)
                {
                    total += Visit(reached, true);
                }
            }
        }

        return total;
    }
}

/// <summary>
/// The bundle catalogue, the asset "ContentBundleConfig.asset": JSON {"bundleDescriptions": [{"name", "usage",
/// "dependencies", "generation"}]}, usage by member name or value. Loaded once found; a new empty one while missing.
/// </summary>
public sealed class ContentBundleConfig
{
    static ContentBundleConfig() => FrameworkReset.Register(Reset);

    public const string resourcePath = "ContentBundleConfig.asset";

    private static ContentBundleConfig? instance;

    public ContentBundleDescription[] bundleDescriptions { get; set; } = [];

    public static ContentBundleConfig Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }

            var text = AssetManager.Instance?.GetAsset(resourcePath) switch
            {
                TextAsset asset => asset.text,
                byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes),
                string s => s,
                _ => null,
            };
            var loaded = text is null ? null : JsonUtils.Deserialize<ContentBundleConfig>(text);
            if (loaded is null)
            {
                return new ContentBundleConfig();
            }

            loaded.Check();
            return instance = loaded;
        }
    }

    public static bool UseContentBundles => true;

    public ContentBundleDescription? GetBundleDescription(string bundle) => Array.Find(bundleDescriptions, d => string.Equals(d.name, bundle, StringComparison.Ordinal));

    public string[]? GetDependencies(string bundleName) => GetBundleDescription(bundleName)?.dependencies;

    /// <summary>Every bundle <paramref name="bundleName"/> depends on, directly or not: the deepest first, each once.</summary>
    public List<string> GetRecursiveDependencies(string bundleName)
    {
        var output = new List<string>();
        var dependencies = GetDependencies(bundleName);
        if (dependencies is null)
        {
            return output;
        }

        foreach (var dependency in dependencies)
        {
            foreach (var deeper in GetRecursiveDependencies(dependency))
            {
                if (!output.Contains(deeper))
                {
                    output.Add(deeper);
                }
            }
        }

        foreach (var dependency in dependencies)
        {
            if (!output.Contains(dependency))
            {
                output.Add(dependency);
            }
        }

        return output;
    }

    public string? GetBundlePath(string bundleName) => GetBundleDescription(bundleName)?.GetBundlePath();

    // Every recursive walk over the dependencies assumes they form no cycle: a dependency that closes one is
    // logged and dropped when the catalogue is loaded, so a faulty catalogue cannot recurse without end.
    private void Check()
    {
        bundleDescriptions = Array.FindAll(bundleDescriptions ?? [], d => d is not null);
        foreach (var description in bundleDescriptions)
        {
            description.name ??= string.Empty;
            description.dependencies ??= [];
        }

        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new HashSet<string>(StringComparer.Ordinal);
        foreach (var description in bundleDescriptions)
        {
            BreakCycles(description, done, path);
        }
    }

    private void BreakCycles(ContentBundleDescription description, HashSet<string> done, HashSet<string> path)
    {
        if (!done.Add(description.name))
        {
            return;
        }

        path.Add(description.name);
        var kept = new List<string>(description.dependencies.Length);
        foreach (var dependency in description.dependencies)
        {
            if (path.Contains(dependency))
            {
                Log.Error("Bundle catalogue: the dependency of {0} on {1} closes a cycle and is ignored", description.name, dependency);
                continue;
            }

            kept.Add(dependency);
            if (GetBundleDescription(dependency) is { } next)
            {
                BreakCycles(next, done, path);
            }
        }

        description.dependencies = kept.ToArray();
        path.Remove(description.name);
    }

    internal static void Reset() => instance = null;
}

/// <summary>The bundles and the asset index shipped among the streaming assets, per platform.</summary>
public static class LocalAssetsTable
{
    public static string GetLookupPathForPlatform(string platform) => "ContentBundles/" + platform;

    public static string GetTableFilePathForPlatform(string platform) => GetLookupPathForPlatform(platform) + "/index.assets.json";

    /// <summary>Registers the shipped bundles, then every entry of the shipped index, with the asset manager; failures are logged.</summary>
    public static void LoadAssetIndexTables()
    {
        try
        {
            var catalogue = ContentBundleConfig.Instance;
            var manager = AssetManager.Instance;
            if (catalogue.bundleDescriptions.Length == 0 || manager is null)
            {
                return;
            }

            foreach (var description in catalogue.bundleDescriptions)
            {
                if (description.IsIncludedInBuild)
                {
                    manager.AddAssetPath(description.name, description.GetBundlePath()!, AssetOrigin.StreamingAssets);
                }
            }

            if (manager.GetAsset(GetTableFilePathForPlatform(PatchManager.PlatformName)) is not string text)
            {
                return;
            }

            var manifest = JsonConvert.DeserializeObject<PatchManifest>(text) ?? new PatchManifest();
            foreach (var pair in manifest.Assets)
            {
                manager.AddAssetPath(pair.Key, pair.Value, AssetOrigin.StreamingAssets);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Error loading AssetsIndexTable");
        }
    }
}
