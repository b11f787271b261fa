using System.Reflection;
using System.Runtime.ExceptionServices;
using Framework;
using Framework.Source.VelmScript.Tools;

namespace VelmScript;

/// <summary>
/// A program written in C#: the text "@" and a class's full name; its functions are the class's public static
/// methods, called by name through delegates of their own signature made on first use (through reflection when
/// the signature has no typed form or a value is not of its parameter's exact type). A class that is missing or that scripts may
/// not reach is logged once, and the program then answers every call with nothing; so is a method scripts may not
/// reach, which is refused where it is bound.
/// </summary>
public sealed class VelmScriptNativeProgram : VelmScriptBaseProgram
{
    private readonly Dictionary<string, MethodInfo?> nativeTypeMethodCache = new(StringComparer.Ordinal);

    private readonly Dictionary<MethodInfo, Delegate> delegateCache = [];

    private readonly Dictionary<MethodInfo, NativeCall?> typedCalls = [];

    private Type? nativeType;

    public VelmScriptNativeProgram(string? text)
        : this(text, false, null, null)
    {
    }

    public VelmScriptNativeProgram(string? text, bool lazyCompile, object? elementContext, string? codeContext)
        : base(text, lazyCompile, elementContext, codeContext)
    {
    }

    public Type? NativeType => nativeType;

    public override void Compile()
    {
        var name = _stringToCompile.Length > 0 ? _stringToCompile[1..] : string.Empty;
        var found = AssemblyHelper.FindType(name);
        if (found is null)
        {
            CoreLog.Error("Could not find native class " + name);
            return;
        }

        if (!ScriptReach.IsNativeClassReachable(found))
        {
            CoreLog.Error(string.Format("Native class {0} is not reachable from scripts", found.FullName));
            return;
        }

        nativeType = found;
    }

    public override bool IsMethodDefined(string methodName) => Bind(methodName) is not null;

    public override object? CallMethod(string methodName, params object?[]? parameters)
    {
        try
        {
            var method = Bind(methodName);
            return method is null ? null : Invoke(method, parameters);
        }
        catch (Exception e)
        {
            LogException(e, methodName, parameters);
            return null;
        }
    }

    public override bool TryCallMethod(out object? result, string methodName, params object?[]? parameters)
    {
        result = null;
        try
        {
            var method = Bind(methodName);
            if (method is null)
            {
                return false;
            }

            result = Invoke(method, parameters);
            return true;
        }
        catch (Exception e)
        {
            LogException(e, methodName, parameters);
            return false;
        }
    }

    public override T? Exec<T>(string functionName, params object?[]? args) where T : default =>
        ExecWithDefaultResult(functionName, default(T), args);

    public override T? ExecWithDefaultResult<T>(string functionName, T? defaultValue, params object?[]? args) where T : default
    {
        if (!TryCallMethod(out var result, functionName, args))
        {
            return defaultValue;
        }

        return result switch
        {
            null => default,
            T typed => typed,
            _ => throw new InvalidCastException(string.Format("Invalid cast from {0} to {1}", result.GetType(), typeof(T))),
        };
    }

    /// <summary>Logs a failed call with the class, the method and each argument with its type.</summary>
    public void LogException(Exception e, string methodName, object?[]? parameters) =>
        CoreLog.Exception(e, "Calling {0}.{1} with {2} parameters: ({3})", nativeType?.Name, methodName, parameters?.Length ?? 0, GetFormattedValueTypes(parameters));

    public override string ToString() => nativeType?.FullName ?? _stringToCompile;

    /// <summary>
    /// Binds a function name to the class's public method of that name, once per name: the one place where a native
    /// program turns a name into a method, and where the member check runs. A method scripts may not reach is logged
    /// once and bound to nothing, as a missing one is.
    /// </summary>
    private MethodInfo? Bind(string methodName)
    {
        if (nativeType is null)
        {
            return null;
        }

        if (nativeTypeMethodCache.TryGetValue(methodName, out var method))
        {
            return method;
        }

        method = nativeType.GetMethod(methodName);
        if (method is not null && !ScriptReach.IsMemberReachable(method, nativeType))
        {
            CoreLog.Error(ScriptReach.Refusal(method, nativeType));
            method = null;
        }

        nativeTypeMethodCache[methodName] = method;
        return method;
    }

    private object? Invoke(MethodInfo method, object?[]? parameters)
    {
        if (!typedCalls.TryGetValue(method, out var typed))
        {
            typed = method.IsStatic ? NativeCall.For(method) : null;
            typedCalls[method] = typed;
        }

        if (typed is not null && typed.TryCall(parameters, out var result))
        {
            return result;
        }

        if (!delegateCache.TryGetValue(method, out var callable))
        {
            callable = method.CreateDelegate();
            delegateCache[method] = callable;
        }

        try
        {
            return callable.DynamicInvoke(parameters);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
