/*
 * Turns a MethodInfo into an object that feeds script expressions straight into a typed delegate.
 * For checks the signature, picks a nested shape by arity and by whether there is a result, closes
 * it over the parameter types and binds the method to that shape's Target delegate. Call and its
 * typed variants evaluate expressions through Read, while TryCall takes values made beforehand and
 * tests them through TryTake. The two Returning bases derive the result conversions from a single
 * Run. Callers pass the instance at index 0 and at least Arity expressions, since Run does not
 * check the length.
 */
using System.Reflection;

namespace VelmScript;

/// <summary>
/// A C# method called through a delegate of its own signature, so that a call passes its arguments and result
/// without boxing them or going through reflection. Made for methods of up to three parameters (an instance
/// method's target counts as the first), whose value-type parameters and result are numbers or truths and whose
/// other parameters are references; <see cref="For"/> gives null for any other method, which is then invoked
/// through reflection.
/// </summary>
public abstract class NativeCall
{
    /// <summary>
    /// The shape arrays hold one entry for each arity from 0 to this limit, so raising it needs a
    /// further Func and Action shape too.
    /// </summary>
    private const int MaxArity = 3;

    /// <summary>
    /// Indexed by arity: entry 2 is Func2, which has three type parameters because the result type
    /// comes last.
    /// </summary>
    private static readonly Type[] funcShapes = [typeof(Func0<>), typeof(Func1<,>), typeof(Func2<,,>), typeof(Func3<,,,>)];

    private static readonly Type[] actionShapes = [typeof(Action0), typeof(Action1<>), typeof(Action2<,>), typeof(Action3<,,>)];

    /// <summary>The typed call of <paramref name="method"/>, or null when its signature has no typed form.</summary>
    public static NativeCall? For(MethodInfo method)
    {
        // An open generic method has no concrete types to close a shape over. Void is let through
        // here as a result, but not for parameters.
        if (method.ContainsGenericParameters || method.ReturnType.IsByRef || !Fits(method.ReturnType, true))
        {
            return null;
        }

        var types = new List<Type>(MaxArity + 1);
        if (!method.IsStatic)
        {
            var owner = method.DeclaringType;
            // An instance method of a struct takes its instance by reference, while Target takes
            // it by value, so the delegate could not bind.
            if (owner is null || owner.IsValueType)
            {
                return null;
            }

            types.Add(owner);
        }

        foreach (var parameter in method.GetParameters())
        {
            if (!Fits(parameter.ParameterType, false))
            {
                return null;
            }

            types.Add(parameter.ParameterType);
        }

        // The instance is already counted, so an instance method fits with two parameters of its
        // own and is refused with three.
        if (types.Count > MaxArity)
        {
            return null;
        }

        var isAction = method.ReturnType == typeof(void);
        if (!isAction)
        {
            types.Add(method.ReturnType);
        }

        // An instance method of class C taking a string and returning int has the list C, string,
        // int, so index 2 picks Func2, closed over those three types. A static void method without
        // parameters leaves the list empty and gets Action0.
        var shape = (isAction ? actionShapes : funcShapes)[isAction ? types.Count : types.Count - 1];
        var closed = shape.IsGenericTypeDefinition ? shape.MakeGenericType([.. types]) : shape;
        var delegateType = closed.GetNestedType("Target")!;
        // GetNestedType gives the open definition of a delegate nested in a generic class even
        // when that class is closed, so the same type arguments are applied again. Action0.Target
        // has none and skips this.
        if (delegateType.ContainsGenericParameters)
        {
            delegateType = delegateType.MakeGenericType(closed.GetGenericArguments());
        }

        Delegate target;
        try
        {
            // For an instance method this makes an open delegate, whose first parameter is the
            // instance, so one NativeCall serves any target object.
            target = method.CreateDelegate(delegateType);
        }
        catch (ArgumentException)
        {
            return null;
        }

        var arity = isAction ? types.Count : types.Count - 1;
        // Must match the constructors: the shapes of arity 2 and 3 also take targetLast, because
        // evaluation order matters only with two or more values.
        object[] made = arity >= 2 ? [target, !method.IsStatic] : [target];
        return (NativeCall)Activator.CreateInstance(closed, made)!;
    }

