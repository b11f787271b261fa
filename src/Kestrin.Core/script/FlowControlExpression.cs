using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>break</c> or <c>continue</c>: writes the flow, which the enclosing lists pass up to the nearest loop.</summary>
public sealed class FlowControlExpression(FlowControlType value, int line) : Expression(line)
{
    private readonly FlowControlType _value = value;

    public override bool CanBeRead => false;

    public override void ExecuteVirtual(FlowControl flowControl) => flowControl.type = _value;

    internal override LinqExpression CompileRun(LoopCompiler compiler) => compiler.SetFlow(_value);
}
