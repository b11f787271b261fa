/*
 * Evaluates one binary operator node of a script, with the operator settled in the constructor and
 * only read afterwards. Numeric operators and same-kind equality become an inline form described
 * by _fast, _operandKind and _resultKind; other bound methods go into _call and run through
 * reflection. Eval and the typed evaluations share IntResult, BoolResult and their siblings, while
 * CompileValue builds the same calculation as an expression tree, so a change of semantics must be
 * made in both. BindOwn and Specialise work out the inline form once per operator and pair of
 * operand types.
 */
using System.Numerics;
using System.Reflection;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>
/// <c>a op b</c>: the operator is bound once to a static method (primitive operands: <see cref="OperatorImplementations"/>,
/// others: the left type's own operator); "&amp;&amp;" and "||" short-circuit, and a string operand with no bound operator concatenates.
/// </summary>
public sealed class MiniSharpBinaryExpression : Expression
{
    /// <summary>
    /// The values are method names that GetOperator looks up on OperatorImplementations by
    /// reflection, so renaming a method there without its entry here leaves the operator unbound.
    /// Their "operator_" prefix also switches on the int and float widening.
    /// </summary>
    private static readonly Dictionary<string, string> operatorBinding = new(StringComparer.Ordinal)
    {
        ["*"] = "operator_mul", ["/"] = "operator_div", ["%"] = "operator_mod", ["+"] = "operator_plus", ["-"] = "operator_minus",
        ["<<"] = "operator_shiftleft", [">>"] = "operator_shiftright", ["<"] = "operator_inf", [">"] = "operator_sup",
        ["<="] = "operator_infequal", [">="] = "operator_supequal", ["=="] = "operator_equal", ["!="] = "operator_diff",
        ["&"] = "operator_and", ["^"] = "operator_xor", ["|"] = "operator_or", ["is"] = "operator_is",
    };

    /// <summary>
    /// These are the names C# gives overloaded operators. An operator without an entry, such as "%"
    /// between two decimals, gets no method and ends in the compile error of the constructor.
    /// </summary>
    private static readonly Dictionary<string, string> operatorClassBinding = new(StringComparer.Ordinal)
    {
        ["*"] = "op_Multiply", ["/"] = "op_Division", ["+"] = "op_Addition", ["-"] = "op_Subtraction",
    };

    /// <summary>
    /// These go to OperatorImplementations whatever the operand types, so a class's own op_Equality
    /// is not consulted.
    /// </summary>
    private static readonly HashSet<string> primitiveOperators = ["==", "!=", "is"];

    private readonly Expression _a;

    private readonly Expression _b;

    // The bound operator and the arguments of a call to it; null when the node is evaluated inline and never calls it.
    private readonly OperatorCall? _call;

    // How the node evaluates: inline arithmetic or comparison on numbers (or same-kind equality), unboxed; "&&" and
    // "||" short-circuiting; concatenation of two texts; or None, a call to the bound operator.
    private readonly FastOperator _fast;

    /// <summary>
    /// The kind both operands are read in by a comparison; arithmetic reads them in _resultKind
    /// instead.
    /// </summary>
    private readonly ValueKind _operandKind;

    private readonly ValueKind _resultKind;

    public MiniSharpBinaryExpression(Token token, Expression a, Expression b)
        : this(token, token.value, a, b)
    {
    }

