namespace Helm;

/// <summary>
/// The live scene objects of one world by name, active or not, so a search by name looks at the objects that carry
/// the name instead of walking every scene's tree. Each object keeps its place in its name's list, so adding and
/// removing one is constant time whatever the number of namesakes; a name's list is kept once emptied, since the
/// same names come and go frame after frame.
/// </summary>
internal sealed class ObjectNames
{
    private readonly Dictionary<string, List<SceneObject>> carriers = new(StringComparer.Ordinal);

    public void Add(SceneObject target, string? name)
    {
        if (name is null)
        {
            return;
        }

        if (!carriers.TryGetValue(name, out var list))
        {
            list = new List<SceneObject>();
            carriers.Add(name, list);
        }

        target.nameSlot = list.Count;
        list.Add(target);
    }

    public void Remove(SceneObject target, string? name)
    {
        if (name is null || target.nameSlot < 0 || !carriers.TryGetValue(name, out var list))
        {
            return;
        }

        var slot = target.nameSlot;
        var last = list[^1];
        list[slot] = last;
        last.nameSlot = slot;
        list.RemoveAt(list.Count - 1);
        target.nameSlot = -1;
    }

    /// <summary>The live objects carrying the name, in no particular order; empty when none does.</summary>
    public IReadOnlyList<SceneObject> Carrying(string name) => carriers.TryGetValue(name, out var list) ? list : [];
}
