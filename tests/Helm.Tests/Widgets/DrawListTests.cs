/*
 * Checks what a frame leaves in the draw list: the order of its commands, their batches, clips,
 * quads and vertices, and what disappears when widgets are hidden, culled or destroyed. The tests
 * build panels and widgets, run Frames so that the layout sorts them and the drawing fills
 * DrawList, and then trace commands back to widgets through their source. One test fills a
 * DrawList2D by hand, and the allocation test calls the pointer, layout and draw steps itself.
 * Widget positions start at the screen centre, whereas vertices and clips are in screen pixels
 * from the top left.
 */
using System.Runtime.CompilerServices;
using Helm.Testing;

namespace Helm.Tests;

public sealed class DrawListTests : WidgetTest
{
    [Fact]
    public void Commands_follow_panel_depth_then_widget_depth_then_order_of_addition()
    {
        var back = new SceneObject("Back", Root.transform).AddComponent<WidgetPanel>();
        back.depth = 1;
        var front = new SceneObject("Front", Root.transform).AddComponent<WidgetPanel>();
        front.depth = 5;
        var frontLow = Add<Sprite>("front low", front.transform, depth: 0);
        var backHigh = Add<Sprite>("back high", back.transform, depth: 9);
        var backLowFirst = Add<Sprite>("back low first", back.transform, depth: 2);
        var backLowSecond = Add<Sprite>("back low second", back.transform, depth: 2);
        var label = Add<Label>("label", front.transform, depth: -1);
        label.text = "hi";
        Frames(1);

        // Panel depth outranks widget depth: "back high" at 9 still comes before "label" at -1,
        // because its panel has depth 1 against 5. The two sprites at depth 2 tie and keep the
        // order in which they were added.
        var order = DrawList.commands.Select(c => ((Widget)c.source!).name).ToList();
        Assert.Equal(new[] { "back low first", "back low second", "back high", "label", "front low" }, order);

        // Changing a depth must sort the order again, so -5 now goes ahead of the label's -1, and
        // the deactivated sprite gives no command.
        frontLow.depth = -5;
        backHigh.sceneObject.SetActive(false);
        Frames(1);
        order = DrawList.commands.Select(c => ((Widget)c.source!).name).ToList();
        Assert.Equal(new[] { "back low first", "back low second", "front low", "label" }, order);
        Assert.NotNull(backLowFirst);
        Assert.NotNull(backLowSecond);
    }

    [Fact]
    public void Negative_and_extreme_depths_order_panels_and_widgets_as_numbers()
    {
        // Added out of order, so the order comes from the depths alone, at their extremes; read from the draw order the
        // layout sorts (the draw list sorts its commands again by depth, which would hide a wrong order here).
        var widgets = new List<Widget>();
        // These depths catch a comparison made by subtraction, where int.MinValue - 1 wraps round
        // to int.MaxValue and would sort last. ToList matters too: the Select creates scene
        // objects, so running it lazily would make new panels on each pass.
        var panels = new[] { int.MaxValue, -1, int.MinValue, 0 }.Select(depth =>
        {
            var panel = new SceneObject("panel " + depth, Root.transform).AddComponent<WidgetPanel>();
            panel.depth = depth;
            return panel;
        }).ToList();
        foreach (var depth in new[] { 1, int.MinValue, -1, int.MaxValue, 0 })
        {
            widgets.Add(Add<Sprite>("widget " + depth, panels[^1].transform, depth: depth));
        }

        // The panel at depth 0, last in the list, holds the five sprites above; the other three
        // get one sprite each so that their own places show in the result.
        foreach (var panel in panels.Take(3))
        {
            widgets.Add(Add<Sprite>("in " + panel.name, panel.transform));
        }

        Frames(1);

        Assert.Equal(
            [
                "in panel " + int.MinValue, "in panel -1",
                "widget " + int.MinValue, "widget -1", "widget 0", "widget 1", "widget " + int.MaxValue,
                "in panel " + int.MaxValue,
            ],
            widgets.OrderBy(widget => widget.drawIndex).Select(widget => widget.name));
    }

