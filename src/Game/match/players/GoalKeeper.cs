using System.Collections;
using Game.Meta;
using Helm;

namespace Game.Match;

public enum GoalKeeperState
{
    IDLE = 0,
    RUN = 1,
    JUMP = 2,
}

public enum DirectionJump
{
    JUMP_LEFT = 0,
    JUMP_RIGHT = 1,
    JUMP_LEFT_DOWN = 2,
    JUMP_RIGHT_DOWN = 3,
}

/// <summary>
/// A team's keeper: a player that catches the ball by contact, knocks down attackers that touch him, turns to the
/// pitch with the ball in hand, and throws it back. Driven by its tree and state behaviours; the two difficulty
/// ramps slow and delay it on the first stadiums.
/// </summary>
public sealed class GoalKeeper : Player
{
    /// <summary>The ball counts as catchable below this height in the keeper's frame.</summary>
    public const float CatchHeight = 1.2f;

    /// <summary>Widest angle of a catch while the ball touches the keeper.</summary>
    public const float TouchCatchAngle = 35f;

    /// <summary>Widest angle of a catch at the first contact; a slow ball is caught wider.</summary>
    public const float ContactCatchAngle = 30f;
    public const float SlowContactCatchAngle = 55f;
    public const float SlowBallSpeed = 10f;

    /// <summary>Seconds a burning ball stuns the keeper.</summary>
    public const float FireStunTime = 3f;

    public const float ReleaseLift = 1300f;

    private readonly ReusableRoutines<HitSteps> hits = new();
    private TweenCallback? enableSphereCollider;

    /// <summary>The delayed call that gives the ball its collider back after a throw, made with the keeper and run again at each throw.</summary>
    private Tween? colliderReturn;

    public int dirThrowOutFoot { get; set; }

    public bool stoleBall { get; set; }

    public bool isJumping { get; set; }

    public GoalKeeperState state { get; set; }

    public DirectionJump jumpDirection { get; set; }

    /// <summary>The profile of the keeper's match.</summary>
    public UserData? GetUserData() => (inGame ?? InGame.Instance)?.Profile;

    /// <summary>The keeper's speed factor: from 0.3 on the first stadium to 1 from the fifth unlocked on.</summary>
    public static float GetSpeedReduction(int cupUnlocked) => Lerp(Globals.gkSpeedReduceMax, 1f, cupUnlocked / 5f);

    /// <summary>The keeper's extra reaction delay: from 0.4 s on the first stadium to 0 from the fifth unlocked on.</summary>
    public static float GetReactionTimeAdded(int cupUnlocked) => Lerp(Globals.gkReactionTimeAddedMax, 0f, cupUnlocked / 5f);

    public float GetSpeedReduction() => GetSpeedReduction(GetUserData()?.cupUnlocked ?? 0);

    public float GetReactionTimeAdded() => GetReactionTimeAdded(GetUserData()?.cupUnlocked ?? 0);

    /// <summary>Whether a dive may go the wrong way after <paramref name="matchesDone"/> matches, with the two draws in 0..1.</summary>
    public static bool DivesWrongWay(int matchesDone, float firstDraw, float secondDraw) => matchesDone switch
    {
        0 => true,
        <= Globals.tutorialSecondStep => firstDraw < Globals.tutorialSecondStepPercent || secondDraw < Globals.tutorialThirdStepPercent,
        _ => false,
    };

    /// <summary>Whether a keeper catches a ball at <paramref name="ballPosition"/> moving at <paramref name="ballVelocity"/>: low, and coming at him from in front.</summary>
    public static bool Catches(Transform keeper, Vector3 ballPosition, Vector3 ballVelocity, bool firstContact)
    {
        var height = keeper.InverseTransformPoint(ballPosition).Y;
        if (height >= CatchHeight)
        {
            return false;
        }

        var facing = keeper.forward;
        facing.Y = 0f;
        // The angle is taken between the way the ball comes at the keeper and his facing: a shot into his face
        // is 0 degrees off, so he catches what he faces (the ball's own heading would point away from him).
        var flight = -ballVelocity;
        flight.Y = 0f;
        var angle = MatchMath.Angle(flight, facing);
        if (!firstContact)
        {
            return angle < TouchCatchAngle;
        }

        return angle < ContactCatchAngle || (angle < SlowContactCatchAngle && ballVelocity.Length() < SlowBallSpeed);
    }

