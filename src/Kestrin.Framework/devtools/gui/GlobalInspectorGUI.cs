using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The object inspector's window over the black debug window: a full-width "Close" button 0.05 of the screen high,
/// then the inspector's drawing. Made on first use and kept; touch input of the game is locked while it shows.
/// </summary>
public sealed class GlobalInspectorGUI : Behaviour
{
    private const string LockId = nameof(GlobalInspectorGUI);
    private static GlobalInspectorGUI? m_instance;

    static GlobalInspectorGUI() => FrameworkReset.Register(static () => m_instance = null);

    public static GlobalInspectorGUI Instance
    {
        get
        {
            if (m_instance is null || IsNull(m_instance))
            {
                m_instance = DebugScreen.MakeTool<GlobalInspectorGUI>();
            }

            return m_instance;
        }
    }

    public bool visible { get; private set; }

    public VLWContainer? currentScreen { get; private set; }

    /// <summary>Shows the window; showing it while shown changes nothing.</summary>
    public static void Show()
    {
        var window = Instance;
        if (window.visible)
        {
            return;
        }

        window.visible = true;
        window.currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, LockId);
    }

    protected override void OnGUI()
    {
        if (!visible)
        {
            return;
        }

        if (GuiLayout.Button("Close", Gui.skin.button, DebugUI.GetScreenLayoutRatio(1f, 0.05f)))
        {
            DebugScreen.Close(currentScreen, LockId);
            currentScreen = null;
            visible = false;
            return;
        }

        GlobalInspectorGUIImpl.DrawInspector();
    }
}
