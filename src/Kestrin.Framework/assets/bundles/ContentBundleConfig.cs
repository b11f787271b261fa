using Framework.AssetManagement.Patch;
using Helm;
using Newtonsoft.Json;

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

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", name, usage);
}

/// <summary>
/// The bundle catalogue, the asset "ContentBundleConfig.asset": JSON {"bundleDescriptions": [{"name", "usage",
/// "dependencies", "generation"}]}, usage by member name or value. Loaded once found; a new empty one while missing.
/// </summary>
public sealed class ContentBundleConfig
{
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
            return loaded is null ? new ContentBundleConfig() : instance = loaded;
        }
    }

    public static bool UseContentBundles => true;

    public ContentBundleDescription? GetBundleDescription(string bundle) => Array.Find(bundleDescriptions, d => string.Equals(d.name, bundle, StringComparison.Ordinal));

    public string? GetBundlePath(string bundleName) => GetBundleDescription(bundleName)?.GetBundlePath();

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
