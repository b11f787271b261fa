using System.Diagnostics.CodeAnalysis;

namespace Framework;

/// <summary>
/// Path trees: nested string-keyed maps of untyped values whose leaves are read and written by "/"-separated
/// paths. Only string-keyed maps of untyped values are walked into; any other value is a leaf. A path that leads
/// nowhere gives the caller's default silently; a leaf that does not convert is logged and gives the default.
/// </summary>
public static partial class ContainerHelper
{
    private static readonly char[] separatorChars = ['/'];

    public static readonly IReadOnlyList<char> separators = Array.AsReadOnly(separatorChars);

    public static T GetPathValue<T>(IDictionary<string, object?>? tree, string path, T defaultValue)
    {
        var result = defaultValue;
        return TryGetPathValue(tree, path, ref result) ? result : defaultValue;
    }

    /// <summary>Reads a leaf that already is a <typeparamref name="T"/>; <paramref name="result"/> is written only on success.</summary>
    public static bool TryGetPathValue<T>(IDictionary<string, object?>? tree, string path, ref T result)
    {
        if (!TryFindLeaf(tree, path, out var leaf))
        {
            return false;
        }

        if (leaf is T value)
        {
            result = value;
            return true;
        }

        Log.Error("Could not convert '" + leaf + "' to " + typeof(T).Name);
        return false;
    }

    /// <summary>Stores <paramref name="value"/> at the path, replacing every step that is not a map by a new one.</summary>
    public static void SetPathValue<T>(IDictionary<string, object?>? tree, string path, T value)
    {
        if (tree is null || string.IsNullOrEmpty(path))
        {
            return;
        }

        var segments = path.Split(separatorChars);
        var current = tree;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            if (!current.TryGetValue(segments[i], out var step) || step is not IDictionary<string, object?> next)
            {
                next = new Dictionary<string, object?>();
                current[segments[i]] = next;
            }

            current = next;
        }

        current[segments[^1]] = value;
    }

    /// <summary>
    /// Walks a "/"-separated path through nested string-keyed maps to a leaf that is there and not null. JSON
    /// objects are such maps too, so <see cref="JsonUtils"/> walks its trees here.
    /// </summary>
    internal static bool TryFindLeaf<TValue>(IDictionary<string, TValue?>? tree, string path, [NotNullWhen(true)] out TValue? leaf)
        where TValue : class
    {
        leaf = null;
        if (tree is null)
        {
            return false;
        }

        var segments = path.Split(separatorChars);
        var current = tree;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            if (!current.TryGetValue(segments[i], out var step) || step is not IDictionary<string, TValue?> next)
            {
                return false;
            }

            current = next;
        }

        if (!current.TryGetValue(segments[^1], out var found) || found is null)
        {
            return false;
        }

        leaf = found;
        return true;
    }
}
