using Helm;

namespace Framework.AssetManagement.Processors;

/// <summary>Opens a ".helm3d" file as a content bundle named after the asset id.</summary>
[FileExtension(".helm3d")]
public sealed class ContentBundleProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data)
    {
        var bundle = data switch
        {
            WebRequest request => request.GetContentBundle(),
            AssetFileReader reader => reader.ContentBundle,
            _ => null,
        } ?? throw new InvalidOperationException();
        bundle.name = asset;
        return bundle;
    }
}
