/*
 * Fires each kind of power from one fixed layout and checks what it does to players, ball and
 * scene over time. The constructor starts open play with a free ball, moves both teams out of the
 * way and puts the user at the origin facing along X; a test then moves only what its power needs.
 * Fire fills the gauge and calls the panel directly, after which the host is stepped and
 * positions, flags or scene objects are read. Powers that need the ball must have Ball.owner set
 * before Fire, because the constructor clears it.
 */
using System.Numerics;
using Game.Data;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>The ten powers' effects and durations, each fired through the power panel for a full gauge.</summary>
[Collection("broker")]
public sealed class PowerTests : IDisposable
{
    private readonly MatchWorld world = new();
    private readonly Player user;
    private readonly Player victim;

    public PowerTests()
    {
        world.Match.state = InGameState.PLAYING;
        Player.kickOffer = null;
        Ball.owner = null;
        world.Ball.SetBallState(BallStates.FREE);
        user = world.Team1.players[0];
        victim = world.Team2.players[0];
        foreach (var p in world.Team2.players)
        {
            p.transform.position = new Vector3(12f, 0f, -8f + (4f * world.Team2.players.IndexOf(p)));
        }

        foreach (var p in world.Team1.players)
        {
            p.transform.position = new Vector3(-12f, 0f, -8f + (4f * world.Team1.players.IndexOf(p)));
        }

        // This must come after the loop above, which has just placed the user in his team's line.
        user.transform.position = Vector3.Zero;
        user.transform.rotation = MatchMath.LookRotation(Vector3.UnitX);
        world.Ball.transform.position = new Vector3(0f, Ball.CarryHeight, 6f);
    }

    private UltimateManager Panel => world.Match.powerPanel!;

    private T Power<T>()
        where T : Ultimate => Panel.GetComponent<T>()!;

    [Fact]
    public void TheGoalShieldSendsAHundredParticlesInTwentyWaitsAndGoesOutAfterItsTime()
    {
        var shield = Power<ShieldPower>();
        Fire(TypeUltimate.SHIELD);
        var wall = SceneObject.Find("GoalShield1")!;
        Assert.True(wall.activeSelf);
        // The gauge is nearly, not exactly, empty: firing spends it, and the range leaves room for
        // a little recharge.
        Assert.InRange(user.GetUltValue(), 0f, 1f);
        world.Host.StepSeconds(0.35);
        Assert.True(Particles() < Player.ShieldParticles);
        world.Host.StepSeconds(0.45);
        Assert.Equal(Player.ShieldParticles, Particles());
        // By here timeEffect + 0.5 seconds have passed since firing (0.35 + 0.45 + timeEffect -
        // 0.3) and the wall still stands; 0.3 later it must be out. Its time is thus not counted
        // simply from the moment of firing.
        world.Host.StepSeconds(shield.timeEffect - 0.3);
        Assert.True(wall.activeSelf);
        world.Host.StepSeconds(0.3);
        Assert.False(wall.activeSelf);

        // Counts the MoveToTarget components found in the scene, taking each as one particle of
        // the shield.
        static int Particles()
        {
            var movers = new List<MoveToTarget>();
            HelmObject.FindObjectsOfType(movers);
            return movers.Count;
        }
    }

    [Fact]
    public void SuperSpeedSpeedsTheUserUpForItsTimeThenGivesItsSpeedBack()
    {
        var power = Power<SuperSpeed>();
        var speed = user.Speed;
        Fire(TypeUltimate.SUPER_SPEED);
        world.Host.Step();
        Assert.Equal(speed * power.speedAcceleration, user.Speed, 3);
        world.Host.StepSeconds(power.timeEffect + 0.05);
        Assert.Equal(speed, user.Speed, 3);
    }

    [Fact]
    public void ATeleportRayThatHitsNothingGoesItsFullRangeAlongTheFacing()
    {
        Ball.owner = user;
        var boards = new List<Collider>();
        HelmObject.FindObjectsOfType(boards);
        // With the side boards' colliders off, nothing along the X axis should cut the ray short.
        foreach (var board in boards)
        {
            if (board.sceneObject.layer == MatchTags.StadiumSideLayer)
            {
                board.enabled = false;
            }
        }

        var range = Power<Teleport>().distanceMax;
        Fire(TypeUltimate.TELEPORT);
        world.Host.StepSeconds(0.25);
        // The user starts at X 0 facing along X, so his X is the distance travelled.
        Assert.Equal(range, user.transform.position.X, 2);
    }

