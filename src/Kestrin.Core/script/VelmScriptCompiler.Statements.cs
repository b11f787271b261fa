/*
 * Turns script text into a tree of Expression objects by recursive descent. ParseExecExpression
 * makes the token stream and hands it to ParseStatementList, which calls ParseStatement until no
 * further statement starts; bodies and blocks lead back into the same two methods. ParseStatement
 * decides by the first token, then tries an expression, and reads a type with a declaration when
 * no expression was found. All routines share the position passed as index and the ParsingContext,
 * whose scopes are pushed before a block or loop header is read and popped after its body. A
 * function declaration leaves no statement in the tree: it registers its body in the enclosing
 * scope and gives a NopExpression.
 */
namespace VelmScript;

/// <summary>
/// The statement half of the recursive-descent compiler: programs, statement lists, declarations of variables and
/// functions, the type syntax and the token routines. Every routine advances <c>index</c> past what it consumed;
/// the first error raises a <see cref="CompilationException"/> at its token.
/// </summary>
public static partial class VelmScriptCompiler
{
    /// <summary>Stands for the keyword "var" until the initialiser's type is known; never the type of a value.</summary>
    private sealed class VarKeyword
    {
        /// <summary>
        /// No code can construct an instance, since the constructor is private and the class itself
        /// makes none; the Type object alone serves as the marker.
        /// </summary>
        private VarKeyword()
        {
        }
    }

    /// <summary>
    /// ParseType returns this for "var". ParseDeclarationStatement and ParseForeach compare against
    /// it and put in the type of the initialiser or of the collection's elements before they
    /// declare the variable.
    /// </summary>
    private static readonly Type varKeywordType = typeof(VarKeyword);

    /// <summary>Compiles a whole script text in the given top-level context: an empty text gives a <see cref="NopExpression"/>.</summary>
    public static Expression ParseExecExpression(string expression, ParsingContext context)
    {
        var tokens = new TokenStream(expression);
        if (!tokens.Has(0))
        {
            return new NopExpression();
        }

        var index = 0;
        var list = ParseStatementList(tokens, ref index, context, false);
        // The list ends quietly at a token that starts no statement, which inside a block is the
        // closing brace. At the top level nobody is waiting for that token, so a text such as "a =
        // 1; }" has to be refused here.
        if (tokens.Has(index))
        {
            throw new CompilationException(tokens[index], string.Format("Unexpected token [{0}], expected EOF", tokens[index].value));
        }

        return list;
    }

    /// <summary>
    /// Reads statements until ParseStatement gives null, the tokens run out or, with singleLine,
    /// one statement has been read. A closing brace is left for the caller to eat. Starting with no
    /// token left is an error, so a body cut off by the end of the text is reported here.
    /// </summary>
    public static StatementList ParseStatementList(TokenStream tokens, ref int index, ParsingContext parsingContext, bool singleLine)
    {
        if (!tokens.Has(index))
        {
            throw new CompilationException(tokens.Last, string.Format("Unexpected EOF, expected '{0}'", "}"));
        }

        // Taken before the loop, because the Forget calls in it give up the tokens before each
        // later statement.
        var line = tokens[index].line;

        // The statements gather on the thread's shared stack (an inner list above its outer one) and each list keeps
        // an array of its own exact size.
        var pending = pendingStatements ??= [];
        // Marks where this list's own statements begin. If the outer list has 2 pending, an inner
        // list starts at 2, adds say 3, copies entries 2 to 4 into its array and cuts the stack
        // back to 2, so the outer list goes on as if nothing had happened.
        var start = pending.Count;
        try
        {
            while (tokens.Has(index))
            {
                // Nothing before the start of a statement is read again.
                tokens.Forget(index);
                var statement = ParseStatement(tokens, ref index, parsingContext, true);
                if (statement is null)
                {
                    break;
                }

                // Lone semicolons and function declarations come back as NopExpression and leave
                // nothing to run, so they are dropped from the list.
                if (statement is not NopExpression)
                {
                    pending.Add(statement);
                }

                // Tested after the drop above, so an empty statement still counts as the one
                // statement: "while (x) ;" gets a body with no statements and does not swallow the
                // line after it.
                if (singleLine)
                {
                    break;
                }
            }

            var statements = pending.Count == start ? [] : new Expression[pending.Count - start];
            pending.CopyTo(start, statements, 0, statements.Length);
            return new StatementList(statements, parsingContext, line);
        }
        finally
        {
            // Runs on a parse error too. Without it the statements of a failed compile would stay
            // on the thread's stack and hold their objects alive.
            pending.RemoveRange(start, pending.Count - start);
        }
    }

