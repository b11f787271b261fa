/*
 * Drives the screen on which one saved character is levelled up and dressed in gear.
 * SetCharacterSelected comes first: it stores the character that the other methods work on, and
 * until then the stat, gear and level-up methods return without effect. Level-ups and equips go
 * through Upgrades, after which the screen is redrawn from the character's save data. RefreshGear
 * ends by recomputing the stats, so a gear change reaches the stat rows as well. Opening and
 * leaving each finish in a coroutine that switches the play menu's objects off or on in step with
 * the fades.
 */
using System.Collections;
using System.Numerics;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// The character upgrade screen: the character's figure, level and card gauge, its four stats with the part its
/// gear adds and the next level's gain, its ultimate, and its four gear slots. Level-ups cost the level's cards and
/// coins; a slot opens the gear list; the select button brings the character into the team.
/// </summary>
public sealed class PanelUpgrades : Behaviour
{
    /// <summary>
    /// Indexed by the GearType value: the label of a slot with nothing in it, and the title of the
    /// gear list.
    /// </summary>
    public static readonly string[] GearNames = ["SHIRT", "SHORT", "SNEAKERS", "GLOVES"];

    /// <summary>Per gear type, the greyed pictogram an empty slot shows.</summary>
    public static readonly string[] EmptySlotIcons = ["Gear/Icons/empty_shirt", "Gear/Icons/empty_short", "Gear/Icons/empty_sneakers", "Gear/Icons/empty_socks"];

    public SceneObject? panelPlay { get; set; }

    public CanvasGroup? playerInfoPanel { get; set; }

    public CanvasGroup? menu { get; set; }

    public PlayerTeam? player { get; set; }

    public CanvasGroup? bgs { get; set; }

    public Button? backButton { get; set; }

    public Button? upgradeButton { get; set; }

    public UiClip? upgradePulse { get; set; }

    public Text? upgradePriceText { get; set; }

    public Button? selectButton { get; set; }

    public Button? changeButton { get; set; }

    public Text? position { get; set; }

    public Text? levelText { get; set; }

    /// <summary>Speed, defense, pass and shoot, in that order.</summary>
    public StatRow[] stats { get; } = new StatRow[4];

    public Text? ultNameText { get; set; }

    public Image? ultIcon { get; set; }

    public Text? ultDescText { get; set; }

    /// <summary>Per gear type (shirt, short, sneakers, socks): the slot's icon, text, gauge, badge and "new" mark.</summary>
    public Image?[] gearIcons { get; } = new Image?[4];

    public Text?[] gearTexts { get; } = new Text?[4];

    public GaugeCards?[] gearGauges { get; } = new GaugeCards?[4];

    public ItemNumber?[] numberUpgrade { get; } = new ItemNumber?[4];

    public SceneObject?[] newGear { get; } = new SceneObject?[4];

    public Text? gearChangementTitle { get; set; }

    public Transform? scrollGear { get; set; }

    public SceneObject? gearChangementPanel { get; set; }

    public PopUpStuffStats? gearStatsPopUp { get; set; }

    /// <summary>The tiles of the open gear list.</summary>
    public List<StuffUI> gearTiles { get; } = [];

    /// <summary>
    /// The character's own speed plus the part from gear, kept unrounded; the stat row shows it
    /// rounded down.
    /// </summary>
    public float speedValue { get; private set; }

    public float defenseValue { get; private set; }

    public float passValue { get; private set; }

    public float shootValue { get; private set; }

    public float upgradePrice { get; private set; }

    /// <summary>
    /// Where the figure stood when the screen opened; GoBackMenuPlay slides it back to this x.
    /// </summary>
    public Vector2 playPos { get; private set; }

    /// <summary>
    /// The character on screen, null until the first SetCharacterSelected and replaced only there.
    /// </summary>
    public CharacterSaveData? csd { get; private set; }

    public CharacterData? characterData { get; private set; }

    private static PlayerStats Stats => GameTuning.PlayerStats;

