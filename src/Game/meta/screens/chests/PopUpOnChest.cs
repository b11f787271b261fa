/*
 * Steps through the rewards of one ChestOpening. The Init methods fetch an opening, reset step and
 * lastCard and show the first picture; after that each tap enters GoNextReward, which chooses
 * between the coins and the next card from step and from whether the coins are in view. Chest,
 * coins and card are three containers that replace one another. AnimStuffReward takes cards from
 * the opening until it gives none, then asks ChestPanel to close. ChestPanel also fades the whole
 * object in after an Init method; here only the contents change.
 */
using System.Numerics;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// The chest pop-up: the chest opens and its coins are shown, then each tap shows the next card (gear cards
/// first, then character cards) with its gauge rising by the cards won, and the tap after the last card closes
/// it. Everything is credited the moment it is shown. Trophy-road coins and cards open the same pop-up.
/// </summary>
public sealed class PopUpOnChest : Behaviour
{
    private readonly TweenCallback animCoinsReward;
    private ChestOpening? opening;
    /// <summary>
    /// The scheduled switch from the opening chest to its coins. It is null once the coins were
    /// shown, and is killed when another chest is opened so that it cannot fire during that one.
    /// </summary>
    private Tween? coinStep;

    public PopUpOnChest() => animCoinsReward = AnimCoinsReward;

    public SceneObject? chestIcon { get; set; }

    public UiClip? chestAnimation { get; set; }

    public Image? chestImageBot { get; set; }

    public Image? chestImageTop { get; set; }

    public SceneObject? softContain { get; set; }

    public UiClip? softAnimation { get; set; }

    public Text? coinsNumber { get; set; }

    public SceneObject? stuffContain { get; set; }

    public UiClip? stuffAnimation { get; set; }

    public Image? stuffImage { get; set; }

    public Text? stuffTitle { get; set; }

    public Text? stuffNumberEarned { get; set; }

    public GaugeCards? rewardGauge { get; set; }

    public GaugeCards? rewardGaugeChara { get; set; }

    public SceneObject? newText { get; set; }

    public Transform? panelChara { get; set; }

    public Image? rewardImage { get; set; }

    public Color charaImage { get; set; } = Ui.Team1;

    public Color gearImage { get; set; } = Ui.Accent;

    /// <summary>The reward being shown: 0 the coins, then one step per card.</summary>
    public int step { get; private set; }

    /// <summary>The card shown last, as it was credited.</summary>
    public ChestOpening.Card? lastCard { get; private set; }

    public int lastCoins => opening?.Coins ?? 0;

    public CanvasGroup? group { get; set; }

    /// <summary>The card's reward burst, flying to its gauge as the card appears.</summary>
    public StuffAnimationEvents? stuffAnimationEvents { get; set; }

    private static PlayerStats Stats => GameTuning.PlayerStats;