    /// <summary>
    /// Each thread has its own list. A field initialiser would run for one thread alone, so
    /// ParseStatementList creates the list on first use.
    /// </summary>
    [ThreadStatic]
    private static List<Expression>? pendingStatements;

    /// <summary>A body: a braced block in a scope of its own, or one statement in the enclosing scope.</summary>
    public static StatementList ParseStatementListOrInline(TokenStream tokens, ref int index, ParsingContext parsingContext)
    {
        if (!LookAhead("{", tokens, index))
        {
            return ParseStatementList(tokens, ref index, parsingContext, true);
        }

        parsingContext.PushStack(tokens[index++]);
        var list = ParseStatementList(tokens, ref index, parsingContext, false);
        Eat("}", tokens, ref index);
        parsingContext.PopStack();
        return list;
    }

    /// <summary>One statement, or null when none starts at the position.</summary>
    public static Expression? ParseStatement(TokenStream tokens, ref int index, ParsingContext parsingContext, bool optionnal)
    {
        // Reads the token without a check, so the caller must have made sure that one exists at
        // index, as ParseStatementList does in its loop.
        var token = tokens[index];
        EnsureStack(token);
        // A token of another kind gives null here, so text that merely spells a keyword matches no
        // case of the switch below.
        var keyword = token.type == TokenType.Litteral ? token.value : null;
        if (token.value == ";")
        {
            index++;
            return new NopExpression();
        }

        if (token.value == "{")
        {
            index++;
            parsingContext.PushStack(token);
            var block = ParseStatementList(tokens, ref index, parsingContext, false);
            Eat("}", tokens, ref index);
            parsingContext.PopStack();
            return block;
        }

        switch (keyword)
        {
            case "if":
                return ParseIf(tokens, ref index, parsingContext, token);
            case "do":
            {
                // The body's scope is already closed when the condition is read, so variables
                // declared inside a braced body are out of scope there. The flag passed as true
                // marks the form whose body comes first; the plain while loop passes false.
                index++;
                var body = ParseStatementListOrInline(tokens, ref index, parsingContext);
                Eat("while", tokens, ref index);
                Eat("(", tokens, ref index);
                var condition = ParseExpression(tokens, ref index, parsingContext);
                Eat(")", tokens, ref index);
                Eat(";", tokens, ref index);
                return new WhileStatement(condition, body, true, token.line);
            }

            case "while":
            {
                index++;
                Eat("(", tokens, ref index);
                var condition = ParseExpression(tokens, ref index, parsingContext);
                Eat(")", tokens, ref index);
                var body = ParseStatementListOrInline(tokens, ref index, parsingContext);
                return new WhileStatement(condition, body, false, token.line);
            }

            case "for":
                return ParseFor(tokens, ref index, parsingContext, token);
            case "foreach":
                return ParseForeach(tokens, ref index, parsingContext, token);
            case "break":
            case "continue":
                index++;
                Eat(";", tokens, ref index);
                return new FlowControlExpression(keyword == "break" ? FlowControlType.Break : FlowControlType.Continue, token.line);
            case "yield":
                return ParseYieldExpression(tokens, ref index, parsingContext);
            case "return":
            {
                // A null returnVar means the statement stands outside a function, which is an
                // error at the "return" token itself.
                var returnVariable = parsingContext.returnVar ?? throw new CompilationException(token, "Return outside of a function definition");
                index++;
                // In a void function no value is read, so "return 5;" fails at the 5, where the
                // Eat below expects ";".
                var value = returnVariable.varType == typeof(VoidType) ? null : ParseExpression(tokens, ref index, parsingContext);
                var statement = new ReturnExpression(token, returnVariable, value);
                Eat(";", tokens, ref index);
                return statement;
            }
        }

        // Expressions are tried before types, in optional mode, where null means that none starts
        // here. The type attempt below relies on index then still standing on the first token: for
        // "int x = 5;" it has to read "int" again as a type.
        var expression = ParseExpression(tokens, ref index, parsingContext, true);
        if (expression is not null)
        {
            Eat(";", tokens, ref index);
            return expression;
        }

        // Void is allowed because a function declaration may start here. When no type is found
        // either, ParseType has put index back, and the null result tells ParseStatementList to
        // stop at this token.
        if (token.type == TokenType.Litteral && ParseType(tokens, ref index, parsingContext, true, false) is { } type)
        {
            return ParseDeclarationStatement(type, tokens, ref index, parsingContext, optionnal);
        }

        return null;
    }

