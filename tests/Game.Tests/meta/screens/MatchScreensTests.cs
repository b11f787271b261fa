/*
 * Checks the match-related screens against MenuWorld.FakeMatch, which only holds scores and
 * records calls, so no real match runs. Start builds the screens and shows the main menu; a test
 * then taps buttons or calls the menu directly and lets time pass before reading the texts. For
 * the end panel, the scores go into the fake first, SetEndGameMenu opens the panel, and SetTexts
 * receives the same scores. Payouts are checked both in the static profile and on screen, so the
 * two must agree.
 */
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>From the Play button through matchmaking and the pre-match panel, and the end panel's payout.</summary>
[Collection("broker")]
public sealed class MatchScreensTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows cover a win, a loss and a draw. Cup changes are named instead of given as numbers
    /// because they are worked out from the tuning during the test; a draw leaves that text empty
    /// but still pays 10 kick points.
    /// </summary>
    public static TheoryData<int, int, string, string, string, bool> Results => new()
    {
        // local, visiting, score text, the player's cup change ("win": "+ E", "loss": the loss in decimal), the kick points, result labels shown
        { 3, 1, "3 - 1", "win", "+24", true },
        { 0, 2, "0 - 2", "loss", "+10", true },
        { 1, 1, "1 - 1", "", "+10", false },
    };

    [Fact]
    public void PlayReachesMatchmakingThenThePreMatchPanelWithBothNames()
    {
        world.Start();
        var play = world.Main.playMenu!.transform.GetChild(0).sceneObject.GetComponent<Button>()!;

        world.Tap(play);

        var matchmaking = world.Menu.matchmakingMenu!;
        Assert.True(matchmaking.sceneObject.activeSelf);
        Assert.False(world.Main.sceneObject.activeSelf);
        // The wait differs from run to run within the tuned limits, so the test steps until the
        // next panel shows instead of for a fixed time.
        Assert.InRange(matchmaking.lastWait, GameTuning.Scene.minMatchmakingTimer, GameTuning.Scene.maxMatchmakingTimer);
        world.Host.StepUntil(() => world.Menu.panelInitMatch!.sceneObject.activeSelf, 600);
        world.Settle(1);

        Assert.Equal(1, world.Match.matchesStarted);
        Assert.False(matchmaking.sceneObject.activeSelf);
        var names = world.Match.names!.Value;
        Assert.Equal(MenuWorld.Profile.teamName, names.Local);
        // The opponent must come from the list that MenuWorld.Start filled with
        // CreateTeamNamesList; without that call there would be no names to draw from.
        Assert.Contains(names.Opponent, world.Menu.randTeamName);
        Assert.Equal(names.Opponent, world.Menu.panelInitMatch!.enemyTeamStats!.teamName!.text);
        Assert.Equal(names.Local, world.Menu.gamePanel!.team1Name!.text);
    }

    [Fact]
    public void ACancelDuringTheWaitReturnsToTheMainMenuWithoutAMatch()
    {
        world.Start();
        world.Menu.Play();
        world.Host.Step(10);

        world.Tap(world.Menu.matchmakingMenu!.cancelMatchmakingButton!);
        // Four seconds pass before the checks, so a match that still started in that time would be
        // counted by the fake.
        world.Settle(4);

        Assert.Equal(0, world.Match.matchesStarted);
        Assert.Null(world.Match.names);
        Assert.True(world.Main.sceneObject.activeSelf);
        Assert.False(world.Menu.matchmakingMenu.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(57.9f, "57", 0.579f)]
    [InlineData(130f, "130", 1f)]
    public void ThePreMatchStatsShowTheWholeAverageAndABarOutOfAHundred(float average, string text, float fill)
    {
        world.Start();
        var block = world.Menu.panelInitMatch!.playerTeamStats!;

        block.GetTeamStats(average, average, average, average);

        Assert.All(block.valueTexts, t => Assert.Equal(text, t!.text));
        Assert.All(block.gauges, g => Assert.Equal(fill, g!.fillAmount, 3));
    }

    [Theory]
    [MemberData(nameof(Results))]
    public void TheEndPanelShowsTheResultAndPaysCupAndKickPoints(int local, int visiting, string score, string cupChange, string kick, bool labels)
    {
        world.Start(prepare: p => (p.cupPoints, p.maxCupPoints, p.tutoMatchs) = (50, 50, 3));
        world.Match.scoreLocal = local;
        world.Match.scoreVisiting = visiting;
        var profile = MenuWorld.Profile;
        // Read before the panel pays out, since both the expected change and the final sum start
        // from the old cup count.
        var cups = profile.cupPoints;
        var stats = GameTuning.PlayerStats;
        // A win is written with a plus and a space, a loss exactly as GetCupPointsLost returns it,
        // and a draw as nothing.
        var expectedChange = cupChange switch
        {
            "win" => "+ " + stats.GetCupPointsEarned(cups),
            "loss" => stats.GetCupPointsLost(cups).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => string.Empty,
        };

        world.Menu.SetEndGameMenu();
        var panel = world.Menu.endGamePanel!;
        panel.SetTexts(local, visiting);
        world.Settle();

        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(score, panel.score!.text);
        Assert.Equal(expectedChange, panel.cupPointsEarnedText!.text);
        Assert.Equal(kick, panel.kickPointsEarnedText!.text);
        Assert.Equal(labels, panel.victory!.sceneObject.activeSelf);
        Assert.Equal(labels, panel.team1PanelCups!.activeSelf);
        // The same sum holds for all three results, so cupPointsEarned has to carry its own sign.
        Assert.Equal(cups + panel.cupPointsEarned, profile.cupPoints);
        Assert.Equal(profile.cupPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.cupTeam1NumberText!.text);
        if (labels)
        {
            // The victory label is moved under the winner's panel: team1Panel for 3 - 1,
            // team2Panel for 0 - 2. A draw hides the label, so its parent is not checked.
            var winner = local > visiting ? panel.team1Panel : panel.team2Panel;
            Assert.Same(winner!.transform, panel.victory.transform.parent);
        }

        world.Tap(panel.bgButton!);
        world.Settle();
        Assert.True(world.Main.sceneObject.activeSelf);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void AfterAWinThatCompletesAChestTheKickChestAnimatesAndShowsTheNewChest()
    {
        // Ninety points plus the 24 for a win make 114: one full chest of 100 goes into stock and
        // 14 points stay on the gauge.
        world.Start(prepare: p => (p.kickPoints, p.tutoMatchs, p.cupSelected) = (90, 3, 0));
        world.Match.scoreLocal = 3;
        world.Match.scoreVisiting = 1;
        var kick = world.Menu.ChestsPanel!.kickChest!;

        world.Menu.SetEndGameMenu();
        world.Menu.endGamePanel!.SetTexts(3, 1);
        world.Tap(world.Menu.endGamePanel.bgButton!);
        // Only two frames, so that the gauge is caught while still animating from the old 90,
        // although the profile already holds the new values.
        world.Host.Step(2);

        Assert.Equal((1, 14), (MenuWorld.Profile.kickChestsStock, MenuWorld.Profile.kickPoints));
        Assert.Equal(90, kick.previousKickPoints);
        Assert.True(kick.gaugeCards!.isAnimating);
        world.Settle(6);
        Assert.True(kick.kickChestNotif!.activeSelf);
        Assert.Equal("1", kick.kickChestNumber!.text);
        Assert.Equal("14/100", kick.gaugeCards.numberText!.text);
    }

    [Fact]
    public void TheKickOffCountDownReadsGoForItsLastSecondThenFades()
    {
        world.Start(prepare: p => (p.tutoMatchs, p.tutoDone) = (3, 1));

        world.Menu.StartCountKickOff();
        world.Host.Step(2);
        var panel = world.Menu.gamePanel!;
        Assert.Equal("GO!", panel.countText!.text);
        Assert.True(panel.countPanel!.activeSelf);
        // Together with the two frames above, this outlasts the "GO!" second and the fade, after
        // which the panel must be switched off.
        world.Settle(1.7);

        Assert.False(panel.countPanel.activeSelf);
    }

    [Fact]
    public void AGoalBannerNamesTheScorerAndChangesTheScoreTwoSecondsLater()
    {
        world.Start();
        var goal = world.Menu.goalPanel!;
        goal.ResetGoalPanel();
        goal.SetCountText("Harbour Kings");
        // Raised after the reset, so the match already holds 1 while the banner must still read "0
        // - 0"; that gap is what makes the delay visible.
        world.Match.scoreLocal = 1;

        world.Menu.SetGoalMenu();
        world.Host.Step(5);
        Assert.Equal("0 - 0", goal.scoreText!.text);
        // Called again five frames into the first banner. The scorer's name must survive the
        // repeat, and the score must have turned to "1 - 0" within 2.2 seconds of this call.
        world.Menu.SetGoalMenu();
        world.Settle(2.2);

        Assert.Equal("Harbour Kings scored!", goal.GoalMenu!.text);
        Assert.Equal("1 - 0", goal.scoreText.text);
    }
}
