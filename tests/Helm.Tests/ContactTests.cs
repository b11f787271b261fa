/*
 * Checks which contact and trigger callbacks the physics step raises, in what order and on which
 * objects. Probe and listener scripts write a line to the shared Journal for each callback they
 * hear; the helpers build players, balls and triggers that carry a ContactProbe. A case places its
 * objects, moves them or lets them fly, and calls StepAndTake, which empties the Journal, runs
 * frames and returns the lines of those frames alone. Because most expectations are exact lists,
 * an extra, missing or reordered callback fails them.
 */
namespace Helm.Tests;

/// <summary>Writes "label:Callback(other)" to the journal for every contact and trigger callback.</summary>
public sealed class ContactProbe : Behaviour
{
    public string? label;

    /// <summary>
    /// Runs after the line for the same callback has been written, so the line is there even when
    /// the action throws or destroys something.
    /// </summary>
    public Action<Collider>? onTriggerEnter;

    private string Label => label ?? name;

    /// <summary>
    /// Names the object that holds the other shape, not the one with its body: a ball touching a
    /// player writes "player capsule".
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => Write("OnCollisionEnter", collision.sceneObject.name);

    protected override void OnCollisionStay(Collision collision) => Write("OnCollisionStay", collision.sceneObject.name);

    protected override void OnCollisionExit(Collision collision) => Write("OnCollisionExit", collision.sceneObject.name);

    protected override void OnTriggerEnter(Collider other)
    {
        Write("OnTriggerEnter", other.name);
        onTriggerEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(Collider other) => Write("OnTriggerStay", other.name);

    protected override void OnTriggerExit(Collider other) => Write("OnTriggerExit", other.name);

    private void Write(string callback, string other) => EngineTest.Journal.Add(Label + ":" + callback + "(" + other + ")");
}

/// <summary>Hears only the end of a trigger contact.</summary>
public class TriggerExitListener : Behaviour
{
    protected override void OnTriggerExit(Collider other) => EngineTest.Journal.Add(name + ":OnTriggerExit(" + other.name + ")");
}

/// <summary>Hears the trigger contacts through its base class; its own class overrides nothing.</summary>
public sealed class InheritedTriggerExitListener : TriggerExitListener
{
}

/// <summary>Hears only the start of a collision.</summary>
public sealed class CollisionEnterListener : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => EngineTest.Journal.Add(name + ":OnCollisionEnter(" + collision.sceneObject.name + ")");
}

/// <summary>
/// The body and the probe are on the parent and the capsule on a child. Contacts of the capsule are
/// therefore heard by the player, while the other side is told the child's name.
/// </summary>
public class ContactTests : EngineTest
{
    /// <summary>A player: a kinematic body moved by its transform, its capsule on a child as in the character blueprints.</summary>
    private static Rigidbody Footballer(string name, Vector3 position)
    {
        var player = new SceneObject(name);
        player.transform.position = position;
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        player.AddComponent<ContactProbe>();
        var shape = new SceneObject(name + " capsule", player.transform);
        shape.transform.localPosition = new Vector3(0, 1, 0);
        shape.AddComponent<CapsuleCollider>().radius = 0.4f;
        return body;
    }

    /// <summary>
    /// Floats in place until a case gives it a velocity or turns gravity on, so that nothing but
    /// the case itself brings it into contact.
    /// </summary>
    private static Rigidbody Ball(Vector3 position)
    {
        var ball = new SceneObject("ball");
        ball.transform.position = position;
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<ContactProbe>();
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        return body;
    }

    /// <summary>
    /// The box has sides of 2 and the sphere a radius of 1, so both reach 1 from the centre along
    /// each axis and cases can use the same positions for either. It has no body, so the other
    /// object must bring one.
    /// </summary>
    private static SceneObject Trigger(string name, Vector3 position, bool sphere)
    {
        var trigger = new SceneObject(name);
        trigger.transform.position = position;
        Collider shape = sphere ? trigger.AddComponent<SphereCollider>() : trigger.AddComponent<BoxCollider>();
        shape.isTrigger = true;
        if (shape is BoxCollider box)
        {
            box.size = new Vector3(2, 2, 2);
        }
        else
        {
            ((SphereCollider)shape).radius = 1f;
        }

        trigger.AddComponent<ContactProbe>();
        return trigger;
    }