    private static ConditionnalStatement ParseIf(TokenStream tokens, ref int index, ParsingContext parsingContext, Token token)
    {
        index++;
        Eat("(", tokens, ref index);
        var condition = ParseExpression(tokens, ref index, parsingContext);
        // The condition must be exactly bool, with no conversion from numbers or objects. An
        // expression without a known type counts as object and is therefore refused as well.
        var conditionType = condition.GetEvalType() ?? typeof(object);
        if (conditionType != typeof(bool))
        {
            throw new CompilationException(tokens.At(index), string.Format("Cannot implicitly convert type '{0}' to 'bool'", conditionType.Name));
        }

        Eat(")", tokens, ref index);
        var body = ParseStatementListOrInline(tokens, ref index, parsingContext);
        StatementList? elseBody = null;
        // The body has been read in full by now, so an "else" goes to the nearest "if": in "if (a)
        // if (b) x(); else y();" the inner call has already taken it. An "else if" needs no case
        // of its own, as the second "if" is read as the single statement of the else body.
        if (LookAhead("else", tokens, index))
        {
            index++;
            elseBody = ParseStatementListOrInline(tokens, ref index, parsingContext);
        }

        return new ConditionnalStatement(condition, body, elseBody, token.line);
    }

    private static ForStatement ParseFor(TokenStream tokens, ref int index, ParsingContext parsingContext, Token token)
    {
        index++;
        // Pushed before the header, so the loop variable is visible to the condition, the
        // increment and the body and goes away with the loop. A second loop after this one can
        // then declare the same name again, which DeclareVariable would otherwise refuse.
        parsingContext.PushStack(token);
        Eat("(", tokens, ref index);
        // Eats the first ";" itself, whichever form the initialiser takes, so the condition
        // follows directly. The condition and the increment are read in optional mode and may be
        // null, as in "for (;;)".
        var initialization = ParseForInitStatement(tokens, ref index, parsingContext);
        var condition = ParseExpression(tokens, ref index, parsingContext, true);
        Eat(";", tokens, ref index);
        var increment = ParseExpression(tokens, ref index, parsingContext, true);
        Eat(")", tokens, ref index);
        var body = ParseStatementListOrInline(tokens, ref index, parsingContext);
        parsingContext.PopStack();
        return new ForStatement(initialization, condition, increment, body, token.line);
    }

    /// <summary>
    /// Handles an empty initialiser, an expression or a declaration, tried in that order as in
    /// ParseStatement. Each path leaves index after the ";". Void is not accepted as the type here.
    /// </summary>
    public static Expression? ParseForInitStatement(TokenStream tokens, ref int index, ParsingContext parsingContext)
    {
        if (LookAhead(";", tokens, index))
        {
            index++;
            return null;
        }

        var expression = ParseExpression(tokens, ref index, parsingContext, true);
        if (expression is not null)
        {
            Eat(";", tokens, ref index);
            return expression;
        }

        var type = ParseType(tokens, ref index, parsingContext, false, false);
        if (type is null)
        {
            var at = tokens.At(index);
            throw new CompilationException(at, string.Format("Unexpected token [{0}], expected type", at.value));
        }

        return ParseDeclarationStatement(type, tokens, ref index, parsingContext, false);
    }

    private static ForeachStatement ParseForeach(TokenStream tokens, ref int index, ParsingContext parsingContext, Token token)
    {
        index++;
        parsingContext.PushStack(token);
        Eat("(", tokens, ref index);
        var type = ParseType(tokens, ref index, parsingContext, false, false) ?? throw new CompilationException(token, "Expected type in foreach statement");
        var name = NextToken(tokens, ref index, "identifier");
        Eat("in", tokens, ref index);
        // Read before the loop variable is declared, so the collection expression cannot refer to
        // that variable.
        var collection = ParseExpression(tokens, ref index, parsingContext);
        // A type written out in the script is used as it stands; just "var" asks the collection.
        // An unknown collection type is looked up as object, which has no GetEnumerator and so
        // leads to the error.
        if (type == varKeywordType)
        {
            type = ElementType(collection.GetEvalType() ?? typeof(object)) ?? throw new CompilationException(token, "Expected IEnumerable in foreach statement");
        }

        var variable = DeclareVariable(name.value, type, name, parsingContext);
        Eat(")", tokens, ref index);
        var body = ParseStatementListOrInline(tokens, ref index, parsingContext);
        parsingContext.PopStack();
        return new ForeachStatement(variable, collection, body, token);
    }

