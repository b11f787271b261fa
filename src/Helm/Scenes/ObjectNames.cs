namespace Helm;

/// <summary>
/// How many live scene objects of one world carry each name, active or not, so a search by name for a name no
/// object carries ends at once instead of walking every scene's tree.
/// </summary>
internal sealed class ObjectNames
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public void Add(string? name)
    {
        if (name is not null)
        {
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
    }

    public void Remove(string? name)
    {
        if (name is null || !counts.TryGetValue(name, out var count))
        {
            return;
        }

        if (count > 1)
        {
            counts[name] = count - 1;
        }
        else
        {
            counts.Remove(name);
        }
    }

    /// <summary>False only when no live object carries the name.</summary>
    public bool AnyCarries(string name) => counts.ContainsKey(name);
}
