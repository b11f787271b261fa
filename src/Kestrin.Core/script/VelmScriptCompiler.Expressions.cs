/*
 * Turns tokens into expression trees by precedence climbing. A term is parsed first, then the
 * operator loop extends it, calling itself for a right side that binds tighter; parentheses,
 * arguments and indices start the whole process again. All methods share one index, passed by
 * reference, which moves past each token as it is consumed. Type names travel as ordinary nodes
 * inside the parser and are refused wherever a value is needed. Each composite node records its
 * depth through Nest, and errors leave as a CompilationException carrying the token at fault.
 */
namespace VelmScript;

/// <summary>
/// The expression half of the compiler: terms, the operator-priority loop, the conditional operator, casts,
/// allocations, member access and calls.
/// </summary>
public static partial class VelmScriptCompiler
{
    /// <summary>
    /// Only a term position consults this set, so "-" is a sign there and a subtraction when it
    /// follows a finished term.
    /// </summary>
    private static readonly HashSet<string> unaryOperators = new(StringComparer.Ordinal) { "-", "!" };

    /// <summary>
    /// Membership makes an operator group from the right, requires a writable target and selects an
    /// assignment node. An entry here needs one in operatorPriority too, or the loop never sees it.
    /// </summary>
    private static readonly HashSet<string> affectOperators = new(StringComparer.Ordinal) { "=", "+=", "-=", "*=", "/=", "%=", "&=", "|=" };

    // Texts that continue an expression after a term; a higher number binds tighter.
    private static readonly Dictionary<string, int> operatorPriority = new(StringComparer.Ordinal)
    {
        ["."] = 13, ["["] = 13,
        ["++"] = 12, ["--"] = 12,
        ["*"] = 11, ["/"] = 11, ["%"] = 11,
        ["+"] = 10, ["-"] = 10,
        ["<<"] = 9, [">>"] = 9,
        ["<"] = 8, [">"] = 8, ["<="] = 8, [">="] = 8,
        ["=="] = 7, ["!="] = 7,
        ["&"] = 6,
        ["^"] = 5,
        ["|"] = 4,
        ["&&"] = 3,
        ["||"] = 2,
        ["="] = 1, ["+="] = 1, ["-="] = 1, ["*="] = 1, ["/="] = 1, ["%="] = 1, ["&="] = 1, ["|="] = 1, ["as"] = 1, ["is"] = 1,
    };

    /// <summary>
    /// The result is never null here: with optionnal false, a missing term throws instead of
    /// returning null.
    /// </summary>
    public static Expression ParseExpression(TokenStream tokens, ref int index, ParsingContext context) =>
        ParseExpression(tokens, ref index, context, false, true)!;

    public static Expression? ParseExpression(TokenStream tokens, ref int index, ParsingContext context, bool optionnal) =>
        ParseExpression(tokens, ref index, context, optionnal, true);

    /// <summary>A term and the operators after it; without <paramref name="parseExpressionTerm"/> only postfix and member operators.</summary>
    /// <remarks>A type name is no value: an expression that ends as a bare type is refused.</remarks>
    public static Expression? ParseExpression(TokenStream tokens, ref int index, ParsingContext context, bool optionnal, bool parseExpressionTerm)
    {
        var expression = ParseExpressionOrType(tokens, ref index, context, optionnal, parseExpressionTerm);
        // The check waits until the operators have been taken, because a type name is a legal
        // start: in "T.Member" the name becomes the target of a member access and the finished
        // node is no longer a bare type.
        if (expression is not null && IsTypeConstant(expression))
        {
            throw new CompilationException(tokens.At(index - 1), TypeValueRefusal);
        }

        return expression;
    }

    // Scripts reach types only by naming them (a member access, a cast, "as", "is"), never as a value.
    private const string TypeValueRefusal = "'Type' is not reachable from scripts";