    /// <summary>The element type a foreach over the collection type walks: "Current" of the result of "GetEnumerator".</summary>
    private static Type? ElementType(Type collectionType)
    {
        // Arrays are handled apart because Array.GetEnumerator returns the untyped IEnumerator,
        // whose Current is object. This way int[] gives int.
        if (collectionType.IsArray)
        {
            return collectionType.GetElementType();
        }

        // Follows the method pattern and not an interface: List<int> gives its Enumerator, whose
        // Current is int. A missing method or property gives null, which ParseForeach turns into
        // its error.
        var enumerator = MethodResolution.Get(collectionType, false, "GetEnumerator", Type.EmptyTypes, null, null);
        return enumerator is null ? null : MethodResolution.GetProperty(enumerator.ReturnType, "Current", false)?.PropertyType;
    }

    public static Expression ParseYieldExpression(TokenStream tokens, ref int index, ParsingContext parsingContext)
    {
        var token = tokens[index];
        var returnVariable = parsingContext.returnVar ?? throw new CompilationException(token, "Return outside of a function definition");
        var declared = returnVariable.varType;
        // Compares the short type name, so the generic IEnumerator<T>, whose Name is
        // "IEnumerator`1", does not pass.
        if (declared.Name != "IEnumerator")
        {
            throw new CompilationException(token, string.Format("Cannot declare a 'yield' expression because '{0}' is not a iterator interface type", Framework.TypeHelper.GetFriendlyName(declared)));
        }

        // Replaces the Return usage that ParseFunctionDeclaration set, which marks the function's
        // return variable as that of an iterator.
        returnVariable.usage = VariableDefinition.Usage.YieldReturn;
        index++;
        if (!LookAhead("return", tokens, index))
        {
            throw new CompilationException(tokens.At(index), "Expected return after a yield expression");
        }

        var returnToken = tokens[index++];
        ReturnExpression returned;

        // While building, the return variable takes any value: a routine may yield whatever its runner understands.
        returnVariable.SetType(typeof(object));
        try
        {
            returned = new ReturnExpression(returnToken, returnVariable, ParseExpression(tokens, ref index, parsingContext));
        }
        finally
        {
            // The same variable serves the whole function, so its type must be put back even when
            // the expression fails to parse. If it stayed object, the next yield in the body would
            // fail the name check above.
            returnVariable.SetType(declared);
        }

        Eat(";", tokens, ref index);
        return new YieldExpression(returned, token.line);
    }

    /// <summary>After a type: a variable declaration with its initial value, or a function declaration.</summary>
    public static Expression ParseDeclarationStatement(Type varType, TokenStream tokens, ref int index, ParsingContext parsingContext, bool optionnal)
    {
        var name = NextToken(tokens, ref index, "identifier");
        // An opening parenthesis after the name is what tells a function from a variable; the type
        // and name have been read the same way for both.
        if (LookAhead("(", tokens, index))
        {
            index++;
            return ParseFunctionDeclaration(varType, name, tokens, ref index, parsingContext);
        }

        Expression? initializer = null;
        if (LookAhead("=", tokens, index))
        {
            index++;
            initializer = ParseExpression(tokens, ref index, parsingContext);
        }

        // "var" takes the type of the initialiser, so it cannot do without one. An initialiser
        // with no known type makes the variable an object.
        if (varType == varKeywordType)
        {
            varType = (initializer ?? throw new CompilationException(name, "Implicitly-typed variables must be initialized")).GetEvalType() ?? typeof(object);
        }

        // Declared after the initialiser has been parsed, so in "var x = x + 1;" the second x is
        // looked up before the new variable exists.
        var variable = DeclareVariable(name.value, varType, name, parsingContext);
        // A variable without an initialiser still gets an assignment: int starts as a boxed 0, a
        // reference type as null. Types with open generic parameters take the null branch too,
        // because Activator.CreateInstance throws for them.
        initializer ??= varType.IsValueType && !varType.ContainsGenericParameters
            ? new TerminalExpression(Activator.CreateInstance(varType)!, name.line)
            : new NullExpression(name.line);
        // One declaration holds one variable, since ";" must follow directly; "int a, b;" fails at
        // the comma.
        Eat(";", tokens, ref index);
        return new Affectation(name, parsingContext.Reference(variable, name.line), initializer);
    }

