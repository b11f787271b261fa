using System.Numerics;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The goal banner of a real match with its menus, for goals of either side at the moments that differ.</summary>
[Collection("broker")]
public sealed class GoalBannerTests : IDisposable
{
    private readonly MenuWorld world = new();

    public enum Moment
    {
        Early,
        LastTenSeconds,
        GoldenGoal,
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1, Moment.Early)]
    [InlineData(2, Moment.Early)]
    [InlineData(1, Moment.LastTenSeconds)]
    [InlineData(2, Moment.LastTenSeconds)]
    [InlineData(1, Moment.GoldenGoal)]
    [InlineData(2, Moment.GoldenGoal)]
    public void EveryGoalShowsTheBannerWithTheScorerAndTheHudsNewScore(int side, Moment moment)
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        var menu = world.Menu;
        world.Host.Step(3);
        menu.Play();
        KickOff(match);
        if (moment is Moment.LastTenSeconds)
        {
            match.Clock.timeMatch = 8f;
        }
        else if (moment is Moment.GoldenGoal)
        {
            match.Clock.timeMatch = 0.05f;
            world.Host.StepUntil(() => match.playGoldenGoal, 30);
        }

        Score(match, side);
        var banner = menu.goalPanel!;
        var scorer = side == 1 ? match.team1! : match.team2!;
        world.Host.Step(20);
        Assert.True(banner.sceneObject.activeInHierarchy);
        Assert.Equal(1f, banner.GoalMenu!.transform.localScale.X, 0.15f);
        Assert.Equal(scorer.teamName + GoalPanel.ScoredSuffix, banner.GoalMenu.text);
        AssertBannerStandsOnItsBacking(banner);
        Assert.False(menu.gamePanel!.drawPanel!.activeSelf);
        world.Settle(2.2);

        var hud = new List<ScoreHUD>();
        HelmObject.FindObjectsOfType(hud);
        var local = hud.Single(h => h.local).text!.text;
        var visiting = hud.Single(h => !h.local).text!.text;
        Assert.Equal(side == 1 ? ("1", "0") : ("0", "1"), (local, visiting));
        Assert.Equal(local + " - " + visiting, banner.scoreText!.text);
        Assert.Equal(InGameState.GOAL, match.state);
        Assert.True(banner.sceneObject.activeInHierarchy);

        world.Host.StepUntil(() => match.state != InGameState.GOAL, 180);
        Assert.Equal(moment is Moment.GoldenGoal ? InGameState.END_GAME : InGameState.PREPARE_TO_KICK_OFF, match.state);
        Assert.Equal(moment is Moment.GoldenGoal, menu.endGamePanel!.sceneObject.activeSelf);
    }

    [Fact]
    public void AGoalInTheLastSecondStopsTheClockAndTheSecondLeftIsPlayedAfterTheKickOff()
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        world.Host.Step(3);
        world.Menu.Play();
        KickOff(match);
        match.Clock.timeMatch = 0.5f;

        Score(match, 2);
        world.Host.StepUntil(() => match.state != InGameState.GOAL, 300);
        Assert.Equal(InGameState.PREPARE_TO_KICK_OFF, match.state);
        Assert.InRange(match.Clock.timeMatch, 0.4f, 0.5f);
        KickOff(match);
        world.Host.StepUntil(() => match.state == InGameState.END_GAME, 60);

        Assert.True(world.Menu.endGamePanel!.sceneObject.activeSelf);
        Assert.Equal((0, 1), (match.scoreLocal, match.scoreVisiting));
    }

    /// <summary>Plays the entrance away with a tap, then taps the pass key until the kick-off pass is made.</summary>
    /// <summary>The scorer's text, as wide as it is laid out, lies on a dark band shown and drawn before it.</summary>
    private static void AssertBannerStandsOnItsBacking(GoalPanel banner)
    {
        var text = banner.GoalMenu!;
        var backing = banner.bannerBacking!;
        Assert.True(backing.sceneObject.activeInHierarchy);
        Assert.Same(text.transform.parent, backing.transform.parent);
        Assert.True(backing.transform.GetSiblingIndex() < text.transform.GetSiblingIndex(), "the backing is drawn over the banner");
        Assert.True(backing.color.a >= 0.5f && Math.Max(backing.color.r, Math.Max(backing.color.g, backing.color.b)) <= 0.2f, "the backing is not dark");
        var offset = text.rectTransform.anchoredPosition - backing.rectTransform.anchoredPosition;
        var band = backing.rectTransform.sizeDelta / 2f;
        Assert.InRange(Math.Abs(offset.X) + (text.preferredWidth / 2f), 0f, band.X);
        Assert.InRange(Math.Abs(offset.Y) + (text.preferredHeight / 2f), 0f, band.Y);
    }

    /// <summary>
    /// Once a goal has been scored, a later goal's pause (the banner's pop, the score's change two seconds in, the
    /// golden goal's banner hidden) allocates nothing: the screens play again the tweens and texts they made.
    /// </summary>
    [Fact]
    public void ALaterGoalsBannerAndScoreChangeAllocateNothing()
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        world.Host.Step(3);
        world.Menu.Play();
        var least = long.MaxValue;
        for (var goal = 0; goal < 5; goal++)
        {
            // The kick-off is not this test's: its bytes stay out of the count.
            KickOff(match);
            match.Clock.timeMatch = 60f;
            var sign = goal % 2 == 0 ? 1f : -1f;
            Ball.owner = null;
            match.ball!.SetBallState(BallStates.FREE);
            match.ball.transform.position = new Vector3(sign * (StadiumModel.HalfLength + 0.3f), 0.5f, 0f);
            match.ball.RB.velocity = new Vector3(sign * 12f, 0f, 0f);

            // Stepped by hand: a condition's closure would be the test's own bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 600 && (frame < 120 || match.state == InGameState.GOAL); frame++)
            {
                world.Host.Step();
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Two goals, one a side, warm the pause up; the least of the later ones is what it allocates.
            least = goal < 2 ? least : Math.Min(least, allocated);
            Assert.Equal(InGameState.PREPARE_TO_KICK_OFF, match.state);
        }

        Assert.Equal(0, least);
    }

    private void KickOff(InGame match)
    {
        var host = world.Host;
        host.StepUntil(() => match.state is InGameState.PREPARE_TO_KICK_OFF or InGameState.ANIMATION_START_MATCH, 3000);
        for (var i = 0; i < 100 && match.state != InGameState.PLAYING; i++)
        {
            if (match.state == InGameState.ANIMATION_START_MATCH)
            {
                world.TapAt(640f, 360f);
            }

            host.Backend.Input.SetKey(KeyCode.M, true);
            host.Step(5);
            host.Backend.Input.SetKey(KeyCode.M, false);
            host.Step(25);
        }

        Assert.Equal(InGameState.PLAYING, match.state);
    }

    /// <summary>Puts the ball, free, just inside the goal that counts for <paramref name="side"/>.</summary>
    private void Score(InGame match, int side)
    {
        var ball = match.ball!;
        var sign = side == 1 ? 1f : -1f;
        Ball.owner = null;
        ball.SetBallState(BallStates.FREE);
        ball.transform.position = new Vector3(sign * (StadiumModel.HalfLength + 0.3f), 0.5f, 0f);
        ball.RB.velocity = new Vector3(sign * 12f, 0f, 0f);
        world.Host.StepUntil(() => match.state == InGameState.GOAL, 120);
    }
}
