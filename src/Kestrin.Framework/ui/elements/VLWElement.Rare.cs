using Behaviors;
using Helm;
using VelmScript;

namespace Framework.VelmWin;

public abstract partial class VLWElement
{
    // What few elements ever use (handlers, named values, behaviours, rotation, margins, stretch), kept in one object
    // made at its first use: a window of thousands of elements then carries one empty reference each, not two dozen.
    private RareState? rare;

    private RareState Rare => rare ??= new();

    // The object when it exists or must be made for a value other than its default; null when neither, so
    // setting a default on an element without it makes nothing.
    private RareState? RareFor(bool needed) => needed ? Rare : rare;

    private sealed class RareState : RareLayoutValues
    {
        public Stretch? stretch;
        public string? hierarchyPath;
        public OnceEvent? onDestroyOnce;
        public Action? onDestroy;
        public Dictionary<string, object?>? properties;
        public List<VLWBehaviorModel>? behaviourModels;
        public List<VLWAbstractBehaviour>? behaviours;
        public string clickSound = string.Empty;
        public ClickDelegate? onClick;
        public EventHandler? clickHandler;
        public Action<VLWElement>? beforeDestroy;
        public object? dataContext;
        public string? tag;
        public string? methodCallDescFormat;
        public VelmScriptBaseProgram? script;
        public VLWElement? source;
    }
}
