/*
 * Checks how VLWFactory turns models into elements, and how containers keep their tree right while
 * children are added, moved, cloned and destroyed. The constructor registers a blueprint and a
 * one-button template window, "Tpl", which the resolution and reference tests build from. Tree
 * tests change a container and then compare its children, root window, descendant count or scene
 * objects with the expected state. The Descendants helper walks the tree afresh, which gives these
 * checks a result independent of GetRelativeDepth.
 */
using System.Text;
using Framework;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class FactoryTests : ToolkitTest
{
    public FactoryTests()
    {
        // Registered under its full path but requested by its last part, as in Style =
        // "Test_PlainButton"; the blueprint lookup supplies the folder.
        Blueprints.Register("GUI/Prefabs/Test_PlainButton", static o => o.AddComponent<Sprite>());
        // The template's position, anchor, margin, size and colour are all set to telling values,
        // so the tests below can see which of them survive a resolution and which are replaced.
        Manager.RegisterWindow(
            [
                new VLWContainerModel
                {
                    Id = "Tpl",
                    Children = [new VLWButtonModel { Id = "Template", Width = 180f, Height = 60f, X = 5f, Color = "00FF00", Anchor = "Left", LeftMargin = 7f }],
                },
            ],
            "UI/Templates");
    }

    [Fact]
    public void A_model_of_a_class_without_a_row_is_no_valid_type()
    {
        // The model class has no entry in the factory's map, and that is reported as a bad
        // argument rather than by returning null.
        var error = Assert.Throws<ArgumentException>(() => VLWFactory.Create(new VLWSkeletonModel()));
        Assert.StartsWith("Framework.VelmWin.VLWSkeletonModel is not a valid VLW type", error.Message);
    }

    [Fact]
    public void The_factory_lists_its_kinds_in_the_order_of_its_table()
    {
        Type[] table =
        [
            typeof(VLWContainerModel), typeof(VLWToggleModel), typeof(VLWLabelModel), typeof(VLWImageModel),
            typeof(VLWButtonModel), typeof(VLWEditTextModel), typeof(VLWProgressBarModel), typeof(VLWScrollBarModel),
            typeof(VLWSpriteModel), typeof(VLWScrollAreaModel), typeof(VLWReferenceModel), typeof(VLWBlueprintModel),
        ];

        // Only the leading entries are compared, so kinds may follow these twelve, but none may be
        // put between or before them.
        Assert.Equal(table, VLWFactory.modelToElementMap.Keys.Take(table.Length));
        // A reference maps to the base class because its real class comes from the template it
        // names: a reference to "Tpl" ends up as a VLWButton.
        Assert.Equal(typeof(VLWElement), VLWFactory.modelToElementMap[typeof(VLWReferenceModel)]);
    }

    [Fact]
    public void Resolving_a_window_builds_its_template_under_the_window_s_id_at_the_origin_with_its_own_size()
    {
        // The result is the window's child, not the window, yet it carries the window's id. X
        // drops from 5 to 0 and the anchor from Left to None, while the 180 by 60 size and the
        // colour stay.
        var element = VLWFactory.Resolve("Tpl");

        var button = Assert.IsType<VLWButton>(element);
        Assert.Equal(("Tpl", 0f, 0f, 180f, 60f), (button.Id, button.X, button.Y, button.Width, button.Height));
        Assert.Equal(AnchorBitfield.None, button.Anchor);
        Assert.Equal("00FF00", button.Color);
        Assert.True(button.hasBeenUpdatedOnce);
        Assert.True(VLWFactory.Exists("Tpl"));
        Assert.False(VLWFactory.Exists("Nope"));
    }

    [Fact]
    public void Resolving_into_a_container_with_the_new_model_keeps_the_template_s_anchor_and_margins()
    {
        var parent = Bare("Parent");

        // With true as the last argument the template's Left anchor and margin of 7 survive,
        // unlike in the call that passes only the window's id.
        var element = VLWFactory.Resolve("Tpl", parent, false, true);

        Assert.Same(parent, element.Parent);
        Assert.Equal((AnchorBitfield.Left, 7f), (element.Anchor, element.LeftMargin));
    }

    /// <summary>
    /// Without AllowResize the reference's width of 90 is ignored and the template's 180 stands. An
    /// empty colour means "not given" and leaves 00FF00. X and Visible are taken from the reference
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "", 180f, "00FF00")]
    [InlineData(true, "FF0000", 90f, "FF0000")]
    public void A_reference_lays_its_own_values_over_the_template(bool allowResize, string colour, float width, string shownColour)
    {
        var window = new VLWContainerModel
        {
            Id = "W",
            Children = [new VLWReferenceModel { Id = "Ref", WindowId = "Tpl", AllowResize = allowResize, Width = 90f, X = 12f, Color = colour, Visible = false }],
        };

        var root = Open(window);

        var element = root.FindChild("Ref", false)!;
        Assert.IsType<VLWButton>(element);
        Assert.Equal((width, shownColour, 12f, false), (element.Width, element.Color, element.X, element.Visible));
    }

    [Fact]
    public void A_failed_resolution_says_which_window_and_parent_and_why()
    {
        var parent = Bare("Parent");

        var error = Assert.Throws<InvalidOperationException>(() => VLWFactory.Resolve("Nope", parent, false, false));

        // Only the start of the message is fixed, which leaves the text of the cause after it free
        // to change.
        Assert.StartsWith("Factory could not resolve:\n\tWindow: 'Nope'\n\tParent Parent\n", error.Message);
    }

    [Fact]
    public void A_style_that_names_no_blueprint_fails_the_element()
    {
        // The cache answers null for an unknown name, but building an element with such a style
        // must throw, since the element would have no scene object to stand on.
        var error = Assert.Throws<InvalidOperationException>(() => VLWFactory.Create(new VLWContainerModel { Style = "NoSuchBlueprint" }));
        Assert.Equal("Failed to load blueprint NoSuchBlueprint", error.Message);
    }

    [Fact]
    public void The_blueprint_cache_takes_the_kind_s_default_and_remembers_a_missing_name()
    {
        Assert.Equal("VelmWin_Area", BlueprintCacheManager.GetBlueprint(null, typeof(VLWContainer))!.name);
        // This miss is remembered. Registering the blueprint afterwards does not help, and the
        // same request below still gives null, so blueprints must be registered before their name
        // is first asked for.
        Assert.Null(BlueprintCacheManager.GetBlueprint("Later", typeof(VLWContainer)));
        Blueprints.Register("GUI/Prefabs/Later", static _ => { });
        Assert.Null(BlueprintCacheManager.GetBlueprint("Later", typeof(VLWContainer)));

        BlueprintCacheManager.SetDefaultBlueprint(typeof(VLWLabel), "Test_PlainButton");
        // An empty name falls back to the default of the class just as null does above.
        Assert.Equal("Test_PlainButton", BlueprintCacheManager.GetBlueprint("", typeof(VLWLabel))!.name);
    }

    [Fact]
    public void A_window_prints_its_hierarchy_one_line_an_element()
    {
        var window = new VLWContainerModel
        {
            Id = "Main",
            Children =
            [
                new VLWLabelModel { Id = "Title" },
                new VLWContainerModel { Id = "Panel", Children = [new VLWButtonModel { Id = "Ok", Style = "Test_PlainButton" }] },
            ],
        };
        var text = new StringBuilder();

        Open(window).GetHierarchyPrint(text, 0);

        // Each line has a star and one dash per level, so "Ok", two levels down, gets two. Line
        // breaks stand between entries only, with none after the last.
        Assert.Equal("*Main (VLWContainer)\n*-Title (VLWLabel)\n*-Panel (VLWContainer)\n*--Ok (VLWButton)", text.ToString());
        Assert.Throws<ArgumentNullException>(() => Bare("E").GetHierarchyPrint(null!, 0));
    }

    [Fact]
    public void Inserting_clamps_the_index_and_moves_the_scene_object_along()
    {
        var parent = Bare("P");
        parent.AddChild(Bare("A"));
        parent.AddChild(Bare("B"));
        var late = Bare("Late");
        var early = Bare("Early");

        // The index 99 is cut to 2, the end of the list, and -5 to 0. Late is therefore pushed on
        // to 3 when Early goes in, and the sibling indexes of the scene objects must follow.
        parent.InsertChild(late, 99);
        parent.InsertChild(early, -5);

        Assert.Equal(["Early", "A", "B", "Late"], parent.Children.Select(c => c.Id));
        Assert.Equal(3, late.UISceneObject!.transform.GetSiblingIndex());
        Assert.Equal(0, early.UISceneObject!.transform.GetSiblingIndex());
    }

    [Fact]
    public void Moving_a_child_leaves_its_old_container_and_removing_a_stranger_is_refused()
    {
        var first = Bare("First");
        var second = Bare("Second");
        var child = first.AddChild(Bare("Child"));

        // AddChild takes the child out of its old container by itself; no RemoveChild is needed
        // first.
        second.AddChild(child);

        Assert.Empty(first.Children);
        Assert.Same(second, child.Parent);
        // Removal is refused with two different messages: one for a child of another container,
        // one for an element that has no parent.
        Assert.Equal("Element Child is not child of First", Assert.Throws<InvalidOperationException>(() => first.RemoveChild(child)).Message);
        Assert.Equal("Element Loose does not have parent", Assert.Throws<InvalidOperationException>(() => first.RemoveChild(Bare("Loose"))).Message);
    }

    [Fact]
    public void A_direct_child_is_found_before_a_deeper_one_of_the_same_id()
    {
        var root = Bare("Root");
        var early = (VLWContainer)root.AddChild(Bare("Early"));
        // This deeper "Ok" sits under the first child, so a plain depth-first search would meet it
        // before the direct child added next.
        var deep = early.AddChild(Bare("Ok"));
        var direct = root.AddChild(Bare("Ok"));

        Assert.Same(direct, root.FindChild("Ok", true));
        Assert.Same(deep, early.FindChild("Ok", true));
        Assert.Null(root.FindChild("Missing", true));
        // Despite its name, GetRelativeDepth gives the number of descendants: Early and the two
        // "Ok" elements make 3, though the tree is only two levels deep.
        Assert.Equal(3, root.GetRelativeDepth());
    }

    [Fact]
    public void A_clone_copies_the_subtree_with_its_own_scene_objects_and_shares_the_script()
    {
        var source = (VLWContainer)VLWFactory.Create(new VLWContainerModel
        {
            Id = "Src",
            Script = "@UI_Test_Form_Root",
            Children = [new VLWLabelModel { Id = "L" }, new VLWContainerModel { Id = "C" }, new VLWImageModel { Id = "I" }],
        });

        var copy = (VLWContainer)source.Clone();

        // A clone is made from the element and not from a model, so it has none; its link to the
        // source is in Element.
        Assert.Null(copy.Model);
        Assert.Same(source, copy.Element);
        Assert.Same(source.Script, copy.Script);
        Assert.NotSame(source.UISceneObject, copy.UISceneObject);
        Assert.Equal([typeof(VLWLabel), typeof(VLWContainer), typeof(VLWImage)], copy.Children.Select(c => c.GetType()));
    }

    [Fact]
    public void Destroying_a_container_destroys_its_subtree_and_calls_its_callback_once()
    {
        var parent = Bare("P");
        var child = (VLWContainer)parent.AddChild(Bare("C"));
        var grandchild = child.AddChild(Bare("G"));
        var calls = 0;
        parent.BeforeDestroy = _ => calls++;

        parent.Destroy();
        // Dispose after Destroy must do nothing more, or the callback would be counted twice.
        parent.Dispose();

        Assert.Equal(1, calls);
        Assert.True(child.IsDestroyed && grandchild.IsDestroyed);
        Assert.Equal(0, parent.ChildrenCount);
    }

    /// <summary>
    /// Rows go from R11 down to R0, and R8's callback alters the list in mid-destruction. R3 moved
    /// out survives and is missing from the order; R3 destroyed early appears right after R8 and
    /// not a second time. Destroying R7 to R0 in the callback gives the same order as doing
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("nothing", "R11 R10 R9 R8 R7 R6 R5 R4 R3 R2 R1 R0", "")]
    [InlineData("moves an earlier row out", "R11 R10 R9 R8 R7 R6 R5 R4 R2 R1 R0", "R3")]
    [InlineData("destroys an earlier row", "R11 R10 R9 R8 R3 R7 R6 R5 R4 R2 R1 R0", "")]
    [InlineData("destroys the rows before it", "R11 R10 R9 R8 R7 R6 R5 R4 R3 R2 R1 R0", "")]
    public void A_container_of_many_rows_destroys_each_row_once_last_first_whatever_a_row_s_callback_does(string callback, string order, string kept)
    {
        var window = Bare("Window");
        var other = Bare("Other");
        var rows = new List<VLWContainer>();
        var destroyed = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var row = (VLWContainer)window.AddChild(Bare("R" + i));
            row.AddChild(Bare("Cell" + i));
            row.BeforeDestroy = element => destroyed.Add(element.Id!);
            rows.Add(row);
        }

        // Added after the recording handler, so R8 is already in the list when the callback starts
        // to destroy or move other rows.
        rows[8].BeforeDestroy += _ =>
        {
            switch (callback)
            {
                case "moves an earlier row out":
                    other.AddChild(rows[3]);
                    break;
                case "destroys an earlier row":
                    rows[3].Destroy();
                    break;
                case "destroys the rows before it":
                    for (var i = 7; i >= 0; i--)
                    {
                        rows[i].Destroy();
                    }

                    break;
            }
        };

        window.Destroy();

        Assert.Equal(order, string.Join(' ', destroyed));
        Assert.Equal(kept, string.Join(' ', rows.Where(row => !row.IsDestroyed).Select(row => row.Id)));
        Assert.All(rows.Where(row => row.IsDestroyed), row => Assert.True(row.Children.Count == 0 && row.Parent is null));
        // The saved R3 brings its cell along, which makes 2 descendants in Other; in the remaining
        // cases Other stays empty.
        Assert.Equal(kept.Length == 0 ? 0 : 2, other.GetRelativeDepth());
        Assert.Equal(0, window.GetRelativeDepth());
    }

    [Theory]
    [InlineData("none")]
    [InlineData("through the element")]
    [InlineData("on its object directly")]
    public void An_element_taken_out_of_its_container_loses_the_panel_on_its_object_however_it_came(string how)
    {
        var parent = Bare("Parent");
        var source = Bare("Child");
        switch (how)
        {
            case "through the element":
                source.AddPanel();
                break;
            case "on its object directly":
                // The component is put on the scene object without telling the element, so the
                // element must find it on the object rather than rely on its own AddPanel.
                source.UISceneObject!.AddComponent<WidgetPanel>();
                break;
        }

        var child = parent.AddChild(source);
        var panel = child.UISceneObjectPanel;
        Assert.Equal(how != "none", panel is not null);

        parent.RemoveChild(child);

        Assert.Null(child.UISceneObjectPanel);
        Assert.True(panel is null || panel.IsDestroyed);
        // The count is the same in all three cases, so removal leaves the object as if it had
        // never had a panel.
        Assert.Equal(2, child.UISceneObject!.GetComponents<Component>().Length);
    }

    [Fact]
    public void Every_element_carries_the_root_window_it_is_in_through_moves_and_removals()
    {
        var window = Bare("Window");
        var row = (VLWContainer)window.AddChild(Bare("Row"));
        var inner = (VLWContainer)row.AddChild(Bare("Inner"));
        var leaf = inner.AddChild(Bare("Leaf"));
        // Set only after the tree is built, so the assignment itself has to reach the row, the
        // inner container and the leaf.
        window.RootWindow = window;
        var other = Bare("Other");
        other.RootWindow = other;
        var built = Bare("Built");
        var builtChild = built.AddChild(Bare("BuiltChild"));

        Assert.All([window, row, inner, leaf], element => Assert.Same(window, element.RootWindow));
        other.AddChild(row);
        // The subtree joins two levels below the root, and its own child must receive the root
        // window too.
        inner.AddChild(built);
        Assert.All([row, inner, leaf, built, builtChild], element => Assert.Same(other, element.RootWindow));
        Assert.Same(window, window.RootWindow);
        // Removal clears the root window through the whole detached subtree, and adding it back
        // sets it again at each level.
        row.RemoveChild(inner);
        Assert.All([inner, leaf, built, builtChild], element => Assert.Null(element.RootWindow));
        other.AddChild(inner);
        Assert.All([inner, leaf, built, builtChild], element => Assert.Same(other, element.RootWindow));
    }

    [Fact]
    public void A_copied_window_is_the_root_of_every_element_in_it_and_a_build_of_the_same_model_outside_a_copy_has_none()
    {
        var model = new VLWContainerModel
        {
            Id = "Copied",
            Children =
            [
                new VLWContainerModel { Id = "Row", Children = [new VLWLabelModel { Id = "Label" }, new VLWContainerModel { Id = "Inner", Children = [new VLWImageModel { Id = "Leaf" }] }] },
                new VLWReferenceModel { Id = "Ref", WindowId = "Tpl" },
            ],
        };

        var copy = new WindowInfo(model).GetCopy();
        // The same model has just been used for a window copy, yet building it directly must leave
        // RootWindow null throughout.
        var plain = (VLWContainer)VLWFactory.Create(model);

        Assert.Equal(6, Descendants(copy).Count());
        Assert.All(Descendants(copy).Prepend(copy), element => Assert.Same(copy, element.RootWindow));
        Assert.All(Descendants(plain).Prepend(plain), element => Assert.Null(element.RootWindow));
    }

    [Fact]
    public void A_copy_that_fails_leaves_nothing_for_the_next_build_of_its_model()
    {
        var model = new VLWContainerModel { Id = "Broken", Style = "NoSuchBlueprint", Children = [new VLWLabelModel { Id = "Label" }] };

        // The missing blueprint stops the copy halfway. Whatever tells elements which window they
        // are being built for must be undone on failure too, or the next build would pick up the
        // failed window as its root.
        Assert.Throws<InvalidOperationException>(() => new WindowInfo(model).GetCopy());
        model.Style = null;
        var rebuilt = (VLWContainer)VLWFactory.Create(model);

        Assert.Null(rebuilt.RootWindow);
        Assert.Null(rebuilt.Children[0].RootWindow);
    }

    /// <summary>
    /// Each entry pairs a description, used in the failure message, with a change to a window of
    /// three rows. For instance, the built subtree adds 3 elements, taking the window from 12 to 15
    /// and row 1 from 3 to 6, while moving a row under another leaves the window at 12. Many
    /// entries touch row 1 because its count is checked as well.
    /// </summary>
    public static TheoryData<string, Action<VLWContainer>> WindowChanges => new()
    {
        { "a built subtree added under a row", static w => { var sub = Bare("Sub"); sub.AddChild(Bare("A")); sub.AddChild(Bare("B")); Row(w, 1).AddChild(sub); } },
        { "a subtree added under a row's new child", static w => ((VLWContainer)Row(w, 1).AddChild(Bare("Sub"))).AddChild(Bare("Deep")) },
        { "an element inserted first", static w => w.InsertChild(Bare("First"), 0) },
        { "a row removed", static w => w.RemoveChild(Row(w, 0)) },
        { "every child of a row removed", static w => Row(w, 2).RemoveAllChild() },
        { "a label destroyed", static w => Row(w, 1).FindChild("Label", false)!.Destroy() },
        { "a row destroyed", static w => Row(w, 2).Destroy() },
        { "a label moved to another row", static w => Row(w, 0).AddChild(Row(w, 2).FindChild("Label", false)!) },
        { "a row moved under another row", static w => Row(w, 0).AddChild(Row(w, 1)) },
        { "a container given to the pool and filled", static w => { var inner = (VLWContainer)Row(w, 1).FindChild("Inner", false)!; ((IPoolable)inner).Reset(); inner.AddChild(Bare("Pooled")); } },
        { "a removed row filled again", static w => { var row = Row(w, 1); w.RemoveChild(row); row.AddChild(Bare("Again")); } },
    };

    [Theory]
    [MemberData(nameof(WindowChanges))]
    public void A_window_counts_its_descendants_rightly_after_any_change_to_its_tree(string change, Action<VLWContainer> apply)
    {
        var rows = Enumerable.Range(0, 3).Select(static i => (VLWElementModel)new VLWContainerModel
        {
            Id = "Row" + i,
            Children = [new VLWLabelModel { Id = "Label" }, new VLWContainerModel { Id = "Inner", Children = [new VLWImageModel { Id = "Image" }] }],
        });
        var window = Open(new VLWContainerModel { Id = "Counted", Children = rows.ToList() });
        // Fetched before the change, since some changes take this row out of the window; its own
        // count must be right even then.
        var row = Row(window, 1);
        // Each row counts itself, a label, an inner container and an image, so three rows make 12,
        // and a single row has 3 below it.
        Assert.Equal((12, 3), (window.GetRelativeDepth(), row.GetRelativeDepth()));

        apply(window);

        Assert.True(Descendants(window).Count() == window.GetRelativeDepth(), change + ": the window");
        Assert.True(Descendants(row).Count() == row.GetRelativeDepth(), change + ": the row");
    }

    /// <summary>
    /// Searches at any depth, so a row is still found after it has moved under another row.
    /// </summary>
    private static VLWContainer Row(VLWContainer window, int index) => (VLWContainer)window.FindChild("Row" + index, true)!;

    [Fact]
    public void Elements_without_children_each_get_a_list_of_their_own_at_their_first_child()
    {
        var first = Bare("First");
        var second = Bare("Second");
        var inserted = Bare("Inserted");

        var added = (VLWContainer)first.AddChild(Bare("Added"));
        // Filled through InsertChild, so both ways of adding a first child are covered. If
        // childless elements shared one empty list, writing to it would show up in Added or Third.
        second.InsertChild(inserted, 0);
        first.RemoveChild(added);

        Assert.Empty(first.Children);
        Assert.Equal([inserted], second.Children);
        Assert.Empty(added.Children);
        Assert.Empty(Bare("Third").Children);
    }

    [Fact]
    public void A_destroyed_window_keeps_its_elements_objects_under_it_until_the_frame_destroys_them_all()
    {
        var rows = Enumerable.Range(0, 3).Select(i => (VLWElementModel)new VLWContainerModel
        {
            Id = "Row" + i,
            Children = [new VLWLabelModel { Id = "Label", Text = "Row " + i }, new VLWImageModel { Id = "Image" }],
        });
        var window = Open(new VLWContainerModel { Id = "Closing", Children = rows.ToList() });
        // The list must be made now: a lazy query would run after Destroy, when the containers
        // have no children left.
        var objects = Descendants(window).Select(element => element.UISceneObject!).ToList();
        // Also stored at once, because a lazy query would read the parents after the destruction
        // and compare them with themselves.
        var parents = objects.Select(o => o.transform.parent).ToList();
        var scene = SceneManager.GetActiveScene();
        var roots = scene.rootCount;

        window.Destroy();

        Assert.Equal(parents, objects.Select(o => o.transform.parent));
        Assert.Equal(roots, scene.rootCount);
        // Scene objects disappear only when the frame advances. Until then they keep their
        // parents, and none is moved out to the scene's top level.
        Host.Step();
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Equal(roots, scene.rootCount);
    }

    /// <summary>
    /// Yields each container before its contents and leaves out the starting container, so callers
    /// prepend it where they need it. It is lazy and reads the tree as it stands when enumerated.
    /// </summary>
    private static IEnumerable<VLWElement> Descendants(VLWContainer container) =>
        container.Children.SelectMany(child => child is VLWContainer inner ? Descendants(inner).Prepend(child) : [child]);

    [Fact]
    public void Interaction_of_a_window_reaches_its_children_at_their_next_update()
    {
        var window = new VLWContainerModel { Id = "W", Children = [new VLWButtonModel { Id = "B", Style = "Test_PlainButton" }] };
        var root = Open(window);
        var button = root.FindChild("B", false)!;
        button.AddBoxCollider();

        root.Enabled = false;
        // Enabled on the window does not touch the child's collider at once; the child picks it up
        // in its own Update.
        Assert.True(button.Collider!.enabled);
        button.Update();
        Assert.False(button.Collider.enabled);

        // Unlike Enabled, this setting reaches the child's collider straight away, with no Update
        // in between.
        root.UserInteractionEnabled = true;
        Assert.True(button.Collider.enabled);
    }

    [Fact]
    public void An_animating_element_keeps_its_position_and_ignores_touches()
    {
        var parent = Bare("P");
        var child = parent.AddChild(Bare("C"));
        child.IsAnimating = true;
        // The new X is not carried to the scene object while the element animates, so Update
        // leaves it at 0 and does not disturb the animation.
        child.X = 50f;
        child.Update();

        Assert.Equal(0f, child.UISceneObject!.transform.localPosition.X);
        // Nothing here switched interaction off; the property reads false because the element is
        // animating.
        Assert.False(child.UserInteractionEnabled);
    }
}