    [Fact]
    public void Widgets_going_at_the_end_of_the_frame_take_no_place_in_its_draw_order()
    {
        var kept = Add<Sprite>("kept", depth: 5);
        Frames(1);
        var goingObject = Add<Sprite>("going object", depth: 0);
        var goingWidget = Add<Sprite>("going widget", depth: 1);
        var loose = new SceneObject("loose without a panel").AddComponent<Sprite>();
        // Destroyed objects last until the end of the frame, so the layout still meets them. Both
        // sprites under a panel have lower depths than "kept" and would push its drawIndex from 0
        // to 2 if they were counted. The three cases are a whole object, a component alone and a
        // widget without a panel.
        HelmObject.Destroy(goingObject.sceneObject);
        HelmObject.Destroy(goingWidget);
        HelmObject.Destroy(loose.sceneObject);
        Frames(1);

        Assert.Equal(0, kept.drawIndex);
        Assert.Null(loose.panel);
        Assert.Equal(["kept"], DrawList.commands.Select(c => ((Widget)c.source!).name));
        Assert.All([goingObject, goingWidget, loose], widget => Assert.True(widget.IsDestroyed));
    }

    [Fact]
    public void Neighbours_with_the_same_texture_and_clip_share_a_batch()
    {
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("a", 0, 0, 32, 32);
        var first = Add<Sprite>("a1", depth: 1);
        var second = Add<Sprite>("a2", depth: 2);
        first.atlas = second.atlas = atlas;
        first.spriteName = second.spriteName = "a";
        // The label draws from the font texture and lies between the sprites by depth, so "a3"
        // cannot join the first batch although it shares its atlas; merging it would draw it
        // behind the text. That gives batches of 2, 1 and 1.
        Add<Label>("text", depth: 3).text = "x";
        var third = Add<Sprite>("a3", depth: 4);
        third.atlas = atlas;
        third.spriteName = "a";
        Frames(1);

        Assert.Equal(new[] { 2, 1, 1 }, DrawList.batches.Select(b => b.commandCount));
        Assert.Same(atlas.texture, DrawList.batches[0].texture);
        Assert.Same(Fonts.atlas.texture, DrawList.batches[1].texture);
        Assert.Equal(new[] { 0, 0, 2 }, new[] { first.drawCall, second.drawCall, third.drawCall });

        // A widget that is no longer drawn must give up its draw call instead of reporting the one
        // from the last frame.
        third.sceneObject.SetActive(false);
        Frames(1);
        Assert.False(third.hasDrawCall);
    }

    [Fact]
    public void Finishing_drops_the_commands_without_quads_and_keeps_the_others_with_their_own_quads()
    {
        // The name's length serves both as the number of quads and as their y, so the vertices
        // show whose they are after the empty commands are gone: "bbb" has three quads between y 3
        // and 4.
        var list = new DrawList2D();
        var texture = new Texture2D(4, 4);
        var names = new[] { "empty first", "a", "empty between", "bbb", "ccccc" };
        foreach (var name in names)
        {
            list.Begin(DrawKind2D.TexturedQuad, texture, 0, 0, -1, name);
            var width = name.StartsWith("empty", StringComparison.Ordinal) ? 0 : name.Length;
            for (var q = 0; q < width; q++)
            {
                list.AddRect(new Rect(q, width, 1f, 1f), new Rect(0f, 0f, 1f, 1f), Color.white);
            }
        }

        list.Finish();

        Assert.Equal(["a", "bbb", "ccccc"], list.commands.Select(c => (string)c.source!));
        foreach (var command in list.commands)
        {
            var name = (string)command.source!;
            var corners = list.vertices.Slice(command.firstVertex, command.vertexCount).ToArray();
            Assert.Equal(name.Length * 4, corners.Length);
            Assert.All(corners, corner => Assert.InRange(corner.position.Y, name.Length, name.Length + 1));
        }

        // The empty commands leave no gap behind, so the three that remain, alike in texture and
        // clip, form one batch.
        Assert.Equal(3, Assert.Single(list.batches).commandCount);
    }

