/*
 * Puts the main screen together from the player profile and moves between it and its sub-screens.
 * SetMainMenuTeam is the full rebuild; each screen change goes through Transition, which fades out
 * what is shown, waits, then runs the step that brings in the next screen. Both fades use the
 * canvas group as the tween target, so a new fade on a group cancels the pending one. The
 * interactable flag of mainCanvas is the shared input lock: OutFade clears it, and InFade or a
 * rebuild sets it again. The kick-token refill is created by the first rebuild that finds a
 * profile, and the token methods do nothing before that.
 */
using System.Numerics;
using Game.Data;
using Game.Meta.Data;
using Helm;

namespace Game.Meta;

/// <summary>
/// The main menu: the player's currencies and kick tokens, the three team slots, the chests, the Play button and
/// the ways to the trophy road, the character selection and the upgrade screen, each sub-menu fading in and out.
/// It keeps the kick-token stock and its refill timer running.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>
    /// The whole second last handled by WriteKickTokensTimer; it starts at a value no count-down
    /// reaches, so the first write goes through.
    /// </summary>
    private long shownTimerSeconds = long.MinValue;

    public CanvasGroup? mainCanvas { get; set; }

    public SceneObject? panelCreateName { get; set; }

    public SceneObject? goButton { get; set; }

    /// <summary>The team-name field of the dialog.</summary>
    public InputField? teamNameField { get; set; }

    /// <summary>The team name as the currency bar shows it; a tap opens the dialog.</summary>
    public Text? teamNameText { get; set; }

    public Text? coinNumberText { get; set; }

    public Text? cupPointsText { get; set; }

    public CanvasGroup? menu { get; set; }

    public SceneObject? playMenu { get; set; }

    public PanelUpgrades? upgradesMenu { get; set; }

    public TrophyRoadPanel? trophyRoadMenu { get; set; }

    public CharactersSelectionMenu? charactersSelectionMenu { get; set; }

    public CanvasGroup? currenciesMenu { get; set; }

    public CanvasGroup? playersInfoMenu { get; set; }

    public CanvasGroup? playMenuGroup { get; set; }

    /// <summary>
    /// Matched by position with the profile's playerInOurTeamIndex: slot 0 shows the first entry,
    /// and so on.
    /// </summary>
    public List<PlayerTeam> playersTeam { get; } = [];

    public Text? tokensNumber { get; set; }

    public Text? tokensTimer { get; set; }

    public List<SceneObject> newTexts { get; } = [];

    public List<SceneObject> sceneObjectsToHideBeforeEndTuto { get; } = [];

    /// <summary>The kick-token stock and its refill timer, once the profile exists.</summary>
    public KickTokenRefill? tokens { get; private set; }

    /// <summary>
    /// The endless shake of the player info block, kept so that the next rebuild can stop it.
    /// </summary>
    private Tween? trophyRoadTweener;

    private static SceneTuning Tuning => GameTuning.Scene;

    private static UserData? Profile => UserData.Instance;

    /// <summary>Rebuilds the whole menu from the profile.</summary>
    public void SetMainMenuTeam()
    {
        if (Profile is not { } profile)
        {
            return;
        }

        // OutFade locks input, and the ShowFaded calls below kill the delayed call by which InFade
        // would unlock it, so the rebuild unlocks it itself.
        if (mainCanvas is not null)
        {
            mainCanvas.interactable = true;
        }

        ShowFaded(playMenuGroup, true);
        ShowFaded(currenciesMenu, true);
        ShowFaded(playersInfoMenu, true);
        ShowFaded(menu, true);
        ShowPlayersMainMenu();
        upgradesMenu?.sceneObject.SetActive(false);
        trophyRoadMenu?.sceneObject.SetActive(false);
        charactersSelectionMenu?.sceneObject.SetActive(false);
        panelCreateName?.SetActive(false);
        if (teamNameField is not null)
        {
            teamNameField.text = profile.teamName ?? string.Empty;
        }

        Ui.SetText(teamNameText, profile.teamName);
        SetCurrenciesText();
        var team = profile.playerInOurTeamIndex ?? [];
        // Stops at the shorter of the two lists; a slot whose character has no save data or no
        // data keeps what it showed before.
        for (var i = 0; i < playersTeam.Count && i < team.Count; i++)
        {
            if (profile.GetCharacterSaveData(team[i]) is { } member && member.GetData() is { } data)
            {
                playersTeam[i].SetPlayerTeam(data, member.level, false);
            }
        }

        trophyRoadMenu?.SetTrophyRoad();
        trophyRoadMenu?.SetPlayerInfos();
        // The shake loops without end, so the old one is killed before another can start;
        // otherwise each rebuild would add one more on the same transform.
        trophyRoadTweener?.Kill();
        trophyRoadTweener = null;
        if (playersInfoMenu is not null)
        {
            // A killed shake can leave the block at an in-between scale, so it goes back to 1
            // first.
            playersInfoMenu.transform.localScale = Vector3.One;
            // Comparing with true makes a missing tutorial manager count as "not finished", so the
            // block shakes then too.
            if (TutorialManager.Instance?.TutorialIsFinished(TrophyRoad.FirstCollectTutorial) != true)
            {
                trophyRoadTweener = Tweens.ShakeScale(playersInfoMenu.transform, 0.5f, new Vector3(0.05f), 10, 90f, true).SetLoops(-1);
            }
        }

        var hasNew = GearManager.Instance?.HasNewGear() == true;
        foreach (var mark in newTexts)
        {
            mark.SetActive(hasNew);
        }

        foreach (var shown in sceneObjectsToHideBeforeEndTuto)
        {
            // Hidden at 0 or 1 matches done, shown from 2 on.
            shown.SetActive(profile.nbMatchDone > 1);
        }

        // Created once and kept, so OnStockChanged is subscribed a single time however often the
        // menu is rebuilt.
        tokens ??= NewTokens(profile);
        // A timer is started when there is none or when the current one has run below zero; one at
        // exactly 0 is left alone.
        if (profile.kickTokensGameTimer is not { } timer || timer.GetTimeLeft() < 0)
        {
            SetTokenTimer();
        }

        WriteStock(profile.kickPointsStock);
        // The count-down has a meaning only while the stock is below its maximum.
        tokensTimer?.sceneObject.SetActive(profile.kickPointsStock < UserData.KickPointsStockMax);
    }

    public void SetCurrenciesText()
    {
        if (Profile is not { } profile)
        {
            return;
        }

        if (coinNumberText is not null)
        {
            coinNumberText.text = profile.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (cupPointsText is not null)
        {
            cupPointsText.text = profile.cupPoints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Falls back to stadium 0 without a profile, and gives null without a stadium manager.
    /// </summary>
    public StadiumData? GetCurrentStadiumCup() => StadiumDataManager.Instance?.GetStadiumByIndex(Profile?.cupSelected ?? 0);

    public void ShowPlayPanel() => Transition(ShowPlayStep, trophyRoadMenu, charactersSelectionMenu);

    public void ShowTrophyRoadMenu()
    {
        // The team slots are not among the groups that fade, so they are switched off at once.
        HidePlayersMainMenu();
        Transition(ShowTrophyRoadStep, playMenuGroup, menu, currenciesMenu, playersInfoMenu, charactersSelectionMenu);
    }

    /// <summary>
    /// With characterSelected true the list comes back as it was; with false ShowCharactersStep has
    /// it set up again. The currencies are not faded out here, as the step needs them visible.
    /// </summary>
    public void ShowCharactersSelectionMenu(bool characterSelected)
    {
        HidePlayersMainMenu();
        Transition(() => ShowCharactersStep(characterSelected), menu, playMenuGroup, upgradesMenu, playersInfoMenu, trophyRoadMenu);
    }

    /// <summary>
    /// Only opens the screen; the caller names the character through
    /// upgradesMenu.SetCharacterSelected, as a character tile does right after this call.
    /// </summary>
    public void ShowStatsMenu() => Transition(ShowStatsStep, menu, playMenuGroup, playersInfoMenu, trophyRoadMenu, charactersSelectionMenu);

    public void OutFade(CanvasGroup outMenu)
    {
        // Drops a fade still running on this group, which would otherwise pull its alpha the other
        // way.
        Tweens.Kill(outMenu);
        Tweens.To(() => outMenu.alpha, a => outMenu.alpha = a, 0f, Tuning.outFadeTimer).SetTarget(outMenu);
        if (mainCanvas is not null)
        {
            mainCanvas.interactable = false;
        }

        // The group is the target here as well, so an InFade that comes before the end cancels the
        // switch-off; without that, a menu reopened in mid-fade would vanish.
        Tweens.DelayedCall(Tuning.outFadeTimer, () => outMenu.sceneObject.SetActive(false)).SetTarget(outMenu);
    }

    public void InFade(CanvasGroup inMenu)
    {
        // Cancels both the fade-out and its pending switch-off. The fade then starts from whatever
        // alpha the group has, so a group caught at 0.4 rises from 0.4.
        Tweens.Kill(inMenu);
        inMenu.sceneObject.SetActive(true);
        Tweens.To(() => inMenu.alpha, a => inMenu.alpha = a, 1f, Tuning.inFadeTimer).SetTarget(inMenu);
        // Input returns only when the fade is over, undoing the lock set by OutFade.
        Tweens.DelayedCall(Tuning.inFadeTimer, () =>
        {
            if (mainCanvas is not null)
            {
                mainCanvas.interactable = true;
            }
        }).SetTarget(inMenu);
    }

    public void ShowPlayersMainMenu()
    {
        foreach (var slot in playersTeam)
        {
            slot.sceneObject.SetActive(true);
        }
    }

    public void HidePlayersMainMenu()
    {
        foreach (var slot in playersTeam)
        {
            slot.sceneObject.SetActive(false);
        }
    }

    /// <summary>The end of editing the team name: the confirm button shows while the text is not empty.</summary>
    public void OnInputFieldEnd(string text) => goButton?.SetActive(!string.IsNullOrEmpty(text));

    /// <summary>The confirm button: the field's text becomes the team name, and the dialog closes.</summary>
    public void SetTeamName()
    {
        if (Profile is { } profile && teamNameField is not null)
        {
            profile.teamName = teamNameField.text;
            Ui.SetText(teamNameText, profile.teamName);
        }

        panelCreateName?.SetActive(false);
    }

    /// <summary>Opens the team-name dialog on the current name.</summary>
    public void OpenTeamNameDialog()
    {
        if (panelCreateName is null)
        {
            return;
        }

        panelCreateName.SetActive(true);
        teamNameField?.ActivateInputField();
        // Runs the end-of-edit check on the name already in the field, so the confirm button is
        // right before anything is typed.
        OnInputFieldEnd(teamNameField?.text ?? string.Empty);
    }

    public void SetTokenTimer() => tokens?.SetTokenTimer();

    public void ResetTimer() => tokens?.ResetTimer();

    public void ChangeKickPointsStock(int value) => tokens?.ChangeKickPointsStock(value);

    /// <summary>Writes the refill count-down, only when its whole second changes.</summary>
    public void WriteKickTokensTimer()
    {
        if (Profile?.kickTokensGameTimer is not { } timer || tokensTimer is null)
        {
            return;
        }

        var left = timer.GetTimeLeft();
        // Update calls this again and again, but 59.7 and 59.2 both floor to 59, so the second
        // call leaves the text alone.
        var seconds = (long)Math.Floor(left);
        if (seconds == shownTimerSeconds)
        {
            return;
        }

        shownTimerSeconds = seconds;
        // When TimerText gives null the label keeps its last text, and the second still counts as
        // handled.
        if (KickTokenRefill.TimerText(left) is { } text)
        {
            tokensTimer.text = text;
        }
    }

    protected override void Update()
    {
        // Skips the work while the count-down label is switched off.
        if (tokensTimer is { sceneObject.activeSelf: true } && Profile is not null)
        {
            WriteKickTokensTimer();
        }
    }

    private KickTokenRefill NewTokens(UserData profile)
    {
        var refill = new KickTokenRefill(profile);
        refill.StockChanged += OnStockChanged;
        return refill;
    }

    private void OnStockChanged(int stock)
    {
        // Strictly between empty and full the label keeps its visibility; the next rebuild sets it
        // from the stock.
        if (stock >= UserData.KickPointsStockMax)
        {
            tokensTimer?.sceneObject.SetActive(false);
        }
        else if (stock <= 0)
        {
            tokensTimer?.sceneObject.SetActive(true);
        }

        WriteStock(stock);
    }

    private void WriteStock(int stock)
    {
        if (tokensNumber is not null)
        {
            tokensNumber.text = KickTokenRefill.StockText(stock);
        }
    }

    /// <summary>Fades out those of <paramref name="outMenus"/> that are shown, then runs <paramref name="show"/> once the fade-in time has passed.</summary>
    private void Transition(Action show, params Component?[] outMenus)
    {
        // Takes canvas groups and panels alike, since Ui.Group supplies the group to fade from the
        // scene object. Null or hidden entries are passed over, so callers can list every screen
        // that might be open.
        foreach (var outMenu in outMenus)
        {
            if (outMenu is not null && outMenu.sceneObject.activeSelf)
            {
                OutFade(Ui.Group(outMenu.sceneObject));
            }
        }

        // This call has no group as its target, so killing a group's tweens does not cancel it;
        // the step runs even when nothing had to fade out.
        Tweens.DelayedCall(Tuning.inFadeTimer, () => show());
    }

    private void ShowPlayStep()
    {
        ShowPlayersMainMenu();
        // Groups that are already active are left out, so they do not fade a second time.
        foreach (var group in new[] { menu, playersInfoMenu, currenciesMenu, playMenuGroup })
        {
            if (group is not null && !group.sceneObject.activeSelf)
            {
                InFade(group);
            }
        }

        SetMainMenuTeam();
        trophyRoadMenu?.SetPlayerInfos();
    }

    private void ShowTrophyRoadStep()
    {
        if (trophyRoadMenu is not null)
        {
            // InFade activates the panel, so the road's opening animation starts on an active
            // object.
            InFade(Ui.Group(trophyRoadMenu.sceneObject));
            trophyRoadMenu.AnimRoadOpening();
        }
    }

    private void ShowCharactersStep(bool characterSelected)
    {
        if (currenciesMenu is not null && !currenciesMenu.sceneObject.activeSelf)
        {
            // Needed when coming from the trophy road, which fades the currencies out.
            InFade(currenciesMenu);
        }

        if (charactersSelectionMenu is not null)
        {
            InFade(Ui.Group(charactersSelectionMenu.sceneObject));
            if (!characterSelected)
            {
                charactersSelectionMenu.SetCharactersSelection();
            }
        }
    }

    private void ShowStatsStep()
    {
        if (upgradesMenu is not null)
        {
            InFade(Ui.Group(upgradesMenu.sceneObject));
        }
    }

    private static void ShowFaded(CanvasGroup? group, bool shown)
    {
        if (group is not null)
        {
            // Without this, a pending OutFade would switch the group off again after it was shown
            // here.
            Tweens.Kill(group);
            group.sceneObject.SetActive(shown);
            group.alpha = 1f;
        }
    }
}
