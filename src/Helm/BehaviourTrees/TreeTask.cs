namespace Helm;

/// <summary>What a task's update answers.</summary>
public enum TreeStatus
{
    /// <summary>Not run yet, or not since the tree started over.</summary>
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}

/// <summary>
/// A node of a <see cref="BehaviourTree"/>. <see cref="OnAwake"/> runs once, when the tree wakes (its first tick,
/// after the task's shared variables are bound); <see cref="OnStart"/> each time the task begins to run (it did
/// not answer Running in the tick before); <see cref="OnUpdate"/> in each tick that reaches it. An exception
/// escaping one is logged and counts as Failure.
/// </summary>
public abstract class TreeTask
{
    private int lastTick = -1;

    /// <summary>Whether the task's class has an <see cref="OnStart"/> of its own; found when the tree wakes.</summary>
    internal bool hasStart = true;

    /// <summary>The tree the task belongs to; set when the tree wakes.</summary>
    public BehaviourTree Owner { get; internal set; } = null!;

    public TreeStatus Status { get; private set; }

    public SceneObject sceneObject => Owner.sceneObject;

    public Transform transform => Owner.transform;

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public virtual void OnAwake()
    {
    }

    public virtual void OnStart()
    {
    }

    public abstract TreeStatus OnUpdate();

    /// <summary>The tasks under this one, for the tree's walks.</summary>
    internal virtual int ChildCount => 0;

    internal virtual TreeTask GetChild(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Runs the task in the tree's current tick: its start when it was not running, then its update.</summary>
    internal TreeStatus Run()
    {
        var tick = Owner.tickCount;
        try
        {
            if (hasStart && (Status != TreeStatus.Running || lastTick != tick - 1))
            {
                OnStart();
            }

            Status = OnUpdate();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, Owner);
            Status = TreeStatus.Failure;
        }

        lastTick = tick;
        return Status;
    }

    internal void Forget()
    {
        Status = TreeStatus.Inactive;
        lastTick = -1;
    }
}

/// <summary>A task that acts on the match: moves, passes, shoots.</summary>
public abstract class ActionTask : TreeTask
{
}

/// <summary>A task that tests the match: Success when its test holds, else Failure.</summary>
public abstract class ConditionTask : TreeTask
{
}
