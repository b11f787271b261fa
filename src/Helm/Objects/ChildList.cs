namespace Helm;

/// <summary>
/// The children of one transform, in order, as the transform keeps them: its own array and a count, the array made
/// when the first child comes. The view reads the transform's array and count at every use, so a loop by index
/// sees a child that joins or leaves meanwhile, as it would with a list.
/// </summary>
internal readonly struct ChildList
{
    private readonly Transform owner;

    public ChildList(Transform owner)
    {
        this.owner = owner;
    }

    public int Count => owner.childTotal;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)owner.childTotal)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "No child at that place.");
            }

            return owner.childItems[index];
        }
    }

    /// <summary>The children as they are now; a change to the transform's children afterwards is not seen.</summary>
    public ReadOnlySpan<Transform> AsSpan() => new(owner.childItems, 0, owner.childTotal);

    public ReadOnlySpan<Transform>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}
