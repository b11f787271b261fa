/*
 * Wraps script functions and native methods as delegates that can be stored and invoked later.
 * CreateAction and CreateFunc fix the arguments when the delegate is made, while the generic
 * variants with parameters take them at each invocation. Generic actions go through Call, which
 * moves the work to the main thread; functions run on the invoking thread, since they must hand
 * back a result. Native actions look their method up once, at creation, and give null instead of a
 * delegate when nothing can be bound.
 */
using System.Reflection;
using VelmScript;

namespace Framework;

public static partial class ScriptUtils
{
    /// <summary>An action calling the program's function with (program, parameters...), the array built now; it runs on the invoking thread.</summary>
    public static Action CreateAction(VelmScriptBaseProgram? script, string? function, params object?[]? parameters)
    {
        // One array serves all invocations of the action, and a null script leaves an action that
        // does nothing.
        var args = script is null ? null : ScriptManager.CreateArgsWithProgram(script, parameters);
        return () => script?.Exec(function!, args);
    }

    /// <summary>An action calling the element's function with (element, parameters...), the array built now; nothing once the element is destroyed.</summary>
    public static Action CreateAction(IScriptElement? elt, string? function, params object?[]? parameters)
    {
        // A null element still gets an array, with null in front, but the check in the action
        // keeps it from being used.
        var args = ElementFirst(elt, parameters);
        return () =>
        {
            // Both properties are read at each invocation, so an element destroyed after the
            // action was made is respected.
            if (elt is { IsDestroyed: false, Script: { } program })
            {
                // The program is called directly because args already starts with the element; the
                // element's own CallFunction would put it in front a second time.
                program.CallMethod(function!, args);
            }
        };
    }

    /// <summary>A function giving the program's function's result as T (converted as the program converts), the default of T when it is missing.</summary>
    public static Func<T?> CreateFunc<T>(VelmScriptBaseProgram? script, string? function, params object?[]? parameters)
    {
        var args = script is null ? null : ScriptManager.CreateArgsWithProgram(script, parameters);
        // Exec converts the result to T, unlike the element overload below, which only casts.
        return () => script is null ? default : script.Exec<T>(function!, args);
    }

    /// <summary>A function giving the element's function's result cast to T; the default of T for a destroyed element or a null result.</summary>
    public static Func<T?> CreateFunc<T>(IScriptElement? elt, string? function, params object?[]? parameters)
    {
        var args = ElementFirst(elt, parameters);
        // The cast unboxes exactly: with T as long, a script result boxed as int raises
        // InvalidCastException. A null result skips the cast and gives the default, 0 for an int.
        return () => elt is { IsDestroyed: false, Script: { } program } && program.CallMethod(function!, args) is { } result ? (T)result : default;
    }

    /// <summary>
    /// Invoked with 5, the function receives (element, 5). Off the main thread the action returns
    /// before the function has run, so the caller cannot rely on its effects yet.
    /// </summary>
    public static Action<T1> CreateGenericAction<T1>(IScriptElement? e, string? f) => a1 => Call(e, f!, [a1]);

    public static Action<T1, T2> CreateGenericAction<T1, T2>(IScriptElement? e, string? f) => (a1, a2) => Call(e, f!, [a1, a2]);

    public static Action<T1, T2, T3> CreateGenericAction<T1, T2, T3>(IScriptElement? e, string? f) => (a1, a2, a3) => Call(e, f!, [a1, a2, a3]);

    public static Action<T1, T2, T3, T4> CreateGenericAction<T1, T2, T3, T4>(IScriptElement? e, string? f) =>
        (a1, a2, a3, a4) => Call(e, f!, [a1, a2, a3, a4]);

    /// <summary>
    /// Follows the same main-thread route as the element form, but with the program as first
    /// argument and no destroyed check; a null program makes the action do nothing.
    /// </summary>
    public static Action<T1> CreateGenericAction<T1>(VelmScriptBaseProgram? p, string? f) => a1 => Call(p, f!, [a1]);

    public static Action<T1, T2> CreateGenericAction<T1, T2>(VelmScriptBaseProgram? p, string? f) => (a1, a2) => Call(p, f!, [a1, a2]);

    public static Action<T1, T2, T3> CreateGenericAction<T1, T2, T3>(VelmScriptBaseProgram? p, string? f) => (a1, a2, a3) => Call(p, f!, [a1, a2, a3]);

    public static Action<T1, T2, T3, T4> CreateGenericAction<T1, T2, T3, T4>(VelmScriptBaseProgram? p, string? f) =>
        (a1, a2, a3, a4) => Call(p, f!, [a1, a2, a3, a4]);

    public static Func<TResult?> CreateGenericFunc<TResult>(IScriptElement? e, string? f) => CreateFunc<TResult>(e, f, []);

