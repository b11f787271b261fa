using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary><c>return v;</c>: stores the value in the function's return variable, then ends the activation.</summary>
public sealed class ReturnExpression(Token? token, VariableDefinition returnVariable, Expression? value)
    : Affectation(token, new ScriptVariableReference(returnVariable, token?.line ?? 0), value)
{
    public override bool EveryPathReturn => true;

    public override void ExecuteVirtual(FlowControl flowControl)
    {
        Store();
        flowControl.type = FlowControlType.Return;
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler) =>
        LinqExpression.Block(CompileStore(compiler), compiler.SetFlow(FlowControlType.Return));
}
