/*
 * Keeps the index of patched content: the file behind each asset id, the package credited with it
 * and the packages installed. PackageInfo derives a package's URLs from its name, while
 * AssetsIndexTable holds dictionaries that must change together, two keyed by asset id and one by
 * package name. Removal by name, type or exclusion list ends in RemovePackage(PackageInfo), which,
 * like the version migration, deletes through DeleteAssets(string). Index changes are made in
 * memory only; asset files are deleted from disk at once.
 */
using Helm;

namespace Framework.AssetManagement.Patch;

public enum PackageType
{
    Hotfix = 0,
    Content = 1,
}

/// <summary>One installed package as the patch index records it (name, version, type and generation are stored).</summary>
public sealed class PackageInfo
{
    public const string ManifestName = "manifest.patch";

    /// <summary>
    /// Leaves both URLs null until Name is set and Initialize is called.
    /// </summary>
    public PackageInfo()
    {
    }

    public PackageInfo(string? baseBucketUrl, string name)
    {
        Name = name;
        Initialize(baseBucketUrl);
    }

    public string? Name { get; set; }

    public int Version { get; set; }

    public PackageType Type { get; set; }

    public int generation { get; set; }

    /// <summary>A base-content package never replaces an asset id the index already maps; not stored.</summary>
    public bool IsBaseContent { get; set; }

    public string? BucketUrl { get; private set; }

    public string? ManifestUrl { get; private set; }

    /// <summary>The package's folder and manifest URLs under the platform URL; none without one.</summary>
    public void Initialize(string? baseBucketUrl)
    {
        // A relative or malformed base counts as no base, so URLs from an earlier call are cleared
        // rather than left stale.
        if (baseBucketUrl is null || !Uri.TryCreate(baseBucketUrl, UriKind.Absolute, out var root))
        {
            BucketUrl = null;
            ManifestUrl = null;
            return;
        }

        // The trailing slash makes the name a folder: base ".../root/" and name "core" give
        // ".../root/core/manifest.patch". Without it the manifest name would replace "core", just
        // as a base lacking its own final slash loses its last segment here.
        var folder = new Uri(root, Name + "/");
        BucketUrl = folder.ToString();
        ManifestUrl = new Uri(folder, ManifestName).ToString();
    }
}

/// <summary>
/// What the patch system has installed in the per-user directory: asset id to file path ("patch/..."), the package
/// that first brought each id, the known packages and the application version last migrated to. Deleting an asset
/// deletes its file only when the resolved path stays inside the content folder.
/// </summary>
public sealed class AssetsIndexTable
{
    private const string LogId = "Patch";

    /// <summary>
    /// May be null, as may the other tables; the update methods create a missing table on first
    /// write.
    /// </summary>
    public Dictionary<string, string?>? Assets { get; set; } = new();

    public int Version { get; set; }

    public Dictionary<string, PackageInfo?>? Packages { get; set; } = new();

    public string? AppVersion { get; set; }

    public Dictionary<string, string?>? PackagesByAsset { get; set; } = new();

    /// <summary>
    /// The newest path wins but the first owner stays: if package A brings an id and B later
    /// updates it, the id points to B's file yet is still deleted with A, not with B.
    /// </summary>
    public void UpdateIndex(string id, string? path, string? packageName)
    {
        (Assets ??= new())[id] = path;
        (PackagesByAsset ??= new()).TryAdd(id, packageName);
    }

    public void UpdateIndex(Dictionary<string, string?>? assets, string? packageName)
    {
        if (assets is null)
        {
            return;
        }

        foreach (var pair in assets)
        {
            UpdateIndex(pair.Key, pair.Value, packageName);
        }
    }

    /// <summary>
    /// A name stored with a null package counts as present here, though RemovePackage(string)
    /// ignores it.
    /// </summary>
    public bool ContainsPackage(string name) => Packages?.ContainsKey(name) == true;

    /// <summary>
    /// Replaces an entry of the same name; Name must not be null, because it is the key.
    /// </summary>
    public void AddPackage(PackageInfo pack) => (Packages ??= new())[pack.Name!] = pack;

    public void RemovePackage(string packageName)
    {
        if (Packages?.TryGetValue(packageName, out var package) == true && package is not null)
        {
            RemovePackage(package);
        }
    }

