/*
 * Lays out a character tile and fills it from a character's save data. Build creates both the
 * locked and the unlocked parts, and SetChara then shows the set that fits the character. Tapping
 * an unlocked tile opens the upgrade screen through the main menu, while a locked tile gets no
 * click action.
 */
using System.Numerics;
using Game.Match;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>One character tile of the selection lists: name, icon, card gauge, in-team mark, or the unlock hint when locked.</summary>
public sealed class CharacterPanel : Behaviour
{
    public const string UnlockFormat = "Get {0} cups points to unlock";

    public SceneObject? lockPanel { get; set; }

    public SceneObject? lockBottom { get; set; }

    public SceneObject? unlockBottom { get; set; }

    public SceneObject? selectedPanel { get; set; }

    public Text? charaName { get; set; }

    public GaugeCards? charaGauge { get; set; }

    public Text? explication { get; set; }

    public Image? icon { get; set; }

    /// <summary>
    /// The character last given to SetChara; null until then.
    /// </summary>
    public CharacterSaveData? csd { get; private set; }

    public Button? button { get; set; }

    internal static CharacterPanel Build(Transform parent, Vector2 position)
    {
        var tile = Ui.Button("CharacterPanel", parent, position, new Vector2(180f, 240f), Ui.Tile, string.Empty);
        var panel = tile.sceneObject.AddComponent<CharacterPanel>();
        panel.button = tile;
        panel.icon = Ui.Panel("Icon", tile.transform, new Vector2(0f, 40f), new Vector2(120f, 120f), Ui.Team1);
        // The pictures and strips on the tile ignore touches, so a tap on them reaches the tile's
        // button.
        panel.icon.raycastTarget = false;
        panel.charaName = Ui.Label("CharaName", tile.transform, new Vector2(0f, -40f), new Vector2(170f, 34f), string.Empty, 22);
        var unlocked = Ui.Rect("UnlockBottom", tile.transform, new Vector2(0f, -90f), new Vector2(170f, 50f));
        panel.unlockBottom = unlocked.sceneObject;
        panel.charaGauge = GaugeCards.Build(unlocked.transform, Vector2.Zero, 160f);
        // Takes the same place as UnlockBottom; SetChara shows exactly one of the two.
        var locked = Ui.Rect("LockBottom", tile.transform, new Vector2(0f, -90f), new Vector2(170f, 50f));
        panel.lockBottom = locked.sceneObject;
        panel.explication = Ui.Label("Explication", locked.transform, Vector2.Zero, new Vector2(170f, 50f), string.Empty, 15, Ui.Gold);
        var lockPanel = Ui.Panel("LockPanel", tile.transform, new Vector2(0f, 40f), new Vector2(120f, 120f), new Color(0f, 0f, 0f, 0.6f));
        lockPanel.raycastTarget = false;
        // A padlock in the portrait's corner: the shaded character stays in sight, as the unlock hint below names its price.
        Ui.Icon("Locked", lockPanel.transform, new Vector2(38f, 38f), new Vector2(44f, 44f), Ui.PadlockIcon, Ui.Gold);
        panel.lockPanel = lockPanel.sceneObject;
        // Centred at 110 and 20 high, it spans 100 to 120, the top edge of the 240-high tile.
        var selected = Ui.Panel("SelectedPanel", tile.transform, new Vector2(0f, 110f), new Vector2(180f, 20f), Ui.Play);
        selected.raycastTarget = false;
        Ui.Label("InTeam", selected.transform, Vector2.Zero, new Vector2(180f, 20f), "IN TEAM", 14);
        panel.selectedPanel = selected.sceneObject;
        return panel;
    }

    /// <summary>
    /// Expects a tile that has not been filled before: the click listener at the end is added to
    /// those present, not put in their place.
    /// </summary>
    public void SetChara(CharacterSaveData character)
    {
        csd = character;
        var data = character.GetData();
        if (charaName is not null)
        {
            charaName.text = data?.name ?? string.Empty;
        }

        lockPanel?.SetActive(!character.unlocked);
        lockBottom?.SetActive(!character.unlocked);
        unlockBottom?.SetActive(character.unlocked);
        selectedPanel?.SetActive(character.inTeam);
        if (icon is not null)
        {
            CharacterPortrait.Show(icon, data);
        }

        // A locked character stops here, so its gauge is not filled and its button gets no
        // listener.
        if (!character.unlocked)
        {
            if (explication is not null)
            {
                // A price of 300 reads "Get 300 cups points to unlock"; without a trophy road
                // manager the number is 0.
                explication.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, UnlockFormat, TrophyRoadDataManager.Instance?.GetTrophyToUnlockCharacter(character) ?? 0);
            }

            return;
        }

        // Levels count from 1 and the cost table from 0, so a level 1 character reads entry 0, the
        // cards needed for its next level.
        charaGauge?.SetGauge(character.level, character.numberCollected, PlayerStats.Cost(GameTuning.PlayerStats.cardsCostByLevel, character.level - 1));
        button?.onClick.AddListener(() =>
        {
            // ShowStatsMenu brings the upgrade screen in only after a delay, so the character set
            // on the next line is in place before the screen appears.
            MenuManager.Instance?.mainMenu?.ShowStatsMenu();
            MenuManager.Instance?.mainMenu?.upgradesMenu?.SetCharacterSelected(character, false);
        });
    }
}
