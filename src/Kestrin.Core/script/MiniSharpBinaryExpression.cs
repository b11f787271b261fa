using System.Reflection;

namespace VelmScript;

/// <summary>
/// <c>a op b</c>: the operator is bound once to a static method (primitive operands: <see cref="OperatorImplementations"/>,
/// others: the left type's own operator); "&amp;&amp;" and "||" short-circuit, and a string operand with no bound operator concatenates.
/// </summary>
public sealed class MiniSharpBinaryExpression : Expression
{
    private static readonly Dictionary<string, string> operatorBinding = new(StringComparer.Ordinal)
    {
        ["*"] = "operator_mul", ["/"] = "operator_div", ["%"] = "operator_mod", ["+"] = "operator_plus", ["-"] = "operator_minus",
        ["<<"] = "operator_shiftleft", [">>"] = "operator_shiftright", ["<"] = "operator_inf", [">"] = "operator_sup",
        ["<="] = "operator_infequal", [">="] = "operator_supequal", ["=="] = "operator_equal", ["!="] = "operator_diff",
        ["&"] = "operator_and", ["^"] = "operator_xor", ["|"] = "operator_or", ["is"] = "operator_is",
    };

    private static readonly Dictionary<string, string> operatorClassBinding = new(StringComparer.Ordinal)
    {
        ["*"] = "op_Multiply", ["/"] = "op_Division", ["+"] = "op_Addition", ["-"] = "op_Subtraction",
    };

    private static readonly HashSet<string> primitiveOperators = ["==", "!=", "is"];

    private readonly Expression _a;

    private readonly Expression _b;

    private readonly MethodInfo? _operator;

    private readonly string? shortcutOperator;

    private readonly bool toStringOperation;

    private readonly object?[] opParams = new object?[2];

    public MiniSharpBinaryExpression(Token token, Expression a, Expression b, ParsingContext? context)
        : this(token, token.value, a, b, context)
    {
    }

    public MiniSharpBinaryExpression(Token token, string operatorText, Expression a, Expression b, ParsingContext? context)
        : base(token.line, context)
    {
        _a = a;
        _b = b;
        var left = a.GetEvalType() ?? typeof(object);
        var right = b.GetEvalType() ?? typeof(object);
        if (operatorText is "&&" or "||")
        {
            shortcutOperator = operatorText;
            if (left != typeof(bool) || right != typeof(bool))
            {
                throw new CompilationException(token, string.Format("Operator '{0}' need boolean expression", token.value));
            }

            return;
        }

        Type[] argTypes = [left, right];
        if (primitiveOperators.Contains(operatorText) || (IsPrimitive(left) && IsPrimitive(right)) || right == typeof(string))
        {
            if (operatorBinding.TryGetValue(operatorText, out var name))
            {
                _operator = MethodResolution.Get(typeof(OperatorImplementations), true, name, argTypes, null, null);
            }
        }
        else if (operatorClassBinding.TryGetValue(operatorText, out var name))
        {
            _operator = MethodResolution.Get(left, true, name, argTypes, null, null);
            if (_operator is not null)
            {
                ScriptReach.EnsureReachable(_operator, left, token);
            }
        }

        if (_operator is null && (left == typeof(string) || right == typeof(string)))
        {
            toStringOperation = true;
        }
        else if (_operator is null)
        {
            throw new CompilationException(token, string.Format("No valid parameter conversion for operator {0} found with {1} and {2} as input", token.value, argTypes[0], argTypes[1]));
        }
    }

    public override object? Eval(Type? context)
    {
        if (shortcutOperator is not null)
        {
            var first = CodeBlock.IsTrue(_a.Eval(context));
            return shortcutOperator == "&&" ? first && CodeBlock.IsTrue(_b.Eval(context)) : first || CodeBlock.IsTrue(_b.Eval(context));
        }

        opParams[0] = _a.Eval(context);
        opParams[1] = _b.Eval(context);
        if (toStringOperation)
        {
            return string.Concat(opParams[0]?.ToString(), opParams[1]?.ToString());
        }

        return _operator!.Invoke(null, BindingFlags.DoNotWrapExceptions, null, opParams, null);
    }

    public override Type? GetEvalType() => shortcutOperator is not null ? typeof(bool) : toStringOperation ? typeof(string) : _operator!.ReturnType;

    private static bool IsPrimitive(Type type) => type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr);
}
