/*
 * Drives computer players' behaviour trees through single decisions and checks what they do on the
 * pitch. A test builds a MatchWorld, sets the match to PLAYING, places players and ball by hand,
 * steps the headless host and then reads positions, ball state, task status or recorded sounds.
 * Ball.owner and Player.kickOffer are static, so each test sets both before its first step. Team 2
 * attacks towards negative X, which is why the thinking players look and run that way.
 */
using System.Numerics;
using Framework.Sound;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>The field player's tree on small fixtures: one computer player set thinking, the others standing.</summary>
[Collection("broker")]
public sealed class AiTaskTests
{
    /// <summary>
    /// A value is built by the first switch of the theory and judged by the second. Neither has a
    /// default, so a value without a case in the second would pass unchecked, and one without an
    /// InlineData row would not run.
    /// </summary>
    public enum Fixture
    {
        FreeBallNear,
        BallWithAnOpponent,
        PressedCarrier,
        CarrierBeforeTheGoal,
    }

    [Theory]
    [InlineData(Fixture.FreeBallNear)]
    [InlineData(Fixture.BallWithAnOpponent)]
    [InlineData(Fixture.PressedCarrier)]
    [InlineData(Fixture.CarrierBeforeTheGoal)]
    public void TheFieldTreeAnswersTheSituation(Fixture fixture)
    {
        var sounds = new SoundRecorder();
        using var world = new MatchWorld();
        SoundManager.AddSoundInterface(sounds, 0);
        var thinker = world.Team2.players[0];
        var opponent = world.Team1.players[0];
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        Ball.owner = null;
        world.Ball.SetBallState(BallStates.FREE);
        // Lines team 1's field players up one unit apart from (10, 0, 10), over 14 units from the
        // thinker, so that only the opponent a fixture brings back is near.
        foreach (var p in world.Team1.players)
        {
            p.transform.position = new Vector3(10f, 0f, 10f + world.Team1.players.IndexOf(p));
        }

        thinker.transform.position = new Vector3(0f, 0f, 0f);
        thinker.transform.rotation = MatchMath.LookRotation(-Vector3.UnitX);
        var tree = FieldPlayerTree.Attach(thinker.sceneObject);
        // Puts the last pass far in the past; the fixture before the goal overwrites this with the
        // present time, as if the player had just passed.
        tree.SetVariableValue(MatchTrees.LastPassTime, -100f);
        switch (fixture)
        {
            case Fixture.FreeBallNear:
                world.Ball.transform.position = new Vector3(-3f, Ball.CarryHeight, 0f);
                break;
            case Fixture.BallWithAnOpponent:
                opponent.transform.position = new Vector3(-4f, 0f, 0f);
                Ball.owner = opponent;
                break;
            case Fixture.PressedCarrier:
                opponent.transform.position = new Vector3(-1.5f, 0f, 0f);
                Ball.owner = thinker;
                break;
            case Fixture.CarrierBeforeTheGoal:
                thinker.transform.position = new Vector3(-8f, 0f, 0f);
                opponent.transform.position = new Vector3(10f, 0f, -10f);
                tree.SetVariableValue(MatchTrees.LastPassTime, Time.time);
                Ball.owner = thinker;
                break;
        }

        // Taken after the fixture is set up, because the one before the goal moves the thinker to
        // x = -8.
        var start = thinker.transform.position;
        // Running to the ball or sliding takes time, so those fixtures get 40 frames, about two
        // thirds of a second. A carrier's choice is read after one frame, before the ball or the
        // player has moved on.
        world.Host.Step(fixture is Fixture.BallWithAnOpponent or Fixture.FreeBallNear ? 40 : 1);

        switch (fixture)
        {
            case Fixture.FreeBallNear:
                // The thinker starts 3 units from this point, so it must have come at least half a
                // unit nearer. Owning the ball also counts, since it may then have carried the
                // ball away from there.
                Assert.True(Vector3.Distance(thinker.transform.position, new Vector3(-3f, 0f, 0f)) < 2.5f || Ball.owner == thinker);
                break;
            case Fixture.BallWithAnOpponent:
                Assert.True(sounds.Count("Sliding") >= 1, "no slide at the carrier");
                Assert.True(thinker.transform.position.X < start.X);
                break;
            case Fixture.PressedCarrier:
                Assert.Equal(1, sounds.Count("Pass"));
                Assert.Equal(BallStates.IS_PASSING_TEAM2, world.Ball.GetBallStates);
                break;
            case Fixture.CarrierBeforeTheGoal:
                Assert.Equal(start, thinker.transform.position);
                // Either stage of a shot will do: still charging, or the ball already in flight.
                Assert.True(thinker.isChargingShoot || world.Ball.GetBallStates == BallStates.IS_SHOOTING_TEAM2);
                break;
        }
    }

    [Fact]
    public void TheCarrierRunsAtTheGoalUntilCloseAndFacingIt()
    {
        using var world = new MatchWorld();
        var carrier = world.Team2.players[0];
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        carrier.transform.position = new Vector3(10f, 0f, 0f);
        carrier.transform.rotation = MatchMath.LookRotation(-Vector3.UnitX);
        Ball.owner = carrier;
        var tree = carrier.GetComponent<BehaviourTree>()!;
        // The Repeater keeps the task going over all 30 frames, so Running is expected at the end.
        tree.rootTask = new Repeater(new RunToTheGoal());
        world.Host.Step(30);
        Assert.True(carrier.transform.position.X < 9f);
        Assert.Equal(TreeStatus.Running, tree.rootTask.Status);

        carrier.transform.position = new Vector3(-8f, 0f, 0f);
        // The bare task lets its own Failure become the tree's status. At x = -8 and facing the
        // goal it must give up without a step, hence the exact position.
        tree.rootTask = new RunToTheGoal();
        world.Host.Step();
        Assert.Equal(new Vector3(-8f, 0f, 0f), carrier.transform.position);
        Assert.Equal(TreeStatus.Failure, tree.ExecutionStatus);
    }

    [Fact]
    public void APassLooksForOpponentsInTheOtherTeamAndMatesInItsOwn()
    {
        using var world = new MatchWorld();
        var carrier = world.Team2.players[0];
        var mate = world.Team2.players[1];
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        foreach (var p in world.Team1.players)
        {
            p.transform.position = new Vector3(15f, 0f, 10f);
        }

        carrier.transform.position = Vector3.Zero;
        // About 1.4 units from the carrier, nearer than the minDistAlly of 3, so the check has to
        // fail at first.
        mate.transform.position = new Vector3(1f, 0f, 1f);
        world.Team2.players[2].transform.position = new Vector3(-5f, 0f, -8f);
        Ball.owner = carrier;
        var check = new CheckIfShouldPass { minDist = 3f, minDistAlly = 3f, maxDistAlly = 12f };
        var tree = carrier.GetComponent<BehaviourTree>()!;
        // Repeating lets the same check answer again at the second step, after its first Failure.
        tree.rootTask = new Repeater(check);
        tree.SetVariableValue(MatchTrees.LastPassTime, -100f);
        world.Host.Step();
        Assert.Equal(TreeStatus.Failure, check.Status);

        // Now about 6.1 units away, between 3 and 12. The test moves nobody else between the two
        // steps.
        mate.transform.position = new Vector3(1f, 0f, 6f);
        world.Host.Step();
        Assert.Equal(TreeStatus.Success, check.Status);
        // A successful check stamps the current time into the tree's variable, replacing the -100
        // set above.
        Assert.Equal(Time.time, tree.GetVariable(MatchTrees.LastPassTime)!.GetValue());
    }
}
