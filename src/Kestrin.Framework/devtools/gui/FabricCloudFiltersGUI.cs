using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The crash-report filter panel over the black debug window: "REFRESH" and "X" on top, then a field with "ADD
/// FILTER" and "SAVE" (enabled while there are unsaved changes), then one row per filter with "REMOVE". Every row
/// is the screen's width and 0.07 of its height. Made on first use; it shows itself on its first frame. Showing it
/// while shown only refreshes, so one black window is ever open under it, and "X" hides the panel with the window.
/// </summary>
public sealed class FabricCloudFiltersGUI : Behaviour
{
    public const float bigButtonHeightRatio = 0.07f;
    private const string LockId = nameof(FabricCloudFiltersGUI);
    private static FabricCloudFiltersGUI? m_instance;
    private readonly Action refreshed;
    private readonly Action saved;

    static FabricCloudFiltersGUI() => FrameworkReset.Register(static () => m_instance = null);

    public FabricCloudFiltersGUI()
    {
        refreshed = OnRefreshed;
        saved = OnSaved;
    }

    public static FabricCloudFiltersGUI Instance =>
        m_instance is { } live && !IsNull(live) ? live : DebugScreen.MakeTool<FabricCloudFiltersGUI>();

    /// <summary>The debug window shown behind the panel; none while the panel is closed.</summary>
    public VLWContainer? currentScreen { get; private set; }

    public string newFilter { get; set; } = string.Empty;

    public bool filterAreDirty { get; private set; }

    public bool isShown { get; private set; }

    public void Show()
    {
        if (!isShown)
        {
            isShown = true;
            currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, LockId);
        }

        Refresh();
    }

    public void Refresh() => FabricCloudFilters.Fetch(this, refreshed);

    public void Close()
    {
        if (!isShown)
        {
            return;
        }

        isShown = false;
        DebugScreen.Close(currentScreen, LockId);
        currentScreen = null;
    }

    protected override void Awake()
    {
        if (m_instance is { } live && !IsNull(live) && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }

        m_instance = this;
    }

    protected override void Start() => Show();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this))
        {
            Close();
            m_instance = null;
        }
    }

    protected override void OnGUI()
    {
        if (!isShown)
        {
            return;
        }

        var button = DebugUI.defaultScaledButtonStyle;
        var rowHeight = Screen.height * bigButtonHeightRatio;
        var row = DebugUI.GetScreenLayoutRatio(1f, bigButtonHeightRatio);
        var tall = GuiLayout.Height(rowHeight);
        GuiLayout.BeginHorizontal(row);
        if (GuiLayout.Button("REFRESH", button, tall))
        {
            Refresh();
        }

        if (GuiLayout.Button("X", button, GuiLayoutOption.Size(Screen.width * 0.05f, rowHeight)))
        {
            Close();
            GuiLayout.EndHorizontal();
            return;
        }

        GuiLayout.EndHorizontal();
        var filters = FabricCloudFilters.filters;
        if (filters is null)
        {
            GuiLayout.Label("Loading filters...", DebugUI.defaultScaledLabelStyle);
            return;
        }

        GuiLayout.BeginHorizontal(row);
        newFilter = GuiLayout.TextField(newFilter, DebugUI.defaultScaledTextStyle, GuiLayoutOption.Size(Screen.width * 0.5f, rowHeight));
        if (GuiLayout.Button("ADD FILTER", button, tall))
        {
            filters.Add(newFilter);
            filterAreDirty = true;
            newFilter = string.Empty;
        }

        Gui.enabled = filterAreDirty;
        if (GuiLayout.Button("SAVE", button, tall))
        {
            FabricCloudFilters.Save(this, saved);
        }

        Gui.enabled = true;
        GuiLayout.EndHorizontal();
        var removed = -1;
        GuiLayout.BeginVertical();
        for (var i = 0; i < filters.Count; i++)
        {
            GuiLayout.BeginHorizontal(row);
            GuiLayout.Label(filters[i], DebugUI.defaultScaledLabelStyle, tall);
            if (GuiLayout.Button("REMOVE", button, tall))
            {
                removed = i;
            }

            GuiLayout.EndHorizontal();
        }

        GuiLayout.EndVertical();
        if (removed >= 0)
        {
            filters.RemoveAt(removed);
            filterAreDirty = true;
        }
    }

    private void OnRefreshed()
    {
        Log.Trace(FabricCloudFilters.filters is { } list ? string.Join("\n", list) : string.Empty);
        filterAreDirty = false;
    }

    private void OnSaved()
    {
        Log.Trace("FabricFilter saved successfully");
        filterAreDirty = false;
    }
}
