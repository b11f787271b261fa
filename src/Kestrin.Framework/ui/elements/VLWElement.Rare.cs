using Behaviors;

namespace Framework.VelmWin;

public abstract partial class VLWElement
{
    // What few elements ever use, kept in one object made at its first use: a window of thousands of elements then
    // carries one empty reference each, not a dozen.
    private RareState? rare;

    private RareState Rare => rare ??= new();

    private sealed class RareState
    {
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
    }
}
