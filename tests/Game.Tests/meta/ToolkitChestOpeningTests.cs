/*
 * Plays the kick chest from the main window to its last card and back, against the shipped windows
 * and chest data. Tests set kickPoints on the profile, open "MainWindow", tap the chest, then
 * compare the profile with what "OpeningWindow" shows. Most taps call OnClick directly; one test
 * sends touches through the player's input instead, to cover the way from screen position to
 * element. Opening the chest spends the points and credits the coins at once, while the cards come
 * one for each tap on "Root".
 */
using System.Numerics;
using Framework.Device;
using Framework.UI;
using Framework.VelmWin;
using Game.Data;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Tests.meta;

/// <summary>The toolkit's own chest opening, from the shipped window files: the kick chest of "MainWindow" and "OpeningWindow".</summary>
[Collection("broker")]
public sealed class ToolkitChestOpeningTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One case on each side of the full mark: at 100 points the progress container is hidden and
    /// the picture changes.
    /// </summary>
    public static TheoryData<int, bool, string> Chests => new()
    {
        // kick points: the progress shown, the chest's picture
        { 40, true, UI_MainMenu_MainWindow_Root_KickChest.FillingTexture },
        { 100, false, UI_MainMenu_MainWindow_Root_KickChest.FullTexture },
    };

    [Theory]
    [MemberData(nameof(Chests))]
    public void The_kick_chest_shows_its_points_and_turns_yellow_when_full(int points, bool progressShown, string picture)
    {
        world.Start();
        // The points are set before the window opens, because the checks read it straight after
        // opening, with no frame in between.
        UserData.Instance!.kickPoints = points;

        var window = UIManager.Instance.OpenScreen("MainWindow")!;

        Assert.Equal(points + "/100", ((VLWLabel)window.FindChild("KickPointsNumber", true)!).Text);
        Assert.Equal(points / 100f, ((VLWProgressBar)window.FindChild("ProgressBar1", true)!).Value, 3);
        Assert.Equal(progressShown, window.FindChild("ProgressContainer", true)!.Visible);
        Assert.Equal(picture, ((VLWImage)window.FindChild("KickChestBG", true)!).Uri);
    }

    [Fact]
    public void A_full_kick_chest_opens_credits_its_coins_and_one_card_a_tap_then_goes_back_to_the_main_window()
    {
        var host = world.Start();
        var profile = UserData.Instance!;
        var chest = ChestDataManager.Instance!.GetChestData(ChestType.KICK)!;
        profile.kickPoints = 40;
        var main = UIManager.Instance.OpenScreen("MainWindow")!;
        main.FindChild("KickChest", true)!.OnClick();
        // At 40 points the tap must change neither the window nor the points.
        Assert.Equal(("MainWindow", 40), (VLWWindowManager.Instance!.CurrentWindow?.Id, profile.kickPoints));

        profile.kickPoints = 100;
        // Read just before the tap that opens the chest, so the difference afterwards is the
        // chest's reward alone.
        var coins = profile.coins;
        main.FindChild("KickChest", true)!.OnClick();
        host.Step(2);

        var opening = VLWWindowManager.Instance.CurrentWindow!;
        Assert.Equal("OpeningWindow", opening.Id);
        Assert.Equal(0, profile.kickPoints);
        // InRange accepts both of its bounds, while the chest's maximum is itself never paid out,
        // hence the minus one: a maximum of 50 would allow 49 at most.
        Assert.InRange(profile.coins - coins, chest.minRewardSoftCurrency, chest.maxRewardSoftCurrency - 1);
        Assert.Equal((profile.coins - coins).ToString(System.Globalization.CultureInfo.InvariantCulture), ((VLWLabel)opening.FindChild("CoinsNumber", true)!).Text);

        var root = opening.FindChild("Root", false)!;
        // Each tap comes before its check, since no card is shown until the first one. The tap
        // after the loop finds no card left and leads back, so a chest of three cards takes four
        // taps.
        for (var card = 1; card <= chest.rewardsObjectsNumber; card++)
        {
            root.OnClick();
            host.Step();
            Assert.False(string.IsNullOrEmpty(((VLWLabel)opening.FindChild("StuffTitle", true)!).Text));
            Assert.StartsWith("+", ((VLWLabel)opening.FindChild("StuffNumber", true)!).Text, StringComparison.Ordinal);
        }

        root.OnClick();
        host.Step(2);
        Assert.Equal("MainWindow", VLWWindowManager.Instance.CurrentWindow!.Id);
    }

    [Fact]
    public void Taps_through_the_shipped_finger_open_the_full_kick_chest_and_show_its_first_card()
    {
        var host = world.Start();
        var profile = UserData.Instance!;
        profile.kickPoints = 100;
        var coins = profile.coins;
        var main = UIManager.Instance.OpenScreen("MainWindow")!;
        host.Step(2);

        Tap(host, main.FindChild("KickChest", true)!);

        // Makes sure the tap went through the shipped dispatcher and not through some other
        // handler.
        Assert.IsType<FingerTouchDispatcher>(ElementInput.Touches);
        var opening = VLWWindowManager.Instance!.CurrentWindow!;
        Assert.Equal(("OpeningWindow", 0), (opening.Id, profile.kickPoints));
        // The exact reward is checked in the test above; here a rise is enough to show that the
        // touch opened the chest.
        Assert.True(profile.coins > coins);

        Tap(host, opening.FindChild("Root", false)!);

        Assert.StartsWith("+", ((VLWLabel)opening.FindChild("StuffNumber", true)!).Text, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(((VLWLabel)opening.FindChild("StuffTitle", true)!).Text));
    }

    /// <summary>One finger down on the middle of <paramref name="element"/> and lifted two frames later, played as the screen's input.</summary>
    private static void Tap(Kestrin.Testing.FrameworkHost host, VLWElement element)
    {
        // The target is the rectangle's corner plus half its size: a rectangle at (100, 40) of
        // size (200, 80) is touched at (200, 80).
        var rect = element.CalculateScreenRect(1f);
        var at = rect.position + (rect.size / 2f);
        host.Player.InputSource = new ScriptedInput().Touch(0, 1, TouchPhase.Began, at).Touch(2, 1, TouchPhase.Ended, at);
        // Five frames cover the touch at frame 0 and its lift at frame 2, and leave some for the
        // window to react.
        host.Step(5);
        // Cleared so that the finished script does not stay on as input after the tap.
        host.Player.InputSource = null;
    }
}
