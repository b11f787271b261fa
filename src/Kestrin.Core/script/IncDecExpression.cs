using System.Globalization;
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>
/// Postfix <c>x++</c> and <c>x--</c>: the old value is taken as a 32-bit integer (rounded half to even), the step
/// added, and the sum stored as the target's type; the result is the old value.
/// </summary>
public sealed class IncDecExpression : Expression
{
    private readonly Expression _var;

    private readonly int _valueToAdd;

    private readonly Type _targetType;

    // A script variable of a number type is stepped in its slot without boxing.
    private readonly VariableDefinition? _typedTarget;

    private readonly ValueKind _kind;

    public IncDecExpression(Token token, Expression target, int valueToAdd)
        : base(token.line)
    {
        if (!target.CanBeAffected)
        {
            throw new CompilationException(token, string.Format("Left value is read-only for operator {0}", token.value));
        }

        _targetType = target.GetEvalType() ?? typeof(object);
        if (!CanStep(_targetType))
        {
            throw new CompilationException(token, string.Format("No valid conversion for operator {0} found with {1} as input", token.value, _targetType));
        }

        _var = target;
        _valueToAdd = valueToAdd;
        _kind = ScriptNumber.KindOf(_targetType);
        _typedTarget = target is ScriptVariableReference reference && _kind is not ValueKind.None and not ValueKind.Bool ? reference.variable : null;
    }

    // Whether a type can be stepped (has an addition with a small number), answered once per type.
    private static readonly Dictionary<Type, bool> steppable = [];

    private static bool CanStep(Type type)
    {
        if (!steppable.TryGetValue(type, out var can))
        {
            can = MethodResolution.GetOperator(typeof(OperatorImplementations), "operator_plus", [type, typeof(byte)]) is not null;
            steppable[type] = can;
        }

        return can;
    }

    public override object? Eval(Type? context)
    {
        var old = _var.Eval(context);
        if (_typedTarget is not null)
        {
            Step(_typedTarget);
            return old;
        }

        var sum = Convert.ToInt32(old, CultureInfo.InvariantCulture) + _valueToAdd;
        _var.Affect(Convert.ChangeType(sum, _targetType, CultureInfo.InvariantCulture));
        return old;
    }

    public override void ExecuteVirtual(FlowControl flowControl)
    {
        if (_typedTarget is not null)
        {
            Step(_typedTarget);
        }
        else
        {
            Eval(null);
        }
    }

    public override Type? GetEvalType() => _targetType;

    internal override LinqExpression CompileRun(LoopCompiler compiler)
    {
        if (_typedTarget is null || _kind != ValueKind.Int)
        {
            return base.CompileRun(compiler);
        }

        var target = compiler.Hold(_typedTarget);
        var old = LinqExpression.Call(target, typeof(VariableDefinition).GetMethod(nameof(VariableDefinition.GetInt))!);
        return LinqExpression.Call(target, typeof(VariableDefinition).GetMethod(nameof(VariableDefinition.SetInt))!, LinqExpression.Add(old, LinqExpression.Constant(_valueToAdd)));
    }

    private void Step(VariableDefinition target)
    {
        // An int variable's value is already a whole 32-bit number: no rounding to do.
        var sum = (_kind == ValueKind.Int ? target.GetInt() : Convert.ToInt32(target.GetDouble())) + _valueToAdd;
        switch (_kind)
        {
            case ValueKind.Int:
                target.SetInt(sum);
                break;
            case ValueKind.Long:
                target.SetLong(sum);
                break;
            case ValueKind.Float:
                target.SetFloat(sum);
                break;
            default:
                target.SetDouble(sum);
                break;
        }
    }
}
