using Game.Data;
using Helm;

namespace Game.Match;

/// <summary>
/// Plays team 1's controlled player through the keys a person presses: the move stick on W/A/S/D, the shot stick
/// on I/J/K/L, the pass key M and the power key (keypad 0). Off the ball it takes the decisions the computer's own
/// field tasks take for a player in that place: it stands and watches the other side's pass on its way, presses
/// the opposing carrier or chases a free ball when it is its team's player nearest the ball, sliding in with the
/// pass key once close, and otherwise keeps its place in the attacking or defending formation; while a keeper holds the ball it goes to its attacking place. With the
/// ball it passes as soon as an opponent presses it, or when a mate is placed for a pass once the computer
/// carrier's wait is over, and runs at the goal, shooting from the game's shooting distance with the shot stick
/// on the direction nearest the goal. Its power goes off where the computer's would, and it taps the pass key for
/// the kick-off. It reads the match and presses keys only; the team picks the controlled player, as for a person.
/// </summary>
public sealed class MatchPilot : IInputSource
{
    /// <summary>How long the shot stick is held: the shot's charge.</summary>
    public const float ShotHold = 0.5f;

    /// <summary>A pass tap: the key held for one frame (the match judges the tap when it is let go), tried again each half second.</summary>
    public const float PassTap = 0.03f;
    public const float PassRepeat = 0.5f;

    /// <summary>The wait the computer's carrier draws between 0.5 and 2 s before a pass, at its mean.</summary>
    public const float PassWait = 1.25f;

    /// <summary>
    /// How close to the ball the presser slides in: between where the computer's press stops and the reach of its
    /// tackle, since the tap is read a frame after the key goes down.
    /// </summary>
    public const float SlideDistance = (FieldPlayerTree.PressDistance + FieldPlayerTree.TackleDistance) / 2f;

    /// <summary>How far off the target the controlled player must be before the stick is pushed on an axis.</summary>
    private const float DeadZone = 0.5f;

    private int moveX;
    private int moveZ;
    private int aimX;
    private int aimZ;
    private bool shooting;
    private float shotTime;
    private bool passing;
    private float passTime;
    private bool power;
    private bool powerDown;
    private Player? carrier;
    private float carrierSince;

    /// <summary>Chooses this frame's keys from the match as it stands and holds them.</summary>
    public void Sample(InputState input)
    {
        Choose(Time.deltaTime);
        input.SetKey(KeyCode.D, moveX > 0);
        input.SetKey(KeyCode.A, moveX < 0);
        input.SetKey(KeyCode.W, moveZ > 0);
        input.SetKey(KeyCode.S, moveZ < 0);
        input.SetKey(KeyCode.L, shooting && aimX > 0);
        input.SetKey(KeyCode.J, shooting && aimX < 0);
        input.SetKey(KeyCode.I, shooting && aimZ > 0);
        input.SetKey(KeyCode.K, shooting && aimZ < 0);
        input.SetKey(KeyCode.M, passing);
        // The power key goes down for one frame at a time: a press that finds the power unusable is tried again.
        powerDown = power && !powerDown;
        input.SetKey(KeyCode.Keypad0, powerDown);
    }

    private void Choose(float dt)
    {
        moveX = moveZ = 0;
        power = false;
        var match = InGame.Instance;
        if (match is { state: InGameState.PREPARE_TO_KICK_OFF or InGameState.KICK_OFF } && Ball.owner?.team == match.team1)
        {
            TapPass(dt);
            return;
        }

        if (match is not { state: InGameState.PLAYING, team1.inputPlayer: { } player } || Ball.Instance is not { } ball)
        {
            passing = shooting = false;
            passTime = shotTime = 0f;
            return;
        }

        if (shooting)
        {
            shotTime += dt;
            shooting = shotTime < ShotHold;
            return;
        }

        if (player.HasBall)
        {
            Carry(player, dt);
        }
        else
        {
            carrier = null;
            OffTheBall(player, ball, dt);
        }
    }

    /// <summary>The carrier: a pass when pressed or when a mate is placed for it, else a run at the goal and a shot in range.</summary>
    private void Carry(Player player, float dt)
    {
        var now = Time.time;
        if (carrier != player)
        {
            carrier = player;
            carrierSince = now;
            passing = false;
            passTime = 0f;
        }

        if (player.team is not { } team || (player.transform.position.X < -player.maxXposToShoot ? team.goalBackTarget : team.goalTarget) is not { } goal)
        {
            return;
        }

        var p = player.transform.position;
        var g = goal.position;
        var d = Vector3.Distance(p, g);
        var ready = PowerReady(player);
        var waited = now - carrierSince > CheckIfShouldPass.PassPeriod(TaskSteps.MatchesDone(player)) + PassWait;
        if (CheckIfShouldPass.OpponentWithin(player, FieldPlayerTree.PassPressure)
            || (waited && CheckIfShouldPass.MateBetween(player, FieldPlayerTree.MateMin, FieldPlayerTree.MateMax)))
        {
            if (ready && player.ultim == TypeUltimate.SUPER_PASS)
            {
                power = true;
            }
            else
            {
                TapPass(dt);
            }

            return;
        }

        passing = false;
        passTime = 0f;
        if (ready && player.ultim == TypeUltimate.FIRE_BALL && d > 10f && d < 25f)
        {
            power = true;
            Shoot(Aim(p, g));
            return;
        }

        power = ready && player.ultim switch
        {
            TypeUltimate.SUPER_SPEED or TypeUltimate.PLAYER_SHIELD => d > 20f,
            TypeUltimate.TELEPORT => d > 10f,
            TypeUltimate.MINE or TypeUltimate.FREEZE_AREA => TaskSteps.ChanceThisFrame(dt),
            _ => false,
        };
        if (d < Globals.distanceToShoot)
        {
            Shoot(Aim(p, g));
            return;
        }

        Steer(p, g);
    }

