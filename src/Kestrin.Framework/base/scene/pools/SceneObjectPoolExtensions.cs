/*
 * Gives templates, scene objects and transforms extension methods that forward to
 * SceneObjectClonePoolManager, which does the pooling; no state is kept here. The pool ID and
 * capacity pass through unchanged, and an omitted capacity becomes the manager's DefaultCapacity.
 * Only RecycleChildren has logic of its own: it walks a transform's direct children and sends each
 * to the manager separately.
 */
using Helm;

namespace Framework;

/// <summary>The entry points callers use for clone pools.</summary>
public static class SceneObjectPoolExtensions
{
    public static SceneObject Clone(this Blueprint template, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity) =>
        SceneObjectClonePoolManager.Clone(template, poolID, capacity);

    public static SceneObject Clone(this Blueprint template, string poolID, Transform? parent, bool worldPositionStays, int capacity = SceneObjectClonePoolManager.DefaultCapacity) =>
        SceneObjectClonePoolManager.Clone(template, poolID, parent, worldPositionStays, capacity);

    /// <summary>
    /// A second string selects this overload, so a custom name can be given without a capacity; the
    /// default capacity is filled in here.
    /// </summary>
    public static SceneObject Clone(this Blueprint template, string poolID, string customName) =>
        SceneObjectClonePoolManager.Clone(template, poolID, SceneObjectClonePoolManager.DefaultCapacity, customName);

    public static SceneObject Clone(this Blueprint template, string poolID, int capacity, string customName) =>
        SceneObjectClonePoolManager.Clone(template, poolID, capacity, customName);

    /// <summary>The <typeparamref name="T"/> component of the pooled clone.</summary>
    public static T? Clone<T>(this Blueprint template, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity)
        where T : class => SceneObjectClonePoolManager.Clone(template, poolID, capacity).GetComponent<T>();

    /// <summary>
    /// The clone is made and parented before the component is looked up, so a null result does not
    /// undo the clone.
    /// </summary>
    public static T? Clone<T>(this Blueprint template, string poolID, Transform? parent, bool worldPositionStays, int capacity = SceneObjectClonePoolManager.DefaultCapacity)
        where T : class => SceneObjectClonePoolManager.Clone(template, poolID, parent, worldPositionStays, capacity).GetComponent<T>();

    /// <summary>
    /// The delay comes before the pool ID here but after it in the manager's call.
    /// </summary>
    public static void Recycle(this SceneObject sceneObject, float afterSeconds, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity) =>
        SceneObjectClonePoolManager.Recycle(sceneObject, poolID, afterSeconds, capacity);

    /// <summary>
    /// Passes a delay of 0 seconds.
    /// </summary>
    public static void Recycle(this SceneObject sceneObject, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity) =>
        SceneObjectClonePoolManager.Recycle(sceneObject, poolID, 0f, capacity);

    public static void FillPool(this Blueprint template, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity) =>
        SceneObjectClonePoolManager.FillPool(template, poolID, capacity);

    /// <summary>Lists the children first, then recycles each one that still exists, without delay.</summary>
    public static void RecycleChildren(this Transform transform, string poolID, int capacity = SceneObjectClonePoolManager.DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.childCount == 0)
        {
            return;
        }

        // The copy keeps the walk independent of the hierarchy: with children A, B and C, a
        // recycle that moved A away would shift B to index 0, and a live walk going on to index 1
        // would miss B.
        var children = new List<Transform>(transform.childCount);
        for (var i = 0; i < transform.childCount; i++)
        {
            children.Add(transform.GetChild(i));
        }

        foreach (var child in children)
        {
            // Checked at each child's turn, since an object listed above may be destroyed before
            // the loop reaches it.
            if (!HelmObject.IsNull(child.sceneObject))
            {
                SceneObjectClonePoolManager.Recycle(child.sceneObject, poolID, 0f, capacity);
            }
        }
    }
}
