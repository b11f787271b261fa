namespace Framework;

/// <summary>A collection that announces its changes; the save system finds observable properties through it.</summary>
public interface INotifyCollectionChanged
{
    event NotifyCollectionChangedEventHandler? CollectionChanged;
}
