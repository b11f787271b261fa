using Framework;
using Framework.DebugHelpers;
using Helm;

/// <summary>
/// The log's context properties as a two-column table (name, value) under the Close button of the debug host. The
/// values show in text areas that can be typed into, but what is typed is not kept.
/// </summary>
public sealed class LogGUIHelper : DebugHelperGUI<LogGUIHelper>
{
    private static DictionaryNotReleased<string, object?>? lastDicValue;

    static LogGUIHelper() => FrameworkReset.Register(static () => lastDicValue = null);

    /// <summary>The last context-property map drawn.</summary>
    public static DictionaryNotReleased<string, object?>? lastDic => lastDicValue;

    /// <summary>One row per context property of the log, in the map's order.</summary>
    public static void DrawProperties()
    {
        if (Log.GetCurrentProperties() is { } current)
        {
            lastDicValue = current;
        }

        if (lastDicValue is null)
        {
            return;
        }

        for (var i = 0; i < lastDicValue.Count; i++)
        {
            GuiLayout.BeginHorizontal();
            Label(lastDicValue.keys[i], 0.3f, -1f);
            Label(GetString(lastDicValue.values[i]), 0.7f, -1f);
            GuiLayout.EndHorizontal();
        }
    }

    /// <summary>A text area <paramref name="width"/> of the screen wide and, unless <paramref name="height"/> is -1, that fraction of it high.</summary>
    public static void Label(string content, float width, float height)
    {
        if (height == -1f)
        {
            GuiLayout.TextArea(content, DebugUI.defaultScaledTextStyle, DebugUI.GetScreenLayoutRatioX(width));
        }
        else
        {
            GuiLayout.TextArea(content, DebugUI.defaultScaledTextStyle, DebugUI.GetScreenLayoutRatio(width, height));
        }
    }

    public static string GetString(object? obj) => obj?.ToString() ?? "null";

    protected override void DrawContent() => DrawProperties();
}
