/*
 * Runs two alternative panels under one root and writes the player's choice into the saved team.
 * Build creates both panels once; SetCharactersSelection and SetCharactersSwitch each turn one on
 * and the other off, then refill it from UserData. A tap on a team place calls Swap, which edits
 * playerInOurTeamIndex and the inTeam flags at once, animates the two tiles and returns to the
 * play panel after a delay. Swap leaves the tiles displaced and the raycast block on: either view
 * method lifts the block, and SetCharactersSwitch also puts the tiles back.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The character selection sub-menu: the list of every character (the team first, in team order), and the switch
/// view that swaps a chosen character into one of the three team places; the place decides the role it plays.
/// </summary>
public sealed class CharactersSelectionMenu : Behaviour
{
    private const int Columns = 5;
    private static readonly Vector2 TileStep = new(200f, 260f);

    /// <summary>
    /// Created once in the constructor, so each Swap hands the same delegate to the delayed call.
    /// </summary>
    private readonly TweenCallback backToPlay;

    public CharactersSelectionMenu() => backToPlay = BackToPlay;

    public SceneObject? panelCharactersList { get; set; }

    public SceneObject? panelCharacterSwitch { get; set; }

    /// <summary>
    /// SetCharactersSelection destroys all children of this transform, so nothing permanent may be
    /// parented to it.
    /// </summary>
    public Transform? charactersContent { get; set; }

    /// <summary>
    /// The index is the team place: tile i shows the character whose id is at i in
    /// playerInOurTeamIndex. Build fills it once and later calls reuse the tiles.
    /// </summary>
    public List<CharacterPanel> teamCharacters { get; } = [];

    public CharacterPanel? characterSelected { get; set; }

    /// <summary>
    /// A transparent cover, switched on by Swap so that no second tap lands while the tiles move.
    /// </summary>
    public SceneObject? panelBlockRaycast { get; set; }

    /// <summary>The tiles of the list view, in their order.</summary>
    public List<CharacterPanel> listTiles { get; } = [];

    internal static CharactersSelectionMenu Build(Transform parent)
    {
        var root = Ui.Stretch("CharactersSelectionMenu", parent);
        var menu = root.sceneObject.AddComponent<CharactersSelectionMenu>();
        Ui.Group(root.sceneObject);
        Ui.Label("Title", root.transform, new Vector2(0f, 250f), new Vector2(800f, 60f), "CHARACTERS", 44);
        Ui.Button("Back", root.transform, new Vector2(-540f, 250f), new Vector2(160f, 60f), Ui.Accent, "BACK", onClick: () => MenuManager.Instance?.mainMenu?.ShowPlayPanel());

        var list = Ui.Rect("PanelCharactersList", root.transform, new Vector2(0f, -40f), new Vector2(1100f, 560f));
        menu.panelCharactersList = list.sceneObject;
        menu.charactersContent = list.transform;

        var swap = Ui.Rect("PanelCharacterSwitch", root.transform, new Vector2(0f, -40f), new Vector2(1100f, 560f));
        menu.panelCharacterSwitch = swap.sceneObject;
        Ui.Label("Hint", swap.transform, new Vector2(0f, 200f), new Vector2(900f, 40f), "Tap a team place to put the character there", 24, Ui.Gold);
        string[] roles = ["ATTACKER", "MIDDLER", "DEFENDER"];
        for (var i = 0; i < 3; i++)
        {
            var tile = CharacterPanel.Build(swap.transform, new Vector2(-220f + (220f * i), 60f));
            Ui.Label("Role", tile.transform, new Vector2(0f, 135f), new Vector2(180f, 26f), roles[i], 18, Ui.Gold);
            menu.teamCharacters.Add(tile);
        }

        menu.characterSelected = CharacterPanel.Build(swap.transform, new Vector2(0f, -180f));
        var block = Ui.Cover("PanelBlockRaycast", root.transform, new Color(0f, 0f, 0f, 0f));
        menu.panelBlockRaycast = block.sceneObject;
        block.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>The list view: the three team members in team order, then every other character in saved order.</summary>
    public void SetCharactersSelection()
    {
        panelBlockRaycast?.SetActive(false);
        panelCharactersList?.SetActive(true);
        panelCharacterSwitch?.SetActive(false);
        if (charactersContent is null || UserData.Instance is not { } profile)
        {
            return;
        }

        Ui.DestroyChildren(charactersContent);
        listTiles.Clear();
        // A missing team counts as empty, so every saved character is then listed by the second
        // loop.
        var team = profile.playerInOurTeamIndex ?? [];
        foreach (var id in team)
        {
            if (profile.GetCharacterSaveData(id) is { } member)
            {
                AddTile(member);
            }
        }

        foreach (var character in profile.playerSaveData ?? [])
        {
            // Team members already have a tile from the first loop; without this test they would
            // appear twice.
            if (!team.Contains(character.idPlayersObject))
            {
                AddTile(character);
            }
        }
    }

    /// <summary>The switch view: the team's three places, each tap swapping <paramref name="incoming"/> into that place.</summary>
    public void SetCharactersSwitch(CharacterSaveData incoming)
    {
        panelBlockRaycast?.SetActive(false);
        panelCharactersList?.SetActive(false);
        panelCharacterSwitch?.SetActive(true);
        if (characterSelected is null || UserData.Instance is not { } profile)
        {
            return;
        }

        // An earlier Swap left this tile and a team tile in each other's places. These positions
        // must match the ones in Build.
        characterSelected.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -180f);
        var team = profile.playerInOurTeamIndex ?? [];
        for (var i = 0; i < teamCharacters.Count && i < team.Count; i++)
        {
            var tile = teamCharacters[i];
            tile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-220f + (220f * i), 60f);
            tile.button?.onClick.RemoveAllListeners();
            if (profile.GetCharacterSaveData(team[i]) is { } member)
            {
                tile.SetChara(member);
            }

            // Cleared again after SetChara, so that a tap does nothing but swap, whatever
            // listeners SetChara may have added.
            tile.button?.onClick.RemoveAllListeners();
            // The loop variable is shared by all the lambdas; without this copy each tap would
            // pass the value i had when the loop ended.
            var place = i;
            tile.button?.onClick.AddListener(() => Swap(place, incoming));
        }

        characterSelected.button?.onClick.RemoveAllListeners();
        characterSelected.SetChara(incoming);
        // The incoming character's own tile is left without a tap action; it only shows who is
        // being placed.
        characterSelected.button?.onClick.RemoveAllListeners();
    }

    /// <summary>Puts <paramref name="incoming"/> in team place <paramref name="place"/>; the character there leaves the team.</summary>
    public void Swap(int place, CharacterSaveData incoming)
    {
        if (UserData.Instance is not { playerInOurTeamIndex: { } team } profile || place >= team.Count || characterSelected is null)
        {
            return;
        }

        panelBlockRaycast?.SetActive(true);
        // The leaving flag is cleared before the incoming one is set, so a character swapped into
        // its own place still ends up in the team.
        if (profile.GetCharacterSaveData(team[place]) is { } leaving)
        {
            leaving.inTeam = false;
        }

        // Removing and inserting at the same index keeps the team's length and the other members'
        // places, and with them their roles.
        team.RemoveAt(place);
        team.Insert(place, incoming.idPlayersObject);
        incoming.inTeam = true;
        var tile = teamCharacters[place].GetComponent<RectTransform>()!;
        var chosen = characterSelected.GetComponent<RectTransform>()!;
        // Both positions are read before either tween starts, because each tile's target is the
        // place the other one is leaving.
        var tileAt = tile.anchoredPosition;
        var chosenAt = chosen.anchoredPosition;
        Tweens.To(() => tile.anchoredPosition, p => tile.anchoredPosition = p, chosenAt, 0.2f).SetEase(Ease.OutBack);
        Tweens.To(() => chosen.anchoredPosition, p => chosen.anchoredPosition = p, tileAt, 0.2f).SetEase(Ease.OutBack);
        // The moves last 0.2 s, so the play panel returns 0.1 s after they end.
        Tweens.DelayedCall(0.3f, backToPlay);
    }

    private static void BackToPlay() => MenuManager.Instance?.mainMenu?.ShowPlayPanel();

    private void AddTile(CharacterSaveData character)
    {
        // The count before adding is the new tile's index, so the order of AddTile calls sets the
        // layout. Index 7 gives column 2 and row 1, hence x = (2 - 2) * 200 = 0 and y = 110 - 260
        // = -150; index 0 stands at (-400, 110).
        var index = listTiles.Count;
        var column = index % Columns;
        var row = index / Columns;
        var position = new Vector2((column - ((Columns - 1) / 2f)) * TileStep.X, 110f - (row * TileStep.Y));
        // The caller must have checked charactersContent for null, as SetCharactersSelection does.
        var tile = CharacterPanel.Build(charactersContent!, position);
        tile.transform.localScale = Vector3.One;
        tile.SetChara(character);
        listTiles.Add(tile);
    }
}