    /// <summary>Deletes every asset the package first brought (files included), then the package and its install entry.</summary>
    public void RemovePackage(PackageInfo package)
    {
        Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Removing package {0}", package.Name));
        // Ids are gathered first because DeleteAssets removes entries from the very table this
        // loop reads.
        var owned = new List<string>();
        foreach (var pair in (IEnumerable<KeyValuePair<string, string?>>?)PackagesByAsset ?? [])
        {
            if (string.Equals(pair.Value, package.Name, StringComparison.Ordinal))
            {
                owned.Add(pair.Key);
            }
        }

        foreach (var id in owned)
        {
            DeleteAssets(id);
        }

        Packages?.Remove(package.Name!);
        // The install entry sits among the assets under the package's own name; removing a key
        // that is already gone does nothing.
        Assets?.Remove(package.Name!);
        PackagesByAsset?.Remove(package.Name!);
    }

    public void RemovePackage(PackageType type)
    {
        // Collected before removal, since RemovePackage changes Packages.
        var removed = new List<PackageInfo>();
        foreach (var package in (IEnumerable<PackageInfo?>?)Packages?.Values ?? [])
        {
            if (package?.Type == type)
            {
                removed.Add(package);
            }
        }

        Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} packages of type {1} will be removed", removed.Count, type));
        removed.ForEach(RemovePackage);
    }

    public void RemoveAllPackages() => RemoveAllPackagesExcept([]);

    public void RemoveAllPackagesExcept(IList<string> packagesToKeep)
    {
        var removed = new List<PackageInfo>();
        foreach (var package in (IEnumerable<PackageInfo?>?)Packages?.Values ?? [])
        {
            if (package is not null && !packagesToKeep.Contains(package.Name!))
            {
                removed.Add(package);
            }
        }

        removed.ForEach(RemovePackage);
    }

    /// <summary>After an application update, drops every asset whose extension is in <paramref name="extensions"/>.</summary>
    public void UpdateAppVersion(string appVersion, ISet<string> extensions)
    {
        // A null old version, as on a first run, also counts as a change and triggers the
        // clean-up.
        var old = AppVersion;
        AppVersion = appVersion;
        try
        {
            if (string.Equals(old, appVersion, StringComparison.Ordinal))
            {
                return;
            }

            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Update from version {0} to {1}", old, appVersion));
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total assets before update : {0}", Assets?.Count ?? 0));
            Print("Removing all unsupported assets");
            DeleteAssets(extensions);
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total assets after update : {0}", Assets?.Count ?? 0));
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total packages after update : {0}", Packages?.Count ?? 0));
        }
        catch (Exception e)
        {
            // A failure is logged, not rethrown. Reset then blanks the stored version, so the next
            // call with a non-empty version migrates again; files already deleted stay deleted.
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to migrate previous patch & bundle from {0} to {1} : {2}", old, appVersion, e.Message));
            Reset();
        }
    }

    private void DeleteAssets(ISet<string> extensions)
    {
        var ids = new List<string>();
        foreach (var id in (IEnumerable<string>?)Assets?.Keys ?? [])
        {
            // The extension comes from the asset id, not from its file path.
            if (extensions.Contains(PathHelper.GetExtension(id)))
            {
                ids.Add(id);
            }
        }

        ids.ForEach(DeleteAssets);
    }

    private void DeleteAssets(string name)
    {
        // The id must be in Assets, or the lookup throws. Its entries go before the file is
        // touched, so the index forgets the id even when the path is null, refused or missing on
        // disk.
        var path = Assets![name];
        Assets.Remove(name);
        PackagesByAsset?.Remove(name);
        if (path is null)
        {
            return;
        }

        var dataDirectory = Application.persistentDataPath;
        if (!path.Contains(dataDirectory, StringComparison.Ordinal))
        {
            // Join, unlike Combine, keeps the data directory even when the stored path starts with
            // a slash.
            path = Path.Join(dataDirectory, path);
        }

        var bundle = path.IndexOf(PathHelper.BundleSeparator, StringComparison.Ordinal);
        if (bundle >= 0)
        {
            // Cuts a path into a bundle back to the bundle file, keeping the separator without its
            // last character: a 4-character separator at index 20 leaves 23 characters. The whole
            // bundle is deleted, including other assets in it.
            path = path[..(bundle + PathHelper.BundleSeparator.Length - 1)];
        }

        // Checked last, on the joined and cut path, because that exact path is what gets deleted.
        if (!PatchPaths.IsInsideContentFolder(path))
        {
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Refused to delete {0}: its file lies outside the content folder", name));
            return;
        }

        if (File.Exists(path))
        {
            File.Delete(path);
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} Deleted", name));
        }
        else
        {
            Print(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No file {0} exists", name));
        }
    }

    private void Reset()
    {
        AppVersion = string.Empty;
        Packages?.Clear();
        PackagesByAsset?.Clear();
    }

    private static void Print(string text) => Log.TraceCategory(LogId, text);
}
