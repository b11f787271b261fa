/*
 * Binds one team place to a character and refreshes everything the slot shows from the saved
 * profile. Build lays out the static elements and fixes the role; SetPlayerTeam can then be called
 * again and again, replacing the previous figure and tap handler each time. It also writes to the
 * save, since showing a character here gives it the slot's role. The figure comes from MenuFigure,
 * which attaches the UIPlayer that then fits it to the screen.
 */
using System.Numerics;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// One team slot: the character's figure, name and card gauge, with an arrow when it can level up. The slot's role
/// becomes the character's role in the match, and a tap opens the character's upgrade screen.
/// </summary>
public sealed class PlayerTeam : Behaviour
{
    public Camera? uiCamera { get; set; }

    public Image? playerSprite { get; set; }

    /// <summary>
    /// Owned by the slot: SetPlayerTeam destroys the old figure before making another, and it stays
    /// null after a call with UI set.
    /// </summary>
    public SceneObject? playerBlueprint { get; private set; }

    /// <summary>
    /// The y value does not last, because ResizePlayer replaces it with a third of the figure's
    /// scale below zero.
    /// </summary>
    public Vector3 playerBlueprintPos { get; set; }

    public Vector3 playerBlueprintScale { get; set; } = Vector3.One;

    public Vector3 playerBlueprintRotation { get; set; }

    public Text? playerName { get; set; }

    /// <summary>The character's power, under the figure's feet.</summary>
    public Text? powerName { get; set; }

    public GaugeCards? gaugeCards { get; set; }

    public SceneObject? arrowUpgrade { get; set; }

    public PlayerType sectionPlayerType { get; set; }

    public CharacterData? characterData { get; private set; }

    /// <summary>
    /// Null when the profile holds no save for the character shown.
    /// </summary>
    public CharacterSaveData? csd { get; private set; }

    public Button? button { get; set; }

    /// <summary>The figure's parent: the slot's own element.</summary>
    public Transform? figureParent { get; set; }

    private static PlayerStats Stats => GameTuning.PlayerStats;

    internal static PlayerTeam Build(Transform parent, Vector2 position, PlayerType role, string roleName)
    {
        var tile = Ui.Button("PlayerTeam " + roleName, parent, position, new Vector2(200f, 330f), Ui.PanelColor, string.Empty);
        var slot = tile.sceneObject.AddComponent<PlayerTeam>();
        slot.button = tile;
        slot.sectionPlayerType = role;
        Ui.Label("Role", tile.transform, new Vector2(0f, 145f), new Vector2(190f, 30f), roleName, 18, Ui.Gold);
        slot.figureParent = Ui.Rect("FigureParent", tile.transform, new Vector2(0f, 20f), MenuFigure.Size).transform;
        slot.playerSprite = Ui.Panel("PlayerSprite", tile.transform, new Vector2(0f, 20f), new Vector2(120f, 120f), Ui.Team1);
        slot.playerSprite.sceneObject.SetActive(false);
        slot.powerName = Ui.Label("PowerName", tile.transform, new Vector2(0f, -65f), new Vector2(190f, 26f), string.Empty, 15, Ui.Gold);
        slot.playerName = Ui.Label("PlayerName", tile.transform, new Vector2(0f, -110f), new Vector2(190f, 34f), string.Empty, 24);
        slot.gaugeCards = GaugeCards.Build(tile.transform, new Vector2(0f, -145f), 180f);
        var arrow = Ui.Panel("ArrowUpgrade", tile.transform, new Vector2(80f, 140f), new Vector2(34f, 34f), Ui.Play);
        Ui.Label("Up", arrow.transform, Vector2.Zero, new Vector2(34f, 34f), "^", 26);
        slot.arrowUpgrade = arrow.sceneObject;
        return slot;
    }

    public CharacterData? GetCharacterData() => characterData;

    /// <summary>
    /// With UI set, the slot shows a flat portrait and no upgrade arrow; otherwise it builds a full
    /// figure.
    /// </summary>
    public void SetPlayerTeam(CharacterData data, int level, bool UI)
    {
        if (playerBlueprint is not null)
        {
            // Detached first, so the old figure is out of the slot before the new one is added,
            // whenever the destruction takes effect.
            playerBlueprint.transform.SetParent(null);
            Destroy(playerBlueprint);
            playerBlueprint = null;
        }

        if (playerName is not null)
        {
            playerName.text = data.name ?? string.Empty;
        }

        Ui.SetText(powerName, data.ultimate?.name);

        characterData = data;
        var profile = UserData.Instance;
        if (profile?.GetCharacterSaveData(data.idPlayer) is { } shown)
        {
            // The role is stored before the check on csd below, so it does not depend on that
            // second lookup.
            shown.playerType = sectionPlayerType;
        }

        csd = profile?.GetPlayerSaveData(data.idPlayer);
        if (csd is null)
        {
            // Without a save only the name, the power and characterData have changed; gauge, arrow
            // and tap handler stay as they were.
            return;
        }

        // Costs are indexed from zero: a character at level 1 reads entry 0, the price of reaching
        // level 2.
        var needed = PlayerStats.Cost(Stats.cardsCostByLevel, csd.level - 1);
        arrowUpgrade?.SetActive(csd.numberCollected >= needed);
        // The gauge displays the caller's level, while the cost and the maximum test use the saved
        // one.
        gaugeCards?.SetGauge(level, csd.numberCollected, needed);
        // Overrides the arrow set above: at the maximum level there is nothing to buy, however
        // many cards are held.
        if (csd.level == Stats.maxLevel || UI)
        {
            arrowUpgrade?.SetActive(false);
        }

        if (UI)
        {
            if (playerSprite is not null)
            {
                CharacterPortrait.Show(playerSprite, data);
            }
        }
        else
        {
            playerBlueprint = MenuFigure.Create(data, figureParent ?? transform, playerBlueprintPos, playerBlueprintScale, playerBlueprintRotation, Ui.Team1);
            // Must follow Create, since it multiplies the scale Create has just set. From a scale
            // of 1, a 2400 x 1080 screen gives 0.8875 and a y of about -0.296.
            playerBlueprint.GetComponent<UIPlayer>()?.ResizePlayer(uiCamera, 1f);
        }

        if (button is not null)
        {
            // The handler keeps this non-null save instead of reading the csd property when the
            // tap comes.
            var selected = csd;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() =>
            {
                MenuManager.Instance?.mainMenu?.ShowStatsMenu();
                MenuManager.Instance?.mainMenu?.upgradesMenu?.SetCharacterSelected(selected, true);
            });
        }
    }
}
