using Helm;

namespace Framework.AssetManagement;

/// <summary>Bytes and text out of what the loader read, for processors and the localisation loader.</summary>
public static class ProcessorHelper
{
    public static byte[]? GetBytes(object? data)
    {
        if (data?.GetType() == typeof(WebRequest))
        {
            return ((WebRequest)data).bytes;
        }

        if (data?.GetType() == typeof(AssetFileReader))
        {
            return ((AssetFileReader)data).Bytes;
        }

        throw new InvalidOperationException("Invalid data source provided");
    }

    public static string? GetText(object? data)
    {
        if (data?.GetType() == typeof(WebRequest))
        {
            return ((WebRequest)data).text;
        }

        if (data?.GetType() == typeof(AssetFileReader))
        {
            return ((AssetFileReader)data).Text;
        }

        throw new InvalidOperationException("Invalid data source provided");
    }
}