    /// <summary>Without the ball: the first of the computer's field tasks that applies to a player in this place.</summary>
    private void OffTheBall(Player player, Ball ball, float dt)
    {
        var p = player.transform.position;
        var b = ball.transform.position;
        var nearest = player.team?.CheckIfPlayerIsTheNearest() == player;
        var speed = player.Speed;
        if (ball.goalCatchIt)
        {
            var place = player.playingAttPos;
            if (ball.goalCaught is { } keeper && keeper.team != player.team)
            {
                place.X -= WaitTheGoal.FallBack;
            }

            ReleasePass();
            Steer(p, place);
        }
        else if (Ball.owner is { } owner ? owner.team != player.team : player.team?.otherTeam is { teamPassing: true })
        {
            if (Ball.owner is not null && nearest)
            {
                Press(player, p, b, dt);
            }
            else
            {
                // The other side's pass on its way is watched standing, as the computer's players do.
                ReleasePass();
                if (Ball.owner is not null)
                {
                    Steer(p, player.ConvertTargetPositionToConvenablePosition(FollowTheBallDefenseMode.Place(player, p, b, ref speed)));
                }
            }
        }
        else if (Ball.owner is null && nearest)
        {
            power = PowerReady(player) && player.ultim == TypeUltimate.FURY_JUMP && Vector3.Distance(p, b) < MoveToTheBall.JumpDistance
                && TaskSteps.ChanceThisFrame(dt);
            ReleasePass();
            Steer(p, b);
        }
        else
        {
            ReleasePass();
            Steer(p, player.ConvertTargetPositionToConvenablePosition(FollowTheBallAttackMode.Place(player, p, b, ref speed)));
        }
    }

    /// <summary>The press: run at the ball until within the press distance, then slide in with the pass key.</summary>
    private void Press(Player player, Vector3 p, Vector3 b, float dt)
    {
        var d = Vector3.Distance(p, b);
        if (PowerReady(player))
        {
            power = player.ultim switch
            {
                TypeUltimate.FURY_JUMP or TypeUltimate.CHARGED_TACKLE => d < MoveToThePlayerWithTheBall.ChargeDistance,
                TypeUltimate.SUPER_SPEED => d < MoveToThePlayerWithTheBall.SprintDistance,
                _ => false,
            };
        }

        Steer(p, b);
        if (Ball.owner is not null && d < SlideDistance)
        {
            TapPass(dt);
        }
        else
        {
            ReleasePass();
        }
    }

    /// <summary>
    /// The shot stick's direction (x and z, each -1, 0 or 1) of its eight nearest the line from
    /// <paramref name="p"/> to the goal point <paramref name="goal"/>: never more than 22.5° off it, where the
    /// computer's carrier shoots along a facing up to 30° off.
    /// </summary>
    public static (int X, int Z) Aim(Vector3 p, Vector3 goal)
    {
        var octant = MathF.Round(MathF.Atan2(goal.Z - p.Z, goal.X - p.X) / (MathF.PI / 4f)) * (MathF.PI / 4f);
        return ((int)MathF.Round(MathF.Cos(octant)), (int)MathF.Round(MathF.Sin(octant)));
    }

    /// <summary>Holds the shot stick along <paramref name="aim"/> for the shot's charge.</summary>
    private void Shoot((int X, int Z) aim)
    {
        (aimX, aimZ) = aim;
        shooting = true;
        shotTime = 0f;
    }

    /// <summary>The move stick pushed toward <paramref name="target"/> on each axis it is off by more than the dead zone.</summary>
    private void Steer(Vector3 p, Vector3 target)
    {
        var dx = target.X - p.X;
        var dz = target.Z - p.Z;
        moveX = dx > DeadZone ? 1 : dx < -DeadZone ? -1 : 0;
        moveZ = dz > DeadZone ? 1 : dz < -DeadZone ? -1 : 0;
    }

    /// <summary>The controlled player's power is full: its key fires it.</summary>
    private static bool PowerReady(Player player) => player.GetUltValue() >= player.ultimateMaxCharge;

    /// <summary>The pass key tapped for a frame, again each half second while it is asked for.</summary>
    private void TapPass(float dt)
    {
        passTime += dt;
        if (passTime > PassRepeat)
        {
            passTime = 0f;
        }

        passing = passTime < PassTap;
    }

    private void ReleasePass()
    {
        passing = false;
        passTime = 0f;
    }
}
