using Helm;
using Newtonsoft.Json;

namespace Framework.AssetManagement;

/// <summary>Bytes, text and JSON descriptions out of what the loader read, for processors and the localisation loader.</summary>
public static class ProcessorHelper
{
    private static readonly JsonSerializerSettings Strict = new() { MissingMemberHandling = MissingMemberHandling.Error };

    /// <summary>The JSON description the text holds; no text, no object or a member the class lacks is a fault (a JSON or invalid-data error).</summary>
    public static T ReadDescription<T>(object? data)
        where T : class
    {
        var text = GetText(data) ?? throw new InvalidDataException("no text");
        return JsonConvert.DeserializeObject<T>(text, Strict) ?? throw new InvalidDataException("no description");
    }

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
