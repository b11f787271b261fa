namespace Framework;

/// <summary>A task made of one callback: it finishes when the callback calls the finish callback it is given, or, for a plain callback, when it returns.</summary>
public class SimpleTask : BaseTask
{
    private readonly Action<Action> _initializeAction;

    public SimpleTask(Action<Action> initializeAction)
        : this(initializeAction, string.Empty)
    {
    }

    public SimpleTask(Action<Action> initializeAction, string name)
        : base(name)
    {
        _initializeAction = initializeAction ?? throw new ArgumentNullException(nameof(initializeAction));
    }

    public SimpleTask(Action action)
        : this(action, string.Empty)
    {
    }

    public SimpleTask(Action action, string name)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(action);
        _initializeAction = finish =>
        {
            action();
            finish();
        };
    }

    public override void Start()
    {
        state = TaskQueueState.Processing;
        _initializeAction(DoFinish);
    }
}
