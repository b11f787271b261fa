/*
 * Plays tutorial lessons in a MatchWorld and checks which calls the match makes to the screens it
 * was given. Each test picks a lesson through the profile, drives the match by scripted keys or by
 * writing match state directly, and steps the host. The match answers through IMatchScreens and
 * IMatchTutorial, whose recording versions below keep counts and flags for the assertions.
 * Ball.owner, Player.kickOffer and the profile are static state, so a test has to set them after
 * its own world is built.
 */
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>What a lesson match tells the tutorial screen, played headless from scripted input on a fresh profile.</summary>
[Collection("broker")]
public sealed class LessonHooksTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the counts start at zero every
    /// time.
    /// </summary>
    private readonly LessonScreens screens = new();

    [Fact]
    public void TheFirstLessonsStepsEndWithTheKickOffTheRunTheApproachAndAnAssistedShot()
    {
        using var world = Lesson(0);

        var carrier = world.KickOffAndReceive();
        Assert.Equal([1], screens.tutorial.Steps);
        Assert.Equal(1, screens.MoveHighlights);

        // D stays down across the next two checks: the run itself is step 2, and carrying on to
        // the approach line is step 3.
        world.Input.Key(world.Frame, KeyCode.D, true);
        world.Host.Step(2);
        Assert.Equal([1, 2], screens.tutorial.Steps);
        Assert.True(screens.MoveHighlightStops > 0);

        world.Host.StepUntil(() => world.Ball.transform.position.X > PlayerLessons.TutorialGoalApproachX, 900);
        // The wait stops in the frame where the ball passes the line; one more frame lets a lesson
        // check that ran before the ball moved see the new position.
        world.Host.Step();
        world.Input.Key(world.Frame, KeyCode.D, false);
        Assert.Equal([1, 2, 3], screens.tutorial.Steps);

        // Aimed straight across the pitch: the lesson's shot still goes at the goal.
        world.Input.Hold(KeyCode.K, world.Frame, 20);
        world.Host.StepUntil(() => screens.tutorial.Steps.Count == 4, 120);
        Assert.Equal([1, 2, 3, 4], screens.tutorial.Steps);
        // Read as soon as step 4 is recorded, so this is still the velocity of the shot.
        var velocity = world.Ball.RB.velocity;
        Assert.True(velocity.X > 0f, "the shot goes away from the goal: " + velocity);
        world.Host.StepUntil(() => world.Match.state == InGameState.END_GAME, 240);
        // A lesson ends through ShowLessonClear, and the usual score menu must stay unasked.
        Assert.Equal(1, screens.LessonsCleared);
        Assert.Empty(screens.EndScreens);
        Assert.NotSame(carrier, Ball.owner);
    }

    [Fact]
    public void WithTheTutorialDoneTheMatchTellsTheScreenNothing()
    {
        // The screens still offer a tutorial here, so the empty step list shows that the match
        // held its calls back, not that it had nobody to tell.
        using var world = new MatchWorld(screens: screens);

        var carrier = world.KickOffAndReceive();
        world.DribbleAndShoot(carrier);

        Assert.Empty(screens.tutorial.Steps);
        Assert.Equal(0, screens.MoveHighlights);
    }

    [Fact]
    public void TheComputersBallOpensTheTackleLessonOnceTheOpeningIsOverAndASlideClosesIt()
    {
        // Set before the world exists, so that no frame runs with the opening already over.
        screens.tutorial.lessonAnimationIsPlaying = true;
        using var world = Lesson(1);
        world.Host.Step(30);
        // Thirty frames into the opening the kick-off is still pending: the animation flag holds
        // back the computer's kick as well as the lesson panel.
        Assert.Equal(0, screens.tutorial.TackleShown);
        Assert.NotNull(Player.kickOffer);
        Assert.Equal(InGameState.PREPARE_TO_KICK_OFF, world.Match.state);

        screens.tutorial.lessonAnimationIsPlaying = false;
        world.Host.StepUntil(() => screens.tutorial.IsTacklePanelShown, 240);
        Assert.True(screens.PassHighlights > 0);

        // No frame is stepped before the next checks, so the slide itself must close the panel.
        // HideTackleTutoPanel is the one place that sets tutoTackle, which tells this close from a
        // withdrawal.
        world.Team1.inputPlayer!.OnTackle();
        Assert.False(screens.tutorial.IsTacklePanelShown);
        Assert.True(screens.tutorial.tutoTackle);
        world.Host.Step(5);
        Assert.Equal(1, screens.tutorial.TackleShown);
    }

    [Fact]
    public void TheTackleLessonGoesDuringAGoalPauseAndWhileThePlayersSideHasTheBallAndComesBackWithTheComputersNextBall()
    {
        screens.tutorial.lessonAnimationIsPlaying = true;
        using var world = Lesson(1);
        screens.tutorial.lessonAnimationIsPlaying = false;
        world.Host.StepUntil(() => screens.tutorial.IsTacklePanelShown, 240);

        // Forcing the goal state takes the panel away without marking the lesson done, so it can
        // open again; the count of 2 below is that second opening.
        world.Match.state = InGameState.GOAL;
        world.Host.Step();
        Assert.False(screens.tutorial.IsTacklePanelShown);
        Assert.False(screens.tutorial.tutoTackle);

        world.Host.StepUntil(() => screens.tutorial.IsTacklePanelShown, 600);
        Assert.Equal(2, screens.tutorial.TackleShown);

        // State, owner and ball state are changed together, so that the next frame sees team 1 in
        // full possession during play.
        world.Match.state = InGameState.PLAYING;
        Ball.owner = world.Team1.inputPlayer;
        world.Ball.SetBallState(BallStates.OWNED_TEAM1);
        world.Host.Step();
        Assert.False(screens.tutorial.IsTacklePanelShown);
        Assert.False(screens.tutorial.tutoTackle);
    }

    [Fact]
    public void AFullGaugeWithTheBallOpensThePowerLessonAndFiringThePowerMarksItDone()
    {
        screens.tutorial.lessonAnimationIsPlaying = true;
        using var world = Lesson(1);
        screens.tutorial.lessonAnimationIsPlaying = false;
        // These lines skip the kick-off: play is on, nobody is left to kick off, and the human's
        // player holds the ball.
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        var me = world.Team1.inputPlayer!;
        Ball.owner = me;
        world.Ball.SetBallState(BallStates.OWNED_TEAM1);
        world.Host.Step(2);
        // Nothing in this test has filled the gauge yet, so a full one comes from the lesson.
        Assert.Equal(me.ultimateMaxCharge, me.GetUltValue());
        Assert.True(screens.tutorial.IsUltPanelShown);
        Assert.False(screens.tutorial.tutoUlt);

        // The panel needs its player before Ultimate is called, since the power is fired for that
        // player.
        world.Match.powerPanel!.SetPlayer(me);
        world.Match.powerPanel.Ultimate(TypeUltimate.SUPER_SPEED);

        Assert.False(screens.tutorial.IsUltPanelShown);
        Assert.True(screens.tutorial.tutoUlt);
        // SetUltValue adds to the gauge, so adding the whole capacity fills it whatever the power
        // left. The panel must stay shut because tutoUlt is now set.
        me.SetUltValue(me.ultimateMaxCharge);
        world.Host.Step(2);
        Assert.False(screens.tutorial.IsUltPanelShown);
    }

    /// <summary>
    /// Starts a world on a profile with the tutorial not done and no match played. Lesson 0 is the
    /// run and shot, lesson 1 the tackle and the power.
    /// </summary>
    private MatchWorld Lesson(int lesson) => new(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (0, lesson, 0), screens);

    /// <summary>Screens that count the highlights and lesson panels; their tutorial records each step it is moved to.</summary>
    private sealed class LessonScreens : IMatchScreens
    {
        public readonly RecordingTutorial tutorial = new();

        public IMatchTutorial? Tutorial => tutorial;

        public int MoveHighlights { get; private set; }

        public int MoveHighlightStops { get; private set; }

        public int PassHighlights { get; private set; }

        public int LessonsCleared { get; private set; }

        public List<(int Local, int Visit)> EndScreens { get; } = new();

        public void HighlightMoveButton() => MoveHighlights++;

        public void StopHighlightMoveButton() => MoveHighlightStops++;

        public void HighlightPassButton() => PassHighlights++;

        public void ShowLessonClear() => LessonsCleared++;

        public void SetEndGameMenu(int scoreLocal, int scoreVisiting) => EndScreens.Add((scoreLocal, scoreVisiting));
    }

    /// <summary>
    /// Keeps "shown" apart from "done": the panel flags follow what is on screen, while tutoTackle
    /// and tutoUlt once set stay set.
    /// </summary>
    private sealed class RecordingTutorial : IMatchTutorial
    {
        private int step;

        public List<int> Steps { get; } = new();

        public int TackleShown { get; private set; }

        public bool lessonAnimationIsPlaying { get; set; }

        public bool tutoTackle { get; private set; }

        public bool tutoUlt { get; private set; }

        public bool IsTacklePanelShown { get; private set; }

        public bool IsUltPanelShown { get; private set; }

        /// <summary>
        /// Reads back the number that Lesson wrote to the profile, so the match and the tutorial
        /// agree on the lesson being played.
        /// </summary>
        public int GetTutoMatch() => Game.Tests.meta.GameWorld.Profile.tutoMatchs;

        public int GetTutoStep() => step;

        /// <summary>
        /// Increments before recording: the first call stores 1, and GetTutoStep then returns the
        /// number last stored.
        /// </summary>
        public void GoNextStep() => Steps.Add(++step);

        public void ShowTackleTutoPanel()
        {
            TackleShown++;
            IsTacklePanelShown = true;
        }

        public void HideTackleTutoPanel()
        {
            tutoTackle = true;
            IsTacklePanelShown = false;
        }

        /// <summary>
        /// Leaves tutoTackle alone, so a withdrawn lesson is still owed to the player.
        /// </summary>
        public void WithdrawTackleTutoPanel() => IsTacklePanelShown = false;

        public void ShowUltTutoPanel(CanvasSprite? ultIcon) => IsUltPanelShown = true;

        public void HideUltTutoPanel(bool used)
        {
            // A later hide with used false does not undo an earlier true.
            tutoUlt |= used;
            IsUltPanelShown = false;
        }
    }
}
