/*
 * Opens the developer windows in a started game and checks their texts, colours, refreshes and
 * closing. Tests reach a window either through OpenMenu, which starts the game with the debug menu
 * on and taps a button, or through OpenWindow, which puts it straight on the debug layer. Both
 * helpers set the host field, which tests then step so that windows can refresh. The small readers
 * at the end turn window elements into strings and tuples to compare. HeldDeprecation stands in
 * for the deprecation service where a test must decide when its refresh ends.
 */
using System.Collections;
using Framework;
using Framework.Data;
using Framework.DebugWindows;
using Framework.DeprecatedVersions;
using Framework.AssetManagement.Patch;
using Framework.UI;
using Framework.VelmWin;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.debug;

/// <summary>The developer windows of the shipped "UI/DebugKestrin", reached as a tester does: from "AppDebug", opened at start-up by the debug-menu setting.</summary>
[Collection("broker")]
public sealed class DebugWindowsTests : IDisposable
{
    private readonly GameWorld world = new();
    /// <summary>
    /// Null until a helper or the test itself starts the world, so it may be used only after one of
    /// them has run.
    /// </summary>
    private Kestrin.Testing.FrameworkHost? host;

    public void Dispose() => world.Dispose();

    private static UIManager Screens => UIManager.Instance;

    /// <summary>
    /// The expected array is the whole list of open screens, so the second case also proves that
    /// start-up leaves none behind.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "AppDebug" })]
    [InlineData(false, new string[0])]
    public void The_debug_menu_setting_opens_the_developer_menu_at_the_end_of_start_up(bool debugMenu, string[] screens)
    {
        world.Start(main =>
        {
            var entry = main.AddComponent<Main>();
            entry.openDebugMenu = debugMenu;
            return entry;
        });

        Assert.Equal(screens, Screens.AllScreens.Select(s => s.Id));
        // Checked in both cases: the developer windows are loaded whatever the setting, and only
        // the opening of the menu depends on it.
        Assert.True(VLWWindowManager.Instance!.HasModel("AdsDebug"));
        if (debugMenu)
        {
            var menu = Screens.Get("AppDebug")!;
            Assert.Equal(UIManager.UILayer.Default, Screens.GetScreenLayer(menu));

            // On the default layer, yet drawn and tapped in front of the game's canvas screens.
            Assert.True(menu.UISceneObjectPanel!.overlay);
            var info = AppVersion.GetDeviceInfo();
            Assert.Equal(info[0] + "\n" + info[1], Text(menu, "Labels"));
            Assert.True(menu.FindChild("InvalidatedVersions", true)!.Visible);
        }
    }