    /// <summary>
    /// operatorText selects the operator while token supplies the line and the text of error
    /// messages, so the two can differ.
    /// </summary>
    public MiniSharpBinaryExpression(Token token, string operatorText, Expression a, Expression b)
        : base(token.line)
    {
        _a = a;
        _b = b;
        var left = a.GetEvalType() ?? typeof(object);
        var right = b.GetEvalType() ?? typeof(object);
        if (operatorText is "&&" or "||")
        {
            _fast = operatorText == "&&" ? FastOperator.AndAlso : FastOperator.OrElse;
            if (left != typeof(bool) || right != typeof(bool))
            {
                throw new CompilationException(token, string.Format("Operator '{0}' need boolean expression", token.value));
            }

            return;
        }

        MethodInfo? method = null;
        // decimal is not primitive to reflection, so two decimals take the class route and find
        // op_Addition, while int with float stays on our own operators. A text on the right also
        // comes here; if no method takes it, the node concatenates.
        var ownOperator = primitiveOperators.Contains(operatorText) || (IsPrimitive(left) && IsPrimitive(right)) || right == typeof(string);
        if (ownOperator)
        {
            if (operatorBinding.TryGetValue(operatorText, out var name))
            {
                (method, _fast, _operandKind, _resultKind) = BindOwn(operatorText, name, left, right);
            }
        }
        else if (operatorClassBinding.TryGetValue(operatorText, out var name))
        {
            // Only the left type and its interfaces are searched, so an operator declared by the
            // right type alone is not found. Names starting with "op_" get no int and float
            // widening.
            method = MethodResolution.GetOperator(left, name, [left, right]);
            if (method is not null)
            {
                ScriptReach.EnsureReachable(method, left, token);
            }
        }

        if (method is null && (left == typeof(string) || right == typeof(string)))
        {
            _fast = FastOperator.Concat;
        }
        else if (method is null)
        {
            // The message names the operand types as the search widened them.
            Type[] searched = [left, right];
            if (ownOperator)
            {
                MethodResolution.AutoCastOperation(searched);
            }

            throw new CompilationException(token, string.Format("No valid parameter conversion for operator {0} found with {1} and {2} as input", token.value, searched[0], searched[1]));
        }
        else if (_resultKind == ValueKind.None)
        {
            // Specialise can name an inline form although the method's return type has no
            // ValueKind. Clearing _fast then keeps the node on the call route.
            _fast = FastOperator.None;
            _call = new OperatorCall(method);
        }
    }

    /// <summary>A bound operator with the argument array its calls fill: made only for nodes that call it.</summary>
    private sealed class OperatorCall(MethodInfo method)
    {
        public readonly MethodInfo method = method;

        public readonly object?[] arguments = new object?[2];
    }

    // Our own operators bound for each operator and pair of operand types, with their inline form: the same answer
    // for every node, so each pair is bound once. Compiling runs on one thread, as the operator search does.
    private static readonly Dictionary<(string op, Type left, Type right), (MethodInfo? method, FastOperator fast, ValueKind operand, ValueKind result)> ownBindings = [];

    private static (MethodInfo? method, FastOperator fast, ValueKind operand, ValueKind result) BindOwn(string operatorText, string name, Type left, Type right)
    {
        // The key holds the types before widening: (int, float) and (float, int) are two entries
        // here, though GetOperator keeps one.
        if (ownBindings.TryGetValue((operatorText, left, right), out var known))
        {
            return known;
        }

        var method = MethodResolution.GetOperator(typeof(OperatorImplementations), name, [left, right]);
        var (fast, operandKind) = method is null ? (FastOperator.None, ValueKind.None) : Specialise(operatorText, method, left, right);
        // A fast form implies a method, hence the null-forgiving access. Without one the result
        // kind is None, which makes the constructor build a call.
        var resultKind = fast == FastOperator.None ? ValueKind.None : ScriptNumber.KindOf(method!.ReturnType);
        var binding = (method, fast, operandKind, resultKind);
        ownBindings[(operatorText, left, right)] = binding;
        return binding;
    }

    private enum FastOperator : byte
    {
        None,
        Plus,
        Minus,
        Mul,
        Div,
        Mod,
        Inf,
        Sup,
        InfEqual,
        SupEqual,
        Equal,
        Diff,
        AndAlso,
        OrElse,
        Concat,
    }