    [Fact]
    public void A_clipping_panel_gives_its_widgets_a_scissor_and_drops_those_outside()
    {
        var panel = new SceneObject("List", Root.transform).AddComponent<WidgetPanel>();
        panel.clipping = PanelClipping.SoftClip;
        // The region holds a centre and a size. Centred on (640, 360), a size of 200 x 100 gives a
        // scissor that starts at (540, 310).
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        panel.clipSoftness = new Vector2(4f, 4f);
        var inside = Add<Sprite>("inside", panel.transform, 50, 50);
        var outside = Add<Sprite>("outside", panel.transform, 50, 50, new Vector2(400f, 0f));
        // This sprite has the same place as "outside" but hangs under the root, so it shows that
        // the panel's clip is what drops the other; -1 stands for no clip.
        var free = Add<Sprite>("free", Root.transform, 50, 50, new Vector2(400f, 0f));
        Frames(1);

        var command = Assert.Single(CommandsOf(inside));
        var clip = DrawList.clips[command.clip];
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), clip.rect);
        Assert.Equal(new Vector2(4f, 4f), clip.softness);
        Assert.Empty(CommandsOf(outside));
        Assert.Equal(-1, Assert.Single(CommandsOf(free)).clip);
    }

    // The UI root puts (0, 0) at the centre of the 1280 x 720 screen; the sprites are 100 units square.
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(680f, 0f, 0f, false)]
    [InlineData(-680f, 0f, 0f, false)]
    [InlineData(0f, 400f, 0f, false)]
    [InlineData(700f, 0f, 0f, true)]
    [InlineData(-700f, 0f, 0f, true)]
    [InlineData(0f, 420f, 0f, true)]
    [InlineData(0f, -420f, 0f, true)]
    [InlineData(695f, 0f, 45f, false)]
    [InlineData(715f, 0f, 45f, true)]
    public void A_widget_wholly_off_the_screen_keeps_its_command_and_batch_without_quads(float x, float y, float turn, bool off)
    {
        // An upright sprite reaches 50 units from its centre, so it leaves the screen beyond 640 +
        // 50 = 690 sideways and 360 + 50 = 410 up or down. Turned by 45 degrees it reaches about
        // 70.7, which moves the limit to 710.7: 695 is still visible and 715 is not.
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("a", 0, 0, 32, 32);
        var before = Add<Sprite>("before", depth: 1);
        var moved = Add<Sprite>("moved", depth: 2, position: new Vector2(x, y));
        moved.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        var after = Add<Sprite>("after", depth: 3);
        before.atlas = after.atlas = atlas;
        before.spriteName = after.spriteName = "a";
        Frames(1);

        var command = Assert.Single(CommandsOf(moved));
        Assert.Equal(off, command.culled);
        Assert.Equal(off ? 0 : 1, command.quadCount);
        // The moved sprite has no atlas and so separates its neighbours. It must go on doing so
        // while culled, or crossing the screen edge would change the batches and draw calls of the
        // others.
        Assert.Equal(new[] { 1, 1, 1 }, DrawList.batches.Select(b => b.commandCount));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { before.drawCall, moved.drawCall, after.drawCall });
        Assert.Equal(off ? 2 : 3, DrawList.quadCount);
    }

    [Fact]
    public void A_widget_makes_its_quads_when_it_is_first_drawn_and_again_after_a_change()
    {
        var label = Add<Label>("label");
        label.text = "abc";
        label.alpha = 0f;
        Frames(1);

        // A fully transparent label does not even build its geometry. It is made once alpha rises,
        // with one quad for each letter, and made again for the longer text: 5 quads of 4 corners
        // are 20 vertices.
        Assert.Equal(0, label.geometry.vertexCount);
        Assert.Empty(CommandsOf(label));

        label.alpha = 1f;
        Frames(1);
        Assert.Equal(3, Assert.Single(CommandsOf(label)).quadCount);

        label.text = "abcde";
        Frames(1);
        Assert.Equal(5, Assert.Single(CommandsOf(label)).quadCount);
        Assert.Equal(20, label.geometry.vertexCount);
    }

    [Fact]
    public void Widgets_that_leave_or_join_after_the_layout_are_not_drawn_that_frame_and_leave_no_quads()
    {
        var kept = Add<Sprite>("kept");
        var leaving = Add<Sprite>("leaving", depth: 1);
        Frames(1);

        // Destruction runs between the layout and the drawing; so does the end-of-frame step of a routine.
        HelmObject.Destroy(leaving.sceneObject);
        Sprite? joined = null;
        // The hook adds its sprite when the layout has already sorted this frame, so the sprite
        // gets a command only in the next one.
        kept.sceneObject.AddComponent<EndOfFrameHook>().atEnd = () => joined = Add<Sprite>("joined", depth: 2);
        Frames(1);

        Assert.NotNull(joined);
        Assert.Equal(new[] { "kept" }, DrawList.commands.Select(c => ((Widget)c.source!).name));
        // The leaving sprite had a quad in the frame before, which must no longer be counted.
        Assert.Equal(1, DrawList.quadCount);
        Assert.Equal(0, DrawList.commands[0].firstVertex);
        Assert.False(joined.hasDrawCall);

        Frames(1);
        Assert.Equal(new[] { "kept", "joined" }, DrawList.commands.Select(c => ((Widget)c.source!).name));
        Assert.Equal(2, DrawList.quadCount);
    }

    [Fact]
    public void A_destroyed_widget_is_held_by_nothing_once_the_frame_that_destroyed_it_is_drawn()
    {
        Add<Sprite>("kept");
        var gone = DestroyedAfterOneFrame();
        // The frame after the destruction has to be drawn first, since the draw list may refer to
        // its source widgets until it is filled again.
        Frames(1);

        // The second collection frees objects that the first one only handed to their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, reference => Assert.False(reference.IsAlive));
        Assert.Equal(new[] { "kept" }, DrawList.commands.Select(c => ((Widget)c.source!).name));
    }

    // In a method of its own, so no local of the test holds the widgets.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference[] DestroyedAfterOneFrame()
    {
        var plain = Add<Sprite>("plain");
        var anchored = Add<Sprite>("anchored");
        // An anchored sprite is tried beside the plain one because it also has a link to the
        // root's transform, which must not keep it alive.
        anchored.leftAnchor.Set(Root.transform, 0f, 10);
        Frames(1);
        HelmObject.Destroy(plain.sceneObject);
        HelmObject.Destroy(anchored.sceneObject);
        return [new WeakReference(plain), new WeakReference(anchored)];
    }

    [Fact]
    public void Panel_alpha_fades_the_vertices_and_a_transparent_widget_is_left_out()
    {
        var panel = new SceneObject("Faded", Root.transform).AddComponent<WidgetPanel>();
        panel.alpha = 0.5f;
        var sprite = Add<Sprite>("half", panel.transform);
        var hidden = Add<Sprite>("hidden", panel.transform);
        hidden.alpha = 0f;
        Frames(1);

        var command = Assert.Single(CommandsOf(sprite));
        // Half of 255 is 127.5, so rounding either way is accepted.
        Assert.InRange(DrawList.vertices[command.firstVertex].color.a, (byte)127, (byte)128);
        Assert.Empty(CommandsOf(hidden));
    }

    [Fact]
    public void Screen_texts_of_the_gui_pass_are_text_runs_in_front_of_every_widget()
    {
        // Even a depth of 1000 must not lift a widget above the GUI pass.
        Add<Sprite>("front", depth: 1000);
        new SceneObject("Hud").AddComponent<ScoreText>();
        Frames(1);

        var last = DrawList.commands[^1];
        Assert.Equal(DrawKind2D.TextRun, last.kind);
        Assert.Equal("1 - 2", last.text);
        // The text has five characters, but its two spaces draw nothing, which leaves three quads.
        Assert.Equal(3, last.quadCount);
        var topLeft = DrawList.vertices[last.firstVertex].position;
        Assert.InRange(topLeft.X, 16f, 30f);
        Assert.InRange(topLeft.Y, 12f, 30f);
    }

    [Fact]
    public void Pointer_layout_and_draw_list_of_an_unchanged_screen_allocate_nothing()
    {
        for (var i = 0; i < 20; i++)
        {
            Add<Label>("label " + i, position: new Vector2(i, i)).text = "text " + i;
            Add<Sprite>("sprite " + i, position: new Vector2(-i, i));
            Target("button " + i, position: new Vector2(i * 10f, -i));
        }

        // The pointer rests near the centre, over the targets, so that the measured hit test
        // really finds a collider.
        Backend.Input.mousePosition = new Vector2(650f, 355f);
        // These frames let buffers grow and first-time work finish before measuring, so that what
        // is counted belongs to an unchanged screen.
        Frames(3);
        var allocated = SteadyState.BytesAllocated(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                WidgetCamera.ProcessPointer();
                HelmWorld.Current.widgets.Layout();
                HelmWorld.Current.widgets.Draw(Player.Frame);
            }
        });

        Assert.Equal(0, allocated);
        // Twenty rounds of a label, a sprite and a target make 60 commands, which shows that the
        // measured passes did draw everything.
        Assert.Equal(60, DrawList.commands.Count);
        Assert.NotNull(WidgetCamera.lastHit.collider);
    }

    /// <summary>
    /// Prints its text from OnGUI without any widget, so the command for it can come only from the
    /// GUI pass.
    /// </summary>
    private sealed class ScoreText : Behaviour
    {
        protected override void OnGUI() => Gui.Label(new Rect(16f, 12f, 200f, 40f), "1 - 2");
    }
}
