using System.Numerics;
using Game.Data;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// Keeps the player at its formation place around the ball: its role offset from the ball, held back at the
/// shooting line, corrected by the owner's own offset across the pitch; defenders keep to their half.
/// </summary>
public abstract class FollowTheBall : PlayerAction
{
    /// <summary>How close to its place a player stops.</summary>
    public const float ArrivedDistance = 0.1f;

    public override TreeStatus OnUpdate()
    {
        if (!StartRun(2f, out var b))
        {
            return TreeStatus.Failure;
        }

        var dt = MatchTime.deltaTime;
        var p = player.transform.position;
        var before = p;
        var v = player.Speed;
        var target = Target(p, b.transform.position, ref v);
        target = player.ConvertTargetPositionToConvenablePosition(target);
        if (Vector3.Distance(p, target) > ArrivedDistance)
        {
            TaskSteps.MoveTowards(player, target, v * dt);
        }

        TaskSteps.WalkStep(player, before, dt);
        return TreeStatus.Running;
    }

    /// <summary>The place to run to, with the speed to run at (halved where a defender should hang back).</summary>
    protected abstract Vector3 Target(Vector3 p, Vector3 b, ref float v);

    /// <summary>The human team's defender stays in its own half, and walks when it would run forward.</summary>
    protected static Vector3 HumanDefender(Vector3 p, Vector3 b, Vector3 t, ref float v)
    {
        if (p.X > 0f && t.X > 0f)
        {
            return new Vector3(0.5f, p.Y, b.Z);
        }

        if (p.X < t.X)
        {
            v *= 0.5f;
        }

        return t;
    }

    /// <summary>
    /// A defender of the player's side (team 1, which defends the goal at negative x) when <paramref name="human"/>,
    /// else of the computer's side. The side, not who drives it, picks the rule: each keeps its defender in its own half.
    /// </summary>
    protected static bool IsDefender(Player player, bool human) => player.type == PlayerType.DEFENSER && player.team is { } team && (team.teamNumber == 1) == human;
}

/// <summary>The attacking formation: the role's attack offset from the ball.</summary>
public sealed class FollowTheBallAttackMode : FollowTheBall
{
    protected override Vector3 Target(Vector3 p, Vector3 b, ref float v) => Place(player, p, b, ref v);

    /// <summary>
    /// The attacking place of <paramref name="player"/>, standing at <paramref name="p"/> with the ball at
    /// <paramref name="b"/>, and the speed <paramref name="v"/> to run there at.
    /// </summary>
    public static Vector3 Place(Player player, Vector3 p, Vector3 b, ref float v)
    {
        var a = player.playingAttPos;
        var m = player.maxXposToShoot;
        var q = b;
        if (p.X > m && b.X + a.X > m)
        {
            q = new Vector3(m + 0.1f - a.X, p.Y, b.Z);
        }
        else if (p.X < -m && b.X + a.X < -m)
        {
            q = new Vector3(-m - 0.1f + a.X, p.Y, b.Z);
        }

        var o = Ball.owner?.playingAttPos.Z ?? 0f;
        var t = new Vector3(q.X + a.X, p.Y, q.Z + a.Z - o);
        if (IsDefender(player, human: true))
        {
            return HumanDefender(p, b, t, ref v);
        }

        if (IsDefender(player, human: false))
        {
            if (p.X < -1f && t.X < -1f)
            {
                return new Vector3(-0.5f, p.Y, b.Z);
            }

            if (p.X < 0f && t.X < 0f)
            {
                return new Vector3(p.X, p.Y, b.Z);
            }

            if (p.X > t.X)
            {
                v *= 0.5f;
            }
        }

        return t;
    }
}

/// <summary>The defending formation: the role's defence offset from the ball.</summary>
public sealed class FollowTheBallDefenseMode : FollowTheBall
{
    protected override Vector3 Target(Vector3 p, Vector3 b, ref float v) => Place(player, p, b, ref v);

    /// <summary>
    /// The defending place of <paramref name="player"/>, standing at <paramref name="p"/> with the ball at
    /// <paramref name="b"/>, and the speed <paramref name="v"/> to run there at.
    /// </summary>
    public static Vector3 Place(Player player, Vector3 p, Vector3 b, ref float v)
    {
        var d = player.playingDefPos;
        var m = player.maxXposToShoot;
        var q = b;
        if (p.X > m && b.X + d.X > m)
        {
            q = new Vector3(m + d.X, p.Y, b.Z);
        }
        else if (p.X < -m && b.X + d.X < -m)
        {
            q = new Vector3(d.X - m, p.Y, b.Z);
        }

        var o = Ball.owner?.playingDefPos.Z ?? 0f;
        var t = new Vector3(q.X + d.X, p.Y, q.Z + d.Z - o);
        if (IsDefender(player, human: true))
        {
            return HumanDefender(p, b, t, ref v);
        }

        if (IsDefender(player, human: false))
        {
            if (p.X < 0f && t.X < 0f)
            {
                return new Vector3(-0.5f, p.Y, b.Z);
            }

            if (p.X > t.X)
            {
                v *= 0.5f;
            }
        }

        return t;
    }
}
