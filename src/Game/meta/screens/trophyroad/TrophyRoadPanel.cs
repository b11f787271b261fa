using System.Numerics;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// The trophy-road screen: one tile per section in a row that can be dragged sideways, a marker at the player's cup
/// points, and the player information bar of the main menu (the current section's progress and the next reward).
/// A stadium section reached since the last visit is unlocked as the road is built, announced once.
/// </summary>
public sealed class TrophyRoadPanel : Behaviour, IDragHandler
{
    private const float TileSpacing = 210f;

    public const string NextCaption = "NEXT";
    public const string CollectCaption = "COLLECT";

    /// <summary>How far the section the road opens on stands from the screen's middle, to the left.</summary>
    private const float OpeningInset = 250f;

    private Tween? tweener;

    public SceneObject? popUpUnlockStadium { get; set; }

    public PopupUnlockReward? unlockReward { get; set; }

    public RectTransform? roadContent { get; set; }

    public RectTransform? tropheesPanel { get; set; }

    public float yDecalageTropheePanel { get; set; } = 4f;

    public Text? cupNumber { get; set; }

    public SceneObject? description { get; set; }

    public Image? gaugePlayerInfos { get; set; }

    public Image? rewardIconPlayerInfos { get; set; }

    public Image? rewardIconPlayerInfosTop { get; set; }

    public Transform? charaParent { get; set; }

    public SceneObject? unlockPanel { get; set; }

    public Image? unlockRewardIcon { get; set; }

    public Image? unlockRewardIconTop { get; set; }

    public Transform? unlockCharaParent { get; set; }

    /// <summary>The bar's caption over its gauge: the best cup points and the end of the current section.</summary>
    public Text? gaugePlayerInfosText { get; set; }

    /// <summary>The caption beside the next reward: "NEXT", or "COLLECT" once the cup points have reached it.</summary>
    public Text? unlockCaption { get; set; }

    /// <summary>The section tiles, in road order.</summary>
    public List<RoadsSections> sections { get; } = [];

    /// <summary>The canvas's reference width, which the opening slide centres on.</summary>
    public float referenceWidth { get; set; } = 1280f;

    private static UserData? Profile => UserData.Instance;

    internal static TrophyRoadPanel Build(Transform parent, Transform popupParent)
    {
        var root = Ui.Stretch("TrophyRoadMenu", parent);
        Ui.Group(root.sceneObject);
        var drag = root.sceneObject.AddComponent<Image>();
        drag.color = new Color(0f, 0f, 0f, 0f);
        var panel = root.sceneObject.AddComponent<TrophyRoadPanel>();
        Ui.Label("Title", root.transform, new Vector2(0f, 250f), new Vector2(800f, 60f), "TROPHY ROAD", 44);
        Ui.Button("Back", root.transform, new Vector2(-540f, 250f), new Vector2(160f, 60f), Ui.Accent, "BACK", onClick: () => MenuManager.Instance?.mainMenu?.ShowPlayPanel());
        var cups = Ui.Panel("CupsNumberContent", root.transform, new Vector2(460f, 250f), new Vector2(220f, 56f), Ui.PanelColor);
        panel.cupNumber = Ui.Label("CupNumber", cups.transform, Vector2.Zero, new Vector2(220f, 56f), "0", 32, Ui.Gold);
        var description = Ui.Label("Description", root.transform, new Vector2(0f, 190f), new Vector2(900f, 40f), "Win cup points to collect the rewards of the road", 24, Ui.Gold);
        panel.description = description.sceneObject;
        var content = Ui.Rect("RoadContent", root.transform, new Vector2(0f, -65f), new Vector2(TileSpacing, RoadsSections.Size.Y));
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        panel.roadContent = content;
        var marker = Ui.Panel("TropheesPanel", content.transform, Vector2.Zero, new Vector2(16f, 34f), Ui.Gold);
        marker.raycastTarget = false;
        panel.tropheesPanel = marker.rectTransform;
        panel.unlockReward = PopupUnlockReward.Build(popupParent, out var popup);
        panel.popUpUnlockStadium = popup;
        return panel;
    }

