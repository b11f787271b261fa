using System.Numerics;
using Framework;
using Helm;

namespace Game.Meta;

/// <summary>
/// The card gauge of a character or gear item: its level, the cards collected out of those the next level needs,
/// full in one colour, filling in another, and "Max" at the top level. A gain animates: after a delay the count
/// rises along a smooth curve for a second while the gauge trembles, then it rests at its place.
/// </summary>
public sealed class GaugeCards : Behaviour
{
    public const string MaxText = "Max";

    private static readonly Color CountPlate = new(0.03f, 0.05f, 0.1f, 0.8f);

    private int shownNumber = int.MinValue;
    private int shownNeeded = int.MinValue;
    private float soundCooldown;

    public Text? levelText { get; set; }

    public Image? gauge { get; set; }

    public Color gaugeOn { get; set; } = Ui.Play;

    public Color gaugeOff { get; set; } = Ui.Accent;

    public Color gaugeMax { get; set; } = Ui.Gold;

    public Text? numberText { get; set; }

    public Vector2 initPos { get; set; }

    public bool isAnimating { get; private set; }

    public float previousNumberCollected { get; private set; }

    public float numberToReach { get; private set; }

    public int currentNumberNeeded { get; private set; }

    public float currentNumber { get; private set; }

    private float timer;
    private float newDelay;
    private float currentDelay;
    private int currentLevel;

    private static float MaxLevel => GameTuning.PlayerStats.maxLevel;

    /// <summary>A gauge of 160 x 26 units with its level badge on the left and the count over the fill.</summary>
    internal static GaugeCards Build(Transform parent, Vector2 position, float width = 160f)
    {
        var root = Ui.Rect("GaugeCards", parent, position, new Vector2(width, 26f));
        var gauge = root.sceneObject.AddComponent<GaugeCards>();
        gauge.gauge = Ui.Bar("Gauge", root.transform, new Vector2(14f, 0f), new Vector2(width - 28f, 22f), Ui.Accent);
        var badge = Ui.Panel("Level", root.transform, new Vector2((-width / 2f) + 14f, 0f), new Vector2(28f, 28f), Ui.Team1);
        gauge.levelText = Ui.Label("LevelText", badge.transform, Vector2.Zero, new Vector2(28f, 28f), "1", 16);
        // The count stands on a dark plate of its own, so the fill's edge never runs through its digits.
        Ui.Panel("NumberPlate", root.transform, new Vector2(14f, 0f), new Vector2(Math.Min(64f, width - 28f), 18f), CountPlate).raycastTarget = false;
        gauge.numberText = Ui.Label("NumberText", root.transform, new Vector2(14f, 0f), new Vector2(width - 28f, 22f), "0/0", 15);
        gauge.initPos = root.anchoredPosition;
        return gauge;
    }

    public void SetGauge(int level, int numberCollected, int numberNeeded, int previousObjectNumberCollected = 0, bool anim = false, float delay = 0f)
    {
        SetText(levelText, level);
        var rect = CanvasRect();
        if (!anim)
        {
            isAnimating = false;
            ShowCount(numberCollected, numberNeeded);
            if (level == MaxLevel)
            {
                SetLevelMax();
            }

            return;
        }

        isAnimating = true;
        previousNumberCollected = previousObjectNumberCollected;
        numberToReach = numberCollected;
        ShowCount(previousObjectNumberCollected, numberNeeded);
        newDelay = delay;
        currentNumberNeeded = numberNeeded;
        currentDelay = 0f;
        currentLevel = level;
        currentNumber = previousObjectNumberCollected;
        timer = 0f;
        if (rect is not null)
        {
            rect.anchoredPosition = initPos;
        }
    }

    public void SetLevelMax()
    {
        if (numberText is not null)
        {
            numberText.text = MaxText;
        }

        shownNumber = int.MinValue;
        if (gauge is not null)
        {
            gauge.color = gaugeMax;
            gauge.fillAmount = 1f;
        }
    }

    /// <summary>One step of a running gain; runs each frame while the gauge is shown.</summary>
    public void IncreaseGauge()
    {
        if (!isAnimating)
        {
            return;
        }

        currentDelay += Time.deltaTime;
        if (currentDelay < newDelay)
        {
            return;
        }

        var rect = CanvasRect();
        if (timer >= 1f)
        {
            if (currentLevel == MaxLevel)
            {
                SetLevelMax();
            }

            if (rect is not null)
            {
                rect.anchoredPosition = initPos;
            }

            isAnimating = false;
            return;
        }

        timer += Time.deltaTime;
        currentNumber = SmoothStep(previousNumberCollected, numberToReach, timer);
        ShowCount(currentNumber, currentNumberNeeded);
        if (rect is not null)
        {
            rect.anchoredPosition = initPos + UnitDiscPoint();
        }

        // One "GetReward" every 0.2 s while the count rises, not one per frame.
        soundCooldown -= Time.deltaTime;
        if (soundCooldown <= 0f)
        {
            soundCooldown = 0.2f;
            Ui.Sound("GetReward", multiple: true, delay: 0.2f);
        }
    }

    /// <summary>Hermite interpolation from <paramref name="from"/> to <paramref name="to"/> at t kept in 0..1.</summary>
    internal static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }

    protected override void Update()
    {
        if (isAnimating)
        {
            IncreaseGauge();
        }
    }

    private static Vector2 UnitDiscPoint()
    {
        var angle = Helm.Random.Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(Helm.Random.value);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private RectTransform? CanvasRect() => sceneObject.GetComponent<RectTransform>();

    private void ShowCount(float number, int needed)
    {
        var fill = needed > 0 ? Math.Clamp(number / needed, 0f, 1f) : 1f;
        if (gauge is not null)
        {
            gauge.fillAmount = fill;
            gauge.color = fill >= 1f ? gaugeOn : gaugeOff;
        }

        var whole = (int)number;
        if (numberText is not null && (whole != shownNumber || needed != shownNeeded))
        {
            shownNumber = whole;
            shownNeeded = needed;
            numberText.text = whole + "/" + needed;
        }
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
