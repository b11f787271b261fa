namespace Helm;

/// <summary>
/// The rect transforms of one object's children, kept by their places among the children for the layout pass.
/// An object's first rect transform stays its first until it is destroyed (components are only added after it
/// or removed), so a kept one is the answer while its child keeps the place and it is not destroyed.
/// </summary>
internal sealed class ChildRects
{
    private Transform?[] children = [];
    private RectTransform?[] rects = [];
    private int used;

    /// <summary>Starts a pass over a parent with <paramref name="count"/> children, forgetting the places past them.</summary>
    public void Begin(int count)
    {
        if (count < used)
        {
            Array.Clear(children, count, used - count);
            Array.Clear(rects, count, used - count);
        }
        else if (count > children.Length)
        {
            var size = Math.Max(count, children.Length * 2);
            Array.Resize(ref children, size);
            Array.Resize(ref rects, size);
        }

        used = count;
    }

    /// <summary>The first rect transform not destroyed on the child at <paramref name="index"/>, or null.</summary>
    public RectTransform? Of(int index, Transform child)
    {
        if (index >= used)
        {
            // A child added while its parent is laid out is found, and kept from the next pass on.
            return CanvasElement.FindRect(child.sceneObject);
        }

        if (ReferenceEquals(children[index], child) && rects[index] is { IsDestroyed: false } kept)
        {
            return kept;
        }

        children[index] = child;
        return rects[index] = CanvasElement.FindRect(child.sceneObject);
    }
}
