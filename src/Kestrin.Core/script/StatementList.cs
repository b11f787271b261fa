using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>A block of statements run in order; resumable, so a <c>yield return</c> anywhere inside suspends it.</summary>
public sealed class StatementList : ResumableStatement
{
    private readonly Expression[] _statements;

    public StatementList(Expression[] statements, ParsingContext context, int line = 0)
        : base(line)
    {
        _statements = statements;
        codeContext = context.codeContext;
    }

    /// <summary>Where the text of the block comes from, as the context it was compiled in names it.</summary>
    public string? codeContext { get; }

    public IReadOnlyList<Expression> statements => _statements;

    public override bool EveryPathReturn
    {
        get
        {
            foreach (var statement in _statements)
            {
                if (statement.EveryPathReturn)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether one of the direct statements is a <typeparamref name="T"/> (that passes <paramref name="match"/>, when given).</summary>
    public bool HasStatementOfType<T>(Func<T, bool>? match = null)
        where T : Expression
    {
        foreach (var statement in _statements)
        {
            if (statement is T typed && (match is null || match(typed)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Evaluates the assignments (declarations included) among the direct statements of a program's top-level list.</summary>
    public static void InitStaticVariables(Expression expr)
    {
        if (expr is not StatementList list)
        {
            return;
        }

        // The initialisers run as one call from native code: bounded like any other.
        ScriptLimits.Enter();
        try
        {
            foreach (var statement in list._statements)
            {
                if (statement is Affectation)
                {
                    statement.Eval(null);
                }
            }
        }
        finally
        {
            ScriptLimits.Leave();
        }
    }

    public override object? Eval(Type? context)
    {
        ExecuteVirtual(new FlowControl());
        return null;
    }

    /// <summary>
    /// Runs the statements in order, outside a routine: nothing can suspend here, so no enumerator is made. Ends
    /// early, leaving the flow as it is, on <c>break</c>, <c>continue</c> or <c>return</c>.
    /// </summary>
    public override void ExecuteVirtual(FlowControl flowControl)
    {
        var statements = _statements;
        for (var i = 0; i < statements.Length; i++)
        {
            statements[i].Execute(flowControl);
            if (flowControl.type != FlowControlType.Run)
            {
                return;
            }
        }

        flowControl.type = FlowControlType.Run;
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler)
    {
        var end = LinqExpression.Label("end");
        var code = new List<LinqExpression>();
        foreach (var statement in _statements)
        {
            code.Add(compiler.Statement(statement));
            code.Add(LinqExpression.IfThen(LinqExpression.Not(compiler.FlowIs(FlowControlType.Run)), LinqExpression.Goto(end)));
        }

        code.Add(compiler.SetFlow(FlowControlType.Run));
        code.Add(LinqExpression.Label(end));
        return LinqExpression.Block(code);
    }

    protected override ExpressionEnumerator CreateEnumerator(FlowControl flowControl) => new StatementListEnumerator(this, flowControl);

    public sealed class StatementListEnumerator(StatementList statementList, FlowControl flowControl) : ExpressionEnumerator(statementList, flowControl)
    {
        private ExpressionEnumerator? subEnumerator;

        private int statementIndex;

        public override object? Current => statementList;

        protected override bool Step()
        {
            while (true)
            {
                if (subEnumerator is null)
                {
                    if (statementIndex >= statementList._statements.Length)
                    {
                        currentFlowControl.type = FlowControlType.Run;
                        return false;
                    }

                    var statement = statementList._statements[statementIndex];
                    if (statement is not ResumableStatement resumable)
                    {
                        // A plain statement never suspends: it runs here, in one step.
                        statement.Execute(currentFlowControl);
                        statementIndex++;
                        if (currentFlowControl.type != FlowControlType.Run)
                        {
                            return false;
                        }

                        continue;
                    }

                    statementIndex++;
                    subEnumerator = resumable.GetEnumerator(currentFlowControl);
                }

                if (subEnumerator.Advance())
                {
                    return true;
                }

                subEnumerator = null;
                if (currentFlowControl.type != FlowControlType.Run)
                {
                    return false;
                }
            }
        }

        public override void Reset()
        {
            subEnumerator = null;
            statementIndex = 0;
        }
    }
}