    [Fact]
    public void TheFreezeAreaKnocksDownOpponentsInsideItButNotTheKeeperAndGoesAfterASecond()
    {
        // The victim stands about 2.2 from the user, the keeper 2 and the far player 9. The keeper
        // is nearer than the victim, so it is not distance that spares him.
        victim.transform.position = new Vector3(2f, 0f, 1f);
        var far = world.Team2.players[1];
        far.transform.position = new Vector3(9f, 0f, 0f);
        var keeper = world.Team2.goalKeeper!;
        keeper.transform.position = new Vector3(-2f, 0f, 0f);
        world.Host.Step(2);
        Fire(TypeUltimate.FREEZE_AREA);
        world.Host.Step();
        Assert.True(victim.isTackled);
        Assert.False(far.isTackled);
        Assert.False(keeper.isTackled);
        Assert.NotNull(SceneObject.Find("FreezeArea"));
        world.Host.StepSeconds(1.1);
        Assert.Null(SceneObject.Find("FreezeArea"));
    }

    [Fact]
    public void AMineBlowsUpUnderTheFirstOpponentAndTakesTheUsersColour()
    {
        Fire(TypeUltimate.MINE);
        world.Host.Step();
        var mine = SceneObject.Find("Mine")!;
        Assert.Equal(Power<Mine>().blueMaterial, mine.GetComponentInChildren<MeshRenderer>()!.color);
        victim.transform.position = new Vector3(3f, 0f, 0f);
        // The victim walks 0.1 a frame from X 3 towards the user and past him, at most 6 in all.
        // The limit turns a mine that never fires into a failed check instead of an endless loop.
        for (var i = 0; i < 60 && !victim.isTackled; i++)
        {
            victim.transform.position -= new Vector3(0.1f, 0f, 0f);
            world.Host.Step();
        }

        Assert.True(victim.isTackled);
        // One more frame passes before the mine object has to be gone.
        world.Host.Step();
        Assert.Null(SceneObject.Find("Mine"));
    }

    [Fact]
    public void TheFireBallIsShotAtGoalAThirdOfASecondAfterThePower()
    {
        Ball.owner = user;
        world.Ball.transform.position = new Vector3(0.6f, Ball.CarryHeight, 0f);
        Fire(TypeUltimate.FIRE_BALL);
        Assert.True(world.Ball.inFire);
        // At 0.25 seconds the user still holds the ball; at 0.35 it must be shot, which brackets
        // the third of a second.
        world.Host.StepSeconds(0.25);
        Assert.Same(user, Ball.owner);
        world.Host.StepSeconds(0.1);
        Assert.Equal(BallStates.IS_SHOOTING_TEAM1, world.Ball.GetBallStates);
        Assert.False(user.untackable);
    }

    [Fact]
    public void AFuryJumpShorterThanItsRangeLandsOnTheBallAndKnocksDownTheOpponentsThere()
    {
        // The victim is half a unit beyond the ball at Z 6. The user faces along X, so landing at
        // Z 6 shows that the jump goes for the ball and not along his facing.
        victim.transform.position = new Vector3(0f, 0f, 6.5f);
        Fire(TypeUltimate.FURY_JUMP);
        Assert.False(user.canMove);
        world.Host.StepSeconds(1.5);
        Assert.True(user.canMove);
        Assert.Equal(6f, user.transform.position.Z, 1);
        Assert.True(victim.isTackled);
    }

    [Fact]
    public void AChargedTackleGoesForTheOpponentNearestTheFreeBallAndStopsWhenHeTurnsSharplyAway()
    {
        // The victim is 0.5 from the ball, while his teammates in the line at X 12 are at least
        // 3.5 away, so the choice of target is clear.
        victim.transform.position = new Vector3(8f, 0f, 0f);
        world.Ball.transform.position = new Vector3(8.5f, Ball.CarryHeight, 0f);
        Assert.Same(victim, user.ChargedTackleTarget(Power<ChargedTackle>().distanceMax));
        Fire(TypeUltimate.CHARGED_TACKLE);
        world.Host.StepSeconds(0.45);
        // The user has not left his place at 0.45 seconds and is well on his way at 0.65, so the
        // run begins between the two.
        Assert.Equal(0f, user.transform.position.X, 2);
        world.Host.StepSeconds(0.2);
        Assert.True(user.transform.position.X > 0.5f);
        Assert.False(user.canMove);

        // Puts the victim behind the runner and far to the side, a turn too sharp to follow.
        victim.transform.position = new Vector3(user.transform.position.X - 1f, 0f, -6f);
        world.Host.Step(2);
        var stopped = user.transform.position;
        world.Host.Step(10);
        Assert.True(user.canMove);
        Assert.Equal(stopped.X, user.transform.position.X, 1);
    }

