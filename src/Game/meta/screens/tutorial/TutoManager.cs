using System.Collections;
using System.Numerics;
using Framework;
using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>What the tutorial screen asks of the match: the lesson match, clearing both teams and restarting.</summary>
public interface ITutoMatch
{
    /// <summary>Both teams have no player left after <see cref="ResetTeams"/>.</summary>
    bool TeamsCleared { get; }

    /// <summary>The player's team has scored in this lesson match.</summary>
    bool PlayerTeamScored { get; }

    void LoadTutoMatch();

    void ResetTeams();

    void StartMatch();

    void StopAllPlayers();

    void ResetAllPlayers();
}

/// <summary>
/// The tutorial screen: the lesson's title, number and progress gauge over the three lessons, one instruction
/// panel per step, and the lesson-clear panel whose button starts the next lesson. The lesson and step rules are
/// <see cref="TutoLessons"/>; the match moves the steps on and announces a finished lesson.
/// </summary>
public sealed class TutoManager : Behaviour, IMatchTutorial
{
    public const string NextLessonButton = "NextLesson";

    /// <summary>Each step's instruction, by step; each names the on-screen control and the key that works it.</summary>
    public static readonly string[] StepTexts =
    [
        "Tap PASS (key M) to pass the ball to a team-mate.",
        "Move with the left stick (W A S D) to run with the ball.",
        "Carry the ball right up to the opponent's goal.",
        "Push the shot stick (I J K L) to shoot at the goal!",
    ];

    /// <summary>
    /// The width of the hint boxes along the bottom of the pitch: they stand between the move stick and the action
    /// stick (each a disc of 12 % of the screen height, centred 15 % of the width in from its side) and stay clear of
    /// both, and of their hats pushed all the way out, on a 16:9 screen.
    /// </summary>
    private const float HintWidth = 640f;

    public const string TackleText = "They have the ball: tap PASS (key M) near the carrier to slide and win it back!";
    public const string UltText = "Your power is ready: fire it with POWER (keypad 0)!";

    /// <summary>The tracking step numbers of the tackle and power lessons.</summary>
    private const int TackleStepEvent = 5;
    private const int UltStepEvent = 6;

    private const float FadeSpeed = 3f;
    private const float GaugeDelay = 0.5f;
    private const float OpeningMargin = 0.2f;

    /// <summary>The step that asks to carry the ball up to the goal, which ends only while the player's team has not scored.</summary>
    private const int CarryStep = 2;

    private readonly TweenCallback stopAllPlayers;
    private readonly TweenCallback endOpening;
    private readonly TweenCallback showStepPanels;
    private TutoLessons? lessons;
    private bool carryHintWithdrawn;

    public TutoManager()
    {
        stopAllPlayers = StopAllPlayers;
        endOpening = EndOpening;
        showStepPanels = ShowStepPanels;
    }

    public Text? lessonDescription { get; set; }

    public Image? tutoGauge { get; set; }

    public Text? tutoStepText { get; set; }

    public UiClip? tutoLessonAnimation { get; set; }

    public SceneObject? panelClear { get; set; }

    public SceneObject[] tutoPanels { get; set; } = [];

    /// <summary>The tackle and power lessons' panels, and the picture of the power to fire.</summary>
    public SceneObject? tutoTacklePanel { get; set; }

    public SceneObject? tutoUltPanel { get; set; }

    public Image? currentUltIcon { get; set; }

    public SceneObject? arrowStep2 { get; set; }

    public bool IsTacklePanelShown => tutoTacklePanel?.activeSelf == true;

    public bool IsUltPanelShown => tutoUltPanel?.activeSelf == true;

    public bool tutoTackle { get; set; }

    public bool tutoUlt { get; set; }

    /// <summary>The lesson's opening runs: the match and the kick-off count-down wait for it.</summary>
    public bool lessonAnimationIsPlaying { get; set; }

    /// <summary>The match side of the tutorial; the screen runs without one (menu tests).</summary>
    public ITutoMatch? match { get; set; }

    /// <summary>The menu manager whose play controls the lessons hide and show.</summary>
    public MenuManager? menu { get; set; }

