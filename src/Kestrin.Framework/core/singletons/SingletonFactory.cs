namespace Framework;

internal static class SingletonFactory
{
    /// <summary>A new <typeparamref name="T"/> from its parameterless constructor, public or not; a missing one fails the caller.</summary>
    public static T Create<T>()
        where T : class => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
}