    /// <summary>Throws the held ball forward and up; its collider comes back 0.5 s later.</summary>
    public void ReleaseBall()
    {
        if (ball is null)
        {
            return;
        }

        ball.sphereCollider.enabled = false;
        ball.RB.isKinematic = false;
        ball.RB.AddForce((transform.forward * Globals.forceReleaseBall) + new Vector3(0f, ReleaseLift, 0f));
        canReleaseBall = true;
        ball.goalCatchIt = false;
        ball.goalCaught = null;
        Ball.owner = null;
        Tweens.DelayedCall(ref colliderReturn, 0.5f, enableSphereCollider!).SetTarget(this);
    }

    public void EnableSphereCollider()
    {
        if (ball is not null && !HelmObject.IsNull(ball))
        {
            ball.sphereCollider.enabled = true;
        }
    }

    public void DisableCollision() => SetCapsule(false);

    public void EnableCollision() => SetCapsule(true);

    public void CornerGKSequence(int index) => dirThrowOutFoot = index;

    /// <summary>Touched by an opponent: the keeper counts as tackling for 0.5 s, which knocks the attacker down.</summary>
    public void HitPlayer(SceneObject? touched) => StartCoroutine(hits.Take().For(this));

    protected override void Start()
    {
        base.Start();
        initialPosition = transform.position;
        if (ball is not null)
        {
            ball.goalCatchIt = false;
        }
    }

    protected override void Update()
    {
        var match = inGame ??= InGame.Instance;
        if (match is null)
        {
            return;
        }

        if (match.state == InGameState.ANIMATION_START_MATCH)
        {
            if (sceneObject.activeInHierarchy)
            {
                transform.position += transform.forward * MatchTime.deltaTime;
            }

            return;
        }

        if (team is not null && team == match.team1)
        {
            transform.rotation = HelmMath.Euler(0f, 90f, 0f);
        }

        if (ball is not null && ball.goalCaught == this)
        {
            var toward = team == match.team1 ? Vector3.UnitX : -Vector3.UnitX;
            transform.rotation = Quaternion.Slerp(transform.rotation, MatchMath.LookRotation(toward), Math.Clamp(Speed * MatchTime.deltaTime, 0f, 1f));
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!collision.sceneObject.CompareTag(MatchTags.Ball) || !CanCatch() || ball is null)
        {
            return;
        }

        inGame!.lastTouched = this;
        if (!ball.inFire && Catches(transform, ball.transform.position, ball.RB.velocity, false))
        {
            Catch();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.sceneObject.CompareTag(MatchTags.Ball) || ball is null)
        {
            return;
        }

        if (ball.inFire)
        {
            StartStunAnim(FireStunTime);
            ball.PutOutFire();
            return;
        }

        ball.SetBallState(BallStates.FREE);
        if (CanCatch() && Catches(transform, ball.transform.position, ball.RB.velocity, true))
        {
            Catch();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsStuned || !other.sceneObject.tag.Contains(MatchTags.Team, StringComparison.Ordinal)
            || other.GetComponentInParent<Player>() is not { } touching || touching.team == team || playerStates == PlayerStates.TACKLE)
        {
            return;
        }

        HitPlayer(touching.sceneObject);
    }

    private bool CanCatch() => inGame is { state: InGameState.PLAYING } && !isPassing && state != GoalKeeperState.JUMP && !IsStuned;

    private void Catch()
    {
        Ball.owner = this;
        ball!.SetBallState(BallStates.FREE);
        animator?.SetTrigger(PlayerAnimations.GetBallFront);
        ball.goalCatchIt = true;
        ball.goalCaught = this;
        ball.RB.isKinematic = true;
        canReleaseBall = false;
    }

    protected override void PrepareRoutines()
    {
        base.PrepareRoutines();
        // A hit lasts a frame after the keeper runs again, and a touch in that frame starts the next: two at once.
        hits.Prepare(this, 2);
        enableSphereCollider = EnableSphereCollider;
        colliderReturn = Tweens.PreparedDelayedCall();
    }

    /// <summary>The keeper's hit on a player: half a second in the tackle state, then running again.</summary>
    private sealed class HitSteps : RoutineSteps
    {
        private GoalKeeper keeper = null!;

        public HitSteps For(GoalKeeper hitter)
        {
            keeper = hitter;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    keeper.playerStates = PlayerStates.TACKLE;
                    return YieldSeconds(1, 0.5f);
                case 1:
                    keeper.playerStates = PlayerStates.RUN;
                    return Yield(2);
                default:
                    return End();
            }
        }
    }

    private void SetCapsule(bool on)
    {
        if (capsuleCollider is not null)
        {
            capsuleCollider.enabled = on;
        }
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));
}
