using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>A JSON source read into the class of its sheet; a member the class lacks is an error, not skipped.</summary>
internal static class StrictJson
{
    private static readonly JsonSerializerSettings Strict = new() { MissingMemberHandling = MissingMemberHandling.Error };

    /// <summary>The sheet of the file (an empty one for the JSON null); a fault is added to the errors with its line and gives none.</summary>
    public static T? Read<T>(string file, List<FileError> errors)
        where T : class, new()
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(File.ReadAllText(file), Strict) ?? new T();
        }
        catch (JsonException e)
        {
            errors.Add(new FileError(file, e.Message, (e as JsonReaderException)?.LineNumber ?? (e as JsonSerializationException)?.LineNumber ?? 1));
            return null;
        }
    }
}
