/*
 * Builds a gear tile and shows one item on it, in either a locked or an owned state. Build creates
 * all the parts at once; SetStuffPanel then picks which are visible from the item's level and can
 * be called again whenever the item changes. SelectButton compares against the item stored by
 * SetStuffPanel, so the tile needs its item before it can be marked.
 */
using System.Numerics;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>One gear tile of the gear list: the item's icon and name, locked until owned, its card gauge, and the information button.</summary>
public sealed class StuffUI : Behaviour
{
    public SceneObject? selected { get; set; }

    public Image? icon { get; set; }

    public Text? stuffName { get; set; }

    public SceneObject? lockPanel { get; set; }

    public SceneObject? unlockPanel { get; set; }

    public Button? infosButton { get; set; }

    public SceneObject? gaugePanel { get; set; }

    public GaugeCards? gauge { get; set; }

    /// <summary>
    /// The item last shown, kept by reference; SelectButton reads its id.
    /// </summary>
    public StuffSaveData? stuffData { get; private set; }

    public SceneObject? newText { get; set; }

    public Button? button { get; set; }

    internal static StuffUI Build(Transform parent, Vector2 position, bool withNewMark = true)
    {
        var tile = Ui.Button("StuffUI", parent, position, new Vector2(200f, 210f), Ui.Tile, string.Empty);
        var stuff = tile.sceneObject.AddComponent<StuffUI>();
        stuff.button = tile;
        var selected = Ui.Panel("Selected", tile.transform, new Vector2(0f, 98f), new Vector2(200f, 14f), Ui.Play);
        selected.raycastTarget = false;
        stuff.selected = selected.sceneObject;
        // Worn only once the list marks it; the pop-up's own copy of a tile is never marked.
        selected.sceneObject.SetActive(false);
        stuff.icon = Ui.Panel("Icon", tile.transform, new Vector2(0f, 35f), new Vector2(90f, 90f), Ui.Accent);
        // The icon lies over the tile's button, so it must not catch the tap meant for it.
        stuff.icon.raycastTarget = false;
        stuff.stuffName = Ui.Label("StuffName", tile.transform, new Vector2(0f, -30f), new Vector2(190f, 30f), string.Empty, 18);
        var unlocked = Ui.Rect("UnlockPanel", tile.transform, new Vector2(0f, -70f), new Vector2(190f, 40f));
        stuff.unlockPanel = unlocked.sceneObject;
        stuff.gauge = GaugeCards.Build(unlocked.transform, Vector2.Zero, 150f);
        stuff.gaugePanel = stuff.gauge.sceneObject;
        var locked = Ui.Panel("LockPanel", tile.transform, new Vector2(0f, -70f), new Vector2(190f, 40f), Ui.Locked);
        locked.raycastTarget = false;
        Ui.Label("Locked", locked.transform, Vector2.Zero, new Vector2(190f, 40f), "NOT OWNED", 16);
        stuff.lockPanel = locked.sceneObject;
        stuff.infosButton = Ui.Button("InfosButton", tile.transform, new Vector2(78f, 70f), new Vector2(36f, 36f), Ui.Team1, "i", 22);
        // Without the mark newText stays null, and the null checks in SetStuffPanel skip it.
        if (withNewMark)
        {
            var mark = Ui.Panel("NewText", tile.transform, new Vector2(-70f, 70f), new Vector2(56f, 26f), Ui.Team2);
            mark.raycastTarget = false;
            Ui.Label("New", mark.transform, Vector2.Zero, new Vector2(56f, 26f), "NEW", 16);
            stuff.newText = mark.sceneObject;
        }

        return stuff;
    }

    public void SetStuffPanel(StuffSaveData item)
    {
        stuffData = item;
        if (stuffName is not null)
        {
            stuffName.text = item.id ?? string.Empty;
        }

        if (icon is not null)
        {
            icon.sprite = Ui.Sprite(item.Data?.iconPath);
        }

        // A negative level means not owned. The tile button is disabled and everything about cards
        // and newness is hidden; returning here keeps the owned branch below from switching it
        // back on. The information button is not touched.
        if (item.level < 0)
        {
            SetInteractable(false);
            lockPanel?.SetActive(true);
            unlockPanel?.SetActive(false);
            gaugePanel?.SetActive(false);
            newText?.SetActive(false);
            return;
        }

        lockPanel?.SetActive(false);
        unlockPanel?.SetActive(true);
        SetInteractable(true);
        var stats = GameTuning.PlayerStats;
        if (item.level < stats.maxLevel)
        {
            gaugePanel?.SetActive(true);
            // Levels are stored from 0 but passed to the gauge from 1, so an item at level 0 is
            // given as 1. The card cost is looked up with the stored level, not the raised one.
            gauge?.SetGauge(item.level + 1, item.numberCollected, PlayerStats.Cost(stats.cardsCostByLevel, item.level));
        }
        else
        {
            gauge?.SetLevelMax();
        }

        newText?.SetActive(item.isNew);
    }

    /// <summary>
    /// Marks the tile only if the id matches its item; null clears the mark. The null check matters
    /// on a tile with no item yet: its id is null too, and null == null would otherwise mark it.
    /// </summary>
    public void SelectButton(string? id) => selected?.SetActive(id is not null && id == stuffData?.id);

    private void SetInteractable(bool interactable)
    {
        if (button is not null)
        {
            button.interactable = interactable;
        }
    }
}
