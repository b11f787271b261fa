using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>A constant: a literal, a type name used as a value, or a declaration's default. Numbers are kept unboxed too.</summary>
public sealed class TerminalExpression : Expression
{
    private readonly object? _val;

    // A whole-number constant keeps its value in _bits, a real one its bits; anything else is no number.
    private readonly NumberForm _form;

    private readonly long _bits;

    private enum NumberForm : byte
    {
        None,
        Whole,
        Real,
    }

    public TerminalExpression(object val, int line)
        : base(line)
    {
        _val = val;
        if (val is int or long)
        {
            _form = NumberForm.Whole;
            _bits = ScriptNumber.ToLong(val);
        }
        else if (val is float or double)
        {
            _form = NumberForm.Real;
            _bits = BitConverter.DoubleToInt64Bits(ScriptNumber.ToDouble(val));
        }
    }

    /// <summary>The constant of a literal token (number, boolean or string; the string "null" is no value).</summary>
    public TerminalExpression(Token token)
        : this(MiniSharpTokenizer.GetLiteralValue(token)!, token.line)
    {
    }

    public override object? Eval(Type? context) => _val;

    public override int EvalInt() => _form == NumberForm.None ? base.EvalInt() : (int)Whole;

    public override long EvalLong() => _form == NumberForm.None ? base.EvalLong() : Whole;

    public override float EvalFloat() => _form == NumberForm.None ? base.EvalFloat() : (float)Real;

    public override double EvalDouble() => _form == NumberForm.None ? base.EvalDouble() : Real;

    // A real constant read as a whole number is cut to a long first; a whole one read as a real goes through a double.
    private long Whole => _form == NumberForm.Whole ? _bits : (long)BitConverter.Int64BitsToDouble(_bits);

    private double Real => _form == NumberForm.Real ? BitConverter.Int64BitsToDouble(_bits) : _bits;

    public override bool EvalBool() => _val is bool flag ? flag : base.EvalBool();

    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind) => kind switch
    {
        ValueKind.Int when _form != NumberForm.None => LinqExpression.Constant(EvalInt()),
        ValueKind.Long when _form != NumberForm.None => LinqExpression.Constant(EvalLong()),
        ValueKind.Float when _form != NumberForm.None => LinqExpression.Constant(EvalFloat()),
        ValueKind.Double when _form != NumberForm.None => LinqExpression.Constant(EvalDouble()),
        ValueKind.Bool when _val is bool flag => LinqExpression.Constant(flag),
        _ => base.CompileValue(compiler, kind),
    };

    // A string literal reading "null" holds no value but stays a string for the type checks.
    public override Type? GetEvalType() => _val?.GetType() ?? typeof(string);
}
