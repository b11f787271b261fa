using Framework;
using Helm;

/// <summary>
/// Hierarchical badge counters ("shop", "shop/chest"): a key's count is its own plus every key below it. The
/// scene objects of the window elements that show a key are told its count whenever a count changes, through
/// <see cref="onBadgeUpdated"/>, installed by whoever draws the badges. Counts are not saved. Main thread only.
/// </summary>
public static class BadgeManager
{
    private static readonly Dictionary<string, int> badgesCount = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<SceneObject>> registeredElements = new(StringComparer.Ordinal);

    static BadgeManager() => FrameworkReset.Register(static () =>
    {
        badgesCount.Clear();
        registeredElements.Clear();
        onBadgeUpdated = null;
    });

    /// <summary>Draws one element's badge with its count.</summary>
    public static Action<SceneObject, int>? onBadgeUpdated { get; set; }

    /// <summary>Stores a non-zero count (a zero one removes the key), then refreshes the registered elements.</summary>
    public static void SetCount(string key, int count)
    {
        if (count != 0)
        {
            badgesCount[key] = count;
        }
        else
        {
            badgesCount.Remove(key);
        }

        Refresh();
    }

    public static void Delete(string key) => SetCount(key, 0);

    /// <summary>The key's count plus the count of every key that begins with it and "/".</summary>
    public static int GetCount(string key)
    {
        var total = 0;
        foreach (var (stored, count) in badgesCount)
        {
            if (stored.Length == key.Length ? stored == key : stored.Length > key.Length && stored[key.Length] == '/' && stored.StartsWith(key, StringComparison.Ordinal))
            {
                total += count;
            }
        }

        return total;
    }

    /// <summary>Adds the element to the key's list, once, then refreshes the registered elements.</summary>
    public static void Register(SceneObject element, string key)
    {
        if (!registeredElements.TryGetValue(key, out var elements))
        {
            elements = [];
            registeredElements[key] = elements;
        }

        if (!elements.Contains(element))
        {
            elements.Add(element);
        }

        Refresh();
    }

    private static void Refresh()
    {
        foreach (var (key, elements) in registeredElements)
        {
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                if (HelmObject.IsNull(elements[i]))
                {
                    elements.RemoveAt(i);
                }
            }

            if (elements.Count == 0 || onBadgeUpdated is not { } draw)
            {
                continue;
            }

            var count = GetCount(key);
            foreach (var element in elements)
            {
                draw(element, count);
            }
        }
    }
}
