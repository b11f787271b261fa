using System.Numerics;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>Success when the ball is nearer than <see cref="distanceMin"/>.</summary>
public sealed class CheckDistance : PlayerCondition
{
    public float distanceMin { get; set; } = 2.5f;

    public override TreeStatus OnUpdate() =>
        When(ball is { } b && Vector3.Distance(player.transform.position, b.transform.position) < distanceMin);
}

/// <summary>Success when this player is its team's player nearest the ball.</summary>
public sealed class CheckIfPlayerIsTheClosest : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(player.team?.CheckIfPlayerIsTheNearest() == player);
}

/// <summary>Success when another player of its team is nearer the ball.</summary>
public sealed class CheckIfPlayerIsNotTheClosest : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(player.team?.CheckIfPlayerIsTheNearest() != player);
}

/// <summary>Success when the other team has the ball or is passing it.</summary>
public sealed class EnemyTeamGetTheBall : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(Ball.owner is { } owner
        ? owner.team != player.team
        : player.team?.otherTeam is { teamPassing: true });
}

/// <summary>Failure, standing idle, while the match is not in play (kick-off preparation, goal, end, entrance).</summary>
public sealed class GameIsEnagaging : PlayerCondition
{
    public override TreeStatus OnUpdate()
    {
        var state = InGame.Instance?.state ?? InGameState.MAIN_MENU;
        switch (state)
        {
            case InGameState.KICK_OFF:
                player.animator?.SetFloat(PlayerAnimations.Speed, 0f);
                player.animator?.SetTrigger(PlayerAnimations.Idle);
                return TreeStatus.Failure;
            case InGameState.PREPARE_TO_KICK_OFF:
            case InGameState.GOAL:
            case InGameState.END_GAME:
            case InGameState.ANIMATION_START_MATCH:
                player.animator?.SetTrigger(PlayerAnimations.Idle);
                return TreeStatus.Failure;
            default:
                return TreeStatus.Success;
        }
    }
}

/// <summary>Failure, slowing to a stand, while a goal is being celebrated.</summary>
public sealed class GoalState : PlayerCondition
{
    public override TreeStatus OnUpdate()
    {
        if (InGame.Instance?.state != InGameState.GOAL)
        {
            return TreeStatus.Success;
        }

        player.animator?.SetTrigger(PlayerAnimations.Idle);
        player.AddWalkAnimationValue(-Globals.speedAnimationRunIncrease * MatchTime.deltaTime);
        return TreeStatus.Failure;
    }
}

/// <summary>Success while the human does not steer this player.</summary>
public sealed class IsNotControlled : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(!player.moveAutomatic);
}

/// <summary>Success while the player is on its feet.</summary>
public sealed class IsTackled : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(!player.isTackled);
}

/// <summary>Success while nobody owns the ball and no keeper holds it.</summary>
public sealed class BallIsAlone : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(Ball.owner is null && ball is { goalCatchIt: false });
}

/// <summary>Success while this player owns the ball.</summary>
public sealed class PlayerGetTheBall : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(ball is { } b && b.PlayerGetTheBall(player));
}

/// <summary>Success while this player does not own the ball.</summary>
public sealed class PlayerDontGetTheBall : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(!(ball is { } b && b.PlayerGetTheBall(player)));
}

/// <summary>Success while a keeper holds the ball.</summary>
public sealed class GoalGetTheBall : PlayerCondition
{
    public override TreeStatus OnUpdate() => When(ball is { goalCatchIt: true });
}

/// <summary>
/// Success when the carrier should pass now: its team's last pass is long enough ago (a period that shortens
/// over the first matches, plus a random wait) and an opponent is too close or a mate is placed for the pass.
/// Opponents are looked for in the other team, mates in the player's own.
/// </summary>
public sealed class CheckIfShouldPass : PlayerCondition
{
    /// <summary>The period between passes in the first match; it falls to 0 over <see cref="Globals.numberOfMatchBeforeRemovePassTuto"/> matches.</summary>
    public const float FirstMatchPassPeriod = 3f;

    public SharedFloat lastPasstime = new() { name = MatchTrees.LastPassTime };

    public float minDist { get; set; } = 3f;

    public float minDistAlly { get; set; } = 3f;

    public float maxDistAlly { get; set; } = 12f;

    public float randomTimetowait { get; private set; }

    public override void OnAwake()
    {
        base.OnAwake();
        randomTimetowait = DrawWait();
    }

    /// <summary>The least seconds between two passes after <paramref name="matchesDone"/> matches, before the random wait.</summary>
    public static float PassPeriod(int matchesDone) =>
        FirstMatchPassPeriod * (1f - Math.Clamp(matchesDone / (float)Globals.numberOfMatchBeforeRemovePassTuto, 0f, 1f));

    public override TreeStatus OnUpdate()
    {
        if (player.isChargingShoot)
        {
            return TreeStatus.Failure;
        }

        var now = Time.time;
        if (now - lastPasstime.Value > PassPeriod(TaskSteps.MatchesDone(player)) + randomTimetowait && (OpponentWithin(player, minDist) || MateBetween(player, minDistAlly, maxDistAlly)))
        {
            randomTimetowait = DrawWait();
            lastPasstime.Value = now;
            return TreeStatus.Success;
        }

        return TreeStatus.Failure;
    }

    private static float DrawWait() => Helm.Random.Range(0.5f, 2f);

    /// <summary>An opponent of <paramref name="player"/> is closer than <paramref name="distance"/> (looked for in the other team).</summary>
    public static bool OpponentWithin(Player player, float distance)
    {
        if (player.team?.otherTeam is not { } others)
        {
            return false;
        }

        var p = player.transform.position;
        for (var i = 0; i < others.players.Count; i++)
        {
            if (Vector3.Distance(others.players[i].transform.position, p) < distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A mate of <paramref name="player"/> (in its own team) stands between <paramref name="min"/> and <paramref name="max"/> beyond it across the pitch.</summary>
    public static bool MateBetween(Player player, float min, float max)
    {
        if (player.team is not { } own)
        {
            return false;
        }

        var z = player.transform.position.Z;
        for (var i = 0; i < own.players.Count; i++)
        {
            var mate = own.players[i];
            var mz = mate.transform.position.Z;
            if (mate != player && mz > z + min && mz < z + max)
            {
                return true;
            }
        }

        return false;
    }
}
