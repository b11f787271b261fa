using Framework.AssetManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Reads "kestrinHelm.conf" from the streaming assets into a <see cref="SystemConfiguration"/>. Errors are
/// logged with the file's name and the place of the fault only: the file holds keys, so no part of its text is
/// ever written to a log.
/// </summary>
internal static class ConfigurationReader
{
    private static readonly JsonSerializerSettings settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };

    public static SystemConfiguration? Read(string configFilePath)
    {
        string? text;
        try
        {
            text = AssetManager.ReadFastStreamingAsset(configFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.ErrorCategory(SystemCore.LogCategory, "Could not load streaming asset {0} ({1}); the default configuration is used", configFilePath, e.GetType().Name);
            return null;
        }

        if (text is null)
        {
            Log.ErrorCategory(SystemCore.LogCategory, "Could not load streaming asset {0}; the default configuration is used", configFilePath);
            return null;
        }

        try
        {
            var record = JsonConvert.DeserializeObject<SystemConfiguration>(text, settings);
            if (record is null)
            {
                Log.ErrorCategory(SystemCore.LogCategory, "The configuration {0} is empty; the default configuration is used", configFilePath);
            }

            return record;
        }
        catch (JsonReaderException e)
        {
            Log.ErrorCategory(SystemCore.LogCategory, "The configuration {0} is not valid JSON (line {1}, position {2}); the default configuration is used", configFilePath, e.LineNumber, e.LinePosition);
        }
        catch (JsonSerializationException e)
        {
            Log.ErrorCategory(SystemCore.LogCategory, "The configuration {0} has a value of the wrong kind at '{1}' (line {2}, position {3}); the default configuration is used", configFilePath, e.Path, e.LineNumber, e.LinePosition);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.ErrorCategory(SystemCore.LogCategory, "The configuration {0} could not be read ({1}); the default configuration is used", configFilePath, e.GetType().Name);
        }

        return null;
    }
}
