/*
 * Draws the developers' list of cloud debug functions and starts edits on it. Initialize has to
 * make the component before Show or Close have any effect. ShowImpl takes displayMode out of
 * Hidden, which lets OnGUI draw; CloseImpl puts it back and restores the canvas. The rows come
 * from allFunctions, a sorted copy of the manager's list, and OnGUI takes a new copy when the
 * manager's ListVersion differs from listVersion.
 */
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The list of debug functions over the black debug window: "REFRESH", "NEW" and "X" on top ("Updating..." while an
/// edit runs), then one row per function with its path, its last value (or its error, in red) and the buttons
/// "PROCESS" (when it has one), "EDIT" and "DELETE". Showing it runs every function's <c>GetCurrentValue</c>; the
/// game's touch input is locked and the root canvas hidden while it is shown.
/// </summary>
public sealed class CloudDebugFunctionGUI : Behaviour
{
    public const string LogId = "CloudDebugFunctionGUI";

    /// <summary>The hidden tap gesture that opens the list: taps expected, cells per side of the grid, and the cell to tap.</summary>
    public static readonly int tapCount = 5;
    public static readonly int gridSize = 4;
    /// <summary>
    /// Must stay declared after gridSize: static initialisers run in textual order, so this gives 4
    /// - 1 = 3, but placed first it would give 0 - 1 = -1.
    /// </summary>
    public static readonly int gridCell = gridSize - 1;

    /// <summary>
    /// Row height as a share of the screen height: 1000 pixels give rows of 70.
    /// </summary>
    private const float RowRatio = 0.07f;
    private static CloudDebugFunctionGUI? instance;
    private Vector2 scroll;
    /// <summary>
    /// The manager's ListVersion that the view last caught up with.
    /// </summary>
    private int listVersion;

    static CloudDebugFunctionGUI() => FrameworkReset.Register(static () => instance = null);

    public enum DisplayMode
    {
        Hidden = 0,
        FunctionsList = 1,
        EditAll = 2,
    }

    public DisplayMode displayMode { get; private set; }

    /// <summary>The debug window shown behind the list while it is open.</summary>
    public VLWContainer? currentScreen { get; private set; }

    public CloudDebugFunction[] allFunctions { get; private set; } = [];

    public Canvas? rootCanvas { get; private set; }

    /// <summary>
    /// The canvas's own active flag from before it was hidden; it has meaning only while rootCanvas
    /// is set.
    /// </summary>
    public bool canvasActiveBackup { get; private set; }

    /// <summary>The list's component on the updater's scene object, made on first use.</summary>
    public static CloudDebugFunctionGUI Initialize()
    {
        Log.TraceCategory("Debug CloudDebugFunction", "Initialize");
        if (instance is null || IsNull(instance))
        {
            instance = ScriptUtils.GetOrAddComponent<CloudDebugFunctionGUI>(SystemUpdater.Updater!.sceneObject);
        }

        return instance;
    }

    public static void Show()
    {
        if (instance is { } live && !IsNull(live))
        {
            live.ShowImpl();
        }
    }

    public static void Close()
    {
        if (instance is { } live && !IsNull(live))
        {
            live.CloseImpl();
        }
    }

    private void ShowImpl()
    {
        // Runs only when opening from Hidden. Repeating it while the list is open would lose the
        // canvas state that closing has to restore.
        if (displayMode == DisplayMode.Hidden)
        {
            currentScreen = DebugScreen.Open(DebugScreen.EmptyBlackScreen, LogId);
            HideRootCanvas();
        }

        displayMode = DisplayMode.FunctionsList;
        allFunctions = CloudDebugFunctionManager.GetFunctions();
        listVersion = CloudDebugFunctionManager.ListVersion;
        // With nothing in memory, the download runs as a coroutine and raises ListVersion at its
        // end, which makes OnGUI pick up the rows.
        if (allFunctions.Length == 0)
        {
            CloudDebugFunctionManager.Fetch(null);
        }
        else
        {
            RefreshValues();
        }
    }

    private void CloseImpl()
    {
        // Makes a second close harmless, such as "X" followed by OnDestroy.
        if (displayMode == DisplayMode.Hidden)
        {
            return;
        }

        displayMode = DisplayMode.Hidden;
        DebugScreen.Close(currentScreen, LogId);
        currentScreen = null;
        if (rootCanvas is { } canvas && !IsNull(canvas))
        {
            // Puts back the saved flag instead of true, so a canvas that was inactive before stays
            // inactive.
            canvas.sceneObject.SetActive(canvasActiveBackup);
        }

        rootCanvas = null;
    }

    private void HideRootCanvas()
    {
        var canvases = new List<Canvas>();
        FindObjectsOfType(canvases);
        // Takes the first root canvas found; with none, nothing is hidden or restored.
        rootCanvas = canvases.Find(static c => c.isRootCanvas);
        if (rootCanvas is { } canvas)
        {
            canvasActiveBackup = canvas.sceneObject.activeSelf;
            canvas.sceneObject.SetActive(false);
        }
    }

    private void RefreshValues()
    {
        // Copies the list again because, as the callback of Fetch, this runs after the list is
        // replaced but before ListVersion rises. It also runs after a failed fetch, on the list
        // still in memory.
        allFunctions = CloudDebugFunctionManager.GetFunctions();
        foreach (var function in allFunctions)
        {
            function.RefreshValue();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            CloseImpl();
            instance = null;
        }
    }

    protected override void OnGUI()
    {
        if (displayMode == DisplayMode.Hidden)
        {
            return;
        }

        var button = DebugUI.defaultScaledButtonStyle;
        var label = DebugUI.defaultScaledLabelStyle;
        var rowHeight = Screen.height * RowRatio;
        var tall = GuiLayout.Height(rowHeight);
        GuiLayout.BeginHorizontal(DebugUI.GetScreenLayoutRatio(1f, RowRatio));
        if (GuiLayout.Button("REFRESH", button, tall))
        {
            CloudDebugFunctionManager.Fetch(RefreshValues);
        }

        if (GuiLayout.Button("NEW", button, tall))
        {
            ScriptExecGUI.Instance.CreateNewFunction(string.Empty);
        }

        if (CloudDebugFunctionManager.IsUpdating)
        {
            GuiLayout.Label("Updating...", label, tall);
        }

        if (GuiLayout.Button("X", button, GuiLayoutOption.Size(Screen.width * 0.05f, rowHeight)))
        {
            // Closes the row before the early return, so each begin keeps its matching end.
            GuiLayout.EndHorizontal();
            CloseImpl();
            return;
        }

        GuiLayout.EndHorizontal();
        if (listVersion != CloudDebugFunctionManager.ListVersion)
        {
            listVersion = CloudDebugFunctionManager.ListVersion;
            allFunctions = CloudDebugFunctionManager.GetFunctions();
        }

        scroll = GuiLayout.BeginScrollView(scroll);
        foreach (var function in allFunctions)
        {
            DrawRow(function, button, label, tall);
        }

        GuiLayout.EndScrollView();
    }

    private static void DrawRow(CloudDebugFunction function, GuiStyle button, GuiStyle label, GuiLayoutOption tall)
    {
        GuiLayout.BeginHorizontal(DebugUI.GetScreenLayoutRatio(1f, RowRatio));
        // The fixed widths add up to 0.3 + 0.12 + 0.08 + 0.1 = 0.6 of the screen, leaving about
        // 0.4 for the value.
        GuiLayout.Label(function.path, label, GuiLayout.Width(Screen.width * 0.3f), tall);
        // Gui.color also tints later controls, so it is restored after the value.
        var kept = Gui.color;
        if (function.lastError is not null)
        {
            Gui.color = Color.red;
        }

        GuiLayout.Label(function.shownText, label, tall);
        Gui.color = kept;

        if (function.HasProcessFunction && GuiLayout.Button("PROCESS", button, GuiLayout.Width(Screen.width * 0.12f), tall))
        {
            function.Process();
        }

        if (GuiLayout.Button("EDIT", button, GuiLayout.Width(Screen.width * 0.08f), tall))
        {
            ScriptExecGUI.Instance.Show(function.profileId);
        }

        if (GuiLayout.Button("DELETE", button, GuiLayout.Width(Screen.width * 0.1f), tall))
        {
            // Only starts the edit; the row stays until the edit's fetch ends and raises
            // ListVersion.
            CloudDebugFunctionManager.RemoveFunction(function.profileId);
        }

        GuiLayout.EndHorizontal();
    }
}
