namespace Helm;

/// <summary>
/// An engine object made from file content (texture, audio clip, text, font, content bundle). It lives outside
/// scenes: nothing destroys it but <see cref="HelmObject.Destroy"/>, <see cref="HelmObject.DestroyImmediate"/> or
/// <see cref="Resources.UnloadAsset"/>, after which it is inert and <see cref="HelmObject.IsNull"/> holds.
/// </summary>
public abstract class HelmAsset : HelmObject
{
    private string assetName = string.Empty;

    public override string name
    {
        get => assetName;
        set => assetName = value ?? string.Empty;
    }

    internal void DestroyAsset()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Drops what the asset holds; called once, when it is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }
}
