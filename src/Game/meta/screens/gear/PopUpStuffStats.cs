/*
 * Shows one gear item with its bonuses, and lets the player upgrade it. Build lays out the pop-up,
 * and SetPopUp must run before UpgradeStuff, because it stores the item and its worn state.
 * UpgradeStuff pays and levels that same item through Upgrades, plays the gains, then calls
 * SetPopUp again so that price, gauges and buttons match the new level. Levels below 0 mean not
 * owned, and tables.maxLevel is the level with no further upgrade.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The gear item pop-up: the item's four bonuses (bars on a 0-20 scale) with the gain of its next level, the
/// upgrade for coins and cards, and the equip button, offered only for an owned item the character does not wear.
/// </summary>
public sealed class PopUpStuffStats : Behaviour
{
    /// <summary>
    /// The bonus that fills a bar completely: a bonus of 5 gives a fill of 5 / 20 = 0.25.
    /// </summary>
    public const float BonusScale = 20f;

    public Text? stuffName { get; set; }

    public StuffUI? stuffUI { get; set; }

    public SceneObject? buyButton { get; set; }

    public Button? upgradeButton { get; set; }

    public Text? priceText { get; set; }

    public Button? equipButton { get; set; }

    public SceneObject? equipedPanel { get; set; }

    /// <summary>Speed, defense, pass and shoot, in that order.</summary>
    public StatRow[] stats { get; } = new StatRow[4];

    public StuffSaveData? std { get; private set; }

    /// <summary>
    /// Refreshed only while the item is owned and below the top level, so it is meaningful only
    /// when buyButton is shown.
    /// </summary>
    public int upgradePrice { get; private set; }

    /// <summary>
    /// Remembered so that UpgradeStuff can redraw the pop-up without asking again whether the item
    /// is worn.
    /// </summary>
    public bool stuffEquiped { get; private set; }

    internal static PopUpStuffStats Build(Transform parent)
    {
        var panel = PopUpManager.BuildPopup("GearStatsPopUp", parent, new Vector2(760f, 520f), out var popup);
        var stats = popup.AddComponent<PopUpStuffStats>();
        stats.stuffName = Ui.Label("StuffName", panel.transform, new Vector2(0f, 225f), new Vector2(700f, 50f), string.Empty, 34);
        stats.stuffUI = StuffUI.Build(panel.transform, new Vector2(-250f, 40f), withNewMark: false);
        // The pop-up is what its information button opens: its own copy of the tile has none.
        stats.stuffUI.infosButton?.sceneObject.SetActive(false);
        string[] names = ["Speed", "Defense", "Pass", "Shoot"];
        for (var i = 0; i < 4; i++)
        {
            // Rows go down in steps of 60, at heights 130, 70, 10 and -50. Their order must match
            // the bonus arrays below, which are paired with the rows by index.
            stats.stats[i] = new StatRow(names[i], panel.transform, new Vector2(120f, 130f - (60f * i)), BonusScale);
        }

        // A plain holder around the button, its caption and its price, so SetPopUp hides all three
        // with one call.
        var buy = Ui.Rect("BuyButton", panel.transform, new Vector2(-150f, -190f), new Vector2(240f, 70f));
        stats.buyButton = buy.sceneObject;
        stats.upgradeButton = Ui.Button("UpgradeButton", buy.transform, Vector2.Zero, new Vector2(240f, 70f), Ui.Play, string.Empty);
        Ui.Label("Upgrade", stats.upgradeButton.transform, new Vector2(0f, 14f), new Vector2(230f, 34f), "UPGRADE", 24);
        stats.priceText = Ui.Label("PriceText", stats.upgradeButton.transform, new Vector2(0f, -16f), new Vector2(230f, 30f), "0", 22, Ui.Gold);
        stats.equipButton = Ui.Button("EquipButton", panel.transform, new Vector2(150f, -190f), new Vector2(240f, 70f), Ui.Team1, "EQUIP");
        // Lies on the same spot as the equip button and is shown in SetPopUp only for a worn item.
        var equiped = Ui.Panel("EquipedPanel", panel.transform, new Vector2(150f, -190f), new Vector2(240f, 70f), Ui.Locked);
        Ui.Label("Equiped", equiped.transform, Vector2.Zero, new Vector2(240f, 70f), "EQUIPPED", 24);
        stats.equipedPanel = equiped.sceneObject;
        Ui.Button("Close", panel.transform, new Vector2(350f, 230f), new Vector2(50f, 50f), Ui.Team2, "X", onClick: () => MenuManager.Instance?.popUpManager?.ClosePopup(popup));
        return stats;
    }

    public void SetPopUp(StuffSaveData item, bool used)
    {
        var tables = GameTuning.PlayerStats;
        var level = item.level;
        std = item;
        Ui.SetText(stuffName, item.Data?.name ?? item.id);
        stuffEquiped = used;
        // An item not owned yet (level -1) cannot be worn.
        if (equipButton is not null)
        {
            equipButton.interactable = !used && level >= 0;
        }

        equipedPanel?.SetActive(used);
        float[] bonus = [item.GetSpeed(), item.GetDefense(), item.GetPass(), item.GetShoot()];
        // For an item not owned yet, level -1, this reads the bonuses of level 0, the first owned
        // level.
        float[] next = [item.CalculSpeedByLevel(level + 1), item.CalculDefenseByLevel(level + 1), item.CalculPassByLevel(level + 1), item.CalculShootByLevel(level + 1)];
        for (var i = 0; i < 4; i++)
        {
            var row = stats[i];
            // A bonus the item does not give takes its whole row away.
            row.panel.SetActive(bonus[i] > 0f);
            row.valueText.text = ((int)bonus[i]).ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.ownGauge.fillAmount = bonus[i] / BonusScale;
            row.equipGauge.fillAmount = bonus[i] / BonusScale;
            // The next level reaches further along the same scale: with a bonus of 5 and 6 at the
            // next level, the two gauges above fill to 0.25 and this one to 0.3.
            row.levelUpGauge.fillAmount = next[i] / BonusScale;
        }

        // An item not owned yet has no level to upgrade from: it comes from chests, so no price is offered.
        var offered = false;
        if (level >= 0 && level < tables.maxLevel)
        {
            buyButton?.SetActive(true);
            upgradePrice = Upgrades.GearPrice(item);
            Ui.SetText(priceText, upgradePrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Without a profile, or when the upgrade check fails, the price stays visible but the
            // button is disabled.
            offered = UserData.Instance is { } profile && Upgrades.CanUpgradeGear(profile, item);
            if (upgradeButton is not null)
            {
                upgradeButton.interactable = offered;
            }
        }
        else
        {
            buyButton?.SetActive(false);
        }

        stuffUI?.SetStuffPanel(item);
        for (var i = 0; i < 4; i++)
        {
            // Each value is floored before subtracting, so the gain agrees with the whole numbers
            // on screen: from 3.6 to 4.2 it is 4 - 3 = 1, from 3.2 to 3.9 it is 0. This loop runs
            // last because it needs the final value of offered.
            stats[i].ShowGain((int)MathF.Floor(next[i]) - (int)MathF.Floor(bonus[i]), offered);
        }
    }

    /// <summary>The upgrade: nothing without the coins and cards; otherwise paid, levelled, and the gains pop.</summary>
    public void UpgradeStuff()
    {
        if (std is not { } item || UserData.Instance is not { } profile)
        {
            return;
        }

        // Taken before the upgrade, since UpgradeGear changes this same item and the old bonuses
        // could not be read from it afterwards.
        float[] before = [item.GetSpeed(), item.GetDefense(), item.GetPass(), item.GetShoot()];
        if (!Upgrades.UpgradeGear(profile, item))
        {
            return;
        }

        // The coins have just been spent, so the menu's currency display has to be written again.
        MenuManager.Instance?.mainMenu?.SetCurrenciesText();
        float[] after = [item.GetSpeed(), item.GetDefense(), item.GetPass(), item.GetShoot()];
        for (var i = 0; i < 4; i++)
        {
            var gain = (int)MathF.Floor(after[i]) - (int)MathF.Floor(before[i]);
            stats[i].earnedText.text = gain.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The earned texts are set even on a hidden pop-up, but the animation is started only
            // when it can be seen.
            if (sceneObject.activeInHierarchy)
            {
                stats[i].AnimStatEarned(gain);
            }
        }

        // The item now has a new level, so the price, the next gains and the tile's card gauge
        // must all be worked out again.
        SetPopUp(item, stuffEquiped);
        Ui.Sound("StuffLevelUP");
    }
}
