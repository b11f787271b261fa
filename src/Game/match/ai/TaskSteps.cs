using System.Numerics;
using Game.Data;
using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>The steps the computer players' tasks share: moving, turning, the walk animation and firing the power.</summary>
public static class TaskSteps
{
    /// <summary>The chance per second of the powers a task fires at random moments.</summary>
    public const float PowerChancePerSecond = 0.3f;

    /// <summary>Moves <paramref name="player"/> towards <paramref name="target"/> by at most <paramref name="step"/>; returns the distance moved.</summary>
    public static float MoveTowards(Player player, Vector3 target, float step)
    {
        var from = player.transform.position;
        var to = Toward(from, target, step);
        player.transform.position = to;
        return Vector3.Distance(from, to);
    }

    /// <summary>The point at most <paramref name="step"/> from <paramref name="from"/> on the way to <paramref name="to"/>.</summary>
    public static Vector3 Toward(Vector3 from, Vector3 to, float step)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= step || length <= 0f ? to : from + (gap * (step / length));
    }

    /// <summary>A rotation turned from <paramref name="from"/> towards <paramref name="to"/> by the fraction <paramref name="t"/> (at most all the way).</summary>
    public static Quaternion Turn(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// After a move: the distance becomes the player's current speed; when it moved it turns towards the move and
    /// its walk blend rises with the "Run" trigger, else the blend drops to 0.
    /// </summary>
    public static void WalkStep(Player player, Vector3 before, float dt)
    {
        var moved = player.transform.position - before;
        player.currentSpeed = moved.Length();
        if (player.currentSpeed <= 0f)
        {
            player.AddWalkAnimationValue(-1f);
            return;
        }

        moved.Y = 0f;
        if (moved.LengthSquared() > 0f)
        {
            player.transform.rotation = Turn(player.transform.rotation, MatchMath.LookRotation(moved), player.rotationSpeed * dt);
        }

        player.AddWalkAnimationValue(1f);
        player.animator?.SetTrigger(PlayerAnimations.Run);
    }

    /// <summary>Turns the player towards <paramref name="target"/> at its turn rate.</summary>
    public static void TurnTo(Transform body, Vector3 target, float rate, float dt)
    {
        var direction = target - body.position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 0f)
        {
            body.rotation = Turn(body.rotation, MatchMath.LookRotation(direction), rate * dt);
        }
    }

    /// <summary>A computer player may use a full gauge now (a draw held a few seconds).</summary>
    public static bool PowerAllowed(Player player) => player.CanUltimate();

    /// <summary>The gauge is full and the player plays for the computer.</summary>
    public static bool PowerReady(Player player) => player.GetUltValue() >= player.ultimateMaxCharge && player.team is { IsHuman: false };

    /// <summary>A draw that succeeds with <see cref="PowerChancePerSecond"/> per second of frames.</summary>
    public static bool ChanceThisFrame(float dt) => Helm.Random.value < PowerChancePerSecond * dt;

    /// <summary>Hands the player to the power panel, which fires its power when the gauge is full.</summary>
    public static void FirePower(Player player)
    {
        if (InGame.Instance?.powerPanel is { } panel)
        {
            panel.SetPlayer(player);
            panel.ActiveUltimate();
        }
    }

    /// <summary>The player's own power is one of <paramref name="a"/> or <paramref name="b"/>.</summary>
    public static bool Has(Player player, TypeUltimate a, TypeUltimate b) => player.ultim == a || player.ultim == b;

    /// <summary>The matches the profile of <paramref name="player"/>'s match has played; 0 without a profile.</summary>
    public static int MatchesDone(Player player) => (player.inGame ?? InGame.Instance)?.Profile?.nbMatchDone ?? 0;
}
