/*
 * Poses the figures in a running match world and measures where their limbs, gloves and coloured
 * parts end up. The tests play an animator state, or set the match state or a stun, step the world
 * and then read parts through Local, which gives positions in the character's own frame so that
 * its place and heading on the pitch do not matter. Kit tests read the part lists of FigureMotion
 * instead. The constructor's kick-off state must come first, or the controller could change the
 * states under test.
 */
using System.Numerics;
using Game.Match;
using Game.Meta;
using Helm;

namespace Game.Tests.match;

/// <summary>The players' figures in a match: their limbs in the animator's states, stuns and goals, and their kits.</summary>
[Collection("broker")]
public sealed class FigureTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test or data row, so a pose or kit never carries over
    /// to the next.
    /// </summary>
    private readonly MatchWorld world = new();

    /// <summary>A kick-off that the controller leaves alone, so the players keep the states the tests give them.</summary>
    public FigureTests()
    {
        world.Match.state = InGameState.KICK_OFF;

        // The triggers the kick-off's placing left set are used up first.
        world.Host.Step(2);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ARunnersLegsAndArmsSwingInTurnAndReachFurtherAtFullSpeed()
    {
        var player = world.Team1.players[0];
        var animator = player.animator!;
        animator.Play("Run");
        var slow = Reach(player, animator, 0f);
        var fast = Reach(player, animator, 1f);
        var crossed = false;
        // Looks for one frame within two thirds of a second in which all conditions hold together;
        // testing the limbs separately would also accept legs and arms that swing in step.
        for (var frame = 0; frame < 40 && !crossed; frame++)
        {
            world.Host.Step();
            var left = Local(player, "LeftLeg/Shoe").Z;
            var right = Local(player, "RightLeg/Shoe").Z;
            var leftHand = Local(player, "LeftArm/Forearm").Z;
            crossed = left > 0.3f && right < 0f && leftHand < Local(player, "RightArm/Forearm").Z;
        }

        Assert.True(crossed, "the left foot leads while the right foot and the left hand trail");
        Assert.True(fast > slow + 0.2f, "reach at full speed " + fast + ", at a stand-still value " + slow);
    }

    /// <summary>
    /// The numbers are the share of the clip after which the limb is looked at and the least reach
    /// expected then. A clip of 1 s with a share of 0.3 would be measured at 0.3 s.
    /// </summary>
    [Theory]
    [InlineData("Shoot", "RightLeg/Shoe", 0.5f, 0.45f)]
    [InlineData("Pass", "RightLeg/Shoe", 0.5f, 0.3f)]
    [InlineData("Tackle", "RightLeg/Shoe", 0.3f, 0.8f)]
    [InlineData("Hit", "RightArm/Forearm", 0.5f, 0.7f)]
    public void AFieldPlayersStateMovesItsLimbs(string state, string part, float clipShare, float least)
    {
        var player = world.Team1.players[1];
        var animator = player.animator!;
        animator.Play(state);
        var clip = animator.GetCurrentAnimatorStateInfo(0).length;
        world.Host.StepSeconds(clip * clipShare);
        // Makes sure the limb is measured in the state asked for, not after the animator has moved
        // on to another.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state), "still in " + state);

        var moved = Local(player, part);
        // An arm counts by how far it goes to either side, a leg only by how far it goes ahead.
        var reach = part.Contains("Arm", StringComparison.Ordinal) ? MathF.Abs(moved.X) : moved.Z;
        Assert.True(reach > least, state + ": " + part + " at " + moved);
    }

    /// <summary>
    /// The second value is the sign of the dive along the keeper's own x axis: -1 for his left, 1
    /// for his right.
    /// </summary>
    [Theory]
    [InlineData("jump_left", -1f)]
    [InlineData("jump_right_down", 1f)]
    public void ADivingKeeperStretchesBothArmsTowardsItsDive(string dive, float side)
    {
        var keeper = world.Team1.goalKeeper!;
        keeper.animator!.Play(dive);
        world.Host.Step(3);

        var head = Local(keeper, "Neck/Head");
        foreach (var arm in new[] { "LeftArm/Glove", "RightArm/Glove" })
        {
            // Multiplying by the side lets one check serve both dives: a glove 0.3 to the left of
            // the head in a left dive gives -1 * -0.3 = 0.3. Measuring from the head leaves out
            // how far the whole body has shifted.
            Assert.True(side * (Local(keeper, arm).X - head.X) > 0.1f, dive + ": " + arm + " at " + Local(keeper, arm) + ", head at " + head);
        }
    }

    [Fact]
    public void ACatchingKeeperHoldsTheBallInFrontBetweenItsGloves()
    {
        var keeper = world.Team1.goalKeeper!;
        keeper.animator!.Play("get_ball_front");
        world.Host.Step(3);

        // The hand bone is a transform of its own, so it is checked apart from the gloves, in the
        // keeper's frame, where z is ahead.
        var hand = keeper.transform.InverseTransformPoint(keeper.hand_bone!.position);
        Assert.True(hand.Z > 0.3f, "the hand bone is in front: " + hand);
        foreach (var arm in new[] { "LeftArm/Glove", "RightArm/Glove" })
        {
            Assert.True(Local(keeper, arm).Z > 0.4f, arm + " at " + Local(keeper, arm));
        }
    }

    [Fact]
    public void TheScoringSideJumpsWithItsArmsUpWhileTheGoalIsCelebratedAndAStunnedPlayerSways()
    {
        // Set before the state, so that the first celebrated frame already knows that team 1
        // scored.
        world.Match.scoredbylocal = true;
        world.Match.state = InGameState.GOAL;
        var scorer = world.Team1.players[0];
        var beaten = world.Team2.players[0];
        var highest = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            world.Host.Step();
            // The jump lifts the Figure child, so its local height is read. The highest value is
            // kept because a jumper may be back on the ground in the last frame, while the beaten
            // side must stay at exactly 0 in every frame.
            highest = MathF.Max(highest, scorer.transform.Find("Figure")!.localPosition.Y);
            Assert.Equal(0f, beaten.transform.Find("Figure")!.localPosition.Y);
        }

        Assert.True(highest > 0.2f, "the scorer jumps: " + highest);
        Assert.True(Local(scorer, "RightArm/Forearm").Y > Local(scorer, "Neck/Head").Y, "arms up");
        Assert.True(Local(beaten, "RightArm/Forearm").Y < Local(beaten, "Neck/Head").Y);

        // Ends the celebration, so that the stun is what tilts the figure from here on.
        world.Match.state = InGameState.KICK_OFF;
        beaten.StartStunAnim(1f);
        var sway = 0f;
        for (var frame = 0; frame < 30; frame++)
        {
            world.Host.Step();
            // An upright figure's up vector has an x of 0, so any x, to either side, is a lean.
            sway = MathF.Max(sway, MathF.Abs(beaten.transform.Find("Figure")!.up.X));
        }

        Assert.True(sway > 0.05f, "the stunned player sways: " + sway);
        // With the 30 frames above, about 1.6 s have passed since the stun of 1 s began, so the
        // figure must be upright again.
        world.Host.StepSeconds(1.1);
        Assert.True(Vector3.Distance(Vector3.UnitY, beaten.transform.Find("Figure")!.up) < 1e-4f, "standing again");
    }

    /// <summary>
    /// All rows dress a player of team 1, so the second shows that the colour follows the team
    /// passed in, not the player's own. In the third the named shirt changes only the shirt: the
    /// shorts keep the 044AFF of the first row.
    /// </summary>
    [Theory]
    [InlineData(1, "", "044AFF", "044AFF")]
    [InlineData(2, "", "AB0700", "AB0700")]
    [InlineData(1, "Pro Shirt", "2A9D8F", "044AFF")]
    public void AKitColoursTheFiguresShirtShortsSocksAndShoes(int team, string shirt, string shirtColour, string shortsColour)
    {
        var player = world.Team1.players[0];
        var kit = player.GetComponent<CharacterKit>()!;
        var save = new CharacterSaveData();
        save.InitData(0, 1);
        // Set after InitData, so that filling in the save cannot replace the shirt under test.
        save.currentShirt = shirt;
        InGame.AddCloth(kit.first, kit.second, save, team);

        var figure = player.GetComponent<FigureMotion>()!;
        Assert.All(figure.shirt, part => Assert.Equal(Colour(shirtColour), part.color));
        Assert.All(figure.shorts, part => Assert.Equal(Colour(shortsColour), part.color));
        Assert.All(figure.socks, part => Assert.Equal(Colour("D5CFD6"), part.color));
        Assert.All(figure.shoes, part => Assert.Equal(Colour("183684"), part.color));
        // Assert.All passes on an empty list, so the counts prove that there were parts to colour.
        Assert.Equal((3, 2, 2, 2), (figure.shirt.Count, figure.shorts.Count, figure.socks.Count, figure.shoes.Count));
    }

    [Fact]
    public void AKeeperWearsItsOwnKitWithGloves()
    {
        var keeper = world.Team2.goalKeeper!.GetComponent<FigureMotion>()!;
        Assert.All(keeper.shirt, part => Assert.Equal(MatchBlueprints.KeeperKit2, part.color));
        Assert.Equal(2, keeper.gloves.Count);
        // Gloves belong to keepers: a field player's list stays empty.
        Assert.Empty(world.Team2.players[0].GetComponent<FigureMotion>()!.gloves);
    }

    /// <summary>How far forward either shoe reaches over a second of running at the walk value <paramref name="pace"/>.</summary>
    private float Reach(Player player, Animator animator, float pace)
    {
        // Starts at 0, so shoes that never come ahead of the player give a reach of 0 and not a
        // negative one.
        var reach = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            // Set again before each step, so the pace holds for the whole second even if something
            // else writes the value in between.
            animator.SetFloat(PlayerAnimations.Speed, pace);
            world.Host.Step();
            reach = MathF.Max(reach, MathF.Max(Local(player, "LeftLeg/Shoe").Z, Local(player, "RightLeg/Shoe").Z));
        }

        return reach;
    }

    /// <summary>Where a part of the figure is, in its character's own frame (x to its right, z ahead).</summary>
    private static Vector3 Local(Player player, string part) =>
        player.transform.InverseTransformPoint(player.transform.Find("Figure/Body/" + part)!.position);

    private static Color Colour(string hex) => Framework.VelmWin.VLWUtils.ColorFromString(hex);
}
