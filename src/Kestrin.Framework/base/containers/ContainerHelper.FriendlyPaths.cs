namespace Framework;

public static partial class ContainerHelper
{
    /// <summary>The leaf converted to <typeparamref name="T"/> (a text "2.5" or a 64-bit 300 read as a float), or the default.</summary>
    public static T GetFriendlyPathValue<T>(IDictionary<string, object?>? tree, string path, T defaultValue)
    {
        if (!TryFindLeaf(tree, path, out var leaf))
        {
            return defaultValue;
        }

        try
        {
            return TypeHelper.FriendlyConvert<T>(leaf, default!);
        }
        catch (Exception)
        {
            Log.Error("Could not convert '" + leaf + "' from " + leaf.GetType().Name + " to " + typeof(T).Name);
            return defaultValue;
        }
    }

    /// <summary>Converts the leaf into <paramref name="result"/>, which is written only on success.</summary>
    public static bool TryGetFriendlyPathValue<T>(IDictionary<string, object?>? tree, string path, ref T result)
    {
        if (!TryFindLeaf(tree, path, out var leaf))
        {
            return false;
        }

        try
        {
            result = TypeHelper.FriendlyConvert<T>(leaf, default!);
            return true;
        }
        catch (Exception)
        {
            Log.Error("Could not convert '" + leaf + "' to " + typeof(T).Name);
            return false;
        }
    }

    /// <summary>
    /// The map at the path with its values converted to <typeparamref name="T"/>; for untyped values the tree's own
    /// map, so changes through it change the tree. None when the leaf is not a map or a value does not convert.
    /// </summary>
    public static Dictionary<string, T>? GetFriendlyPathDictionary<T>(IDictionary<string, object?>? tree, string path)
    {
        if (!TryFindLeaf(tree, path, out var leaf) || leaf is not IDictionary<string, object?> map)
        {
            return null;
        }

        if (typeof(T) == typeof(object))
        {
            if (map is Dictionary<string, T> same)
            {
                return same;
            }

            LogDictionaryFailure<T>(leaf);
            return null;
        }

        try
        {
            return ConvertToStringDictionary<T>(map);
        }
        catch (Exception)
        {
            LogDictionaryFailure<T>(leaf);
            return null;
        }
    }

    /// <summary>A new map of the values converted to <typeparamref name="T"/>, in order; a failed conversion is raised.</summary>
    public static Dictionary<string, T>? ConvertToStringDictionary<T>(IDictionary<string, object?>? from)
    {
        if (from is null)
        {
            return null;
        }

        var result = new Dictionary<string, T>(from.Count);
        foreach (var pair in from)
        {
            result[pair.Key] = TypeHelper.FriendlyConvert<T>(pair.Value, default!);
        }

        return result;
    }

    private static void LogDictionaryFailure<T>(object leaf) =>
        Log.Error("Could not convert '" + leaf + "' from " + leaf.GetType().Name + " to Dictionary<string, " + typeof(T).Name + ">");
}
