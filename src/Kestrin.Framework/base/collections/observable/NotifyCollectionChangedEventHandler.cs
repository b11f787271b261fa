/*
 * Defines the callback that receives a changed collection and its change.
 */
namespace Framework;

public delegate void NotifyCollectionChangedEventHandler(object sender, NotifyCollectionChangedEventArgs e);
