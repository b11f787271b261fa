namespace Framework.AssetManagement;

/// <summary>One entry of a load batch: a plain asset, or a content bundle with the requested children inside it.</summary>
public sealed class AssetLoadInfo
{
    public const string BundleExtension = ".helm3d";

    private object? _data;

    public AssetPath? mainAsset { get; private set; }

    public string Id => mainAsset!.Id;

    /// <summary>The requested assets inside this bundle entry.</summary>
    public List<AssetLoadInfo> children { get; } = new(4);

    /// <summary>Whether the processor runs on what is read.</summary>
    public bool processData { get; set; } = true;

    /// <summary>The main path's extension is exactly ".helm3d".</summary>
    public bool IsBundled { get; private set; }

    public object? Data
    {
        get => _data;
        set
        {
            _data = value;
            IsLoadedFlag = true;
        }
    }

    public bool LoadBundleOnly => children.Count == 0;

    /// <summary>Loaded itself, or a bundle entry whose children are all loaded.</summary>
    public bool IsLoaded
    {
        get
        {
            if (IsLoadedFlag)
            {
                return true;
            }

            if (children.Count == 0)
            {
                return false;
            }

            for (var i = 0; i < children.Count; i++)
            {
                if (!children[i].IsLoadedFlag)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal bool IsLoadedFlag { get; private set; }

    public void SetMainAsset(AssetPath path)
    {
        mainAsset = path;
        IsBundled = string.Equals(path.Extension, BundleExtension, StringComparison.Ordinal);
    }

    internal void MarkLoaded() => IsLoadedFlag = true;

    public void Reset()
    {
        mainAsset = null;
        IsLoadedFlag = false;
        _data = null;
        processData = true;
        IsBundled = false;
        children.Clear();
    }
}
