/*
 * Turns a name and a list of argument types into reflection members, with null when nothing fits.
 * Get looks for a method in stages: the reflection binder on the type, then on its interfaces,
 * then a scoring pass over same-named overloads, whose winner goes through Close if it is generic.
 * GetOperator puts a cache in front of Get. matchScores and genericArgsList are static scratch
 * space, cleared before use, and AutoCastOperation writes into the caller's array, so the argument
 * types may differ after a call.
 */
using System.Reflection;

namespace VelmScript;

/// <summary>
/// Finds the native member a script names: public members by name, static or instance, inherited ones included.
/// Runs once per call site, at compile time; the shared lists make it non-re-entrant.
/// </summary>
public static class MethodResolution
{
    /// <summary>
    /// FlattenHierarchy matters for static members: without it a public static declared on a base
    /// class would not be found through the derived type.
    /// </summary>
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.FlattenHierarchy;

    private static readonly List<(MethodInfo method, int score)> matchScores = [];

    private static readonly List<Type> genericArgsList = [];

    // Operator methods found for operand types: the same answer for every node, so each pair is searched once.
    private static readonly Dictionary<(Type owner, string name, Type left, Type? right), MethodInfo?> operatorCache = [];

    /// <summary>
    /// <see cref="Get"/> for the static operator methods of <paramref name="owner"/> on one or two operand types
    /// (no type arguments, no argument nodes), remembered per operand types. Widens <paramref name="argTypes"/> as Get does.
    /// </summary>
    public static MethodInfo? GetOperator(Type owner, string functionName, Type[] argTypes)
    {
        if (functionName.StartsWith("operator_", StringComparison.Ordinal) && argTypes.Length == 2)
        {
            AutoCastOperation(argTypes);
        }

        // The key is built after widening, so (int, float), (float, int) and (float, float) share
        // one entry for an "operator_" name. A failed search is stored as null and not repeated.
        var key = (owner, functionName, argTypes[0], argTypes.Length > 1 ? argTypes[1] : null);
        if (!operatorCache.TryGetValue(key, out var method))
        {
            method = Get(owner, true, functionName, argTypes, null, null);
            operatorCache[key] = method;
        }

        return method;
    }

    private static BindingFlags Flags(bool isStatic) => PublicMembers | (isStatic ? BindingFlags.Static : BindingFlags.Instance);

    /// <summary>Widens an int and float pair, in either order, to two floats.</summary>
    public static void AutoCastOperation(Type[] argTypes)
    {
        // The array is changed in place: [int, float] leaves as [float, float], while [int, int]
        // and [int, double] stay as they are.
        if (argTypes[0] != argTypes[1]
            && ((argTypes[0] == typeof(float) && argTypes[1] == typeof(int)) || (argTypes[0] == typeof(int) && argTypes[1] == typeof(float))))
        {
            argTypes[0] = typeof(float);
            argTypes[1] = typeof(float);
        }
    }

    public static MethodInfo? Get(Type type, bool isStatic, string functionName, Type[] argTypes, Type[]? genericList, IReadOnlyList<Expression>? expressions)
    {
        if (functionName.StartsWith("operator_", StringComparison.Ordinal) && argTypes.Length == 2)
        {
            AutoCastOperation(argTypes);
        }

        var flags = Flags(isStatic);
        // The default binder accepts more than identical types, for example a long parameter for
        // an int argument, and what it picks wins before any scoring. With explicit type arguments
        // this stage is skipped, as it could return a method that ignores them.
        if (genericList is null && type.GetMethod(functionName, flags, null, argTypes, null) is { } exact)
        {
            return exact;
        }

        // Reflection on an interface type does not list the methods of the interfaces it extends,
        // so these are asked one by one and the first that binds is taken.
        foreach (var implemented in type.GetInterfaces())
        {
            if (implemented.GetMethod(functionName, flags, null, argTypes, null) is { } fromInterface)
            {
                return fromInterface;
            }
        }

        matchScores.Clear();
        foreach (var method in type.GetMethods(flags))
        {
            if (method.Name != functionName)
            {
                continue;
            }

            var parameters = method.GetParameters();
            var n = parameters.Length;
            var a = argTypes.Length;
            if (n != a)
            {
                // A params method fits once its fixed parameters are covered: with (string, params
                // object[]) n is 2, so one argument or four pass, and none does not.
                var paramsTail = n > 0 && Framework.Reflection.ReflectionHelper.IsParams(parameters[n - 1]) && a >= n - 1;
                // parameters[a] is the first parameter left without an argument.
                var optionalGap = a < n && parameters[a].IsOptional;
                if (!paramsTail && !optionalGap)
                {
                    continue;
                }
            }

            if (genericList is not null && (!method.IsGenericMethodDefinition || method.GetGenericArguments().Length != genericList.Length))
            {
                continue;
            }

            var score = 0;
            for (var i = 0; i < Math.Min(a, n); i++)
            {
                var parameter = parameters[i];
                if (Framework.Reflection.ReflectionHelper.IsParams(parameter))
                {
                    continue;
                }

                // For a bare type parameter or a null literal the argument's type is not
                // consulted; the position counts a flat 1.
                if (parameter.ParameterType.IsGenericParameter || (expressions is not null && i < expressions.Count && expressions[i] is NullExpression))
                {
                    score += 1;
                }
                else
                {
                    score += TypeConversion.CanConvert(argTypes[i], parameter.ParameterType);
                }
            }

            matchScores.Add((method, score));
        }

        MethodInfo? chosen = null;
        var best = -1;
        foreach (var (method, score) in matchScores)
        {
            // The highest total wins, and >= lets a later overload replace an equal one: scores 2,
            // 3, 3 choose the third. A negative total is dropped.
            if (score >= 0 && score >= best)
            {
                best = score;
                chosen = method;
            }
        }

        return chosen is { ContainsGenericParameters: true } ? Close(chosen, argTypes, genericList) : chosen;
    }

