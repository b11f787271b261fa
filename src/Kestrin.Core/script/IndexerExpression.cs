/*
 * Reads and writes one element of an array, or one value of a native indexer, for a script's
 * bracket expression. The constructor settles the route from the target's static type and rejects
 * indices that do not suit it, so evaluation does no further lookup. Eval and Affect form the
 * general, boxed path; the typed reads go straight to the elements of a one-dimensional array and
 * hand other cases to the base class, while the typed stores have no such fallback. The compile
 * methods build the same accesses for LoopCompiler and must keep the tree walk's order of
 * evaluation and conversions.
 */
using System.Globalization;
using System.Reflection;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>target[i, ...]</c>: an array element, or a native indexer (the property "Item") bound once at construction.</summary>
public sealed class IndexerExpression : Expression
{
    private readonly Expression _varReference;

    private readonly List<Expression> _indices;

    private readonly bool _isArray;

    /// <summary>
    /// Null exactly when the target is an array: the constructor throws if no indexer matches, so
    /// code past an _isArray test may use it without a null check.
    /// </summary>
    private readonly PropertyInfo? _indexProperty;

    /// <summary>
    /// One buffer per node, sized to the index count and refilled before each multi-dimensional
    /// access instead of allocating an array every time.
    /// </summary>
    private readonly long[] arrayIndices;

    // A one-dimensional array of numbers or booleans is read and written without boxing.
    private readonly ValueKind _elementKind;

    private readonly object?[] indexValues;

    private readonly int _column;

    public IndexerExpression(Token token, Expression varReference, List<Expression> indices)
        : base(token.line)
    {
        // A target without a known type counts as object, which is not an array and so takes the
        // indexer route.
        var targetType = varReference.GetEvalType() ?? typeof(object);
        var argTypes = new Type[indices.Count];
        for (var i = 0; i < argTypes.Length; i++)
        {
            argTypes[i] = indices[i].GetEvalType() ?? typeof(object);
        }

        _isArray = targetType.IsArray;
        if (_isArray)
        {
            // The rank must match exactly: an int[,] takes two indices, while an int[][] has rank
            // 1 and takes one, giving an int[].
            if (indices.Count != targetType.GetArrayRank())
            {
                throw new CompilationException(token, "Incorrect array dimentions");
            }

            for (var i = 0; i < indices.Count; i++)
            {
                if (!indices[i].CanBeRead || TypeConversion.CanConvert(argTypes[i], typeof(long)) < 0)
                {
                    throw new CompilationException(token, "Incorrect array dimentions");
                }
            }
        }
        else
        {
            _indexProperty = MethodResolution.GetIndexedPropertyMatch(targetType, "Item", argTypes)
                ?? throw new CompilationException(token, "No valid indexer found");
            ScriptReach.EnsureReachable(_indexProperty, targetType, token);
        }

        _column = token.column;
        _varReference = varReference;
        _indices = indices;
        // Rank 1 alone is not enough: an array type with a free lower bound also has rank 1 but
        // cannot be cast to T[]. Comparing with MakeArrayType() admits only the plain T[] that the
        // typed members cast to.
        _elementKind = _isArray && indices.Count == 1 && targetType == targetType.GetElementType()!.MakeArrayType() ? ScriptNumber.KindOf(targetType.GetElementType()) : ValueKind.None;
        arrayIndices = new long[indices.Count];
        indexValues = new object?[indices.Count];
    }

    public override int Column => _column;

    public override bool CanBeRead => _isArray || _indexProperty!.CanRead;

    /// <summary>
    /// IncDecExpression tests this at construction, so an indexer without a setter is refused
    /// before the script runs.
    /// </summary>
    public override bool CanBeAffected => _isArray || _indexProperty!.CanWrite;

    public override object? Eval(Type? context)
    {
        // The target is evaluated outside the try, so its own errors pass through unchanged;
        // failures of the index expressions and of the access itself go through NativeFailure.
        var target = _varReference.Eval(context) ?? throw new RunTimeException(this, "Trying to index a null value");
        try
        {
            if (_isArray)
            {
                var array = (Array)target;
                return _indices.Count == 1 ? array.GetValue(_indices[0].EvalLong()) : array.GetValue(ArrayIndices(context));
            }

            return _indexProperty!.GetValue(target, IndexValues(context));
        }
        catch (Exception e)
        {
            throw NativeFailure(e);
        }
    }

    public ValueKind elementKind => _elementKind;

    /// <summary>
    /// Only whole-number elements are read here. A float or double element goes to the base
    /// conversion, because a plain cast would cut off the fraction.
    /// </summary>
    public override int EvalInt() => _elementKind switch
    {
        ValueKind.Int => Array<int>()[_indices[0].EvalLong()],
        ValueKind.Long => (int)Array<long>()[_indices[0].EvalLong()],
        _ => base.EvalInt(),
    };

    public override long EvalLong() => _elementKind switch
    {
        ValueKind.Int => Array<int>()[_indices[0].EvalLong()],
        ValueKind.Long => Array<long>()[_indices[0].EvalLong()],
        _ => base.EvalLong(),
    };

    public override float EvalFloat() => _elementKind switch
    {
        ValueKind.Int => Array<int>()[_indices[0].EvalLong()],
        ValueKind.Float => Array<float>()[_indices[0].EvalLong()],
        _ => base.EvalFloat(),
    };

