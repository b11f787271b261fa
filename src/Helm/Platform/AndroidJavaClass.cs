namespace Helm;

/// <summary>
/// A handle to a class of the Android side, whose static methods are called by name without arguments. The
/// desktop has no Android side: a class is there only when something provided it with <see cref="Provide"/> (a
/// stand-in of a plug-in); a call to any other class fails with <see cref="AndroidJavaException"/>, as a missing
/// plug-in class fails on a device.
/// </summary>
public sealed class AndroidJavaClass(string className)
{
    public string className { get; } = className;

    /// <summary>Makes <paramref name="staticMethods"/> answer the static calls of the class named <paramref name="name"/> in this world.</summary>
    public static void Provide(string name, IAndroidStaticMethods staticMethods) => HelmWorld.Current.androidClasses[name] = staticMethods;

    public void CallStatic(string methodName) => Resolve().CallStatic(methodName);

    /// <summary>The method's answer as <typeparamref name="T"/>; a missing class or an answer of another type fails.</summary>
    public T? CallStatic<T>(string methodName)
    {
        var answer = Resolve().CallStatic(methodName);
        return answer switch
        {
            null => default,
            T typed => typed,
            _ => throw new AndroidJavaException(className + "." + methodName + " answered " + answer.GetType().Name + ", not " + typeof(T).Name + "."),
        };
    }

    private IAndroidStaticMethods Resolve() =>
        HelmWorld.Current.androidClasses.TryGetValue(className, out var methods)
            ? methods
            : throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
}

/// <summary>The static methods of a provided Android class: the answer of a call by name (null for none).</summary>
public interface IAndroidStaticMethods
{
    object? CallStatic(string methodName);
}

/// <summary>A failed call to the Android side.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);
