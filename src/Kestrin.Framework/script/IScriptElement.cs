using VelmScript;

namespace Framework;

/// <summary>
/// What the script runner needs of a window element: whether it is destroyed, its program, and calling a function
/// of that program with the element put in front of the arguments. The window toolkit's elements implement it.
/// </summary>
public interface IScriptElement
{
    bool IsDestroyed { get; }

    VelmScriptBaseProgram? Script { get; }

    /// <summary>Null when destroyed or without a script; else the program's function called with (element, args...).</summary>
    object? CallFunction(string functionName, params object?[]? args);
}