    /// <summary>How many values the call takes, the instance first for an instance method.</summary>
    public abstract int Arity { get; }

    /// <summary>
    /// Evaluates <paramref name="arguments"/> (the instance first) and calls the method; the result is boxed. An
    /// instance is evaluated after the method's own arguments, as the reflective call does.
    /// </summary>
    public abstract object? Call(Expression[] arguments);

    /// <summary>
    /// Like Call, but the result is converted to the kind asked for, so a caller that wants a
    /// number need not unbox one.
    /// </summary>
    public abstract int CallInt(Expression[] arguments);

    public abstract long CallLong(Expression[] arguments);

    public abstract float CallFloat(Expression[] arguments);

    public abstract double CallDouble(Expression[] arguments);

    /// <summary>
    /// Calls the method with values already made, when each is of its parameter's exact type (a reference may be
    /// null); false, with nothing called, otherwise.
    /// </summary>
    public abstract bool TryCall(object?[]? values, out object? result);

    /// <summary>Whether an expression of type <paramref name="argumentType"/> reads straight into a parameter of <paramref name="parameterType"/>.</summary>
    public static bool Accepts(Type parameterType, Type? argumentType) =>
        argumentType is not null && (parameterType.IsValueType ? argumentType == parameterType : parameterType.IsAssignableFrom(argumentType) && !argumentType.IsValueType);

    /// <summary>
    /// Decimals, enums, nullables and other structs fail, as Read has no typed path for them, and
    /// ref or out parameters fail as by-reference types. Strings, arrays and other classes pass by
    /// the last condition.
    /// </summary>
    private static bool Fits(Type type, bool isResult) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(bool)
        || (isResult && type == typeof(void))
        || (!type.IsValueType && !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters);

    /// <summary>
    /// Evaluates a node as exactly T. For a value-type T, optimized code keeps only the matching
    /// branch and drops the cast through object, so no box is made.
    /// </summary>
    private static T Read<T>(Expression node)
    {
        if (typeof(T) == typeof(int))
        {
            return (T)(object)node.EvalInt();
        }

        if (typeof(T) == typeof(long))
        {
            return (T)(object)node.EvalLong();
        }

        if (typeof(T) == typeof(float))
        {
            return (T)(object)node.EvalFloat();
        }

        if (typeof(T) == typeof(double))
        {
            return (T)(object)node.EvalDouble();
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)node.EvalBool();
        }

