using Helm;

namespace Framework.AssetManagement.Processors;

/// <summary>The text of a file (an empty text is kept; no text at all is an error).</summary>
[FileExtension(".json", ".txt", ".atlas")]
public sealed class TextProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data) =>
        (data?.GetType() == typeof(WebRequest) ? FromRequest((WebRequest)data)
            : data?.GetType() == typeof(AssetFileReader) ? FromReader((AssetFileReader)data)
            : null) ?? throw new InvalidOperationException();

    private static string? FromRequest(WebRequest request) => request.text;

    private static string? FromReader(AssetFileReader reader) => reader.Text;
}
