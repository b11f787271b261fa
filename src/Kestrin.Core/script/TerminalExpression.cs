using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>A constant: a literal, a type name used as a value, or a declaration's default. Numbers are kept unboxed too.</summary>
public sealed class TerminalExpression : Expression
{
    private readonly object? _val;

    private readonly bool _isNumber;

    private readonly long _integer;

    private readonly double _real;

    public TerminalExpression(object val, int line)
        : base(line)
    {
        _val = val;
        if (val is int or long)
        {
            _isNumber = true;
            _integer = ScriptNumber.ToLong(val);
            _real = _integer;
        }
        else if (val is float or double)
        {
            _isNumber = true;
            _real = ScriptNumber.ToDouble(val);
            _integer = (long)_real;
        }
    }

    /// <summary>The constant of a literal token (number, boolean or string; the string "null" is no value).</summary>
    public TerminalExpression(Token token)
        : this(MiniSharpTokenizer.GetLiteralValue(token)!, token.line)
    {
    }

    public override object? Eval(Type? context) => _val;

    public override int EvalInt() => _isNumber ? (int)_integer : base.EvalInt();

    public override long EvalLong() => _isNumber ? _integer : base.EvalLong();

    public override float EvalFloat() => _isNumber ? (float)_real : base.EvalFloat();

    public override double EvalDouble() => _isNumber ? _real : base.EvalDouble();

    public override bool EvalBool() => _val is bool flag ? flag : base.EvalBool();

    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind) => kind switch
    {
        ValueKind.Int when _isNumber => LinqExpression.Constant(EvalInt()),
        ValueKind.Long when _isNumber => LinqExpression.Constant(EvalLong()),
        ValueKind.Float when _isNumber => LinqExpression.Constant(EvalFloat()),
        ValueKind.Double when _isNumber => LinqExpression.Constant(EvalDouble()),
        ValueKind.Bool when _val is bool flag => LinqExpression.Constant(flag),
        _ => base.CompileValue(compiler, kind),
    };

    // A string literal reading "null" holds no value but stays a string for the type checks.
    public override Type? GetEvalType() => _val?.GetType() ?? typeof(string);
}