    public void SetTrophyRoad()
    {
        if (Profile is not { } profile || roadContent is null)
        {
            return;
        }

        tweener?.Kill();
        tweener = null;
        if (description is not null)
        {
            description.transform.localScale = Vector3.One;
            if (TutorialManager.Instance?.TutorialIsFinished(TrophyRoad.FirstCollectTutorial) != true)
            {
                tweener = Tweens.ShakeScale(description.transform, 0.5f, new Vector3(0.05f), 10, 90f, true).SetLoops(-1);
            }
        }

        if (cupNumber is not null)
        {
            cupNumber.text = profile.cupPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        tropheesPanel?.SetParent(roadContent.transform, false);
        for (var i = roadContent.transform.childCount - 1; i >= 0; i--)
        {
            var child = roadContent.transform.GetChild(i);
            if (tropheesPanel is null || !ReferenceEquals(child, tropheesPanel.transform))
            {
                child.SetParent(null);
                Destroy(child.sceneObject);
            }
        }

        sections.Clear();
        var saved = profile.trophyRoadSaveDatas ?? [];
        var rows = TrophyRoadDataManager.Instance?.GetData() ?? [];
        var reached = TrophyRoad.UnlockReachedStadiums(profile);
        for (var i = 0; i < rows.Count && i < saved.Count; i++)
        {
            var tile = RoadsSections.Build(roadContent.transform, new Vector2((TileSpacing * i) + (TileSpacing / 2f), 0f));
            tile.panel = this;
            var start = TrophyRoad.StartOf(i);
            var end = rows[i].endValue;
            tile.SetGauge(start, end, saved[i]);
            if (tropheesPanel is not null && start <= profile.cupPoints && profile.cupPoints < end)
            {
                tropheesPanel.SetParent(tile.transform, false);
                tropheesPanel.transform.localScale = Vector3.One;
                tropheesPanel.anchoredPosition = new Vector2((RoadsSections.Size.X * tile.GetGaugeFillAmount()) - (RoadsSections.Size.X / 2f), -120f - (0.5f * tropheesPanel.rect.height) - yDecalageTropheePanel);
            }

            tile.SetRewardSection();
            sections.Add(tile);
        }

        roadContent.sizeDelta = new Vector2(Math.Max(TileSpacing, TileSpacing * sections.Count), RoadsSections.Size.Y);
        if (reached.Count > 0)
        {
            ShowUnlockPopup(reached[^1]);
        }
    }

    /// <summary>Fills the unlock pop-up with a character or stadium row and opens it.</summary>
    public void ShowUnlockPopup(TrophyRoadData row)
    {
        unlockReward?.SetRewardPopup(row);
        if (popUpUnlockStadium is not null)
        {
            if (MenuManager.Instance?.popUpManager is { } popups)
            {
                popups.OpenPopup(popUpUnlockStadium);
            }
            else
            {
                popUpUnlockStadium.SetActive(true);
            }
        }
    }

    /// <summary>The player information bar: the progress through the current section, and the next reward when it is another.</summary>
    public void SetPlayerInfos()
    {
        if (Profile is not { } profile)
        {
            return;
        }

        var next = TrophyRoad.NextReward(profile);
        if (TrophyRoad.CurrentSection(profile) is not { } current || current.GetData() is not { } row)
        {
            return;
        }

        var start = TrophyRoad.StartOf(current.idSection);
        if (gaugePlayerInfos is not null)
        {
            gaugePlayerInfos.fillAmount = TrophyRoad.Fill(profile.maxCupPoints, start, row.endValue);
        }

        Ui.SetText(gaugePlayerInfosText, BarCaption(profile.maxCupPoints, row.endValue));
        if (next is not null && !ReferenceEquals(next, current))
        {
            ClearFirstChild(unlockCharaParent);
            SetRewardPanel(next, unlockRewardIcon, unlockRewardIconTop, unlockCharaParent);
            Ui.SetText(unlockCaption, TrophyRoad.IsCollectable(profile, next) ? CollectCaption : NextCaption);
            unlockPanel?.SetActive(true);
        }
        else
        {
            unlockPanel?.SetActive(false);
        }

        ClearFirstChild(charaParent);
        SetRewardPanel(current, rewardIconPlayerInfos, rewardIconPlayerInfosTop, charaParent);
    }

    public void SetRewardPanel(TrophyRoadSaveData section, Image? icon, Image? top, Transform? parent)
    {
        if (icon is null || section.GetData() is not { } row)
        {
            return;
        }

        icon.sceneObject.SetActive(true);
        top?.sceneObject.SetActive(false);
        parent?.sceneObject.SetActive(false);
        if (row.rewardType == RewardType.CHARACTER)
        {
            icon.color = Ui.Team1;
            CharacterPortrait.Show(icon, Profile?.GetCharacterSaveData(row.idReward)?.GetData());
            return;
        }

        CharacterPortrait.Clear(icon);

        var index = section.idSection;
        if (index >= 0 && index < sections.Count && sections[index].rewardIcon is { } tileIcon)
        {
            icon.sprite = tileIcon.sprite;
            icon.color = tileIcon.color;
            if (row.rewardType is RewardType.FREE_CHEST or RewardType.KICK_CHEST && top is not null)
            {
                top.sceneObject.SetActive(true);
                if (sections[index].rewardIconChestTop is { } tileLid)
                {
                    top.sprite = tileLid.sprite;
                    top.color = tileLid.color;
                }
            }
        }
    }

    /// <summary>Places the road, then slides it to centre the first section not yet full.</summary>
    public void AnimRoadOpening()
    {
        if (roadContent is null)
        {
            return;
        }

        roadContent.anchoredPosition = new Vector2(0f, -65f);
        var target = sections.Count - 1;
        for (var i = 0; i < sections.Count; i++)
        {
            if (sections[i].GetGaugeFillAmount() < 1f)
            {
                target = i;
                break;
            }
        }

        var x = (referenceWidth * 0.5f) - ((TileSpacing * Math.Max(0, target)) + OpeningInset);
        var road = roadContent;
        Tweens.Kill(road);
        Tweens.To(() => road.anchoredPosition, p => road.anchoredPosition = p, new Vector2(x, -65f), 0.3f).SetTarget(road);
    }

    /// <summary>
    /// Dragging the screen moves the road sideways, kept within its ends: the first section no further right than
    /// where the opening puts it, the last no further left than the screen's right edge.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (roadContent is null)
        {
            return;
        }

        var scale = transform.lossyScale.X > 0f ? transform.lossyScale.X : 1f;
        var x = roadContent.anchoredPosition.X + (eventData.delta.X / scale);
        var max = (referenceWidth * 0.5f) - OpeningInset;
        var min = referenceWidth - roadContent.sizeDelta.X - 40f;
        roadContent.anchoredPosition = new Vector2(Math.Clamp(x, Math.Min(min, max), max), roadContent.anchoredPosition.Y);
    }

    /// <summary>The information bar's caption: the road's name and how far the best cup points stand towards the current section's end.</summary>
    public static string BarCaption(int maxCupPoints, int sectionEnd) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TROPHY ROAD   {maxCupPoints} / {sectionEnd}");

    private static void ClearFirstChild(Transform? parent)
    {
        if (parent is { childCount: > 0 })
        {
            var child = parent.GetChild(0);
            child.SetParent(null);
            Destroy(child.sceneObject);
        }
    }
}
