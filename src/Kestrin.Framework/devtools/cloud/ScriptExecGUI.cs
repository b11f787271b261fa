using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The editor of one debug function over the black debug window (it takes no input lock of its own): its path and code, "RUN" (compiles the code and
/// shows what <c>GetCurrentValue</c> gives, or the error), "PROCESS", "SAVE" (writes the function to the shared list
/// under its path) and "BACK". It works on a copy of the code: the stored function changes only when it is saved.
/// </summary>
public sealed class ScriptExecGUI : Behaviour
{
    /// <summary>Show the window as it was left.</summary>
    public const string? SHOW_MODE_DEFAULT = null;

    /// <summary>Start a new function from the placeholder code.</summary>
    public const string SHOW_MODE_NEW_DEBUG_FUNCTION = "";

    private const float RowRatio = 0.07f;
    private static ScriptExecGUI? instance;

    static ScriptExecGUI() => FrameworkReset.Register(static () => instance = null);

    public static ScriptExecGUI Instance => instance is { } live && !IsNull(live) ? live : instance = DebugScreen.MakeTool<ScriptExecGUI>();

    public bool visible { get; private set; }

    public VLWContainer? currentScreen { get; private set; }

    public CloudDebugFunction cloudFunction { get; private set; } = new();

    public string scriptResult { get; private set; } = string.Empty;

    public string? functionId { get; private set; }

    public string functionPath { get; set; } = string.Empty;

    /// <summary>Opens the editor: on a new function for the empty id, on a copy of the function's code for a known id, as it was for none.</summary>
    public void Show(string? functionId)
    {
        if (!visible)
        {
            currentScreen = UIManager.Instance.SwitchScreen(DebugScreen.EmptyBlackScreen, UIManager.UILayer.Debug);
        }

        visible = true;
        this.functionId = functionId;
        if (functionId == SHOW_MODE_NEW_DEBUG_FUNCTION)
        {
            cloudFunction = new CloudDebugFunction { codeText = CloudDebugFunction.newFunctionPlaceHolder };
        }
        else if (functionId is not null && CloudDebugFunctionManager.GetFunction(functionId) is { } stored)
        {
            functionPath = stored.path;
            cloudFunction = new CloudDebugFunction { codeText = stored.codeText };
        }

        scriptResult = string.Empty;
    }

    public void CreateNewFunction(string defaultFunctionPath)
    {
        Show(SHOW_MODE_NEW_DEBUG_FUNCTION);
        functionPath = defaultFunctionPath;
    }

    /// <summary>Compiles the working code and shows its value, or what went wrong; a compile error is shown, never raised.</summary>
    public void RunScript()
    {
        cloudFunction.path = functionPath;
        cloudFunction.PostLoading();
        cloudFunction.RefreshValue();
        scriptResult = cloudFunction.shownText;
    }

    public void ProcessScript()
    {
        cloudFunction.path = functionPath;
        cloudFunction.PostLoading();
        cloudFunction.Process();
        scriptResult = cloudFunction.shownText;
    }

    /// <summary>Writes the working code to the shared list; a new function gets its id here, so saving it again updates it.</summary>
    public void SaveScript()
    {
        if (string.IsNullOrEmpty(functionId))
        {
            functionId = Guid.NewGuid().ToString("D");
        }

        CloudDebugFunctionManager.UpdateFunction(functionId, functionPath, cloudFunction.codeText);
    }

    public void Hide()
    {
        if (!visible)
        {
            return;
        }

        visible = false;
        UIManager.Instance.CloseScreen(currentScreen);
        currentScreen = null;
    }

    protected override void Awake()
    {
        if (instance is { } live && !IsNull(live) && !ReferenceEquals(live, this))
        {
            Destroy(this);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            Hide();
            instance = null;
        }
    }

    protected override void OnGUI()
    {
        if (!visible)
        {
            return;
        }

        var button = DebugUI.defaultScaledButtonStyle;
        var label = DebugUI.defaultScaledLabelStyle;
        var rowHeight = Screen.height * RowRatio;
        var tall = GuiLayout.Height(rowHeight);
        var row = DebugUI.GetScreenLayoutRatio(1f, RowRatio);
        GuiLayout.BeginHorizontal(row);
        GuiLayout.Label("Path", label, GuiLayout.Width(Screen.width * 0.1f), tall);
        functionPath = GuiLayout.TextField(functionPath, DebugUI.defaultScaledTextStyle, tall);
        GuiLayout.EndHorizontal();
        cloudFunction.codeText = GuiLayout.TextArea(cloudFunction.codeText, DebugUI.defaultScaledTextStyle, GuiLayout.Height(Screen.height * 0.5f));
        GuiLayout.BeginHorizontal(row);
        if (GuiLayout.Button("RUN", button, tall))
        {
            RunScript();
        }

        if (GuiLayout.Button("PROCESS", button, tall))
        {
            ProcessScript();
        }

        if (GuiLayout.Button("SAVE", button, tall))
        {
            SaveScript();
        }

        if (GuiLayout.Button("BACK", button, tall))
        {
            GuiLayout.EndHorizontal();
            Hide();
            return;
        }

        GuiLayout.EndHorizontal();
        var kept = Gui.color;
        if (cloudFunction.lastError is not null)
        {
            Gui.color = Color.red;
        }

        GuiLayout.Label(scriptResult, label);
        Gui.color = kept;
    }
}