    internal static PopUpOnChest Build(Transform parent, Action onTap)
    {
        var root = Ui.Stretch("PopUpOnChest", parent);
        // This image is both the dark ground and the tap area of the one button that covers the
        // screen. The chest, card and picture panels above it take no taps themselves.
        var tap = root.sceneObject.AddComponent<Image>();
        tap.color = new Color(0.02f, 0.03f, 0.08f, 0.92f);
        root.sceneObject.AddComponent<Button>().onClick.AddListener(onTap);
        var popup = root.sceneObject.AddComponent<PopUpOnChest>();
        popup.group = Ui.Group(root.sceneObject);
        Ui.Label("Hint", root.transform, new Vector2(0f, -320f), new Vector2(600f, 40f), "Tap to continue", 24, Ui.Gold);

        var chest = Ui.Rect("ChestIcon", root.transform, new Vector2(0f, 0f), new Vector2(260f, 220f));
        popup.chestIcon = chest.sceneObject;
        popup.chestImageBot = Ui.Panel("ChestBot", chest.transform, new Vector2(0f, -40f), new Vector2(260f, 140f), new Color(0.55f, 0.33f, 0.12f));
        popup.chestImageTop = Ui.Panel("ChestTop", chest.transform, new Vector2(0f, 60f), new Vector2(270f, 70f), new Color(0.72f, 0.45f, 0.16f));
        var lid = popup.chestImageTop.transform;
        // The punch tween ends at 0.1 + 0.6 = 0.7 s, and its completion lifts the lid for 0.3 s
        // more, which adds up to the clip's length of 1 s. InitPopUpChest waits for that length
        // before the coins come, so these numbers must change together.
        popup.chestAnimation = new UiClip(1f, () =>
            Tweens.PunchScale(chest.transform, new Vector3(0.1f), 0.6f).SetLoops(1).SetDelay(0.1f)
                .OnComplete(() => Tweens.LocalMoveY(lid, 140f, 0.3f).SetEase(Ease.OutBack)));
        popup.chestImageBot.raycastTarget = false;
        popup.chestImageTop.raycastTarget = false;

        var soft = Ui.Rect("SoftContain", root.transform, Vector2.Zero, new Vector2(400f, 300f));
        popup.softContain = soft.sceneObject;
        Ui.Icon("Coin", soft.transform, new Vector2(0f, 50f), new Vector2(140f, 140f), Ui.CoinIcon, Ui.Gold);
        popup.coinsNumber = Ui.Label("CoinsNumber", soft.transform, new Vector2(0f, -80f), new Vector2(400f, 80f), string.Empty, 64, Ui.Gold);
        // Grows from whatever scale is there: AnimCoinsReward sets 0 just before it plays this.
        popup.softAnimation = new UiClip(0.4f, () => Tweens.Scale(soft.transform, 1f, 0.4f).SetEase(Ease.OutBack));

        var stuff = Ui.Rect("StuffContain", root.transform, Vector2.Zero, new Vector2(520f, 460f));
        popup.stuffContain = stuff.sceneObject;
        var card = Ui.Panel("Card", stuff.transform, new Vector2(0f, 20f), new Vector2(300f, 380f), Ui.Tile);
        card.raycastTarget = false;
        popup.rewardImage = Ui.Panel("RewardImage", card.transform, new Vector2(0f, 170f), new Vector2(300f, 40f), Ui.Accent);
        popup.rewardImage.raycastTarget = false;
        popup.stuffTitle = Ui.Label("StuffTitle", card.transform, new Vector2(0f, 120f), new Vector2(290f, 50f), string.Empty, 30);
        popup.stuffImage = Ui.Panel("StuffImage", card.transform, new Vector2(0f, 10f), new Vector2(160f, 160f), Ui.PanelColor);
        popup.stuffImage.raycastTarget = false;
        // The figure stands where the gear picture does, and the two gauges share a spot as well,
        // so AnimStuffReward has to hide one kind when it shows the other.
        popup.panelChara = Ui.Rect("PanelChara", card.transform, new Vector2(0f, 10f), new Vector2(160f, 160f)).transform;
        popup.stuffNumberEarned = Ui.Label("StuffNumberEarned", card.transform, new Vector2(0f, -100f), new Vector2(200f, 50f), string.Empty, 40, Ui.Gold);
        popup.rewardGauge = GaugeCards.Build(card.transform, new Vector2(0f, -160f), 260f);
        popup.rewardGaugeChara = GaugeCards.Build(card.transform, new Vector2(0f, -160f), 260f);
        var mark = Ui.Panel("NewText", card.transform, new Vector2(120f, 170f), new Vector2(80f, 36f), Ui.Team2);
        Ui.Label("New", mark.transform, Vector2.Zero, new Vector2(80f, 36f), "NEW", 22);
        popup.newText = mark.sceneObject;
        var events = StuffAnimationEvents.Build(stuff.sceneObject, card.transform, new Vector2(0f, 10f), new Vector2(0f, -160f), Ui.GearCardsIcon, Ui.CharacterCardsIcon);
        popup.stuffAnimationEvents = events;
        popup.stuffAnimation = new UiClip(0.35f, () =>
        {
            // A clip built this way runs its function at every play, so the card starts at half
            // size each time. The burst fires only once the card has reached full size.
            stuff.transform.localScale = new Vector3(0.5f);
            return Tweens.Scale(stuff.transform, 1f, 0.35f).SetEase(Ease.OutBack).OnComplete(events.ActiveParticles);
        });
        root.sceneObject.SetActive(false);
        return popup;
    }

