using System.Globalization;
using System.Reflection;
using System.Text;
using Framework.Reflection;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// The save files in transfer form for the cloud copy: the cloud-saved files read from the save folder as stored,
/// as their content text or as the gzip of that text, one file per frame; and received files (gzip of a content
/// text, or a stored save file from an earlier version) turned back into saved objects.
/// </summary>
public static partial class FileStorageManager
{
    public const string OnlineSaveLogId = "OnlineSave";

    /// <summary>The most a received gzip file may expand to: save files are far smaller, a gzip bomb is refused.</summary>
    public const int DefaultMaxReceivedFileBytes = 8 << 20;

    private static readonly UTF8Encoding TransferText = new(false);

    /// <summary>The most a received gzip file may expand to, in bytes.</summary>
    public static int MaxReceivedFileBytes { get; set; } = DefaultMaxReceivedFileBytes;

    private static DictionaryNotReleased<string, Type>? _savedTypes;

    /// <summary>File name to the saved class stored in it, for every class whose storage is cloud-saved; built on first use.</summary>
    public static DictionaryNotReleased<string, Type> savedTypes => _savedTypes ??= GetSaveTypes();

    public static DictionaryNotReleased<string, Type> GetSaveTypes()
    {
        var types = TypeDetector.Current.GetTypeByParent<SaveData>(true);
        var map = new DictionaryNotReleased<string, Type>(types.Count);
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || StorageAttribute.Of(type).LastOrDefault() is not { CloudSaved: true } attribute)
            {
                continue;
            }

            if (map.ContainsKey(attribute.File))
            {
                map[attribute.File] = type;
            }
            else
            {
                map.Add(attribute.File, type);
            }
        }

        return map;
    }

    /// <summary>Each cloud-saved file's bytes as stored.</summary>
    public static IEnumerator GetAllSaveDataRaw(Dictionary<string, byte[]> outputData) =>
        ReadRawSaveData(outputData, static (_, bytes) => bytes);

    /// <summary>Each cloud-saved file's content text, read through its keys with the digest checked.</summary>
    public static IEnumerator GetAllSaveData(Dictionary<string, string> outputData) =>
        ReadRawSaveData(outputData, static (file, bytes) => ContentOf(file, bytes));

    /// <summary>Each cloud-saved file's content text as the gzip of its UTF-8 bytes.</summary>
    public static IEnumerator GetAllSaveDataCompressed(Dictionary<string, byte[]> outputData) =>
        ReadRawSaveData(outputData, static (file, bytes) => CompressionHelper.GZipCompress(TransferText.GetBytes(ContentOf(file, bytes))));

    /// <summary>
    /// Reads the cloud-saved files one per step, adding each file's converted bytes under its name. An empty file
    /// is skipped with an error; a missing file, a read error or a conversion that fails is logged and skipped.
    /// </summary>
    public static IEnumerator ReadRawSaveData<T>(Dictionary<string, T> dataOutput, Func<string, byte[], T> convertFunction)
    {
        ArgumentNullException.ThrowIfNull(dataOutput);
        ArgumentNullException.ThrowIfNull(convertFunction);
        foreach (var entry in savedTypes)
        {
            var path = Path.Combine(saveFolderFullPath, entry.Key);
            try
            {
                var bytes = File.ReadAllBytes(path);
                if (bytes.Length > 0)
                {
                    dataOutput.Add(Path.GetFileName(path), convertFunction(entry.Key, bytes));
                }
                else
                {
                    Log.ErrorCategory(LogId, "Skipping a " + path + " for upload because it had 0 length");
                }
            }
            catch (Exception e)
            {
                Log.ExceptionCategory(LogId, e, "Exception reading: " + path);
            }

            yield return null;
        }
    }

    /// <summary>Turns received files (keyed by file name or path) into saved objects, one file per step; files that give nothing are left out.</summary>
    public static IEnumerator DecompressSaveData(IReadOnlyDictionary<string, byte[]> rawData, List<SaveData> deserializedData)
    {
        ArgumentNullException.ThrowIfNull(deserializedData);
        ArgumentNullException.ThrowIfNull(rawData);
        _ = savedTypes;
        foreach (var (path, bytes) in rawData)
        {
            if (DecompressSaveDataImpl(path, bytes) is { } data)
            {
                deserializedData.Add(data);
            }

            yield return null;
        }
    }

    /// <summary>The same at once: one entry per received file, null for a file that gave no object.</summary>
    public static List<SaveData?> DecompressSaveData(IReadOnlyDictionary<string, byte[]> rawData)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        var result = new List<SaveData?>(rawData.Count);
        foreach (var (path, bytes) in rawData)
        {
            result.Add(DecompressSaveDataImpl(path, bytes));
        }

        return result;
    }

    /// <summary>
    /// One received file to its saved object: nothing for a file that is not cloud-saved; gzip of a content text
    /// (refused when it expands past <see cref="MaxReceivedFileBytes"/>), or else (with a warning) a stored save file
    /// read through this device's keys with the digest checked. A failure is logged with the file's name, length and
    /// digest, never its text, and gives nothing.
    /// </summary>
    public static SaveData? DecompressSaveDataImpl(string filePath, byte[] rawData)
    {
        var file = Path.GetFileName(filePath);
        if (!savedTypes.TryGetValue(file, out var type))
        {
            return null;
        }

        string? text = null;
        try
        {
            try
            {
                text = TransferText.GetString(CompressionHelper.GZipDecompress(rawData, MaxReceivedFileBytes));
            }
            catch (InvalidDataException)
            {
                Log.WarningCategory(LogId, "retro-compatibility triggered for file " + file);
                text = ConvertToSaveInfo(rawData, file, false)?.Content;
            }

            return text is null ? null : DeserializeSaveInfo(text, type);
        }
        catch (Exception e)
        {
            var processing = string.Format(CultureInfo.InvariantCulture, "Processing {0} with type {1}", file, type);
            var described = Describe(file, text);
            Log.ExceptionCategory(OnlineSaveLogId, e, "CloudSave Deserialization: {0} with text:\n{1}\n", processing, described);
            if (text is not null)
            {
                Log.AddContextProp("CloudSaveFailureFileContent", described);
            }

            Log.AddContextProp("CloudSave Deserialization Exception", ExceptionText(e));
            FabricHelper.LogException("CloudSave Deserialization", processing);
            return null;
        }
    }

    /// <summary>
    /// The first object of a content text read as an array of <paramref name="serializedType"/> with the JSON
    /// library's defaults; nothing when the text holds no array. An empty array raises.
    /// </summary>
    public static SaveData? DeserializeSaveInfo(string saveContent, Type serializedType)
    {
        using var reader = new JsonTextReader(new StringReader(saveContent));
        var list = (IList?)EnvelopeSerializer.Deserialize(reader, typeof(List<>).MakeGenericType(serializedType));
        return list is null ? null : list[0] as SaveData;
    }

    private static string ContentOf(string file, byte[] bytes) =>
        ConvertToSaveInfo(bytes, file, false)?.Content ?? throw new InvalidDataException("The save file " + file + " could not be read.");
}
