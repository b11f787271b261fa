/*
 * Each test puts a behaviour with an OnGUI callback on a scene object, runs frames in a window of
 * 800 by 600 and feeds in mouse and key input. Panel, ScrollList and Popup record where their
 * controls were drawn, and the tests aim the mouse at those rectangles, so at least one frame has
 * to run before a rectangle is used. Results are read from what the behaviours recorded and from
 * the player's draw list.
 */
namespace Helm.Tests.ImmediateGui;

/// <summary>The immediate-mode GUI driven by the headless backend's mouse and keys, read back from its draw list.</summary>
public sealed class GuiTests : EngineTest
{
    public GuiTests()
    {
        // The expected edges in the tests and the flip of the mouse's height in Pointer rest on
        // this size.
        Backend.Window.width = 800;
        Backend.Window.height = 600;
        Frames(1);
    }

    private DrawList2D DrawList => Player.Frame.drawList2D;

    /// <summary>Moves the mouse to a point given from the top-left, sets the left button and runs a frame.</summary>
    private void Pointer(Vector2 fromTopLeft, bool held)
    {
        // The input counts height from the bottom and the GUI from the top, so a point 100 below
        // the top edge is passed as 500.
        Backend.Input.mousePosition = new Vector2(fromTopLeft.X, 600f - fromTopLeft.Y);
        Backend.Input.SetMouseButton(0, held);
        Frames(1);
    }

    private void Click(Vector2 fromTopLeft)
    {
        // The first frame brings the mouse over the point with the button up, so that the next one
        // is seen as a fresh press there.
        Pointer(fromTopLeft, false);
        Pointer(fromTopLeft, true);
        Pointer(fromTopLeft, false);
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    private List<string> Texts() => DrawList.commands.Where(c => c.kind == DrawKind2D.TextRun && c.text is not null).Select(c => c.text!).ToList();

    [Fact]
    public void A_layout_stacks_controls_fills_a_row_with_stretching_buttons_and_fixes_asked_sizes()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        Frames(1);

        Assert.Equal(0f, panel.Rects["title"].y);
        Assert.Equal(120f, panel.Rects["fixed"].width);
        Assert.Equal(40f, panel.Rects["fixed"].height);
        var left = panel.Rects["left"];
        var right = panel.Rects["right"];
        Assert.Equal(0f, left.x);
        // The two stretching buttons share the whole row, so the right one ends at the window's
        // edge.
        Assert.Equal(800f, right.xMax, 0.01f);
        Assert.True(right.x > left.xMax);
        Assert.True(left.y > panel.Rects["title"].yMax - 0.01f);
        // The flexible space takes up the height left over and pushes the last label down to the
        // window's bottom.
        Assert.Equal(600f, panel.Rects["bottom"].yMax, 0.01f);
        Assert.Contains("Title", Texts());
    }

    [Fact]
    public void A_button_reports_a_press_on_the_release_over_it_and_not_when_disabled_or_released_elsewhere()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        Frames(1);
        var left = Centre(panel.Rects["left"]);

        Click(left);
        Assert.Equal(["left"], panel.Pressed);

        panel.Pressed.Clear();
        Pointer(left, false);
        Pointer(left, true);
        // The release comes over the other button, which must not report it either, since the
        // press did not begin there.
        Pointer(Centre(panel.Rects["right"]), false);
        Assert.Empty(panel.Pressed);