    [Fact]
    public void ThePlayerShieldMakesItsUserUntackableForItsTime()
    {
        var power = Power<ShieldOnPlayer>();
        Fire(TypeUltimate.PLAYER_SHIELD);
        world.Host.Step();
        Assert.True(user.untackable);
        Assert.NotNull(user.transform.Find(Player.ActivePlayerShieldName));
        world.Host.StepSeconds(power.timeEffect + 0.05);
        Assert.False(user.untackable);
        // The flag falls first; the shield object is looked for only after a further frame.
        world.Host.Step();
        Assert.Null(user.transform.Find(Player.ActivePlayerShieldName));
    }

    [Fact]
    public void FirePowersOfAPlayerWithoutTheBallDoNothingAndKeepTheGauge()
    {
        // Ball.owner is still null from the constructor, so both powers are refused, and the full
        // gauge shows that a refused power costs nothing.
        Fire(TypeUltimate.FIRE_BALL);
        Fire(TypeUltimate.SUPER_PASS);
        Assert.Equal(user.ultimateMaxCharge, user.GetUltValue());
        Assert.False(world.Ball.inFire);
    }

    public static TheoryData<TypeUltimate, Color> PowerColours => new()
    {
        { TypeUltimate.FIRE_BALL, PowerEffects.Fire },
        { TypeUltimate.SUPER_SPEED, PowerEffects.Speed },
        { TypeUltimate.SHIELD, PowerEffects.ShieldColour },
        { TypeUltimate.PLAYER_SHIELD, new Color(0.2f, 0.45f, 1f) },
        { TypeUltimate.FREEZE_AREA, PowerEffects.Freeze },
        { TypeUltimate.TELEPORT, PowerEffects.Teleport },
        { TypeUltimate.SUPER_PASS, PowerEffects.SuperPass },
        { TypeUltimate.MINE, new Color(0.1f, 0.35f, 1f) },
        { TypeUltimate.FURY_JUMP, PowerEffects.Fury },
        { TypeUltimate.CHARGED_TACKLE, PowerEffects.Charge },
    };

    [Theory]
    [MemberData(nameof(PowerColours))]
    public void EachPowerShowsItsOwnColourOnThePitchOnceFired(TypeUltimate type, Color colour)
    {
        // The colour must belong to one row only, or another power's effect could pass for this
        // one.
        Assert.Single(PowerColours, row => Same((Color)row[1], colour));
        // The ball powers need the user as owner, while the jump and the tackle are given an
        // opponent on the ball; the rest fire with a free ball.
        if (type is TypeUltimate.FIRE_BALL or TypeUltimate.SUPER_PASS)
        {
            Ball.owner = user;
        }
        else if (type is TypeUltimate.FURY_JUMP or TypeUltimate.CHARGED_TACKLE)
        {
            Ball.owner = victim;
        }

        // Nothing may show the colour beforehand, otherwise the search below would succeed without
        // the power.
        Assert.DoesNotContain(Shown(), r => Same(r.color, colour));
        Fire(type);
        var seen = false;
        // Effects may appear late or fade soon, so each of up to 40 frames is searched and the
        // first match ends the loop.
        for (var frame = 0; frame < 40 && !seen; frame++)
        {
            world.Host.Step();
            seen = Shown().Any(r => Same(r.color, colour));
        }

        Assert.True(seen, type + " showed nothing in its colour");
    }

    /// <summary>
    /// Leaves out disabled and inactive renderers, which would count as colour that nobody can see.
    /// </summary>
    private static List<MeshRenderer> Shown()
    {
        var all = new List<MeshRenderer>();
        HelmObject.FindObjectsOfType(all);
        return all.Where(r => r.isActiveAndEnabled).ToList();
    }

    /// <summary>The same colour whatever its opacity (the effects fade).</summary>
    private static bool Same(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 1e-3f;

    /// <summary>
    /// The gauge is filled before the panel is given the player and asked for the power, so a power
    /// that does nothing is not explained by a lack of charge.
    /// </summary>
    private void Fire(TypeUltimate type)
    {
        user.SetUltValue(user.ultimateMaxCharge);
        Panel.SetPlayer(user);
        Panel.Ultimate(type);
    }

    public void Dispose() => world.Dispose();
}
