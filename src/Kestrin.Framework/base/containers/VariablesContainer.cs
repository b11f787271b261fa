using System.Globalization;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// Named text variables, saved with the object's storage. A change schedules, for the next frame, one run of the
/// bound observer script (its "runScript" with the observed object) and one refresh of the bound element group,
/// however many changes come in that frame. Main thread only.
/// </summary>
public class VariablesContainer : SaveObject
{
    private const string VariablesKey = "variables";

    private readonly Action refreshObserverImpl;

    private object?[]? observerArgs;

    private bool observerIsDirty;

    public VariablesContainer()
    {
        refreshObserverImpl = RefreshObserverImpl;
        if (variables is null)
        {
            Initialize();
        }
    }

    [JsonIgnore]
    public string? observerScript;

    [JsonIgnore]
    public object? observedObject;

    [JsonIgnore]
    public IUIElementRefresher? UIRefresher;

    public ObservableDictionary<string, string>? variables
    {
        get => GetProperty<ObservableDictionary<string, string>>(VariablesKey);
        set => SetProperty(VariablesKey, value);
    }

    public override void Initialize()
    {
        base.Initialize();
        variables ??= new ObservableDictionary<string, string>();
    }

    /// <summary>Binds the observer script, its argument and the element group; nothing is scheduled until a change.</summary>
    public void Bind(string? script, object? obj, IUIElementRefresher? refresher)
    {
        observerScript = script;
        observedObject = obj;
        observerArgs = [obj];
        UIRefresher = refresher;
    }

    public string? Get(string key) => variables!.TryGetValue(key, out var text) ? text : null;

    /// <summary>Stores the text form of <paramref name="data"/> (invariant culture) under the key, then schedules the refreshes.</summary>
    public void Set(string key, object? data)
    {
        var map = variables!;
        var text = Convert.ToString(data, CultureInfo.InvariantCulture) ?? string.Empty;
        if (map.ContainsKey(key))
        {
            map[key] = text;
        }
        else
        {
            map.Add(key, text);
        }

        RefreshObserver();
        UIRefresher?.RefreshBlocks();
    }

    /// <summary>The variable as a 32-bit integer; 0 when missing or not an integer.</summary>
    public int GetInt(string key) =>
        Get(key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>Adds <paramref name="value"/> (wrapping around) to the variable read as an integer, stores the sum and returns it.</summary>
    public int IncrementInt(string key, int value)
    {
        var sum = unchecked(GetInt(key) + value);
        Set(key, sum);
        return sum;
    }

    public void Clear() => variables!.Clear();

    public void ClearWithPrefix(string prefix)
    {
        var map = variables!;
        var names = new List<string>(map.Keys);
        for (var i = names.Count - 1; i >= 0; i--)
        {
            if (names[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                map.Remove(names[i]);
            }
        }
    }

    /// <summary>Schedules one observer run for the next frame, unless one is pending or nothing is bound.</summary>
    public void RefreshObserver()
    {
        if (observerIsDirty || string.IsNullOrEmpty(observerScript) || observedObject is null)
        {
            return;
        }

        observerIsDirty = true;
        ScriptUtils.CallNextFrame(refreshObserverImpl);
    }

    /// <summary>Runs the observer script now. A failure passes to the caller, and the next change schedules a run again.</summary>
    public void RefreshObserverImpl()
    {
        try
        {
            ScriptUtils.Execute(observerScript, observerArgs);
        }
        finally
        {
            observerIsDirty = false;
        }
    }
}
