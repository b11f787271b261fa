/*
 * Checks the moving side of VLWScrollArea: tween steps, scrolling by turns, centring on a child,
 * the group loading routine and the per-frame work of a dragged list. Most tests build a TallArea,
 * start a scroll, step the host through part or all of its time and read ClipOffset. Unscrolled is
 * compared alongside it, because a scroll has to shift the scene position and the clip offset by
 * opposite amounts. The class is partial and takes Area and RegisterRow from its other half.
 */
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>The animated scrolls of the scroll area (to an item, by turns, centring on an element) and its per-frame work while it moves.</summary>
public sealed partial class ScrollAreaTests
{
    /// <summary>A vertical 300 x 400 area over a 1000-high content, anchored at its top: clip y 300, scene y -300.</summary>
    private VLWScrollArea TallArea(params float[] childYs)
    {
        // Each child is 100 high, so centres at 450 and -450 span 500 to -500 and give the
        // 1000-high content. Callers have to pass both for the range of 300 to -300, half of 1000
        // - 400, to hold.
        var children = childYs.Select((y, i) => (VLWElementModel)new VLWContainerModel { Id = "C" + i, Y = y, Height = 100f }).ToArray();
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f, children);
        area.SetAnchorPoint(VLWAnchorPoint.Top, false);
        return area;
    }

    /// <summary>Scene position plus clip offset: where the area's view sits in its parent whatever the scroll.</summary>
    private static Vector2 Unscrolled(VLWScrollArea area)
    {
        var position = area.UISceneObject!.transform.localPosition;
        return new Vector2(position.X, position.Y) + area.ClipOffset;
    }

    /// <summary>
    /// The way is 400 long, so 1.25 gives 300 - 500 = -200 for the item step. The other two hold
    /// the tween value within 0 and 1 and stop at -100 or 300.
    /// </summary>
    public static TheoryData<string, float, float> StepCases => new()
    {
        // step, tween value: the clip offset's y on the way from 300 to -100
        { "item", 0.5f, 100f },
        { "item", 1.25f, -200f },
        { "item", -0.25f, 400f },
        { "turns", 0.5f, 100f },
        { "turns", 1.25f, -100f },
        { "turns", -0.25f, 300f },
        { "centre", 0.5f, 100f },
        { "centre", 1.25f, -100f },
        { "centre", -0.25f, 300f },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void An_animation_step_puts_the_clip_offset_at_its_share_of_the_way_and_only_the_item_step_overshoots(string step, float t, float clipY)
    {
        var area = TallArea(450f, -450f);
        Assert.Equal((new Vector2(0f, 300f), Vector2.Zero), (area.ClipOffset, Unscrolled(area)));
        var start = new Vector3(0f, 300f, 0f);
        var end = new Vector3(0f, -100f, 0f);
        // The three steps take the same path in different forms. The item step gets clip offsets,
        // and the turns step gets negated scene positions plus the clip offsets. The centre step
        // gets a scene start and a distance: -300 + 400 = 100, which is the scene position for
        // clip -100.
        Action<float> apply = step switch
        {
            "item" => new ScrollToItemStep(area, start, end).Step,
            "turns" => new ScrollByTurnsStep(area, -start, -end, new Vector2(0f, 300f), new Vector2(0f, -100f)).Step,
            _ => new CenterOnElementStep(area, -start, start - end, new Vector2(0f, 300f), new Vector2(0f, -100f)).Step,
        };

        apply(t);

        Assert.Equal(clipY, area.ClipOffset.Y, 3);
        Assert.Equal(Vector2.Zero, Unscrolled(area));
    }

    /// <summary>
    /// At 120 the area is off its parent's centre, so a step that wrote the scene position without
    /// the area's own place would be caught.
    /// </summary>
    public static TheoryData<float> AreaPlaces => new() { 0f, 120f };

    [Theory]
    [MemberData(nameof(AreaPlaces))]
    public void Scrolling_by_turns_over_time_moves_the_clip_offset_to_the_turn_and_keeps_the_area_in_its_place(float areaY)
    {
        var area = TallArea(450f, -450f);
        area.Y = areaY;
        area.Update();
        var place = Unscrolled(area);
        Assert.Equal(areaY, place.Y, 3);
        var completions = 0;

        // The timed scroll ends at -0.2 x 1000 = -200, a share of the content length. The instant
        // form counts its turns over the range from 300 to -300 instead, so the same fraction ends
        // elsewhere.
        area.ScrollTo(0.2f, 1f, () => completions++, Ease.Linear);
        Host.StepSeconds(0.5);
        // Halfway from 300 to -200 is 50. The tolerance leaves room for the tween being sampled at
        // whole frames.
        Assert.Equal(50f, area.ClipOffset.Y, 4f);
        Assert.Equal(place, Unscrolled(area));
        Host.StepSeconds(0.6);

        Assert.Equal((0f, -200f), (area.ClipOffset.X, area.ClipOffset.Y));
        Assert.Equal(1, completions);
        // A later layout pass must not pull the area back to where it was before the scroll.
        area.Update();
        Host.Step(2);
        Assert.Equal(place, Unscrolled(area));
        Assert.Equal(-200f, area.ClipOffset.Y, 3);
    }

    /// <summary>
    /// The range is 600 long, so the vertical offset is 300 - 600 x turns and the horizontal one is
    /// -300 + 600 x turns.
    /// </summary>
    public static TheoryData<VLWScrollMovement, float, float> InstantTurns => new()
    {
        // movement, turns: the clip offset along the scroll axis (content 1000 long in a 400 view)
        { VLWScrollMovement.Vertical, 0f, 300f },
        { VLWScrollMovement.Vertical, 1f, -300f },
        { VLWScrollMovement.Vertical, 0.5f, 0f },
        { VLWScrollMovement.Horizontal, 0f, -300f },
        { VLWScrollMovement.Horizontal, 1f, 300f },
    };

    [Theory]
    [MemberData(nameof(InstantTurns))]
    public void Scrolling_by_turns_at_once_sets_the_share_of_the_range_along_the_scroll_axis(VLWScrollMovement movement, float turns, float clip)
    {
        var vertical = movement == VLWScrollMovement.Vertical;
        var area = vertical
            ? Area(movement, 300f, 400f, new VLWContainerModel { Id = "A", Y = 450f, Height = 100f }, new VLWContainerModel { Id = "B", Y = -450f, Height = 100f })
            : Area(movement, 400f, 300f, new VLWContainerModel { Id = "A", X = -450f, Width = 100f }, new VLWContainerModel { Id = "B", X = 450f, Width = 100f });
        area.SetAnchorPoint(vertical ? VLWAnchorPoint.Top : VLWAnchorPoint.Left, false);
        // Moves away from the anchor first, since the case of 0 turns would otherwise pass without
        // any scrolling. The handler is attached afterwards so that this scroll adds no event.
        area.ScrollTo(0.3f, 0f, null, Ease.Unset);
        var events = new List<string>();
        area.StopDragging += _ => events.Add("stop");

        area.ScrollTo(turns, 0f, () => events.Add("done"), Ease.Unset);

        Assert.Equal(clip, vertical ? area.ClipOffset.Y : area.ClipOffset.X, 3);
        // Dragging is stopped before the completion callback runs, and the callback runs even
        // though there is no tween.
        Assert.Equal(["stop", "done"], events);
    }

    [Theory]
    [InlineData(VLWScrollMovement.Unrestricted)]
    [InlineData(VLWScrollMovement.Custom)]
    public void Scrolling_by_turns_at_once_on_a_free_area_is_logged_and_moves_nothing(VLWScrollMovement movement)
    {
        var area = TallArea(450f, -450f);
        area.ScrollMovement = movement;
        var before = area.ClipOffset;
        // One counter serves both callbacks, so zero shows that neither the stop event nor the
        // completion was raised.
        var calls = 0;
        area.StopDragging += _ => calls++;

        area.ScrollTo(1f, 0f, () => calls++, Ease.Unset);

        Host.Log.Expect("ScrollTo behavior not implemented yet");
        Assert.Equal((before, 0), (area.ClipOffset, calls));
    }

    [Fact]
    public void A_bound_list_scrolled_by_turns_shows_the_rows_of_its_new_place_once_the_tween_completes_and_a_new_scroll_cancels_it()
    {
        RegisterRow("Line", 300f, 100f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        area.BindData(Enumerable.Range(0, 100).Select(i => (object?)i).ToList(), new ScrollElementInfo(_ => "Line", null));
        area.Update();
        Host.Step(10);
        Assert.Equal([0, 1, 2, 3], area.Content.VisibleItems.Select(i => (int)i.Data!).Order());
        var completions = 0;

        area.ScrollTo(0.2f, 0.5f, () => completions++, Ease.OutBack);
        Host.StepSeconds(0.6);

        // 100 rows of 100 make 10000, and -0.2 x 10000 = -2000. The view's centre is then 5000 +
        // 2000 = 7000 below the top, so the view covers 6800 to 7200, which is rows 68 to 71.
        Assert.Equal(-2000f, area.ClipOffset.Y, 3);
        Assert.Equal([68, 69, 70, 71], area.Content.VisibleItems.Select(i => (int)i.Data!).Order());
        Assert.Equal(1, completions);

        area.ScrollTo(0.5f, 0.5f, () => completions++, Ease.Linear);
        Host.StepSeconds(0.2);
        // The integer argument picks the overload that scrolls to an item, here row 0, at once. It
        // replaces the running tween, whose completion callback is then not called.
        area.ScrollTo(0, 0f);
        Host.StepSeconds(0.6);
        Assert.Equal(1, completions);
        Assert.Equal([0, 1, 2, 3], area.Content.VisibleItems.Select(i => (int)i.Data!).Order());
    }

    /// <summary>
    /// The offset is the child's y plus the difference, held within 300 and -300. At -130 the
    /// centre is still inside C2, which spans -100 to -200. At 70 it has left C1, which ends at 50,
    /// and at the two limits the outer children lie beyond the centre, so none is found.
    /// </summary>
    public static TheoryData<int, float, float, string?> CentringCases => new()
    {
        // child (at y 450, 0, -150, -450), added difference: the clip offset's y, the child then found at the centre
        { 2, 0f, -150f, "C2" },
        { 2, 20f, -130f, "C2" },
        { 1, 70f, 70f, null },
        { 3, 0f, -300f, null },
        { 0, 0f, 300f, null },
    };

    [Theory]
    [MemberData(nameof(CentringCases))]
    public void Centring_on_a_child_brings_it_to_the_middle_of_the_view_within_the_content(int child, float diffToAdd, float clipY, string? centred)
    {
        var area = TallArea(450f, 0f, -150f, -450f);
        var stops = 0;
        area.StopDragging += _ => stops++;

        area.CenterOnElement(area.Children[child], diffToAdd);

        Assert.Equal((0f, clipY), (area.ClipOffset.X, MathF.Round(area.ClipOffset.Y, 3)));
        Assert.Equal(Vector2.Zero, Unscrolled(area));
        Assert.Equal(centred, area.RetrieveCenteredElement()?.Id);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Centring_along_a_horizontal_area_placed_off_its_parents_centre_moves_the_clip_offset_along_x()
    {
        var area = Area(VLWScrollMovement.Horizontal, 400f, 300f,
            new VLWContainerModel { Id = "A", X = -450f, Width = 100f },
            new VLWContainerModel { Id = "B", X = 200f, Width = 100f },
            new VLWContainerModel { Id = "C", X = 450f, Width = 100f });
        area.SetAnchorPoint(VLWAnchorPoint.Left, false);
        // The offset across the scroll axis is there to show that it doesn't leak into the clip
        // offset, whose y must stay 0.
        area.Y = 150f;
        area.Update();

        area.CenterOnElement(area.Children[1]);

        Assert.Equal((200f, 0f), (area.ClipOffset.X, area.ClipOffset.Y));
        Assert.Equal("B", area.RetrieveCenteredElement()?.Id);
    }

    [Fact]
    public void Centring_over_time_glides_to_the_child_and_a_new_scroll_stops_it()
    {
        var area = TallArea(450f, 0f, -150f, -450f);

        area.CenterOnElement(area.Children[2], 0f, 1f);
        Host.StepSeconds(0.5);
        var midway = area.ClipOffset.Y;
        Host.StepSeconds(0.6);

        // No ease is passed, so the test asks for a point strictly between the two ends rather
        // than an exact half.
        Assert.InRange(midway, -149f, 299f);
        Assert.Equal(-150f, area.ClipOffset.Y, 3);
        Assert.Equal(Vector2.Zero, Unscrolled(area));

        area.CenterOnElement(area.Children[0], 0f, 1f);
        Host.StepSeconds(0.2);
        // Scrolls to item 1 at once while the glide is under way. If the glide were still alive,
        // the following second would move the offset.
        area.ScrollTo(1, 0f);
        var stopped = area.ClipOffset.Y;
        Host.StepSeconds(1);
        Assert.Equal(stopped, area.ClipOffset.Y);
    }

    [Fact]
    public void Centring_in_content_that_fits_or_on_nothing_leaves_the_view_where_it_is()
    {
        // A single child 100 high leaves no scroll range in a 400 view, so there is nowhere to
        // centre to. The wait outlasts the 0.5 second duration to catch a late move.
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f, new VLWContainerModel { Id = "A", Y = 30f, Height = 100f });
        area.SetAnchorPoint(VLWAnchorPoint.Top, false);
        var anchored = area.ClipOffset;

        area.CenterOnElement(area.Children[0], 0f, 0.5f);
        area.CenterOnElement(null);
        Host.StepSeconds(1);

        Assert.Equal(anchored, area.ClipOffset);
    }

    /// <summary>An area stand-in whose movement the test sets and whose group loads it counts.</summary>
    private sealed class CountingGroups : IElementGroups
    {
        /// <summary>
        /// Set by the test to steer the routine, which is given no real scroll area here.
        /// </summary>
        public bool IsMoving { get; set; }

        public int Offsets { get; private set; }

        public int Loads { get; private set; }

        public void UpdateGroupsScrollOffset() => Offsets++;

        public void LoadNextGroup() => Loads++;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 5)]
    public void The_group_loading_routine_loads_each_moving_frame_then_once_more_after_the_settling_wait(int movingFrames, int whileMoving)
    {
        // a routine started on a moving area loads at once and then at each frame it still moves
        var area = TallArea(450f, -450f);
        var groups = new CountingGroups { IsMoving = movingFrames > 0 };

        var routine = area.ScrollView!.StartCoroutine(ScrollGroupsRoutine.UpdateElementGroups(groups));
        Host.Step(movingFrames);
        // Four moving frames give five loads, one at the start and one a frame. An area at rest
        // gives none at this point.
        Assert.Equal(whileMoving, groups.Loads);
        groups.IsMoving = false;
        Host.StepSeconds(1.0);
        // One second after the movement stops the routine is still waiting. It finishes within the
        // next 0.05 seconds, with one last load.
        Assert.Equal((whileMoving, false), (groups.Loads, routine.isDone));
        Host.StepSeconds(0.05);

        // The scroll offset is refreshed as often as a group is loaded, and the finished routine
        // does nothing more.
        Assert.Equal((whileMoving + 1, whileMoving + 1, true), (groups.Loads, groups.Offsets, routine.isDone));
        Host.StepSeconds(2);
        Assert.Equal(whileMoving + 1, groups.Loads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_bound_list_is_ticked_every_frame_and_its_rows_follow_only_after_its_first_display(bool displayed)
    {
        RegisterRow("Line", 300f, 100f);
        var area = Area(VLWScrollMovement.Vertical, 300f, 400f);
        area.BindData(Enumerable.Range(0, 100).Select(i => (object?)i).ToList(), new ScrollElementInfo(_ => "Line", null));
        area.Update();
        Host.Step(10);
        // Forces the flag whichever way the list left it, so that both cases start from the same
        // rows.
        area.Content.HasLoadedFirstDisplay = displayed;
        var ticks = 0;
        area.Moving += _ => ticks++;
        var view = area.ScrollView!;

        view.Press(true);
        for (var i = 0; i < 10; i++)
        {
            view.Drag(new Vector2(0f, 50f));
            Host.Step();
        }

        Assert.True(area.IsMoving);
        Assert.Equal(10, ticks);
        // Ten drags of 50 move the view by 500, five rows of 100. Without the first display the
        // ticks still arrive but the rows stay as they were.
        Assert.Equal(displayed ? [5, 6, 7, 8] : [0, 1, 2, 3], area.Content.VisibleItems.Select(i => (int)i.Data!).Order());
        view.Press(false);
    }
}