    /// <summary>
    /// Builds a fresh argument array and function per invocation, then runs it at once on the
    /// calling thread. A destroyed element gives the default of TResult.
    /// </summary>
    public static Func<T1, TResult?> CreateGenericFunc<T1, TResult>(IScriptElement? e, string? f) => a1 => CreateFunc<TResult>(e, f, [a1])();

    public static Func<T1, T2, TResult?> CreateGenericFunc<T1, T2, TResult>(IScriptElement? e, string? f) =>
        (a1, a2) => CreateFunc<TResult>(e, f, [a1, a2])();

    public static Func<T1, T2, T3, TResult?> CreateGenericFunc<T1, T2, T3, TResult>(IScriptElement? e, string? f) =>
        (a1, a2, a3) => CreateFunc<TResult>(e, f, [a1, a2, a3])();

    public static Func<T1, T2, T3, T4, TResult?> CreateGenericFunc<T1, T2, T3, T4, TResult>(IScriptElement? e, string? f) =>
        (a1, a2, a3, a4) => CreateFunc<TResult>(e, f, [a1, a2, a3, a4])();

    /// <summary>
    /// Without parameters there is nothing to wait for, so the array is built once here and reused
    /// by each invocation.
    /// </summary>
    public static Func<TResult?> CreateGenericFunc<TResult>(VelmScriptBaseProgram? p, string? f) => CreateFunc<TResult>(p, f, []);

    /// <summary>
    /// The result is converted by the program, where the element forms cast it.
    /// </summary>
    public static Func<T1, TResult?> CreateGenericFunc<T1, TResult>(VelmScriptBaseProgram? p, string? f) => a1 => CreateFunc<TResult>(p, f, [a1])();

    public static Func<T1, T2, TResult?> CreateGenericFunc<T1, T2, TResult>(VelmScriptBaseProgram? p, string? f) =>
        (a1, a2) => CreateFunc<TResult>(p, f, [a1, a2])();

    public static Func<T1, T2, T3, TResult?> CreateGenericFunc<T1, T2, T3, TResult>(VelmScriptBaseProgram? p, string? f) =>
        (a1, a2, a3) => CreateFunc<TResult>(p, f, [a1, a2, a3])();

    public static Func<T1, T2, T3, T4, TResult?> CreateGenericFunc<T1, T2, T3, T4, TResult>(VelmScriptBaseProgram? p, string? f) =>
        (a1, a2, a3, a4) => CreateFunc<TResult>(p, f, [a1, a2, a3, a4])();

    /// <summary>An action calling, by reflection, the object's public method of that name without parameters; null when it has none that scripts may reach.</summary>
    public static Action? CreateNativeAction(object obj, string functionName) =>
        FindNativeMethod(obj, functionName, Type.EmptyTypes) is { } method ? () => method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, null, null) : null;

    /// <summary>
    /// DoNotWrapExceptions lets an exception of the method reach the invoker as thrown, not inside
    /// a TargetInvocationException. A return value is discarded.
    /// </summary>
    public static Action<T1>? CreateNativeAction<T1>(object obj, string functionName) =>
        FindNativeMethod(obj, functionName, [typeof(T1)]) is { } method ? a1 => method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, [a1], null) : null;

    /// <summary>
    /// Types are matched in order: for int and string, a method taking (string, int) does not fit.
    /// </summary>
    public static Action<T1, T2>? CreateNativeAction<T1, T2>(object obj, string functionName) =>
        FindNativeMethod(obj, functionName, [typeof(T1), typeof(T2)]) is { } method ? (a1, a2) => method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, [a1, a2], null) : null;

    public static Action<T1, T2, T3>? CreateNativeAction<T1, T2, T3>(object obj, string functionName) =>
        FindNativeMethod(obj, functionName, [typeof(T1), typeof(T2), typeof(T3)]) is { } method ? (a1, a2, a3) => method.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, [a1, a2, a3], null) : null;

    // Scripts can make these wrappers too, so a method is bound only when scripts may reach it.
    private static MethodInfo? FindNativeMethod(object obj, string functionName, Type[] parameterTypes)
    {
        // The runtime type is searched, so methods added by a derived class are found too. A null
        // object fails here.
        var type = obj.GetType();
        // Without FlattenHierarchy, static methods of base classes are not found, though inherited
        // public instance methods are.
        var method = type.GetMethod(functionName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, parameterTypes);
        // Reach is checked only here, not at each invocation. Null covers both a missing method
        // and one that is out of reach.
        return method is not null && ScriptReach.IsMemberReachable(method, type) ? method : null;
    }

    /// <summary>
    /// Parameters [7, "x"] become [elt, 7, "x"], and null becomes [elt]. The caller's array is
    /// copied, so replacing its items later does not change the arguments.
    /// </summary>
    private static object?[] ElementFirst(IScriptElement? elt, object?[]? parameters)
    {
        parameters ??= [];
        var args = new object?[parameters.Length + 1];
        args[0] = elt;
        Array.Copy(parameters, 0, args, 1, parameters.Length);
        return args;
    }
}
