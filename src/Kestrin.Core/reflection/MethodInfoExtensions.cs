/*
 * Turns a reflected static method into a delegate whose type is chosen at run time from the
 * method's signature. Two tables hold the delegate types by parameter count, one for methods that
 * return a value and one for void methods. CreateDelegate picks the entry, closes it over the
 * types that ParameterTypes lists, and has the runtime bind the method to it.
 */
using System.Reflection;

namespace Framework.Source.VelmScript.Tools;

public delegate TResult funcNoArg<out TResult>();
public delegate TResult funcArg1<in T1, out TResult>(T1 a1);
public delegate TResult funcArg2<in T1, in T2, out TResult>(T1 a1, T2 a2);
public delegate TResult funcArg3<in T1, in T2, in T3, out TResult>(T1 a1, T2 a2, T3 a3);
public delegate TResult funcArg4<in T1, in T2, in T3, in T4, out TResult>(T1 a1, T2 a2, T3 a3, T4 a4);
public delegate TResult funcArg5<in T1, in T2, in T3, in T4, in T5, out TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);
public delegate TResult funcArg6<in T1, in T2, in T3, in T4, in T5, in T6, out TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6);
public delegate TResult funcArg7<in T1, in T2, in T3, in T4, in T5, in T6, in T7, out TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7);
public delegate TResult funcArg8<in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8, out TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8);
public delegate void actionNoArg();
public delegate void actionArg1<in T1>(T1 a1);
public delegate void actionArg2<in T1, in T2>(T1 a1, T2 a2);
public delegate void actionArg3<in T1, in T2, in T3>(T1 a1, T2 a2, T3 a3);
public delegate void actionArg4<in T1, in T2, in T3, in T4>(T1 a1, T2 a2, T3 a3, T4 a4);
public delegate void actionArg5<in T1, in T2, in T3, in T4, in T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5);
public delegate void actionArg6<in T1, in T2, in T3, in T4, in T5, in T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6);
public delegate void actionArg7<in T1, in T2, in T3, in T4, in T5, in T6, in T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7);
public delegate void actionArg8<in T1, in T2, in T3, in T4, in T5, in T6, in T7, in T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8);

/// <summary>Typed delegates over static methods of up to eight parameters.</summary>
public static class MethodInfoExtensions
{
    /// <summary>
    /// The index is the parameter count, so the order must hold: entry 2 takes two parameters and,
    /// with the result, three type arguments.
    /// </summary>
    public static readonly Type[] funcTypes =
    [
        typeof(funcNoArg<>), typeof(funcArg1<,>), typeof(funcArg2<,,>), typeof(funcArg3<,,,>), typeof(funcArg4<,,,,>),
        typeof(funcArg5<,,,,,>), typeof(funcArg6<,,,,,,>), typeof(funcArg7<,,,,,,,>), typeof(funcArg8<,,,,,,,,>),
    ];

    /// <summary>
    /// Indexed by parameter count as well, but entry 0 is not generic and is used as it stands.
    /// </summary>
    public static readonly Type[] actionTypes =
    [
        typeof(actionNoArg), typeof(actionArg1<>), typeof(actionArg2<,>), typeof(actionArg3<,,>), typeof(actionArg4<,,,>),
        typeof(actionArg5<,,,,>), typeof(actionArg6<,,,,,>), typeof(actionArg7<,,,,,,>), typeof(actionArg8<,,,,,,,>),
    ];

    /// <summary>A delegate of the matching generic type over a static method; more than eight parameters fail.</summary>
    public static Delegate CreateDelegate(this MethodInfo method)
    {
        var parameters = method.GetParameters();
        var count = parameters.Length;
        Type delegateType;
        if (method.ReturnType == typeof(void))
        {
            // MakeGenericType throws on a type that is not generic, so a void method without
            // parameters skips it. Nine or more parameters run past the table's end and throw
            // IndexOutOfRangeException, as they do below.
            delegateType = count == 0 ? actionTypes[0] : actionTypes[count].MakeGenericType(ParameterTypes(parameters, null));
        }
        else
        {
            // No special case for zero here, since even funcNoArg has its result type to fill in.
            // A method int F(string, bool) gives funcArg2 closed over string, bool, int.
            delegateType = funcTypes[count].MakeGenericType(ParameterTypes(parameters, method.ReturnType));
        }

        // This binds to the platform's own overload taking a Type, not to this extension again. No
        // target is passed, so an instance method does not match the signature and throws
        // ArgumentException.
        return method.CreateDelegate(delegateType);
    }

    private static Type[] ParameterTypes(ParameterInfo[] parameters, Type? result)
    {
        var types = new Type[parameters.Length + (result is null ? 0 : 1)];
        for (var i = 0; i < parameters.Length; i++)
        {
            types[i] = parameters[i].ParameterType;
        }

        if (result is not null)
        {
            // The result goes last because TResult is the last type parameter of each func
            // delegate.
            types[^1] = result;
        }

        return types;
    }
}
