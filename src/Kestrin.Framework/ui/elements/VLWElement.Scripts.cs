using System.Globalization;
using System.Text;
using Behaviors;
using Helm;
using VelmScript;
using VelmWin.Events;

namespace Framework.VelmWin;

/// <summary>
/// Scripts, events and behaviours: the element script (source or "@" native class), its functions called with
/// the element first and pooled argument arrays, the built-in events, clicks, data binding, destroy
/// notifications and the window behaviours on the scene object.
/// </summary>
public abstract partial class VLWElement
{
    private const string LastClickKey = "lastClick";
    private const int LastClickHistory = 20;
    private static readonly Dictionary<string, Type> _behaviourTypes = new(StringComparer.Ordinal);
    private static readonly StringBuilder sb = new();

    public VelmScriptBaseProgram? Script
    {
        get => rare?.script;
        set
        {
            RareFor(value is not null)?.script = value;
            EventMethodDispatcher.RegisterScript(GetType(), value);
            if (uiSceneObject is not null)
            {
                ListenEventDispatcher();
            }
        }
    }

    public IReadOnlyList<EventDescription>? EventsDescription => EventMethodDispatcher.GetEventMethods(GetType());

    /// <summary>The ids from the window root down to this element joined by "."; kept until the element leaves its parent.</summary>
    public string HierarchyPath => Rare.hierarchyPath ??= _parent is null ? _id ?? "null" : _parent.HierarchyPath + "." + _id;

    /// <summary>Null when destroyed or without a script; else the function called with (element, args...), (element, null) without args.</summary>
    public object? CallFunction(string functionName, params object?[]? args)
    {
        if (_isDestroyed || Script is null)
        {
            return null;
        }

        return Call(Script, functionName, Arguments(args));
    }

    /// <summary>As <see cref="CallFunction(string, object?[])"/> with one argument, without an argument array.</summary>
    public object? CallFunction(string functionName, object? arg)
    {
        if (_isDestroyed || Script is null)
        {
            return null;
        }

        var parameters = ParametersPool.GetParametersArray(2);
        parameters[0] = this;
        parameters[1] = arg;
        return Call(Script, functionName, parameters);
    }

    /// <summary>As <see cref="CallFunction(string, object?[])"/> with two arguments, without an argument array.</summary>
    public object? CallFunction(string functionName, object? first, object? second)
    {
        if (_isDestroyed || Script is null)
        {
            return null;
        }

        var parameters = ParametersPool.GetParametersArray(3);
        parameters[0] = this;
        parameters[1] = first;
        parameters[2] = second;
        return Call(Script, functionName, parameters);
    }

    /// <summary>As <see cref="CallFunction(string, object?[])"/>, but false when the function did not run; a script error is logged.</summary>
    public bool TryCallFunction(string functionName, params object?[]? args) => TryCall(functionName, args, out _);

    /// <summary>The script's result as <typeparamref name="T"/>; <paramref name="defaultValue"/> when the call did not happen.</summary>
    public T? TryCallFunctionResult<T>(T? defaultValue, string functionName, params object?[]? args)
    {
        if (!TryCall(functionName, args, out var result))
        {
            return defaultValue;
        }

        return result is null ? default : (T)result;
    }

    /// <summary>Raises a script event on this element (and, for a container, its subtree) with the arguments after the element.</summary>
    public object? CallEvent(string eventName, params object?[]? args)
    {
        var count = args?.Length ?? 0;
        var parameters = ParametersPool.GetParametersArray(count + 1);
        for (var i = 0; i < count; i++)
        {
            parameters[i + 1] = args![i];
        }

        var result = CallEventImpl(eventName, parameters);
        ParametersPool.ReleaseParametersArray(parameters);
        return result;
    }

    public virtual void OnInit(bool force)
    {
        if (!force && (hasCalledOnInit || _parent is { hasCalledOnInit: false }))
        {
            return;
        }

        for (var i = 0; i < (rare?.behaviours?.Count ?? 0); i++)
        {
            rare!.behaviours![i].OnInit();
        }

        hasCalledOnInit = true;
        CallFunction("OnInit", _rootWindow);
    }

    public virtual void BindData(object? data)
    {
        DataContext = data;
        CallFunction("OnDataBind", _rootWindow, DataContext);
    }

    public void BindClickEvent(ClickDelegate? _onClick)
    {
        onClick = _onClick;
        ListenEventDispatcher();
    }