        // Reference types end up here, since Fits admits no further value types. Null passes the
        // cast; an object of an unrelated type throws InvalidCastException.
        return (T)node.Eval(typeof(T))!;
    }

    /// <summary>
    /// A boxed value matches only its own type, so a boxed int is refused for a long parameter.
    /// Null is taken for a reference parameter and refused for a number or bool.
    /// </summary>
    private static bool TryTake<T>(object?[] values, int index, out T value)
    {
        var given = values[index];
        if (given is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return given is null && !typeof(T).IsValueType;
    }

    /// <summary>
    /// A null array counts as empty, so it suits a method of arity 0.
    /// </summary>
    private static bool Counted(object?[]? values, int arity) => (values?.Length ?? 0) == arity;

    /// <summary>A call with a result of type <typeparamref name="TResult"/>, converted to each number kind as a cast does.</summary>
    private abstract class Returning<TResult> : NativeCall
    {
        protected abstract TResult Run(Expression[] arguments);

        /// <summary>
        /// A bool goes through ScriptNumber.Box; a number is boxed by the conversion to object and
        /// a reference passes as it is.
        /// </summary>
        public override object? Call(Expression[] arguments) =>
            typeof(TResult) == typeof(bool) ? ScriptNumber.Box((bool)(object)Run(arguments)!) : Run(arguments);

        public override int CallInt(Expression[] arguments)
        {
            var value = Run(arguments);
            // The cast drops the fraction, so 2.9 gives 2. An object result that holds a boxed
            // number takes the matching arm too; a bool, a string or null goes to ScriptNumber.
            return value switch
            {
                int i => i,
                long l => (int)l,
                float f => (int)f,
                double d => (int)d,
                _ => ScriptNumber.ToInt(value),
            };
        }

        public override long CallLong(Expression[] arguments)
        {
            var value = Run(arguments);
            return value switch
            {
                int i => i,
                long l => l,
                float f => (long)f,
                double d => (long)d,
                _ => ScriptNumber.ToLong(value),
            };
        }

        public override float CallFloat(Expression[] arguments)
        {
            var value = Run(arguments);
            // Large integers round to the nearest float: 16777217 gives 16777216.
            return value switch
            {
                int i => i,
                long l => l,
                float f => f,
                double d => (float)d,
                _ => ScriptNumber.ToFloat(value),
            };
        }

        public override double CallDouble(Expression[] arguments)
        {
            var value = Run(arguments);
            // A float widens exactly, so 0.1f arrives as about 0.100000001, not as 0.1.
            return value switch
            {
                int i => i,
                long l => l,
                float f => f,
                double d => d,
                _ => ScriptNumber.ToDouble(value),
            };
        }
    }

    /// <summary>A call that returns nothing; read as a number it is as the reflective call's null.</summary>
    private abstract class Returning : NativeCall
    {
        protected abstract void Run(Expression[] arguments);

        public override object? Call(Expression[] arguments)
        {
            Run(arguments);
            return null;
        }

        /// <summary>
        /// The method still runs for its effects; the number is whatever ScriptNumber makes of
        /// null.
        /// </summary>
        public override int CallInt(Expression[] arguments) => ScriptNumber.ToInt(Call(arguments));

        public override long CallLong(Expression[] arguments) => ScriptNumber.ToLong(Call(arguments));

        public override float CallFloat(Expression[] arguments) => ScriptNumber.ToFloat(Call(arguments));

        public override double CallDouble(Expression[] arguments) => ScriptNumber.ToDouble(Call(arguments));
    }

    private sealed class Func0<TResult>(Func0<TResult>.Target target) : Returning<TResult>
    {
        public delegate TResult Target();

        public override int Arity => 0;

        protected override TResult Run(Expression[] arguments) => target();

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            if (!Counted(values, 0))
            {
                return false;
            }

            result = target();
            return true;
        }
    }

    /// <summary>
    /// Either a static method of one parameter or an instance method of none; with a single value
    /// there is no order to choose.
    /// </summary>
    private sealed class Func1<T0, TResult>(Func1<T0, TResult>.Target target) : Returning<TResult>
    {
        public delegate TResult Target(T0 a);

        public override int Arity => 1;

        protected override TResult Run(Expression[] arguments) => target(Read<T0>(arguments[0]));

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            // The count is tested first because TryTake indexes the array unchecked.
            if (!Counted(values, 1) || !TryTake<T0>(values!, 0, out var a))
            {
                return false;
            }

            result = target(a);
            return true;
        }
    }

    private sealed class Func2<T0, T1, TResult>(Func2<T0, T1, TResult>.Target target, bool targetLast) : Returning<TResult>
    {
        public delegate TResult Target(T0 a, T1 b);

        public override int Arity => 2;

        protected override TResult Run(Expression[] arguments)
        {
            // The instance is read last but still passed first, so side effects in the argument
            // happen before those in the target expression.
            if (targetLast)
            {
                var b = Read<T1>(arguments[1]);
                return target(Read<T0>(arguments[0]), b);
            }

            var a = Read<T0>(arguments[0]);
            return target(a, Read<T1>(arguments[1]));
        }

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            // Both values are tested before the call, so a refusal at the second leaves the method
            // uncalled.
            if (!Counted(values, 2) || !TryTake<T0>(values!, 0, out var a) || !TryTake<T1>(values!, 1, out var b))
            {
                return false;
            }

            result = target(a, b);
            return true;
        }
    }

    private sealed class Func3<T0, T1, T2, TResult>(Func3<T0, T1, T2, TResult>.Target target, bool targetLast) : Returning<TResult>
    {
        public delegate TResult Target(T0 a, T1 b, T2 c);

        public override int Arity => 3;

        protected override TResult Run(Expression[] arguments)
        {
            // With an instance the order is argument 1, argument 2, then 0; a static method reads
            // 0, 1, 2.
            if (targetLast)
            {
                var b = Read<T1>(arguments[1]);
                var c = Read<T2>(arguments[2]);
                return target(Read<T0>(arguments[0]), b, c);
            }

            var a = Read<T0>(arguments[0]);
            var b2 = Read<T1>(arguments[1]);
            return target(a, b2, Read<T2>(arguments[2]));
        }

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            if (!Counted(values, 3) || !TryTake<T0>(values!, 0, out var a) || !TryTake<T1>(values!, 1, out var b) || !TryTake<T2>(values!, 2, out var c))
            {
                return false;
            }

            result = target(a, b, c);
            return true;
        }
    }

    private sealed class Action0(Action0.Target target) : Returning
    {
        public delegate void Target();

        public override int Arity => 0;

        protected override void Run(Expression[] arguments) => target();

        public override bool TryCall(object?[]? values, out object? result)
        {
            // The result stays null on success as well, so only the returned bool tells a
            // completed call from a refused one.
            result = null;
            if (!Counted(values, 0))
            {
                return false;
            }

            target();
            return true;
        }
    }

    private sealed class Action1<T0>(Action1<T0>.Target target) : Returning
    {
        public delegate void Target(T0 a);

        public override int Arity => 1;

        protected override void Run(Expression[] arguments) => target(Read<T0>(arguments[0]));

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            if (!Counted(values, 1) || !TryTake<T0>(values!, 0, out var a))
            {
                return false;
            }

            target(a);
            return true;
        }
    }

    private sealed class Action2<T0, T1>(Action2<T0, T1>.Target target, bool targetLast) : Returning
    {
        public delegate void Target(T0 a, T1 b);

        public override int Arity => 2;

        protected override void Run(Expression[] arguments)
        {
            // Same order as in Func2: the argument first, then the instance.
            if (targetLast)
            {
                var b = Read<T1>(arguments[1]);
                target(Read<T0>(arguments[0]), b);
                return;
            }

            var a = Read<T0>(arguments[0]);
            target(a, Read<T1>(arguments[1]));
        }

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            if (!Counted(values, 2) || !TryTake<T0>(values!, 0, out var a) || !TryTake<T1>(values!, 1, out var b))
            {
                return false;
            }

            target(a, b);
            return true;
        }
    }

    private sealed class Action3<T0, T1, T2>(Action3<T0, T1, T2>.Target target, bool targetLast) : Returning
    {
        public delegate void Target(T0 a, T1 b, T2 c);

        public override int Arity => 3;

        protected override void Run(Expression[] arguments)
        {
            // Same order as in Func3: both arguments in turn, then the instance.
            if (targetLast)
            {
                var b = Read<T1>(arguments[1]);
                var c = Read<T2>(arguments[2]);
                target(Read<T0>(arguments[0]), b, c);
                return;
            }

            var a = Read<T0>(arguments[0]);
            var b2 = Read<T1>(arguments[1]);
            target(a, b2, Read<T2>(arguments[2]));
        }

        public override bool TryCall(object?[]? values, out object? result)
        {
            result = null;
            if (!Counted(values, 3) || !TryTake<T0>(values!, 0, out var a) || !TryTake<T1>(values!, 1, out var b) || !TryTake<T2>(values!, 2, out var c))
            {
                return false;
            }

            target(a, b, c);
            return true;
        }
    }
}
