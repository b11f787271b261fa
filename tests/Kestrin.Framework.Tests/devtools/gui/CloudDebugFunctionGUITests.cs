/*
 * Drives the list of cloud debug functions and the script editor opened from it, by pressing
 * labels found in the drawn frame. The constructor loads two functions into
 * CloudDebugFunctionManager, one that compiles and one that does not, so both kinds of row are
 * present in each test. Tests call Initialize, then Show, then step a frame before they look at
 * what is drawn. The editor is also exercised alone through its shared instance.
 */
using Framework.DebugHelpers;
using Helm;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class CloudDebugFunctionGUITests : DevToolTest
{
    /// <summary>
    /// The first script keeps state: n starts at 42 and Process raises it by one. The second has a
    /// syntax error, which gives the list and the editor an error to show.
    /// </summary>
    private static readonly CloudDebugFunction[] Listed =
    [
        new() { profileId = "f1", path = "tools/answer", codeText = "int n = 42;\nobject GetCurrentValue() { return n; }\nvoid Process() { n = n + 1; }" },
        new() { profileId = "f2", path = "tools/broken", codeText = "object GetCurrentValue() { return 1 + ; }" },
    ];

    public CloudDebugFunctionGUITests()
    {
        // Announced before the functions are applied, so the compile error of the broken script is
        // already expected when it is logged.
        Host.Log.Expect("Could not compile script for tools/broken");
        CloudDebugFunctionManager.ApplyJsonContent(JsonConvert.SerializeObject(Listed));
    }

    /// <summary>
    /// Matches only the start, because the compiler's message follows the prefix.
    /// </summary>
    private bool DrawnStartingWith(string prefix) =>
        DrawList.commands.Any(c => c.kind == DrawKind2D.TextRun && c.text?.StartsWith(prefix, StringComparison.Ordinal) == true);

    [Fact]
    public void TheListShowsEachValueOrErrorRunsProcessAndClosesWithX()
    {
        var list = CloudDebugFunctionGUI.Initialize();
        // A second Initialize returns the existing list and does not build another.
        Assert.Same(list, CloudDebugFunctionGUI.Initialize());
        CloudDebugFunctionGUI.Show();
        Host.Step();

        Assert.Equal(CloudDebugFunctionGUI.DisplayMode.FunctionsList, list.displayMode);
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.True(Finger.IsLockedById(CloudDebugFunctionGUI.LogId));
        Assert.True(Drawn("tools/answer") && Drawn("42") && Drawn("tools/broken"));
        Assert.True(DrawnStartingWith("ERROR: "));
        // Two rows but one PROCESS button: the function that failed to compile has none.
        Assert.Equal(1, DrawList.commands.Count(c => c.kind == DrawKind2D.TextRun && c.text == "PROCESS"));

        // Process and GetCurrentValue work on the same script instance, so the row moves from 42
        // to 43.
        Press("PROCESS");
        Assert.True(Drawn("43"));

        Press("X");
        Assert.Equal(CloudDebugFunctionGUI.DisplayMode.Hidden, list.displayMode);
        Assert.False(Finger.IsLockedById(CloudDebugFunctionGUI.LogId));
        Assert.NotEqual("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.False(Drawn("tools/answer"));
    }

    [Fact]
    public void TheRootCanvasIsHiddenWhileTheListIsShownAndComesBackAsItWas()
    {
        // The canvas has to exist before Show, which hides it; Close makes it active again.
        var canvasObject = new SceneObject("GameCanvas");
        canvasObject.AddComponent<Canvas>();
        CloudDebugFunctionGUI.Initialize();
        CloudDebugFunctionGUI.Show();
        Host.Step();
        Assert.False(canvasObject.activeSelf);

        CloudDebugFunctionGUI.Close();
        Assert.True(canvasObject.activeSelf);
        // The reference to the canvas is dropped on closing, so it is not held after the list has
        // gone.
        Assert.Null(CloudDebugFunctionGUI.Initialize().rootCanvas);
    }

    [Fact]
    public void TheEditorWorksOnACopyAndShowsACompileErrorWithoutThrowing()
    {
        CloudDebugFunctionGUI.Initialize();
        CloudDebugFunctionGUI.Show();
        Host.Step();
        // Index 1 is the second EDIT label, in the row of tools/broken.
        Press("EDIT", 1);

        var editor = ScriptExecGUI.Instance;
        Assert.True(editor.visible);
        Assert.Equal("tools/broken", editor.functionPath);
        Assert.NotSame(CloudDebugFunctionManager.GetFunction("f2"), editor.cloudFunction);
        Press("RUN");
        Assert.StartsWith("ERROR: ", editor.scriptResult, StringComparison.Ordinal);
        Assert.True(DrawnStartingWith("ERROR: "));

        // Changes only the editor's copy. RUN then compiles the new text, while the manager's f2
        // still holds the broken text, as the last assertion shows.
        editor.cloudFunction.codeText = "object GetCurrentValue() { return \"fixed\"; }";
        Press("RUN");
        Assert.Equal("fixed", editor.scriptResult);
        Assert.Equal("object GetCurrentValue() { return 1 + ; }", CloudDebugFunctionManager.GetFunction("f2")!.codeText);
    }

    [Fact]
    public void ANewFunctionStartsFromThePlaceholderAndKeepsOrSetsThePath()
    {
        var editor = ScriptExecGUI.Instance;
        // Set before Show to prove that opening in new-function mode keeps an existing path,
        // whereas CreateNewFunction replaces it and leaves an empty result.
        editor.functionPath = "kept/path";
        editor.Show(ScriptExecGUI.SHOW_MODE_NEW_DEBUG_FUNCTION);
        Assert.Equal(CloudDebugFunction.newFunctionPlaceHolder, editor.cloudFunction.codeText);
        Assert.Equal("kept/path", editor.functionPath);
        Assert.False(Finger.IsLockedById(nameof(ScriptExecGUI)));

        editor.CreateNewFunction("new/path");
        Assert.Equal("new/path", editor.functionPath);
        Assert.Equal(string.Empty, editor.scriptResult);
    }
}