    private static NopExpression ParseFunctionDeclaration(Type returnType, Token name, TokenStream tokens, ref int index, ParsingContext parsingContext)
    {
        // The function gets a context of its own, built on the enclosing one, which holds the
        // return variable, the parameters and the locals of the body.
        var context = new ParsingContext(parsingContext);
        var returnVariable = DeclareVariable("$return", returnType, name, context);
        // Must come after DeclareVariable, which sets the usage to Static when the context has a
        // single scope and would overwrite this value.
        returnVariable.usage = VariableDefinition.Usage.Return;
        var parameters = new List<VariableDefinition>();
        if (!LookAhead(")", tokens, index))
        {
            while (true)
            {
                var parameterType = ParseType(tokens, ref index, context, false, false);
                if (parameterType is null)
                {
                    // The unknown type reads as the parameter's name; the real name then stands where "," was due.
                    NextToken(tokens, ref index, "identifier");
                    var at = tokens.At(index);
                    throw tokens.Has(index)
                        ? new CompilationException(at, string.Format("Unexpected token '{0}', expected '{1}'", at.value, ","))
                        : new CompilationException(at, string.Format("Unexpected EOF, expected '{0}'", ","));
                }

                var parameterName = EatIdentifier(tokens, ref index);
                // The token before index is the name just eaten, so a duplicate parameter name is
                // reported at that name.
                parameters.Add(DeclareVariable(parameterName, parameterType, tokens[index - 1], context));
                if (!LookAhead(",", tokens, index))
                {
                    break;
                }

                index++;
            }
        }

        Eat(")", tokens, ref index);
        Eat("{", tokens, ref index);
        var body = ParseStatementList(tokens, ref index, context, false);
        // A function that returns something needs a return, a yield, or a conditional whose every
        // path returns. The check looks for such statements and does not trace the flow, so one
        // return found by the search is enough. Void functions skip it.
        if (returnType != typeof(VoidType))
        {
            var returns = body.HasStatementOfType<ReturnExpression>();
            var yields = body.HasStatementOfType<YieldExpression>();
            if (!returns && !yields && !body.HasStatementOfType<ConditionnalStatement>(static c => c.EveryPathReturn))
            {
                throw new CompilationException(name, string.Format("'{0}' not all code paths return a value", name.value));
            }

            if (returns && yields)
            {
                throw new CompilationException(name, "Cannot return a vlue from an iterator. Use the yield return statement to return a value, or yield break to end the iteration.");
            }
        }

        // Eaten after the checks above, so a body that lacks both its return and its closing brace
        // reports the missing return first.
        Eat("}", tokens, ref index);
        CheckEventSignature(name, parameters, parsingContext);
        // Registered in the enclosing scope and not in the function's own context, and not before
        // the body and the event signature have passed, so a function that fails leaves no entry
        // behind.
        parsingContext.TopStack.DeclareFunction(name.value, returnVariable, [.. parameters], body);
        return new NopExpression();
    }

    /// <summary>A function named like an event of the program's element must take exactly the event's parameters.</summary>
    private static void CheckEventSignature(Token name, List<VariableDefinition> parameters, ParsingContext parsingContext)
    {
        // Any of these being absent, the element, its table of events or an event of this name,
        // means an ordinary function, whose parameters are free.
        if (parsingContext.elementContext is not { } element
            || ScriptEvents.table?.GetModelEvents(element.GetType()) is not { } events
            || !events.TryGetValue(name.value, out var description))
        {
            return;
        }

        // The counts are compared first, which keeps the loop from reading past the event's
        // parameter types. Types are matched by full name and in order; parameter names and the
        // return type play no part.
        var matches = parameters.Count == description.paramTypes.Length;
        for (var i = 0; matches && i < parameters.Count; i++)
        {
            matches = parameters[i].varType.FullName == description.paramTypes[i].FullName;
        }

        if (!matches)
        {
            throw new CompilationException(name, string.Format("Event signature doesn't match: {0}", description));
        }
    }

