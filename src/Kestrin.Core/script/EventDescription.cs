using System.Text;
using Framework;

namespace VelmScript;

/// <summary>One script event of a window element: its name and parameters, as handler functions must declare them.</summary>
public sealed class EventDescription
{
    public EventDescription(string eventName, params (string name, Type type)[] parameters)
    {
        this.eventName = eventName;
        this.parameters = parameters;
        var types = new Type[parameters.Length];
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = parameters[i].type;
        }

        paramTypes = types;
    }

    public string eventName { get; }

    public IReadOnlyList<(string name, Type type)> parameters { get; }

    public Type[] paramTypes { get; }

    public override string ToString() => ToString(static name => name);

    /// <summary>"void Name(Type name, ...)", each parameter type's short name passed through <paramref name="paramTypeRenameCallback"/>.</summary>
    public string ToString(Func<string, string> paramTypeRenameCallback)
    {
        ArgumentNullException.ThrowIfNull(paramTypeRenameCallback);
        var text = new StringBuilder("void ").Append(eventName).Append('(');
        for (var i = 0; i < parameters.Count; i++)
        {
            text.Append(i > 0 ? ", " : "").Append(paramTypeRenameCallback(parameters[i].type.Name)).Append(' ').Append(parameters[i].name);
        }

        return text.Append(')').ToString();
    }
}

/// <summary>The window toolkit's script-event tables, which the compiler and the programs read.</summary>
public interface IScriptEventTable
{
    /// <summary>The events of a window element type, by name, or null when the type has none registered.</summary>
    IReadOnlyDictionary<string, EventDescription>? GetElementEvents(Type elementType);

    /// <summary>The events of a window element model type, by name, or null.</summary>
    IReadOnlyDictionary<string, EventDescription>? GetModelEvents(Type modelType);
}

/// <summary>Where the window toolkit installs its event tables; none until it does.</summary>
public static class ScriptEvents
{
    static ScriptEvents() => FrameworkReset.Register(Reset);

    public static IScriptEventTable? table { get; set; }

    public static void Reset() => table = null;
}
