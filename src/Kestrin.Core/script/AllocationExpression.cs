/*
 * Creates an object or an array for a script's new expression. The constructor does the checks
 * that need only the type and the argument count, and prepares what the size limits need: the
 * element size for an array, the positions of size arguments for an object. Eval then computes the
 * arguments, applies the limits before anything is allocated, and lets Activator or Array create
 * the result.
 */
using System.Globalization;

namespace VelmScript;

/// <summary><c>new T(args)</c> or <c>new T[n, ...]</c>: a native instance, or an array of the given lengths.</summary>
public sealed class AllocationExpression : Expression
{
    private readonly List<Expression>? _params;

    private readonly Type _type;

    public AllocationExpression(Token token, Type type, List<Expression>? parameters)
        : base(token.line)
    {
        ScriptReach.EnsureReachable(type, token);

        // The constructor is chosen by the values at run time: every one that could be chosen must be reachable.
        var count = parameters?.Count ?? 0;
        // An array type is made from lengths, not through a constructor, so it has no candidates
        // to check.
        if (!type.IsArray)
        {
            foreach (var constructor in type.GetConstructors())
            {
                if (constructor.GetParameters().Length == count)
                {
                    ScriptReach.EnsureReachable(constructor, type, token);
                }
            }
        }

        _type = type;
        _params = parameters;
        if (type.IsArray)
        {
            elementSize = ScriptLimits.ElementSize(type.GetElementType()!);
            return;
        }

        // Constructors are chosen at run time: a size argument of any candidate is bounded.
        foreach (var constructor in type.GetConstructors())
        {
            if (constructor.GetParameters().Length == count && ScriptLimits.SizeParameters(constructor.GetParameters()) is { } positions)
            {
                // Positions add up over the candidates: if one bounds argument 0 and another
                // argument 1, both are checked, whichever constructor is chosen later.
                sizePositions = [.. sizePositions ?? [], .. positions];
            }
        }
    }

    private readonly long elementSize;

    /// <summary>
    /// Null when no candidate constructor has a size parameter.
    /// </summary>
    private readonly int[]? sizePositions;

    public override object? Eval(Type? context)
    {
        // Stays null without arguments, which selects the parameterless creation below.
        object?[]? values = null;
        if (_params is { Count: > 0 })
        {
            values = new object?[_params.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = _params[i].Eval(context);
            }
        }

        if (_type.IsArray)
        {
            var lengths = new long[values?.Length ?? 0];
            for (var i = 0; i < lengths.Length; i++)
            {
                // Each argument is one dimension: new T[2, 3] gives the lengths 2 and 3, hence an
                // array of rank 2. Convert turns null into 0 and rounds a fraction half to even,
                // so 2.5 becomes 2.
                lengths[i] = Convert.ToInt64(values![i], CultureInfo.InvariantCulture);
            }

            ScriptLimits.CheckArray(this, elementSize, lengths);
            return Array.CreateInstance(_type.GetElementType()!, lengths);
        }

        if (sizePositions is not null && values is not null)
        {
            ScriptLimits.CheckSizes(this, sizePositions, values);
        }

        try
        {
            return values is null ? Activator.CreateInstance(_type) : Activator.CreateInstance(_type, values);
        }
        catch (MissingMethodException)
        {
            // Only a failed constructor match is translated; an exception thrown inside the
            // constructor arrives wrapped in TargetInvocationException and passes through.
            throw new RunTimeException(this, string.Format(CultureInfo.InvariantCulture, "No constructor of {0} takes these arguments", Framework.TypeHelper.GetFriendlyName(_type)));
        }
    }

    public override Type? GetEvalType() => _type;
}