    /// <summary>
    /// Adds a variable to the innermost scope. A name that the context can already find is refused,
    /// so there is no shadowing. The token is used for the position of errors.
    /// </summary>
    public static VariableDefinition DeclareVariable(string identifier, Type varType, Token token, ParsingContext context)
    {
        if (context.FindVariable(identifier) is not null)
        {
            throw new CompilationException(token, string.Format("A local or parameter named '{0}' cannot be declared in this scope because that name is used in an enclosing local scope to define a local or parameter", identifier));
        }

        // A variable's default may run a value type's own constructor.
        if (varType != varKeywordType)
        {
            ScriptReach.EnsureReachable(varType, token);
        }

        var variable = context.TopStack.AddVariable(identifier, varType);
        // With a single scope on the stack the variable belongs to the outermost level and is
        // marked Static. Inside a block or loop the depth is greater and the usage is left as
        // AddVariable set it.
        if (context.StackDepth == 1)
        {
            variable.usage = VariableDefinition.Usage.Static;
        }

        return variable;
    }

    public static bool FindVariable(string identifier, ParsingContext context, out VariableDefinition? varRef)
    {
        varRef = context.FindVariable(identifier);
        return varRef is not null;
    }

    public static bool FindFunction(string identifier, ParsingContext context, out FunctionDefinition? funcRef)
    {
        funcRef = context.FindFunction(identifier);
        return funcRef is not null;
    }

    /// <summary>A type at the position, or null with nothing consumed. See <see cref="ParseType(TokenStream, ref int, ParsingContext, bool, bool, out List{Expression?}?)"/>.</summary>
    public static Type? ParseType(TokenStream tokens, ref int index, ParsingContext context, bool allowVoid, bool onlyTypeReference) =>
        ParseType(tokens, ref index, context, allowVoid, onlyTypeReference, out _);

    /// <summary>
    /// "void", "var", or a name with optional type arguments and array suffixes; <paramref name="arraySizes"/> gets the
    /// slots of the last bracket group. In type-reference mode a type followed by a name starts a declaration instead.
    /// </summary>
    public static Type? ParseType(TokenStream tokens, ref int index, ParsingContext context, bool allowVoid, bool onlyTypeReference, out List<Expression?>? arraySizes)
    {
        arraySizes = null;
        if (!tokens.Has(index) || tokens[index].type != TokenType.Litteral)
        {
            return null;
        }

        // Kept so that a failed attempt can go back to the first token; ParseStatement depends on
        // that when it finds no type.
        var start = index;
        var name = tokens[index].value;
        if (name == "void")
        {
            // Returns before index has moved, so there is nothing to undo.
            if (!allowVoid)
            {
                return null;
            }

            index++;
            return typeof(VoidType);
        }

        index++;
        Type? type;
        if (name == "var")
        {
            type = varKeywordType;
        }
        else
        {
            // The generic reading is tried first, since "<" may be either a type argument list or
            // a comparison. For "List<int>" the definition with 1 parameter is found and closed;
            // for "a < 5" no argument is read, index returns to "<" and the bare name is looked up
            // with 0 parameters.
            type = ParseGenericArguments(tokens, ref index, context, out var arguments) is { } found
                ? Close(found, arguments!)
                : FindType(name, 0);
            while (type is not null && LookAhead("[", tokens, index))
            {
                index++;
                // Started afresh for each bracket group. "int[3,4]" gives two size expressions,
                // "int[,]" two null slots and "int[]" one null slot, so the count is the rank of
                // the array in each case.
                arraySizes = [];
                while (true)
                {
                    arraySizes.Add(ParseExpression(tokens, ref index, context, true));
                    if (!LookAhead(",", tokens, index))
                    {
                        break;
                    }

                    index++;
                }

                Eat("]", tokens, ref index);
                // MakeArrayType(1) would give the type int[*], which is not the ordinary int[], so
                // one slot must use the overload without a rank.
                type = arraySizes.Count == 1 ? type.MakeArrayType() : type.MakeArrayType(arraySizes.Count);
            }
        }

        // An unknown name and, in type-reference mode, a type followed by a name both rewind. "Foo
        // bar" thus gives null to a caller that wanted "Foo" as a reference, and can be read again
        // as a declaration.
        if (type is null || (onlyTypeReference && tokens.Has(index) && tokens[index].type == TokenType.Litteral))
        {
            index = start;
            arraySizes = null;
            return null;
        }

        return type;

        // Takes index as a parameter because a local function cannot capture a ref parameter; name
        // is captured. On success index stands after ">", on failure at "<".
        Type? ParseGenericArguments(TokenStream tokens, ref int index, ParsingContext context, out List<Type>? arguments)
        {
            arguments = null;
            if (!LookAhead("<", tokens, index))
            {
                return null;
            }

            var afterName = index;
            var parsed = ParseTypeArguments(tokens, ref index, context);

            Type? definition = null;
            if (parsed.Count > 0 && LookAhead(">", tokens, index))
            {
                // The number of arguments is part of the lookup, so two generic types that share a
                // name but differ in parameter count are told apart.
                definition = FindType(name, parsed.Count);
            }

            if (definition is null)
            {
                // Not a generic type: "<" is a comparison, read by the caller.
                index = afterName;
                return null;
            }

            index++;
            arguments = parsed;
            return definition;
        }
    }

