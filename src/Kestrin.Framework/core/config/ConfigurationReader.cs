using Framework.AssetManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Reads "kestrinHelm.conf" from the streaming assets into a <see cref="SystemConfiguration"/>. Errors are
/// logged with the file's name and the place of the fault only: the file holds keys, so no part of its text is
/// ever written to a log. Each error is also handed back, so it can be logged again once the log sinks exist.
/// </summary>
internal static class ConfigurationReader
{
    private static readonly JsonSerializerSettings settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };

    private static readonly StartupPreload<Reading> preload = new();

    // Not from a static constructor, with which the precompiled image would carry none of the class's generic code.
    private static readonly bool resetRegistered = FrameworkReset.Registered(preload.Clear);

    /// <summary>
    /// Starts reading the file on a worker, so the read and the JSON library's first use of the record overlap the
    /// window's opening; <see cref="Read"/> takes the result. Only a plain file is read early.
    /// </summary>
    public static void Preload(string configFilePath)
    {
        var full = PathHelper.GetAssetPath(configFilePath, AssetOrigin.StreamingAssets);
        if (!full.Contains("://", StringComparison.Ordinal))
        {
            preload.Start(configFilePath, () => ReadRecord(configFilePath, () => File.ReadAllText(full)));
        }
    }

    /// <summary>The record read from the file, or none when it could not be read; every error is logged and added to <paramref name="errors"/>.</summary>
    public static SystemConfiguration? Read(string configFilePath, List<string> errors)
    {
        var reading = preload.Take(configFilePath) ?? ReadRecord(configFilePath, () => AssetManager.ReadFastStreamingAsset(configFilePath));
        foreach (var error in reading.Errors)
        {
            errors.Add(error);
            Log.ErrorCategory(SystemCore.LogCategory, error);
        }

        return reading.Record;
    }

    private static Reading ReadRecord(string configFilePath, Func<string?> readText)
    {
        var errors = new List<string>();
        return new Reading(ReadRecord(configFilePath, readText, errors), errors);
    }

    private static SystemConfiguration? ReadRecord(string configFilePath, Func<string?> readText, List<string> errors)
    {
        string? text;
        try
        {
            text = readText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Report(errors, "Could not load streaming asset {0} ({1}); the default configuration is used", configFilePath, e.GetType().Name);
            return null;
        }

        if (text is null)
        {
            Report(errors, "Could not load streaming asset {0}; the default configuration is used", configFilePath);
            return null;
        }

        try
        {
            // A plain text is read without the serializer's costly first use, the shipped members without reflection
            // either; the serializer reads (and reports) the rest.
            var record = ConfigurationRecordReader.Read(text)
                ?? (PlainRecordReader.TryRead<SystemConfiguration>(text, out var plain) ? plain : JsonConvert.DeserializeObject<SystemConfiguration>(text, settings));
            if (record is null)
            {
                Report(errors, "The configuration {0} is empty; the default configuration is used", configFilePath);
                return null;
            }

            SkipEmptyEntries(record.VldBindings, nameof(record.VldBindings), configFilePath, errors);
            SkipEmptyEntries(record.LogConfig, nameof(record.LogConfig), configFilePath, errors);
            SkipEntriesWithoutId(record.LogConfig, configFilePath, errors);
            SkipEmptyEntries(record.SaveParameters?.SaveRecovery, nameof(SaveSystemParameters.SaveRecovery), configFilePath, errors);
            SkipEmptyEntries(record.SaveParameters?.OnlineStorages, nameof(SaveSystemParameters.OnlineStorages), configFilePath, errors);
            return record;
        }
        catch (JsonReaderException e)
        {
            Report(errors, "The configuration {0} is not valid JSON (line {1}, position {2}); the default configuration is used", configFilePath, e.LineNumber, e.LinePosition);
        }
        catch (JsonSerializationException e)
        {
            Report(errors, "The configuration {0} has a value of the wrong kind at '{1}' (line {2}, position {3}); the default configuration is used", configFilePath, e.Path, e.LineNumber, e.LinePosition);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Report(errors, "The configuration {0} could not be read ({1}); the default configuration is used", configFilePath, e.GetType().Name);
        }

        return null;
    }

    // A "null" in a list would reach its reader as a missing record: it is dropped here, once, for every reader.
    private static void SkipEmptyEntries<T>(List<T>? entries, string listName, string configFilePath, List<string> errors)
        where T : class
    {
        if (entries is null)
        {
            return;
        }

        var removed = entries.RemoveAll(static entry => entry is null);
        if (removed > 0)
        {
            Report(errors, "The configuration {0} has {1} empty entries in {2}; they are skipped", configFilePath, removed, listName);
        }
    }

    // A category is found by its id: one without cannot be shown or switched off, and would stop the log's set-up.
    private static void SkipEntriesWithoutId(List<LogParameters>? entries, string configFilePath, List<string> errors)
    {
        var removed = entries?.RemoveAll(static entry => entry.Id is null) ?? 0;
        if (removed > 0)
        {
            Report(errors, "The configuration {0} has {1} entries without an Id in {2}; they are skipped", configFilePath, removed, nameof(SystemConfiguration.LogConfig));
        }
    }

    private static void Report(List<string> errors, string format, params object?[] args) =>
        errors.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>What one read found: the record (none when unreadable) and the errors to log.</summary>
    private sealed record Reading(SystemConfiguration? Record, List<string> Errors);
}
