using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framework.SaveManagement;

/// <summary>Reads one value out of a parsed save file by a dotted path.</summary>
public abstract class SaveFieldReader
{
    public abstract object? Read(object? obj, string path);

    /// <summary>Whether every segment of the path names a member (one holding null counts); a null source holds every path.</summary>
    public abstract bool Contains(object? obj, string path);
}

/// <summary>
/// Walks a JSON tree by member names; a missing member gives null. The node reached is read back as a plain
/// value: integers as 64-bit integers, other numbers as doubles, ISO texts as dates, objects and arrays as trees.
/// </summary>
public sealed class JsonFieldReader : SaveFieldReader
{
    public override object? Read(object? obj, string path) =>
        Walk((JToken?)obj, path) is { } node ? JsonConvert.DeserializeObject(node.ToString(Formatting.None)) : null;

    public override bool Contains(object? obj, string path) => obj is null || Walk((JToken)obj, path) is not null;

    private static JToken? Walk(JToken? node, string path)
    {
        if (node is null)
        {
            return null;
        }

        foreach (var segment in path.Split('.'))
        {
            node = node[segment];
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }
}
