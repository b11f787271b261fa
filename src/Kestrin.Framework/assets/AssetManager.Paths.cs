using Helm;

namespace Framework.AssetManagement;

public sealed partial class AssetManager
{
    private const string StreamingAssetListFile = "fileList.txt";

    /// <summary>Registers or updates where an id is read from; a bundle child also maps its bundle, found by existence when new.</summary>
    public AssetPath AddAssetPath(string id, string path, AssetOrigin origin)
    {
        if (_assetsPathMap.TryGetValue(id, out var record))
        {
            record.Invalidate();
        }
        else
        {
            record = new AssetPath(id);
        }

        PathHelper.UpdatePathInfo(path, origin, record);
        if (record.Origin == AssetOrigin.ContentBundle)
        {
            if (!_assetsPathMap.TryGetValue(record.BundleName!, out var bundle))
            {
                bundle = PathHelper.GetPathInfo(record.BundleName!);
                _assetsPathMap[record.BundleName!] = bundle;
            }

            record.Bundle = bundle;
        }

        _assetsPathMap[id] = record;
        return record;
    }

    public void ResetAssetPath() => _assetsPathMap.Clear();

    public void Invalidate(string path)
    {
        if (path is not null && _assetsPathMap.TryGetValue(path, out var record))
        {
            record.Invalidate();
        }
    }

    public bool IsMapped(string id) => id is not null && _assetsPathMap.ContainsKey(id);

    public AssetPath? GetMappingPath(string id) => id is null ? null : _assetsPathMap.GetValueOrDefault(id);

    /// <summary>The mapped record, else one worked out from the id (not mapped until its load succeeds).</summary>
    internal AssetPath? GetPathInfo(string? id) =>
        id is null ? null : _assetsPathMap.TryGetValue(id, out var record) ? record : PathHelper.GetPathInfo(id);

    /// <summary>Reads the streaming assets' "fileList.txt" into the list <see cref="FileExistsInStreamingAssets"/> answers from.</summary>
    public IEnumerator RegisterStreamingAssetContent()
    {
        var request = WebRequest.Get(PathHelper.GetFullAssetPath(StreamingAssetListFile, AssetOrigin.StreamingAssets));
        yield return request.SendWebRequest();
        if (request.error is not null)
        {
            HelmLog.Log(LogType.Error, request.error);
        }

        var pieces = (request.text ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i] = pieces[i].TrimEnd();
        }

        _streamingAssetContent = pieces;
    }

    /// <summary>Whether the streaming-asset file list holds exactly <paramref name="file"/>; the list must have been read.</summary>
    public bool FileExistsInStreamingAssets(string file)
    {
        var list = _streamingAssetContent ?? throw new InvalidOperationException("The streaming asset list has not been read.");
        return Array.IndexOf(list, file) >= 0;
    }

    /// <summary>The whole text of a streaming asset; a missing local file raises, a failed request logs and gives null.</summary>
    public static string? ReadFastStreamingAsset(string path)
    {
        var full = PathHelper.GetAssetPath(path, AssetOrigin.StreamingAssets);
        if (!full.Contains("://", StringComparison.Ordinal))
        {
            return File.ReadAllText(full);
        }

        using var request = BlockingRequest.Get(full);

        if (request.error is null)
        {
            return request.text;
        }

        HelmLog.Log(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not load streaming asset {0}", path));
        return null;
    }
}
