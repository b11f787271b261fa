using Newtonsoft.Json;

namespace Framework.SaveManagement;

/// <summary>
/// Writes a storage's list of records as <see cref="JsonUtils.SerializeTo"/> writes it: through the writers made at
/// build time when every record's own type has one, so a save of such records makes none of the JSON library's
/// contracts (the first of which loads and checks much of the runtime); through the serializer otherwise.
/// </summary>
internal static class SaveRecordWriter
{
    public static void Write<T>(TextWriter output, List<T> records, IArrayPool<char>? pool)
        where T : SaveData
    {
        if (!AllWritten(records))
        {
            JsonUtils.SerializeTo(output, records, pool);
            return;
        }

        using var writer = JsonUtils.NewWriter(output, pool);
        writer.WriteStartArray();
        foreach (var record in records)
        {
            if (record is null)
            {
                writer.WriteNull();
            }
            else
            {
                SaveRecordSchemas.WriterOf(record.GetType())!(writer, record);
            }
        }

        writer.WriteEndArray();
    }

    private static bool AllWritten<T>(List<T> records)
        where T : SaveData
    {
        foreach (var record in records)
        {
            if (record is not null && SaveRecordSchemas.WriterOf(record.GetType()) is null)
            {
                return false;
            }
        }

        return true;
    }
}
