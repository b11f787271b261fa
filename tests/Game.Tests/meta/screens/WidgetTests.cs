/*
 * Checks the small controls that menu and match screens share: figure scale, card gauge,
 * highlighted pass control, goal banners, cup tiles and count badges. Apart from the pure scale
 * calculation, the tests start a menu world, act on a widget and step frames by hand before
 * reading its state. Several also measure the bytes allocated on the current thread around a
 * single call. Set-up and warm-up therefore have to stay outside the measured span, or their
 * allocations would be counted.
 */
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The small widgets the screens share.</summary>
[Collection("broker")]
public sealed class WidgetTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// 2400 by 1080 is 1.25 times as wide as 16:9, yet the scale falls to 0.8875 and not to 1 /
    /// 1.25 = 0.8, so the figure shrinks less than the screen widens.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2400, 1080, 0.8875f)]
    public void AMenuFigureKeepsItsScaleOnSixteenByNineAndShrinksOnAWiderScreen(int width, int height, float scale) =>
        Assert.Equal(scale, UIPlayer.ScaleFor(width, height), 4);

    [Fact]
    public void ACardGaugeShowsFullAtOrAboveTheNeedMaxAtTheTopAndAnimatesAGainAfterItsDelay()
    {
        world.Start();
        var gauge = world.Menu.ChestsPanel!.kickChest!.gaugeCards!;

        // 12 cards of a needed 10 keep their true count in the text while the fill stops at 1.
        gauge.SetGauge(2, 12, 10);
        Assert.Equal(("12/10", 1f), (gauge.numberText!.text, gauge.gauge!.fillAmount));
        Assert.Equal(gauge.gaugeOn, gauge.gauge.color);

        // At the top level the counts no longer matter: 3 of 10 shows "Max" in its own colour.
        gauge.SetGauge((int)GameTuning.PlayerStats.maxLevel, 3, 10);
        Assert.Equal("Max", gauge.numberText.text);
        Assert.Equal(gauge.gaugeMax, gauge.gauge.color);

        // The gauge starts at 3 and ends at 8 after a delay of 0.5 seconds. The checks fall at
        // 0.45 seconds, still waiting at 3/10, at 1.05, animating, and at 1.65, finished at 8/10
        // and back in its initial position.
        gauge.SetGauge(2, 8, 10, 3, true, 0.5f);
        world.Host.StepSeconds(0.45);
        Assert.Equal("3/10", gauge.numberText.text);
        world.Host.StepSeconds(0.6);
        Assert.True(gauge.isAnimating);
        world.Host.StepSeconds(0.6);
        Assert.False(gauge.isAnimating);
        Assert.Equal("8/10", gauge.numberText.text);
        Assert.Equal(gauge.initPos, gauge.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void AHighlightedControlStaysShownInTheHighlightColourAndFadesAgainAfterwards()
    {
        world.Start();
        var pass = world.Menu.passButton!;
        var stick = pass.control!;
        // Establishes that the control normally fades, so that the change under the highlight
        // means something.
        Assert.True(stick.fadeOutWhenReleased);

        pass.HighlightPassButton();
        world.Host.StepSeconds(0.2);
        Assert.False(stick.fadeOutWhenReleased || stick.disableWhenTouchInactive);
        Assert.Equal(pass.currentColor, stick.baseColor);
        // Taken during the pulse; one frame after the stop the size must differ, which shows that
        // the control did not stay at its pulsed size.
        var size = stick.size;

        pass.StopHightlighPassButton();
        world.Host.Step();
        Assert.True(stick.fadeOutWhenReleased && stick.disableWhenTouchInactive);
        Assert.Equal(pass.joystickBaseAlpha, stick.baseColor.a);
        Assert.NotEqual(size, stick.size);
    }

    /// <summary>
    /// The kick-off highlights the control in more than one frame: asked again while it pulses, and again after a stop
    /// once its pulse was played, the highlight makes nothing, and the control goes on pulsing about its rest size.
    /// </summary>
    [Fact]
    public void AHighlightAskedAgainWhilePulsingOrAfterAStopAllocatesNothingAndKeepsPulsing()
    {
        world.Start();
        var pass = world.Menu.passButton!;
        var stick = pass.control!;
        // Read before the first highlight, since later sizes are compared with it.
        var rest = stick.size;
        // This first play is a warm-up outside the measurement; the rounds below measure repeats.
        pass.HighlightPassButton();
        world.Host.Step(3);
        pass.StopHightlighPassButton();
        world.Host.Step(3);

        var allocated = 0L;
        // Each round measures two calls, one after a stop and one while the pulse runs. The frames
        // between them are not counted.
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pass.HighlightPassButton();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Host.Step();

            before = GC.GetAllocatedBytesForCurrentThread();
            pass.HighlightPassButton();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Host.StepSeconds(0.2);
            // For a rest size of 100 this means 101 to 115; the lower bound lies above the rest
            // size, so a control that no longer pulses fails.
            Assert.InRange(stick.size, rest * 1.01f, rest * 1.15f);

            pass.StopHightlighPassButton();
            world.Host.Step();
            Assert.Equal(rest, stick.size);
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A match's first goal (the banner's and the score's pops, the score change scheduled) and its first golden goal
    /// (the banner shown, its hiding scheduled) make nothing: the screens made their tweens with themselves.
    /// </summary>
    [Theory]
    [InlineData("goal")]
    [InlineData("golden goal")]
    public void TheFirstGoalsAndGoldenGoalsBannersAllocateNothingWhenShown(string banner)
    {
        world.Start();
        var menu = world.Menu;
        var goal = menu.goalPanel!;
        // The reset and two frames come before the first reading so that their allocations are not
        // charged to the banner.
        goal.ResetGoalPanel();
        world.Host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        if (banner == "goal")
        {
            goal.PlayGoalAnim();
        }
        else
        {
            menu.StartDrawPanel();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Host.Step(2);

        Assert.Equal(0, allocated);
        Assert.True(banner == "goal" ? goal.goalAnimation!.isPlaying : menu.gamePanel!.drawPanel!.activeSelf, banner);
    }

    /// <summary>
    /// A hidden panel laid out ahead with its text (a goal banner naming a team with a long name, while the match
    /// starts) is shown later without allocating, and shows that text laid out; laying it out leaves it hidden.
    /// </summary>
    [Fact]
    public void AHiddenPanelLaidOutAheadIsShownWithItsLongTextWithoutAllocating()
    {
        world.Start();
        var panel = Ui.Stretch("Banner", world.Main.transform).sceneObject;
        // The label starts empty, so the long text is first laid out while the panel is hidden.
        var label = Ui.Label("Text", panel.transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900f, 110f), string.Empty, 72);
        panel.SetActive(false);
        world.Host.Step(2);

        label.text = "Riverside Athletic Wanderers scored!";
        Ui.LayOutHidden(panel);
        Assert.False(panel.activeSelf);
        world.Host.Step(2);

        // The span covers a whole frame as well as the activation, so layout work put off until
        // the panel is next drawn would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        panel.SetActive(true);
        world.Host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(label.preferredWidth > 500f, label.preferredWidth.ToString());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ACityCupTileIsLockedUntilItsStadiumIs(int stadium, bool unlocked)
    {
        world.Start();
        var tile = CitiesCupsUI.Build(world.Main.transform, System.Numerics.Vector2.Zero);
        var data = Game.Meta.Data.StadiumDataManager.Instance!.GetStadiumByIndex(stadium)!;

        tile.SetCityCupPanel(data);
        tile.SelectButton(stadium);

        Assert.Equal(unlocked, tile.button!.interactable);
        Assert.Equal(!unlocked, tile.lockPanel!.activeSelf);
        Assert.Equal("Unlock at " + data.unlockLevel, tile.unlockLevel!.text);
        Assert.Equal("+" + data.cupReward, tile.cupReward!.text);
        // Selecting a tile marks it only when its stadium is the one in the profile's cupUnlocked.
        Assert.Equal(stadium == MenuWorld.Profile.cupUnlocked, tile.selected!.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void ACountBadgeHidesAtZero(int count, bool shown)
    {
        world.Start();
        var badge = world.Main.upgradesMenu!.numberUpgrade[0]!;

        // The badge hides its own scene object at 0, and a count of 3 shows it.
        badge.SetNumber(count);

        Assert.Equal(shown, badge.sceneObject.activeSelf);
    }
}
