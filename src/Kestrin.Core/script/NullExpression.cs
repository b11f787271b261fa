/*
 * Gives the null literal a static type of object.
 */
namespace VelmScript;

/// <summary>The <c>null</c> literal.</summary>
public sealed class NullExpression(int line) : Expression(line)
{
    public override Type? GetEvalType() => typeof(object);
}