    /// <summary>
    /// Opens the screen for a character. One whose data is not found leaves everything as it was,
    /// because the check comes before any change. The flag only picks the back button's target: the
    /// play menu, or the character selection.
    /// </summary>
    public void SetCharacterSelected(CharacterSaveData newCsd, bool openFromMainMenu)
    {
        if (newCsd.GetData() is not { } data)
        {
            return;
        }

        // The same buttons serve each character shown, so old listeners go first; otherwise one
        // click would also run the handlers of earlier openings.
        backButton?.onClick.RemoveAllListeners();
        backButton?.onClick.AddListener(openFromMainMenu ? GoBackMenuPlay : () => MenuManager.Instance?.mainMenu?.ShowCharactersSelectionMenu(false));
        menu?.sceneObject.SetActive(false);
        Fade(MenuManager.Instance?.mainMenu?.playMenuGroup, 0f, 0.4f);
        Fade(playerInfoPanel, 0f, 0.4f);
        foreach (var slot in MenuManager.Instance?.mainMenu?.playersTeam ?? [])
        {
            slot.playerBlueprint?.SetActive(false);
        }

        player?.SetPlayerTeam(data, newCsd.level, false);
        // Both fields must be set before the three refreshes below, which read them instead of
        // taking parameters.
        csd = newCsd;
        characterData = data;
        playPos = player?.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        // RefreshGear makes this call too, but it returns early when there is no GearManager, and
        // then this one alone fills the stats.
        SetPlayerStats();
        SetPlayerUlt();
        RefreshGear();
        // Select and change exclude each other: a character outside the team can be brought in,
        // one already in it gets the change button.
        selectButton?.sceneObject.SetActive(!newCsd.inTeam);
        selectButton?.onClick.RemoveAllListeners();
        // The handler captures this character, so it has to be renewed at each opening or the
        // switch would offer an earlier one.
        selectButton?.onClick.AddListener(() =>
        {
            MenuManager.Instance?.mainMenu?.ShowCharactersSelectionMenu(true);
            MenuManager.Instance?.mainMenu?.charactersSelectionMenu?.SetCharactersSwitch(newCsd);
        });
        changeButton?.sceneObject.SetActive(newCsd.inTeam);
        sceneObject.SetActive(true);
        if (bgs is not null)
        {
            bgs.alpha = 0f;
            Fade(bgs, 1f, 0.5f);
        }

        StartCoroutine(WaitFade());
    }

