using Framework;
using Framework.DebugHelpers;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Screens;

/// <summary>
/// The list of debug functions over the black debug window: three functions held in memory (no store is asked), one
/// showing its value, one with a Process button, and one whose code does not compile, showing its error.
/// </summary>
public static class DebugFunctionsScreen
{
    public const string Functions = """
        [
          {"profileId": "1", "path": "match/goals", "codeText": "object GetCurrentValue() { return 3 + 4; }"},
          {"profileId": "2", "path": "match/kick power", "codeText": "int power = 10;\nobject GetCurrentValue() { return power; }\nvoid Process() { power = power * 2; }"},
          {"profileId": "3", "path": "tools/broken", "codeText": "object GetCurrentValue() { return 1 + ; }"}
        ]
        """;

    public static void Open()
    {
        if (SystemUpdater.Updater is null)
        {
            SystemUpdater.Initialize();
        }

        var manager = VLWWindowManager.Instantiate();
        manager.LayoutSize = new System.Numerics.Vector2(1280f, 720f);
        manager.UIRoot = WidgetRoot.Create().sceneObject;
        manager.RegisterWindow([FormScreen.Form(scripts: false)], "UI/Test");
        UIManager.Instance.OpenScreen("Form");
        UIManager.Instance.LoadVLW("UI/DebugKestrin");
        CloudDebugFunctionManager.ApplyJsonContent(Functions);
        CloudDebugFunctionGUI.Initialize();
        CloudDebugFunctionGUI.Show();
    }
}
