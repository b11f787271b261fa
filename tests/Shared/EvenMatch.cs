using Game.Match;

namespace Kestrin.Balance;

/// <summary>What one whole match gave each side: goals and shots, and whether it ran to its end.</summary>
public readonly record struct SideResult(int Goals1, int Goals2, int Shots1, int Shots2, bool Ended)
{
    public override string ToString() => $"{Goals1}-{Goals2} (shots {Shots1}-{Shots2}){(Ended ? "" : " unfinished")}";
}

/// <summary>
/// A match with the computer on both sides and the sides given the same inputs to the rules that read the player's
/// figures: team 2's players take the speeds, tackle, pass and shot of team 1's player in the same role, and the
/// same character (so the same power). Cup points and matches played are read from the one profile by both sides.
/// </summary>
public static class EvenMatch
{
    /// <summary>Frames after which a match that has not ended is given up (the clock's 90 s plus golden goal and pauses).</summary>
    public const int MaxFrames = 60 * 240;

    /// <summary>Copies team 1's figures onto team 2, role by role.</summary>
    public static void EvenLevels(InGame match)
    {
        if (match.team1 is not { } one || match.team2 is not { } two)
        {
            return;
        }

        var tuning = Game.Meta.GameTuning.PlayerStats;
        foreach (var theirs in two.players)
        {
            var ours = one.players.Find(p => p.type == theirs.type);
            if (ours is null)
            {
                continue;
            }

            if (ours.GetPlayerDatas is { } data)
            {
                theirs.SetPlayerDatas(data);
            }

            theirs.SetSpeed(ours.Speed - tuning.minSpeed);
            theirs.SpeedTackle = ours.SpeedTackle;
            theirs.SpeedPass = ours.SpeedPass;
            theirs.PowerShoot = ours.PowerShoot;
        }
    }

    /// <summary>
    /// Hands team 1 to the computer, evens the sides and steps the match with <paramref name="step"/> until it ends,
    /// counting each side's shots as the ball leaves a foot. The match is taken at its first kick-off; with
    /// <paramref name="opponentKicksOff"/> team 2 takes it, as after a goal of team 1, so each side can be the one
    /// that starts with the ball. With <paramref name="humanSeat"/> team 1 stays the human team: its controlled
    /// player follows the keys of whatever input the caller's player samples, its other players their trees.
    /// </summary>
    public static SideResult Play(InGame match, Action step, bool opponentKicksOff = false, bool humanSeat = false)
    {
        match.team1!.IsHuman = humanSeat;
        EvenLevels(match);
        if (opponentKicksOff)
        {
            match.scoredbylocal = true;
            Ball.owner = null;
        }

        var ball = match.ball!;
        var shots1 = 0;
        var shots2 = 0;
        var last = ball.GetBallStates;
        for (var frame = 0; frame < MaxFrames && match.state != InGameState.END_GAME; frame++)
        {
            step();
            var now = ball.GetBallStates;
            if (now != last)
            {
                shots1 += now == BallStates.IS_SHOOTING_TEAM1 ? 1 : 0;
                shots2 += now == BallStates.IS_SHOOTING_TEAM2 ? 1 : 0;
                last = now;
            }
        }

        return new SideResult(match.scoreLocal, match.scoreVisiting, shots1, shots2, match.state == InGameState.END_GAME);
    }
}

/// <summary>Wins, draws, goals and shots by side over many matches.</summary>
public sealed class SideTable
{
    public int Matches { get; private set; }

    public int Wins1 { get; private set; }

    public int Wins2 { get; private set; }

    public int Draws { get; private set; }

    public int Goals1 { get; private set; }

    public int Goals2 { get; private set; }

    public int Shots1 { get; private set; }

    public int Shots2 { get; private set; }

    public int Unfinished { get; private set; }

    /// <summary>Team 1's share of the decided matches (0.5 when none was decided).</summary>
    public double Share1 => Wins1 + Wins2 == 0 ? 0.5 : Wins1 / (double)(Wins1 + Wins2);

    public void Add(SideResult result)
    {
        Matches++;
        Wins1 += result.Goals1 > result.Goals2 ? 1 : 0;
        Wins2 += result.Goals2 > result.Goals1 ? 1 : 0;
        Draws += result.Goals1 == result.Goals2 ? 1 : 0;
        Goals1 += result.Goals1;
        Goals2 += result.Goals2;
        Shots1 += result.Shots1;
        Shots2 += result.Shots2;
        Unfinished += result.Ended ? 0 : 1;
    }

    public void Add(SideTable other)
    {
        Matches += other.Matches;
        Wins1 += other.Wins1;
        Wins2 += other.Wins2;
        Draws += other.Draws;
        Goals1 += other.Goals1;
        Goals2 += other.Goals2;
        Shots1 += other.Shots1;
        Shots2 += other.Shots2;
        Unfinished += other.Unfinished;
    }

    /// <summary>One line of counts, read back by <see cref="Parse"/>.</summary>
    public string ToLine() => string.Join(' ', Matches, Wins1, Wins2, Draws, Goals1, Goals2, Shots1, Shots2, Unfinished);

    public static SideTable Parse(string line)
    {
        var n = Array.ConvertAll(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), int.Parse);
        return new SideTable
        {
            Matches = n[0], Wins1 = n[1], Wins2 = n[2], Draws = n[3], Goals1 = n[4], Goals2 = n[5], Shots1 = n[6], Shots2 = n[7], Unfinished = n[8],
        };
    }

    public override string ToString() =>
        $"""
        | side          | wins | draws | goals | shots |
        |---------------|------|-------|-------|-------|
        | team 1 (player's) | {Wins1} | {Draws} | {Goals1} | {Shots1} |
        | team 2 (opponent) | {Wins2} | {Draws} | {Goals2} | {Shots2} |
        matches {Matches}, unfinished {Unfinished}, team 1's share of decided matches {Share1:P1}
        """;
}
