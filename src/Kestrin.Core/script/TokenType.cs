/*
 * Sorts tokens by kind, which the term parser branches on first.
 */
namespace VelmScript;

public enum TokenType
{
    Operator = 0,
    Litteral = 1,
    String = 2,
    Number = 3,
    Boolean = 4,
    Unknown = 5,
}