    /// <summary>Opens a chest of the type: a kick chest that is not free leaves the stock, and its coins are credited.</summary>
    public bool InitPopUpChest(ChestType type, bool free)
    {
        // Without user data or a chest to open, this returns false before any field changes, and
        // ChestPanel then leaves the pop-up shut.
        if (UserData.Instance is not { } profile || ChestOpening.Open(profile, type, free) is not { } chest)
        {
            Framework.Log.Error("No chest of type {0} to open", type);
            return false;
        }

        ClearFigure();
        step = 0;
        lastCard = null;
        opening = chest;
        if (Data.ChestDataManager.Instance?.GetChestData(type) is { } row)
        {
            SetSprite(chestImageBot, row.iconPathBot);
            SetSprite(chestImageTop, row.iconPathTop);
        }

        if (chestImageTop is not null)
        {
            // An earlier opening may have left the lid raised to 140; 60 is its place from Build,
            // so the chest is closed again before the clip plays.
            chestImageTop.rectTransform.anchoredPosition = new Vector2(0f, 60f);
        }

        chestIcon?.SetActive(true);
        softContain?.SetActive(false);
        stuffContain?.SetActive(false);
        chestAnimation?.Play();
        // Written while the coin view is still hidden, so the number is ready when the view
        // appears.
        WriteCoins(chest.Coins);
        coinStep?.Kill();
        // The coins follow when the opening clip is over, unless a tap calls AnimCoinsReward
        // sooner; without a clip the delay is 0.
        coinStep = Tweens.DelayedCall(chestAnimation?.length ?? 0f, animCoinsReward);
        return true;
    }

    /// <summary>A trophy-road coin reward: exactly <paramref name="rewardNumber"/> coins; the next tap closes.</summary>
    public void IniPopUpCoins(int rewardNumber)
    {
        if (UserData.Instance is not { } profile)
        {
            return;
        }

        step = 0;
        lastCard = null;
        opening = ChestOpening.CoinReward(profile, rewardNumber);
        WriteCoins(rewardNumber);
        // The coin step shows over the chest picture: make sure one is there to replace.
        chestIcon?.SetActive(true);
        AnimCoinsReward();
    }

    /// <summary>A trophy-road card reward: exactly <paramref name="rewardNumber"/> cards of gear or of a character.</summary>
    public void InitPopUpRandomCard(bool isStuff, int rewardNumber)
    {
        if (UserData.Instance is not { } profile)
        {
            return;
        }

        chestIcon?.SetActive(false);
        // Starting at 1 skips the coin view: a tap goes straight to the next card or, when none is
        // left, to the close.
        step = 1;
        lastCard = null;
        opening = ChestOpening.Cards(profile, isStuff, rewardNumber);
        AnimStuffReward();
    }

    public void AnimCoinsReward()
    {
        // Once the coins were shown (a tap may skip the opening), the scheduled coin step would only hide a card.
        coinStep?.Kill();
        coinStep = null;
        // With neither chest nor card in view the coins are already showing, so going on would
        // only restart their animation and sound.
        if (chestIcon?.activeSelf != true && stuffContain?.activeSelf != true)
        {
            return;
        }

        stuffContain?.SetActive(false);
        chestIcon?.SetActive(false);
        if (softContain is not null)
        {
            softContain.SetActive(true);
            softContain.transform.localScale = Vector3.Zero;
        }

        softAnimation?.Play();
        Ui.Sound("GetCoin");
    }

