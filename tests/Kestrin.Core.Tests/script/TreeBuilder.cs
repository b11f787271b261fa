/*
 * Gives tests short factory methods for script nodes, so that a tree can be composed without
 * source text. Variables are declared first, in the top scope of one context, and then passed to
 * the methods that refer to them; nested calls build the tree from the leaves up. Nodes check
 * their operands as they are constructed, so a factory call can itself throw a
 * CompilationException.
 */
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>Builds script trees by hand, as the compiler would, over one parsing context.</summary>
public sealed class TreeBuilder
{
    public ParsingContext context { get; } = new() { codeContext = "tests" };

    public static Token Op(string text, int line = 1) => new(text, TokenType.Operator, line);

    public static Token Name(string text, int line = 1) => new(text, TokenType.Litteral, line);

    public VariableDefinition Declare(string name, Type type) => context.TopStack.AddVariable(name, type);

    /// <summary>
    /// Makes a new node on each call, but all nodes for one variable share its definition and
    /// therefore its value.
    /// </summary>
    public Expression Var(VariableDefinition variable) => new ScriptVariableReference(variable, 1);

    public Expression Const(object value) => new TerminalExpression(value, 1);

    public Expression Null() => new NullExpression(1);

    public Expression Assign(VariableDefinition variable, Expression value) => new Affectation(Op("="), Var(variable), value);

    public Expression Bin(string op, Expression a, Expression b) => new MiniSharpBinaryExpression(Op(op), a, b);

    /// <summary>
    /// Builds variable = variable + amount, with one reference node to write and another to read.
    /// </summary>
    public Expression Add(VariableDefinition variable, object amount) => Assign(variable, Bin("+", Var(variable), Const(amount)));

    public Expression Call(Expression target, string name, params Expression[] args) =>
        new MethodCallExpression(Name(name), target, [.. args], null);

    /// <summary>
    /// A constant that holds a Type acts as the target of a static call; an instance call passes an
    /// expression for the object instead.
    /// </summary>
    public Expression Call(Type type, string name, params Expression[] args) => Call(Const(type), name, args);

    public Expression Member(Expression target, string name) => new PropertyReference(Name(name), target);

    /// <summary>
    /// Each block is handed the builder's own context and not a nested one.
    /// </summary>
    public StatementList Block(params Expression[] statements) => new([.. statements], context);

    /// <summary>
    /// A yield wraps a return node, so the yielded value goes through the same return variable as a
    /// plain return.
    /// </summary>
    public Expression Yield(VariableDefinition returnVariable, Expression value) =>
        new YieldExpression(new ReturnExpression(Op("return"), returnVariable, value), 1);

    public Expression Return(VariableDefinition returnVariable, Expression? value) => new ReturnExpression(Op("return"), returnVariable, value);

    public Expression Break() => new FlowControlExpression(FlowControlType.Break, 1);

    public Expression Continue() => new FlowControlExpression(FlowControlType.Continue, 1);

    public Expression If(Expression condition, StatementList then, StatementList? otherwise = null) =>
        new ConditionnalStatement(condition, then, otherwise, 1);

    public Expression While(Expression condition, StatementList body) => new WhileStatement(condition, body, false, 1);

    /// <summary>
    /// Differs from While only in the flag, which makes the body run once before the condition is
    /// first tested.
    /// </summary>
    public Expression DoWhile(Expression condition, StatementList body) => new WhileStatement(condition, body, true, 1);

    /// <summary>
    /// Any of the three header parts may be null, as in for (;;).
    /// </summary>
    public Expression For(Expression? init, Expression? condition, Expression? increment, StatementList body) =>
        new ForStatement(init, condition, increment, body, 1);

    public Expression Foreach(VariableDefinition variable, Expression collection, StatementList body) =>
        new ForeachStatement(variable, collection, body, Name("foreach"));

    /// <summary>A function over the given body; with <paramref name="routine"/> its calls return a routine object.</summary>
    public FunctionDefinition Function(string name, VariableDefinition returnVariable, StatementList body, bool routine = false, params VariableDefinition[] parameters)
    {
        // The usage is set on the caller's own definition before the function is declared, so one
        // return variable should not serve both a routine and a plain function.
        returnVariable.usage = routine ? VariableDefinition.Usage.YieldReturn : VariableDefinition.Usage.Return;
        return context.TopStack.DeclareFunction(name, returnVariable, [.. parameters], body);
    }
}
