/*
 * Plays the tutorial through the real match, with a scripted input source standing in for the
 * player's keys. The first test is one long run in which every phase starts from the state the
 * previous one left: match state, tutorial step, score and the profile's counts advance together,
 * so its blocks cannot be reordered. The second test needs no match and opens and hides the tackle
 * and power panels directly on the tutorial manager.
 */
using Framework.Helpers;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The tutorial screen joined to the real match, a fresh profile played from scripted keys.</summary>
[Collection("broker")]
public sealed class TutorialMatchTests : IDisposable
{
    private readonly MenuWorld world = new();
    private readonly ScriptedInput input = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AFreshProfilesFirstLessonMovesStepByStepFromTheControlsAndTheThirdLessonEndsTheTutorial()
    {
        var match = world.StartWithMatch();
        var host = world.Host;
        var profile = MenuWorld.Profile;
        Assert.Equal((0, 0), (profile.tutoDone, profile.tutoMatchs));
        host.Player.InputSource = input;
        var menu = world.Menu;
        var tuto = menu.tutoManager!;
        // Both conditions are needed: the match can reach its kick-off state while the lesson's
        // opening animation still plays. The wait is bounded at 600 frames.
        host.StepUntil(() => match.state == InGameState.PREPARE_TO_KICK_OFF && !tuto.lessonAnimationIsPlaying, 600);
        host.Step(3);
        Assert.Equal("1 / 3", tuto.tutoStepText!.text);
        Assert.True(tuto.tutoPanels[0].activeSelf);

        input.Hold(KeyCode.M, input.frame, 5);
        host.Step(6);
        Assert.Equal(InGameState.PLAYING, match.state);
        Assert.Equal(1, tuto.GetTutoStep());
        Assert.False(menu.moveButton!.fadeOut);
        // The receiver is read right after the pass, and the movement key waits until that same
        // player owns the ball.
        var receiver = match.passed!;
        host.StepUntil(() => Ball.owner == receiver, 240);

        // The key goes down here and comes up only after step 3 is reached, so the player keeps
        // running through step 2.
        input.Key(input.frame, KeyCode.D, true);
        host.Step(2);
        Assert.Equal(2, tuto.GetTutoStep());
        Assert.True(menu.moveButton.fadeOut);
        host.StepUntil(() => tuto.GetTutoStep() == 3, 900);
        input.Key(input.frame, KeyCode.D, false);
        host.Step(30);
        Assert.True(tuto.tutoPanels[3].activeSelf);

        input.Hold(KeyCode.L, input.frame, 20);
        host.StepUntil(() => tuto.GetTutoStep() == 4, 120);
        host.StepUntil(() => tuto.panelClear!.activeSelf, 300);
        Assert.Equal((1, 0), (match.scoreLocal, match.scoreVisiting));
        // Showing the clear panel does not count the lesson; the click below moves the count from
        // 0 to 1.
        Assert.Equal(0, profile.tutoMatchs);

        tuto.panelClear!.transform.Find(TutoManager.NextLessonButton)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, profile.tutoMatchs);
        host.StepUntil(() => match.state == InGameState.PREPARE_TO_KICK_OFF && !tuto.lessonAnimationIsPlaying, 600);
        Assert.Equal("2 / 3", tuto.tutoStepText!.text);

        // The second lesson is not played: calling its end directly moves the count from 1 to 2.
        tuto.ShowLessonClear();
        tuto.GoNextMatch();
        Assert.Equal(2, profile.tutoMatchs);
        host.StepUntil(() => match.state == InGameState.PREPARE_TO_KICK_OFF && !tuto.lessonAnimationIsPlaying, 600);
        Assert.Equal(0, profile.tutoDone);
        match.scoreLocal = 1;
        match.SetEndGame();
        host.Step(2);
        Assert.True(menu.endGamePanel!.sceneObject.activeSelf);
        Assert.Equal(1, profile.tutoDone);
    }

    [Fact]
    public void TheTackleAndPowerLessonPanelsOpenAtFullOpacityAndOnlyAUseMarksThePowerLesson()
    {
        world.Start();
        var tuto = world.Menu.tutoManager!;
        world.Menu.tutoMenu!.SetActive(true);
        world.Settle();
        var sprite = CanvasSprite.Create(new Texture2D(4, 4));

        tuto.ShowTackleTutoPanel();
        tuto.ShowUltTutoPanel(sprite);
        Assert.True(tuto.IsTacklePanelShown && tuto.IsUltPanelShown);
        Assert.Same(sprite, tuto.currentUltIcon!.sprite);
        // Switched off by hand so that finding it active after the panels are hidden proves that
        // hiding them turned it back on.
        tuto.arrowStep2!.SetActive(false);

        tuto.HideTackleTutoPanel();
        tuto.HideUltTutoPanel(false);
        world.Settle(0.5);
        Assert.False(tuto.IsTacklePanelShown || tuto.IsUltPanelShown);
        Assert.True(tuto.tutoTackle);
        Assert.False(tuto.tutoUlt);
        Assert.True(tuto.arrowStep2.activeSelf);
        tuto.HideUltTutoPanel(true);
        Assert.True(tuto.tutoUlt);
        // Events that carry a "Match" property are left out, which leaves one for the tackle
        // lesson and one for the used power, in that order.
        var steps = TrackingManager.Instance.Analytics.Events.Where(e => e.Name == "TutoStep" && !e.Properties!.ContainsKey("Match"));
        Assert.Equal([5, 6], steps.Select(e => (int)e.Properties!["Step"]!));
    }
}
