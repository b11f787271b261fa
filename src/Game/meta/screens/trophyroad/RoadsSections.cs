/*
 * Draws one reward of the trophy road from its save entry and carries out its collection.
 * TrophyRoadPanel calls Build, sets panel, then calls SetGauge and SetRewardSection in that order,
 * because SetGauge stores the entry the other reads. SetRewardSection chooses the artwork and the
 * tap handler by reward type. A tap runs Collect or CollectCharacter, which ask TrophyRoad to
 * grant the reward and, if it agrees, finish with GetUIReward to put the tile in its collected
 * state.
 */
using System.Numerics;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// One section tile of the trophy road: its gauge of cup points (and of the best cup points), its end value, its
/// reward, and its collect button: green with "COLLECT" once the section is reached, grey and untappable with the
/// cup points it unlocks at before, gone once collected (the "COLLECTED" mark stands in its place).
/// </summary>
public sealed class RoadsSections : Behaviour
{
    /// <summary>
    /// TrophyRoadPanel spaces tiles 210 apart, which leaves a gap of 10, and uses this width to
    /// place the cup marker along the gauge.
    /// </summary>
    public static readonly Vector2 Size = new(200f, 300f);

    public Image? gauge { get; set; }

    public Image? gaugeMax { get; set; }

    public Text? endValueText { get; set; }

    public Button? collectReward { get; set; }

    public Text? rewardTitle { get; set; }

    /// <summary>
    /// TrophyRoadPanel copies this image's sprite and colour into the player information bar, so a
    /// change to either shows there too.
    /// </summary>
    public Image? rewardIcon { get; set; }

    public Image? rewardIconChestTop { get; set; }

    public Transform? characterPos { get; set; }

    public Image? background { get; set; }

    public Color bgOn { get; set; } = Ui.Accent;

    public Color bgOff { get; set; } = Ui.Tile;

    public SceneObject? pointsOn { get; set; }

    public SceneObject? halo { get; set; }

    public SceneObject? collectedIcon { get; set; }

    /// <summary>
    /// A child of the collect button, as lockedText is, so hiding the button hides both captions.
    /// </summary>
    public SceneObject? collectText { get; set; }

    /// <summary>The caption of the collect button while the section is not reached: the cup points it unlocks at.</summary>
    public Text? lockedText { get; set; }

    /// <summary>
    /// Null until SetGauge runs. It is the save entry itself, so setting collected on it changes
    /// the profile's data.
    /// </summary>
    public TrophyRoadSaveData? trophyRoad { get; private set; }

    /// <summary>
    /// Set by the road after Build; needed here to open the pop-up for an unlocked character.
    /// </summary>
    public TrophyRoadPanel? panel { get; set; }

    private static UserData? Profile => UserData.Instance;

