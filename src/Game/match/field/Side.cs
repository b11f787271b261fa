using Helm;

namespace Game.Match;

/// <summary>
/// A long side of the pitch: a trigger on the line (the ball puts the match in a throw-in, a player other than
/// the carrier is sent back) and the wall behind it, which keeps a player from running into it.
/// </summary>
public sealed class Side : Behaviour
{
    /// <summary>This is the side at low z.</summary>
    public bool bottom { get; set; }

    public Ball? ball { get; private set; }

    public InGame? inGame { get; set; }

    protected override void Start() => ball = FindObjectOfType<Ball>();

    protected override void OnTriggerEnter(Collider other)
    {
        var match = inGame ?? InGame.Instance;
        if (match is not { state: InGameState.PLAYING })
        {
            return;
        }

        if (other.sceneObject.CompareTag(MatchTags.Ball))
        {
            Ball.owner = null;
            match.timeToChangeState = 0f;
            match.state = InGameState.THROW_IN;
            match.positionSide = other.transform.position;
        }
        else if (other.GetComponentInParent<Player>() is { } player && Ball.owner != player)
        {
            player.temporallyUnselectable = true;
            player.timeToBeSelectable = Globals.periodToBeSelectable;
            SendBackRunning(player);
            player.go_origin = true;
        }
    }

    /// <summary>
    /// Starts the run back to the player's place: a field player's animator runs on the "Run" trigger, a keeper's on
    /// the "Run" bool, which its return home clears again.
    /// </summary>
    private static void SendBackRunning(Player player)
    {
        if (player is GoalKeeper)
        {
            player.animator?.SetBool(PlayerAnimations.RunBool, true);
        }
        else
        {
            player.animator?.SetTrigger(PlayerAnimations.Run);
        }

        player.animator?.SetFloat(PlayerAnimations.Speed, 1f);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.rigidbody is not { } body || collision.collider.GetComponentInParent<Player>() is null)
        {
            return;
        }

        var v = body.velocity;
        if ((bottom && v.Z > 0f) || (!bottom && v.Z < 0f))
        {
            body.velocity = new Vector3(v.X, 0f, 0f);
        }
    }
}
