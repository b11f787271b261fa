/*
 * Plays matches in a MatchWorld and checks the rules from kick-off to final whistle. Most tests
 * get the ball to a receiver with KickOffAndReceive, then act through scripted keys or shorten the
 * clock, and step frames until the match state changes. Results are read from the match, the
 * recorders and the analytics events. The ball's owner, the kick-off taker, the sound engines and
 * the analytics are reached through statics, so only one world can be live at a time.
 */
using System.Numerics;
using Framework.Helpers;
using Framework.Sound;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>Whole matches played headless, the human side from scripted input, the computer side by its kick-off alone.</summary>
[Collection("broker")]
public sealed class MatchRoadTests
{
    /// <summary>
    /// Only worlds made by Start are wired to these two recorders; a test that builds its own
    /// MatchWorld leaves them empty.
    /// </summary>
    private readonly SoundRecorder sounds = new();
    private readonly RecordingScreens screens = new();

    [Fact]
    public void TheMatchIsHeardFromItsCamera()
    {
        using var world = new MatchWorld();

        Assert.NotNull(Camera.main!.GetComponent<AudioListener>());
    }

    /// <summary>A pass tap fires team 1's pass, read from its control set, unless the carrier is charging a shot then.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APassTapFiresNoPassWhileTheCarrierChargesAShot(bool charging)
    {
        using var world = new MatchWorld();
        var carrier = world.KickOffAndReceive();
        if (charging)
        {
            // Held for 30 frames, while the test uses 5 + 8 = 13, so the charge lasts through the
            // whole pass tap.
            world.Input.Hold(KeyCode.L, world.Frame, 30);
            world.Host.Step(5);
            Assert.True(carrier.isChargingShoot);
        }

        world.Input.Hold(KeyCode.M, world.Frame, 5);
        var fired = false;
        for (var frame = 0; frame < 8; frame++)
        {
            world.Host.Step();
            // Collects over all eight frames, because the fired pass may show in just one of them.
            fired |= world.Match.Controls!.Controls[1].passButton;
        }

        Assert.Equal(!charging, fired);
    }

    [Fact]
    public void TheHumanAttackerKicksOffToAMateOnAPassTap()
    {
        using var world = new MatchWorld();
        Assert.Equal(3, world.Team1.players.Count);
        Assert.Equal(3, world.Team2.players.Count);
        var kicker = world.Match.passer!;
        // With no key pressed the kicker keeps the ball: the human side's kick-off waits for the
        // player.
        world.Host.Step(3);
        Assert.Same(kicker, Ball.owner);
        Assert.Same(kicker, Player.kickOffer);

        world.TapPass();

        Assert.Equal(InGameState.PLAYING, world.Match.state);
        Assert.Null(Player.kickOffer);
        var receiver = world.Match.passed!;
        // IndexOf gives -1 for a player of the other team, so this also rules out a pass to an
        // opponent.
        Assert.Contains(world.Team1.players.IndexOf(receiver), new[] { 1, 2 });
        world.Host.StepUntil(() => Ball.owner == receiver, 240);
        // Control moves to the receiver with the ball, and the kick-off counts in the statistics
        // as a pass tried and completed.
        Assert.Same(receiver, world.Team1.inputPlayer);
        Assert.Equal((1, 1), (world.Match.statsManager!.GetPassTried(), world.Match.statsManager.GetPassSucceeded()));
    }

