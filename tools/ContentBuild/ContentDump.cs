/*
 * Turns a built file back into indented JSON. The file name's ending, matched case-sensitively,
 * chooses between a window list and a list of records, and RecordJson converts the result under
 * the same top-level fields that the compiler reads.
 */
using Framework.Data;
using Framework.VelmWin;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VelmData;

namespace ContentBuild;

/// <summary>Prints a data or window file as the JSON source form it was built from.</summary>
internal static class ContentDump
{
    public static string ToJson(string file)
    {
        var serializer = new ProtobufSerializer();
        using var stream = File.OpenRead(file);
        JObject result;
        if (file.EndsWith(".protovlw", StringComparison.Ordinal) || file.EndsWith(".vlw", StringComparison.Ordinal))
        {
            var windows = (List<VLWContainerModel>)serializer.Deserialize(stream, null, typeof(List<VLWContainerModel>))!;
            result = new JObject { ["windows"] = RecordJson.FromObject(windows) };
        }
        else
        {
            // Rows are read as their base class, and the table's "type" is then taken from the
            // first row's concrete class. An empty table has no row to ask, so its "type" comes
            // out as null.
            var rows = (List<GameData>)serializer.Deserialize(stream, null, typeof(List<GameData>))!;
            result = new JObject
            {
                ["type"] = rows.Count > 0 ? rows[0].GetType().Name : null,
                ["rows"] = RecordJson.FromObject(rows),
            };
        }

        return result.ToString(Formatting.Indented);
    }
}
