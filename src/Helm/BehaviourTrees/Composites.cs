namespace Helm;

/// <summary>A task with children, run in order.</summary>
public abstract class CompositeTask : TreeTask
{
    private readonly List<TreeTask> children = new();

    protected CompositeTask(TreeTask[] children)
    {
        ArgumentNullException.ThrowIfNull(children);
        foreach (var child in children)
        {
            AddChild(child);
        }
    }

    public IReadOnlyList<TreeTask> Children => children;

    internal override int ChildCount => children.Count;

    public void AddChild(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        children.Add(child);
    }

    internal override TreeTask GetChild(int index) => children[index];

    /// <summary>Runs the children in order while they answer <paramref name="goOn"/>; the first other answer ends the run.</summary>
    protected TreeStatus RunChildrenWhile(TreeStatus goOn)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var status = children[i].Run();
            if (status != goOn)
            {
                return status;
            }
        }

        return goOn;
    }
}

/// <summary>Runs its children in order while they succeed: the first that fails or runs is the answer; Success when all succeed.</summary>
public sealed class Sequence : CompositeTask
{
    public Sequence(params TreeTask[] children)
        : base(children)
    {
    }

    public override TreeStatus OnUpdate() => RunChildrenWhile(TreeStatus.Success);
}

/// <summary>Runs its children in order while they fail: the first that succeeds or runs is the answer; Failure when all fail.</summary>
public sealed class Selector : CompositeTask
{
    public Selector(params TreeTask[] children)
        : base(children)
    {
    }

    public override TreeStatus OnUpdate() => RunChildrenWhile(TreeStatus.Failure);
}

/// <summary>A task over one child.</summary>
public abstract class DecoratorTask : TreeTask
{
    protected DecoratorTask(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        this.child = child;
    }

    public TreeTask child { get; }

    internal override int ChildCount => 1;

    internal override TreeTask GetChild(int index) => index == 0 ? child : base.GetChild(index);
}

/// <summary>Turns its child's Success into Failure and Failure into Success; Running stays.</summary>
public sealed class Inverter : DecoratorTask
{
    public Inverter(TreeTask child)
        : base(child)
    {
    }

    public override TreeStatus OnUpdate() => child.Run() switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        var other => other,
    };
}

/// <summary>
/// Runs its child again each time it ends, one run per tick: forever (the default), or <see cref="count"/> times,
/// after which it answers Success. While repeating it answers Running.
/// </summary>
public sealed class Repeater : DecoratorTask
{
    private int completed;

    public Repeater(TreeTask child)
        : base(child)
    {
    }

    public bool repeatForever { get; set; } = true;

    /// <summary>How many runs of the child, when not <see cref="repeatForever"/>.</summary>
    public int count { get; set; } = 1;

    public override void OnStart() => completed = 0;

    public override TreeStatus OnUpdate()
    {
        if (child.Run() == TreeStatus.Running)
        {
            return TreeStatus.Running;
        }

        completed++;
        return !repeatForever && completed >= count ? TreeStatus.Success : TreeStatus.Running;
    }
}

public enum IntComparison
{
    LessThan,
    LessThanOrEqualTo,
    EqualTo,
    NotEqualTo,
    GreaterThanOrEqualTo,
    GreaterThan,
}

/// <summary>Success when <see cref="variable"/> compares to <see cref="compareTo"/> as <see cref="operation"/> says.</summary>
public sealed class CompareSharedInt : ConditionTask
{
    public IntComparison operation { get; set; }

    public SharedInt variable = new();

    public SharedInt compareTo = new();

    public override TreeStatus OnUpdate()
    {
        var left = variable.Value;
        var right = compareTo.Value;
        var holds = operation switch
        {
            IntComparison.LessThan => left < right,
            IntComparison.LessThanOrEqualTo => left <= right,
            IntComparison.EqualTo => left == right,
            IntComparison.NotEqualTo => left != right,
            IntComparison.GreaterThanOrEqualTo => left >= right,
            _ => left > right,
        };
        return holds ? TreeStatus.Success : TreeStatus.Failure;
    }
}
