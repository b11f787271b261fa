using Newtonsoft.Json;

namespace Framework.SaveManagement;

/// <summary>
/// Writes a storage's list of records as <see cref="JsonUtils.SerializeTo"/> writes it: through the writers made at
/// build time, so a save of such records makes none of the JSON library's contracts (the first of which loads and
/// checks much of the runtime); when a record, or a saved object or list it holds, is of a type without one, the text
/// begun is dropped and the serializer writes the list.
/// </summary>
public static class SaveRecordWriter
{
    internal static void Write<T>(PooledTextWriter output, List<T> records, IArrayPool<char>? pool)
        where T : SaveData
    {
        var start = output.Written.Length;
        if (!TryWrite(output, records, pool))
        {
            output.Truncate(start);
            JsonUtils.SerializeTo(output, records, pool);
        }
    }

    /// <summary>Writes one saved object by the writer of its own type, on <paramref name="path"/> while it is written; false when its type has none.</summary>
    public static bool WriteRecord(JsonWriter writer, object record, List<object> path)
    {
        if (SaveRecordSchemas.WriterOf(record.GetType()) is not { } write)
        {
            return false;
        }

        path.Add(record);
        if (!write(writer, record, path))
        {
            return false;
        }

        path.RemoveAt(path.Count - 1);
        return true;
    }

    private static bool TryWrite<T>(PooledTextWriter output, List<T> records, IArrayPool<char>? pool)
        where T : SaveData
    {
        foreach (var record in records)
        {
            if (record is not null && SaveRecordSchemas.WriterOf(record.GetType()) is null)
            {
                return false;
            }
        }

        // A writer given up on closes nothing: the text begun is dropped.
        using var writer = JsonUtils.NewWriter(output, pool);
        writer.AutoCompleteOnClose = false;
        var path = new List<object> { records };
        writer.WriteStartArray();
        foreach (var record in records)
        {
            if (record is null)
            {
                writer.WriteNull();
            }
            else if (!WriteRecord(writer, record, path))
            {
                return false;
            }
        }

        writer.WriteEndArray();
        return true;
    }
}
