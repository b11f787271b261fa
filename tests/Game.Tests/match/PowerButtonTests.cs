/*
 * Drives a whole match world and reads the power panel's button, icon backing and gauge after each
 * step. The constructor puts the match into open play with a free ball and remembers Team 1's
 * controlled player, whose gauge the tests fill or lower. A change to the gauge, the ball's owner
 * or the controlled player is followed by a host step before the panel is checked. Ball.owner and
 * Player.kickOffer are static, so they are reset here before each test, and the shared collection
 * keeps these tests from running in parallel with others that use them.
 */
using System.Numerics;
using Game.Match;
using Game.Meta;
using Helm;
using Helm.Testing;

namespace Game.Tests.match;

/// <summary>The power button's pulses: the icon's backing while the gauge is full, the whole button in the tutorial.</summary>
[Collection("broker")]
public sealed class PowerButtonTests : IDisposable
{
    private readonly MatchWorld world = new();
    private readonly Player controlled;

    public PowerButtonTests()
    {
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        Ball.owner = null;
        world.Ball.SetBallState(BallStates.FREE);
        // A missing controlled player stops the test here with a clear message instead of a null
        // failure later.
        controlled = world.Team1.inputPlayer ?? throw new InvalidOperationException("Team 1 controls nobody");
        world.Host.Step();
    }

    private UltimateManager Panel => world.Match.powerPanel!;

    private TweenAnimation BGIconPulse => Panel.BGIcon!.GetComponent<TweenAnimation>()!;

    private TweenAnimation ButtonPulse => Panel.powerButton!.GetComponent<TweenAnimation>()!;

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheButtonShowsThePictureOfTheControlledPlayersPowerOnItsBackingAndChangesWithTheControlledPlayer()
    {
        Assert.Same(Resources.Load<CanvasSprite>(PowerPanelModel.IconPath(controlled.ultim)), Panel.icon!.sprite);
        Assert.NotNull(Panel.icon.sprite);
        // The icon stands on a round backing, not on a flat square.
        Assert.NotNull(Panel.BGIcon!.sprite);
        Assert.Same(Resources.Load<CanvasSprite>(PowerButtonModel.BackingPath), Panel.BGIcon.sprite);

        // The other player must have a different power, otherwise the same picture would satisfy
        // the last check without any update.
        var other = world.Team1.players.First(p => p.ultim != controlled.ultim);
        world.Team1.SetInputPlayer(other);
        world.Host.Step();
        Assert.Same(Resources.Load<CanvasSprite>(PowerPanelModel.IconPath(other.ultim)), Panel.icon.sprite);
    }