    /// <summary>
    /// Reads the comma-separated types after the "&lt;" at <paramref name="index"/>, up to the first token that is no
    /// type; the closing "&gt;" is left to the caller. No types at all give an empty list.
    /// </summary>
    private static List<Type> ParseTypeArguments(TokenStream tokens, ref int index, ParsingContext context)
    {
        index++;
        var parsed = new List<Type>();
        // ParseType calls back into this method for nested arguments, so "List<List<int>>" is read
        // from the inside out, and each level takes one ">" token of its own.
        while (ParseType(tokens, ref index, context, false, false) is { } argument && argument != varKeywordType)
        {
            parsed.Add(argument);
            if (!LookAhead(",", tokens, index))
            {
                break;
            }

            index++;
        }

        return parsed;
    }

    private static Type? Close(Type definition, List<Type> arguments)
    {
        try
        {
            // Throws ArgumentException when, for example, string is given for a parameter limited
            // to value types. The null that results makes ParseType rewind as it does for an
            // unknown name.
            return definition.MakeGenericType([.. arguments]);
        }
        catch (ArgumentException)
        {
            // Arguments that break the type's constraints name no type.
            return null;
        }
    }

    /// <summary>
    /// Gives false at the end of the tokens and does not move index, so an optional part such as
    /// "else" can be tested for even where the text stops.
    /// </summary>
    public static bool LookAhead(string valueToCheck, TokenStream tokens, int index) => tokens.Has(index) && tokens[index].value == valueToCheck;

    /// <summary>
    /// Requires one exact token and moves past it only on a match. When the text has ended there is
    /// no token at index to blame, so the error is placed at the last one.
    /// </summary>
    public static void Eat(string valueToEat, TokenStream tokens, ref int index)
    {
        if (!tokens.Has(index))
        {
            throw new CompilationException(tokens.Last, string.Format("Unexpected EOF, expected '{0}'", valueToEat));
        }

        if (tokens[index].value != valueToEat)
        {
            throw new CompilationException(tokens[index], string.Format("Unexpected token '{0}', expected '{1}'", tokens[index].value, valueToEat));
        }

        index++;
    }

    /// <summary>
    /// Unlike NextToken this checks the token's kind, so a number or symbol in place of a parameter
    /// name is refused here with index unmoved.
    /// </summary>
    public static string EatIdentifier(TokenStream tokens, ref int index)
    {
        if (!tokens.Has(index))
        {
            throw new CompilationException(tokens.Last, "Unexpected EOF, expected idetifier");
        }

        var token = tokens[index];
        if (token.type != TokenType.Litteral)
        {
            throw new CompilationException(token, string.Format("Unexpected token '{0}', expected identifier", token.value));
        }

        index++;
        return token.value;
    }

    /// <summary>The next token whatever its kind (a name position), or the end-of-text error.</summary>
    private static Token NextToken(TokenStream tokens, ref int index, string expected)
    {
        if (!tokens.Has(index))
        {
            throw new CompilationException(tokens.Last, expected == "identifier" ? "Unexpected EOF, expected idetifier" : string.Format("Unexpected EOF, expected '{0}'", expected));
        }

        return tokens[index++];
    }
}
