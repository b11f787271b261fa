using System.Reflection;

namespace Helm;

/// <summary>
/// Runs a tree of tasks on its object, one tick per frame in <c>Update</c> while enabled. Each tick runs the tree
/// from <see cref="rootTask"/>: composites do not resume a running child but test their children again from the
/// first, so the tree answers the match as it is now. The first tick wakes the tree: every task learns its owner,
/// its shared variables are bound and its <c>OnAwake</c> runs, once for the tree's life. When the root answers
/// Success or Failure the tree is done and stops ticking until <see cref="Restart"/>. Disabling the tree ends the
/// run: enabled again, it starts from the root.
/// </summary>
public sealed class BehaviourTree : Behaviour
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly List<SharedVariable> variables = new();
    private TreeTask? root;
    private bool awake;

    internal int tickCount;

    /// <summary>The tree's top task; setting another starts the tree over and wakes it again.</summary>
    public TreeTask? rootTask
    {
        get => root;
        set
        {
            root = value;
            awake = false;
            ExecutionStatus = TreeStatus.Inactive;
        }
    }

    /// <summary>Running while the tree runs; Success or Failure once its root answered so; Inactive before the first tick.</summary>
    public TreeStatus ExecutionStatus { get; private set; }

    public IReadOnlyList<SharedVariable> Variables => variables;

    /// <summary>Adds a tree variable, found by its name; a second variable of the same name is a programming fault.</summary>
    public void AddVariable(SharedVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (string.IsNullOrEmpty(variable.name) || GetVariable(variable.name) is not null)
        {
            throw new ArgumentException("A tree variable needs a name of its own, not \"" + variable.name + "\".", nameof(variable));
        }

        variables.Add(variable);
    }

    /// <summary>The tree variable with this name, or null.</summary>
    public SharedVariable? GetVariable(string name) => SharedVariable.Find(variables, name);

    /// <summary>Sets a tree variable's value; a name the tree does not have is logged as a warning.</summary>
    public void SetVariableValue(string name, object? value)
    {
        var variable = GetVariable(name);
        if (variable is null)
        {
            HelmLog.Log(LogType.Warning, "The behaviour tree on \"" + this.name + "\" has no variable \"" + name + "\".");
            return;
        }

        variable.SetValue(value);
    }

    public void EnableBehavior() => enabled = true;

    public void DisableBehavior() => enabled = false;

    /// <summary>Starts the run over from the root at the next tick (set-ups do not run again).</summary>
    public void Restart()
    {
        ExecutionStatus = TreeStatus.Inactive;
        if (root is not null)
        {
            Forget(root);
        }
    }

    protected override void Update()
    {
        if (root is null || ExecutionStatus is TreeStatus.Success or TreeStatus.Failure)
        {
            return;
        }

        if (!awake)
        {
            awake = true;
            Wake(root);
        }

        tickCount++;
        ExecutionStatus = root.Run();
    }

    protected override void OnDisable() => Restart();

    private void Wake(TreeTask task)
    {
        task.Owner = this;
        task.hasStart = HasOwnStart(task.GetType());
        BindVariables(task);
        try
        {
            task.OnAwake();
        }
        catch (Exception e)
        {
            MessageDispatcher.Report(e, this);
        }

        for (var i = 0; i < task.ChildCount; i++)
        {
            Wake(task.GetChild(i));
        }
    }

    // Most tasks (the conditions) begin again at every tick; those that leave the start empty need not be called for it.
    private static bool HasOwnStart(Type type) =>
        type.GetMethod(nameof(TreeTask.OnStart), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(TreeTask);

    /// <summary>Points each named shared-variable field of the task at the tree's (or the global) variable of that name.</summary>
    private void BindVariables(TreeTask task)
    {
        for (var type = task.GetType(); type is not null && type != typeof(TreeTask); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                if (!typeof(SharedVariable).IsAssignableFrom(field.FieldType) || field.GetValue(task) is not SharedVariable own || string.IsNullOrEmpty(own.name))
                {
                    continue;
                }

                var shared = own.isGlobal ? GlobalVariables.Bind(own.name, own) : BindTreeVariable(own);
                if (field.FieldType.IsInstanceOfType(shared))
                {
                    field.SetValue(task, shared);
                }
                else
                {
                    HelmLog.Log(LogType.Error, "The task " + task.GetType().Name + " on \"" + name + "\" wants \"" + own.name + "\" as " + field.FieldType.Name + ", but it is " + shared.GetType().Name + ".");
                }
            }
        }
    }

    private SharedVariable BindTreeVariable(SharedVariable own)
    {
        var existing = GetVariable(own.name);
        if (existing is not null)
        {
            return existing;
        }

        variables.Add(own);
        return own;
    }

    private static void Forget(TreeTask task)
    {
        task.Forget();
        for (var i = 0; i < task.ChildCount; i++)
        {
            Forget(task.GetChild(i));
        }
    }
}