    [Fact]
    public void AScoringShotPausesTheMatchWhistlesAndTheConcedingTeamKicksOff()
    {
        using var world = Start();
        var shooter = world.KickOffAndReceive();

        world.DribbleAndShoot(shooter);
        world.Host.StepUntil(() => world.Match.state == InGameState.GOAL, 180);

        Assert.Equal((1, 0), (world.Match.scoreLocal, world.Match.scoreVisiting));
        Assert.Equal(["Home scored!"], screens.GoalTexts);
        Assert.Equal((1, 1), (world.Match.statsManager!.GetShots(), world.Match.statsManager.GetShotsOnTarget()));
        Assert.Equal(1, sounds.Count("Goal"));
        // Counted during the pause, so that the one extra whistle further down can only be that of
        // the restart.
        var whistles = sounds.Count("Whistle");
        // Stops 0.2 s short of the pause's length to show that it is not cut short; the next wait
        // then allows 30 frames for it to end.
        world.Host.StepSeconds(Globals.perdiodToKickOff - 0.2);
        Assert.Equal(InGameState.GOAL, world.Match.state);
        Assert.Null(Ball.owner);
        world.Host.StepUntil(() => world.Match.state != InGameState.GOAL, 30);
        Assert.Equal(whistles + 1, sounds.Count("Whistle"));

        world.Host.StepUntil(() => world.Match.state == InGameState.PLAYING, 30);
        // The computer kicks off by itself, so play resumes with the ball already on its way from
        // team 2's passer.
        Assert.Same(world.Match.passer_oponent, Ball.lastCandidatePlayer);
        Assert.Equal(BallStates.IS_PASSING_TEAM2, world.Ball.GetBallStates);
    }

    [Fact]
    public void TheClockRunningOutOnALeadEndsTheMatchOnceAndALateBallPaysNothing()
    {
        using var world = Start();
        var shooter = world.KickOffAndReceive();
        world.DribbleAndShoot(shooter);
        world.Host.StepUntil(() => world.Match.state == InGameState.GOAL, 180);
        // Waits out the goal pause first, so that the clock runs down in open play.
        world.Host.StepUntil(() => world.Match.state == InGameState.PLAYING, 600);
        // The streak belongs to the shared profile, so the test checks its growth by one and not a
        // fixed value.
        var victories = GameWorldProfile.victorySerie;

        world.Match.scorerTime!.timeMatch = 0.5f;
        world.Host.StepUntil(() => world.Match.state == InGameState.END_GAME, 60);

        Assert.Equal([(1, 0)], screens.EndScreens);
        Assert.Equal(victories + 1, GameWorldProfile.victorySerie);
        // Single fails on a second report as well as on a missing one; it is asked again after the
        // late ball.
        var report = Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "MatchEnd");
        Assert.Equal(("victory", "1", "0", "No"), ((string?)report.Properties!["Victory"], (string?)report.Properties!["Local goals"], (string?)report.Properties!["Visit goals"], (string?)report.Properties!["Golden goal"]));

