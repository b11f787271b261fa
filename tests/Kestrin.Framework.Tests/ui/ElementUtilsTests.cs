/*
 * Pins down the arithmetic and the edge rules of the UIUtils, UIAnimation and VLWUtils helpers:
 * sizes, positions, margins, anchoring, conversions, formatting, lookup, timers and tweens.
 * Coordinates are measured from the parent's centre with Y pointing up, and an element's X and Y
 * give its own centre, which explains most of the expected numbers. Element and Child build the
 * small windows used by the layout tests. Many tests contrast the element's stored record with its
 * widget or transform, because some overloads change only the latter. Time-based tests advance the
 * host by hand and then read the state.
 */
using System.Numerics;
using Framework.UI;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// Windows, tweens, blueprints and timers are reached through static entry points, so the class
/// shares a collection that xUnit runs without parallelism.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ElementUtilsTests : ToolkitTest
{
    /// <summary>
    /// Growing by 40 moves the centre by 20 to hold one edge: anchored left, the left edge stays at
    /// -50 because 20 - 70 = -50. Anchored on both sides, X stays and each margin gives up 20, from
    /// 50 to 30. With no anchor the element grows around its centre.
    /// </summary>
    public static TheoryData<string, float, float, float> Widths => new()
    {
        // anchor, X, left margin and right margin after widening from 100 to 140 (X 0, margins 50)
        { "Left", 20f, 50f, 50f },
        { "Right", -20f, 50f, 50f },
        { "Left, Right", 0f, 30f, 30f },
        { "", 0f, 50f, 50f },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void A_new_width_keeps_the_anchored_side_in_place(string anchor, float x, float left, float right)
    {
        var element = Element(anchor);

        UIUtils.SetWidth(element, 140f);

        Assert.Equal((x, left, right, 140f), (element.X, element.LeftMargin, element.RightMargin, element.Width));
    }

    /// <summary>
    /// On a stretched axis a move is also a change of margins: the side moved away from gains what
    /// the other side loses. The Vector2 overload sets the position only.
    /// </summary>
    [Fact]
    public void Moves_carry_stretched_margins_and_only_the_scalar_position_forms_adjust_them()
    {
        var element = Element("Left, Right");

        UIUtils.SetX(element, 30f);
        // Moving 30 to the right turns margins of 50 and 50 into 80 on the left and 20 on the
        // right.
        Assert.Equal((80f, 20f), (element.LeftMargin, element.RightMargin));

        var stretched = Element("Top, Bottom");
        UIUtils.SetPos(stretched, 10f, 20f);
        Assert.Equal((70f, 30f), (stretched.BottomMargin, stretched.TopMargin));
        // Y returns to 0 but the margins stay at 70 and 30, so the two overloads are not
        // interchangeable on stretched elements.
        UIUtils.SetPos(stretched, new Vector2(0f, 0f));
        Assert.Equal((70f, 30f, 0f), (stretched.BottomMargin, stretched.TopMargin, stretched.Y));
    }

    [Fact]
    public void Widths_of_widgets_are_whole_and_rotations_keep_the_other_angles()
    {
        var element = Open(new VLWImageModel { Id = "I", Width = 50f, Height = 50f });

        UIUtils.SetWidth(element, 100.7f);
        UIUtils.SetRotationXYZ(element, 10f, 20f, 30f);
        UIUtils.SetRotationZ(element, 45f);

        // The widget holds whole units, so 100.7 is cut to 100, while the element's record keeps
        // the fraction.
        Assert.Equal((100, 100.7f), (element.Widget!.width, element.Width));
        var angles = element.UISceneObject!.transform.localEulerAngles;
        Assert.Equal((10f, 20f, 45f), (MathF.Round(angles.X, 3), MathF.Round(angles.Y, 3), MathF.Round(angles.Z, 3)));
    }

    /// <summary>
    /// Overloads taking a scene object, transform or widget bypass the element. Its X, Width and
    /// XScale keep their old values, so the record and the picture differ after such calls.
    /// </summary>
    [Fact]
    public void The_object_forms_change_the_transform_and_widget_but_leave_the_element_s_record()
    {
        var element = Open(new VLWContainerModel { Id = "W", Children = [new VLWImageModel { Id = "I", Width = 50f, Height = 50f, X = 7f }] }).FindChild("I", false)!;
        var obj = element.UISceneObject!;
        var collider = obj.AddComponent<BoxCollider>();
        var button = obj.AddComponent<WidgetButton>();
        // A depth other than zero shows that the two-value SetPos keeps Z.
        obj.transform.localPosition = new Vector3(7f, 0f, -3f);

        UIUtils.SetSize(obj, 100.7f, 40f);
        UIUtils.SetWidth(obj.transform, 60.5f);
        UIUtils.SetPos(obj, 3f, 4f);
        UIUtils.SetRotationXYZ(obj.transform, 10f, 20f, 30f);
        UIUtils.SetRotationZ(obj, 45f);
        UIUtils.SetScale(element.Widget!, 2f);
        UIUtils.SetEnabled(element.Widget!, false);

        // Width comes from the later call, 60.5, cut to 60 for the widget and kept whole for the
        // collider. Height stays at the 40 set by SetSize.
        Assert.Equal((60, 40, new Vector3(60.5f, 40f, 0f)), (element.Widget!.width, element.Widget.height, collider.size));
        Assert.Equal((new Vector3(3f, 4f, -3f), new Vector3(2f)), (obj.transform.localPosition, obj.transform.localScale));
        var angles = obj.transform.localEulerAngles;
        Assert.Equal((10f, 20f, 45f), (MathF.Round(angles.X, 3), MathF.Round(angles.Y, 3), MathF.Round(angles.Z, 3)));
        Assert.False(button.isEnabled);
        // The record still has the X of 7 and width of 50 from the model, and a scale of 1.
        Assert.Equal((7f, 50f, 1f), (element.X, element.Width, element.XScale));
    }

    [Fact]
    public void A_relative_position_is_seen_from_the_other_element_s_object_and_UI_points_map_back_to_the_screen()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "W", Width = 1000f, Height = 1000f,
            Children = [new VLWContainerModel { Id = "From", X = 100f, Y = 50f, XScale = 2f, YScale = 2f }, new VLWContainerModel { Id = "Item", X = 300f, Y = -50f }],
        });

        var relative = UIUtils.GetRelativePos(window.FindChild("Item", false)!, window.FindChild("From", false)!);

        // The offset between the two is (300 - 100, -50 - 50) = (200, -100); dividing by From's
        // scale of 2 gives (100, -50).
        Assert.Equal((100f, -50f), (MathF.Round(relative.X, 3), MathF.Round(relative.Y, 3)));
        Assert.Equal(new Vector2(1280f, 720f), UIUtils.ConvertUIToScreen(new Vector2(640f, 360f)));
        // Converting there and back must return the same point, including the Z of 5, which is not
        // part of the screen mapping.
        Assert.Equal(new Vector3(320f, 540f, 5f), UIUtils.ConvertUIToScreen(UIUtils.ConvertScreenToUI(new Vector3(320f, 540f, 5f))));
    }

    /// <summary>
    /// A duplicate joins its container ready for use, while a clone is updated but stays outside
    /// the tree until the caller gives it a parent.
    /// </summary>
    [Fact]
    public void Duplicating_a_model_into_a_container_initialises_adds_and_activates_it_and_a_clone_has_no_parent()
    {
        var list = Open(new VLWContainerModel { Id = "List", Children = [new VLWLabelModel { Id = "Title" }] });
        var model = new VLWContainerModel { Id = "Row", Width = 80f, Height = 20f };

        var named = UIUtils.DuplicateElementModel(model, "Row7", list)!;
        // Without an explicit id the duplicate keeps the model's "Row"; the last argument becomes
        // its data context.
        var bound = UIUtils.DuplicateElementModel(model, list, "datum")!;
        var clone = UIUtils.CloneElement(list.FindChild("Title", false)!)!;

        // A toggle is not accepted as the parent here: the result is null rather than an
        // exception.
        Assert.Null(UIUtils.DuplicateElementModel(model, new VLWToggle()));
        Assert.Equal(("Row7", "Row"), (named.Id, bound.Id));
        Assert.Same(list, named.Parent);
        Assert.True(named.HasCalledOnInit && named.hasBeenUpdatedOnce);
        Assert.Equal("datum", bound.DataContext);
        // Title and the two duplicates make 3, so neither the clone nor the refused duplicate was
        // added.
        Assert.Equal(3, list.ChildrenCount);
        Assert.IsType<VLWLabel>(clone);
        Assert.Null(clone.Parent);
        Assert.True(clone.hasBeenUpdatedOnce);
    }

    /// <summary>
    /// Null arguments leave the text as it is; otherwise the placeholders are filled in order.
    /// </summary>
    [Theory]
    [InlineData("spin", null, "spin")]
    [InlineData("spin {0}/{1}", new object[] { 3, "card" }, "spin 3/card")]
    public void A_tween_s_debug_id_is_the_text_formatted_with_its_arguments(string text, object[]? args, string id)
    {
        var tween = Tweens.To(() => 0f, _ => { }, 1f, 1f);

        UIUtils.SetDebugId(tween, text, args);

        Assert.Equal(id, tween.id);
    }

    [Fact]
    public void A_column_from_the_top_touches_the_container_top_with_its_first_child()
    {
        var column = Child(new VLWContainerModel
        {
            Id = "Column", Width = 200f, Height = 300f,
            Children = [new VLWContainerModel { Id = "A", Height = 50f }, new VLWContainerModel { Id = "B", Height = 70f }],
        });

        UIUtils.OrganizeContentVertically(column, -1, 10f, VLWAnchorPoint.Top, true);

        // The container's top is at 150. A is 50 high, so its centre is 125 and its lower edge
        // 100; after the gap of 10, B runs from 90 down to 20 with its centre at 55.
        Assert.Equal((125f, 55f), (column.FindChild("A", false)!.Y, column.FindChild("B", false)!.Y));
        Assert.Equal(Vector2.Zero, UIUtils.GetAnchorPoint(column, VLWAnchorPoint.Center));
        Assert.Equal(new Vector2(100f, -150f), UIUtils.GetAnchorPoint(column, VLWAnchorPoint.BottomRight));
    }

    [Fact]
    public void A_row_from_the_left_puts_its_first_child_on_the_left_edge_and_the_next_against_it()
    {
        var row = Child(new VLWContainerModel
        {
            Id = "Row", Width = 400f, Height = 100f,
            Children = [new VLWContainerModel { Id = "A", Width = 100f }, new VLWContainerModel { Id = "B", Width = 60f }],
        });

        UIUtils.OrganizeContentHorizontally(row, 1, 0f, VLWAnchorPoint.Left, false);

        // The left edge is at -200, so A spans -200 to -100 around -150. With no spacing, B starts
        // at -100 and its centre is 30 further on, at -70.
        Assert.Equal((-150f, -70f), (row.FindChild("A", false)!.X, row.FindChild("B", false)!.X));
    }

    /// <summary>
    /// Viewport points run from 0 to 1 and layout points from -640 to 640 by -360 to 360. With the
    /// origin at the top, a Y of 1 means the bottom edge, so the sign of Y flips.
    /// </summary>
    public static TheoryData<Vector3, bool, Vector3> Viewports => new()
    {
        { new Vector3(0.5f, 0.5f, 0f), true, Vector3.Zero },
        { new Vector3(0.5f, 0.5f, 0f), false, Vector3.Zero },
        { new Vector3(0f, 1f, 0f), true, new Vector3(-640f, -360f, 0f) },
        { new Vector3(0f, 1f, 0f), false, new Vector3(-640f, 360f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Viewport_points_become_layout_points_from_the_screen_centre(Vector3 viewport, bool originTop, Vector3 ui) =>
        Assert.Equal(ui, UIUtils.ConvertViewportToUI(viewport, originTop));

    [Fact]
    public void Screen_corners_and_vector_texts_convert()
    {
        Assert.Equal(new Vector2(640f, 360f), UIUtils.ConvertScreenToUI(new Vector2(Screen.width, Screen.height)));
        Assert.Equal(new Vector3(1f, 2.5f, -3f), UIUtils.StringToVector3("(1, 2.5, -3)"));
        // Three components are required; a shorter text raises FormatException instead of filling
        // the gap with zero.
        Assert.Throws<FormatException>(() => UIUtils.StringToVector3("(1, 2)"));
    }

    /// <summary>
    /// The digit count is a minimum: 1234 with 2 digits is not shortened.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(1234, 2, "1234")]
    public void Numbers_are_padded_with_zeros(int number, int digits, string text) => Assert.Equal(text, UIUtils.FormatNumberWithZeros(number, digits));

    /// <summary>
    /// Groups are counted from the right and separated by a space. The minus sign stays in front
    /// and does not count as a digit.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(-1234f, "-1 234")]
    [InlineData(1234567f, "1 234 567")]
    public void Big_numbers_are_grouped_by_three(float number, string text) => Assert.Equal(text, UIUtils.FormatBigNumber(number));

    [Fact]
    public void Texts_show_values_unchanged_update_once_per_change_and_simple_texts_are_never_formatted()
    {
        var label = (VLWLabel)Open(new VLWLabelModel { Id = "L", Text = "x" });

        // The cast selects the overload that shows a value, not the one that takes a format text.
        UIUtils.SetText(label, (object)42);
        Assert.Equal("42", label.Text);
        UIUtils.SetText(label, "Score {0}", 3);
        Assert.Equal("Score 3", UIUtils.GetText(label));
        UIUtils.SetText(label, (object?)null);
        Assert.Equal(string.Empty, label.Text);
        // The plain setter stores braces literally, so text that may contain them can be shown
        // without arguments.
        UIUtils.SetTextSimple(label, "{0}");
        Assert.Equal("{0}", label.Text);
        Assert.Equal(string.Empty, UIUtils.GetText(Open(new VLWContainerModel { Id = "C" })));
    }

    [Fact]
    public void Colours_are_stored_as_six_digits_without_alpha_and_an_empty_text_changes_nothing()
    {
        var element = Open(new VLWImageModel { Id = "I", Color = "00FF00" });

        UIUtils.SetColor(element, "");
        UIUtils.SetColor(element, (string?)null);
        Assert.Equal("00FF00", element.Color);

        UIUtils.SetColor(element, new Color(1f, 0f, 0f, 0.3f));
        Assert.Equal("FF0000", element.Color);
        // Alpha is applied to the widget but does not fit into the six stored digits, so the
        // element's text alone cannot restore it.
        Assert.Equal(0.3f, element.Widget!.color.a, 3);
        UIUtils.SetColor(element, new VLWColor("0000FF"));
        // This overload stores its text with the 0x prefix, unlike the Color overload above, so
        // comparing stored texts needs care.
        Assert.Equal("0x0000FF", element.Color);
    }

    [Fact]
    public void Progress_is_a_share_of_the_target_and_reaches_every_bar_below()
    {
        var bar = (VLWProgressBar)Open(new VLWProgressBarModel { Id = "P" });

        // A target of 0 gives no progress instead of a division by zero.
        UIUtils.SetProgress(bar, 5f, 0f);
        Assert.Equal(0f, bar.Value);
        UIUtils.SetProgress(bar, 3f, 4f);
        Assert.Equal(0.75f, bar.Value);
        Assert.All(bar.UISceneObject!.GetComponentsInChildren<ProgressBar>(true), p => Assert.Equal(0.75f, p.value));
        Assert.False(UIUtils.SetImage(bar, "GUI/Textures/X.png"));
        Assert.False(UIUtils.SetImage(Open(new VLWImageModel { Id = "I" }), ""));
    }

    /// <summary>
    /// CreateElement searches beneath the given container before it builds anything, so repeated
    /// calls with one id return the existing element. An index becomes part of the id and leads to
    /// an element of its own.
    /// </summary>
    [Fact]
    public void Elements_are_made_once_per_id_inside_a_container_and_found_by_path()
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Card", Children = [new VLWContainerModel { Id = "Inner", Children = [new VLWLabelModel { Id = "Name" }] }] }], "UI/Test");
        var list = Open(new VLWContainerModel { Id = "List", Children = [new VLWContainerModel { Id = "Slot" }, new VLWContainerModel { Id = "Other" }] });
        var slot = list.FindChild("Slot", false)!;

        var card = UIUtils.CreateElement("Card", slot, false, false)!;
        // The card sits in Slot, a level below list, and is still found, so nothing new is made.
        Assert.Same(card, UIUtils.CreateElement("Card", list, true, false));
        Assert.Equal(("Card3", "Card"), (UIUtils.CreateElement(list.FindChild("Other", false), "Card", null, 3)!.Id, card.Id));

        Host.Log.Expect("Missing");
        Assert.Null(UIUtils.CreateElement(list, "Missing"));
        // Neither step of the path is a direct child: Card lies under Slot and Name under Inner,
        // so each part is searched at any depth.
        Assert.Same(card.FindChild("Name", true), UIUtils.FindChildByPath(list, "Card/Name"));
        // An empty part in the path matches nothing, and the whole lookup gives null.
        Assert.Null(UIUtils.FindChildByPath(list, "Card//Name"));
        // Returns the ancestor directly below "Slot", not Slot itself: from Name the climb passes
        // Inner and stops at Card.
        Assert.Same(card, UIUtils.GetParent(card.FindChild("Name", true), "Slot"));
        Assert.Same(card.FindChild("Inner", true), UIUtils.FindChild(list, "Inner"));
    }

    /// <summary>
    /// Removing the second label's binding must not touch the first, although both share one timer
    /// and one kind.
    /// </summary>
    [Fact]
    public void Timer_bindings_are_keyed_by_element_timer_and_kind_and_count_down_by_whole_seconds()
    {
        var first = (VLWLabel)Open(new VLWLabelModel { Id = "First" });
        var second = (VLWLabel)Open(new VLWLabelModel { Id = "Second" });
        var timer = new global::Framework.GameTimer();
        timer.Start(global::Framework.UnbiasedTime.Instance.Now, 3.4);

        UIUtils.BindTimer(first, timer);
        UIUtils.BindTimer(first, timer);
        UIUtils.BindTimer(second, timer);
        UIUtils.RemoveTimerBinding(second, timer);

        Assert.True(UIUtils.IsTimerBound(first, timer, UIUtils.DisplayBinding));
        Assert.False(UIUtils.IsTimerBound(second, timer, UIUtils.DisplayBinding));
        // The timer runs for 3.4 seconds: after 2.5 it is still bound, and after 4.0 in all the
        // binding has removed itself.
        Host.StepSeconds(2.5);
        Assert.True(UIUtils.IsTimerBound(first, timer, UIUtils.DisplayBinding));
        Host.StepSeconds(1.5);
        Assert.False(UIUtils.IsTimerBound(first, timer, UIUtils.DisplayBinding));
    }

    [Fact]
    public void Progress_tweens_are_linear_and_a_forced_start_shows_at_once()
    {
        var bar = (VLWProgressBar)Open(new VLWProgressBarModel { Id = "P" });
        var image = Open(new VLWImageModel { Id = "I" });

        UIAnimation.TweenProgress(bar, 0f, 1f, 1f);
        UIAnimation.TweenAlpha(image, 0.2f, 1f, 1f, true);
        // The forced start is visible before any step has run.
        Assert.Equal(0.2f, image.Opacity);
        Host.StepSeconds(0.5);

        Assert.Equal(0.5f, bar.Value, 1);
    }

    [Fact]
    public void Widget_sizes_step_in_whole_units_and_a_forced_object_start_stands_at_once()
    {
        var widget = new SceneObject("Bar").AddComponent<EmptyWidget>();
        widget.width = 10;
        var moved = new SceneObject("Moved");

        UIAnimation.TweenWidth(widget, 10f, 20f, 1f).SetEase(Ease.Linear);
        UIAnimation.TweenX(moved, 40f, 80f, 1f, true);
        Assert.Equal((10, 40f), (widget.width, moved.transform.localPosition.X));
        Host.StepSeconds(0.55);

        // After 0.55 of the second the linear value is about 15.5, shown as 15 because the
        // fraction is dropped.
        Assert.Equal(15, widget.width);
        // No easing is set on this tween, so only the fact that it has left its start and not
        // reached its end is checked.
        Assert.InRange(moved.transform.localPosition.X, 41f, 79f);
        Assert.True(Tweens.IsTweening(moved));
    }

    /// <summary>
    /// A turn counts as soon as it starts, so 1.5 turns play two sounds, and no turns play none.
    /// </summary>
    public static TheoryData<float, int> Spins => new()
    {
        // turns, flip sounds played
        { 2f, 2 },
        { 1.5f, 2 },
        { 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void A_spin_turns_the_full_angle_and_plays_one_flip_sound_per_started_turn(float turns, int sounds)
    {
        var card = Open(new VLWContainerModel { Id = "Card" });

        UIAnimation.Spin(card, 1f, turns);
        Assert.True(Tweens.IsTweening(card.UISceneObject!.transform));
        Host.StepSeconds(1.2);

        Assert.Equal(Enumerable.Repeat(UIAnimation.SpinSound, sounds), Sounds);
        Assert.False(Tweens.IsTweening(card.UISceneObject.transform));
        // The target angle is reduced to one turn: 2 turns leave 0 and 1.5 leave 180. The outer
        // remainder treats a difference of 360 as none.
        Assert.Equal(0f, Math.Abs(card.UISceneObject!.transform.localEulerAngles.Y - (turns * 360f % 360f)) % 360f, 1);
    }

    /// <summary>
    /// The value 5 is cast in to stand outside the handled directions, which must fall back to
    /// filling from the left.
    /// </summary>
    [Theory]
    [InlineData(VLWScrollBarDirection.TopToBottom, BarDirection.TopToBottom)]
    [InlineData(VLWScrollBarDirection.RightToLeft, BarDirection.RightToLeft)]
    [InlineData((VLWScrollBarDirection)5, BarDirection.LeftToRight)]
    public void Scroll_bar_directions_map_to_the_kit_s_and_unknown_ones_fill_from_the_left(VLWScrollBarDirection direction, BarDirection bar) =>
        Assert.Equal(bar, VLWUtils.ConvertFillDirection(direction));

    [Theory]
    [InlineData(VLWStretch.FillKeepingRatio, StretchStyle.FillKeepingRatio)]
    [InlineData(VLWStretch.FitInternalKeepingRatio, StretchStyle.FitInternalKeepingRatio)]
    [InlineData(VLWStretch.BasedOnHeight, StretchStyle.BasedOnHeight)]
    [InlineData(VLWStretch.None, StretchStyle.None)]
    [InlineData((VLWStretch)7, StretchStyle.None)]
    public void Stretch_styles_map_to_the_kit_s_style_of_the_same_name(VLWStretch stretch, StretchStyle style) =>
        Assert.Equal(style, VLWUtils.ConvertStretch(stretch));

    [Fact]
    public void Additive_colours_raise_each_channel_and_screen_rectangles_move_to_a_corner_origin()
    {
        Host.Backend.Window.width = 1000;
        Host.Backend.Window.height = 800;
        // The host is stepped after the resize, before the conversions that depend on the window's
        // size.
        Host.Step();

        // Adding 0.1 raises a channel by 25.5 and drops the fraction: 0x10 is 16, giving 41 or 29
        // in hex. The result has no 0x prefix, though the input had one.
        Assert.Equal("293949", VLWUtils.StringColorAdditive("0x102030", 0.1f));
        // Half the window is 500 by 400. X is 500 + 10; Y is flipped and measured to the other
        // edge, so 400 - 20 - 50 = 330.
        Assert.Equal(new Rect(510f, 330f, 100f, 50f), VLWUtils.GetRectScreenToViewport(new Rect(10f, 20f, 100f, 50f), true, default));
        // Unflipped, Y is 400 + 20, and the last rectangle is added part by part: 5 to X and Y, 2
        // to width and height.
        Assert.Equal(new Rect(515f, 425f, 102f, 52f), VLWUtils.GetRectScreenToViewport(new Rect(10f, 20f, 100f, 50f), false, new Rect(5f, 5f, 2f, 2f)));
        Assert.Equal(ScrollMovement.Horizontal, VLWUtils.ConvertScrollMovement((VLWScrollMovement)9));
    }

    [Fact]
    public void An_item_inside_a_scroll_content_is_in_that_content_and_a_plain_element_in_no_scroller()
    {
        var area = (VLWScrollArea)Child(new VLWScrollAreaModel { Id = "Area" });
        var item = area.Content.AddChild(new VLWContainerModel { Id = "Item" });

        Assert.True(VLWUtils.IsInScroller(item, out var container));
        Assert.Same(area.Content, container);
        // The out argument is overwritten with null on failure, so the container found above does
        // not linger.
        Assert.False(VLWUtils.IsInScroller(Open(new VLWContainerModel { Id = "Plain" }), out container));
        Assert.Null(container);
    }

    [Fact]
    public void Fitting_a_container_to_children_spanning_minus_50_to_150_makes_it_200_wide_and_centres_them()
    {
        var box = Child(new VLWContainerModel
        {
            Id = "Box", Width = 10f, Height = 10f,
            Children = [new VLWContainerModel { Id = "A", X = 0f, Width = 100f, Height = 20f }, new VLWContainerModel { Id = "B", X = 100f, Width = 100f, Height = 20f }],
        });

        UIUtils.FitContentSize(box);

        Assert.Equal((200f, 20f), (box.Width, box.Height));
        // The children span -50 to 150, whose middle is 50. Both move by -50, which centres the
        // group and keeps the distance of 100 between them.
        Assert.Equal((-50f, 50f), (box.FindChild("A", false)!.X, box.FindChild("B", false)!.X));
    }

    /// <summary>
    /// A positive offset points inwards from the anchored edges. Top left gives X = -200 + 50 + 10
    /// = -140 and Y = 150 - 20 - 5 = 125. At the centre there is no edge, so the offset is used
    /// directly.
    /// </summary>
    public static TheoryData<VLWAnchorPoint, float, float> ParentAnchors => new()
    {
        // element 100 by 40 in a parent 400 by 300, offset (10, 5): its centre
        { VLWAnchorPoint.TopLeft, -140f, 125f },
        { VLWAnchorPoint.BottomRight, 140f, -125f },
        { VLWAnchorPoint.Center, 10f, 5f },
    };

    [Theory]
    [MemberData(nameof(ParentAnchors))]
    public void Anchoring_into_the_parent_moves_inwards_from_the_anchored_edges(VLWAnchorPoint anchor, float x, float y)
    {
        var element = Child(new VLWContainerModel { Id = "Parent", Width = 400f, Height = 300f, Children = [new VLWContainerModel { Id = "E", Width = 100f, Height = 40f }] })
            .FindChild("E", false)!;

        UIUtils.AnchorIntoParent(element, anchor, new Vector2(10f, 5f));

        Assert.Equal((x, y), (element.X, element.Y));
    }

    [Fact]
    public void Anchoring_to_a_sibling_leaves_the_gap_and_elements_of_two_parents_are_refused()
    {
        var row = Child(new VLWContainerModel
        {
            Id = "Row", Width = 400f, Height = 300f,
            Children = [new VLWContainerModel { Id = "A", Width = 100f, Height = 40f }, new VLWContainerModel { Id = "B", Width = 60f, Height = 20f }],
        });
        var (a, b) = (row.FindChild("A", false)!, row.FindChild("B", false)!);

        UIUtils.AnchorToSibling(b, a, VLWAnchorPoint.Right, new Vector2(10f, 0f));
        // A's right edge at 50, the gap of 10 and half of B's width, 30, add up to 90.
        Assert.Equal((90f, 0f), (b.X, b.Y));
        UIUtils.AnchorToSibling(b, a, VLWAnchorPoint.Bottom, new Vector2(0f, 5f));
        // A's lower edge at -20, less the gap of 5 and half of B's height, 10, gives -35. X
        // returns to 0, so the earlier placement leaves no trace.
        Assert.Equal((0f, -35f), (b.X, b.Y));

        Host.Log.Expect("Elements are not siblings:\nW.Row.B\nW.Row");
        Host.Log.Expect("FitChildContentSize - No direct child relation:\nParent: W.Row.A\nChild: W.Row.B");
        // Row is B's parent, not its sibling, and B is not a child of A in the next call. Both are
        // logged with the elements' full paths and change nothing.
        UIUtils.AnchorToSibling(b, row, VLWAnchorPoint.Left, Vector2.Zero);
        UIUtils.FitChildContentSize(a, b);
        Assert.Equal((0f, -35f, 100f), (b.X, b.Y, a.Width));
    }

    [Fact]
    public void A_pixel_perfect_ratio_takes_the_sprite_with_borders_made_even()
    {
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("star", 0, 0, 23, 16).SetBorder(2, 1, 2, 0);
        var element = Child(new VLWContainerModel { Id = "Box" });
        var sprite = element.UISceneObject!.AddComponent<Sprite>();
        sprite.atlas = atlas;
        sprite.spriteName = "star";

        UIUtils.MakePixelPerfectWithRatio(element, 1.5f);

        // The borders add 2 + 2 to the width of 23 and 1 + 0 to the height of 16, giving 27 and
        // 17. Each is raised to the next even number, 28 and 18, before the ratio of 1.5 makes
        // them 42 and 27.
        Assert.Equal((42, 27), (sprite.width, sprite.height));
    }

    /// <summary>
    /// Wraps the model in a window W, so that the element under test has a parent. The model needs
    /// an Id, since it is found again by that name.
    /// </summary>
    private VLWContainer Child(VLWContainerModel model) => (VLWContainer)Open(new VLWContainerModel { Id = "W", Children = [model] }).FindChild(model.Id!, false)!;

    /// <summary>
    /// Builds a 100 by 100 element at X 0 with all margins at 50. Only the anchor varies, so
    /// differences in the results come from it alone.
    /// </summary>
    private VLWElement Element(string anchor)
    {
        var window = Open(new VLWContainerModel
        {
            Id = "W", Width = 1000f, Height = 1000f,
            Children = [new VLWContainerModel { Id = "E", Width = 100f, Height = 100f, Anchor = anchor, LeftMargin = 50f, RightMargin = 50f, TopMargin = 50f, BottomMargin = 50f }],
        });
        return window.FindChild("E", false)!;
    }
}
