using Helm;

namespace Framework.AssetManagement.Processors;

/// <summary>The fallback for extensions without a processor: the raw bytes of the request or file reader.</summary>
public sealed class DefaultProcessor : IAssetProcessor
{
    private readonly Dictionary<Type, Func<object, object?>> _processMethods = new()
    {
        [typeof(WebRequest)] = ProcessFromRequest,
        [typeof(AssetFileReader)] = ProcessFromReader,
    };

    public object? Process(string asset, object? data) =>
        data is not null && _processMethods.TryGetValue(data.GetType(), out var method) ? method(data) : null;

    private static object? ProcessFromRequest(object data) => ((WebRequest)data).bytes;

    private static object? ProcessFromReader(object data) => ((AssetFileReader)data).Bytes;
}