    private float OpeningLength => (tutoLessonAnimation?.length ?? 0f) + OpeningMargin;

    /// <summary>Builds the screen under <paramref name="parent"/>; it starts its lesson when shown.</summary>
    public static TutoManager Build(Transform parent, MenuManager menu)
    {
        var root = Ui.Stretch("TutoMenu", parent);
        var tuto = root.sceneObject.AddComponent<TutoManager>();
        tuto.menu = menu;
        // Below the score and clock band along the top.
        var header = Ui.Panel("LessonHeader", root.transform, new Vector2(0f, 232f), new Vector2(760f, 96f), Ui.Shade);
        header.raycastTarget = false;
        tuto.tutoStepText = Ui.Label("TutoStepText", header.transform, new Vector2(-320f, 10f), new Vector2(100f, 50f), string.Empty, 30, Ui.Gold);
        tuto.lessonDescription = Ui.Label("LessonDescription", header.transform, new Vector2(50f, 10f), new Vector2(640f, 70f), string.Empty, 24);
        tuto.tutoGauge = Ui.Bar("TutoGauge", header.transform, new Vector2(0f, -36f), new Vector2(700f, 14f), Ui.Gold);
        var opening = header.transform;
        tuto.tutoLessonAnimation = new UiClip(0.6f, () => Tweens.PunchScale(opening, new Vector3(0.08f), 0.6f, 2, 1f));
        var panels = new SceneObject[StepTexts.Length];
        for (var step = 0; step < panels.Length; step++)
        {
            var panel = Ui.Panel("TutoPanel" + step, root.transform, new Vector2(0f, -200f), new Vector2(HintWidth, 80f), Ui.Shade);
            panel.raycastTarget = false;
            Ui.Label("Text", panel.transform, Vector2.Zero, new Vector2(HintWidth - 20f, 70f), StepTexts[step], 28);
            Ui.Group(panel.sceneObject);
            panel.sceneObject.SetActive(false);
            panels[step] = panel.sceneObject;
        }

        tuto.tutoPanels = panels;
        tuto.tutoTacklePanel = LessonPanel("TutoTacklePanel", root.transform, TackleText);
        var ult = LessonPanel("TutoUltPanel", root.transform, UltText);
        tuto.tutoUltPanel = ult;
        tuto.currentUltIcon = Ui.Panel("CurrentUltIcon", ult.transform, new Vector2(-(HintWidth / 2f) + 48f, 0f), new Vector2(64f, 64f), Ui.Accent);
        tuto.currentUltIcon.raycastTarget = false;
        var arrow = Ui.Label("ArrowStep2", root.transform, new Vector2(520f, 0f), new Vector2(120f, 80f), ">>", 60, Ui.Gold);
        arrow.raycastTarget = false;
        tuto.arrowStep2 = arrow.sceneObject;
        var clear = Ui.Cover("PanelClear", root.transform, Ui.Shade);
        Ui.Label("ClearText", clear.transform, new Vector2(0f, 80f), new Vector2(800f, 100f), "LESSON CLEAR!", 72, Ui.Gold);
        Ui.Button(NextLessonButton, clear.transform, new Vector2(0f, -80f), new Vector2(320f, 110f), Ui.Play, "NEXT", 48, tuto.GoNextMatch);
        tuto.panelClear = clear.sceneObject;
        clear.sceneObject.SetActive(false);
        root.sceneObject.SetActive(false);
        return tuto;
    }

    public void ShowTackleTutoPanel() => ShowAtFullOpacity(tutoTacklePanel);

    /// <summary>The player's first slide of the lesson: the tackle lesson is done.</summary>
    public void HideTackleTutoPanel()
    {
        GameEvents.TutoStep(TackleStepEvent);
        tutoTackle = true;
        FadeOut(tutoTacklePanel);
        arrowStep2?.SetActive(true);
    }

    public void WithdrawTackleTutoPanel() => tutoTacklePanel?.SetActive(false);

    public void ShowUltTutoPanel(CanvasSprite? ultIcon)
    {
        if (currentUltIcon is not null)
        {
            currentUltIcon.sprite = ultIcon;
        }

        ShowAtFullOpacity(tutoUltPanel);
    }