    /// <summary>Builds a tile whose centre is <paramref name="position"/> from the middle of its parent's left edge, as the road lays them out.</summary>
    internal static RoadsSections Build(Transform parent, Vector2 position)
    {
        var background = Ui.Panel("Section", parent, position, Size, Ui.Tile);
        // Anchoring to the left edge makes x a distance along the road: with a spacing of 210, the
        // first tile's centre is at 105 and the third's at 525.
        background.rectTransform.anchorMin = background.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        var section = background.sceneObject.AddComponent<RoadsSections>();
        section.background = background;
        var halo = Ui.Panel("Halo", background.transform, Vector2.Zero, Size + new Vector2(-8f, -8f), new Color(1f, 0.85f, 0.3f, 0.35f));
        halo.raycastTarget = false;
        section.halo = halo.sceneObject;
        section.rewardIcon = Ui.Panel("RewardIcon", background.transform, new Vector2(0f, 60f), new Vector2(100f, 80f), Ui.PanelColor);
        section.rewardIcon.raycastTarget = false;
        section.rewardIconChestTop = Ui.Panel("RewardIconChestTop", background.transform, new Vector2(0f, 108f), new Vector2(106f, 24f), new Color(0.72f, 0.45f, 0.16f));
        section.rewardIconChestTop.raycastTarget = false;
        section.characterPos = Ui.Rect("CharacterPos", background.transform, new Vector2(0f, 60f), new Vector2(100f, 100f)).transform;
        section.rewardTitle = Ui.Label("RewardTitle", background.transform, new Vector2(0f, -10f), new Vector2(190f, 40f), string.Empty, 19);
        section.collectReward = Ui.Button("CollectReward", background.transform, new Vector2(0f, -60f), new Vector2(160f, 44f), Ui.Play, string.Empty);
        var collect = Ui.Label("CollectText", section.collectReward.transform, Vector2.Zero, new Vector2(160f, 44f), "COLLECT", 20);
        section.collectText = collect.sceneObject;
        section.lockedText = Ui.Label("LockedText", section.collectReward.transform, Vector2.Zero, new Vector2(160f, 44f), string.Empty, 18);
        var collected = Ui.Label("CollectedIcon", background.transform, new Vector2(0f, -60f), new Vector2(160f, 44f), "COLLECTED", 18, Ui.Play);
        section.collectedIcon = collected.sceneObject;
        // The cup in the corner of a reached section: the player's cups have come this far.
        section.pointsOn = Ui.Icon("PointsOn", background.transform, new Vector2(76f, 126f), new Vector2(36f, 36f), Ui.CupReachedIcon, Color.white).sceneObject;
        section.gaugeMax = Ui.Bar("GaugeMax", background.transform, new Vector2(0f, -120f), new Vector2(200f, 18f), new Color(1f, 1f, 1f, 0.35f));
        // Laid over the same parent as gaugeMax, so the current and the best cup points are read
        // against one track.
        section.gauge = Ui.Cover("Gauge", section.gaugeMax.transform.parent!, Ui.Gold);
        section.gauge.type = ImageType.Filled;
        section.gauge.fillMethod = FillMethod.Horizontal;
        section.endValueText = Ui.Label("EndValueText", background.transform, new Vector2(70f, -138f), new Vector2(60f, 22f), string.Empty, 16);
        return section;
    }