    /// <summary>
    /// Leaves a bare type name in the result, which the parenthesis case needs in order to
    /// recognise a cast.
    /// </summary>
    private static Expression? ParseExpressionOrType(TokenStream tokens, ref int index, ParsingContext context, bool optionnal, bool parseExpressionTerm)
    {
        var lhs = ParseExpressionTerm(tokens, ref index, context, optionnal);
        return lhs is null ? null : ParseExpression(lhs, tokens, ref index, 0, parseExpressionTerm, context);
    }

    /// <summary>Whether the node is a type name.</summary>
    public static bool IsTypeConstant(Expression expression) => expression is TerminalExpression && IsRuntimeType(expression.GetEvalType());

    public static Expression ParseExpression(Expression lhs, TokenStream tokens, ref int index, int minPrecedence, ParsingContext context) =>
        ParseExpression(lhs, tokens, ref index, minPrecedence, true, context);

    /// <summary>The operator loop: takes operators of at least <paramref name="minPrecedence"/>, then a trailing "?:".</summary>
    public static Expression ParseExpression(Expression lhs, TokenStream tokens, ref int index, int minPrecedence, bool parseExpressionTerm, ParsingContext context)
    {
        // A token that is no known operator, such as ")" or ",", ends the loop unconsumed, and so
        // does an operator weaker than minPrecedence, which an outer call then takes.
        while (tokens.Has(index) && operatorPriority.TryGetValue(tokens[index].value, out var priority) && priority >= minPrecedence)
        {
            var op = tokens[index++];
            // The left side is about to be replaced by the new node, so it is kept for the depth
            // count at the end of the pass.
            var before = lhs;
            if (op.value is "++" or "--")
            {
                CheckCanRead(lhs, op);
                lhs = new IncDecExpression(op, lhs, op.value == "++" ? 1 : -1);
            }
            else if (op.value is "." or "[")
            {
                lhs = ParseDereference(lhs, tokens, ref index, op, context);
            }
            else if (!parseExpressionTerm)
            {
                // Hands the binary operator back to the caller. In "(T)x.y + 1" the cast's operand
                // stops at x.y, and the outer loop then adds 1 to the cast result.
                index--;
                break;
            }
            else
            {
                var rhs = ParseExpressionTerm(tokens, ref index, context, false)!;
                var isAffect = affectOperators.Contains(op.value);
                // Decides the grouping. In "a + b * c" the 11 of "*" beats 10, so b * c becomes
                // the right side. In "a - b - c" the priorities tie and the loop ends, giving (a -
                // b) - c. In "a = b = c" the tie continues because "=" assigns, giving a = (b =
                // c).
                while (tokens.Has(index) && operatorPriority.TryGetValue(tokens[index].value, out var next)
                    && (next > priority || (next == priority && isAffect)))
                {
                    rhs = ParseExpression(rhs, tokens, ref index, next, true, context);
                }

                lhs = Nest(BuildBinary(op, lhs, rhs, isAffect), op, rhs.depth);
            }

            // Second depth count for the same node: the branches above account for the right side,
            // indices or arguments, this one for the left side. Without it a long chain such as a
            // + b + c would never grow in depth.
            Nest(lhs, op, before.depth);
            lhs.SetDebugInfo(op.line);
        }

        if (LookAhead("?", tokens, index))
        {
            var question = tokens[index++];
            var whenTrue = ParseExpression(tokens, ref index, context);
            Eat(":", tokens, ref index);
            // Parsing a full expression here makes chains group from the right: "a ? b : c ? d :
            // e" reads as a ? b : (c ? d : e).
            var whenFalse = ParseExpression(tokens, ref index, context);
            CheckCanRead(lhs, question);
            CheckCanRead(whenTrue, question);
            CheckCanRead(whenFalse, question);
            lhs = Nest(new TernaryExpression(question, lhs, whenTrue, whenFalse), question, Math.Max(lhs.depth, Math.Max(whenTrue.depth, whenFalse.depth)));
        }

        return lhs;
    }

