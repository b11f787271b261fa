using System.Reflection;

namespace Framework;

internal static class SingletonFactory
{
    /// <summary>
    /// A new <typeparamref name="T"/> from its parameterless constructor, public or not; a missing one fails the
    /// caller, and a constructor that fails raises its own error, not a wrapper of it.
    /// </summary>
    public static T Create<T>()
        where T : class =>
        (T)Activator.CreateInstance(typeof(T), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DoNotWrapExceptions, null, null, null)!;
}