    /// <summary>
    /// Decides whether an operator can run without reflection. For 1 + 2.5f the search widened the
    /// types to two floats, so a method taking (float, float) gives Plus with Float, and the int
    /// operand is later read through EvalFloat. Operators outside the switch, such as "&amp;" or
    /// "is", give None and are called.
    /// </summary>
    private static (FastOperator, ValueKind) Specialise(string operatorText, MethodInfo method, Type left, Type right)
    {
        var fast = operatorText switch
        {
            "+" => FastOperator.Plus,
            "-" => FastOperator.Minus,
            "*" => FastOperator.Mul,
            "/" => FastOperator.Div,
            "%" => FastOperator.Mod,
            "<" => FastOperator.Inf,
            ">" => FastOperator.Sup,
            "<=" => FastOperator.InfEqual,
            ">=" => FastOperator.SupEqual,
            "==" => FastOperator.Equal,
            "!=" => FastOperator.Diff,
            _ => FastOperator.None,
        };
        if (fast is FastOperator.Equal or FastOperator.Diff)
        {
            // Equality is bound on objects; two operands of one kind compare as that kind with the same answers.
            var kind = left == right ? ScriptNumber.KindOf(left) : ValueKind.None;
            // Two ints compare inline as Int, whereas int with float gives None and goes through
            // the bound method.
            return kind == ValueKind.None ? (FastOperator.None, kind) : (fast, kind);
        }

        var parameters = method.GetParameters();
        var operandKind = ScriptNumber.KindOf(parameters[0].ParameterType);
        // The inline form reads both operands as one kind, so a method with two different
        // parameter types, or with bool ones, has to be called.
        if (parameters[1].ParameterType != parameters[0].ParameterType || operandKind is ValueKind.None or ValueKind.Bool)
        {
            return (FastOperator.None, ValueKind.None);
        }

        return (fast, operandKind);
    }

    public override object? Eval(Type? context)
    {
        // Inline results return from this switch without ScriptLimits.CheckValue, as "&&" and "||"
        // do below; only concatenation and reflective calls reach that check.
        switch (_resultKind)
        {
            case ValueKind.Int:
                return IntResult();
            case ValueKind.Long:
                return LongResult();
            case ValueKind.Float:
                return FloatResult();
            case ValueKind.Double:
                return DoubleResult();
            case ValueKind.Bool:
                return ScriptNumber.Box(BoolResult());
        }

        object? result;
        switch (_fast)
        {
            case FastOperator.AndAlso:
                return CodeBlock.IsTrue(_a.Eval(context)) && CodeBlock.IsTrue(_b.Eval(context));
            case FastOperator.OrElse:
                return CodeBlock.IsTrue(_a.Eval(context)) || CodeBlock.IsTrue(_b.Eval(context));
            case FastOperator.Concat:
            {
                var first = _a.Eval(context);
                var second = _b.Eval(context);
                // A null operand counts as empty text: null and "x" give "x".
                result = string.Concat(first?.ToString(), second?.ToString());
                break;
            }

            default:
            {
                var call = _call!;
                call.arguments[0] = _a.Eval(context);
                call.arguments[1] = _b.Eval(context);
                // DoNotWrapExceptions lets an exception from the operator surface as itself, not
                // inside a TargetInvocationException.
                result = call.method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, call.arguments, null);
                break;
            }
        }

