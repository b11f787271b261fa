/*
 * Checks how a ScrollView moves its content by drag, wheel, scroll bar and direct calls, and how
 * WrapContent and CenterOnChild build on that movement. BuildPanel must run before anything else
 * in a test, directly or through BuildList, because it fills the view and panel fields and hooks
 * up the events list. The content offset is the view's own local position: a positive y lifts the
 * content and reveals lower rows. The list is 500 high in a window of 200, so its offset rests
 * between 0 and 300.
 */
namespace Helm.Tests;

public sealed class ScrollViewTests : WidgetTest
{
    private ScrollView view = null!;
    private WidgetPanel panel = null!;
    private readonly List<string> events = new();

    /// <summary>
    /// At -80 the content is pulled past its top end: MomentumAndSpring lets it follow part of the
    /// way, Momentum holds it at 0, and None follows fully and returns on release. At 500 it is
    /// pulled past the far end and comes back to 300.
    /// </summary>
    public static TheoryData<DragEffect, float, float, float, float, float> Drags => new()
    {
        // effect, pointer moved (y, pixels), content y when the drag ends (min, max), content y at rest (min, max)
        { DragEffect.Momentum, 100f, 100f, 100f, 150f, 300f },
        { DragEffect.MomentumAndSpring, 100f, 100f, 100f, 150f, 300f },
        { DragEffect.None, 100f, 100f, 100f, 100f, 100f },
        { DragEffect.MomentumAndSpring, -80f, -79f, -1f, 0f, 0f },
        { DragEffect.Momentum, -80f, 0f, 0f, 0f, 0f },
        { DragEffect.None, -80f, -80f, -80f, 0f, 0f },
        { DragEffect.MomentumAndSpring, 500f, 300f, 499f, 300f, 300f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Released_content_glides_slows_and_stays_within_the_panel(DragEffect effect, float dy, float dragMin, float dragMax, float restMin, float restMax)
    {
        BuildList(ScrollMovement.Vertical, effect);
        var y = 360f;
        Pointer(640f, y, held: true);
        // The path is cut into four steps so that the drag has a speed to glide on with. A dy of
        // 500 ends at y 860, far outside the window, and the drag still holds on to the view.
        for (var step = 0; step < 4; step++)
        {
            y += dy / 4f;
            Pointer(640f, y, held: true);
        }

        var during = view.transform.localPosition.Y;
        Assert.True(view.isDragging);
        Pointer(640f, y, held: false);
        // Three frames are enough to see the glide begin, and the 240 after them let glide and
        // spring run out.
        Frames(3);
        var gliding = view.transform.localPosition.Y;
        Frames(240);
        var rest = view.transform.localPosition.Y;

        Assert.InRange(during, dragMin, dragMax);
        Assert.InRange(rest, restMin - 0.01f, restMax + 0.01f);
        // Rows that end outside 0 to 300 are left out, since there the content is brought back
        // instead of gliding on.
        if (effect != DragEffect.None && dy > 0f && dy < 300f)
        {
            Assert.True(gliding > during, "the content glides on after the release");
        }

        // The panel moves together with its content, so the clip offset has to be the exact
        // opposite for the window to stay in place on the screen.
        Assert.Equal(-rest, panel.clipOffset.Y, 3);
        Assert.Equal(new[] { "started", "finished", "stopped" }, events);
        Assert.Equal(Vector3.Zero, view.currentMomentum);
    }

    [Fact]
    public void Items_with_a_drag_relay_scroll_the_list_and_the_wheel_scrolls_it()
    {
        BuildList(ScrollMovement.Vertical, DragEffect.None);
        var item = Target("item 0", Content, 200, 50, new Vector2(0f, 75f));
        // No scrollView is assigned here, so the relay has to find the view above it by itself.
        item.sceneObject.AddComponent<DragRelay>();

        Pointer(640f, 435f, held: true);
        Pointer(640f, 475f, held: true);
        Pointer(640f, 475f, held: false);
        Assert.Equal(40f, view.transform.localPosition.Y);

        Backend.Input.mousePosition = new Vector2(640f, 400f);
        Backend.Input.mouseScrollDelta = new Vector2(0f, -1f);
        Frames(1);
        // Without this the next frame would scroll once more. One notch down adds 40 to the 40
        // already dragged, which makes 80.
        Backend.Input.mouseScrollDelta = Vector2.Zero;
        Frames(1);
        Assert.Equal(80f, view.transform.localPosition.Y);
    }

    [Fact]
    public void Scroll_bars_follow_the_content_and_move_it()
    {
        BuildList(ScrollMovement.Vertical, DragEffect.MomentumAndSpring);
        var track = Add<Sprite>("track", Root.transform, 20, 200, new Vector2(200f, 0f));
        var thumb = Add<Sprite>("thumb", track.transform, 20, 20);
        var bar = track.sceneObject.AddComponent<ScrollBar>();
        bar.foregroundWidget = thumb;
        bar.fillDirection = BarDirection.TopToBottom;
        view.verticalScrollBar = bar;

        // The window shows 200 of 500, so the bar size is 0.4 and the thumb takes 0.4 x 200 = 80
        // of the track. That leaves 120 of travel, from 60 above the track's centre to 60 below.
        // Attaching the bar is enough to set this, with no frame in between.
        Assert.Equal(0.4f, bar.barSize, 3);
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(80, thumb.height);
        Assert.Equal(60f, thumb.transform.localPosition.Y, 3);

        view.SetDragAmount(0f, 1f, true);
        Assert.Equal(300f, view.transform.localPosition.Y, 3);
        Assert.Equal(1f, bar.value, 3);
        Assert.Equal(-60f, thumb.transform.localPosition.Y, 3);

        bar.value = 0.5f;
        Assert.Equal(150f, view.transform.localPosition.Y, 3);

        // This takes the offset from 150 to 120, and 120 of the 300 that can be scrolled is 0.4.
        view.MoveRelative(new Vector3(0f, -30f, 0f));
        Assert.Equal(0.4f, bar.value, 3);
        view.ResetPosition();
        Assert.Equal(0f, view.transform.localPosition.Y, 3);
        Assert.Equal(0f, bar.value, 3);
    }

    [Fact]
    public void Wrap_content_moves_items_that_leave_the_window_to_the_other_end()
    {
        BuildPanel(ScrollMovement.Horizontal, DragEffect.None, 300f, 100f);
        // Lets the offsets below stand as set, without the view pulling its content back into the
        // window.
        view.restrictWithinPanel = false;
        var wrap = new SceneObject("Grid", view.transform).AddComponent<WrapContent>();
        wrap.transform.localPosition = new Vector3(-200f, 0f, 0f);
        for (var i = 0; i < 5; i++)
        {
            Add<Sprite>("item " + i, wrap.transform, 90, 90);
        }

        var shown = new List<(string, int)>();
        wrap.onInitializeItem = (item, child, index) => shown.Add((item.name, index));
        // The sprites were all added at the same place; the wrap spaces them 100 apart on the next
        // frame and reports each with its index.
        wrap.itemSize = 100;
        Frames(1);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, shown.Select(s => s.Item2));
        shown.Clear();

        // The centre of item 0 goes from -200 to -260, so it moves on by one full round of 5 x
        // 100, to local x 500, which is index 5.
        view.MoveRelative(new Vector3(-60f, 0f, 0f));
        Frames(1);
        Assert.Equal(new[] { ("item 0", 5) }, shown);
        Assert.Equal(500f, wrap.transform.GetChild(0).localPosition.X);

        view.MoveRelative(new Vector3(60f, 0f, 0f));
        Frames(1);
        Assert.Equal(("item 0", 0), shown[^1]);

        // Item 0 would need index 5 again, beyond the maximum of 4, so this time it stays where it
        // is and nothing is reported.
        wrap.minIndex = 0;
        wrap.maxIndex = 4;
        shown.Clear();
        view.MoveRelative(new Vector3(-60f, 0f, 0f));
        Frames(1);
        Assert.Empty(shown);
    }

    [Fact]
    public void Centre_on_child_springs_to_the_nearest_child_when_a_drag_ends()
    {
        BuildPanel(ScrollMovement.Horizontal, DragEffect.None, 300f, 100f);
        view.restrictWithinPanel = false;
        var grid = new SceneObject("Grid", view.transform);
        for (var i = 0; i < 5; i++)
        {
            Add<Sprite>("item " + i, grid.transform, 90, 90, new Vector2(i * 100f, 0f));
        }

        var centre = grid.AddComponent<CenterOnChild>();
        SceneObject? centred = null;
        centre.onCenter = item => centred = item;
        Pointer(640f, 360f, held: true);
        Pointer(560f, 360f, held: true);
        // The content now stands at -130, which puts item 1 at -30 and item 2 at 70. Item 1 is
        // nearer to the centre, so the view springs to -100.
        Pointer(510f, 360f, held: true);
        Pointer(510f, 360f, held: false);
        Frames(120);

        Assert.Equal("item 1", centred?.name);
        Assert.Equal(-100f, view.transform.localPosition.X, 1);
    }

    private Transform Content => view.transform;

    /// <summary>A 200 x 200 clipping scroll view at the screen's centre holding ten 200 x 50 items from its top.</summary>
    private void BuildList(ScrollMovement movement, DragEffect effect)
    {
        BuildPanel(movement, effect, 200f, 200f);
        for (var i = 0; i < 10; i++)
        {
            Add<Sprite>("row " + i, view.transform, 200, 50, new Vector2(0f, 75f - (i * 50f)));
        }

        Frames(1);
    }

    private void BuildPanel(ScrollMovement movement, DragEffect effect, float width, float height)
    {
        // Panel, view and content parent are one object, so scrolling moves the panel too.
        var holder = new SceneObject("Scroll", Root.transform);
        panel = holder.AddComponent<WidgetPanel>();
        panel.depth = 1;
        panel.clipping = PanelClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, width, height);
        view = holder.AddComponent<ScrollView>();
        view.movement = movement;
        view.dragEffect = effect;
        view.onDragStarted.Add(() => events.Add("started"));
        view.onDragFinished.Add(() => events.Add("finished"));
        view.onStoppedMoving.Add(() => events.Add("stopped"));
        // A sibling of the view, so it stays put while the content scrolls and catches presses
        // between items. Not being under the view, its relay must be told which one to scroll.
        var background = new SceneObject("Background", Root.transform);
        background.AddComponent<BoxCollider>().size = new Vector3(width, height, 1f);
        background.AddComponent<DragRelay>().scrollView = view;
    }
}
