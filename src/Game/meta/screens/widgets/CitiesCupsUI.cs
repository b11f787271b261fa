/*
 * Builds and fills one selectable cup tile. Build creates the button with its child widgets and
 * stores them in the properties, leaving most texts empty; SetCityCupPanel then fills them from a
 * StadiumData and picks the locked or unlocked look from the stadium's save data. SelectButton
 * works apart from both: it sets the gold strip from the user data alone, so it must be called
 * again after cupUnlocked changes.
 */
using System.Numerics;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>The tile of one city cup (stadium): name, icon, difficulty, unlock level, rewards; locked until its stadium is.</summary>
public sealed class CitiesCupsUI : Behaviour
{
    public SceneObject? selected { get; set; }

    public Image? icon { get; set; }

    public Text? nameCup { get; set; }

    public Text? difficulty { get; set; }

    public Text? unlockLevel { get; set; }

    public SceneObject? lockPanel { get; set; }

    public SceneObject? unlockPanel { get; set; }

    public Text? cupReward { get; set; }

    public Text? cupDefeat { get; set; }

    public Button? button { get; set; }

    internal static CitiesCupsUI Build(Transform parent, Vector2 position)
    {
        var tile = Ui.Button("CityCup", parent, position, new Vector2(220f, 260f), Ui.Tile, string.Empty);
        var cup = tile.sceneObject.AddComponent<CitiesCupsUI>();
        cup.button = tile;
        cup.selected = Ui.Panel("Selected", tile.transform, new Vector2(0f, -125f), new Vector2(220f, 10f), Ui.Gold).sceneObject;
        cup.icon = Ui.Panel("Icon", tile.transform, new Vector2(0f, 50f), new Vector2(120f, 120f), Ui.PanelColor);
        cup.nameCup = Ui.Label("Name", tile.transform, new Vector2(0f, 115f), new Vector2(210f, 30f), string.Empty, 22);
        cup.difficulty = Ui.Label("Difficulty", tile.transform, new Vector2(0f, -25f), new Vector2(210f, 26f), string.Empty, 18);
        // Shares its place and size with LockPanel below, so just one of the two should be active;
        // the reward and defeat labels are its children and hide with it.
        var unlock = Ui.Rect("UnlockPanel", tile.transform, new Vector2(0f, -75f), new Vector2(210f, 60f));
        cup.unlockPanel = unlock.sceneObject;
        cup.cupReward = Ui.Label("CupReward", unlock.transform, new Vector2(-50f, 0f), new Vector2(100f, 30f), string.Empty, 20, Ui.Play);
        cup.cupDefeat = Ui.Label("CupDefeat", unlock.transform, new Vector2(50f, 0f), new Vector2(100f, 30f), string.Empty, 20, Ui.Team2Text);
        var locked = Ui.Panel("LockPanel", tile.transform, new Vector2(0f, -75f), new Vector2(210f, 60f), Ui.Locked);
        cup.lockPanel = locked.sceneObject;
        cup.unlockLevel = Ui.Label("UnlockLevel", locked.transform, Vector2.Zero, new Vector2(200f, 50f), string.Empty, 18);
        return cup;
    }

    public void SetCityCupPanel(StadiumData data)
    {
        Ui.SetText(nameCup, data.cupName);
        if (icon is not null)
        {
            icon.sprite = Ui.Sprite(data.iconImagePath);
        }

        Ui.SetText(unlockLevel, "Unlock at " + data.unlockLevel);
        Ui.SetText(difficulty, data.difficultyString);
        if (difficulty is not null)
        {
            difficulty.color = Framework.ColorHelper.ToColor(data.difficultyColor);
        }

        Ui.SetText(cupReward, "+" + data.cupReward);
        // Written with no sign added, unlike the reward: a reward of 30 reads "+30", while -10
        // here stays "-10".
        Ui.SetText(cupDefeat, data.cupLost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Missing save data gives null, which is not equal to true, so the stadium counts as
        // locked.
        var unlocked = StadiumDataManager.GetStadiumSaveData(data.idCup)?.unlocked == true;
        lockPanel?.SetActive(!unlocked);
        unlockPanel?.SetActive(unlocked);
        if (button is not null)
        {
            button.interactable = unlocked;
        }
    }

    /// <summary>
    /// With no UserData instance the id is compared with null, which is false, so the strip is
    /// hidden.
    /// </summary>
    public void SelectButton(int id) => selected?.SetActive(id == UserData.Instance?.cupUnlocked);
}