    /// <summary>A tap on the pop-up.</summary>
    public void GoNextReward()
    {
        // The burst of the card being left must not go on over the next one.
        stuffAnimationEvents?.DisableParticles();
        if (step != 0)
        {
            step += 1;
            AnimStuffReward();
        }
        else if (softContain?.activeSelf == true)
        {
            step = 1;
            AnimStuffReward();
        }
        else
        {
            // The chest is still opening: the tap skips the rest and shows the coins now.
            AnimCoinsReward();
        }
    }

    public void AnimStuffReward()
    {
        softContain?.SetActive(false);
        stuffContain?.SetActive(true);
        newText?.SetActive(false);
        // The burst waits for this 0.35 s clip to end, so setting its number further down still
        // comes in time.
        stuffAnimation?.Play();
        // The last character's figure goes whatever comes next, since a gear card shows its
        // picture in the same place.
        ClearFigure();
        // A missing opening counts as one with no cards left, so both end in the close below.
        var card = opening?.Next();
        lastCard = card;
        if (card is null)
        {
            MenuManager.Instance?.ChestsPanel?.ClosePopUpChest();
            return;
        }

        var delay = GameTuning.Scene.delayGauge;
        if (card.Stuff is { } item)
        {
            SetImage(rewardImage, gearImage);
            // 1 goes with gear and 2 with characters, in the order in which Build gave the two
            // icons.
            SetParticles(1);
            stuffImage?.sceneObject.SetActive(true);
            SetSprite(stuffImage, item.Data?.iconPath);
            newText?.SetActive(card.IsNew);
            rewardGauge?.sceneObject.SetActive(true);
            rewardGaugeChara?.sceneObject.SetActive(false);
            // Gear levels count from 0 here: level 0 is shown as 1 and asks for the cost at 0. The
            // number collected already holds the cards won, so 12 collected after winning 5 makes
            // the gauge rise from 7 to 12.
            rewardGauge?.SetGauge(item.level + 1, item.numberCollected, PlayerStats.Cost(Stats.cardsCostByLevel, item.level), item.numberCollected - card.Count, true, delay);
        }
        else if (card.Character is { } character)
        {
            SetImage(rewardImage, charaImage);
            SetParticles(2);
            if (panelChara is not null)
            {
                MenuFigure.Create(character.GetData(), panelChara, Vector3.Zero, Vector3.One, Vector3.Zero, Ui.Team1);
            }

            stuffImage?.sceneObject.SetActive(false);
            rewardGaugeChara?.sceneObject.SetActive(true);
            rewardGauge?.sceneObject.SetActive(false);
            // Character levels count from 1: level 1 is shown as it is and also asks for the cost
            // at 0, hence the - 1 that the gear branch lacks.
            rewardGaugeChara?.SetGauge(character.level, character.numberCollected, PlayerStats.Cost(Stats.cardsCostByLevel, character.level - 1), character.numberCollected - card.Count, true, delay);
        }

        if (stuffTitle is not null)
        {
            stuffTitle.text = card.Title ?? string.Empty;
        }

        if (stuffNumberEarned is not null)
        {
            stuffNumberEarned.text = "+" + card.Count;
        }
    }

    private void SetParticles(int number)
    {
        if (stuffAnimationEvents is not null)
        {
            stuffAnimationEvents.particuleNumber = number;
        }
    }

    private void WriteCoins(int coins)
    {
        if (coinsNumber is not null)
        {
            coinsNumber.text = "x " + coins;
        }

        // The coins were credited when the opening was made, so the menu's totals are brought up
        // to date here and not when the coin view appears.
        MenuManager.Instance?.mainMenu?.SetCurrenciesText();
    }

    private void ClearFigure()
    {
        if (panelChara is not null)
        {
            Ui.DestroyChildren(panelChara);
        }
    }

    /// <summary>
    /// A null or empty path clears the sprite, and the image then shows the flat colour it has.
    /// </summary>
    private static void SetSprite(Image? image, string? path)
    {
        if (image is not null)
        {
            Ui.ShowSprite(image, path);
        }
    }

    private static void SetImage(Image? image, Color color)
    {
        if (image is not null)
        {
            image.color = color;
        }
    }
}
