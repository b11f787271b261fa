/*
 * Runs the main menu in a MenuWorld and checks what the player sees against the profile and the
 * game's data tables. Most tests set the profile in Start's prepare callback, then read the menu
 * or tap through it: team slots, trophy road, kick tokens, opponent names and the team name
 * dialog. Trophy road expectations depend on the first rows of the data table, whose sections run
 * from 0 to 30 and from 30 to 70 cup points. After a tap that opens or collects something, the
 * tests settle the world before checking. Pictures are compared by instance with the sprites that
 * Ui.Sprite returns.
 */
using System.Numerics;
using Game.Data;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The main menu as a player sees it, driven by taps.</summary>
[Collection("broker")]
public sealed class MainMenuTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheMainMenuShowsTheTeamTheTrophyRoadAndTheChests()
    {
        world.Start(prepare: p => p.coins = 120);
        var profile = MenuWorld.Profile;
        var main = world.Main;

        Assert.True(main.sceneObject.activeInHierarchy);
        // The slots are compared by position with the profile's team index, so a right set of
        // names in the wrong order fails.
        var team = profile.playerInOurTeamIndex!.Select(id => profile.GetCharacterSaveData(id)!.GetData()!.name).ToArray();
        Assert.Equal(team, main.playersTeam.Select(slot => slot.playerName!.text));
        Assert.All(main.playersTeam, slot => Assert.NotNull(slot.playerBlueprint));
        // The names and powers are written under the figures, none across them.
        Assert.All(main.playersTeam, slot => Assert.Empty(slot.playerBlueprint!.GetComponentsInChildren<Text>(true)));
        var powers = profile.playerInOurTeamIndex!.Select(id => profile.GetCharacterSaveData(id)!.GetData()!.ultimate!.name).ToArray();
        Assert.Equal(powers, main.playersTeam.Select(slot => slot.powerName!.text));
        // The starting team's order is attacker, midfielder, defender, which also fixes who stands
        // in which slot.
        Assert.Equal(
            [PlayerType.ATTACKER, PlayerType.MIDDLER, PlayerType.DEFENSER],
            profile.playerInOurTeamIndex!.Select(id => profile.GetCharacterSaveData(id)!.playerType));
        // With the stock full at 200 of 200 there is nothing to wait for, hence the hidden timer
        // below.
        Assert.Equal(("120", "0", "200/200"), (main.coinNumberText!.text, main.cupPointsText!.text, main.tokensNumber!.text));
        Assert.False(main.tokensTimer!.sceneObject.activeSelf);
        Assert.Equal(TrophyRoadDataManager.Instance!.GetNumberOfSection(), main.trophyRoadMenu!.sections.Count);
        Assert.Equal("0/100", world.Menu.ChestsPanel!.kickChest!.gaugeCards!.numberText!.text);
        Assert.True(world.Menu.ChestsPanel.freeChest!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void TheTrophyRoadOpensFromTheMenuAndAReachedSectionIsCollectedOnce()
    {
        // Both the current and the best cup points are put on the first section's end value, 30,
        // which is just enough to reach it.
        world.Start(prepare: p => p.cupPoints = p.maxCupPoints = TrophyRoadDataManager.Instance!.GetData()![0].endValue);
        var profile = MenuWorld.Profile;
        var coins = profile.coins;

        world.Tap(world.Main.playersInfoMenu!);
        world.Settle();

        var road = world.Main.trophyRoadMenu!;
        Assert.True(road.sceneObject.activeInHierarchy);
        Assert.False(world.Main.playersTeam[0].sceneObject.activeSelf);
        var first = road.sections[0];
        Assert.True(first.halo!.activeSelf);
        // A reached section answers with its own position, while the last one, not reached,
        // answers zero. The check against zero in between keeps the two answers distinguishable.
        Assert.Equal(first.transform.localPosition, first.GetCupsPanelPosition());
        Assert.NotEqual(Vector3.Zero, first.GetCupsPanelPosition());
        Assert.Equal(Vector3.Zero, road.sections[^1].GetCupsPanelPosition());
        var row = first.trophyRoad!.GetData()!;
        world.Tap(first.collectReward!);
        world.Settle();

        Assert.True(first.trophyRoad.collected);
        Assert.False(first.collectReward!.sceneObject.activeSelf);
        Assert.True(first.collectedIcon!.activeSelf);
        Assert.True(world.Menu.ChestsPanel!.popUpOnChest!.sceneObject.activeSelf);
        // The profile's coins are compared if the first row pays coins; for another reward the
        // pop-up and the collected mark are what is checked.
        if (row.rewardType == RewardType.COINS)
        {
            Assert.Equal(coins + row.rewardNumber, profile.coins);
        }

        // A second collection is refused, so the reward cannot be granted twice.
        Assert.False(TrophyRoad.Collect(profile, first.trophyRoad));
    }

    /// <summary>
    /// The information bar over the first sections (0 to 30, 30 to 70): the section the best cup points stand in, its
    /// progress and the first reward not collected beside it when that is another, to collect once reached.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0f, null, "TROPHY ROAD   0 / 30")]
    [InlineData(15, false, 0, 0.5f, null, "TROPHY ROAD   15 / 30")]
    [InlineData(30, false, 1, 0f, "COLLECT", "TROPHY ROAD   30 / 70")]
    [InlineData(30, true, 1, 0f, null, "TROPHY ROAD   30 / 70")]
    [InlineData(50, true, 1, 0.5f, null, "TROPHY ROAD   50 / 70")]
    public void TheInformationBarShowsTheCurrentSectionsProgressAndTheRewardToCollect(int cups, bool firstCollected, int current, float fill, string? next, string caption)
    {
        world.Start(prepare: p =>
        {
            // The best points choose the section and the current ones are kept equal, so the two
            // cannot disagree in these cases.
            p.cupPoints = p.maxCupPoints = cups;
            p.trophyRoadSaveDatas![0].collected = firstCollected;
        });

        var road = world.Main.trophyRoadMenu!;
        // The fill is relative to the section while the caption gives totals: 50 points in the
        // section from 30 to 70 fill (50 - 30) / (70 - 30) = 0.5 under "50 / 70". At exactly 30
        // the next section is already current, with a fill of 0.
        Assert.Equal(fill, road.gaugePlayerInfos!.fillAmount, 3);
        Assert.Equal(caption, road.gaugePlayerInfosText!.text);
        Assert.Same(road.sections[current].rewardIcon!.sprite, road.rewardIconPlayerInfos!.sprite);
        // The panel is for a reward outside the current section. At 15 points the first one not
        // collected belongs to the current section, so it stays hidden; at 30 with section 0 not
        // collected it appears.
        Assert.Equal(next is not null, road.unlockPanel!.activeSelf);
        if (next is not null)
        {
            Assert.Equal(next, road.unlockCaption!.text);
            // Index 0 is fixed here because the one case with a caption has section 0 as its
            // waiting reward.
            Assert.Same(road.sections[0].rewardIcon!.sprite, road.unlockRewardIcon!.sprite);
            Assert.Same(road.sections[0].rewardIconChestTop!.sprite, road.unlockRewardIconTop!.sprite);
            Assert.Equal(Color.white, road.unlockRewardIconTop.color);
        }
    }

    /// <summary>With 250 cup points and the first section collected: sections 1 to 4 are reached (4 is a stadium, collected as the road is built), 5 is not.</summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(1, true, "COLLECT")]
    [InlineData(2, true, "COLLECT")]
    [InlineData(4, false, null)]
    [InlineData(5, true, "Unlock at 330")]
    public void ATrophyRoadCollectButtonShowsWhetherItsSectionIsReachedAndHidesOnceCollected(int section, bool shown, string? caption)
    {
        world.Start(prepare: p =>
        {
            p.cupPoints = p.maxCupPoints = 250;
            p.trophyRoadSaveDatas![0].collected = true;
        });

        var tile = world.Main.trophyRoadMenu!.sections[section];
        var button = tile.collectReward!;
        Assert.Equal(shown, button.sceneObject.activeSelf);
        // Button and collected icon exclude each other: a section shows one of the two.
        Assert.Equal(!shown, tile.collectedIcon!.activeSelf);
        if (shown)
        {
            // A section not yet reached still shows its button, but locked: 250 points fall short
            // of the 330 that section 5 asks for.
            var reached = caption == "COLLECT";
            Assert.Equal(reached, button.interactable);
            Assert.Equal(reached ? Ui.Play : Ui.Locked, button.targetGraphic!.color);
            // Inactive texts are fetched too and then filtered by their own active flag, so the
            // comparison also fails if two captions are switched on at once.
            var captions = button.sceneObject.GetComponentsInChildren<Text>(true).Where(text => text.sceneObject.activeSelf).Select(text => text.text);
            Assert.Equal([caption], captions);
        }
    }

    /// <summary>Every section of that reward kind shows the built picture of its reward; none stays a flat square. A null icon stands for the stadium's own.</summary>
    [Theory]
    [InlineData(RewardType.FREE_CHEST, "Chests/free_bottom", "Chests/free_top")]
    [InlineData(RewardType.KICK_CHEST, "Chests/kick_bottom", "Chests/kick_top")]
    [InlineData(RewardType.COINS, Ui.CoinIcon, null)]
    [InlineData(RewardType.STUFF_POINTS, Ui.GearCardsIcon, null)]
    [InlineData(RewardType.CHARACTER_POINTS, Ui.CharacterCardsIcon, null)]
    [InlineData(RewardType.STADIUM, null, null)]
    public void EveryTrophyRoadRewardShowsThePictureOfItsKind(RewardType kind, string? icon, string? lid)
    {
        world.Start();

        var tiles = world.Main.trophyRoadMenu!.sections.Where(tile => tile.trophyRoad!.GetData()!.rewardType == kind).ToList();
        // Without a tile of this kind the loop would check nothing and the test would pass.
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
        {
            // A stadium's picture differs from tile to tile, so its path is looked up by the row's
            // idReward; the other kinds share one path.
            var path = icon ?? StadiumDataManager.Instance!.GetStadiumByIndex(tile.trophyRoad!.GetData()!.idReward)!.iconImagePath;
            var picture = tile.rewardIcon!;
            Assert.True(picture.sceneObject.activeSelf);
            // Needed beside the comparison below, which would also accept two nulls if the sprite
            // were missing on both sides.
            Assert.NotNull(picture.sprite);
            Assert.Same(Ui.Sprite(path), picture.sprite);
            // A white tint leaves the sprite's own colours unchanged.
            Assert.Equal(Color.white, picture.color);
            Assert.Equal(lid is not null, tile.rewardIconChestTop!.sceneObject.activeSelf);
            if (lid is not null)
            {
                Assert.Same(Ui.Sprite(lid), tile.rewardIconChestTop.sprite);
            }
        }
    }

    /// <summary>The small pictures of the menus are the built pictograms of what they stand for, not flat squares.</summary>
    [Theory]
    [InlineData("the coins of an opened chest", Ui.CoinIcon)]
    [InlineData("the matchmaking's search", Ui.SearchIcon)]
    [InlineData("the cup of a reached section", Ui.CupReachedIcon)]
    public void APictureOfTheMenusIsTheBuiltPictogramOfWhatItStandsFor(string what, string icon)
    {
        // The first section has to be reached for the cup case; the other two cases do not depend
        // on the points.
        world.Start(prepare: p => p.cupPoints = p.maxCupPoints = TrophyRoadDataManager.Instance!.GetData()![0].endValue);

        // The labels must match the InlineData texts exactly. The last arm takes whatever is left,
        // so a new case without its own arm would be checked against the cup picture.
        var picture = what switch
        {
            "the coins of an opened chest" => world.Menu.ChestsPanel!.popUpOnChest!.softContain!.transform.Find("Coin")!.GetComponent<Image>()!,
            "the matchmaking's search" => world.Menu.matchmakingMenu!.matchmakingIcon!.GetComponent<Image>()!,
            _ => world.Main.trophyRoadMenu!.sections[0].pointsOn!.GetComponent<Image>()!,
        };
        Assert.NotNull(picture.sprite);
        Assert.Same(Ui.Sprite(icon), picture.sprite);
        Assert.Equal(Color.white, picture.color);
    }

    [Fact]
    public void ACharacterRewardShowsTheCharactersFigureInPlaceOfAPicture()
    {
        world.Start();

        var tiles = world.Main.trophyRoadMenu!.sections.Where(tile => tile.trophyRoad!.GetData()!.rewardType == RewardType.CHARACTER).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(tiles);
        Assert.All(tiles, tile =>
        {
            Assert.False(tile.rewardIcon!.sceneObject.activeSelf);
            Assert.False(tile.rewardIconChestTop!.sceneObject.activeSelf);
            // Inactive figures count as well: the check is that a figure was built in the tile,
            // not that it is on screen.
            Assert.NotEmpty(tile.characterPos!.GetComponentsInChildren<UIPlayer>(true));
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheTrophyRoadOpensOnItsFirstSectionNotYetFullWithinTheScreen(int section)
    {
        // Ending the section before makes the wanted one the first not yet full. For section 2
        // that is the end of section 1, 70 points; section 0 has none before it, so it takes 0
        // points.
        world.Start(prepare: p => p.cupPoints = p.maxCupPoints = section == 0 ? 0 : TrophyRoadDataManager.Instance!.GetData()![section - 1].endValue);

        world.Tap(world.Main.playersInfoMenu!);
        world.Settle();

        var road = world.Main.trophyRoadMenu!;
        var corners = new System.Numerics.Vector3[4];
        road.sections[section].GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so having both within the screen's width and
        // height places the whole tile on screen.
        Assert.InRange(corners[0].X, 0f, Screen.width);
        Assert.InRange(corners[2].X, 0f, Screen.width);
        Assert.InRange(corners[0].Y, 0f, Screen.height);
        Assert.InRange(corners[2].Y, 0f, Screen.height);
    }

    [Theory]
    [InlineData(195, 20, 200, false)]
    [InlineData(5, -10, 0, true)]
    public void TheKickTokenStockStaysWithinItsBoundsAndTheCountDownShowsBelowTheTop(int stock, int change, int expected, bool countDown)
    {
        world.Start(prepare: p => p.kickPointsStock = stock);

        // The change is held between 0 and 200: 195 + 20 = 215 stops at 200, and 5 - 10 = -5 stops
        // at 0. The countdown shows in the second case, where the stock is below the top.
        world.Main.ChangeKickPointsStock(change);

        Assert.Equal(expected, MenuWorld.Profile.kickPointsStock);
        Assert.Equal(expected + "/200", world.Main.tokensNumber!.text);
        Assert.Equal(countDown, world.Main.tokensTimer!.sceneObject.activeSelf);
    }

    [Fact]
    public void TheOpponentNamesAreAppendedOnEachCallAndAnEmptyListGivesTrainers()
    {
        world.Start();
        var menu = world.Menu;
        Assert.Equal(37, menu.randTeamName.Count);
        // Start has already filled the list with 37 names; a further call adds the same number
        // without clearing, giving 74.
        menu.CreateTeamNamesList();
        Assert.Equal(74, menu.randTeamName.Count);

        // With no name to draw from, SetTeamNames falls back to the constant, and the match
        // receives the same pair of names as the menu.
        menu.randTeamName.Clear();
        menu.SetTeamNames();

        Assert.Equal(MenuManager.FallbackOpponentName, menu.opponentTeamName);
        Assert.Equal((MenuWorld.Profile.teamName!, "Trainers"), world.Match.names);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("Harbour Kings", true)]
    public void TheTeamNameDialogOffersItsConfirmButtonOnlyForANonEmptyName(string typed, bool offered)
    {
        world.Start();
        var main = world.Main;
        world.Tap(main.teamNameText!);
        Assert.True(main.panelCreateName!.activeSelf);

        main.teamNameField!.text = typed;
        // The name is judged once editing ends, so the field is deactivated and the host stepped
        // before the button is looked at.
        main.teamNameField.DeactivateInputField();
        world.Host.Step();

        Assert.Equal(offered, main.goButton!.activeSelf);
        // An empty name leaves no button to tap. A single space does count as a name and is stored
        // as typed, without trimming.
        if (offered)
        {
            world.Tap(main.goButton.GetComponent<Button>()!);
            Assert.Equal(typed, MenuWorld.Profile.teamName);
            Assert.Equal(typed, main.teamNameText!.text);
            Assert.False(main.panelCreateName.activeSelf);
        }
    }

    [Fact]
    public void AMenuAtRestAllocatesNothing()
    {
        world.Start();
        // Two seconds let the start of the menu run its course, so that its allocations stay out
        // of the 60 steps measured below.
        world.Settle(2);

        Assert.Equal(0, SteadyState.BytesAllocated(() => world.Host.Step(60)));
    }
}
