/*
 * Runs the menus against the real match controller, whose scene MenuWorld.StartWithMatch loads and
 * connects to the freshly built screens before its first frame. Each test steps a few frames to
 * reach the main menu, calls Play, then steps on until a panel or match state appears, because
 * nothing moves unless the host is stepped. The menu and the match are read side by side, so a
 * test fails when one gets ahead of the other. The profile is static, which is why every test
 * prepares its own values.
 */
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.meta.screens;

/// <summary>The menus joined to the real match controller: main menu, Play, matchmaking, pre-match, kick-off, end panel, back.</summary>
[Collection("broker")]
public sealed class MatchMenuRoadTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheMatchStartsOnTheMainMenuAndPlayLeadsThroughThePreMatchToTheEndPanelAndBack()
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        var host = world.Host;
        var profile = GameWorld.Profile;
        var menu = world.Menu;
        host.Step(3);

        Assert.True(menu.mainMenu!.sceneObject.activeSelf);
        Assert.Equal(InGameState.MAIN_MENU, match.state);
        Assert.Equal(37, menu.randTeamName.Count);

        menu.Play();
        host.StepUntil(() => menu.panelInitMatch!.sceneObject.activeSelf, 900);
        // One opponent name must be held in three places: the menu, the match's second team and
        // the controller's own field.
        Assert.Equal(menu.opponentTeamName, match.team2!.teamName);
        Assert.Equal(menu.opponentTeamName, match.currentOpponentName);
        Assert.Equal(profile.teamName, match.team1!.teamName);
        Assert.NotEqual("0", menu.panelInitMatch!.enemyTeamStats!.valueTexts[0]!.text);
        Assert.NotEqual("0", menu.panelInitMatch.playerTeamStats!.valueTexts[0]!.text);
        host.StepUntil(() => match.state is InGameState.PREPARE_TO_KICK_OFF or InGameState.PLAYING, 1800);

        // The score is written straight into the controller and the match ended by hand, so no
        // play is needed; the visiting score is never set, hence "2 - 0".
        match.scoreLocal = 2;
        match.SetEndGame();
        host.Step(2);
        var panel = menu.endGamePanel!;
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal("2 - 0", panel.score!.text);
        Assert.Equal(profile.teamName, panel.team1Text!.text);

        panel.bgButton!.onClick.Invoke();
        host.Step(2);
        Assert.Equal(InGameState.MAIN_MENU, match.state);
        Assert.True(menu.mainMenu.sceneObject.activeSelf);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void TheTouchControlsStayOffWhileTheMatchmakingOrThePreMatchPanelShows()
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        var host = world.Host;
        var menu = world.Menu;
        host.Step(3);

        menu.Play();
        var covered = 0;
        // Starts true so that the loop runs until both panels are seen to be down and the match
        // waits for kick-off. If 2400 frames pass first, the two asserts after the loop fail
        // instead of the test hanging.
        var screenUp = true;
        for (var frame = 0; frame < 2400 && (screenUp || match.state != InGameState.PREPARE_TO_KICK_OFF); frame++)
        {
            host.Step();
            screenUp = menu.matchmakingMenu!.sceneObject.activeSelf || menu.panelInitMatch!.sceneObject.activeSelf;
            if (screenUp && menu.playControlPanel!.activeInHierarchy)
            {
                covered++;
            }
        }

        Assert.False(screenUp);
        Assert.Equal(InGameState.PREPARE_TO_KICK_OFF, match.state);
        Assert.Equal(0, covered);
    }

    [Fact]
    public void TheSearchScreenFillsTheEffectsPoolsWhileItStillCoversTheMenusAndTheMatchStartAddsNone()
    {
        var match = world.StartWithMatch(p => (p.tutoDone, p.tutoMatchs, p.nbMatchDone) = (1, 3, 4));
        var host = world.Host;
        var menu = world.Menu;
        host.Step(3);
        var particles = Blueprints.Load(PowerEffects.ShieldParticle)!;
        // The empty pool is the baseline: the 100 idle particles found three frames after Play can
        // then only come from the search screen, while the match is still in MAIN_MENU.
        Assert.Equal(0, BlueprintPool.IdleCount(particles));

        menu.Play();
        host.Step(3);
        Assert.True(menu.matchmakingMenu!.matchmakingIcon!.activeSelf);
        Assert.Equal(InGameState.MAIN_MENU, match.state);
        Assert.Equal(100, BlueprintPool.IdleCount(particles));

        host.StepUntil(() => menu.panelInitMatch!.sceneObject.activeSelf, 900);
        Assert.NotEqual(InGameState.MAIN_MENU, match.state);
        // The same 100 after the state has left MAIN_MENU shows that the match start did not fill
        // the pool a second time.
        Assert.Equal(100, BlueprintPool.IdleCount(particles));
    }
}
