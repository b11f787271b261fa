namespace VelmScript;

/// <summary>A statement that does nothing: empty statements and function declarations compile to it.</summary>
public sealed class NopExpression() : Expression(0)
{
    public override bool CanBeRead => false;
}