    public void SetGauge(int startPoints, int endPoints, TrophyRoadSaveData newTrophyRoad)
    {
        trophyRoad = newTrophyRoad;
        var profile = Profile;
        // Cups at or past the section's end must give a fill of 1, the value tested below for a
        // reached section.
        var fill = TrophyRoad.Fill(profile?.cupPoints ?? 0, startPoints, endPoints);
        if (gauge is not null)
        {
            gauge.fillAmount = fill;
        }

        if (gaugeMax is not null)
        {
            gaugeMax.fillAmount = TrophyRoad.Fill(profile?.maxCupPoints ?? 0, startPoints, endPoints);
        }

        if (endValueText is not null)
        {
            endValueText.text = endPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Here reached also means not yet collected, so the highlight goes out after collection
        // although the gauge stays full.
        var reached = fill >= 1f && !newTrophyRoad.collected;
        halo?.SetActive(reached);
        pointsOn?.SetActive(reached);
        if (background is not null)
        {
            background.color = reached ? bgOn : bgOff;
        }

        // A stadium is unlocked without a tap, so its tile does not offer the word.
        collectText?.SetActive(reached && newTrophyRoad.GetData()?.rewardType != RewardType.STADIUM);
        // Passes the bare fill test instead of reached, because ShowCollectButton checks the
        // collected flag itself.
        ShowCollectButton(fill >= 1f, endPoints);
    }

    public void SetRewardSection()
    {
        // Does nothing before SetGauge has supplied the entry, or when the entry has no data row
        // or there is no profile.
        if (trophyRoad?.GetData() is not { } row || Profile is not { } profile)
        {
            return;
        }

        collectedIcon?.SetActive(trophyRoad.collected);
        // Cleared first so that a repeated call does not stack handlers, which would run the
        // collection more than once per tap.
        collectReward?.onClick.RemoveAllListeners();
        switch (row.rewardType)
        {
            case RewardType.FREE_CHEST:
            case RewardType.KICK_CHEST:
                rewardIconChestTop?.sceneObject.SetActive(true);
                // Both chest rewards share this branch; the type only selects which chest's name
                // and two images are shown.
                var chest = ChestDataManager.Instance?.GetChestData(row.rewardType == RewardType.FREE_CHEST ? ChestType.FREE : ChestType.KICK);
                SetTitle(chest?.name);
                SetSprite(rewardIcon, chest?.iconPathBot);
                SetSprite(rewardIconChestTop, chest?.iconPathTop);
                collectReward?.onClick.AddListener(Collect);
                break;
            case RewardType.COINS:
            case RewardType.STUFF_POINTS:
            case RewardType.CHARACTER_POINTS:
                rewardIconChestTop?.sceneObject.SetActive(false);
                // A rewardNumber of 50 reads "+ 50".
                SetTitle("+ " + row.rewardNumber);
                if (rewardIcon is not null)
                {
                    rewardIcon.color = row.rewardType == RewardType.COINS ? Ui.Gold : row.rewardType == RewardType.STUFF_POINTS ? Ui.Accent : Ui.Team1;
                    rewardIcon.preserveAspect = true;
                    SetSprite(rewardIcon, row.rewardType == RewardType.COINS ? Ui.CoinIcon : row.rewardType == RewardType.STUFF_POINTS ? Ui.GearCardsIcon : Ui.CharacterCardsIcon);
                }

                collectReward?.onClick.AddListener(Collect);
                break;
            case RewardType.CHARACTER:
                rewardIconChestTop?.sceneObject.SetActive(false);
                // The character's figure takes the icon's place, at the same point of the tile.
                rewardIcon?.sceneObject.SetActive(false);
                var character = profile.GetCharacterSaveData(row.idReward);
                SetTitle("Unlock : " + character?.GetData()?.name);
                if (characterPos is not null)
                {
                    // The earlier figure is removed first, otherwise refreshing the tile would
                    // pile figures on top of each other.
                    Ui.DestroyChildren(characterPos);
                    MenuFigure.Create(character?.GetData(), characterPos, Vector3.Zero, new Vector3(0.5f), Vector3.Zero, Ui.Team1);
                }

                // Overrides the colour chosen by SetGauge: a character section stays lit while its
                // character is locked, whatever the collected flag says. A missing character save
                // counts as locked.
                if (profile.cupPoints >= row.endValue && character?.unlocked != true && background is not null)
                {
                    background.color = bgOn;
                }

                collectReward?.onClick.AddListener(CollectCharacter);
                break;
            // No tap handler is added: TrophyRoadPanel has reached stadiums unlocked before it
            // builds the tiles.
            case RewardType.STADIUM:
                rewardIconChestTop?.sceneObject.SetActive(false);
                var stadium = StadiumDataManager.Instance?.GetStadiumByIndex(row.idReward);
                SetTitle("Unlock : " + stadium?.cupName);
                SetSprite(rewardIcon, stadium?.iconImagePath);
                break;
        }
    }

    /// <summary>Marks the section collected, on screen and in the save.</summary>
    public void GetUIReward()
    {
        halo?.SetActive(false);
        pointsOn?.SetActive(false);
        if (background is not null)
        {
            background.color = bgOff;
        }

        if (trophyRoad is not null)
        {
            // Written to the shared save entry, so a tile built later from the same entry starts
            // out collected.
            trophyRoad.collected = true;
        }

        collectedIcon?.SetActive(true);
        collectText?.SetActive(false);
        collectReward?.sceneObject.SetActive(false);
    }

    /// <summary>
    /// The road uses this to place the cup marker and to find the first section below 1 to open on;
    /// a tile without a gauge counts as empty.
    /// </summary>
    public float GetGaugeFillAmount() => gauge?.fillAmount ?? 0f;

    /// <summary>Where the tile stands on the road once the player's cups have reached into it (any fill of its gauge); zero before.</summary>
    public Vector3 GetCupsPanelPosition() => GetGaugeFillAmount() > 0f ? transform.localPosition : Vector3.Zero;

    private void Collect()
    {
        // The order matters: TrophyRoad.Collect is tried last, once the profile and row are known
        // to exist. If it returns false, the tile and the screen stay unchanged.
        if (Profile is not { } profile || trophyRoad?.GetData() is not { } row || !TrophyRoad.Collect(profile, trophyRoad))
        {
            return;
        }

        var manager = MenuManager.Instance;
        // The road is hidden before the chests panel is asked to present the reward.
        manager?.mainMenu?.trophyRoadMenu?.sceneObject.SetActive(false);
        var chests = manager?.ChestsPanel;
        // Characters are absent because they use CollectCharacter, and stadiums because they have
        // no tap handler.
        switch (row.rewardType)
        {
            case RewardType.FREE_CHEST:
                chests?.ClickOnFreeChest(true);
                break;
            case RewardType.KICK_CHEST:
                chests?.ClickOnKickChest(true);
                break;
            case RewardType.COINS:
                chests?.ClickOnCoins(row.rewardNumber);
                break;
            case RewardType.STUFF_POINTS:
                chests?.ClickOnStuffCards(row.rewardNumber);
                break;
            case RewardType.CHARACTER_POINTS:
                chests?.ClickOnCharaCards(row.rewardNumber);
                break;
        }

        // Runs even when there is no chests panel, since the collection has already been accepted
        // above.
        GetUIReward();
    }

    private void CollectCharacter()
    {
        // The same guard as in Collect, but the road stays open afterwards because the reward is
        // announced in a pop-up over it.
        if (Profile is not { } profile || trophyRoad?.GetData() is not { } row || !TrophyRoad.CollectCharacter(profile, trophyRoad))
        {
            return;
        }

        panel?.ShowUnlockPopup(row);
        GetUIReward();
    }

    /// <summary>
    /// Shows the collect button's state: hidden once the section is collected (and for a stadium, which is
    /// collected without a tap); tappable in green when reached; grey, untappable, with the cup points it unlocks
    /// at, before.
    /// </summary>
    private void ShowCollectButton(bool reached, int endPoints)
    {
        if (collectReward is null || trophyRoad is null)
        {
            return;
        }

        var stadium = trophyRoad.GetData()?.rewardType == RewardType.STADIUM;
        // A collected section hides the button, and so does a reached stadium even if its flag is
        // not set. An unreached stadium keeps it, greyed, to show the points needed.
        collectReward.sceneObject.SetActive(!trophyRoad.collected && !(reached && stadium));
        collectReward.interactable = reached;
        if (collectReward.targetGraphic is { } face)
        {
            face.color = reached ? Ui.Play : Ui.Locked;
        }

        if (lockedText is not null)
        {
            // The opposite of the collect caption's condition, so the two texts in the same spot
            // do not overlap.
            lockedText.sceneObject.SetActive(!reached);
            // An end of 150 reads "Unlock at 150"; the invariant culture keeps the digits the same
            // on every device.
            lockedText.text = "Unlock at " + endPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void SetTitle(string? text)
    {
        if (rewardTitle is not null)
        {
            // A missing name blanks the title, so a reused tile does not keep its former one.
            rewardTitle.text = text ?? string.Empty;
        }
    }

    private static void SetSprite(Image? image, string? path)
    {
        if (image is not null)
        {
            // Switched on again here because the character branch turns rewardIcon off. A null
            // path, as when the chest or stadium is not found, is passed on to ShowSprite.
            image.sceneObject.SetActive(true);
            Ui.ShowSprite(image, path);
        }
    }
}