    /// <summary>
    /// Checks the operands before choosing the node, so a misuse is reported at the operator's
    /// token. For compound assignments the operator text is cut by its last character: "+=" builds
    /// a node for "+".
    /// </summary>
    private static Expression BuildBinary(Token op, Expression lhs, Expression rhs, bool isAffect)
    {
        if (isAffect)
        {
            CheckCanWrite(lhs, op);
            // Applies to plain "=" as well: a target that can be written but not read is refused.
            CheckCanRead(lhs, op);
            CheckCanRead(rhs, op);
            // A bare function name assigned to an event is a handler subscription, not a value
            // store, so this test must come before the general assignment. The operator is passed
            // on for the node to interpret.
            if (rhs is DelegateReference handler && lhs is PropertyReference { eventInfo: not null } eventRef)
            {
                return new EventAffectationExpression(op, eventRef, handler);
            }

            // x op= v stores into x the node "x op v": the target is read by the operator and written by the assignment.
            return op.value == "="
                ? new Affectation(op, lhs, rhs)
                : new Affectation(op, lhs, new MiniSharpBinaryExpression(op, op.value[..^1], lhs, rhs));
        }

        CheckCanRead(lhs, op);
        // The right side is a type name here, which CheckCanRead would refuse; this branch
        // therefore has to return before that check.
        if (op.value is "as" or "is" && IsTypeConstant(rhs))
        {
            return op.value == "as" ? new AsExpression(op, lhs, rhs) : new MiniSharpBinaryExpression(op, lhs, rhs);
        }

        CheckCanRead(rhs, op);
        return op.value == "as" ? new AsExpression(op, lhs, rhs) : new MiniSharpBinaryExpression(op, lhs, rhs);
    }

    /// <summary>One term: a literal, null, a unary operator on a term, an allocation, a parenthesis or cast, a variable, a function or a type.</summary>
    public static Expression? ParseExpressionTerm(TokenStream tokens, ref int index, ParsingContext parsingContext, bool optionnal)
    {
        // An optional term that is missing at the end of the tokens gives null; a required one is
        // reported at the last token, since there is no current one.
        if (!tokens.Has(index))
        {
            return optionnal ? null : throw new CompilationException(tokens.Last, string.Format("Unexpected EOF, expected '{0}'", "expression"));
        }

        var token = tokens[index];
        // Nested parentheses, unary operators, arguments and indices all recurse through this
        // method, so one check here covers them.
        EnsureStack(token);
        switch (token.type)
        {
            case TokenType.String or TokenType.Number or TokenType.Boolean:
                index++;
                return new TerminalExpression(token);
            // Tested before any name lookup, so "null" cannot be taken by a variable or function
            // of that name; the same holds for "new" below.
            case TokenType.Litteral when token.value == "null":
                index++;
                return new NullExpression(token.line);
            case TokenType.Operator when unaryOperators.Contains(token.value):
            {
                index++;
                // The operand is a single term, without the operators after it: "-a + b" is read
                // as (-a) + b. Repeated signs work by recursion.
                var operand = ParseExpressionTerm(tokens, ref index, parsingContext, false)!;
                CheckCanRead(operand, token);
                return Nest(new UnaryExpression(token, operand), token, operand.depth);
            }

            case TokenType.Litteral when token.value == "new":
                index++;
                return ParseAllocation(tokens, ref index, parsingContext, token);
            case TokenType.Operator when token.value == "(":
            {
                index++;
                var inner = ParseExpressionOrType(tokens, ref index, parsingContext, false, true)!;
                Eat(")", tokens, ref index);
                // A parenthesis holding only a type name is a cast; evaluating that node yields
                // the Type itself.
                if (IsTypeConstant(inner) && inner.Eval(null) is Type castType)
                {
                    // With the last argument false, only postfix and member operators join the
                    // operand, so the cast binds tighter than any binary operator. A type name as
                    // operand is refused by this overload.
                    var operand = ParseExpression(tokens, ref index, parsingContext, false, false)!;
                    return Nest(new CastExpression(token, castType, operand), token, operand.depth);
                }

                // Parentheses get no node of their own. They add nothing to the depth, which is
                // why their nesting is limited by the stack check and not by MaxExpressionDepth.
                return inner;
            }
        }

        if (token.type == TokenType.Litteral)
        {
            // The lookup order settles name clashes: a variable hides a function, and a function
            // hides a type.
            if (FindVariable(token.value, parsingContext, out var variable))
            {
                index++;
                return parsingContext.Reference(variable!, token.line);
            }

            if (FindFunction(token.value, parsingContext, out var function))
            {
                index++;
                // A function name without "(" is the function itself, usable as a handler; with
                // it, the call is parsed.
                if (!LookAhead("(", tokens, index))
                {
                    return new DelegateReference(token, function!);
                }

                index++;
                var arguments = ParseParamsList(tokens, ref index, parsingContext);
                Eat(")", tokens, ref index);
                return Nest(new ScriptFunctionReference(token, function!, arguments), token, DepthOf(arguments));
            }

            var start = index;
            if (ParseType(tokens, ref index, parsingContext, false, true) is { } type)
            {
                if (type != varKeywordType)
                {
                    return new TerminalExpression(type, tokens.At(index).line);
                }

                // The var keyword names no type that can stand in an expression. Going back to its
                // token leaves an optional caller with the index it started from.
                index = start;
            }
        }

        return optionnal ? null : throw new CompilationException(token, string.Format("Unrecognized identifier '{0}'", token.value));
    }

