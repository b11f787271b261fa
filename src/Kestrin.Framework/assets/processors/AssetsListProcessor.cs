using Framework.AssetManagement;
using Newtonsoft.Json;

namespace Framework.SceneManagement;

/// <summary>The content of an asset-list file: a map from text to text.</summary>
public sealed class AssetsList
{
    public Dictionary<string, string> Assets { get; set; } = new();
}

/// <summary>Reads an ".assets" file's JSON into an <see cref="AssetsList"/>; invalid JSON raises the reader's error.</summary>
[FileExtension(".assets")]
public sealed class AssetsListProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data) =>
        JsonConvert.DeserializeObject<AssetsList>(ProcessorHelper.GetText(data) ?? string.Empty, JsonUtils.jsonSettings);
}
