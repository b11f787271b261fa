using Framework.DebugHelpers;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Screens;

/// <summary>
/// The developer tools in the window: the toolkit's form opened as the game's screen, then the crash-report filter
/// panel over the black debug window of "UI/DebugKestrin" with two filters read from its file, and a Yes/No message
/// box in the middle of the screen above it.
/// </summary>
public static class DevToolsScreen
{
    public const string FirstFilter = "NullReferenceException in Match.Kick";
    public const string SecondFilter = "ANR: main thread blocked";

    public static void Open(string dataFolder)
    {
        Application.dataDirectoryOverride = dataFolder;
        File.WriteAllText(FabricCloudFilters.GetLocalSavePath(), "[\"" + FirstFilter + "\",\"" + SecondFilter + "\"]");
        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new System.Numerics.Vector2(1280f, 720f);
        manager.UIRoot = WidgetRoot.Create().sceneObject;
        manager.RegisterWindow([FormScreen.Form(scripts: false)], "UI/Test");
        var form = UIManager.Instance.OpenScreen("Form")!;
        ((VLWImage)form.FindChild("Backdrop", true)!).Texture = Texture2D.whiteTexture;
        UIManager.Instance.LoadVLW("UI/DebugKestrin");
        _ = FabricCloudFiltersGUI.Instance;
        DebugUIMessageBox.PopupYesNo("Save filters?", "Two filters are not saved yet.", null, null);
    }
}