    [Fact]
    public void AFullGaugePulsesTheIconBackingWithoutRestartingAndAnEmptyOneStopsItAtScaleOne()
    {
        Assert.False(Panel.powerButton!.interactable);
        Assert.True(Panel.ultGauje!.sceneObject.activeSelf);
        Assert.False(BGIconPulse.isPlaying);

        Fill();
        world.Host.Step();
        Assert.True(Panel.powerButton.interactable);
        Assert.False(Panel.ultGauje.sceneObject.activeSelf);
        Assert.True(BGIconPulse.IsPlaying(PowerButtonModel.BGIconPulse));
        Assert.Equal(Panel.colorBGIconOn, Panel.BGIcon!.color);

        // Half a beat in, a pulse started once stands near its peak; one restarted each frame would stay at 1.
        world.Host.StepSeconds(PowerButtonModel.BGIconBeat * 0.5);
        Assert.InRange(Scale(Panel.BGIcon), PowerButtonModel.BGIconPeak - 0.05f, PowerButtonModel.BGIconPeak);
        // The two waits add up to three quarters of a beat, where the scale must be clearly
        // between rest and peak: the pulse is moving and not held at its peak.
        world.Host.StepSeconds(PowerButtonModel.BGIconBeat * 0.25);
        Assert.InRange(Scale(Panel.BGIcon), 1.02f, PowerButtonModel.BGIconPeak - 0.02f);
        Assert.False(ButtonPulse.isPlaying);

        controlled.SetUltValue(-1f);
        world.Host.Step();
        Assert.False(BGIconPulse.isPlaying);
        Assert.Equal(Vector3.One, Panel.BGIcon.transform.localScale);
        Assert.False(Panel.powerButton.interactable);
        Assert.True(Panel.ultGauje.sceneObject.activeSelf);
        Assert.Equal(Panel.colorBGIconOff, Panel.BGIcon.color);
        // A tween that was only reset, not stopped, would have moved the scale off 1 within this
        // time.
        world.Host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, Panel.BGIcon.transform.localScale);
    }

    [Fact]
    public void AStoppedBackingPulseStartsAgainWhileTheGaugeStaysFull()
    {
        Fill();
        world.Host.Step();
        // The gauge is not touched, so only a check of whether the pulse is still running, rather
        // than of the gauge becoming full, can start it again.
        BGIconPulse.Stop();
        world.Host.Step();
        Assert.True(BGIconPulse.IsPlaying(PowerButtonModel.BGIconPulse));
    }

    /// <summary>
    /// Only tutoDone 0 together with the controlled player's ownership gives a pulse: an opponent's
    /// ball, a free ball and a tutoDone of 1 each rule it out.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    public void TheButtonPulsesOnlyInTheTutorialWhileThePlayersTeamHasTheBall(int tutoDone, int owningTeam, bool pulses)
    {
        UserData.Instance!.tutoDone = tutoDone;
        Ball.owner = owningTeam switch
        {
            1 => controlled,
            2 => world.Team2.players[0],
            _ => null,
        };
        Fill();
        world.Host.Step();
        Assert.Equal(pulses, ButtonPulse.IsPlaying(PowerButtonModel.ButtonPulse));
        // The backing pulses in all four cases, so a missing button pulse cannot be put down to a
        // gauge that was not full.
        Assert.True(BGIconPulse.isPlaying);
    }

    [Fact]
    public void TheTutorialPulseStartsWhenTheBallComesAndStopsAtScaleOneWhenTheGaugeDrops()
    {
        UserData.Instance!.tutoDone = 0;
        Fill();
        // Several frames with a full gauge but no ball owner show that the gauge alone does not
        // start this pulse.
        world.Host.Step(3);
        Assert.False(ButtonPulse.isPlaying);

        Ball.owner = controlled;
        world.Host.StepSeconds(PowerButtonModel.ButtonBeat * 0.5);
        Assert.True(ButtonPulse.IsPlaying(PowerButtonModel.ButtonPulse));
        Assert.True(Scale(Panel.powerButton!) > 1.05f);

        // Losing the ball does not stop it; the gauge dropping does.
        Ball.owner = null;
        world.Host.Step();
        Assert.True(ButtonPulse.isPlaying);
        controlled.SetUltValue(-1f);
        world.Host.Step();
        Assert.False(ButtonPulse.isPlaying);
        Assert.Equal(Vector3.One, Panel.powerButton!.transform.localScale);
    }

    [Fact]
    public void PulsingAllocatesNothingFrameToFrame()
    {
        UserData.Instance!.tutoDone = 0;
        Ball.owner = controlled;
        Fill();
        // Both pulses are started in these frames, so the cost of starting them stays outside the
        // measured run.
        world.Host.Step(5);
        Assert.True(BGIconPulse.isPlaying);
        Assert.True(ButtonPulse.isPlaying);

        Assert.Equal(0, SteadyState.BytesAllocated(() => world.Host.Step(20)));
        Assert.True(BGIconPulse.isPlaying);
    }

    /// <summary>
    /// Reads X alone, as a measure of an even scale; the checks for rest compare the whole vector
    /// with one.
    /// </summary>
    private static float Scale(Component part) => part.transform.localScale.X;

    [Fact]
    public void TheUltimatesCheatFillsTheHumanFieldPlayersGaugesAndLightsTheButton()
    {
        CheatManager.UnlockAllUltims();
        world.Host.Step();

        // The keeper is left out of the cheat: his gauge must stay at 0 while his teammates reach
        // their own maximum.
        Assert.All(world.Team1.players, p => Assert.Equal(p is GoalKeeper ? 0f : p.ultimateMaxCharge, p.GetUltValue()));
        Assert.All(world.Team2.players, p => Assert.Equal(0f, p.GetUltValue()));
        Assert.True(Panel.powerButton!.interactable);
    }

    /// <summary>
    /// Fills to the player's own maximum, which may differ between players, so no test depends on a
    /// fixed charge.
    /// </summary>
    private void Fill() => controlled.SetUltValue(controlled.ultimateMaxCharge);
}