    private static MethodInfo Close(MethodInfo method, Type[] argTypes, Type[]? genericList)
    {
        if (genericList is not null)
        {
            return method.MakeGenericMethod(genericList);
        }

        // Type arguments are inferred by position. For type parameters K and V and parameters (K,
        // List of V), called with (string, List of int), this collects string, then int, in the
        // order MakeGenericMethod takes them.
        genericArgsList.Clear();
        var parameters = method.GetParameters();
        for (var i = 0; i < parameters.Length && i < argTypes.Length; i++)
        {
            var parameterType = parameters[i].ParameterType;
            if (parameterType.IsGenericParameter)
            {
                genericArgsList.Add(argTypes[i]);
            }
            else if (parameterType.ContainsGenericParameters && argTypes[i].IsGenericType)
            {
                genericArgsList.Add(argTypes[i].GetGenericArguments()[0]);
            }
        }

        return method.MakeGenericMethod([.. genericArgsList]);
    }

    public static PropertyInfo? GetProperty(Type refType, string name, bool isStatic)
    {
        // Walking the list avoids GetProperty by name, which throws when several properties match.
        // Indexers are passed over here and found by GetIndexedPropertyMatch.
        foreach (var property in refType.GetProperties(Flags(isStatic)))
        {
            if (property.Name == name && property.GetIndexParameters().Length == 0)
            {
                return property;
            }
        }

        return refType.IsInterface ? GetPropertyFromInterface(name, refType, isStatic) : null;
    }

    public static PropertyInfo? GetPropertyFromInterface(string name, Type refType, bool isStatic)
    {
        // GetProperty and this method call each other, and the recursion ends at interfaces that
        // extend nothing.
        foreach (var extended in refType.GetInterfaces())
        {
            if (GetProperty(extended, name, isStatic) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static FieldInfo? GetField(Type refType, string name, bool isStatic) => refType.GetField(name, Flags(isStatic));

    public static EventInfo? GetEvent(Type refType, string name, bool isStatic) => refType.GetEvent(name, Flags(isStatic));

    /// <summary>The instance property of that name whose index parameters take the argument types best (lowest score, earliest on ties).</summary>
    public static PropertyInfo? GetIndexedPropertyMatch(Type type, string membername, Type[] argTypes)
    {
        PropertyInfo? chosen = null;
        var best = int.MaxValue;
        foreach (var property in type.GetProperties(Flags(false)))
        {
            var indices = property.GetIndexParameters();
            if (property.Name != membername || indices.Length < argTypes.Length)
            {
                continue;
            }

            var score = 0;
            for (var i = 0; i < argTypes.Length; i++)
            {
                score += TypeConversion.CanConvert(argTypes[i], indices[i].ParameterType);
            }

            if (score >= 0 && score < best)
            {
                best = score;
                chosen = property;
            }
        }

        return chosen;
    }

    public static bool HasMethodWithName(Type type, bool isStatic, string membername)
    {
        // The list is scanned because GetMethod by name alone throws AmbiguousMatchException when
        // overloads share the name.
        foreach (var method in type.GetMethods(Flags(isStatic)))
        {
            if (method.Name == membername)
            {
                return true;
            }
        }

        return false;
    }
}
