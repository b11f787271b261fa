namespace Helm;

/// <summary>
/// A value tasks share. A task field holding a variable with a <see cref="name"/> is bound when its tree wakes: to
/// the tree's variable of that name, or with <see cref="isGlobal"/> to the global one (<see cref="GlobalVariables"/>);
/// when there is none yet, the field's own variable becomes it. Every task bound to a name then reads and writes
/// the same variable. A variable without a name stays the task's own.
/// </summary>
public abstract class SharedVariable
{
    public string name { get; set; } = string.Empty;

    public bool isGlobal { get; set; }

    public abstract Type valueType { get; }

    public abstract object? GetValue();

    /// <summary>Sets the value; a value of another type is a programming fault.</summary>
    public abstract void SetValue(object? value);

    /// <summary>The variable of the list with this name, or null.</summary>
    internal static SharedVariable? Find(List<SharedVariable> variables, string name)
    {
        for (var i = 0; i < variables.Count; i++)
        {
            if (string.Equals(variables[i].name, name, StringComparison.Ordinal))
            {
                return variables[i];
            }
        }

        return null;
    }
}

public class SharedVariable<T> : SharedVariable
{
    public T Value { get; set; } = default!;

    public override Type valueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        if (value is T typed)
        {
            Value = typed;
        }
        else if (value is null && default(T) is null)
        {
            Value = default!;
        }
        else
        {
            throw new ArgumentException("The shared variable \"" + name + "\" holds " + typeof(T).Name + ", not " + (value?.GetType().Name ?? "null") + ".", nameof(value));
        }
    }

    public override string ToString() => name + " = " + Value;
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>A shared reference to any object (a scene object, a component).</summary>
public sealed class SharedObject : SharedVariable<object?>
{
}

/// <summary>The variables every tree can bind to by name (tasks mark those fields <see cref="SharedVariable.isGlobal"/>).</summary>
public static class GlobalVariables
{
    private static List<SharedVariable> variables => HelmWorld.Current.globalVariables;

    /// <summary>The global variable with this name, or null.</summary>
    public static SharedVariable? GetVariable(string name) => SharedVariable.Find(variables, name);

    /// <summary>
    /// Makes <paramref name="variable"/> the global variable <paramref name="name"/>; when one already exists (trees
    /// bound to it before), it takes the value instead, so those trees see it.
    /// </summary>
    public static void SetVariable(string name, SharedVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var existing = Bind(name, variable);
        if (existing != variable)
        {
            existing.SetValue(variable.GetValue());
        }
    }

    /// <summary>The global variable <paramref name="name"/>; <paramref name="candidate"/> becomes it when there is none.</summary>
    internal static SharedVariable Bind(string name, SharedVariable candidate)
    {
        var existing = GetVariable(name);
        if (existing is not null)
        {
            return existing;
        }

        candidate.name = name;
        candidate.isGlobal = true;
        variables.Add(candidate);
        return candidate;
    }
}
