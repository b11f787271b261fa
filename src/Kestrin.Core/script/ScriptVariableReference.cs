namespace VelmScript;

/// <summary>A script variable by name: reads its slot, and stores into it with the type check.</summary>
public sealed class ScriptVariableReference(VariableDefinition variable, int line, ParsingContext? context) : Expression(line, context)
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

    public override Type? GetEvalType() => _var.varType;

    public override string ToString() => _var.ToString();
}
