/*
 * Plays through the team screens by tapping what is drawn: main menu slot or menu button, then the
 * character list or upgrade screen, then the gear list and its pop-up. Each test shapes the
 * profile in Start's prepare step, before the screens are built from it, and settles after most
 * taps so that transitions end before the next element is looked for. MenuWorld.Tap fails on an
 * element that is not shown, so each tap also proves that the previous step opened the right
 * screen. Results are read from the save data as well as from the texts.
 */
using Game.Data;
using Game.Match;
using Game.Meta;

namespace Game.Tests.meta.screens;

/// <summary>The character selection, the upgrade screen and the gear list, driven by taps.</summary>
[Collection("broker")]
public sealed class TeamAndUpgradeTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheListStartsWithTheTeamAndASwapIntoPlaceTwoChangesOnlyThatPlaceAndTheRoles()
    {
        world.Start(prepare: p =>
        {
            // Unlocks the first character outside the team, so that there is someone to swap in; a
            // locked one would open no upgrade screen.
            p.playerSaveData!.First(c => !p.playerInOurTeamIndex!.Contains(c.idPlayersObject)).unlocked = true;
        });
        var profile = MenuWorld.Profile;
        // A copy, because the swap changes the profile's own list and the old order is needed for
        // the comparison at the end.
        var team = profile.playerInOurTeamIndex!.ToArray();
        var bench = profile.playerSaveData!.First(c => c.unlocked && !team.Contains(c.idPlayersObject));

        world.Tap(world.Main.menu!.transform.GetChild(0).sceneObject.GetComponent<Helm.Button>()!);
        world.Settle();
        var selection = world.Main.charactersSelectionMenu!;
        Assert.True(selection.panelCharactersList!.activeSelf);
        Assert.Equal(team, selection.listTiles.Take(3).Select(t => t.csd!.idPlayersObject));
        Assert.All(selection.listTiles.Take(3), t => Assert.True(t.selectedPanel!.activeSelf));

        // Found by reference, so the tile must hold the very save object of the profile; a copy
        // would leave the later changes unseen.
        world.Tap(selection.listTiles.First(t => ReferenceEquals(t.csd, bench)));
        world.Settle();
        var upgrades = world.Main.upgradesMenu!;
        Assert.True(upgrades.sceneObject.activeSelf);
        Assert.Same(bench, upgrades.csd);
        world.Tap(upgrades.selectButton!);
        world.Settle();
        Assert.True(selection.panelCharacterSwitch!.activeSelf);
        // Index 1 is the second place. The newcomer takes over that place's role, MIDDLER, while
        // places 0 and 2 keep their characters.
        world.Tap(selection.teamCharacters[1]);
        world.Settle();

        Assert.Equal([team[0], bench.idPlayersObject, team[2]], profile.playerInOurTeamIndex!);
        Assert.False(profile.GetCharacterSaveData(team[1])!.inTeam);
        Assert.True(bench.inTeam);
        Assert.Equal(PlayerType.MIDDLER, bench.playerType);
        Assert.True(world.Main.playersTeam[1].sceneObject.activeSelf);
        Assert.Equal(bench.GetData()!.name, world.Main.playersTeam[1].playerName!.text);
    }

    [Fact]
    public void ALockedCharacterShowsItsUnlockHintAndOpensNothing()
    {
        world.Start();
        var profile = MenuWorld.Profile;
        world.Main.ShowCharactersSelectionMenu(false);
        world.Settle();
        // The tile is taken from the list without preparing the profile, so the test relies on a
        // new profile having at least one locked character.
        var locked = world.Main.charactersSelectionMenu!.listTiles.First(t => !t.csd!.unlocked);

        world.Tap(locked);
        world.Settle();

        Assert.StartsWith("Get ", locked.explication!.text, StringComparison.Ordinal);
        Assert.EndsWith(" cups points to unlock", locked.explication.text, StringComparison.Ordinal);
        Assert.False(locked.unlockBottom!.activeSelf);
        Assert.False(world.Main.upgradesMenu!.sceneObject.activeSelf);
    }

    [Fact]
    public void ALevelUpSpendsTheLevelsCardsAndCoinsAndTooFewCoinsOpenThePopUp()
    {
        var stats = GameTuning.PlayerStats;
        world.Start(prepare: p =>
        {
            var member = p.GetCharacterSaveData(p.playerInOurTeamIndex![0])!;
            // The price plus a remainder: 2 cards here and 5 coins below must be left after the
            // level-up, which proves that exactly the price was taken.
            member.numberCollected = PlayerStats.Cost(stats.cardsCostByLevel, 0) + 2;
            p.coins = PlayerStats.Cost(stats.coinsCostByLevel, 0) + 5;
        });
        var profile = MenuWorld.Profile;
        var character = profile.GetCharacterSaveData(profile.playerInOurTeamIndex![0])!;
        var level = character.level;

        world.Tap(world.Main.playersTeam[0]);
        world.Settle();
        var upgrades = world.Main.upgradesMenu!;
        Assert.Same(character, upgrades.csd);
        Assert.True(upgrades.upgradeButton!.sceneObject.activeSelf);
        world.Tap(upgrades.upgradeButton);
        world.Settle();

        Assert.Equal((level + 1, 2, 5), (character.level, character.numberCollected, profile.coins));
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), upgrades.levelText!.text);
        Assert.Equal("5", world.Main.coinNumberText!.text);

        // Gives exactly the cards for the next level while only 5 coins remain, so coins are the
        // one thing missing. Cost counts from zero, so a character at level 2 pays entry 1, hence
        // the minus one.
        character.numberCollected = PlayerStats.Cost(stats.cardsCostByLevel, character.level - 1);
        // The card count was changed directly in the save data, so the screen is refreshed before
        // the button is tapped again.
        upgrades.SetPlayerStats();
        world.Tap(upgrades.upgradeButton);
        world.Settle();
        Assert.Equal(level + 1, character.level);
        Assert.True(world.Menu.popUpManager!.popUpCantBuy!.activeSelf);
    }

    [Fact]
    public void ACharacterAtTheTopLevelOffersNoLevelUpAndNoGains()
    {
        var stats = GameTuning.PlayerStats;
        world.Start(prepare: p =>
        {
            var member = p.GetCharacterSaveData(p.playerInOurTeamIndex![0])!;
            member.level = (int)stats.maxLevel;
            // Cards and coins are plentiful, so only the top level can be the reason that the
            // button, the gains and the slot's arrow are hidden.
            member.numberCollected = 9999;
            p.coins = 99999;
        });

        world.Tap(world.Main.playersTeam[0]);
        world.Settle();

        var upgrades = world.Main.upgradesMenu!;
        Assert.False(upgrades.upgradeButton!.sceneObject.activeSelf);
        Assert.All(upgrades.stats, row => Assert.False(row.levelUpText.sceneObject.activeSelf || row.levelUpGauge.sceneObject.activeSelf));
        Assert.False(world.Main.playersTeam[0].arrowUpgrade!.activeSelf);
    }

    [Fact]
    public void TheBackButtonOfTheUpgradeScreenReturnsToTheMainMenu()
    {
        world.Start();
        world.Tap(world.Main.playersTeam[0]);
        world.Settle();

        world.Tap(world.Main.upgradesMenu!.backButton!);
        world.Settle(1.5);

        Assert.False(world.Main.upgradesMenu.sceneObject.activeSelf);
        Assert.True(world.Main.playMenu!.activeSelf);
        // Every team slot must have its character model switched on again, not just the one that
        // was opened.
        Assert.All(world.Main.playersTeam, slot => Assert.True(slot.playerBlueprint!.activeSelf));
    }

    [Fact]
    public void TheSocksListIsTitledGlovesAndAnItemNotOwnedCannotBeEquipped()
    {
        world.Start();
        world.Tap(world.Main.playersTeam[0]);
        world.Settle();
        var upgrades = world.Main.upgradesMenu!;

        // The type is SOCKS in code and currentSocks in the save, but the player reads "GLOVES";
        // the panel takes the type as a number.
        upgrades.CreateGearPanel((int)GearType.SOCKS);
        world.Settle();
        Assert.Equal("GLOVES", upgrades.gearChangementTitle!.text);
        // A level below zero marks an item that is not owned.
        var tile = upgrades.gearTiles.First(t => t.stuffData!.level < 0);
        Assert.False(tile.button!.interactable);
        world.Tap(tile.infosButton!);
        world.Settle();

        var popup = upgrades.gearStatsPopUp!;
        Assert.True(popup.sceneObject.activeSelf);
        Assert.False(popup.equipButton!.interactable);
        Assert.False(popup.buyButton!.activeSelf);
        // Switches the button on by force so that the tap reaches its handler: equipping must be
        // refused there too, not only by the greyed button.
        popup.equipButton.interactable = true;
        world.Tap(popup.equipButton);
        Assert.NotEqual(tile.stuffData!.id, upgrades.csd!.currentSocks);
    }

    [Fact]
    public void AnOwnedItemUpgradesWithCoinsAndCardsAndIsEquipped()
    {
        var stats = GameTuning.PlayerStats;
        world.Start(prepare: p => p.coins = 10000);
        var item = GearManager.Instance!.GetAllStuff(GearType.SHIRT)[0];
        // One card more than the first upgrade costs, so a single card must be left afterwards.
        GearManager.Instance.AddNewStuff(item, PlayerStats.Cost(stats.cardsCostByLevel, 0) + 1);
        // Read back from the store, because the level and card count checked below are those of
        // the stored entry.
        item = GearManager.Instance.GetStoredStuff(GearType.SHIRT, item.id)!;
        var profile = MenuWorld.Profile;
        world.Tap(world.Main.playersTeam[0]);
        world.Settle();
        var upgrades = world.Main.upgradesMenu!;
        upgrades.CreateGearPanel((int)GearType.SHIRT);
        world.Settle();
        var tile = upgrades.gearTiles.First(t => t.stuffData!.id == item.id);

        world.Tap(tile.infosButton!);
        world.Settle();
        var popup = upgrades.gearStatsPopUp!;
        // Kept before the tap, as the pop-up may show the next level's price once the upgrade is
        // done.
        var price = popup.upgradePrice;
        Assert.True(popup.upgradeButton!.interactable);
        world.Tap(popup.upgradeButton);
        // One upgrade brings the item to level 1 with one card over and the coins reduced by the
        // price shown.
        Assert.Equal((1, 1, 10000 - price), (item.level, item.numberCollected, profile.coins));
        world.Tap(popup.equipButton!);
        world.Settle();

        // Equipping must reach the character's save data, close the gear list and update the first
        // gear text, which belongs to the shirt.
        Assert.Equal(item.id, upgrades.csd!.currentShirt);
        Assert.False(upgrades.gearChangementPanel!.activeSelf);
        Assert.Equal(item.id, upgrades.gearTexts[0]!.text);
    }
}
