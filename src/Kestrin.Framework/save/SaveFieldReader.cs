using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Framework.SaveManagement;

/// <summary>Reads one value out of a parsed save file by a dotted path.</summary>
public abstract class SaveFieldReader
{
    public abstract object? Read(object? obj, string path);
}

/// <summary>
/// Walks a JSON tree by member names; a missing member gives null. The node reached is read back as a plain
/// value: integers as 64-bit integers, other numbers as doubles, ISO texts as dates, objects and arrays as trees.
/// </summary>
public sealed class JsonFieldReader : SaveFieldReader
{
    public override object? Read(object? obj, string path)
    {
        var node = (JToken?)obj;
        if (node is null)
        {
            return null;
        }

        foreach (var segment in path.Split('.'))
        {
            var next = node[segment];
            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return JsonConvert.DeserializeObject(node.ToString(Formatting.None));
    }
}
