namespace VelmScript;

/// <summary>The base of the <c>if</c> and loop statements: a statement with a body.</summary>
public abstract class CodeBlock(StatementList? statements, int line, ParsingContext? context) : Expression(line, context)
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

    /// <summary>The truth of a condition: no value is false, numbers are true when not zero, texts are parsed.</summary>
    internal static bool IsTrue(object? value) => value is bool flag ? flag : Convert.ToBoolean(value);
}
