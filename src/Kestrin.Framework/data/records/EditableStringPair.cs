namespace Framework;

/// <summary>An editable name/value pair of the configuration.</summary>
public class EditableStringPair
{
    public string? Name;
    public string? Value;
}

public static class EditableStringPairExtension
{
    /// <summary>The pairs as a map; a repeated or null name is the map's argument error.</summary>
    public static Dictionary<string, string?> ToDictionary(this EditableStringPair[]? pairs)
    {
        var result = new Dictionary<string, string?>();
        if (pairs is null)
        {
            return result;
        }

        foreach (var pair in pairs)
        {
            result.Add(pair.Name!, pair.Value);
        }

        return result;
    }
}