    /// <summary>
    /// Returns a new list, since the Journal is emptied again by the next call. Each frame stands
    /// for one physics step in the expected counts.
    /// </summary>
    private List<string> StepAndTake(int frames = 1)
    {
        Journal.Clear();
        Frames(frames);
        return [.. Journal];
    }

    [Fact]
    public void ABallAndAKinematicCapsuleEnterOnceStayEachStepAndExitOnce()
    {
        var player = Footballer("player", new Vector3(5, 0, 0));
        Ball(new Vector3(0, 0.3f, 0));
        Assert.Empty(StepAndTake());

        // The centres are now 0.5 apart sideways, less than the radii together (0.4 + 0.25 =
        // 0.65). The player is moved by setting its position, with no velocity involved.
        player.position = new Vector3(0.5f, 0, 0);
        Assert.Equal(["player:OnCollisionEnter(ball)", "ball:OnCollisionEnter(player capsule)"], StepAndTake());
        Assert.Equal(["player:OnCollisionStay(ball)", "ball:OnCollisionStay(player capsule)"], StepAndTake());
        // Three steps with one line for each of the two sides.
        Assert.Equal(3 * 2, StepAndTake(3).Count(line => line.Contains("Stay", StringComparison.Ordinal)));

        player.position = new Vector3(5, 0, 0);
        Assert.Equal(["player:OnCollisionExit(ball)", "ball:OnCollisionExit(player capsule)"], StepAndTake());
        // A pair that has ended must be forgotten, not reported as leaving again.
        Assert.Empty(StepAndTake(2));
    }

    [Fact]
    public void ABallRestingOnTheGroundStaysInContactEveryStep()
    {
        new SceneObject("ground").AddComponent<PlaneCollider>();
        var ball = Ball(new Vector3(0, 1, 0));
        ball.useGravity = true;

        var lines = StepAndTake(60);

        Assert.Equal("ball:OnCollisionEnter(ground)", lines.First());
        Assert.Equal(1, lines.Count(line => line.Contains("Enter", StringComparison.Ordinal)));
        // A ball that bounced or trembled on the plane would leave and enter again; neither may
        // appear while it settles.
        Assert.DoesNotContain(lines, line => line.Contains("Exit", StringComparison.Ordinal));
        Assert.Equal(["ball:OnCollisionStay(ground)"], StepAndTake());
    }

