/*
 * Drives the chest buttons and their shared pop-up through a running MenuWorld, by taps or by
 * calling the panel's click methods. A kick chest goes through opening, coins, gear cards,
 * character cards and closing, one tap per step, and the tests compare the profile with what the
 * pop-up shows on the way. Card rewards are measured as the difference in collected counts before
 * and after a tap. world.Settle() lets time pass, so it has to come before checks on animations or
 * on a pop-up that is closing. The world is new for each test case.
 */
using Game.Data;
using Game.Meta;

namespace Game.Tests.meta.screens;

/// <summary>The chest buttons of the main menu and the chest pop-up, tap by tap.</summary>
[Collection("broker")]
public sealed class ChestScreensTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AKickChestGrantsTheDrawnCoinsThenEachCardAsItIsShownThenCloses()
    {
        world.Start(prepare: p => p.kickChestsStock = 1);
        var profile = MenuWorld.Profile;
        // Read before the tap, because the coins are credited as soon as the chest opens, ahead of
        // the tap that shows them.
        var coins = profile.coins;
        var chests = world.Menu.ChestsPanel!;
        var popup = chests.popUpOnChest!;
        var row = Game.Meta.Data.ChestDataManager.Instance!.GetChestData(ChestType.KICK)!;

        world.Tap(chests.kickChest!);

        Assert.True(popup.sceneObject.activeSelf);
        Assert.Equal(0, profile.kickChestsStock);
        // InRange includes both ends, so the 1 taken off makes the row's maximum exclusive: a row
        // of 10 to 20 would allow 10 to 19.
        Assert.InRange(popup.lastCoins, row.minRewardSoftCurrency, row.maxRewardSoftCurrency - 1);
        Assert.Equal(coins + popup.lastCoins, profile.coins);
        Assert.Equal((coins + popup.lastCoins).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Main.coinNumberText!.text);
        Assert.Equal("x " + popup.lastCoins, popup.coinsNumber!.text);
        Assert.False(world.Main.playMenu!.activeSelf);

        // The first tap skips the opening and shows the coins; each further tap shows one card, credited at once.
        world.Tap(popup);
        Assert.True(popup.softContain!.activeSelf);
        var cards = row.rewardsObjectsNumber + row.rewardsCharactersNumber;
        // Gear cards come first, then character cards. With 2 gear cards and 1 character card,
        // passes 0 and 1 need a card with Stuff and pass 2 one without.
        for (var i = 0; i < cards; i++)
        {
            // Taken anew in each pass, since the tap itself credits the card; a total read before
            // the loop would include the earlier cards.
            var before = Collected();
            world.Tap(popup);
            var card = popup.lastCard;
            Assert.NotNull(card);
            Assert.Equal(i < row.rewardsObjectsNumber, card.Stuff is not null);
            Assert.Equal(before + card.Count, Collected());
            Assert.Equal("+" + card.Count, popup.stuffNumberEarned!.text);
            Assert.Equal(card.Title, popup.stuffTitle!.text);
            // Half a second in, the burst must be visible; the further second below brings the
            // wait to 1.5 seconds, by when it must be gone. Shortening either wait can land the
            // check in the wrong phase.
            world.Settle(0.5);
            var burst = card.Stuff is not null ? popup.stuffAnimationEvents!.pointsExplosion! : popup.stuffAnimationEvents!.pointsExplosion2!;
            Assert.True(burst.sceneObject.activeSelf);
            Assert.Same(Ui.Sprite(card.Stuff is not null ? Ui.GearCardsIcon : Ui.CharacterCardsIcon), burst.sprite);
            // Once it has reached the gauge the burst is gone, leaving the gauge's count in sight.
            world.Settle(1.0);
            Assert.False(burst.sceneObject.activeSelf);
        }

        // With the cards used up, one more tap closes the pop-up.
        world.Tap(popup);
        world.Settle();
        Assert.False(popup.sceneObject.activeSelf);
        Assert.True(world.Main.playMenu.activeSelf);
    }

    [Fact]
    public void ACardShownBeforeTheOpeningWouldHaveEndedStaysShown()
    {
        world.Start(prepare: p => p.kickChestsStock = 1);
        var popup = world.Menu.ChestsPanel!.popUpOnChest!;
        world.Menu.ChestsPanel.ClickOnKickChest(false);

        // The first tap skips the opening and the second moves on to the first card. The wait then
        // runs on past the skipped opening, whose end must not bring the coins back over the card.
        world.Tap(popup);
        world.Tap(popup);
        world.Settle(1.5);

        Assert.True(popup.stuffContain!.activeSelf);
        Assert.False(popup.softContain!.activeSelf);
        Assert.Equal(1, popup.step);
    }

    [Fact]
    public void AKickChestTapWithAnEmptyStockOpensTheBubbleAndNothingElse()
    {
        world.Start();
        var chests = world.Menu.ChestsPanel!;

        world.Tap(chests.kickChest!);

        Assert.False(chests.popUpOnChest!.sceneObject.activeSelf);
        Assert.True(chests.kickChest!.infosBubble!.open);
        // The bubble stays open until another tap; this one, at a fixed screen point, has to close
        // it.
        world.TapAt(100f, 100f);
        world.Settle();
        Assert.False(chests.kickChest.infosBubble.open);
    }

    [Fact]
    public void ATrophyRoadCardRewardShowsExactlyItsCountAndTheNextTapCloses()
    {
        world.Start();
        var profile = MenuWorld.Profile;
        var chests = world.Menu.ChestsPanel!;
        // Characters alone are summed, without gear, so the 5 cards must have gone to characters.
        var before = profile.playerSaveData!.Sum(c => c.numberCollected);

        chests.ClickOnCharaCards(5);
        world.Settle();

        Assert.Equal(5, chests.popUpOnChest!.lastCard!.Count);
        Assert.Equal(before + 5, profile.playerSaveData!.Sum(c => c.numberCollected));
        // This reward has neither opening nor coins to step through, so a single tap ends it.
        world.Tap(chests.popUpOnChest);
        world.Settle();
        Assert.False(chests.popUpOnChest.sceneObject.activeSelf);
    }

    [Fact]
    public void TheFreeChestOpensOnceThenStaysBlockedUntilNineTheNextDay()
    {
        world.Start(prepare: p => p.freeChestGameTimer = null);
        var chests = world.Menu.ChestsPanel!;
        // The timer cleared in prepare is handed to the button before the first tap, which must
        // find the chest free to open.
        chests.freeChest!.DisablePanelBlock(MenuWorld.Profile.freeChestGameTimer!);

        world.Tap(chests.freeChest);
        Assert.True(chests.popUpOnChest!.sceneObject.activeSelf);
        // Closed and settled first, so the inactive pop-up checked at the end shows that the
        // second tap did not open it again.
        chests.ClosePopUpChest();
        world.Settle();
        world.Tap(chests.freeChest);

        Assert.True(chests.freeChest.panelBlock!.activeSelf);
        Assert.True(chests.freeChest.infosBubble!.open);
        Assert.False(chests.popUpOnChest.sceneObject.activeSelf);
        Assert.EndsWith("min", chests.freeChest.timerText!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds up the cards collected for characters and for the four kinds of gear. A card raises the
    /// sum by its Count whichever kind it is: a gear card of 3 and a character card of 3 both add
    /// 3.
    /// </summary>
    private static int Collected() =>
        MenuWorld.Profile.playerSaveData!.Sum(c => c.numberCollected)
        + GearManager.Instance!.allShirts!.Concat(GearManager.Instance.allShorts!).Concat(GearManager.Instance.allSneakers!).Concat(GearManager.Instance.allSocks!).Sum(s => s.numberCollected);
}
