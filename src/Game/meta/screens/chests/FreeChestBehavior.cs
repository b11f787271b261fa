/*
 * Shows whether the daily chest can be opened and counts down to the next one. FreeChestTimer is
 * given the user's data and DisablePanelBlock as its handler, which lifts the shade, lights the
 * button and starts the pulse. ResetTimer does the opposite after an opening, and Update refreshes
 * the time left. ChestPanel reads the shade's active state to decide whether a click opens the
 * chest, so the shade is more than decoration.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Game.Meta;

/// <summary>
/// The free-chest button of the main menu: available once a day, blocked after an opening until the next 09:00
/// local time with the time left written over it.
/// </summary>
public sealed class FreeChestBehavior : Behaviour
{
    public const string InfosText = "A free chest waits for you every day at 09:00.";

    private readonly GameTimer.OnCompleteHandler disablePanelBlock;
    /// <summary>
    /// int.MinValue matches no real minute count, so the first WriteTimer that finds a timer writes
    /// its text.
    /// </summary>
    private int shownMinutes = int.MinValue;

    public FreeChestBehavior() => disablePanelBlock = DisablePanelBlock;

    public Text? timerText { get; set; }

    public SceneObject? panelBlock { get; set; }

    public Button? freeChestButton { get; set; }

    public SceneObject? chestIcon { get; set; }

    public UiClip? chestAnimation { get; set; }

    public Image? bgFreeChest { get; set; }

    public Color colorOff { get; set; } = Ui.Tile;

    public Color colorOn { get; set; } = Ui.Play;

    public InfosBubble? infosBubble { get; set; }

    internal static FreeChestBehavior Build(Transform parent, Vector2 position, Action onClick)
    {
        var button = Ui.Button("FreeChest", parent, position, new Vector2(230f, 150f), Ui.Tile, string.Empty, onClick: onClick);
        var chest = button.sceneObject.AddComponent<FreeChestBehavior>();
        chest.freeChestButton = button;
        chest.bgFreeChest = button.sceneObject.GetComponent<Image>();
        Ui.Label("Title", button.transform, new Vector2(0f, 55f), new Vector2(220f, 30f), "FREE CHEST", 22);
        var icon = Ui.Icon("ChestIcon", button.transform, new Vector2(0f, -5f), new Vector2(80f, 80f), "Icons/free_chest", new Color(0.55f, 0.33f, 0.12f));
        icon.raycastTarget = false;
        chest.chestIcon = icon.sceneObject;
        chest.chestAnimation = new UiClip(0.6f, () => Tweens.Scale(icon.transform, 1.1f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1));
        var block = Ui.Panel("PanelBlock", button.transform, Vector2.Zero, new Vector2(230f, 150f), Ui.Shade);
        // The shade takes no taps itself, so they land on the button, whose handler opens the info
        // bubble while the shade is up.
        block.raycastTarget = false;
        chest.panelBlock = block.sceneObject;
        chest.timerText = Ui.Label("TimerText", block.transform, new Vector2(0f, -45f), new Vector2(220f, 40f), string.Empty, 24, Ui.Gold);
        chest.infosBubble = InfosBubble.Build(button.transform, new Vector2(0f, 130f), InfosText);
        return chest;
    }

    public void InitFreeChest()
    {
        // The off look comes first, so that DisablePanelBlock can replace it even if it is called
        // from within Init. The shade's own state is left as it is.
        SetBackground(colorOff);
        chestAnimation?.Stop();
        if (UserData.Instance is { } profile)
        {
            FreeChestTimer.Init(profile, disablePanelBlock);
        }
    }

    public void ResetTimer()
    {
        if (UserData.Instance is { } profile)
        {
            FreeChestTimer.Reset(profile, disablePanelBlock);
        }

        panelBlock?.SetActive(true);
        SetBackground(colorOff);
        chestAnimation?.Stop();
        if (chestIcon is not null)
        {
            // Stop can kill the pulse anywhere between scale 1 and 1.1, so the picture is put back
            // to its rest size; the next pulse would otherwise start from the leftover one.
            chestIcon.transform.localScale = Vector3.One;
            chestIcon.transform.localEulerAngles = Vector3.Zero;
        }
    }

    public void DisablePanelBlock(GameTimer timer)
    {
        panelBlock?.SetActive(false);
        SetBackground(colorOn);
        chestAnimation?.Play();
    }

    /// <summary>Writes the time left, only when its minute changes.</summary>
    public void WriteTimer()
    {
        if (UserData.Instance?.freeChestGameTimer is not { } timer || timerText is null)
        {
            return;
        }

        var left = timer.GetTimeLeft();
        // Whole minutes plus one: 125 s left gives floor(185 / 60) = 3, 59 s gives 1 and exactly
        // 60 s gives 2. The number only tells when to rewrite; the text is made from the seconds
        // themselves.
        var minutes = (int)Math.Floor((left + 60) / 60);
        if (minutes != shownMinutes)
        {
            shownMinutes = minutes;
            timerText.text = FreeChestTimer.Text(left);
        }
    }

    protected override void Update() => WriteTimer();

    private void SetBackground(Color color)
    {
        if (bgFreeChest is not null)
        {
            bgFreeChest.color = color;
        }
    }
}
