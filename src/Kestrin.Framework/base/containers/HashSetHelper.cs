namespace Framework;

public static class HashSetHelper
{
    /// <summary>A new array of the set's elements in its enumeration order; none for no set.</summary>
    public static T[]? ToArray<T>(HashSet<T>? set)
    {
        if (set is null)
        {
            return null;
        }

        var array = new T[set.Count];
        set.CopyTo(array);
        return array;
    }
}
