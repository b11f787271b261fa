/*
 * Turns the name of a script function into a native delegate once the consumer supplies the
 * delegate type, by having FunctionDefinition.GetDelegateInstance bind one of its adapter methods
 * to the function.
 */
namespace VelmScript;

/// <summary>A script function named without a call: a delegate of the type the consumer expects, calling that function.</summary>
public sealed class DelegateReference(Token token, FunctionDefinition funcDef) : Expression(token.line)
{
    public FunctionDefinition funcDef { get; } = funcDef;

    public override object? Eval(Type? context)
    {
        // The function alone does not fix a delegate type, so evaluation without a context, or
        // with a non-delegate one such as int, is refused.
        if (context is null || !typeof(Delegate).IsAssignableFrom(context))
        {
            throw new InvalidOperationException("DelegateReference: You must provide delegate type before evaluating");
        }

        if (!ScriptReach.IsTypeReachable(context))
        {
            throw new RunTimeException(this, string.Format("'{0}' is not reachable from scripts", Framework.TypeHelper.GetFriendlyName(context)));
        }

        return funcDef.GetDelegateInstance(context);
    }

    public override Type? GetEvalType() => typeof(Delegate);

    public override string ToString() => "Delegate " + funcDef.signature;
}
