using System.Numerics;
using System.Reflection;

namespace VelmScript;

/// <summary>
/// Typed access to a number property of a class instance through delegates bound to its accessors, so that a
/// script reads and writes it without reflection and without boxing.
/// </summary>
public abstract class NumberProperty
{
    public bool canWrite { get; protected init; }

    public abstract long GetLong(object target);

    public abstract double GetDouble(object target);

    public abstract void SetLong(object target, long value);

    public abstract void SetDouble(object target, double value);

    /// <summary>The typed accessor of a public instance property of int, long, float or double type on a class; else null.</summary>
    public static NumberProperty? For(PropertyInfo property)
    {
        var owner = property.DeclaringType;
        var getter = property.GetGetMethod();
        if (owner is null || owner.IsValueType || owner.ContainsGenericParameters || getter is null || getter.IsStatic
            || ScriptNumber.KindOf(property.PropertyType) is ValueKind.None or ValueKind.Bool)
        {
            return null;
        }

        var accessor = typeof(NumberProperty<,>).MakeGenericType(owner, property.PropertyType);
        return (NumberProperty)Activator.CreateInstance(accessor, getter, property.GetSetMethod())!;
    }
}

public sealed class NumberProperty<TTarget, TValue> : NumberProperty
    where TTarget : class
    where TValue : INumberBase<TValue>
{
    private readonly Func<TTarget, TValue> get;

    private readonly Action<TTarget, TValue>? set;

    public NumberProperty(MethodInfo getter, MethodInfo? setter)
    {
        get = getter.CreateDelegate<Func<TTarget, TValue>>();
        set = setter?.CreateDelegate<Action<TTarget, TValue>>();
        canWrite = set is not null;
    }

    public override long GetLong(object target) => long.CreateTruncating(get((TTarget)target));

    public override double GetDouble(object target) => double.CreateTruncating(get((TTarget)target));

    public override void SetLong(object target, long value) => set!((TTarget)target, TValue.CreateTruncating(value));

    public override void SetDouble(object target, double value) => set!((TTarget)target, TValue.CreateTruncating(value));
}
