/*
 * Holds what a subscriber learns about one change: the action, the affected items and their
 * indices. The constructors taking single items wrap each in a one-element list and pass on to the
 * list constructors, so readers handle a single form.
 */
using System.Collections;

namespace Framework;

/// <summary>One change of an observable collection. Indices a change does not give stay 0.</summary>
public sealed class NotifyCollectionChangedEventArgs
{
    internal NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction action) => Action = action;

    internal NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction action, IList? changedItems, int startingIndex = 0, int oldIndex = 0)
    {
        Action = action;
        NewItems = changedItems;
        NewStartingIndex = startingIndex;
        OldStartingIndex = oldIndex;
    }

    internal NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction action, object? changedItem, int index = 0, int oldIndex = 0)
        : this(action, new List<object?> { changedItem }, index, oldIndex)
    {
    }

    internal NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction action, IList? newItems, IList? oldItems, int startingIndex = 0)
    {
        Action = action;
        NewItems = newItems;
        OldItems = oldItems;
        NewStartingIndex = startingIndex;
    }

    /// <summary>
    /// A null item is wrapped too: a removal announced with a null newItem has a NewItems holding
    /// one null, not a null NewItems.
    /// </summary>
    internal NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction action, object? newItem, object? oldItem, int index = 0)
        : this(action, new List<object?> { newItem }, new List<object?> { oldItem }, index)
    {
    }

    public NotifyCollectionChangedAction Action { get; }

    public IList? NewItems { get; }

    /// <summary>
    /// 0 can mean the first slot or that no index was given.
    /// </summary>
    public int NewStartingIndex { get; }

    public IList? OldItems { get; }

    public int OldStartingIndex { get; }
}
