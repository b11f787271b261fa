using System.Globalization;
using System.Text;
using Game.Match;
using Helm;

namespace Game.Tests.match;

/// <summary>
/// A whole seeded match recorded frame by frame: the match's state and score, the ball's place, state and owner,
/// and every player's place, facing, state and charge. With a human side, its keys are played from a script drawn
/// from the seed: runs, passes and tackles, shots and powers, held for a few frames each.
/// </summary>
internal static class MatchTrace
{
    private static readonly KeyCode[] Keys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.M, KeyCode.M, KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Keypad0];

    /// <summary>Plays and records the match of <paramref name="seed"/>; without <paramref name="withSound"/> the game has no sound engine.</summary>
    public static List<string> Record(int seed, bool human, int maxFrames = 60 * 200, bool withSound = true)
    {
        using var world = new MatchWorld(profile: p => p.nbMatchDone = 12, computerPlays: true, withSound: withSound);
        Helm.Random.InitState(seed);
        if (human)
        {
            PlayKeys(world.Input, new System.Random(seed), world.Frame, maxFrames);
        }
        else
        {
            world.Team1.IsHuman = false;
        }

        var players = world.Team1.players.Concat(world.Team2.players).Append(world.Team1.goalKeeper!).Append(world.Team2.goalKeeper!).ToList();
        var frames = new List<string>();
        while (world.Match.state != InGameState.END_GAME && frames.Count < maxFrames)
        {
            world.Host.Step();
            frames.Add(Line(world, players));
        }

        return frames;
    }

    /// <summary>The first frame at which two traces differ, both lines; null when they are the same.</summary>
    public static string? FirstDifference(List<string> expected, List<string> actual)
    {
        for (var i = 0; i < Math.Min(expected.Count, actual.Count); i++)
        {
            if (expected[i] != actual[i])
            {
                return $"frame {i}:\n  {expected[i]}\n  {actual[i]}";
            }
        }

        return expected.Count == actual.Count ? null : $"{expected.Count} frames, then {actual.Count}";
    }

    private static void PlayKeys(ScriptedInput input, System.Random random, int from, int until)
    {
        for (var frame = from + 1; frame < until; frame += random.Next(4, 40))
        {
            input.Hold(Keys[random.Next(Keys.Length)], frame, random.Next(2, 45));
        }
    }

    private static string Line(MatchWorld world, List<Player> players)
    {
        var match = world.Match;
        var ball = world.Ball;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{match.state} {match.scoreLocal}-{match.scoreVisiting} ball {Place(ball.transform.position)} {ball.GetBallStates} {Ball.owner?.idPlayer ?? -1}/{Ball.owner?.GetTeamID ?? 0}");
        foreach (var player in players)
        {
            line.Append(CultureInfo.InvariantCulture, $" | {Place(player.transform.position)} {Place(player.transform.forward)} {player.playerStates} {player.isChargingShoot} {player.stamina:R}");
        }

        return line.ToString();
    }

    private static string Place(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
}