    /// <summary>
    /// Redraws price, level and stat rows from the save data, and stores the four totals with gear.
    /// It has to run again after anything that alters the level, the coins or the worn gear.
    /// </summary>
    public void SetPlayerStats()
    {
        if (csd is null || UserData.Instance is not { } profile)
        {
            return;
        }

        var level = csd.level;
        if (position is not null)
        {
            position.text = string.Empty;
        }

        var offered = Upgrades.CanLevelUp(csd);
        upgradeButton?.sceneObject.SetActive(offered);
        upgradePrice = Upgrades.CharacterPrice(csd);
        // A price equal to the coins counts as affordable.
        if (upgradePrice <= profile.coins)
        {
            upgradePulse?.Play();
        }
        else
        {
            upgradePulse?.Stop();
            if (upgradeButton is not null)
            {
                // Returns the button to normal size, so it does not keep a scale left over from
                // the pulse.
                upgradeButton.transform.localScale = Vector3.One;
            }
        }

        Ui.SetText(upgradePriceText, ((int)upgradePrice).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Ui.SetText(levelText, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gear = GearManager.Instance?.GetStatsAddedByGear(csd) ?? new StatsAdded();
        speedValue = csd.currentSpeed + gear.speed;
        defenseValue = csd.currentDefense + gear.defense;
        passValue = csd.currentPass + gear.pass;
        shootValue = csd.currentShoot + gear.shoot;
        // The next level's value leaves gear out, so ShowStat compares it with the own value and
        // not with the total.
        ShowStat(stats[0], csd.currentSpeed, speedValue, csd.GetSpeedByLevel(level + 1), offered);
        ShowStat(stats[1], csd.currentDefense, defenseValue, csd.GetDefenseByLevel(level + 1), offered);
        ShowStat(stats[2], csd.currentPass, passValue, csd.GetPassByLevel(level + 1), offered);
        ShowStat(stats[3], csd.currentShoot, shootValue, csd.GetShootByLevel(level + 1), offered);
    }

    public void SetPlayerUlt()
    {
        var ultimate = characterData?.ultimate;
        Ui.SetText(ultNameText, ultimate?.name);
        Ui.SetText(ultDescText, ultimate?.description);
        if (ultIcon is not null)
        {
            Ui.ShowSprite(ultIcon, ultimate?.spriteOnPath);
        }
    }

    /// <summary>
    /// Finds each slot's item by the id saved on the character, then looks that id up in the
    /// GearManager. An empty id and an id with no stored item are both drawn as an empty slot.
    /// </summary>
    public void RefreshGear()
    {
        if (csd is null || GearManager.Instance is not { } gear)
        {
            return;
        }

        for (var t = 0; t < 4; t++)
        {
            var type = (GearType)t;
            var id = CurrentItem(csd, type);
            if (string.IsNullOrEmpty(id) || gear.GetStoredStuff(type, id) is not { } item)
            {
                if (gearIcons[t] is { } icon)
                {
                    icon.sprite = null;
                    icon.color = Ui.PanelColor;
                    Ui.ShowSprite(icon, EmptySlotIcons[t]);
                }

                Ui.SetText(gearTexts[t], GearNames[t]);
                gearGauges[t]?.sceneObject.SetActive(false);
                continue;
            }

            if (gearIcons[t] is { } shown)
            {
                Ui.ShowSprite(shown, item.Data?.iconPath);
            }

            Ui.SetText(gearTexts[t], item.id);
            if (gearGauges[t] is { } gauge)
            {
                gauge.sceneObject.SetActive(true);
                // The gauge receives the stored level plus one, so an item stored at level 0 is
                // passed as 1, while the card cost is looked up with the stored level itself.
                gauge.SetGauge(item.level + 1, item.numberCollected, PlayerStats.Cost(Stats.cardsCostByLevel, item.level));
            }
        }

        SetPlayerStats();
        for (var t = 0; t < 4; t++)
        {
            var isNew = gear.IsNewGear((GearType)t);
            newGear[t]?.SetActive(isNew);
            // The "new" mark takes precedence over the badge: a type with two upgradable items and
            // a new one gets 0 here.
            numberUpgrade[t]?.SetNumber(isNew ? 0 : gear.GetNumberOfStuffUpgradable((GearType)t));
        }

        if (characterData is not null)
        {
            player?.SetPlayerTeam(characterData, csd.level, false);
        }
    }

    /// <summary>The upgrade button: a level-up paid with the level's coins (the cards were checked when the button was offered).</summary>
    public void LevelUpPlayer()
    {
        if (csd is null || UserData.Instance is not { } profile)
        {
            return;
        }

        // The level-up changes the character in place, so the old values have to be copied before
        // it to work out the gains.
        var before = new[] { csd.currentSpeed, csd.currentDefense, csd.currentPass, csd.currentShoot };
        // A refused level-up shows the can't-buy pop-up, if there is one, and skips the sound and
        // animations.
        if (!Upgrades.LevelUpCharacter(profile, csd))
        {
            if (MenuManager.Instance?.popUpManager is { popUpCantBuy: { } cantBuy } popups)
            {
                popups.StartCoroutine(popups.AnimPopup(cantBuy, true));
            }

            return;
        }

        MenuManager.Instance?.mainMenu?.SetCurrenciesText();
        Ui.Sound("HeroLevelUP");
        var after = new[] { csd.currentSpeed, csd.currentDefense, csd.currentPass, csd.currentShoot };
        for (var i = 0; i < 4; i++)
        {
            // Each value is rounded down before subtracting, to agree with the whole numbers on
            // the rows: 10.6 to 12.2 counts as 12 - 10 = 2, though the raw gain is 1.6.
            stats[i].AnimStatEarned((int)MathF.Floor(after[i]) - (int)MathF.Floor(before[i]));
        }

        player?.gaugeCards?.SetGauge(csd.level, csd.numberCollected, Upgrades.CharacterCards(csd));
        // Comes after the level-up so that the price, the next gains and the button's visibility
        // are those of the new level.
        SetPlayerStats();
    }

    /// <summary>
    /// Starts the way back to the play menu; WaitUnFade then restores the menu and finally hides
    /// this screen.
    /// </summary>
    public void GoBackMenuPlay()
    {
        player?.sceneObject.SetActive(false);
        Fade(bgs, 0f, 0.5f);
        if (player?.GetComponent<RectTransform>() is { } rect)
        {
            // Only x is animated; y is read afresh at each step and so keeps its current value.
            Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), playPos.X, 0.4f);
        }

        // The main menu's marks are brought up to date here because opening an item's pop-up on
        // this screen can clear its "new" flag.
        var hasNew = GearManager.Instance?.HasNewGear() == true;
        foreach (var mark in MenuManager.Instance?.mainMenu?.newTexts ?? [])
        {
            mark.SetActive(hasNew);
        }

        if (menu is not null)
        {
            // The menu object is still inactive at this point; WaitUnFade activates it later,
            // already opaque.
            menu.alpha = 1f;
        }

        StartCoroutine(WaitUnFade());
    }

