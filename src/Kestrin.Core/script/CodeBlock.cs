namespace VelmScript;

/// <summary>The base of the <c>if</c> and loop statements: a statement with a body.</summary>
public abstract class CodeBlock(StatementList? statements, int line) : ResumableStatement(line)
{
    public StatementList? statements { get; } = statements;

    public override bool CanBeRead => false;

    public override bool EveryPathReturn => statements?.EveryPathReturn ?? false;

    public override object? Eval(Type? context)
    {
        ExecuteVirtual(new FlowControl());
        return null;
    }

    /// <summary>Runs the statement to its end: outside a routine nothing suspends it.</summary>
    public override void ExecuteVirtual(FlowControl flowControl)
    {
        var enumerator = GetEnumerator(flowControl);
        while (enumerator.Advance())
        {
        }
    }

    /// <summary>
    /// Settles the flow after one pass of a loop body: true when the loop goes on. A <c>break</c> ends the loop and is
    /// cleared; a <c>return</c> ends it and stays set for the enclosing statements.
    /// </summary>
    private protected static bool LoopGoesOn(FlowControl flowControl)
    {
        switch (flowControl.type)
        {
            case FlowControlType.Break:
                flowControl.type = FlowControlType.Run;
                return false;
            case FlowControlType.Return:
                return false;
            default:
                flowControl.type = FlowControlType.Run;
                return true;
        }
    }

    /// <summary>Runs the body once as one pass of a loop (a missing body is an empty pass); true when the loop goes on.</summary>
    private protected bool RunLoopPass(FlowControl flowControl)
    {
        ScriptLimits.Step();
        if (statements is null)
        {
            return true;
        }

        statements.ExecuteVirtual(flowControl);
        return LoopGoesOn(flowControl);
    }

    /// <summary>The truth of a condition: no value is false, numbers are true when not zero, texts are parsed.</summary>
    internal static bool IsTrue(object? value) => value is bool flag ? flag : Convert.ToBoolean(value);
}