    /// <summary>
    /// Texts are compared exactly, with their line breaks and the colour code in brackets, so a
    /// changed label in the window file has to be changed here too.
    /// </summary>
    public static TheoryData<string, string, string, string> Windows => new()
    {
        // the menu's button, the window it opens, an element, what it shows
        { "Advertising", "AdsDebug", "CanShow", "NO" },
        { "Plugins", "Debug-Plugins", "Ids", "\nHockeyApp: 'Not available' 'Not available'\nEveryPlay: Unknown\nAnalytics: 'Not available'\nAttribution: 'Not available'" },
        { "Social", "Debug-Social", "Info", "No social network is connected in this game." },
        { "UnbiasedTime", "UnbiasedTimeDebug", "Texts", "Unbiased\n\nUnbiased online\nUnbiased local\nUnbiased local (fixed)\n\nLocal\n\nonlineTimeOffset\nlocalTimeOffset\nLocalUnbiasedTimeOffset" },
        { "Packages", "PackageDebug", "PackagesTitle", "Packages" },
        { "InvalidatedVersions", "DeprecatedVersionsDebug", "Environment", "Environment: [ffff00]PROD" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_menu_button_opens_its_window_on_the_debug_layer_and_its_close_brings_the_menu_back(string button, string window, string element, string shown)
    {
        var menu = OpenMenu();

        menu.FindChild(button, true)!.OnClick();
        host!.Step(2);

        var opened = Screens.Get(window)!;
        Assert.Equal(UIManager.UILayer.Debug, Screens.GetScreenLayer(opened));
        Assert.True(opened.UISceneObjectPanel!.overlay);
        Assert.Equal(shown, Text(opened, element));

        // Get returns null for a window that is closed, while the menu, on its own layer, must
        // still be there and visible.
        opened.FindChild("Close", true)!.OnClick();
        host.Step();
        Assert.Null(Screens.Get(window));
        Assert.True(menu.Visible);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_ads_window_shows_each_kind_of_advertisement_every_second_while_it_is_open()
    {
        var ads = OpenWindow("AdsDebug");

        // Element names such as "CanShow" occur once in each of the three groups, so each search
        // starts from its group and not from the window.
        Assert.Equal(
            [("ShowRewardedVideo", "NO"), ("ShowInterstitial", "NO"), ("ShowOfferWall", "NO")],
            new[] { "AdType1", "AdType2", "AdType3" }.Select(t => (Text(ads.FindChild(t, true)!, "MethodName"), Text(ads.FindChild(t, true)!, "CanShow"))));
        Assert.Equal("YES", UI_DebugKestrin_AdsDebug_Root1.GetBoolString(true));

        // The refresh re-arms itself each second; closing the window ends it.
        var pending = ScriptUtils.PendingScriptCalls;
        // 3.2 seconds span three refreshes. An equal count afterwards means that each one replaced
        // its own pending call and added no other.
        host!.StepSeconds(3.2);
        Assert.Equal(pending, ScriptUtils.PendingScriptCalls);
        Screens.CloseScreen(ads);
        // Longer than the one-second interval, so a call still pending at closing has come due and
        // must not have been renewed.
        host.StepSeconds(1.5);
        Assert.True(ScriptUtils.PendingScriptCalls < pending);

        // With no advertisement adapter a request shows nothing and fails quietly.
        OpenWindow("AdsDebug").FindChild("AdType1", true)!.FindChild("AdShowButton", true)!.OnClick();
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Bounds may come in either order. Counting carries from one part to the next, as if the
    /// digits were one number: 1.0.9, 1.1.0, 1.1.1 run like 109, 110, 111.
    /// </summary>
    public static TheoryData<string, string, string[]> Ranges => new()
    {
        { "1.0.0", "1.0.3", ["1.0.3", "1.0.2", "1.0.1", "1.0.0"] },
        { "1.0.3", "1.0.0", ["1.0.3", "1.0.2", "1.0.1", "1.0.0"] },
        { "1.0.9", "1.1.1", ["1.1.1", "1.1.0", "1.0.9"] },
        { "0", "0", ["0"] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_version_list_runs_from_the_higher_bound_down_to_the_lower(string from, string to, string[] versions)
    {
        var window = OpenWindow("DeprecatedVersionsDebug");
        Type(window, "FromEditText", from);
        Type(window, "ToEditText", to);

        window.FindChild("Refresh", true)!.OnClick();
        host!.Step(3);

        Assert.Equal(versions, Rows(window, "ScrollArea").Select(r => Text(r, "Version")));
        // Assert.All passes on an empty list, so it relies on the comparison above to show that
        // there are rows.
        Assert.All(Rows(window, "ScrollArea"), row => Assert.Equal(["Active", "Active", "Active"], Platforms(row)));
    }

    /// <summary>
    /// The first two cases cannot be read as a number; the last one can, but lies more than 1000
    /// versions from the lower bound, so each kind has its own message.
    /// </summary>
    [Theory]
    [InlineData("1.0.x")]
    [InlineData("")]
    [InlineData("99999999")]
    public void A_bound_that_is_no_number_or_a_range_too_long_leaves_the_list_as_it_was_and_says_why(string bad)
    {
        var window = OpenWindow("DeprecatedVersionsDebug");
        host!.Step(3);
        var before = Rows(window, "ScrollArea").Select(r => Text(r, "Version")).ToList();
        // The window lists four versions on its own, so the comparison at the end is not between
        // two empty lists.
        Assert.Equal(4, before.Count);
        // The log is told of the error before the tap that causes it. A bound that is no number
        // surfaces as a failed OnContentUpdated call, a range too long as a message of its own.
        host.Log.Expect(bad == "99999999" ? "more than 1000" : "Calling UI_DebugKestrin_DeprecatedVersionsDebug_Root.OnContentUpdated with 1 parameters");

        Type(window, "ToEditText", bad);
        window.FindChild("Refresh", true)!.OnClick();
        host.Step(3);

        Assert.Equal(before, Rows(window, "ScrollArea").Select(r => Text(r, "Version")));
        // Exactly one error: the refusal is reported, and it is not repeated in the frames that
        // follow.
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void While_the_service_refreshes_every_platform_waits_in_grey_and_a_tap_asks_nothing()
    {
        var window = OpenWindow("DeprecatedVersionsDebug");
        host!.Step(3);
        var service = new HeldDeprecation();
        // The service is a static member that outlives this test, so the shipped one is kept here
        // and put back in the finally block, even when a check fails.
        var shipped = SystemCore.deprecationSystem;
        SystemCore.deprecationSystem = service;
        try
        {
            // The open rows were filled from the shipped service; a refresh makes the window ask
            // the new one.
            window.FindChild("Refresh", true)!.OnClick();
            host.Step();

            // Rows are fetched again after each refresh, as the ones read earlier may no longer be
            // those on show.
            var row = Rows(window, "ScrollArea")[0];
            Assert.Equal(["Waiting...", "Waiting...", "Waiting..."], Platforms(row));
            Assert.Equal("999999", ((VLWButton)row.FindChild("Android", true)!).TextColor);
            row.FindChild("Android", true)!.OnClick();
            Assert.Empty(service.Asked);

            // Once answered, a tap flips the platform's state and the button follows the answer.
            service.Updating = false;
            window.FindChild("Refresh", true)!.OnClick();
            host.Step();
            row = Rows(window, "ScrollArea")[0];
            row.FindChild("Android", true)!.OnClick();
            // The top row is the highest version, 1.0.3. It was not deprecated, so the tap asks
            // for true.
            Assert.Equal([("Android", "1.0.3", true)], service.Asked);
            Assert.Equal("Deprecated", Platforms(row)[1]);
            Assert.Equal("FF0000", ((VLWButton)row.FindChild("Android", true)!).TextColor);
            // Windows, at index 0, stays active: state is held for a platform and version
            // together, not for the version alone.
            Assert.Equal("Active", Platforms(row)[0]);
        }
        finally
        {
            SystemCore.deprecationSystem = shipped;
        }
    }

    [Fact]
    public void The_package_window_lists_each_package_and_group_with_its_state_and_follows_a_change_of_count()
    {
        // The world is started here because the packages must be in place before the window opens;
        // OpenWindow then finds the host set and does not start a second one.
        host = world.Start();
        var packages = PackageManager.Instance!;
        packages.UpdateData(new List<PackageGroup>
        {
            new() { ID = "Stadiums", Packages = [new PackageData { ID = "stadium-1" }, new PackageData { ID = "stadium-2" }] },
            new() { ID = "Empty", Packages = [] },
        });
        var window = OpenWindow("PackageDebug");

        var rows = Rows(window, "ScrollAreaPackages");
        Assert.Equal(["stadium-1", "stadium-2"], rows.Select(r => r.Id));
        // The tuple follows Row: name, status, button text, whether progress is visible, version.
        Assert.Equal(("stadium-1", string.Empty, "Download", false, string.Empty), Row(rows[0]));
        Assert.Equal("FFFFFF", ((VLWLabel)rows[0].FindChild("Name", true)!).TextColor);

        // An empty group counts as downloaded: green, "Remove", and no version (a group has none).
        var groups = Rows(window, "ScrollAreaGroups");
        Assert.Equal(["Stadiums", "Empty"], groups.Select(r => r.Id));
        Assert.Equal(("Empty", "Downloaded", "Remove", false, string.Empty), Row(groups[1]));
        Assert.Equal("00FF00", ((VLWLabel)groups[1].FindChild("Name", true)!).TextColor);
        Assert.Equal(string.Empty, Text(window, "Current"));

        // The data is replaced while the window stays open and nothing is tapped. Going from two
        // packages to one has to be noticed by the window's own refresh within the four frames.
        packages.ResetData();
        packages.UpdateData(new List<PackageGroup> { new() { ID = "Stadiums", Packages = [new PackageData { ID = "stadium-3" }] } });
        host!.Step(4);
        Assert.Equal(["stadium-3"], Rows(window, "ScrollAreaPackages").Select(r => r.Id));
        Assert.Equal(["Stadiums"], Rows(window, "ScrollAreaGroups").Select(r => r.Id));

        // Re-activations of the window leave one refresh running.
        var pending = ScriptUtils.PendingScriptCalls;
        window.CallEvent("OnActivated", window);
        window.CallEvent("OnActivated", window);
        Assert.Equal(pending, ScriptUtils.PendingScriptCalls);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_game_clock_window_shows_each_reading_beside_its_name_and_its_switch_turns_the_online_correction_off()
    {
        var window = OpenWindow("UnbiasedTimeDebug");
        var clock = UnbiasedTime.Instance;
        // The lines match the names listed for "Texts" one by one, blanks included: 0 is the
        // unbiased time, 2 the online one, 6 the local clock, 8 to 10 the three offsets. That
        // makes eleven, and the indexes below rely on this order.
        var values = Text(window, "Values").Split('\n');

        Assert.Equal(11, values.Length);
        Assert.Equal(clock.Now.ToString("dd/MM/yyyy - HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), values[0]);
        Assert.Equal(string.Empty, values[1]);
        Assert.Equal(Time.Clock.Now.ToString("dd/MM/yyyy - HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), values[6]);
        Assert.Equal(clock.LocalTimeOffset.ToString(System.Globalization.CultureInfo.InvariantCulture), values[9]);

        // Online is off in this game: there is no online offset.
        Assert.Equal(("null ", "null "), (values[2], values[8]));

        // The game's start-up switched the online correction off, and the switch shows it.
        var toggle = window.FindChild("Toggle", true)!;
        // Red stands for the correction being off and green for on, so the colour is the opposite
        // of the flag's own true and false.
        Assert.Equal((true, "FF0000"), (clock.DebugOnlineDisabled, toggle.Color));
        toggle.OnClick();
        Assert.Equal((false, "00FF00"), (clock.DebugOnlineDisabled, toggle.Color));

        // Shown again as its layer's top screen, the switch reads the flag as it now is.
        clock.DebugOnlineDisabled = true;
        // The flag was changed behind the window's back, and the switch shows it only once the
        // window is activated again.
        window.CallEvent("OnActivated", window);
        Assert.Equal("FF0000", toggle.Color);

        // A second later the clock's reading has moved on.
        host!.StepSeconds(1.1);
        Assert.NotEqual(values[6], Text(window, "Values").Split('\n')[6]);
    }

    /// <summary>
    /// With nothing cut off by the safe area, only the window's own margin is left: 0 in the one, 5
    /// in the other.
    /// </summary>
    [Theory]
    [InlineData("IPhoneInterfaceDebug", 0f)]
    [InlineData("IPhoneSafeAreaDebug", 5f)]
    public void On_a_screen_whose_safe_area_is_all_of_it_the_bars_are_as_wide_as_the_margin(string windowName, float margin)
    {
        var window = OpenWindow(windowName);
        host!.Step(2);

        // Top and bottom bars are measured by height, left and right ones by width, in that order.
        Assert.Equal(
            [margin, margin, margin, margin],
            new[] { "Top", "Bottom" }.Select(b => window.FindChild(b, true)!.Height).Concat(new[] { "Left", "Right" }.Select(b => window.FindChild(b, true)!.Width)));
    }

    /// <summary>
    /// Starts the world itself, so it has to come before any other start in a test. The flag is set
    /// in the callback, before start-up reads it to decide whether to open the menu.
    /// </summary>
    private VLWContainer OpenMenu()
    {
        host = world.Start(main =>
        {
            var entry = main.AddComponent<Main>();
            entry.openDebugMenu = true;
            return entry;
        });
        return Screens.Get("AppDebug")!;
    }

    /// <summary>
    /// Starts the world only if no host is set, so a test may open a second window in the same
    /// game. The step gives the window one frame before it is read.
    /// </summary>
    private VLWContainer OpenWindow(string name)
    {
        host ??= world.Start();
        var window = Screens.SwitchScreen(name, UIManager.UILayer.Debug)!;
        host.Step();
        return window;
    }

    private static string Text(VLWElement window, string element) => UIUtils.GetText(window.FindChild(element, true));

    private static void Type(VLWContainer window, string input, string text) => UIUtils.SetTextSimple(window.FindChild(input, true), text);

    /// <summary>
    /// The rows are children of the scroll area's content, taken from index 0 up, which is the
    /// order the tests expect. The list is a snapshot and does not follow a later refresh.
    /// </summary>
    private static List<VLWElement> Rows(VLWContainer window, string area)
    {
        var content = ((VLWScrollArea)window.FindChild(area, true)!).Content;
        return Enumerable.Range(0, content.ChildrenCount).Select(i => content.FindChild(i)!).ToList();
    }

    /// <summary>
    /// The order is fixed as Windows, Android, IPhone; tests pick a platform by its index, Android
    /// being 1.
    /// </summary>
    private static string[] Platforms(VLWElement row) => new[] { "Windows", "Android", "IPhone" }.Select(p => UIUtils.GetText(row.FindChild(p, true))).ToArray();

    private static (string?, string, string, bool, string) Row(VLWElement row) =>
        (UIUtils.GetText(row.FindChild("Name", true)), UIUtils.GetText(row.FindChild("Status", true)), UIUtils.GetText(row.FindChild("Control", true)), row.FindChild("Progress", true)!.Visible, UIUtils.GetText(row.FindChild("Version", true)));

    /// <summary>A deprecation service held in its refresh until told, that writes down what it is asked to flip.</summary>
    private sealed class HeldDeprecation : DeprecationSystem
    {
        private readonly HashSet<(string, string)> deprecated = [];

        /// <summary>
        /// Starts as true, so the first refresh after the swap finds the service busy; the test
        /// sets it to false to let taps through.
        /// </summary>
        public bool Updating { get; set; } = true;

        public List<(string Platform, string Version, bool Deprecate)> Asked { get; } = [];

        public override bool IsGameVersionDeprecated() => false;

        public override bool IsVersionDeprecated(string platform, string version) => deprecated.Contains((platform, version));

        /// <summary>
        /// Reports completion and ends without yielding, so it takes no frame. Being an iterator,
        /// it runs, and calls back, only once it is advanced.
        /// </summary>
        public override IEnumerator UpdateDeprecationInfoImpl(Action? onCheckFinished)
        {
            onCheckFinished?.Invoke();
            yield break;
        }

        public override bool IsUpdatingDeprecationInfo() => Updating;

        public override void DeprecateVersion(string platform, string version, bool deprecate, Action<string, string, bool>? onCheckFinished)
        {
            // Written down before anything else, so the list holds each request in the order it
            // came.
            Asked.Add((platform, version, deprecate));
            if (deprecate)
            {
                deprecated.Add((platform, version));
            }

            // Answers within the same call, which is why the test can read the button's new text
            // and colour right after the tap, without a step.
            onCheckFinished?.Invoke(platform, version, deprecate);
        }
    }
}
