/*
 * Turns one strings file into a record of texts by key, walking it token by token so that repeated
 * keys stay visible and faults keep their line. Read drives the walk through Expect and Next, and
 * hands each text to PlaceholderFault. A wrong overall shape throws SourceError and ends the read,
 * while a bad entry goes to the caller's error list and the walk continues.
 */
using System.Text.RegularExpressions;
using Framework.Data;
using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>
/// A strings source: { "strings": { "Key": "Text", ... } } under "Localization/&lt;language id&gt;/". It becomes one
/// strings record whose values are the texts by key. A key given twice, a text that is not a string and a
/// malformed placeholder (a "{" without its "}", an empty or nested name) are errors at their line.
/// </summary>
internal static partial class StringsSource
{
    public const string EnglishFolder = "Localization/EN/";

    /// <summary>
    /// A record comes back even when entries were faulty, so the errors decide whether it is
    /// usable.
    /// </summary>
    public static List<LocalizedStringDataOptimized> Read(string file, string stem, List<FileError> errors)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        using var reader = new JsonTextReader(new StringReader(File.ReadAllText(file)));
        Expect(reader, JsonToken.StartObject, "a strings source is a JSON object");
        Next(reader);
        if (reader.TokenType != JsonToken.PropertyName || (string)reader.Value! != "strings")
        {
            throw new SourceError(string.Empty, "a strings source holds only \"strings\"");
        }

        Expect(reader, JsonToken.StartObject, "\"strings\" is an object of texts by key");
        while (Next(reader) == JsonToken.PropertyName)
        {
            var key = (string)reader.Value!;
            // Taken at the key, because the reader's line moves on as the value is read.
            var line = reader.LineNumber;
            if (Next(reader) != JsonToken.String)
            {
                errors.Add(new FileError(file, "strings." + key + ": a text is a string", line));
                // Passes over a whole nested object or array, so its inner names are not taken for
                // keys; on a plain value it does nothing.
                reader.Skip();
                continue;
            }

            var text = (string)reader.Value!;
            // The first text of a repeated key stays; the later one is still checked for
            // placeholders.
            if (!values.TryAdd(key, text))
            {
                errors.Add(new FileError(file, "duplicate key '" + key + "'", line));
            }

            if (PlaceholderFault(text) is { } fault)
            {
                errors.Add(new FileError(file, "strings." + key + ": " + fault, line));
            }
        }

        // The inner object, the outer one and the input must all end here, so a second member
        // beside "strings" is refused.
        if (reader.TokenType != JsonToken.EndObject || Next(reader) != JsonToken.EndObject || reader.Read())
        {
            throw new SourceError(string.Empty, "a strings source holds only \"strings\"");
        }

        return [new LocalizedStringDataOptimized { ID = Path.GetFileName(stem), Values = values }];
    }

    /// <summary>Whether a window text is written as a key ("Common.Ready"), which English must then define.</summary>
    public static bool LooksLikeKey(string text) => KeyShape().IsMatch(text);

    /// <summary>
    /// Null means no fault. In "Hi {name}" open becomes 3, then the brace at 8 closes it and open
    /// returns to -1.
    /// </summary>
    private static string? PlaceholderFault(string text)
    {
        var open = -1;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '{' when open >= 0:
                    return "a placeholder opened at " + open + " is not closed before another \"{\"";
                case '{':
                    open = i;
                    break;
                case '}' when open < 0:
                    return "a \"}\" at " + i + " closes no placeholder";
                case '}' when !PlaceholderName().IsMatch(text[(open + 1)..i]):
                    return "the placeholder \"" + text[open..(i + 1)] + "\" has no valid name";
                case '}':
                    open = -1;
                    break;
            }
        }

        return open >= 0 ? "a placeholder opened at " + open + " is not closed" : null;
    }

    private static void Expect(JsonTextReader reader, JsonToken token, string message)
    {
        if (Next(reader) != token)
        {
            throw new SourceError(string.Empty, message);
        }
    }

    /// <summary>
    /// Gives None at the end of input, so Expect also refuses an empty file.
    /// </summary>
    private static JsonToken Next(JsonTextReader reader)
    {
        do
        {
            if (!reader.Read())
            {
                return JsonToken.None;
            }
        }
        while (reader.TokenType == JsonToken.Comment);

        return reader.TokenType;
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex PlaceholderName();

    /// <summary>
    /// Each dot needs a name character after it: "Common.Ready" matches, "Ready" and "Loading..."
    /// do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex KeyShape();
}
