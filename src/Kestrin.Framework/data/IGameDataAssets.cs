namespace VelmData;

/// <summary>
/// Loads data assets in one batch and gives each one processed, or null when it could not be provided.
/// The asset manager answers this; until it does, <see cref="StreamingAssetsDataFiles"/> reads the files directly.
/// </summary>
public interface IGameDataAssets
{
    object?[] LoadAssets(IList<string> files);
}
