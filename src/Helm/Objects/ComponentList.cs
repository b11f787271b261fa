namespace Helm;

/// <summary>
/// The components of one scene object, transform first, as the object keeps them: in place in the object while
/// they fit, else in its overflow array, with no list object between the object and its components. The view reads the object's array and count at every use,
/// so a loop by index sees a component added or removed by a callback inside it, as it would with a list.
/// </summary>
internal readonly struct ComponentList
{
    private readonly SceneObject owner;

    public ComponentList(SceneObject owner)
    {
        this.owner = owner;
    }

    public int Count => owner.componentCount;

    public Component this[int index]
    {
        get
        {
            if ((uint)index >= (uint)owner.componentCount)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "No component at that place.");
            }

            return owner.componentOverflow is { } overflow ? overflow[index] : owner.componentSlots[index];
        }
    }

    /// <summary>The components as they are now; a change to the object's components afterwards is not seen.</summary>
    public ReadOnlySpan<Component> AsSpan() =>
        owner.componentOverflow is { } overflow
            ? new ReadOnlySpan<Component>(overflow, 0, owner.componentCount)
            : ((ReadOnlySpan<Component>)owner.componentSlots)[..owner.componentCount];

    public ReadOnlySpan<Component>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}
