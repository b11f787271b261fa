using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// A message box of the developer tools: a window in the middle fifth of the screen with a title, an optional
/// message and one button per choice, left to right. It shows from the next GUI pass on, on a scene object of its
/// own named "DebugMessageBox_" and the number of boxes made before it; a press runs that choice's action (an
/// exception it throws is logged) and closes the box. Each box has its own window id (its number), so two boxes
/// open at once are two windows.
/// </summary>
public sealed class DebugUIMessageBox : Behaviour
{
    private static int counter;
    private readonly Action<int> windowFunction;
    private bool closed;

    static DebugUIMessageBox() => FrameworkReset.Register(static () => counter = 0);

    public DebugUIMessageBox() => windowFunction = OnWindowGui;

    /// <summary>How many boxes were made in this run.</summary>
    public static int openedWindowCounter => counter;

    public int id { get; set; }

    public string title { get; set; } = string.Empty;

    public string message { get; set; } = string.Empty;

    public string[] choiceTexts { get; set; } = [];

    public Action?[] choiceActions { get; set; } = [];

    public static DebugUIMessageBox PopupOk(string title, string message, Action? onOk) =>
        PopupGeneric(title, message, ["OK"], [onOk]);

    public static DebugUIMessageBox PopupOkCancel(string title, string message, Action? onOk, Action? onCancel) =>
        PopupGeneric(title, message, ["OK", "Cancel"], [onOk, onCancel]);

    public static DebugUIMessageBox PopupYesNo(string title, string message, Action? onYes, Action? onNo) =>
        PopupGeneric(title, message, ["Yes", "No"], [onYes, onNo]);

    /// <summary>A box with one button per text; <paramref name="_choiceActions"/> holds as many actions as there are texts.</summary>
    public static DebugUIMessageBox PopupGeneric(string _title, string _message, string[] _choiceTexts, Action?[] _choiceActions)
    {
        ArgumentNullException.ThrowIfNull(_choiceTexts);
        ArgumentNullException.ThrowIfNull(_choiceActions);
        var number = counter++;
        var box = new SceneObject("DebugMessageBox_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<DebugUIMessageBox>();
        box.id = number;
        box.title = _title ?? string.Empty;
        box.message = _message ?? string.Empty;
        box.choiceTexts = _choiceTexts;
        box.choiceActions = _choiceActions;
        return box;
    }

    /// <summary>Destroys the box's scene object; it draws nothing more from now on.</summary>
    public void Close()
    {
        closed = true;
        Destroy(sceneObject);
    }

    protected override void OnGUI()
    {
        if (closed)
        {
            return;
        }

        float w = Screen.width;
        float h = Screen.height;
        GuiLayout.Window(id, new Rect(w * 2f / 5f, h * 2f / 5f, w / 5f, h / 5f), windowFunction, title);
    }

    private void OnWindowGui(int windowId)
    {
        if (!string.IsNullOrEmpty(message))
        {
            GuiLayout.Label(message);
        }

        var pressed = -1;
        GuiLayout.BeginHorizontal();
        for (var i = 0; i < choiceTexts.Length; i++)
        {
            if (GuiLayout.Button(choiceTexts[i]))
            {
                pressed = i;
            }
        }

        GuiLayout.EndHorizontal();
        if (pressed < 0)
        {
            return;
        }

        try
        {
            if (pressed < choiceActions.Length)
            {
                choiceActions[pressed]?.Invoke();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        Close();
    }
}
