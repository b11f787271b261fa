namespace Framework.AssetManagement;

/// <summary>Where one asset id is read from: its origin, what the loader reads (its source) and, inside a bundle, the bundle.</summary>
public sealed class AssetPath
{
    private readonly string _id;
    private string? _source;

    public AssetPath(string id)
    {
        _id = id;
        HasChanged = true;
    }

    public string Id => _id;

    /// <summary>
    /// The id for packaged resources, the full path or URL for streaming assets and the per-user directory,
    /// the inner path inside a bundle. Setting a non-empty source also sets <see cref="Extension"/>.
    /// </summary>
    public string? Source
    {
        get => _source;
        set
        {
            _source = value;
            if (!string.IsNullOrEmpty(value))
            {
                Extension = PathHelper.GetExtension(value);
            }
        }
    }

    public string Extension { get; set; } = string.Empty;

    public AssetOrigin Origin { get; set; }

    /// <summary>True until the asset is stored in the cache; set again by re-registration or invalidation.</summary>
    public bool HasChanged { get; set; }

    /// <summary>The id of the bundle holding the asset (origin <see cref="AssetOrigin.ContentBundle"/>), else null.</summary>
    public string? BundleName { get; set; }

    /// <summary>The record of that bundle, linked when the id is registered.</summary>
    public AssetPath? Bundle { get; set; }

    public void Invalidate()
    {
        HasChanged = true;
        if (Bundle is not null)
        {
            Bundle.HasChanged = true;
        }
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Id : {0} / Path : {1} Origin : {2} / Parent : {3}", _id, _source, Origin, BundleName);
}