    /// <summary>Closes the power lesson's panel; <paramref name="used"/> (a power was fired) marks the lesson done.</summary>
    public void HideUltTutoPanel(bool used)
    {
        if (used)
        {
            tutoUlt = true;
            GameEvents.TutoStep(UltStepEvent);
        }

        FadeOut(tutoUltPanel);
    }

    public void StartTutoPanel()
    {
        lessonAnimationIsPlaying = true;
        match?.LoadTutoMatch();
        tutoLessonAnimation?.Play();
        lessons = UserData.Instance is { } profile ? new TutoLessons(profile) : null;
        ShowPlayControls(false);
        SetTutoPanels();
    }

    public void SetTutoPanels()
    {
        lessons?.SetTutoPanels();
        ShowLesson();
    }

    /// <summary>The match saw the player do what the step asks.</summary>
    public void GoNextStep()
    {
        lessons?.GoNextStep();
        ShowLesson();
    }

    /// <summary>The lesson-clear button: the next lesson, and for lessons 1 and 2 a new match once both teams are cleared.</summary>
    public void GoNextMatch()
    {
        if (lessons is null)
        {
            return;
        }

        lessonAnimationIsPlaying = true;
        tutoLessonAnimation?.Play();
        lessons.GoNextMatch();
        ShowLesson();
        if (lessons.tutoMatchs is 1 or 2 && match is not null)
        {
            match.ResetTeams();
            StartCoroutine(WaitTeamCleared());
        }
    }

    /// <summary>The match ended a lesson.</summary>
    public void ShowLessonClear() => panelClear?.SetActive(true);

    public int GetTutoStep() => lessons?.tutoStep ?? 0;

    public int GetTutoMatch() => lessons?.tutoMatchs ?? UserData.Instance?.tutoMatchs ?? 0;

    protected override void Start() => StartCoroutine(StartTuto());

    /// <summary>
    /// Once the player's team has scored, the carry step can no longer end: its hint fades out rather than stay up
    /// for the rest of the lesson. The step itself stays where it is.
    /// </summary>
    protected override void Update()
    {
        if (carryHintWithdrawn || lessons is not { tutoStep: CarryStep } || match is not { PlayerTeamScored: true }
            || tutoPanels.Length <= CarryStep || !tutoPanels[CarryStep].activeSelf)
        {
            return;
        }

        carryHintWithdrawn = true;
        FadeOut(tutoPanels[CarryStep]);
    }

    /// <summary>Shows what the lessons hold: the lesson's texts and gauge, then the current step's panel.</summary>
    private void ShowLesson()
    {
        carryHintWithdrawn = false;
        panelClear?.SetActive(false);
        if (lessons is null)
        {
            return;
        }

        if (lessons.Current is not { } lesson)
        {
            if (tutoPanels.Length > 0)
            {
                StartCoroutine(AnimTutoPanels(tutoPanels[^1], false));
            }

            return;
        }

        arrowStep2?.SetActive(lessons.tutoMatchs == 0);
        if (lessons.tutoMatchs >= 1)
        {
            if (lessons.tutoMatchs == 1)
            {
                StartCoroutine(StopPlayersAfterFrames(5));
            }

            Tweens.DelayedCall(OpeningLength, endOpening);
        }

        Ui.SetText(lessonDescription, lesson.Title);
        StartCoroutine(AnimGauge(lesson.GaugeStart, lesson.GaugeEnd));
        Ui.SetText(tutoStepText, lesson.Number);
        if (lessonAnimationIsPlaying)
        {
            Tweens.DelayedCall(OpeningLength, showStepPanels);
        }
        else
        {
            ShowStepPanels();
        }
    }

    private IEnumerator StartTuto()
    {
        yield return Main.EnsureFrameworkIsLoaded(true);
        if (UserData.Instance?.tutoDone != 1)
        {
            StartTutoPanel();
            tutoTackle = false;
            tutoUlt = false;
        }
    }

