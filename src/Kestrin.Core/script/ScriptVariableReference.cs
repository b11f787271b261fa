using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>A script variable by name: reads its slot, and stores into it with the type check.</summary>
public sealed class ScriptVariableReference(VariableDefinition variable, int line) : Expression(line)
{
    private readonly VariableDefinition _var = variable;

    public VariableDefinition variable => _var;

    public override bool CanBeAffected => _var.canAffect;

    public override object? Eval(Type? context) => _var.GetValue();

    public override int EvalInt() => _var.GetInt();

    public override long EvalLong() => _var.GetLong();

    public override float EvalFloat() => _var.GetFloat();

    public override double EvalDouble() => _var.GetDouble();

    public override bool EvalBool() => _var.GetBool();

    public override void Affect(object? val) => _var.SetValue(val);

    internal override LinqExpression CompileValue(LoopCompiler compiler, ValueKind kind)
    {
        // A variable declared as a number or a truth holds numbers, truths or values that fail to convert: reading it as
        // a number never allocates. The truth of anything but a truth variable is read through a box.
        var declared = ScriptNumber.KindOf(_var.varType);
        if (declared == ValueKind.None || (kind == ValueKind.Bool && declared != ValueKind.Bool))
        {
            compiler.CallsOut();
        }

        return LinqExpression.Call(compiler.Hold(_var), LoopCompiler.KindMethod(typeof(VariableDefinition), "Get", kind));
    }

    internal override LinqExpression CompileObject(LoopCompiler compiler)
    {
        // An array variable holds an array or nothing: reading it makes no box.
        if (!_var.varType.IsArray)
        {
            compiler.CallsOut();
        }

        return LinqExpression.Call(compiler.Hold(_var), typeof(VariableDefinition).GetMethod(nameof(VariableDefinition.GetValue))!);
    }

    public override Type? GetEvalType() => _var.varType;

    public override string ToString() => _var.ToString();
}
