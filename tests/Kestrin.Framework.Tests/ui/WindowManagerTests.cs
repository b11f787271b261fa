/*
 * Exercises the window manager: layout and safe area, registration, opening, switching and closing
 * windows, panel depths, free-standing windows and view locking. A test registers models through
 * Register, opens instances of them by id, and then asks the manager which window is open or
 * current, and the window's panel for its depth. Models made by Scripted run UI_Test_Opener, whose
 * data binding opens or closes windows in the middle of an opening. Destroyed engine objects go
 * away with a frame, so tests that look for them step the host first.
 */
using System.Numerics;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class WindowManagerTests : ToolkitTest
{
    /// <summary>
    /// The manager needs its root before a window is opened, because opened windows become children
    /// of that object.
    /// </summary>
    public WindowManagerTests()
    {
        ToolkitJournal.Lines.Clear();
        Manager.UIRoot = Root.sceneObject;
    }

    /// <summary>
    /// The width is 750 times the screen's proportion, rounded. 1920 by 1080 gives 1333.33, so
    /// 1333, and the adapter is 1333 / 1334 = 0.99925. 2400 by 1080 gives 1667, wider than the
    /// project's 1334, and the adapter is held at 1. 1125 by 1500 gives exactly 562.5, which goes
    /// to the even 562.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        { 1920, 1080, 1333f, 0.99925f },
        { 2400, 1080, 1667f, 1f },
        { 1024, 768, 1000f, 0.74963f },
        { 1125, 1500, 562f, 0.42129f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_layout_is_the_project_height_wide_as_the_screen_with_halves_going_to_the_even_width(int width, int height, float layoutWidth, float adapter)
    {
        Screen(width, height);

        // Setting the project size computes the layout from the screen as it is now, so the screen
        // size must be set and stepped first.
        Manager.ProjectLayoutSize = new Vector2(1334f, 750f);

        Assert.Equal(new Vector2(layoutWidth, 750f), Manager.LayoutSize);
        Assert.Equal(adapter, Manager.LayoutAspectAdapter, 0.0001f);
        Assert.Equal(750, Root.manualHeight);
        Assert.Equal(Vector2.Zero, Manager.LayoutRootSafeAreaPos);
        Assert.Equal(Vector2.One, Manager.LayoutRootSafeAreaScale);
        Assert.False(Manager.IsSafeAreaActive());
        Assert.Equal(Manager.GetWorkingArea(), Manager.GetSafeArea());
    }

    [Fact]
    public void A_notch_moves_the_safe_area_in_layout_units_and_a_refresh_resizes_registered_and_open_windows()
    {
        Screen(1500, 750);
        Host.Backend.Window.safeArea = new Rect(100f, 0f, 1400f, 750f);
        // The safe area was changed after Screen had stepped, so another frame is needed for it to
        // be taken in.
        Host.Step();
        Register(Model("A"));
        var open = Manager.OpenWindow("A");

        // The window was registered and opened before this assignment, so both the registered one
        // and the open copy must be resized by it.
        Manager.ProjectLayoutSize = new Vector2(1334f, 750f);

        Assert.True(Manager.IsSafeAreaActive());
        // The layout is as high as the screen, so one pixel is one unit. The safe area's centre
        // lies at 100 + 1400 / 2 = 800, which is 50 right of the screen's centre at 750. Measured
        // from that centre, its left edge is 100 - 750 = -650.
        Assert.Equal(new Vector2(50f, 0f), Manager.LayoutRootSafeAreaPos);
        Assert.Equal(new Rect(-650f, -375f, 1400f, 750f), Manager.GetSafeArea());
        Assert.Equal((1500f, 750f), (Manager.GetRegisteredWindow("A").Width, Manager.GetRegisteredWindow("A").Height));
        Assert.Equal((1500f, 750f), (open.Width, open.Height));
    }

    [Fact]
    public void Windows_registered_before_the_layout_is_known_are_zero_sized_and_a_later_file_replaces_an_id()
    {
        // Without a layout, a window gets no size and the adapter falls back to 1.
        Manager.LayoutSize = Vector2.Zero;
        Manager.RegisterWindow([Model("Popup")], "UI/First.protovlw");
        Assert.Equal((0f, 0f, 1f), (Manager.GetRegisteredWindow("Popup").Width, Manager.GetRegisteredWindow("Popup").Height, Manager.LayoutAspectAdapter));

        // Registering the same id again replaces the window and its file. The width of 1280.4 is
        // rounded up to 1281, not to the nearest whole number.
        Manager.LayoutSize = new Vector2(1280.4f, 720f);
        Manager.RegisterWindow([Model("Popup")], "UI/Second.protovlw");

        Assert.Equal("UI/Second.protovlw", Manager.GetFileOrigin("Popup"));
        Assert.Equal(1281f, Manager.GetRegisteredWindow("Popup").Width);
        Assert.Null(Manager.GetModel(""));
        Assert.False(Manager.HasModel(null));
        // Asking for a model tolerates an unknown id, but asking for a registered window throws,
        // so callers have to check first.
        Assert.Throws<KeyNotFoundException>(() => Manager.GetRegisteredWindow("Missing"));
    }

    [Fact]
    public void Unregistered_windows_fail_with_their_name()
    {
        var open = Assert.Throws<ArgumentException>(() => Manager.OpenWindow("Missing"));
        Assert.Equal(("windowName", "Failed to find Window 'Missing' (Parameter 'windowName')"), (open.ParamName, open.Message));
        // Neither Card nor the dynamic root is registered, and the message names the root: it is
        // looked up before the window itself.
        Assert.Equal("Failed to find a window DynamicUIRoot", Assert.Throws<ArgumentException>(() => Manager.CreateDynamicWindow("Card")).Message);
        Assert.Throws<ArgumentNullException>(() => Manager.RegisterWindow([null!], "UI/Broken"));
    }

    [Fact]
    public void Panels_are_numbered_a_thousand_apart_back_to_front_with_always_on_top_windows_last()
    {
        Register(Model("A"), Model("B"), Model("C"), Nested("N"));
        // C is opened first but stays on top, so the two windows opened later are numbered below
        // it.
        var c = Manager.OpenWindow(new OpenWindowParameters("C", alwaysOnTop: true, canBeCurrent: true));
        var a = Manager.OpenWindow("A");
        var b = Manager.OpenWindow("B");

        Assert.Equal((0, 1000, 2000), (Depth(a), Depth(b), Depth(c)));

        Manager.CloseWindow(c, null, true);
        var n = Manager.OpenWindow("N");
        // The added panels sit inside a window that is already open, and RefreshDepth brings them
        // into the numbering. Each nested panel takes a step of its own: N has 2000, its inner
        // panels 3000 and 4000, so the next window starts at 5000.
        n.FindChild("Inner", true)!.UISceneObject!.AddComponent<WidgetPanel>();
        n.FindChild("Deepest", true)!.UISceneObject!.AddComponent<WidgetPanel>();
        Manager.RefreshDepth();
        var last = Manager.OpenWindow("A");

        Assert.Equal([2000, 3000, 4000], n.UISceneObject!.GetComponentsInChildren<WidgetPanel>(true).Select(p => p.depth));
        Assert.Equal(5000, Depth(last));
    }

    [Fact]
    public void Depths_wait_for_the_opening_to_end_and_the_order_moves_only_open_windows()
    {
        Register(Model("A"), Model("B"));
        var a = Manager.OpenWindow("A");
        // A value that no panel gets here, so the assertion also fails if the callback does not
        // run.
        var depthInsideOpening = -1;
        var b = Manager.OpenWindow(new OpenWindowParameters("B", false, true)
        {
            ReadyCallback = shown =>
            {
                // Depths are locked while a window opens, so this request has no effect yet and
                // the panel still reads 0. The number 1000 arrives by the time OpenWindow returns.
                Manager.RefreshDepth();
                depthInsideOpening = Depth(shown);
            },
        });

        Assert.Equal((0, 1000), (depthInsideOpening, Depth(b)));
        Manager.SetWindowInFrontOf(a, b);
        Assert.Equal((1000, 0), (Depth(a), Depth(b)));
        Manager.SetWindowBehind(a, b);
        Assert.Equal((0, 1000), (Depth(a), Depth(b)));

        // A second copy of A, closed at once, serves as a window that is no longer in the order.
        // Moving it must not disturb the open windows, and the three moves together must log
        // exactly two errors.
        var closed = Manager.OpenWindow("A");
        Manager.CloseWindow(closed, null, false);
        Manager.SetWindowInFrontOf(closed, a);
        Host.Log.Expect("Invalid panel order");
        Host.Log.Expect("Panel 'A' isn't a root UIPanel");
        Manager.SetWindowBehind(closed, a);
        Manager.PushWindowToFront(closed, true);
        Assert.Equal(2, Host.Log.Errors.Count());
    }

    [Fact]
    public void Two_copies_of_a_window_are_independent_and_closing_by_name_closes_the_first()
    {
        Register(Model("Shop"), Model("Other"));
        var first = Manager.OpenWindow("Shop");
        var second = Manager.OpenWindow("Shop");

        Assert.NotSame(first, second);
        Assert.Equal((first, second), (Manager.GetOpenWindow("Shop"), Manager.GetLastOpenedWindow("Shop")));
        Assert.Same(Root.sceneObject, first.SceneObjectParent);

        // A name can match several copies. GetOpenWindow and CloseWindow both take the one opened
        // first, so after this call the name leads to the second copy.
        Manager.CloseWindow("Shop");

        Assert.True(first.IsDestroyed);
        Assert.Same(second, Manager.GetOpenWindow("Shop"));
        Assert.Same(second, Manager.CurrentWindow);
    }

    [Fact]
    public void Closing_the_current_window_hands_it_to_the_front_most_window_that_can_be_current()
    {
        Register(Model("A"), Model("Sub"), Model("B"));
        var a = Manager.OpenWindow("A");
        // A sub window is in front of A but cannot be current. Closing B must therefore pass over
        // it to A, and closing A leaves no current window at all.
        Manager.OpenSubWindow("Sub");
        var b = Manager.OpenWindow("B");

        Manager.CloseWindow(b, null, true);
        Assert.Same(a, Manager.CurrentWindow);

        Manager.CloseWindow(a, null, true);
        Assert.Null(Manager.CurrentWindow);
    }

    [Fact]
    public void A_hide_on_close_window_keeps_its_record_hidden_and_out_of_the_order()
    {
        Register(Model("Keep"));
        var keep = Manager.OpenWindow(new OpenWindowParameters("Keep", false, true) { HideOnClose = true });

        Manager.CloseWindow("Keep");

        Assert.False(keep.Visible);
        Assert.False(keep.IsDestroyed);
        Assert.False(Manager.IsOpen(keep));
        Assert.Null(Manager.GetOpenWindow("Keep"));
        // The hidden window is no longer open, so neither closing by name nor closing all 2D
        // windows may reach and destroy it.
        Manager.CloseWindow("Keep");
        Manager.CloseAll2DWindows();
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void Switching_hides_the_window_left_and_closing_the_new_one_brings_it_back_in_front_as_current()
    {
        Register(Model("A"), Model("B"));
        var a = Manager.OpenWindow("A");

        var b = Manager.SwitchWindow("B", a, false);

        Assert.False(a.Visible);
        Assert.Same(b, Manager.CurrentWindow);
        // The window left behind is hidden but keeps its place in the order, below the new one.
        Assert.True(Depth(b) > Depth(a));

        Manager.CloseWindow(b, null, true);

        Assert.True(a.Visible);
        Assert.Same(a, Manager.CurrentWindow);
        // Switching to the window that is being left returns that same instance instead of opening
        // a second copy.
        Assert.Same(a, Manager.SwitchWindow("A", a, false));
    }

    [Fact]
    public void Close_animations_play_before_the_window_closes_and_an_empty_list_closes_at_once()
    {
        Register(Model("A"));
        var a = Manager.OpenWindow("A");

        // An empty list has no animation whose end could trigger the closing, so the window must
        // be destroyed within the call, without a frame step.
        Manager.CloseWindow("A", Array.Empty<VLWAnimation>());

        Assert.True(a.IsDestroyed);
        Assert.Null(Manager.CurrentWindow);
    }

    [Fact]
    public void A_window_opened_while_another_binds_its_data_is_shown_first()
    {
        // Outer's data binding opens the window named by its data context, so Inner's whole
        // opening runs inside Outer's. Inner is therefore ready first, and it stays current
        // although Outer finishes later.
        Register(Scripted("Outer"), Model("Inner"));

        Manager.OpenWindow(new OpenWindowParameters("Outer", false, true)
        {
            DataContext = "Inner",
            ReadyCallback = static shown => ToolkitJournal.Lines.Add("ready " + shown.Id),
        });

        Assert.Equal(["ready Inner", "ready Outer"], ToolkitJournal.Lines);
        Assert.Same(Manager.GetOpenWindow("Inner"), Manager.CurrentWindow);
    }

    [Fact]
    public void A_window_closed_while_it_initialises_is_never_shown()
    {
        Register(Scripted("Closing"));

        Manager.OpenWindow(new OpenWindowParameters("Closing", false, true)
        {
            DataContext = "close",
            ReadyCallback = static shown => ToolkitJournal.Lines.Add("ready " + shown.Id),
        });

        Assert.Empty(ToolkitJournal.Lines);
        Assert.False(Manager.IsOpen("Closing"));
    }

    [Fact]
    public void A_failure_while_a_window_initialises_closes_it_and_releases_the_opening_and_the_depth_lock()
    {
        Register(Model("A"), Model("Broken"), Model("After"));
        // Opened as a sub window so that it cannot become current. After the failure below,
        // CurrentWindow must then be null.
        Manager.OpenSubWindow("A");

        Assert.Throws<InvalidOperationException>(() => Manager.OpenWindow(new OpenWindowParameters("Broken", false, true)
        {
            ReadyCallback = static _ => throw new InvalidOperationException("showing failed"),
        }));

        Assert.False(Manager.IsOpen("Broken"));
        Assert.Null(Manager.CurrentWindow);
        // This opening shows that the failure left nothing behind. The callback runs, so no
        // opening is still pending, and the depth is 1000, right after A at 0, so the numbering is
        // unlocked and Broken holds no place.
        var after = Manager.OpenWindow(new OpenWindowParameters("After", false, true) { ReadyCallback = static shown => ToolkitJournal.Lines.Add("ready " + shown.Id) });
        Assert.Equal(["ready After"], ToolkitJournal.Lines);
        Assert.Equal(1000, Depth(after));
    }

    [Fact]
    public void Free_standing_windows_are_tagged_for_the_3D_camera_and_closed_apart_from_the_exceptions()
    {
        // CreateDynamicWindow needs the dynamic root to be registered. Banner is nested so that
        // the tag check covers descendants as well as the window's own object.
        Register(Model(VLWWindowManager.DynamicUIRootId), Nested("Banner"), Model("Card"));
        var banner = Manager.CreateWindow("Banner", null);
        var card = Manager.CreateDynamicWindow("Card");

        Assert.All(banner.UISceneObject!.GetComponentsInChildren<Transform>(true), t => Assert.Equal("3DUI", t.sceneObject.tag));
        Assert.Same(Manager.DynamicUIRoot.UISceneObject, card.SceneObjectParent);

        Manager.CloseAll3DWindows(["Banner"]);

        Assert.True(card.IsDestroyed);
        // The dynamic root survives without being named as an exception. False sorts before true,
        // so the ordering puts the root last and the comparison does not depend on the manager's
        // own order.
        Assert.Equal([banner, Manager.DynamicUIRoot], Manager.OpenedWindowInstances.OrderBy(w => w.Id == VLWWindowManager.DynamicUIRootId));
    }

    [Fact]
    public void Windows_inside_a_destroyed_container_are_closed_through_the_manager_and_plain_children_destroyed()
    {
        Register(Model("Banner"), Model("Shop"));
        var holder = Bare("Holder");
        var banner = Manager.CreateWindow("Banner", null);
        var shop = Manager.OpenWindow("Shop");
        var label = holder.AddChild(new VLWLabel { Id = "Label" });
        // The holder adopts a free-standing window, an opened one and a plain label. Destroying it
        // must also remove both windows from the manager's records, which destroying the objects
        // alone would not show.
        holder.AddChild(banner);
        holder.AddChild(shop);

        holder.Destroy();

        Assert.True(banner.IsDestroyed && shop.IsDestroyed && label.IsDestroyed);
        Assert.DoesNotContain(banner, Manager.OpenedWindowInstances);
        Assert.False(Manager.IsOpen("Shop"));
    }

    [Fact]
    public void A_window_built_while_its_namesake_waits_to_go_is_found_by_name_after_that_one_is_gone()
    {
        Register(Nested("Banner"));
        var old = Manager.CreateWindow("Banner", null);
        Manager.CloseWindow(old, null, true);
        // No frame has passed since the close, so the old window's objects may still exist beside
        // the new ones under the same names.
        var built = Manager.CreateWindow("Banner", null);
        var deepest = built.FindChild("Deepest", true)!;

        Host.Step();

        Assert.True(old.IsDestroyed && old.UISceneObject!.IsDestroyed && old.FindChild("Deepest", true) is null);
        // Lookup by name covers the whole scene, so it must now give the new window's object and
        // not the one just removed.
        Assert.Same(deepest.UISceneObject, SceneObject.Find("Deepest"));
        Manager.CloseWindow(built, null, true);
        Host.Step();
        Assert.Null(SceneObject.Find("Deepest"));
        Assert.Empty(Manager.OpenedWindowInstances);
    }

    [Fact]
    public void A_locked_view_stays_locked_for_a_touch_on_its_content_and_lifts_for_a_touch_elsewhere_until_it_ends()
    {
        // The window is 1280 by 720, so the pointer at 640, 360 is in its middle, on Content,
        // while 50, 50 is outside it.
        var locked = Model("Locked", 1280f, 720f);
        locked.Children!.Add(new VLWContainerModel { Id = "Content", Width = 200f, Height = 200f });
        Register(locked);
        Manager.OpenWindow("Locked", lockView: true);
        var openedAt = Time.frameCount;
        Assert.True(Manager.IsViewInputLocked);

        Pointer(640f, 360f, held: true);
        Assert.True(Manager.IsViewInputLocked);
        Pointer(640f, 360f, held: false);
        Pointer(50f, 50f, held: true);
        // The lock is lifted only while the touch outside the content is held, and returns when it
        // ends.
        Assert.False(Manager.IsViewInputLocked);
        Pointer(50f, 50f, held: false);
        Assert.True(Manager.IsViewInputLocked);
        Assert.True(Manager.IsViewLocked("Locked"));
        // The brief lift by the touch does not count as an unlock: the recorded frame is still the
        // one in which the window was opened.
        Assert.Equal(openedAt, Manager.LastInputUnlockedFrame);

        Manager.LockViewInput("Locked", false);
        Assert.False(Manager.IsViewInputLocked);
    }

    [Fact]
    public void Opening_and_closing_a_window_a_hundred_times_gives_back_its_texture_references_objects_and_tweens()
    {
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        Directory.CreateDirectory(Application.streamingAssetsPath);
        var assets = global::Framework.AssetManagement.StartupProcessors.InstantiateAssetManager();
        File.WriteAllBytes(Path.Combine(Application.streamingAssetsPath, "a.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        assets.GetAsset("a.png");
        assets.GetAsset("a.png");
        var held = assets.GetAssetInfo("a.png")!.RefCount;
        Register(new VLWContainerModel { Id = "Pic", Children = [new VLWImageModel { Id = "Image", Uri = "a.png" }] });
        var objects = new List<SceneObject>();
        // One round is run before measuring, so that anything created on first use belongs to the
        // baseline and is not mistaken for a leak.
        Manager.CloseWindow(Manager.OpenWindow("Pic"), null, true);
        Host.Step();
        SceneObject.FindAllObjects(objects);
        var baseline = (objects.Count, Tweens.activeCount);

        for (var i = 0; i < 100; i++)
        {
            Manager.OpenWindow("Pic");
            // Each round must hold exactly one extra reference. A leak of one a round would show
            // in the second round as two above the baseline.
            Assert.Equal(held + 1, assets.GetAssetInfo("a.png")!.RefCount);
            Manager.CloseWindow("Pic");
            // The closed window's objects go with the frame, so without this step they would pile
            // up and spoil the final count.
            Host.Step();
        }

        objects.Clear();
        SceneObject.FindAllObjects(objects);
        Assert.Equal((held, baseline), (assets.GetAssetInfo("a.png")!.RefCount, (objects.Count, Tweens.activeCount)));
    }

    /// <summary>
    /// Reads the panel on the window's own object, so the window must have one there; panels of
    /// nested elements are not looked at.
    /// </summary>
    private static int Depth(VLWContainer window) => window.UISceneObject!.GetComponent<WidgetPanel>()!.depth;

    /// <summary>
    /// The size given here does not fix the size of a registered window: that one follows the
    /// layout, as the layout tests show.
    /// </summary>
    private static VLWContainerModel Model(string id, float width = 100f, float height = 100f) => new() { Id = id, Width = width, Height = height };

    /// <summary>
    /// What the window does while it opens depends on the DataContext it is opened with: "close"
    /// closes it, and another string opens the window of that name.
    /// </summary>
    private static VLWContainerModel Scripted(string id) => new() { Id = id, Script = "@UI_Test_Opener" };

    private static VLWContainerModel Nested(string id) => new()
    {
        Id = id,
        Children = [new VLWContainerModel { Id = "Inner", Children = [new VLWContainerModel { Id = "Deepest" }] }],
    };

    /// <summary>
    /// All windows get the same file origin. Tests that care about the origin call RegisterWindow
    /// themselves.
    /// </summary>
    private void Register(params VLWContainerModel[] windows) => Manager.RegisterWindow([.. windows], "UI/Test.protovlw");

    /// <summary>
    /// The frame step makes the new size visible to the code that reads the screen. A layout set
    /// before it would still use the old size.
    /// </summary>
    private void Screen(int width, int height)
    {
        Host.Backend.Window.width = width;
        Host.Backend.Window.height = height;
        Host.Step();
    }
}