    private IEnumerator StopPlayersAfterFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        StopAllPlayers();
    }

    private IEnumerator WaitTeamCleared()
    {
        yield return new WaitUntil(() => match!.TeamsCleared, 0.1f);
        match!.StartMatch();
    }

    private void StopAllPlayers() => match?.StopAllPlayers();

    private void EndOpening()
    {
        lessonAnimationIsPlaying = false;
        ShowPlayControls(true);
        if (lessons?.tutoMatchs == 1)
        {
            match?.ResetAllPlayers();
        }
    }

    /// <summary>
    /// The other shown panels fade out and the current step's panel shows at full opacity. The panels share one
    /// box, so the new one waits for the fading ones to go: two sentences are never printed over each other.
    /// </summary>
    private void ShowStepPanels()
    {
        ShowPlayControls(true);
        lessonAnimationIsPlaying = false;
        var step = GetTutoStep();
        var fading = false;
        for (var i = 0; i < tutoPanels.Length; i++)
        {
            if (i != step && tutoPanels[i].activeSelf)
            {
                fading = true;
                StartCoroutine(AnimTutoPanels(tutoPanels[i], false));
            }
        }

        if (fading)
        {
            StartCoroutine(ShowStepPanelAfterFades(step));
        }
        else
        {
            ShowStepPanel(step);
        }
    }

    private IEnumerator ShowStepPanelAfterFades(int step)
    {
        while (OtherPanelShown(step))
        {
            yield return null;
        }

        if (GetTutoStep() == step)
        {
            ShowStepPanel(step);
        }
    }

    private bool OtherPanelShown(int step)
    {
        for (var i = 0; i < tutoPanels.Length; i++)
        {
            if (i != step && tutoPanels[i].activeSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowStepPanel(int step)
    {
        if (step >= 0 && step < tutoPanels.Length)
        {
            tutoPanels[step].SetActive(true);
            Ui.Group(tutoPanels[step]).alpha = 1f;
        }
    }

    private static SceneObject LessonPanel(string name, Transform parent, string text)
    {
        var panel = Ui.Panel(name, parent, new Vector2(0f, -110f), new Vector2(HintWidth, 80f), Ui.Shade);
        panel.raycastTarget = false;
        Ui.Label("Text", panel.transform, new Vector2(30f, 0f), new Vector2(HintWidth - 80f, 70f), text, 28, Ui.Gold);
        Ui.Group(panel.sceneObject);
        panel.sceneObject.SetActive(false);
        return panel.sceneObject;
    }

    private static void ShowAtFullOpacity(SceneObject? panel)
    {
        if (panel is not null)
        {
            panel.SetActive(true);
            Ui.Group(panel).alpha = 1f;
        }
    }

    private void FadeOut(SceneObject? panel)
    {
        if (panel is not null && panel.activeSelf)
        {
            StartCoroutine(AnimTutoPanels(panel, false));
        }
    }

    private void ShowPlayControls(bool shown) => menu?.ShowPlayControls(shown);

    /// <summary>Fades a panel in or out over about a third of a second; a faded-out panel is then hidden.</summary>
    private IEnumerator AnimTutoPanels(SceneObject panel, bool fadeIn)
    {
        var group = Ui.Group(panel);
        if (fadeIn)
        {
            panel.SetActive(true);
        }

        for (var t = 0f; t < 1f; t += FadeSpeed * Time.deltaTime)
        {
            group.alpha = fadeIn ? GaugeCards.SmoothStep(0f, 1f, t) : GaugeCards.SmoothStep(1f, 0f, t);
            yield return null;
        }

        group.alpha = fadeIn ? 1f : 0f;
        if (!fadeIn)
        {
            panel.SetActive(false);
        }
    }

    private IEnumerator AnimGauge(float startValue, float endValue)
    {
        if (tutoGauge is null)
        {
            yield break;
        }

        tutoGauge.fillAmount = startValue;
        yield return new WaitForSeconds(GaugeDelay);
        for (var t = 0f; t < 1f; t += Time.deltaTime)
        {
            tutoGauge.fillAmount = GaugeCards.SmoothStep(startValue, endValue, t);
            yield return null;
        }

        tutoGauge.fillAmount = endValue;
    }
}
