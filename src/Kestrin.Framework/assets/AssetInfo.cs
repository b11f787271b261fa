namespace Framework.AssetManagement;

/// <summary>One cache entry: the processed asset, the path record it was loaded through and its reference count.</summary>
public sealed class AssetInfo
{
    internal AssetInfo(AssetPath pathRecord) => PathRecord = pathRecord;

    public string Id => PathRecord.Id;

    public string? Path => PathRecord.Source;

    public object? Data { get; set; }

    /// <summary>0 when the entry is made; see <see cref="AssetManager"/> for every change.</summary>
    public int RefCount { get; set; }

    internal AssetPath PathRecord { get; }
}
