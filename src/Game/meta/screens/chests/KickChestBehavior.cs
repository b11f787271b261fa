/*
 * Draws the kick-chest button from the user's data in two ways. InitKickChestButton sets gauge,
 * badge, colour and pulse at once from the stored points and stock. AnimKickChest plays the way
 * from the earlier points to the current ones by delayed calls and ends with InitKickChestButton,
 * so the resting look comes from the data again. The caller must hand the earlier points to
 * SetPreviousKickPoints first, as previousKickPoints starts at 0. Points and stock are only read
 * here, and a click goes to the handler given to Build.
 */
using System.Numerics;
using Helm;

namespace Game.Meta;

/// <summary>
/// The kick-chest button of the main menu: its gauge of kick points out of 100, and the badge of chests waiting.
/// After a won match the gauge animates the points just earned, through 100 when a chest was completed.
/// </summary>
public sealed class KickChestBehavior : Behaviour
{
    public const string InfosText = "Win matches to earn kick points: 100 points give a chest.";

    /// <summary>
    /// Kept as fields so that scheduling them makes no new delegate each time.
    /// </summary>
    private readonly TweenCallback setNotif;
    private readonly TweenCallback initButton;

    public KickChestBehavior()
    {
        setNotif = SetNotifKickChest;
        initButton = InitKickChestButton;
    }

    public Button? kickChestButton { get; set; }

    public RectTransform? chestImage { get; set; }

    public UiClip? chestAnimation { get; set; }

    public Image? bg { get; set; }

    public Color colorOff { get; set; } = Ui.Tile;

    public Color colorOn { get; set; } = Ui.Accent;

    public GaugeCards? gaugeCards { get; set; }

    /// <summary>The second gauge step after a completed chest: from 0 to the new points.</summary>
    public float delayGauge { get; set; } = 0.5f;

    public InfosBubble? infosBubble { get; set; }

    /// <summary>The burst that flies to the gauge as the points of a match arrive.</summary>
    public StuffAnimationEvents? animationEvents { get; set; }

    public Text? kickChestNumber { get; set; }

    public SceneObject? kickChestNotif { get; set; }

    public int previousKickPoints { get; private set; }

    private static UserData? Profile => UserData.Instance;

    internal static KickChestBehavior Build(Transform parent, Vector2 position, Action onClick)
    {
        var button = Ui.Button("KickChest", parent, position, new Vector2(230f, 150f), Ui.Tile, string.Empty, onClick: onClick);
        var chest = button.sceneObject.AddComponent<KickChestBehavior>();
        chest.kickChestButton = button;
        chest.bg = button.sceneObject.GetComponent<Image>();
        Ui.Label("Title", button.transform, new Vector2(0f, 55f), new Vector2(220f, 30f), "KICK CHEST", 22);
        var picture = Ui.Icon("ChestImage", button.transform, new Vector2(0f, 5f), new Vector2(80f, 80f), "Icons/kick_chest", new Color(0.55f, 0.33f, 0.12f));
        picture.raycastTarget = false;
        chest.chestImage = picture.rectTransform;
        chest.chestAnimation = new UiClip(0.6f, () =>
            Tweens.Scale(picture.transform, 1.1f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1));
        chest.gaugeCards = GaugeCards.Build(button.transform, new Vector2(0f, -50f), 200f);
        var notif = Ui.Panel("KickChestNotif", button.transform, new Vector2(100f, 62f), new Vector2(40f, 40f), Ui.Team2);
        notif.raycastTarget = false;
        chest.kickChestNotif = notif.sceneObject;
        chest.kickChestNumber = Ui.Label("KickChestNumber", notif.transform, Vector2.Zero, new Vector2(40f, 40f), "0", 22);
        chest.infosBubble = InfosBubble.Build(button.transform, new Vector2(0f, 130f), InfosText);
        chest.animationEvents = StuffAnimationEvents.Build(button.sceneObject, button.transform, new Vector2(0f, 5f), new Vector2(0f, -50f), Ui.KickPointsIcon, Ui.KickPointsIcon);
        // The burst's own delay replaces the default 0.5, so that the gauge steps keep time with
        // it.
        chest.delayGauge = chest.animationEvents.delayGauge;
        return chest;
    }

    public void InitKickChestButton()
    {
        var profile = Profile;
        if (profile is null)
        {
            return;
        }

        gaugeCards?.SetGauge(0, profile.kickPoints, 100);
        // Badge and pulse depend on the stock, not on the points: 0 points with 2 chests waiting
        // still lights the button.
        if (profile.kickChestsStock > 0)
        {
            chestAnimation?.Play();
            SetBackground(colorOn);
            SetNotifKickChest();
        }
        else
        {
            chestAnimation?.Stop();
            // The killed pulse may leave the picture enlarged, so it is put back to its rest size
            // while no chest waits.
            ResetPicture();
            SetBackground(colorOff);
            kickChestNotif?.SetActive(false);
        }
    }

    public void SetNotifKickChest()
    {
        kickChestNotif?.SetActive(true);
        if (kickChestNumber is not null && Profile is { } profile)
        {
            kickChestNumber.text = profile.kickChestsStock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetPreviousKickPoints(int value) => previousKickPoints = value;

    public void AnimKickChest()
    {
        if (Profile is not { } profile || gaugeCards is null)
        {
            return;
        }

        var p = previousKickPoints;
        var k = profile.kickPoints;
        // Equal points leave nothing to play, so the button keeps the look it has.
        if (p == k)
        {
            return;
        }

        // The gauge goes back to the old points at once, since InitKickChestButton may already
        // have drawn the new ones.
        gaugeCards.SetGauge(0, p, 100);
        animationEvents?.ActiveParticles();
        if (p < k)
        {
            gaugeCards.SetGauge(0, k, 100, p, true, 1f);
        }
        else
        {
            // A chest was completed: the gauge fills to 100, then starts again from 0.
            gaugeCards.SetGauge(0, 100, 100, p, true, delayGauge);
            // With 80 points before, 30 now and delayGauge at 0.5, the rise from 80 to 100 is set
            // up at once, the badge changes at 1 s and this step takes the gauge from 0 to 30 at 2
            // s. It uses the k read above, not the points at that later moment.
            Tweens.DelayedCall(delayGauge + 1.5f, () => gaugeCards.SetGauge(0, k, 100, 0, true, 0f));
            Tweens.DelayedCall(delayGauge + 0.5f, setNotif);
        }

        Ui.Sound("GetChest");
        Framework.Log.Debug("Launch GetChest");
        // Waits for the steps above: 2 + 1 = 3 s for a plain rise, 2 + 0.5 + 2.5 = 5 s after a
        // completed chest with delayGauge at 0.5. Redrawing during those steps would put the gauge
        // at its end value too soon.
        Tweens.DelayedCall(2f + (p < k ? 1f : delayGauge + 2.5f), initButton);
    }

    private void ResetPicture()
    {
        if (chestImage is not null)
        {
            chestImage.transform.localScale = Vector3.One;
            chestImage.transform.localEulerAngles = Vector3.Zero;
        }
    }

    private void SetBackground(Color color)
    {
        if (bg is not null)
        {
            bg.color = color;
        }
    }
}
