/*
 * Covers the shared drawing helpers, the message boxes and the base behaviour of the debug tool
 * windows. Layout is checked by resizing the window and measuring quads in the draw list;
 * behaviour is checked by pressing drawn labels. One theory runs the same open, lock, close and
 * reopen cycle over three tools, among them ContentProbe, a nested tool that records whether
 * content is still drawn after closing. Font styles, tool instances and context properties are
 * static state shared between tests.
 */
using Framework;
using Framework.DebugHelpers;
using Framework.InAppPurchase;
using Helm;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class DebugUITests : DevToolTest
{
    /// <summary>
    /// Width, height and expected font size for a landscape, a portrait and a very flat screen.
    /// </summary>
    public static TheoryData<int, int, int> Screens3 => new()
    {
        { 1920, 1080, 31 },
        { 1080, 1920, 27 },
        { 1280, 300, 10 },
    };

    [Theory]
    [MemberData(nameof(Screens3))]
    public void The_tools_scale_their_font_and_lay_out_a_button_row_and_the_close_button_in_fractions_of_the_screen(int width, int height, int fontSize)
    {
        Resize(width, height);
        // Called by hand after the resize, so that the styles checked below are brought to the new
        // size before anything is drawn.
        DebugUI.OnScreenSizeChanged();
        new SceneObject("row").AddComponent<ButtonRow>();
        InAppPurchaserDebugGUI.Show();
        Host.Step();

        Assert.Equal(fontSize, DebugUI.GetDefaultScaledFontSize());
        Assert.Equal(fontSize, DebugUI.defaultScaledButtonStyle.fontSize);
        // The mini style is five points smaller: 31 gives 26 on the landscape screen, and 10 gives
        // 5 on the flat one.
        Assert.Equal(fontSize - 5, DebugUI.miniScaledButtonStyle.fontSize);
        // A button under the pointer is drawn with its hover background, so both textures are
        // collected to find all the buttons.
        var buttons = QuadsOf(Gui.skin.button.normal.background!).Concat(QuadsOf(Gui.skin.button.hover.background!)).ToList();
        // The close button is the one at the very top that spans nearly the full width; at 1920 by
        // 1080 it measures 1920 by 75.6.
        var close = buttons.Single(b => b.y == 0f && b.width > width * 0.9f);
        Assert.Equal(width, close.width, 0.01f);
        Assert.Equal(height * 0.07f, close.height, 0.01f);
        // Four buttons share the width equally, so at 1920 by 1080 each is 480 wide and, with the
        // fraction 0.1, 108 high.
        var row = buttons.Where(b => Math.Abs(b.width - (width / 4f)) < 0.01f).ToList();
        Assert.Equal(4, row.Count);
        Assert.All(row, b => Assert.Equal(height * 0.1f, b.height, 0.01f));
        Assert.Equal(fontSize, DrawList.commands.First(c => c.text == "Close").fontSize);
    }

    [Fact]
    public void The_scaled_font_size_is_not_clamped_at_the_bottom_of_its_range()
    {
        Resize(1280, 400);
        // With the 1280 by 300 case above giving 10, this shows the size still falling with the
        // height and not stopping at a minimum.
        Assert.Equal(13, DebugUI.GetDefaultScaledFontSize());
    }

    /// <summary>
    /// Kind of box, label to press, and the one choice that must then be recorded.
    /// </summary>
    public static TheoryData<string, string, string> Boxes => new()
    {
        { "ok", "OK", "ok" },
        { "okcancel", "OK", "ok" },
        { "okcancel", "Cancel", "cancel" },
        { "yesno", "Yes", "yes" },
        { "yesno", "No", "no" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_message_box_runs_the_pressed_choice_once_and_closes(string kind, string press, string expected)
    {
        var ran = new List<string>();
        var box = kind switch
        {
            "ok" => DebugUIMessageBox.PopupOk("Title", "Body", () => ran.Add("ok")),
            "okcancel" => DebugUIMessageBox.PopupOkCancel("Title", "Body", () => ran.Add("ok"), () => ran.Add("cancel")),
            _ => DebugUIMessageBox.PopupYesNo("Title", "Body", () => ran.Add("yes"), () => ran.Add("no")),
        };
        Host.Step(2);
        Assert.True(Drawn("Title") && Drawn("Body"));

        Press(press);

        // A single entry proves both that the pressed action ran just once and that the other
        // action did not run.
        Assert.Equal([expected], ran);
        Assert.True(box.IsDestroyed);
        Assert.False(Drawn("Title"));
    }

    [Fact]
    public void Message_boxes_are_numbered_the_top_one_takes_the_pointer_and_a_failing_or_missing_action_still_closes_its_box()
    {
        Host.Log.Expect("broken choice");
        // The first box's action throws and the second's is null; both boxes must still be
        // destroyed after the press.
        var first = DebugUIMessageBox.PopupGeneric("One", string.Empty, ["Go"], [() => throw new InvalidOperationException("broken choice")]);
        var second = DebugUIMessageBox.PopupGeneric("Two", string.Empty, ["Skip"], [null]);
        Host.Step(2);

        // Numbers follow the order of opening and start at 0, which needs the box count to be
        // fresh at the start of the test.
        Assert.Equal(["DebugMessageBox_0", "DebugMessageBox_1"], new[] { first.name, second.name });
        // The second box lies on top and takes the pointer, so it is dismissed before the first
        // one is pressed.
        Press("Skip");
        Press("Go");

        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Contains(Host.Console.Texts, t => t.Contains("broken choice", StringComparison.Ordinal));
    }

    public static TheoryData<string> Tools => new() { nameof(InAppPurchaserDebugGUI), nameof(LogGUIHelper), nameof(ContentProbe) };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_opens_the_black_window_on_the_debug_layer_and_locks_touch_until_its_close_button(string name)
    {
        // The log tool draws a row per context property under its Close button, the probe a line that notes each
        // pass it runs in; the purchase tool draws nothing of its own.
        Log.AddContextProp("Level", 3);
        // Pairs each tool's static calls, so one test body serves all three. The visible delegate
        // fetches the instance on every call and so reports the current state.
        var (show, instance, visible) = name switch
        {
            nameof(LogGUIHelper) => ((Action)LogGUIHelper.Show, (Func<Behaviour>)LogGUIHelper.GetInstance, (Func<bool>)(() => LogGUIHelper.GetInstance().visible)),
            nameof(ContentProbe) => (ContentProbe.Show, ContentProbe.GetInstance, () => ContentProbe.GetInstance().visible),
            _ => (InAppPurchaserDebugGUI.Show, InAppPurchaserDebugGUI.GetInstance, () => InAppPurchaserDebugGUI.GetInstance().visible),
        };
        show();
        // The repeated Show must not stack up: below, one object bears the tool's name and just
        // two screens are open, Game and the black window.
        show();
        Host.Step();

        var tool = instance();
        var all = new List<SceneObject>();
        SceneObject.FindAllObjects(all);
        Assert.Single(all, o => o.name == name);
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.Equal(global::Framework.UI.UIManager.UILayer.Debug, Screens.GetScreenLayer(Screens.TopScreen!));
        Assert.Equal(2, Screens.AllScreens.Count);
        Assert.True(Finger.IsLockedById(name));
        // Each tool must draw its own content and not another's: Level only for the log tool, the
        // probe text only for the probe.
        Assert.Equal((name == nameof(LogGUIHelper), name == nameof(ContentProbe)), (Drawn("Level"), Drawn(ContentProbe.Text)));

        // The counter is static and may already be above zero, so it is compared with its value
        // before the press and not with 0.
        var runsWhileClosed = ContentProbe.RunsWhileClosed;
        Press("Close");

        Assert.False(visible());
        Assert.Equal(runsWhileClosed, ContentProbe.RunsWhileClosed);
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
        Assert.False(Drawn("Close"));
        Assert.False(Drawn("Level") || Drawn(ContentProbe.Text));
        show();
        Host.Step();
        // Closing hides the tool without destroying it, and reopening uses the same instance.
        Assert.Same(tool, instance());
        Assert.True(Drawn("Close"));
    }

    [Fact]
    public void The_log_table_shows_each_context_property_and_null_for_a_missing_value()
    {
        Log.AddContextProp("Level", 3);
        // A property without a value keeps its row and shows the word null.
        Log.AddContextProp("Empty", null);
        LogGUIHelper.Show();
        Host.Step();

        Assert.True(Drawn("Level") && Drawn("3") && Drawn("Empty") && Drawn("null"));
        Assert.Equal("null", LogGUIHelper.GetString(null));
    }

    /// <summary>A tool whose content counts the passes it runs in once the tool is closed: the pass of the Close press included.</summary>
    private sealed class ContentProbe : DebugHelperGUI<ContentProbe>
    {
        public const string Text = "probe content";

        public static int RunsWhileClosed { get; private set; }

        protected override void DrawContent()
        {
            // The Close press clears visible during a GUI pass; content still drawn in that same
            // pass is counted here.
            if (!visible)
            {
                RunsWhileClosed++;
            }

            GuiLayout.Label(Text);
        }
    }

    private sealed class ButtonRow : Behaviour
    {
        private readonly DebugUIButtonInfo[] infos = [new("a", null), new("b", null), new("c", null), new("d", null)];

        protected override void OnGUI()
        {
            // Moves the row to half the screen height, away from the tools' close button at the
            // top, so the test can tell them apart by position.
            GuiLayout.Space(Screen.height * 0.5f);
            DebugUI.HorizontalButtonLayout(infos, 0.1f);
        }
    }
}