        ScriptLimits.CheckValue(this, result);
        return result;
    }

    /// <summary>
    /// The calculation runs in the node's own kind and is converted afterwards. Float and Double
    /// results are left to the base method.
    /// </summary>
    public override int EvalInt() => _resultKind switch
    {
        ValueKind.Int => IntResult(),
        ValueKind.Long => (int)LongResult(),
        _ => base.EvalInt(),
    };

    public override long EvalLong() => _resultKind switch
    {
        ValueKind.Int => IntResult(),
        ValueKind.Long => LongResult(),
        _ => base.EvalLong(),
    };

    /// <summary>
    /// An Int result is computed in int and then widened: where 7 / 2 is bound to an int operator,
    /// this yields 3f, not 3.5f.
    /// </summary>
    public override float EvalFloat() => _resultKind switch
    {
        ValueKind.Int => IntResult(),
        ValueKind.Long => LongResult(),
        ValueKind.Float => FloatResult(),
        _ => base.EvalFloat(),
    };

    public override double EvalDouble() => _resultKind switch
    {
        ValueKind.Int => IntResult(),
        ValueKind.Long => LongResult(),
        ValueKind.Float => FloatResult(),
        ValueKind.Double => DoubleResult(),
        _ => base.EvalDouble(),
    };

    public override bool EvalBool()
    {
        if (_resultKind == ValueKind.Bool)
        {
            return BoolResult();
        }

        return _fast switch
        {
            FastOperator.AndAlso => _a.EvalBool() && _b.EvalBool(),
            FastOperator.OrElse => _a.EvalBool() || _b.EvalBool(),
            _ => base.EvalBool(),
        };
    }

    private int IntResult() => Arithmetic(_a.EvalInt(), _b.EvalInt());

    private long LongResult() => Arithmetic(_a.EvalLong(), _b.EvalLong());

    private float FloatResult() => Arithmetic(_a.EvalFloat(), _b.EvalFloat());

    private double DoubleResult() => Arithmetic(_a.EvalDouble(), _b.EvalDouble());

    private bool BoolResult()
    {
        switch (_operandKind)
        {
            case ValueKind.Int:
                return Compare(_a.EvalInt(), _b.EvalInt());
            case ValueKind.Long:
                return Compare(_a.EvalLong(), _b.EvalLong());
            case ValueKind.Bool:
                // The outer == turns equality into the asked answer: for true != true the left
                // part is true, Diff makes the right part false, and the result is false.
                return (_a.EvalBool() == _b.EvalBool()) == (_fast == FastOperator.Equal);
            case ValueKind.Float:
                // Equality of two floats follows value equality of the boxed operands (NaN equals NaN).
                if (_fast is FastOperator.Equal or FastOperator.Diff)
                {
                    return _a.EvalFloat().Equals(_b.EvalFloat()) == (_fast == FastOperator.Equal);
                }

                return Compare(_a.EvalFloat(), _b.EvalFloat());
            default:
                if (_fast is FastOperator.Equal or FastOperator.Diff)
                {
                    return _a.EvalDouble().Equals(_b.EvalDouble()) == (_fast == FastOperator.Equal);
                }

                return Compare(_a.EvalDouble(), _b.EvalDouble());
        }
    }

    /// <summary>
    /// Integer division or remainder by zero throws DivideByZeroException, while float and double
    /// give an infinity or NaN.
    /// </summary>
    private T Arithmetic<T>(T a, T b)
        where T : INumber<T> => _fast switch
    {
        FastOperator.Plus => a + b,
        FastOperator.Minus => a - b,
        FastOperator.Mul => a * b,
        FastOperator.Div => a / b,
        _ => a % b,
    };

    /// <summary>
    /// The equality arms serve Int and Long, since BoolResult settles Bool, Float and Double
    /// equality before calling this. The four ordered comparisons are false when an operand is NaN.
    /// </summary>
    private bool Compare<T>(T a, T b)
        where T : INumber<T> => _fast switch
    {
        FastOperator.Inf => a < b,
        FastOperator.Sup => a > b,
        FastOperator.InfEqual => a <= b,
        FastOperator.SupEqual => a >= b,
        FastOperator.Equal => a == b,
        _ => a != b,
    };

    /// <summary>The typed evaluations above, spelt out for a compiled loop: the same conversions in the same places.</summary>
    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind)
    {
        if (kind == ValueKind.Bool)
        {
            if (_resultKind == ValueKind.Bool)
            {
                return CompileComparison(compiler);
            }

            if (_fast is FastOperator.AndAlso or FastOperator.OrElse)
            {
                // Both sides are compiled, but the AndAlso and OrElse nodes run the second only
                // when the first leaves the answer open.
                var first = compiler.Value(_a, ValueKind.Bool);
                var second = compiler.Value(_b, ValueKind.Bool);
                return _fast == FastOperator.AndAlso ? LinqExpression.AndAlso(first, second) : LinqExpression.OrElse(first, second);
            }

            return base.CompileValue(compiler, kind);
        }

        // Which result kinds each typed evaluation computes as their own kind and then converts (as EvalInt... do).
        var computed = kind switch
        {
            ValueKind.Int => _resultKind is ValueKind.Int or ValueKind.Long,
            ValueKind.Long => _resultKind is ValueKind.Int or ValueKind.Long,
            ValueKind.Float => _resultKind is ValueKind.Int or ValueKind.Long or ValueKind.Float,
            _ => _resultKind is ValueKind.Int or ValueKind.Long or ValueKind.Float or ValueKind.Double,
        };
        // The table above mirrors the kinds EvalInt, EvalLong, EvalFloat and EvalDouble handle
        // themselves, so they must change together. A Double result asked for as Int, for example,
        // goes to the base method in both routes.
        if (!computed)
        {
            return base.CompileValue(compiler, kind);
        }

        // Operands are compiled in the result kind and only the result is converted. Convert is
        // unchecked: a Long result of 4294967297 asked for as Int becomes 1.
        var result = CompileArithmetic(compiler.Value(_a, _resultKind), compiler.Value(_b, _resultKind));
        return _resultKind == kind ? result : LinqExpression.Convert(result, LoopCompiler.TypeOf(kind));
    }

    /// <summary>
    /// Add, Subtract and Multiply are the unchecked nodes, so int 2147483647 + 1 wraps to
    /// -2147483648. They insert no numeric conversion, so a and b must already have the same type.
    /// </summary>
    private LinqExpression CompileArithmetic(LinqExpression a, LinqExpression b) => _fast switch
    {
        FastOperator.Plus => LinqExpression.Add(a, b),
        FastOperator.Minus => LinqExpression.Subtract(a, b),
        FastOperator.Mul => LinqExpression.Multiply(a, b),
        FastOperator.Div => LinqExpression.Divide(a, b),
        _ => LinqExpression.Modulo(a, b),
    };

    private LinqExpression CompileComparison(LoopCompiler compiler)
    {
        var a = compiler.Value(_a, _operandKind);
        var b = compiler.Value(_b, _operandKind);
        if (_operandKind == ValueKind.Bool)
        {
            // Same inversion as in BoolResult: comparing with the constant false turns equality
            // into inequality.
            return LinqExpression.Equal(LinqExpression.Equal(a, b), LinqExpression.Constant(_fast == FastOperator.Equal));
        }

        if (_operandKind is ValueKind.Float or ValueKind.Double && _fast is FastOperator.Equal or FastOperator.Diff)
        {
            // Value equality, as the boxed operands compare (NaN equals NaN).
            var type = LoopCompiler.TypeOf(_operandKind);
            // The overload taking the operand type itself is picked, so the argument is not boxed
            // for Equals(object).
            var equals = LinqExpression.Call(a, type.GetMethod(nameof(Equals), [type])!, b);
            return _fast == FastOperator.Equal ? equals : LinqExpression.Not(equals);
        }

        return _fast switch
        {
            FastOperator.Inf => LinqExpression.LessThan(a, b),
            FastOperator.Sup => LinqExpression.GreaterThan(a, b),
            FastOperator.InfEqual => LinqExpression.LessThanOrEqual(a, b),
            FastOperator.SupEqual => LinqExpression.GreaterThanOrEqual(a, b),
            FastOperator.Equal => LinqExpression.Equal(a, b),
            _ => LinqExpression.NotEqual(a, b),
        };
    }

    /// <summary>
    /// An enclosing binary node binds its operator from this type, so it must match what Eval
    /// returns. A called operator reports its method's return type, an inline one the type of
    /// _resultKind.
    /// </summary>
    public override Type? GetEvalType() => _fast switch
    {
        FastOperator.AndAlso or FastOperator.OrElse => typeof(bool),
        FastOperator.Concat => typeof(string),
        _ => _call?.method.ReturnType ?? LoopCompiler.TypeOf(_resultKind),
    };

    /// <summary>
    /// Reflection counts IntPtr and UIntPtr as primitive; leaving them out sends their arithmetic
    /// to the class route. bool and char do pass.
    /// </summary>
    private static bool IsPrimitive(Type type) => type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr);
}