        // A loose ball is set just inside the goal line and sent at the goal. After it crosses, 60
        // more frames give a goal the time to be counted, and neither score, screens nor reports
        // may change.
        Ball.owner = null;
        world.Ball.SetBallState(BallStates.FREE);
        world.Ball.transform.position = new Vector3(StadiumModel.HalfLength - 1f, 0.5f, 0f);
        world.Ball.RB.velocity = new Vector3(12f, 0f, 0f);
        world.Host.StepUntil(() => world.Ball.transform.position.X > StadiumModel.HalfLength, 60);
        world.Host.Step(60);
        Assert.Equal((1, 0), (world.Match.scoreLocal, world.Match.scoreVisiting));
        Assert.Equal(InGameState.END_GAME, world.Match.state);
        Assert.Single(screens.EndScreens);
        Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "MatchEnd");
    }

    [Fact]
    public void ADrawAtTheWhistleAddsTheGoldenGoalOnceThenEndsAsADraw()
    {
        using var world = Start();
        world.KickOffAndReceive();
        var clock = world.Match.scorerTime!;

        clock.timeMatch = 0.5f;
        world.Host.StepUntil(() => world.Match.playGoldenGoal, 60);
        // One frame after the golden goal flag, the match must be back in play with its clock
        // refilled.
        world.Host.Step();

        Assert.Equal(InGameState.PLAYING, world.Match.state);
        // The range leaves 0.2 s for the time already played since the refill.
        Assert.InRange(clock.timeMatch, clock.goldenGoalTimer - 0.2f, clock.goldenGoalTimer);
        Assert.Equal(1, screens.DrawPanels);
        Assert.Equal("Yes", world.Match.statsManager!.GetGoldenGoal());

        // The second expiry is the end: the score is still level, but the draw panel is not shown
        // again and the result goes out as a draw.
        clock.timeMatch = 0.5f;
        world.Host.StepUntil(() => world.Match.state == InGameState.END_GAME, 60);
        Assert.Equal(1, screens.DrawPanels);
        Assert.Equal([(0, 0)], screens.EndScreens);
        var report = Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "MatchEnd");
        Assert.Equal(("draw", "Yes"), ((string?)report.Properties!["Victory"], (string?)report.Properties!["Golden goal"]));
    }

    [Fact]
    public void AGoalInTheGoldenGoalEndsTheMatchAfterItsGoalPause()
    {
        using var world = Start();
        var shooter = world.KickOffAndReceive();
        world.Match.scorerTime!.timeMatch = 0.1f;
        world.Host.StepUntil(() => world.Match.playGoldenGoal, 60);

        world.DribbleAndShoot(shooter);
        world.Host.StepUntil(() => world.Match.state == InGameState.GOAL, 240);
        // Even a deciding goal gets its full pause: just before the pause is over no end screen
        // has been asked for, and then the match goes to END_GAME in place of a new kick-off.
        world.Host.StepSeconds(Globals.perdiodToKickOff - 0.2);
        Assert.Equal(InGameState.GOAL, world.Match.state);
        Assert.Empty(screens.EndScreens);
        world.Host.StepUntil(() => world.Match.state == InGameState.END_GAME, 30);

        Assert.Equal([(1, 0)], screens.EndScreens);
        Assert.Single(TrackingManager.Instance.Analytics.Events, e => e.Name == "MatchEnd");
    }

    [Fact]
    public void TheAimPreviewShowsItsDotsWhileAShotChargesHidesThemAfterAndGoesWithThePlayer()
    {
        using var world = Start();
        var shooter = world.KickOffAndReceive();
        world.Input.Key(world.Frame, KeyCode.D, true);
        world.Host.StepUntil(() => shooter.transform.position.X > 9f, 600);
        world.Input.Key(world.Frame, KeyCode.D, false);
        // The key is down for 20 frames: after 10 the shot is charging, and after 10 + 11 = 21 it
        // has been released.
        world.Input.Hold(KeyCode.L, world.Frame, 20);
        world.Host.Step(10);
        Assert.True(shooter.isChargingShoot);
        Assert.Equal((Player.PreviewDots, Player.PreviewDots), Dots());

        world.Host.Step(11);
        Assert.False(shooter.isChargingShoot);
        // After the shot the dots are switched off but stay in the scene, ready for the next
        // charge.
        Assert.Equal((Player.PreviewDots, 0), Dots());

        // The dots are root objects, so they do not go as children of the player; they have to be
        // removed when he is destroyed.
        HelmObject.Destroy(shooter.sceneObject);
        world.Host.Step(1);
        Assert.Equal((0, 0), Dots());
    }

    // The aim preview's dots in the scene: all of them, and those shown.
    private static (int All, int Shown) Dots()
    {
        var dots = SceneManager.GetActiveScene().GetRootObjects().Where(o => o.name == "TrajectoryDot").ToList();
        return (dots.Count, dots.Count(d => d.activeSelf));
    }

    [Fact]
    public void PlayAllocatesNothingFrameToFrame()
    {
        using var world = Start();
        var carrier = world.KickOffAndReceive();
        world.Input.Key(world.Frame, KeyCode.D, true);
        // Thirty frames of running come first, so that costs paid once are not counted in the
        // measured frames.
        world.Host.Step(30);

        Assert.Equal(0, SteadyState.BytesAllocated(() => world.Host.Step(20)));
        // Still the same owner, so what was measured is a player running with the ball.
        Assert.Same(carrier, Ball.owner);
    }

    private static Game.Meta.UserData GameWorldProfile => Game.Tests.meta.GameWorld.Profile;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayerWhoCrossesTheSideLineInPlayIsSentBackRunning(bool keeper)
    {
        using var world = new MatchWorld();
        world.KickOffAndReceive();
        Player runner = keeper ? world.Team2.goalKeeper! : world.Team2.players[1];

        // Puts the runner 1.5 beyond the side line while play is on; two frames are enough for the
        // match to notice and send him back.
        runner.transform.position = new Vector3(0f, 1f, StadiumModel.HalfWidth + 1.5f);
        world.Host.Step(2);

        Assert.True(runner.go_origin);
        Assert.True(runner.temporallyUnselectable);
        if (keeper)
        {
            // The keeper's run is a bool of his animator. The log check below catches a trigger
            // sent to an animator that does not have it.
            Assert.True(runner.animator!.GetBool(PlayerAnimations.RunBool));
        }

        Assert.DoesNotContain(world.Host.Console.Entries, e => e.Type == LogType.Warning && e.Text.Contains("has no Trigger", StringComparison.Ordinal));
    }

    [Fact]
    public void AKeepersDiveRunsItsWholeClipAndEndsStanding()
    {
        using var world = new MatchWorld();
        world.KickOffAndReceive();
        var keeper = world.Team2.goalKeeper!;
        var start = keeper.transform.position;

        // The trigger is set directly, so the dive needs no shot. Half a second later he must
        // still be in JUMP and more than 1 away from his start, so the clip really carries him.
        keeper.animator!.SetTrigger(PlayerAnimations.JumpLeft);
        world.Host.StepSeconds(0.5);

        Assert.Equal(GoalKeeperState.JUMP, keeper.state);
        Assert.True(Vector3.Distance(start, keeper.transform.position) > 1f);
        world.Host.StepUntil(() => keeper.state == GoalKeeperState.IDLE, 60);
    }

    [Fact]
    public void EveryComponentReadsThisFramesControlsWhateverTheOrderItWasMadeIn()
    {
        using var world = new MatchWorld();
        var controls = world.Match.Controls!;
        var early = new SceneObject("EarlyReader").AddComponent<ControlsProbe>();
        early.controls = controls;
        // Off for a frame and on again: the controls now come after the reader in the update order.
        controls.enabled = false;
        world.Host.Step();
        controls.enabled = true;

        // Pressed and read within a single step: a reader updated before the controls would still
        // see the key up.
        world.Input.Key(world.Frame, KeyCode.M, true);
        world.Host.Step();

        Assert.True(early.passHeld);
        // Players and ball share the match's own InputManager, so the order shown for the probe
        // holds for them too.
        Assert.Same(controls, world.Team1.players[0].inputManager);
        Assert.Same(controls, world.Ball.inputManager);
    }

    /// <summary>
    /// Registers the sound recorder once the world is built, so sounds asked for during
    /// construction are not in its list. The caller disposes the world.
    /// </summary>
    private MatchWorld Start()
    {
        var world = new MatchWorld(screens: screens);
        SoundManager.AddSoundInterface(sounds, 0);
        return world;
    }
}

/// <summary>Reads team 1's pass key in its update.</summary>
internal sealed class ControlsProbe : Behaviour
{
    /// <summary>
    /// Must be set before the first frame is stepped, since Update uses it without a null check.
    /// </summary>
    public InputManager? controls;
    public bool passHeld;

    /// <summary>
    /// Overwritten at each update, so it tells the state of the last frame only.
    /// </summary>
    protected override void Update() => passHeld = controls!.GetPassButtonPressed(1);
}
