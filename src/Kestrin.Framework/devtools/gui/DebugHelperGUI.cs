using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The base of a developer tool shown over the empty black debug window: one scene object per tool type, named
/// after the type and kept for the run; while shown, a full-width "Close" button above the tool's own content
/// (<see cref="DrawContent"/>). <see cref="Show"/> opens the black window on the Debug layer and locks the game's
/// touch input under the tool's type name; Close gives both back and hides the tool until the next Show.
/// </summary>
public abstract class DebugHelperGUI<T> : Behaviour
    where T : DebugHelperGUI<T>
{
    public bool visible { get; private set; }

    /// <summary>The black window opened under the tool.</summary>
    public VLWContainer? currentScreen { get; private set; }

    /// <summary>Shows the tool; showing it while shown changes nothing.</summary>
    public static void Show()
    {
        var instance = GetInstance();
        if (instance.visible)
        {
            return;
        }

        instance.visible = true;
        instance.currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, typeof(T).Name);
    }

    /// <summary>The tool's one instance, made with its scene object on first use.</summary>
    public static T GetInstance()
    {
        if (DebugHelperInstances.Get(typeof(T)) is T live)
        {
            return live;
        }

        var made = DebugScreen.MakeTool<T>();
        DebugHelperInstances.Set(typeof(T), made);
        return made;
    }

    /// <summary>The tool's own drawing, under the Close button.</summary>
    protected virtual void DrawContent()
    {
    }

    protected override void OnGUI()
    {
        if (!visible)
        {
            return;
        }

        if (GuiLayout.Button("Close", DebugUI.defaultScaledButtonStyle, DebugUI.GetScreenLayoutRatio(1f, 0.07f)))
        {
            DebugScreen.Close(currentScreen, typeof(T).Name);
            currentScreen = null;
            visible = false;
            return;
        }

        DrawContent();
    }
}

/// <summary>The one instance of each <see cref="DebugHelperGUI{T}"/> tool type.</summary>
internal static class DebugHelperInstances
{
    private static readonly Dictionary<Type, Behaviour> instancesDict = new();

    static DebugHelperInstances() => FrameworkReset.Register(instancesDict.Clear);

    public static Behaviour? Get(Type type) => instancesDict.TryGetValue(type, out var live) && !HelmObject.IsNull(live) ? live : null;

    public static void Set(Type type, Behaviour instance) => instancesDict[type] = instance;
}
