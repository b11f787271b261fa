namespace Helm;

/// <summary>
/// The live scene objects of one world by name, active or not, so a search by name looks at the objects that carry
/// the name instead of walking every scene's tree. Each object keeps the list of its name's carriers and its place
/// there, so adding one is one lookup of the name and removing one (a rename, a destroy) looks nothing up, whatever
/// the number of namesakes; a name's list is kept once emptied, since the same names come and go frame after frame.
/// </summary>
internal sealed class ObjectNames
{
    private readonly Dictionary<string, Carriers> carriers = new(StringComparer.Ordinal);

    // Objects made with a null name: never searched for, kept apart so a later rename finds the index from the object.
    private readonly Carriers unnamed;

    public ObjectNames() => unnamed = new Carriers(this);

    public void Add(SceneObject target, string? name)
    {
        var list = unnamed;
        if (name is not null && !carriers.TryGetValue(name, out list))
        {
            list = new Carriers(this);
            carriers.Add(name, list);
        }

        target.nameCarriers = list;
        target.nameSlot = list.Count;
        list.Add(target);
    }

    /// <summary>Takes the object out of its name's carriers; an object already out stays out.</summary>
    public static void Remove(SceneObject target)
    {
        var slot = target.nameSlot;
        if (slot < 0)
        {
            return;
        }

        var list = target.nameCarriers;
        var lastSlot = list.Count - 1;
        if (slot != lastSlot)
        {
            var last = list[lastSlot];
            list[slot] = last;
            last.nameSlot = slot;
        }

        list.RemoveAt(lastSlot);
        target.nameSlot = -1;
    }

    /// <summary>The live objects carrying the name, in no particular order; empty when none does.</summary>
    public IReadOnlyList<SceneObject> Carrying(string name) => carriers.TryGetValue(name, out var list) ? list : [];

    /// <summary>The carriers of one name, with the index they belong to (an object renamed joins another list of it).</summary>
    internal sealed class Carriers(ObjectNames owner) : List<SceneObject>
    {
        public ObjectNames Owner { get; } = owner;
    }
}
