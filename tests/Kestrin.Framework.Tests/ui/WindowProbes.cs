using Framework.VelmWin;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The script of the screens of the stack tests: what each screen heard, one journal line an event.</summary>
public static class UI_Test_Screen
{
    public static void OnInit(VLWContainer sender, VLWContainer window) => ToolkitJournal.Lines.Add("OnInit " + sender.Id);

    public static void OnActivated(VLWContainer sender, VLWContainer window) => ToolkitJournal.Lines.Add("OnActivated " + sender.Id);

    public static void OnDeactivated(VLWContainer sender, VLWContainer window) => ToolkitJournal.Lines.Add("OnDeactivated " + sender.Id);
}

/// <summary>A window whose data binding opens the window named by its datum, or closes itself for "close".</summary>
public static class UI_Test_Opener
{
    public static void OnDataBind(VLWContainer sender, VLWContainer window, object data)
    {
        if (data is "close")
        {
            VLWWindowManager.Instance!.CloseWindow(window, null, true);
        }
        else if (data is string inner)
        {
            VLWWindowManager.Instance!.OpenWindow(new OpenWindowParameters(inner, false, true)
            {
                ReadyCallback = static shown => ToolkitJournal.Lines.Add("ready " + shown.Id),
            });
        }
    }
}
