using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framework;

/// <summary>
/// The framework's one entry point to JSON. <see cref="jsonSettings"/> decide the form of every JSON file the
/// framework stores (saves, cache backups): absent and default values are left out and reference loops skipped.
/// Reads put JSON objects that land in untyped slots into nested string-keyed maps, so the path reads of
/// <see cref="ContainerHelper"/> can walk them.
/// </summary>
public static class JsonUtils
{
    private static readonly char[] separatorChars = ['/'];

    public static readonly JsonSerializerSettings jsonSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        DefaultValueHandling = DefaultValueHandling.Ignore,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Converters = { UntypedValueConverter.Instance },
        ContractResolver = SaveManagement.SavedRecordContractResolver.Instance,
    };

    public static readonly IReadOnlyList<char> separators = Array.AsReadOnly(separatorChars);

    /// <summary>Object forms of the engine's vectors and colours, for callers that install them in their own settings.</summary>
    public static readonly IReadOnlyList<JsonConverter> helmConverters =
        Array.AsReadOnly<JsonConverter>([new Vector2Converter(), new Vector3Converter(), new ColorConverter()]);

    // Reads use the library's defaults, except that untyped slots get plain maps, lists and numbers and
    // date-like texts stay texts. Both read and write the stored records' members through the accessors made for
    // them at build time.
    internal static JsonSerializerSettings readSettings => ReadSettings.Instance;

    private static readonly UTF8Encoding utf8NoBom = new(false);

    private static readonly JsonSerializer serializer = JsonSerializer.CreateDefault(jsonSettings);

    public static string Serialize(object? obj) => JsonConvert.SerializeObject(obj, jsonSettings);

    private static JsonSerializer CreateReadSerializer()
    {
        var created = JsonSerializer.CreateDefault(readSettings);
        created.CheckAdditionalContent = true;
        return created;
    }

    // Apart from the serializers and the write settings, so a caller that reads them alone makes neither.
    private static class ReadSettings
    {
        public static readonly JsonSerializerSettings Instance = new()
        {
            DateParseHandling = DateParseHandling.None,
            Converters = { UntypedValueConverter.Instance },
            ContractResolver = SaveManagement.SavedRecordContractResolver.Instance,
        };
    }

    /// <summary>
    /// The reader JsonConvert would make for each call, made once, on the first read through it (a start whose saves
    /// all have readers made at build time makes none): the read settings, and nothing may follow the value.
    /// </summary>
    private static class ReadSerializer
    {
        public static readonly JsonSerializer Instance = CreateReadSerializer();
    }

    /// <summary>The text of <see cref="Serialize"/>, written into <paramref name="output"/> with the JSON writer's buffers from <paramref name="pool"/>.</summary>
    public static void SerializeTo(TextWriter output, object? obj, IArrayPool<char>? pool)
    {
        using var writer = NewWriter(output, pool);
        serializer.Serialize(writer, obj, null);
    }

    /// <summary>The JSON writer <see cref="SerializeTo"/> writes through, in the form the stored files take.</summary>
    internal static JsonTextWriter NewWriter(TextWriter output, IArrayPool<char>? pool) =>
        new(output) { Formatting = serializer.Formatting, ArrayPool = pool, CloseOutput = false };

    /// <summary>Writes <see cref="Serialize"/> of <paramref name="obj"/> to the file, replacing it only once the new text is complete.</summary>
    public static void SerializeFile<T>(T obj, string path)
    {
        try
        {
            IOUtils.WriteFile(path, Serialize(obj));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Writes <paramref name="obj"/> indented with tabs, with the library's default settings (absent members written,
    /// a reference loop is an error). The text goes to a temporary file first, so a failed write leaves the old file.
    /// </summary>
    public static void SerializePretty(string path, object? obj)
    {
        var temporary = IOUtils.TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var text = new StreamWriter(stream, utf8NoBom))
            using (var json = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 1, IndentChar = '\t' })
            {
                JsonSerializer.Create().Serialize(json, obj);
                json.Flush();
                stream.Flush(true);
            }

            File.Move(temporary, path, true);
        }
        catch
        {
            IOUtils.DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>
    /// The same as <see cref="Deserialize{T}"/> for a record, read straight from the tokens when the text holds only
    /// what such a read takes exactly as the serializer would (start-up's small settings files: the serializer's
    /// first use of a record type costs more than the read); anything else goes to the serializer.
    /// </summary>
    public static T? DeserializeRecord<T>(string data)
        where T : class =>
        PlainRecordReader.TryRead<T>(data, out var record) ? record : Deserialize<T>(data);

    public static T? Deserialize<T>(string data)
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(data, readSettings);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return default;
        }
    }

    public static object? Deserialize(string data, Type type)
    {
        try
        {
            return JsonConvert.DeserializeObject(data, type, readSettings);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    public static T? TryDeserialize<T>(string data)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(data));
            return (T?)ReadSerializer.Instance.Deserialize(reader, typeof(T));
        }
        catch (Exception)
        {
            return default;
        }
    }

    public static object? TryDeserialize(string data, Type type)
    {
        try
        {
            return JsonConvert.DeserializeObject(data, type, readSettings);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static T? DeserializeFile<T>(string path)
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(File.ReadAllText(path), readSettings);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return default;
        }
    }

    public static object? DeserializeFile(string path, Type type)
    {
        try
        {
            return JsonConvert.DeserializeObject(File.ReadAllText(path), type, readSettings);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    public static T? TryDeserializeFile<T>(string path)
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(File.ReadAllText(path), readSettings);
        }
        catch (Exception)
        {
            return default;
        }
    }

    /// <summary>The file's record as <see cref="TryDeserializeFile{T}(string)"/> reads it, by the record's own reader where that takes the text (see <see cref="FixedRecordReader"/>).</summary>
    public static T? TryDeserializeFile<T>(string path, Func<string, T?> readFixed)
        where T : class
    {
        try
        {
            var text = File.ReadAllText(path);
            return readFixed(text) ?? JsonConvert.DeserializeObject<T>(text, readSettings);
        }
        catch (Exception)
        {
            return default;
        }
    }

    public static object? TryDeserializeFile(string path, Type type)
    {
        try
        {
            return JsonConvert.DeserializeObject(File.ReadAllText(path), type, readSettings);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Assigns the members present in <paramref name="data"/> onto <paramref name="obj"/>.</summary>
    public static void UpdateFromJson(string data, object obj) => JsonConvert.PopulateObject(data, obj, readSettings);

    /// <summary>Parses a JSON object for <see cref="GetPathValue{T}"/>; raises when the text is not a JSON object.</summary>
    public static JObject PreparePathParsing(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var tree = JObject.Load(reader);
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
        {
            throw new JsonReaderException("Additional text found after the JSON object.");
        }

        return tree;
    }

    public static T GetPathValue<T>(JObject? tree, string path, T defaultValue) =>
        TryGetPathValue(tree, path, out T res) ? res : defaultValue;

    /// <summary>
    /// Reads the value at a "/"-separated path. A path that leads nowhere is silent; a value that does not convert
    /// to <typeparamref name="T"/> is logged. Nothing is raised.
    /// </summary>
    public static bool TryGetPathValue<T>(JObject? tree, string path, out T res)
    {
        res = default!;
        if (!ContainerHelper.TryFindLeaf(tree, path, out var leaf))
        {
            return false;
        }

        try
        {
            res = leaf.ToObject<T>()!;
            return true;
        }
        catch (Exception)
        {
            res = default!;
            Log.Error("Could not convert '" + LeafText(leaf) + "' to " + typeof(T).Name);
            return false;
        }
    }

    private static string LeafText(JToken leaf) =>
        leaf is JValue value ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "null" : leaf.ToString(Formatting.None);
}
