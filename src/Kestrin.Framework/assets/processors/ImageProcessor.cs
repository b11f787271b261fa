/*
 * Takes the texture from whichever source the loader used, a web request or a file reader, and
 * passes it on under the asset's id.
 */
using Helm;

namespace Framework.AssetManagement.Processors;

/// <summary>Decodes a PNG or JPEG file into a texture named after the asset id.</summary>
[FileExtension(".png", ".jpg")]
public sealed class ImageProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data)
    {
        // GetType comparisons match the exact type only, so null data, a derived type or a source
        // without a texture all end in the same InvalidOperationException.
        var texture = (data?.GetType() == typeof(WebRequest) ? FromRequest((WebRequest)data)
            : data?.GetType() == typeof(AssetFileReader) ? FromReader((AssetFileReader)data)
            : null) ?? throw new InvalidOperationException();
        texture.name = asset;
        return texture;
    }

    private static Texture2D? FromRequest(WebRequest request) => request.GetTexture();

    private static Texture2D? FromReader(AssetFileReader reader) => reader.Texture;
}
