using System.Collections;
using System.Globalization;
using System.Text;
using Helm;
using Online;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// The newest published version of each package, read from the online file storage: one small file per package
/// holds the version as decimal text, under "patch/versions/g{generation}/{platform}/{name}", or, for a package
/// without a generation, "patch/versions/{versionCategory}/{platform}/{name}". All of them are read in one batch
/// once the blob storage is available (checked each second, for as long as it takes: with online off, never).
/// </summary>
public sealed class PatchVersionProvider : IPatchVersionProvider
{
    public const string LogCategory = "Patch";
    public const string DefaultVersionCategory = "hotfix";

    private static readonly WaitForSeconds timer = new(1f);

    /// <summary>The folder of the versions of packages without a generation.</summary>
    public static string versionCategory { get; set; } = DefaultVersionCategory;

    /// <summary>
    /// Starts the fetch on the main-thread dispatcher and returns at once; <paramref name="callback"/> runs once, on
    /// the main thread, with the version of each package whose file holds a number.
    /// </summary>
    public static void GetVersionNumber(IEnumerable<PackageInfo> packages, Action<Dictionary<string, int>> callback)
    {
        ArgumentNullException.ThrowIfNull(packages);
        ArgumentNullException.ThrowIfNull(callback);
        AssetRoutines.Start(FindVersionNumber([.. packages], callback));
    }

    /// <summary>The storage file holding the published version of <paramref name="package"/>.</summary>
    public static string BlobNameOf(PackageInfo package)
    {
        ArgumentNullException.ThrowIfNull(package);
        var folder = package.generation < 0 ? versionCategory : "g" + package.generation.ToString(CultureInfo.InvariantCulture);
        return "patch/versions/" + folder + "/" + AppVersion.Platform + "/" + package.Name;
    }

    void IPatchVersionProvider.GetVersionNumber(IReadOnlyList<PackageInfo> packages, Action<Dictionary<string, int>> callback) =>
        GetVersionNumber(packages, callback);

    private static IEnumerator FindVersionNumber(List<PackageInfo> packages, Action<Dictionary<string, int>> callback)
    {
        while (!ServiceComponent<BlobStorage>.Available)
        {
            yield return timer;
        }

        var names = packages.Select(BlobNameOf).ToList();
        Log.TraceCategory(LogCategory, "FindVersionNumber for {0} package(s):\n{1}", names.Count, string.Join("\n", names));
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        var result = new BatchOperationResult<Blob>();
        if (StorageMapper.GetStorage(StorageDurability.Best) is { } storage)
        {
            yield return storage.GetBatch(names, result);
        }

        if (result.Successful && result.Data is { } blobs)
        {
            var lines = new List<string>(blobs.Count);
            foreach (var blob in blobs)
            {
                lines.Add(ReadVersion(blob, names, packages, versions));
            }

            Log.TraceCategory(LogCategory, "FindVersionNumber results for {0} package(s):\n{1}", blobs.Count, string.Join("\n", lines));
        }

        callback(versions);
    }

    // Stores the version a file holds under its package's name; the trace line of the file.
    private static string ReadVersion(Blob blob, List<string> names, List<PackageInfo> packages, Dictionary<string, int> versions)
    {
        if (blob.Content is null)
        {
            return blob.Name + " - No content";
        }

        var index = names.IndexOf(blob.Name ?? "");
        if (index < 0)
        {
            return blob.Name + " - Unexpected, could not an associated requestedName";
        }

        var text = Encoding.UTF8.GetString(blob.Content);
        var parsed = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version);
        if (parsed && packages[index].Name is { } name)
        {
            versions[name] = version;
        }

        return blob.Name + " - " + text.Trim() + " - " + (parsed ? version : 0).ToString(CultureInfo.InvariantCulture);
    }
}
