using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Framework;

/// <summary>Conversion of a value to any type: the platform's conversions, then user-defined conversion operators.</summary>
public static class ConvertAny
{
    private static readonly MethodInfo _genericConvertMethod =
        typeof(ConvertAny).GetMethod(nameof(ConvertInternal), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo _genericDefaultMethod =
        typeof(ConvertAny).GetMethod(nameof(Default), BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>Whether a value of <paramref name="fromType"/> can be converted to <paramref name="toType"/>.</summary>
    public static bool CanConvert(Type fromType, Type toType)
    {
        if (fromType == toType
            || (typeof(IConvertible).IsAssignableFrom(fromType) && typeof(IConvertible).IsAssignableFrom(toType))
            || toType.IsAssignableFrom(fromType))
        {
            return true;
        }

        try
        {
            return FindOperator(toType, fromType, toType) is not null || FindOperator(fromType, fromType, toType) is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The value converted to <paramref name="toType"/>; no value gives the type's default.</summary>
    public static object? ConvertByType(object? fromValue, Type toType)
    {
        if (fromValue is null)
        {
            return DefaultOf(toType);
        }

        var fromType = fromValue.GetType();
        if (fromType == toType)
        {
            return fromValue;
        }

        if (typeof(IConvertible).IsAssignableFrom(toType) && fromValue is IConvertible)
        {
            // The platform's change-type refuses enumerations as targets; a number or a member name names one.
            if (toType.IsEnum)
            {
                return fromValue is string name ? Enum.Parse(toType, name) : Enum.ToObject(toType, fromValue);
            }

            return Convert.ChangeType(fromValue, toType);
        }

        return ConvertByGeneric(fromValue, toType);
    }

    /// <summary>The value converted by assignment or a conversion operator; otherwise an invalid-cast error.</summary>
    public static object? ConvertByGeneric(object? fromValue, Type toType)
    {
        try
        {
            return _genericConvertMethod.MakeGenericMethod(toType).Invoke(null, [fromValue]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>The default of a primitive type; otherwise a new instance, or the default when there is no public parameterless constructor.</summary>
    public static T? Default<T>()
    {
        var type = typeof(T);
        if (type.IsPrimitive || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return default;
        }

        return Activator.CreateInstance<T>();
    }

    private static object? DefaultOf(Type type)
    {
        if (!type.IsValueType)
        {
            return null;
        }

        try
        {
            return _genericDefaultMethod.MakeGenericMethod(type).Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static T? ConvertInternal<T>(object? value)
    {
        if (value is null || value is T)
        {
            return (T?)value;
        }

        var valueType = value.GetType();
        var conversion = FindOperator(typeof(T), valueType, typeof(T)) ?? FindOperator(valueType, valueType, typeof(T));
        if (conversion is null)
        {
            throw new InvalidCastException(string.Format("Invalid cast from {0} to {1}", valueType, typeof(T)));
        }

        var result = conversion.Invoke(null, [value]);
        return result is null ? default : (T)result;
    }

    private static MethodInfo? FindOperator(Type owner, Type fromType, Type toType)
    {
        foreach (var method in owner.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if ((method.Name == "op_Explicit" || method.Name == "op_Implicit") && method.ReturnType == toType)
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == fromType)
                {
                    return method;
                }
            }
        }

        return null;
    }
}
