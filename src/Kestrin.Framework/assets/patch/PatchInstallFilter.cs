/*
 * Sorts an installed package's assets and runs the callbacks registered for them. The patch run
 * fills a PatchInstallInfo through AddAssets and sets its InstallPath before the installation is
 * announced. OnPatchInstalled then walks the extension filters and after them the package filters,
 * each in order of registration. An extension callback depends on the current package alone,
 * whereas a package filter remembers earlier installs in its validator until its whole set has
 * arrived.
 */
using System.Collections.ObjectModel;

namespace Framework.AssetManagement.Patch;

/// <summary>What one installed package brought: its assets by id and grouped by exact extension.</summary>
public sealed class PatchInstallInfo
{
    private readonly Dictionary<string, string> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<KeyValuePair<string, string>>> _assetsByExtension = new(StringComparer.Ordinal);

    public PatchInstallInfo(PatchManifest manifest, string packageName)
    {
        Name = packageName;
        Version = manifest.Version;
    }

    public int Version { get; }

    public string Name { get; }

    /// <summary>
    /// Relative to the per-user directory; null until the run has received the files.
    /// </summary>
    public string? InstallPath { get; internal set; }

    public IEnumerable<KeyValuePair<string, string>> Assets => _assets;

    internal void AddAssets(string id, string path)
    {
        // The map would overwrite a repeated id while the extension list would hold it twice, so
        // each id is to be added once; the keys of the manifest's dictionary ensure that.
        _assets[id] = path;
        var extension = PathHelper.GetExtension(path);
        // An asset without an extension can still be found by id, but no extension filter sees it.
        if (extension.Length == 0)
        {
            return;
        }

        if (!_assetsByExtension.TryGetValue(extension, out var list))
        {
            _assetsByExtension[extension] = list = new List<KeyValuePair<string, string>>();
        }

        list.Add(new KeyValuePair<string, string>(id, path));
    }

    public string? GetAsset(string id) => _assets.GetValueOrDefault(id);

    /// <summary>
    /// Null, not an empty collection, when the package brought no such file; OnPatchInstalled
    /// relies on that to skip the callback. The result is a view of the stored list, not a copy.
    /// </summary>
    public ReadOnlyCollection<KeyValuePair<string, string>>? GetAssetsByExtension(string extension) =>
        _assetsByExtension.TryGetValue(extension, out var list) ? list.AsReadOnly() : null;
}

public interface IPatchFilterValidator
{
    string? Id { get; }

    void Reset();

    bool Validate(object?[] parameters);
}

/// <summary>Matches one exact extension.</summary>
public sealed class ExtensionFilterValidator(string extension) : IPatchFilterValidator
{
    public string? Id => null;

    public string Extension { get; } = extension;

    public void Reset()
    {
    }

    public bool Validate(object?[] parameters) => parameters.Length > 0 && parameters[0] is string first && string.Equals(Extension, first, StringComparison.Ordinal);
}

/// <summary>True once every listed package was installed with the filter's version (-1 matches only -1).</summary>
public sealed class PackageFilterValidator : IPatchFilterValidator
{
    private readonly string[] _packageNames;
    /// <summary>
    /// Runs parallel to _packageNames: entry i records that name i has been installed. The flags
    /// outlive a call, so the packages may arrive in any order and in different runs.
    /// </summary>
    private readonly bool[] _states;
    private readonly int _version;

    public PackageFilterValidator(string id, string[] packages, int version)
    {
        Id = id;
        _packageNames = packages;
        _states = new bool[packages.Length];
        _version = version;
    }

    public string? Id { get; }

    public void Reset() => Array.Clear(_states);

    /// <summary>
    /// Expects the package name at index 0 and its version, boxed as an int, at index 1. For a
    /// filter on A and B, installing A gives false and installing B afterwards gives true.
    /// </summary>
    public bool Validate(object?[] parameters)
    {
        var name = parameters[0] as string;
        var version = (int)parameters[1]!;
        // The -1 let through is the installed package's version, not the filter's: a filter for 7
        // accepts 7 and -1 and turns away 6 without marking anything.
        if (version != -1 && version != _version)
        {
            return false;
        }

        for (var i = 0; i < _packageNames.Length; i++)
        {
            if (string.Equals(_packageNames[i], name, StringComparison.Ordinal))
            {
                _states[i] = true;
            }
        }

        return IsAllPackagesCompleted();
    }

    /// <summary>
    /// Also true for an empty list of packages, so such a filter passes at the first install whose
    /// version is accepted.
    /// </summary>
    private bool IsAllPackagesCompleted() => Array.TrueForAll(_states, s => s);
}

/// <summary>A validator and the callback it guards.</summary>
public sealed class PatchFilterGroup(IPatchFilterValidator validator, object callback)
{
    public IPatchFilterValidator Validator { get; } = validator;

    /// <summary>
    /// Typed as object because the two filter lists hold different delegates; OnPatchInstalled
    /// casts by list, so a group must not be put in the other one.
    /// </summary>
    public object Callback { get; } = callback;
}

/// <summary>Callbacks run after a package is installed: per exact file extension, and per set of packages.</summary>
public sealed class PatchInstallFilter
{
    private readonly List<PatchFilterGroup> _extensionFilter = new();
    private readonly List<PatchFilterGroup> _packageFilter = new();

    public void AddFilesInstallFilter(string[] extensions, Action<IList<KeyValuePair<string, string>>, string> callback)
    {
        foreach (var extension in extensions)
        {
            // One group per extension: a callback registered for two extensions runs twice when a
            // package brings both, each time with the files of one extension.
            _extensionFilter.Add(new PatchFilterGroup(new ExtensionFilterValidator(extension), callback));
        }
    }

    public string AddPackageInstallFilter(string packageName, Action callback, int version, string? id) =>
        AddPackageInstallFilter([packageName], callback, version, id);

    public string AddPackageInstallFilter(string[] packageName, Action callback, int version, string? id)
    {
        // The id is what RemovePackageFilter needs later, so a caller that passes null has to keep
        // the returned one.
        id ??= Guid.NewGuid().ToString("D");
        _packageFilter.Add(new PatchFilterGroup(new PackageFilterValidator(id, packageName, version), callback));
        return id;
    }

    public bool RemovePackageFilter(string id)
    {
        // Removes the first match only; filters registered under the same id need one call each.
        var index = _packageFilter.FindIndex(g => g.Validator.Id == id);
        if (index < 0)
        {
            return false;
        }

        _packageFilter.RemoveAt(index);
        return true;
    }

    public void ResetExtensionsFilter() => _extensionFilter.Clear();

    public void ResetPackagesFilter() => _packageFilter.Clear();

    internal void OnPatchInstalled(PatchInstallInfo info)
    {
        // The lists are walked directly, so a callback must not add or remove filters of the list
        // being walked: the enumerator would throw on its next step.
        foreach (var group in _extensionFilter)
        {
            if (info.GetAssetsByExtension(((ExtensionFilterValidator)group.Validator).Extension) is { } assets)
            {
                ((Action<IList<KeyValuePair<string, string>>, string>)group.Callback)(assets, info.Name);
            }
        }

        foreach (var group in _packageFilter)
        {
            if (group.Validator.Validate([info.Name, info.Version]))
            {
                ((Action)group.Callback)();
            }
        }
    }
}
