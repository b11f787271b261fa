/*
 * Checks how UIManager stacks screens by layer: opening, switching, closing, draw order and saved
 * contexts. The constructor registers small windows that share one script, and that script writes
 * its callbacks to the static ToolkitJournal. Tests drive the manager, then compare the journal,
 * the stack and the windows' state. Several clear the journal after their setup so that just the
 * calls under test remain in it.
 */
using Framework.UI;
using Framework.VelmWin;
using Helm;
using static Framework.UI.UIManager;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenStackTests : ToolkitTest
{
    private readonly List<string> changes = [];

    public ScreenStackTests()
    {
        // The journal is static and outlives a test, so lines left by an earlier one would break
        // the exact comparisons below.
        ToolkitJournal.Lines.Clear();
        Manager.UIRoot = Root.sceneObject;
        Manager.RegisterWindow([Screen("A"), Screen("B"), Screen("Hud"), Screen("Pop"), Screen("Plain")], "UI/Test.protovlw");
        UIManager.OnWindowChanged += window => changes.Add(window.Id!);
    }

    private static UIManager Screens => UIManager.Instance;

    [Fact]
    public void Opening_a_screen_closes_the_screens_of_its_layer_first()
    {
        var a = Screens.OpenScreen("A")!;
        var b = Screens.OpenScreen("B")!;

        // The order matters: A is deactivated before B is even initialised, so two screens of the
        // layer are never active together here.
        Assert.Equal(["OnInit A", "OnActivated A", "OnDeactivated A", "OnInit B", "OnActivated B"], ToolkitJournal.Lines);
        Assert.True(a.IsDestroyed);
        Assert.Equal([b], Screens.AllScreens);
        Assert.Equal("B", Screens.TopScreenName);
        Assert.Null(Screens.OpenScreen("Missing"));
    }

    [Fact]
    public void A_switched_screen_hides_the_one_below_and_closing_it_brings_that_one_back()
    {
        var a = Screens.OpenScreen("A")!;
        var b = Screens.SwitchScreen("B", UILayer.Default)!;
        Assert.False(a.Visible);
        Assert.Equal([a, b], Screens.AllScreens);
        ToolkitJournal.Lines.Clear();
        changes.Clear();

        Screens.CloseScreen(b);

        Assert.True(a.Visible);
        Assert.Equal(["OnDeactivated B", "OnActivated A"], ToolkitJournal.Lines);
        // The change event names the screen that came back, not the one that was closed.
        Assert.Equal(["A"], changes);
        Assert.Null(Screens.SwitchScreen("Missing", UILayer.Default));
    }

    [Fact]
    public void Closing_a_screen_below_the_top_activates_nobody()
    {
        // AddScreen stacks B over A without closing it, unlike OpenScreen. Removing A leaves B on
        // top, so no activation is due.
        var a = Screens.AddScreen("A", UILayer.Default)!;
        Screens.AddScreen("B", UILayer.Default);
        ToolkitJournal.Lines.Clear();

        Screens.CloseScreen(a);

        Assert.Equal(["OnDeactivated A"], ToolkitJournal.Lines);
        Assert.Equal("B", Screens.GetTopScreenName(UILayer.Default));
    }

    [Fact]
    public void Screens_are_drawn_by_layer_in_front_of_every_other_window()
    {
        var pop = Screens.AddScreen("Pop", UILayer.Popup)!;
        var a = Screens.AddScreen("A", UILayer.Default)!;
        var plain = Manager.OpenWindow("Plain");
        var b = Screens.AddScreen("B", UILayer.Default)!;

        // Pop was added first and Plain was opened between A and B, so the order of creation can't
        // explain this result. Depth follows the layer, then the place within it, with the
        // unstacked window at the back.
        Assert.Equal([plain, a, b, pop], new[] { pop, a, plain, b }.OrderBy(Depth));
        Assert.Equal(UILayer.Popup, Screens.GetTopLayer());
        Assert.Equal([UILayer.Default, UILayer.Popup], Screens.GetLayers());
        // A window outside the stack is given the default layer, so IndexOf is what tells it apart
        // from a stacked one.
        Assert.Equal(UILayer.Default, Screens.GetScreenLayer(plain));
        Assert.Equal(UILayer.Popup, Screens.GetScreenLayer("Pop"));
        Assert.Equal(-1, Screens.IndexOf(plain));
    }

    [Theory]
    [InlineData(UILayer.Default, false)]
    [InlineData(UILayer.Debug, true)]
    public void Only_debug_layer_screens_draw_and_take_taps_in_front_of_a_canvas_screen(UILayer layer, bool inFront)
    {
        Manager.RegisterWindow([Kestrin.Screens.FormScreen.Form(scripts: true)], "UI/Test.protovlw");
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var page = new SceneObject("Page", canvas.transform);
        page.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(1280f, 720f);
        var backdrop = page.AddComponent<Image>();
        page.AddComponent<Button>().onClick.AddListener(() => ToolkitJournal.Lines.Add("canvas click"));
        var form = Screens.AddScreen("Form", layer)!;
        ToolkitJournal.Lines.Clear();

        // The tap lands on the form's Ok button and on the canvas page that covers the window. On
        // the default layer both react, the canvas first; on the debug layer the form keeps the
        // tap to itself.
        Tap(640f, 460f);

        var drawn = Host.Player.Frame.drawList2D.commands.Select(c => c.source).ToList();
        var ok = form.FindChild("Ok", true)!.UISceneObject!;
        // The last draw command from a widget under Ok is compared with the backdrop's first,
        // which tells which is painted over the other.
        var okAt = drawn.FindLastIndex(source => source is Widget widget && widget.transform.IsChildOf(ok.transform));
        Assert.Equal(inFront, okAt > drawn.IndexOf(backdrop));
        Assert.Equal(inFront ? ["OnClick Ok Form"] : ["canvas click", "OnClick Ok Form"], ToolkitJournal.Lines);
    }

    [Fact]
    public void The_top_layer_is_never_below_the_default_one()
    {
        // Default is the answer for an empty stack as well as for one that holds a background
        // screen alone.
        Assert.Equal(UILayer.Default, Screens.GetTopLayer());
        Screens.AddScreen("A", UILayer.Background);
        Assert.Equal(UILayer.Default, Screens.GetTopLayer());
    }

    [Fact]
    public void Closing_all_closes_screens_then_windows_and_spares_the_exceptions()
    {
        var hud = Screens.AddScreen("Hud", UILayer.Overlay)!;
        Screens.AddScreen("A", UILayer.Default);
        Manager.OpenWindow("Plain");

        // The exception is matched by window id. Plain is not in the stack but is closed too.
        Screens.CloseAll(["Hud"]);

        Assert.Equal([hud], Screens.AllScreens);
        Assert.True(Manager.IsOpen(hud));
        Assert.False(Manager.IsOpen("Plain"));

        Screens.CloseAll();
        Assert.Empty(Screens.AllScreens);
        Assert.False(Manager.IsOpen(hud));
    }

    [Fact]
    public void A_screen_closed_behind_the_stack_is_reported_once_and_an_unclosable_entry_does_not_hang_close_all()
    {
        var a = Screens.AddScreen("A", UILayer.Default)!;
        // Closing through the window manager bypasses the stack, which keeps an entry for a window
        // that is no longer open.
        Manager.CloseWindow(a, null, false);
        Host.Log.Expect("Window isn't opened but is still referenced in Screen stack: A");
        Screens.AddScreen("B", UILayer.Default);

        var child = Manager.OpenWindow("Plain");
        // This container is nested in an open window and was never stacked, so CloseScreen has
        // nothing valid to close.
        var inner = (VLWContainer)child.AddChild(new VLWContainerModel { Id = "Inner" });
        Screens.CloseScreen(inner);
        Host.Log.Expect("Could not close invalid screen");

        Screens.CloseAll();
        Assert.Empty(Screens.AllScreens);
    }

    [Fact]
    public void Visible_screens_above_the_bottom_one_close_as_windows_and_stay_in_the_stack()
    {
        Screens.AddScreen("A", UILayer.Default);
        var b = Screens.AddScreen("B", UILayer.Default)!;
        var hud = Screens.AddScreen("Hud", UILayer.Overlay)!;

        Screens.CloseVisibleScreen();

        // The entries outlive their destroyed windows, so the stack's count doesn't tell how many
        // screens are still open.
        Assert.Equal(3, Screens.AllScreens.Count);
        Assert.True(b.IsDestroyed && hud.IsDestroyed);
    }

    [Fact]
    public void A_saved_context_hides_and_shows_its_screens_and_tells_each_layers_top()
    {
        var a = Screens.AddScreen("A", UILayer.Default)!;
        var hud = Screens.AddScreen("Hud", UILayer.Overlay)!;
        // The context covers both layers in use. A and Hud each top their own layer, so hiding the
        // context deactivates both.
        Screens.SaveContext((UILayer)UIManager.AllLayers);
        ToolkitJournal.Lines.Clear();

        Screens.ShowLastContext(false);

        Assert.False(a.Visible || hud.Visible);
        Assert.Equal(["OnDeactivated A", "OnDeactivated Hud"], ToolkitJournal.Lines);
        Screens.ShowLastContext(true);
        Assert.True(a.Visible && hud.Visible);
    }

    [Fact]
    public void Loading_several_window_files_appends_the_extension_in_place()
    {
        var paths = new[] { "UI/A", "UI/B" };
        global::Framework.AssetManagement.AssetManager.Instantiate([]);
        Host.Log.Expect("UI/A.protovlw");
        Host.Log.Expect("UI/B.protovlw");

        Screens.LoadVLWs(paths);

        // The caller's own array is rewritten, so code that reuses it afterwards sees the names
        // with the extension.
        Assert.Equal(["UI/A.protovlw", "UI/B.protovlw"], paths);
    }

    /// <summary>
    /// A higher depth is drawn later and so further in front, which lets OrderBy list windows from
    /// back to front.
    /// </summary>
    private static int Depth(VLWContainer window) => window.UISceneObject!.GetComponent<WidgetPanel>()!.depth;

    private static VLWContainerModel Screen(string id) => new() { Id = id, Script = "@UI_Test_Screen" };
}
