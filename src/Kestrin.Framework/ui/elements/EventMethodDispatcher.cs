using VelmScript;

namespace Framework.VelmWin;

/// <summary>
/// The script events of each element class and of the model class it is built from, with their parameters:
/// what element scripts may declare and how they are called. Tables are built once per class and kept.
/// </summary>
public static class EventMethodDispatcher
{
    private static readonly Dictionary<Type, Dictionary<string, EventDescription>> eventsMap = new();
    private static readonly Dictionary<Type, Dictionary<string, EventDescription>> eventsModelMap = new();
    private static readonly Dictionary<Type, EventDescription[]> eventLists = new();

    static EventMethodDispatcher() => FrameworkReset.Register(Reset);

    /// <summary>Builds the table of an element class: the six events of every element, then those of edit texts or progress bars.</summary>
    public static void RegisterEvents(Type elementType, Type elementModelType, Type containerType)
    {
        ScriptEvents.table = Table.Instance;
        if (eventsMap.ContainsKey(elementType))
        {
            return;
        }

        var sender = ("sender", elementType);
        var window = ("window", containerType);
        var list = new List<EventDescription>
        {
            new("OnInit", sender, window),
            new("OnDestroy", sender, window),
            new("OnActivated", sender, window),
            new("OnDeactivated", sender, window),
            new("OnDataBind", sender, window, ("data", typeof(object))),
            new("OnClick", sender, window),
        };
        if (elementModelType == typeof(VLWEditTextModel))
        {
            list.Add(new EventDescription(VLWEditText.OnSelectedFunctionName, sender));
            list.Add(new EventDescription(VLWEditText.OnUnselectedFunctionName, sender));
            list.Add(new EventDescription(VLWEditText.OnValidatedFunctionName, sender));
        }
        else if (elementModelType == typeof(VLWProgressBarModel))
        {
            var value = ("value", typeof(float));
            list.Add(new EventDescription(VLWProgressBar.OnProgressChangeEvent, sender, value));
            list.Add(new EventDescription(VLWProgressBar.OnProgressThumbReleasedEvent, sender, value));
        }

        var table = new Dictionary<string, EventDescription>(StringComparer.Ordinal);
        foreach (var description in list)
        {
            table[description.eventName] = description;
        }

        eventsMap[elementType] = table;
        eventLists[elementType] = [.. list];
        eventsModelMap[elementModelType] = new Dictionary<string, EventDescription>(table, StringComparer.Ordinal);
    }

    public static void RegisterScript(Type elementType, VelmScriptBaseProgram? script) => script?.RegisterScript(elementType);

    public static bool IsMethodDefined(string methodName, VelmScriptBaseProgram? script) => script is not null && script.IsMethodDefined(methodName);

    public static object? CallMethod(VelmScriptBaseProgram? script, string methodName, params object?[]? parameters) =>
        script?.CallMethod(methodName, parameters);

    public static bool TryCallMethod(VelmScriptBaseProgram? script, out object? result, string methodName, params object?[]? parameters)
    {
        result = null;
        return script is not null && script.TryCallMethod(out result, methodName, parameters);
    }

    /// <summary>The descriptions of a class's table in order, or null when it has none.</summary>
    public static IReadOnlyList<EventDescription>? GetEventMethods(Type elementType) => eventLists.GetValueOrDefault(elementType);

    public static void Reset()
    {
        eventsMap.Clear();
        eventsModelMap.Clear();
        eventLists.Clear();
    }

    private sealed class Table : IScriptEventTable
    {
        public static readonly Table Instance = new();

        public IReadOnlyDictionary<string, EventDescription>? GetElementEvents(Type elementType) => eventsMap.GetValueOrDefault(elementType);

        public IReadOnlyDictionary<string, EventDescription>? GetModelEvents(Type modelType) => eventsModelMap.GetValueOrDefault(modelType);
    }
}

/// <summary>Argument arrays for script calls, pooled per length: events and calls do not allocate in steady use.</summary>
public sealed class MethodParametersPool
{
    private readonly Dictionary<int, Pool<object?[]>> _poolsMap = new();

    public object?[] GetParametersArray(int size) => EnsurePool(size).Get()!;

    public void ReleaseParametersArray(object?[] parameters) => EnsurePool(parameters.Length).Dispose(parameters);

    internal void Clear() => _poolsMap.Clear();

    private Pool<object?[]> EnsurePool(int size) => _poolsMap.TryGetValue(size, out var pool) ? pool : AddPool(size);

    private Pool<object?[]> AddPool(int size)
    {
        var pool = new Pool<object?[]>(() => new object?[size], 2);
        _poolsMap[size] = pool;
        return pool;
    }
}