    /// <summary>
    /// An array allocation needs one usable length for each dimension, while other types need an
    /// argument list in parentheses.
    /// </summary>
    private static AllocationExpression ParseAllocation(TokenStream tokens, ref int index, ParsingContext parsingContext, Token token)
    {
        // The sizes come from the type parser, because the brackets belong to the type's own
        // syntax.
        var type = ParseType(tokens, ref index, parsingContext, false, false, out var sizes);
        if (type is null || type == varKeywordType)
        {
            throw new CompilationException(token, "Expected type after allocation");
        }

        if (type.IsArray)
        {
            var lengths = new List<Expression>();
            if (sizes is not null && sizes.Count == type.GetArrayRank())
            {
                foreach (var size in sizes)
                {
                    // Stopping at the first unusable size leaves fewer lengths than sizes, which
                    // the count check below turns into an error. With sizes 3 and a string,
                    // lengths holds one entry against two. A size of unknown type counts as object
                    // and passes, since object converts to long.
                    if (size is null || TypeConversion.CanConvert(size.GetEvalType() ?? typeof(object), typeof(long)) < 0)
                    {
                        break;
                    }

                    lengths.Add(size);
                }
            }

            // The zero test must come first: lengths has entries only if sizes is not null, so the
            // second test can then read its count.
            if (lengths.Count == 0 || lengths.Count != sizes!.Count)
            {
                throw new CompilationException(token, string.Format("Invalid dimentions provided for {0} array allocation", type));
            }

            return Nest(new AllocationExpression(token, type, lengths), token, DepthOf(lengths));
        }

        Eat("(", tokens, ref index);
        var arguments = ParseParamsList(tokens, ref index, parsingContext);
        Eat(")", tokens, ref index);
        return Nest(new AllocationExpression(token, type, arguments), token, DepthOf(arguments));
    }