    /// <summary>Opens the list of every item of a gear type (0 shirt, 1 short, 2 sneakers, 3 socks).</summary>
    public void CreateGearPanel(int intType)
    {
        if (scrollGear is null || GearManager.Instance is not { } gear || csd is null)
        {
            return;
        }

        var type = (GearType)intType;
        gearChangementPanel?.SetActive(true);
        player?.sceneObject.SetActive(false);
        Ui.DestroyChildren(scrollGear);
        // Cleared along with the tiles' objects, since Equip walks this list and would otherwise
        // reach destroyed tiles.
        gearTiles.Clear();
        Ui.SetText(gearChangementTitle, GearNames[Math.Clamp(intType, 0, 3)]);
        var items = gear.GetAllStuff(type);
        var worn = CurrentItem(csd, type);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Four tiles to a row, 220 apart across and 230 down: index 5 is column 1 of row 1, at
            // x = -330 + 220 = -110 and y = 120 - 230 = -110.
            var tile = StuffUI.Build(scrollGear, new Vector2(-330f + (220f * (i % 4)), 120f - (230f * (i / 4))));
            tile.SetStuffPanel(item);
            tile.SelectButton(worn);
            // Tile and item are declared inside the loop, so each handler keeps its own pair.
            tile.infosButton?.onClick.AddListener(() => OpenGearPopUp(tile, item));
            gearTiles.Add(tile);
        }
    }

    /// <summary>The information button of a gear tile: opens the item's pop-up with its upgrade and equip buttons.</summary>
    public void OpenGearPopUp(StuffUI tile, StuffSaveData item)
    {
        if (gearStatsPopUp is null || csd is null)
        {
            return;
        }

        if (tile.newText is not null)
        {
            // Looking at an item's information counts as having seen it, so the flag is cleared on
            // the save data and not just on the tile.
            item.isNew = false;
            tile.newText.SetActive(false);
        }

        if (MenuManager.Instance?.popUpManager is { } popups)
        {
            popups.StartCoroutine(popups.AnimPopup(gearStatsPopUp.sceneObject, true));
        }
        else
        {
            gearStatsPopUp.sceneObject.SetActive(true);
        }

        gearStatsPopUp.SetPopUp(item, csd.IsEquiped(item));
        // One pop-up is shared by all tiles; without this, its buttons would also upgrade or equip
        // items opened earlier.
        gearStatsPopUp.upgradeButton?.onClick.RemoveAllListeners();
        gearStatsPopUp.upgradeButton?.onClick.AddListener(() =>
        {
            gearStatsPopUp.UpgradeStuff();
            // Redrawn after the upgrade, so the tile behind the pop-up shows the item's new state.
            tile.SetStuffPanel(item);
        });
        gearStatsPopUp.equipButton?.onClick.RemoveAllListeners();
        gearStatsPopUp.equipButton?.onClick.AddListener(() => Equip(item));
    }

    /// <summary>
    /// Puts the item on and returns to the character. If Upgrades refuses, the list and the pop-up
    /// stay open and nothing is redrawn.
    /// </summary>
    private void Equip(StuffSaveData item)
    {
        if (csd is null || !Upgrades.Equip(csd, item))
        {
            return;
        }

        foreach (var tile in gearTiles)
        {
            // Each tile gets the newly worn id, so the selection also leaves the tile that had it
            // before.
            tile.SelectButton(item.id);
        }

        gearChangementPanel?.SetActive(false);
        if (gearStatsPopUp is not null && MenuManager.Instance?.popUpManager is { } popups)
        {
            popups.StartCoroutine(popups.AnimPopup(gearStatsPopUp.sceneObject, false));
        }
        else
        {
            gearStatsPopUp?.sceneObject.SetActive(false);
        }

        // CreateGearPanel hid the figure while the list was open.
        player?.sceneObject.SetActive(true);
        RefreshGear();
    }

    /// <summary>
    /// Any type other than the first three falls through to the socks.
    /// </summary>
    private static string? CurrentItem(CharacterSaveData character, GearType type) => type switch
    {
        GearType.SHIRT => character.currentShirt,
        GearType.SHORT => character.currentShort,
        GearType.SNEAKERS => character.currentSneakers,
        _ => character.currentSocks,
    };

    /// <summary>
    /// Fills a row's three gauges as shares of its scale, which must not be zero. With own 40.6,
    /// gear total 46.1, next 43.2 and scale 100, the text is 46, the fills are 0.406, 0.461 and
    /// 0.432, and the gain is 43 - 40 = 3.
    /// </summary>
    private static void ShowStat(StatRow row, float own, float withGear, float next, bool offered)
    {
        row.valueText.text = ((int)MathF.Floor(withGear)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.ownGauge.fillAmount = own / row.scale;
        row.equipGauge.fillAmount = withGear / row.scale;
        row.levelUpGauge.fillAmount = next / row.scale;
        row.ShowGain((int)MathF.Floor(next) - (int)MathF.Floor(own), offered);
    }

    private static void Fade(CanvasGroup? group, float to, float duration)
    {
        if (group is null)
        {
            return;
        }

        // Each fade is tagged with its group, so a new one ends the one still running; otherwise
        // both would write the same alpha, for instance when the player goes back soon after
        // opening.
        Tweens.Kill(group);
        Tweens.To(() => group.alpha, a => group.alpha = a, to, duration).SetTarget(group);
    }


    private IEnumerator WaitFade()
    {
        player?.sceneObject.SetActive(true);
        // Slightly longer than the 0.4-second fades begun in SetCharacterSelected, so the play
        // menu's objects are switched off only once they have faded out.
        yield return new WaitForSeconds(0.5f);
        panelPlay?.SetActive(false);
        playerInfoPanel?.sceneObject.SetActive(false);
        yield return null;
    }

    private IEnumerator WaitUnFade()
    {
        var manager = MenuManager.Instance;
        // Stays up from here until the last step, covering the whole change of screens.
        manager?.blockPanel?.SetActive(true);
        yield return new WaitForSeconds(0.4f);
        if (manager?.mainMenu is { } main && UserData.Instance is { playerInOurTeamIndex: { } team } profile)
        {
            // Redraws the team's figures, whose levels may have changed here. The loop stops at
            // the shorter of the two lists, and a member with no save data or character data is
            // passed over.
            for (var i = 0; i < main.playersTeam.Count && i < team.Count; i++)
            {
                if (profile.GetCharacterSaveData(team[i]) is { } member && member.GetData() is { } data)
                {
                    main.playersTeam[i].SetPlayerTeam(data, member.level, false);
                }
            }
        }

        panelPlay?.SetActive(true);
        if (manager?.mainMenu?.playMenuGroup is { } play)
        {
            // Set to zero first, so the fade-in starts from invisible whatever alpha the group was
            // left with.
            play.alpha = 0f;
            Fade(play, 1f, 0.4f);
        }

        if (playerInfoPanel is not null)
        {
            playerInfoPanel.sceneObject.SetActive(true);
            playerInfoPanel.alpha = 0f;
            Fade(playerInfoPanel, 1f, 0.4f);
        }

        menu?.sceneObject.SetActive(true);
        yield return new WaitForSeconds(0.4f);
        // This screen goes only after the 0.4-second fade-in of the play menu has had time to
        // finish.
        sceneObject.SetActive(false);
        manager?.blockPanel?.SetActive(false);
    }
}