        panel.Disabled = true;
        // Lets the panel draw its left button disabled once before the click arrives.
        Frames(1);
        Click(left);
        Assert.Empty(panel.Pressed);
    }

    [Fact]
    public void A_text_field_takes_the_keyboard_when_clicked_and_edits_its_text()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        Frames(1);
        Click(Centre(panel.Rects["field"]));

        // The field starts as "x": typing makes it "xab", one Backspace "xa", and the last
        // character "xac".
        Backend.Input.AddTypedChar('a');
        Backend.Input.AddTypedChar('b');
        Frames(1);
        Backend.Input.SetKey(KeyCode.Backspace, true);
        Frames(1);
        Backend.Input.SetKey(KeyCode.Backspace, false);
        Backend.Input.AddTypedChar('c');
        Frames(1);

        Assert.Equal("xac", panel.Field);
    }

    [Fact]
    public void A_scroll_view_clips_its_content_to_the_view_and_the_wheel_moves_it_within_bounds()
    {
        var list = new SceneObject("list").AddComponent<ScrollList>();
        Frames(1);

        var clip = DrawList.clips.Single();
        // The view is narrower than the window by the 20 units of the scroll bar, whose width
        // ScrollList fixes itself.
        Assert.Equal(new Rect(0f, 0f, 800f - 20f, 600f), clip.rect);
        var rows = DrawList.commands.Where(c => c.kind == DrawKind2D.TextRun).ToList();
        // Index 0 is the only clip in the list, so every row is cut to the view.
        Assert.All(rows, r => Assert.Equal(0, r.clip));
        Assert.Equal(0f, list.Rows[0].y, 0.01f);

        Backend.Input.mousePosition = new Vector2(400f, 300f);
        // Far more than the content's height, so the offset must stop at its limit, the content's
        // height less the 600 of the view.
        Backend.Input.mouseScrollDelta = new Vector2(0f, -1000f);
        Frames(1);
        Backend.Input.mouseScrollDelta = Vector2.Zero;
        Frames(1);

        // Recorded rows move with the scrolling; taking the difference of two of them cancels the
        // offset out.
        var contentHeight = list.Rows[^1].yMax - list.Rows[0].y;
        Assert.Equal(contentHeight - 600f, list.Scroll.Y, 1f);
        Assert.Equal(600f, list.Rows[^1].yMax, 1f);
    }

    [Fact]
    public void A_window_above_a_button_takes_the_press_and_draws_above_it()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        var window = new SceneObject("window").AddComponent<Popup>();
        Frames(2);
        var under = Centre(panel.Rects["left"]);
        // A window of 200 by 100 centred on the left button, so it covers the point where that
        // button would be pressed.
        window.Area = new Rect(under.X - 100f, under.Y - 50f, 200f, 100f);
        Frames(2);

        Click(Centre(window.Button));
        Assert.Equal(1, window.Presses);
        Assert.Empty(panel.Pressed);
        var windowLayers = DrawList.commands.Where(c => c.text == "window").Select(c => c.widgetDepth);
        var panelLayers = DrawList.commands.Where(c => c.text == "left").Select(c => c.widgetDepth);
        // Even the lowest text of the window must lie above the highest text of the panel's
        // button.
        Assert.True(windowLayers.Min() > panelLayers.Max());
    }

    [Fact]
    public void Passes_with_unchanged_controls_allocate_nothing()
    {
        new SceneObject("panel").AddComponent<Panel>();
        new SceneObject("list").AddComponent<ScrollList>();
        // These frames take the one-time allocations, such as the scroll bar's style and the first
        // entries of the dictionary of rectangles, out of the measurement.
        Frames(3);

        var allocated = SteadyState.BytesAllocated(() => Frames(5));

        Assert.Equal(0, allocated);
    }

    private sealed class Panel : Behaviour
    {
        public readonly Dictionary<string, Rect> Rects = new();
        public readonly List<string> Pressed = new();
        public bool Disabled;
        public string Field = "x";

        protected override void OnGUI()
        {
            GuiLayout.Label("Title");
            Record("title");
            GuiLayout.Button("Fixed", GuiLayout.Width(120f), GuiLayout.Height(40f));
            Record("fixed");
            GuiLayout.BeginHorizontal();
            Gui.enabled = !Disabled;
            Press(GuiLayout.Button("left"), "left");
            // The switch is shared by the controls that follow, so it is turned back on here to
            // leave only the left button disabled.
            Gui.enabled = true;
            Press(GuiLayout.Button("right"), "right");
            GuiLayout.EndHorizontal();
            Field = GuiLayout.TextField(Field);
            Record("field");
            GuiLayout.FlexibleSpace();
            GuiLayout.Label("bottom");
            Record("bottom");
        }

        private void Press(bool pressed, string name)
        {
            // Must come before any other control is laid out: lastRect belongs to the latest one,
            // which here is the button just evaluated as the argument.
            Record(name);
            if (pressed)
            {
                Pressed.Add(name);
            }
        }

        private void Record(string name)
        {
            // OnGUI runs several times a frame; positions are taken in the repaint pass, which
            // follows the layout pass.
            if (GuiEvent.current.type == GuiEventType.Repaint)
            {
                Rects[name] = GuiLayout.lastRect;
            }
        }
    }

    private sealed class ScrollList : Behaviour
    {
        public readonly Rect[] Rows = new Rect[40];
        public Vector2 Scroll;
        /// <summary>
        /// Built once, because joining the strings in OnGUI would allocate in every pass and fail
        /// the allocation test.
        /// </summary>
        private static readonly string[] Names = Enumerable.Range(0, 40).Select(i => "row " + i).ToArray();

        private GuiStyle? bar;

        protected override void OnGUI()
        {
            // Made on the first pass, when the skin is read, and kept so that later passes
            // allocate no style.
            bar ??= new GuiStyle(Gui.skin.verticalScrollbar) { fixedWidth = 20f };
            Scroll = GuiLayout.BeginScrollView(Scroll, Gui.skin.horizontalScrollbar, bar);
            for (var i = 0; i < Names.Length; i++)
            {
                GuiLayout.Label(Names[i]);
                if (GuiEvent.current.type == GuiEventType.Repaint)
                {
                    Rows[i] = GuiLayout.lastRect;
                }
            }

            GuiLayout.EndScrollView();
        }
    }

    private sealed class Popup : Behaviour
    {
        public Rect Area = new(0f, 0f, 1f, 1f);
        public Rect Button;
        public int Presses;
        private readonly Action<int> draw;

        /// <summary>
        /// The delegate is kept in a field, since passing the method itself to Window would create
        /// a new one in every pass.
        /// </summary>
        public Popup() => draw = Draw;

        protected override void OnGUI() => GuiLayout.Window(7, Area, draw, "window");

        /// <summary>
        /// Window calls this to lay out its content, so the button's press and rectangle are
        /// recorded here and not in OnGUI.
        /// </summary>
        private void Draw(int id)
        {
            if (GuiLayout.Button("ok"))
            {
                Presses++;
            }

            if (GuiEvent.current.type == GuiEventType.Repaint)
            {
                Button = GuiLayout.lastRect;
            }
        }
    }
}
