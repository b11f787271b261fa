namespace VelmScript;

/// <summary>
/// A statement a <c>yield return</c> may suspend (a block, an <c>if</c>, a loop, a yield): a routine advances it
/// through an enumerator, and the last one that ran to its end is handed out again by the next
/// <see cref="GetEnumerator"/>, so that a routine's lists and loops run without allocating once warm. One abandoned
/// half-way is left to the collector. Only these statements keep an enumerator: plain ones run directly.
/// </summary>
public abstract class ResumableStatement : Expression
{
    private ExpressionEnumerator? _spareEnumerator;

    protected ResumableStatement()
    {
    }

    protected ResumableStatement(int line)
        : base(line)
    {
    }

    /// <summary>An enumerator over this statement for one execution in the given flow (reused once a previous one finished).</summary>
    public sealed override ExpressionEnumerator GetEnumerator(FlowControl flowControl)
    {
        var spare = _spareEnumerator;
        if (spare is null)
        {
            return CreateEnumerator(flowControl);
        }

        _spareEnumerator = null;
        spare.Restart(flowControl);
        return spare;
    }

    protected abstract ExpressionEnumerator CreateEnumerator(FlowControl flowControl);

    /// <summary>Takes back an enumerator of this statement that ran to its end.</summary>
    internal void KeepForReuse(ExpressionEnumerator finished) => _spareEnumerator = finished;
}