    /// <summary>After "." or "[": an indexer, a method call (with optional type arguments), or a field, property or event.</summary>
    public static Expression ParseDereference(Expression varRef, TokenStream tokens, ref int index, Token opToken, ParsingContext context)
    {
        if (opToken.value == "[")
        {
            // ParseParamsList recognises an empty list only by ")", so empty brackets reach the
            // expression parser and are refused there.
            var indices = ParseParamsList(tokens, ref index, context);
            Eat("]", tokens, ref index);
            // Counts the depth of the indices only; the operator loop adds that of varRef when
            // this returns. The method call below relies on the same step.
            return Nest(new IndexerExpression(opToken, varRef, indices), opToken, DepthOf(indices));
        }

        var name = NextToken(tokens, ref index, "identifier");
        Type[]? typeArguments = null;
        if (LookAhead("<", tokens, index))
        {
            // After a member name, "<" can open type arguments or be a comparison, so the position
            // is kept for going back. In "a.b < 3" no type is found, the index returns to "<", and
            // the loop reads a comparison.
            var afterName = index;
            var parsed = ParseTypeArguments(tokens, ref index, context);

            if (parsed.Count == 0)
            {
                // "<" starts no type: a comparison with the member.
                index = afterName;
            }
            else
            {
                Eat(">", tokens, ref index);
                // Type arguments are accepted only on a call, as in a.F<T>(x).
                if (!LookAhead("(", tokens, index))
                {
                    throw new CompilationException(name, "Unhandled syntax yet");
                }

                typeArguments = [.. parsed];
            }
        }

        if (!LookAhead("(", tokens, index))
        {
            return new PropertyReference(name, varRef);
        }

        index++;
        var arguments = ParseParamsList(tokens, ref index, context);
        Eat(")", tokens, ref index);
        return Nest(new MethodCallExpression(name, varRef, arguments, typeArguments), name, DepthOf(arguments));
    }

    /// <summary>
    /// Stops in front of the closing token and leaves it to the caller, which knows whether ")" or
    /// "]" must follow.
    /// </summary>
    public static List<Expression> ParseParamsList(TokenStream tokens, ref int index, ParsingContext context)
    {
        var arguments = new List<Expression>();
        if (LookAhead(")", tokens, index))
        {
            return arguments;
        }

        arguments.Add(ParseExpression(tokens, ref index, context));
        while (LookAhead(",", tokens, index))
        {
            index++;
            // A comma demands another expression, so a trailing comma as in "f(a,)" is an error.
            arguments.Add(ParseExpression(tokens, ref index, context));
        }

        return arguments;
    }

    // Deeper value trees would exhaust the stack when evaluated.
    private const int MaxExpressionDepth = 1000;

    /// <summary>Puts the node one level above a child of the given depth; a tree too deep to evaluate is a compile error.</summary>
    private static T Nest<T>(T node, Token token, int childDepth)
        where T : Expression
    {
        // Taking the maximum lets a node be passed through several times, once per child or group
        // of children: children of depth 3 and 5 give 6 in either order.
        node.depth = Math.Max(node.depth, childDepth + 1);
        // Depth 1000 is still accepted, so a child of depth 999 passes and one of depth 1000 is
        // refused.
        if (node.depth > MaxExpressionDepth)
        {
            throw new CompilationException(token, "Expression nested too deeply");
        }

        return node;
    }

    /// <summary>
    /// An empty list gives 0, so a call without arguments still gets a depth of at least 1 from
    /// Nest.
    /// </summary>
    private static int DepthOf(List<Expression> nodes)
    {
        var deepest = 0;
        foreach (var node in nodes)
        {
            deepest = Math.Max(deepest, node.depth);
        }

        return deepest;
    }

    /// <summary>Refuses nesting deep enough to exhaust the stack (a text of thousands of parentheses) as a compile error.</summary>
    private static void EnsureStack(Token token)
    {
        // Guards the parser's own recursion, which runs before nodes exist to be counted; the
        // depth limit guards later evaluation. The runtime reports a low stack here as false, so
        // it can become an ordinary compile error.
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new CompilationException(token, "Expression nested too deeply");
        }
    }

    public static void CheckCanRead(Expression exp, Token tok)
    {
        // Tested before CanBeRead so that a type name gets the message about types and not the
        // general one.
        if (IsTypeConstant(exp))
        {
            throw new CompilationException(tok, TypeValueRefusal);
        }

        if (!exp.CanBeRead)
        {
            throw new CompilationException(tok, "Value cannot be read");
        }
    }

    public static void CheckCanWrite(Expression exp, Token tok)
    {
        if (!exp.CanBeAffected)
        {
            throw new CompilationException(tok, "Value cannot be modified");
        }
    }

    /// <summary>Whether values of the type are type objects: the node names a type.</summary>
    public static bool IsRuntimeType(Type? type) => type is not null && typeof(Type).IsAssignableFrom(type);
}