    /// <summary>
    /// Every number kind widens to double directly; a long beyond 2^53 may lose its last digits, as
    /// 9007199254740993 becomes 9007199254740992.
    /// </summary>
    public override double EvalDouble() => _elementKind switch
    {
        ValueKind.Int => Array<int>()[_indices[0].EvalLong()],
        ValueKind.Long => Array<long>()[_indices[0].EvalLong()],
        ValueKind.Float => Array<float>()[_indices[0].EvalLong()],
        ValueKind.Double => Array<double>()[_indices[0].EvalLong()],
        _ => base.EvalDouble(),
    };

    public override bool EvalBool() => _elementKind == ValueKind.Bool ? Array<bool>()[_indices[0].EvalLong()] : base.EvalBool();

    /// <summary>Typed stores into an array of <see cref="elementKind"/>: the target and index are evaluated after the value.</summary>
    public void StoreInt(int value) => Array<int>()[_indices[0].EvalLong()] = value;

    /// <summary>
    /// The caller must pick the store that matches elementKind: the cast to long[] fails on an
    /// int[], and nothing here converts the value.
    /// </summary>
    public void StoreLong(long value) => Array<long>()[_indices[0].EvalLong()] = value;

    public void StoreFloat(float value) => Array<float>()[_indices[0].EvalLong()] = value;

    public void StoreDouble(double value) => Array<double>()[_indices[0].EvalLong()] = value;

    public void StoreBool(bool value) => Array<bool>()[_indices[0].EvalLong()] = value;

    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind)
    {
        // The element kinds each typed evaluation above reads directly.
        var direct = kind switch
        {
            ValueKind.Int or ValueKind.Long => _elementKind is ValueKind.Int or ValueKind.Long,
            ValueKind.Float => _elementKind is ValueKind.Int or ValueKind.Float,
            ValueKind.Double => _elementKind is ValueKind.Int or ValueKind.Long or ValueKind.Float or ValueKind.Double,
            _ => _elementKind == ValueKind.Bool,
        };
        // Reading a double element as an int, for instance, is not direct, so the base class
        // compiles it and the result stays that of EvalInt.
        if (!direct)
        {
            return base.CompileValue(compiler, kind);
        }

        // The array is cast by its own element kind, not the requested one, since an int[] is no
        // long[]; the conversion follows on the element read. It is unchecked, so the long
        // 4294967297 read as an int gives 1.
        var type = LoopCompiler.TypeOf(_elementKind);
        var element = LinqExpression.Call(ElementMethod.MakeGenericMethod(type), compiler.Object(_varReference), compiler.Value(_indices[0], ValueKind.Long));
        return _elementKind == kind ? element : LinqExpression.Convert(element, LoopCompiler.TypeOf(kind));
    }

    /// <summary>A typed store (<see cref="StoreInt"/>...) in a compiled loop: the value first, then the target and index.</summary>
    internal LinqExpression CompileStore(LoopCompiler compiler, LinqExpression value)
    {
        // Call arguments run left to right, so passing the value straight in would evaluate it
        // after the target and index. The local forces it first. Its type also selects the array
        // cast, so it must equal the element type.
        var stored = LinqExpression.Variable(value.Type);
        return LinqExpression.Block(
            [stored],
            LinqExpression.Assign(stored, value),
            LinqExpression.Call(SetElementMethod.MakeGenericMethod(value.Type), compiler.Object(_varReference), compiler.Value(_indices[0], ValueKind.Long), stored));
    }

    /// <summary>
    /// Looked up by name as a private static generic method and closed over the element type at
    /// each use; adding an overload of the same name would make the lookup ambiguous.
    /// </summary>
    private static readonly MethodInfo ElementMethod = typeof(IndexerExpression).GetMethod(nameof(Element), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo SetElementMethod = typeof(IndexerExpression).GetMethod(nameof(SetElement), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The typed reads and stores above on an evaluated target: the same cast and the same index conversion.
    private static T Element<T>(object? array, long index) => ((T[])array!)[index];

    private static void SetElement<T>(object? array, long index, T value) => ((T[])array!)[index] = value;

    public override void Affect(object? val)
    {
        var target = _varReference.Eval(null) ?? throw new RunTimeException(this, "Trying to index a null value");
        try
        {
            if (_isArray)
            {
                // Array.SetValue widens an int into a long[] but refuses to narrow a long into an
                // int[], so callers convert to GetEvalType() first, as IncDecExpression does.
                var array = (Array)target;
                if (_indices.Count == 1)
                {
                    array.SetValue(val, _indices[0].EvalLong());
                }
                else
                {
                    array.SetValue(val, ArrayIndices(null));
                }

                return;
            }

            _indexProperty!.SetValue(target, val, IndexValues(null));
        }
        catch (Exception e)
        {
            throw NativeFailure(e);
        }
    }

    public override Type? GetEvalType() => _isArray ? (_varReference.GetEvalType() ?? typeof(object)).GetElementType() : _indexProperty!.PropertyType;

    /// <summary>
    /// T must match _elementKind, which each caller has tested or, for the stores, been chosen by.
    /// </summary>
    private T[] Array<T>() => (T[])_varReference.Eval(null)!;

    private long[] ArrayIndices(Type? context)
    {
        for (var i = 0; i < _indices.Count; i++)
        {
            // Rounds half to even, so an index of 2.5 becomes 2 and 3.5 becomes 4; a null index
            // becomes 0.
            arrayIndices[i] = Convert.ToInt64(_indices[i].Eval(context), CultureInfo.InvariantCulture);
        }

        return arrayIndices;
    }

    private object?[] IndexValues(Type? context)
    {
        for (var i = 0; i < _indices.Count; i++)
        {
            // Values go to the indexer as evaluated, with no conversion to its parameter types
            // here.
            indexValues[i] = _indices[i].Eval(context);
        }

        return indexValues;
    }
}