    /// <summary>Binds a click to a top-level function of a program, called with <paramref name="args"/> alone; a missing function keeps the bound handler.</summary>
    public void BindClickEvent(VelmScriptBaseProgram? script, string? functionName, params object?[]? args)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            onClick = null;
        }
        else if (script?.GetFunction(functionName) is { } function)
        {
            onClick = _ => function.CallFunction(args ?? []);
        }

        ListenEventDispatcher();
    }

    public void BindClick(VLWElement elt, string? functionName, params object?[]? args)
    {
        onClick = string.IsNullOrEmpty(functionName) ? null : _ => elt.CallFunction(functionName, args);
        ListenEventDispatcher();
    }

    /// <summary>Runs the action at the next OnDestroy (at once when it ran and <paramref name="onlyOnce"/> is set), or at every one.</summary>
    public void BindDestroyEvent(Action a, bool onlyOnce)
    {
        if (onlyOnce)
        {
            OnDestroyOnce().WhenReady(a);
        }
        else
        {
            Rare.onDestroy += a;
        }
    }

    /// <summary>A click on the element: the bound handler or the script's OnClick, then the click sound.</summary>
    public void OnClick()
    {
        if (!_userInteractionEnabled || _isDestroyed)
        {
            return;
        }

        Log.AddContextProp(LastClickKey, HierarchyPath, LastClickHistory);
        if (onClick is not null)
        {
            onClick(this);
        }
        else
        {
            CallFunction("OnClick", _rootWindow);
        }

        ElementInput.PlaySound(!string.IsNullOrEmpty(ClickSound) ? ClickSound : DefaultSound);
    }

    public void AddBehaviour(string behaviourName)
    {
        var name = behaviourName.Replace("Behaviors.", string.Empty, StringComparison.Ordinal);
        if (!_behaviourTypes.TryGetValue(name, out var type))
        {
            var found = AssemblyHelper.FindType("Behaviors." + name);
            if (found is null || !typeof(Component).IsAssignableFrom(found))
            {
                Log.Error("Could not create VLWBehaviour " + name);
                return;
            }

            type = found;
            _behaviourTypes[name] = type;
        }

        if (uiSceneObject!.AddComponent(type) is VLWAbstractBehaviour behaviour)
        {
            VLWBehaviors.Add(behaviour);
        }
    }

    public void RemoveBehaviour(VLWAbstractBehaviour behaviour)
    {
        if (rare?.behaviours?.Remove(behaviour) == true)
        {
            HelmObject.Destroy(behaviour);
        }
    }

    public void RemoveBehaviours(string behaviourName)
    {
        if (rare?.behaviours is not { Count: > 0 })
        {
            return;
        }

        var fullName = "Behaviors." + behaviourName.Replace("Behaviors.", string.Empty, StringComparison.Ordinal);
        var type = typeof(VLWElement).Assembly.GetType(fullName) ?? AssemblyHelper.FindType(fullName);
        for (var i = VLWBehaviors.Count - 1; i >= 0; i--)
        {
            if (type is not null && VLWBehaviors[i].GetType() == type)
            {
                HelmObject.Destroy(VLWBehaviors[i]);
                VLWBehaviors.RemoveAt(i);
            }
        }
    }

    /// <summary>The hierarchy path, a point, and the quoted function name.</summary>
    internal string GetMethodCallDesc(string functionName)
    {
        var format = Rare.methodCallDescFormat ??= HierarchyPath.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal) + ".\"{0}\"";
        sb.Clear();
        sb.AppendFormat(CultureInfo.InvariantCulture, format, functionName);
        return sb.ToString();
    }

    internal virtual object? CallEventImpl(string eventName, object?[] args)
    {
        args[0] = this;
        return EventMethodDispatcher.CallMethod(Script, eventName, args);
    }

    internal virtual void OnDestroy()
    {
        CallFunction("OnDestroy", _rootWindow);
        rare?.onDestroy?.Invoke();
        if (rare?.onDestroyOnce is { } once)
        {
            once.TriggerEvent();
        }
        else
        {
            _destroyTriggered = true;
        }
    }

    private OnceEvent OnDestroyOnce()
    {
        // Made when something first waits on the element's destroy; until then a destroy only leaves its mark.
        var state = Rare;
        if (state.onDestroyOnce is null)
        {
            state.onDestroyOnce = new OnceEvent(4);
            if (_destroyTriggered)
            {
                state.onDestroyOnce.TriggerEvent();
            }
        }

        return state.onDestroyOnce;
    }

    /// <summary>Gives the element a collider and a click dispatcher, holding its click handler once, when it has a click to deliver.</summary>
    protected virtual void ListenEventDispatcher()
    {
        if (onClick is null && !EventMethodDispatcher.IsMethodDefined("OnClick", Script))
        {
            return;
        }

        if (uiSceneObject!.GetComponent<BoxCollider>() is null)
        {
            AddBoxCollider();
        }

        var dispatcher = uiSceneObject.GetComponent<ClickDispatcher>() ?? uiSceneObject.AddComponent<ClickDispatcher>();
        var handler = Rare.clickHandler ??= OnClick;
        dispatcher.Click -= handler;
        dispatcher.Click += handler;
    }

    private void OnClick(object? sender, EventArgs e) => OnClick();

    private bool TryCall(string functionName, object?[]? args, out object? result)
    {
        result = null;
        if (_isDestroyed || Script is null)
        {
            return false;
        }

        var parameters = Arguments(args);
        var called = Script.TryCallMethod(out result, functionName, parameters);
        ParametersPool.ReleaseParametersArray(parameters);
        return called;
    }

    private static object? Call(VelmScriptBaseProgram script, string functionName, object?[] parameters)
    {
        var result = script.CallMethod(functionName, parameters);
        ParametersPool.ReleaseParametersArray(parameters);
        return result;
    }

    private object?[] Arguments(object?[]? args)
    {
        var count = args?.Length ?? 1;
        var parameters = ParametersPool.GetParametersArray(count + 1);
        parameters[0] = this;
        for (var i = 0; i < count; i++)
        {
            parameters[i + 1] = args is null ? null : args[i];
        }

        return parameters;
    }

    private void InitBehaviours()
    {
        for (var i = 0; i < (rare?.behaviourModels?.Count ?? 0); i++)
        {
            if (rare!.behaviourModels![i].Type is { } type)
            {
                AddBehaviour(type);
            }
        }

        if (uiSceneObject!.GetComponent<VLWAbstractBehaviour>() is null)
        {
            return;
        }

        foreach (var behaviour in uiSceneObject.GetComponents<VLWAbstractBehaviour>())
        {
            if (!VLWBehaviors.Contains(behaviour))
            {
                VLWBehaviors.Add(behaviour);
            }

            behaviour.Element = this;
            behaviour.OnCreated();
        }
    }

    private void UpdateBehaviours()
    {
        for (var i = 0; i < (rare?.behaviours?.Count ?? 0); i++)
        {
            rare!.behaviours![i].UpdateBehaviour();
        }
    }
}