    [Fact]
    public void ATouchingPairEndsWithOneExitWhenTheLastBodyIsSwitchedOff()
    {
        new SceneObject("ground").AddComponent<PlaneCollider>();
        var ball = Ball(new Vector3(0, 1, 0));
        ball.useGravity = true;
        Assert.Contains("ball:OnCollisionEnter(ground)", StepAndTake(60));

        // Switches off the body, not the shape. The ground has none either, so the pair no longer
        // has a body on any side, yet its end must still be told.
        ball.enabled = false;
        Assert.Equal(["ball:OnCollisionExit(ground)"], StepAndTake());
        Assert.Empty(StepAndTake(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACapsuleWalkingThroughATriggerRaisesEnterStayAndExitOnBothSides(bool sphere)
    {
        Trigger("side", new Vector3(0, 1, 0), sphere);
        var player = Footballer("player", new Vector3(-3, 0, 0));
        Assert.Empty(StepAndTake());

        // Contact begins when the capsule's centre is within 1 + 0.4 = 1.4 of the trigger's. So -3
        // is outside, -1.2 and 0.5 are inside, and 3 is outside again. The capsule's centre is at
        // height 1, level with the trigger, so this holds for the sphere as well.
        player.position = new Vector3(-1.2f, 0, 0);
        Assert.Equal(["player:OnTriggerEnter(side)", "side:OnTriggerEnter(player capsule)"], StepAndTake());
        player.position = new Vector3(0.5f, 0, 0);
        Assert.Equal(["player:OnTriggerStay(side)", "side:OnTriggerStay(player capsule)"], StepAndTake());
        player.position = new Vector3(3, 0, 0);
        Assert.Equal(["player:OnTriggerExit(side)", "side:OnTriggerExit(player capsule)"], StepAndTake());
    }

    /// <summary>A behaviour hears the contact callbacks its class has, its own or its base class's, and only those.</summary>
    [Theory]
    [InlineData(typeof(TriggerExitListener), "ball:OnTriggerExit(goal)")]
    [InlineData(typeof(InheritedTriggerExitListener), "ball:OnTriggerExit(goal)")]
    [InlineData(typeof(CollisionEnterListener), "ball:OnCollisionEnter(wall)")]
    public void ContactsAreToldToEveryBehaviourWithAContactCallback(Type listener, string expected)
    {
        // The ball meets both on its way: the trigger spans x from 2 to 4, and the wall's near
        // face is at 7.5. Each listener thus has the chance to hear the kind of contact it does
        // not handle, and must write just its one line.
        Trigger("goal", new Vector3(3, 0, 0), sphere: false);
        new SceneObject("wall") { transform = { position = new Vector3(8, 0, 0) } }.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4);
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent(listener);
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(20, 0, 0);

        // The trigger carries a probe of its own, so its lines are left out here.
        var heard = StepAndTake(30).Where(line => line.StartsWith("ball:", StringComparison.Ordinal));

        Assert.Equal([expected], heard);
    }

    [Fact]
    public void AFlyingBallEntersATriggerBoxOnItsWay()
    {
        Trigger("goal", new Vector3(6, 0, 0), sphere: false);
        var ball = Ball(Vector3.Zero);
        ball.velocity = new Vector3(50, 0, 0);

        var lines = StepAndTake(10);

        Assert.Equal(["ball:OnTriggerEnter(goal)", "goal:OnTriggerEnter(ball)"], lines.Take(2));
        // One exit for each side. The stays in between are not counted, because their number
        // depends on how many steps the ball spends inside.
        Assert.Equal(2, lines.Count(line => line.Contains("Exit", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABallTooFastToStopInsideAThinTriggerStillEntersAndLeavesIt(bool sphere)
    {
        var line = new SceneObject("goal line");
        line.transform.position = new Vector3(2.5f, 0, 0);
        Collider shape = sphere ? line.AddComponent<SphereCollider>() : line.AddComponent<BoxCollider>();
        shape.isTrigger = true;
        // Only 0.05 thick, or 0.05 in radius, where the shapes made by Trigger are 2 across.
        if (shape is BoxCollider box)
        {
            box.size = new Vector3(0.05f, 3, 3);
        }
        else
        {
            ((SphereCollider)shape).radius = 0.05f;
        }

        var ball = Ball(Vector3.Zero);
        ball.velocity = new Vector3(100, 0, 0);

        // One line in two steps means that the ball enters on the second of them; entering on the
        // first would add a stay or an exit. The third step must then bring the exit.
        Assert.Equal(["ball:OnTriggerEnter(goal line)"], StepAndTake(2).Where(entry => entry.StartsWith("ball", StringComparison.Ordinal)));
        Assert.Equal(["ball:OnTriggerExit(goal line)"], StepAndTake().Where(entry => entry.StartsWith("ball", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Solid shapes count as touching up to a hundredth apart, and the pairs of one step begin in the order the
    /// shapes were made, not in the order of where they stand.
    /// </summary>
    [Theory]
    [InlineData(0.005f, true)]
    [InlineData(0.02f, false)]
    public void ABallTouchesBoxesWithinTheContactOffsetInTheOrderTheyWereMade(float gap, bool touches)
    {
        // Ball radius, half of a box side and the gap: 0.25 + 0.5 + 0.005 = 0.755 for the touching
        // case.
        var far = 0.25f + 0.5f + gap;
        foreach (var (name, position) in new[] { ("east", new Vector3(far, 0, 0)), ("west", new Vector3(-far, 0, 0)), ("north", new Vector3(0, 0, far)), ("south", new Vector3(0, 0, -far)) })
        {
            var box = new SceneObject(name);
            box.transform.position = position;
            box.AddComponent<BoxCollider>();
        }

        // Made after the boxes, at equal distance from all four, so neither distance nor the
        // ball's own age can decide their order. Sorted by x, west would come before east.
        Ball(Vector3.Zero);

        string[] expected = touches ? ["ball:OnCollisionEnter(east)", "ball:OnCollisionEnter(west)", "ball:OnCollisionEnter(north)", "ball:OnCollisionEnter(south)"] : [];
        Assert.Equal(expected, StepAndTake());
    }

    [Fact]
    public void APlayersTackleTriggerTouchesOtherPlayersButNotItsOwnCapsule()
    {
        var slider = Footballer("slider", Vector3.Zero);
        var reach = new SceneObject("tackle", slider.transform);
        // The tackle shape belongs to the slider's body through its parent. It stands 0.8 ahead of
        // the slider's own capsule, and the empty first step shows that two shapes of one body
        // form no pair.
        reach.transform.localPosition = new Vector3(0, 1, 0.8f);
        reach.AddComponent<SphereCollider>().isTrigger = true;
        reach.tag = "Team1";
        var opponent = Footballer("opponent", new Vector3(0, 0, 5));
        Assert.Empty(StepAndTake());

        // The capsules stay apart, 1.5 between centres against 0.8 for both radii, so the tackle
        // shape alone makes contact. Both bodies are kinematic, and the trigger must still be
        // told.
        opponent.position = new Vector3(0, 0, 1.5f);

        Assert.Equal(["slider:OnTriggerEnter(opponent capsule)", "opponent:OnTriggerEnter(tackle)"], StepAndTake());
        Assert.Equal(["slider:OnTriggerStay(opponent capsule)", "opponent:OnTriggerStay(tackle)"], StepAndTake());
    }

    [Fact]
    public void ShapesWithoutAnyBodyRaiseNothing()
    {
        Trigger("zone", Vector3.Zero, sphere: false);
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>();
        // Both objects overlap at the origin and both have a probe, so the silence comes from the
        // missing bodies and not from a lack of listeners.
        wall.AddComponent<ContactProbe>();

        Assert.Empty(StepAndTake(3));
    }

    [Fact]
    public void DisablingACollidingShapeEndsItsContactsOnce()
    {
        var trigger = Trigger("zone", new Vector3(0, 1, 0), sphere: false);
        var player = Footballer("player", Vector3.Zero);
        // Begins the contact; its lines are dropped when the next call empties the Journal.
        StepAndTake();

        trigger.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Equal(["player:OnTriggerExit(zone)", "zone:OnTriggerExit(player capsule)"], StepAndTake());
        Assert.Empty(StepAndTake());

        // The player goes first, so the trigger comes back to find no active shape inside it.
        // Neither a new enter nor a late exit may follow.
        player.sceneObject.SetActive(false);
        trigger.GetComponent<BoxCollider>()!.enabled = true;
        Assert.Empty(StepAndTake());
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOtherSideIsStillTold()
    {
        Log.Expect("broken zone");
        Trigger("zone", new Vector3(0, 1, 0), sphere: false);
        var player = Footballer("player", Vector3.Zero);
        // The player is told before the zone, so a throw that escaped from here would keep the
        // zone's line from being written.
        player.GetComponent<ContactProbe>()!.onTriggerEnter = _ => throw new InvalidOperationException("broken zone");

        Assert.Equal(["player:OnTriggerEnter(zone)", "zone:OnTriggerEnter(player capsule)"], StepAndTake());

        Assert.Contains(Log.Lines, line => line.Type == LogType.Exception && line.Text == "broken zone");
    }

    [Fact]
    public void ACallbackMayDestroyTheObjectsOfItsContact()
    {
        var trigger = Trigger("zone", new Vector3(0, 1, 0), sphere: false);
        var player = Footballer("player", Vector3.Zero);
        // Runs in the second callback of the pair, when the player has already written its line;
        // both enters are therefore expected.
        trigger.GetComponent<ContactProbe>()!.onTriggerEnter = _ => HelmObject.DestroyImmediate(player.sceneObject);

        Assert.Equal(["player:OnTriggerEnter(zone)", "zone:OnTriggerEnter(player capsule)"], StepAndTake());
        // The player's probe is gone, so the zone alone hears the end, and it is still given the
        // name of the destroyed capsule.
        Assert.Equal(["zone:OnTriggerExit(player capsule)"], StepAndTake());
    }
}
