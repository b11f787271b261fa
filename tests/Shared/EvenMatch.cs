using Game.Match;

namespace Kestrin.Balance;

/// <summary>
/// What one whole match gave each side: goals, shots and keeper catches, whether it ran to its end, and how its
/// kick-offs went: how many there were, how many were followed by another goal and how many of those the kicking
/// side scored, and after how many the other side scored within <see cref="EvenMatch.QuickGoalSeconds"/>.
/// </summary>
public readonly record struct SideResult(
    int Goals1,
    int Goals2,
    int Shots1,
    int Shots2,
    bool Ended,
    int Catches1 = 0,
    int Catches2 = 0,
    int KickOffs = 0,
    int KickOffsScoredAfter = 0,
    int KickerScoredNext = 0,
    int QuickAnswers = 0)
{
    public override string ToString() =>
        $"{Goals1}-{Goals2} (shots {Shots1}-{Shots2}, catches {Catches1}-{Catches2}, kick-offs {KickOffs}: kicker next {KickerScoredNext}/{KickOffsScoredAfter}, quick answers {QuickAnswers}){(Ended ? "" : " unfinished")}";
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

    /// <summary>A goal of the side that did not kick off within this many seconds of the kick-off pass is a quick answer.</summary>
    public const float QuickGoalSeconds = 5f;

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
    /// Hands team 1 to the computer, evens the sides and steps the match with <paramref name="step"/> (one frame of
    /// <paramref name="frameSeconds"/>) until it ends, counting each side's shots as the ball leaves a foot, each
    /// keeper's catches and the kick-offs. The match is taken at its first kick-off, which team 1 takes as in the
    /// game. With <paramref name="humanSeat"/> team 1 stays the human team: its controlled player follows the keys
    /// of whatever input the caller's player samples, its other players their trees.
    /// </summary>
    public static SideResult Play(InGame match, Action step, bool humanSeat = false, float frameSeconds = 1f / 60f)
    {
        match.team1!.IsHuman = humanSeat;
        EvenLevels(match);
        var ball = match.ball!;
        var shots1 = 0;
        var shots2 = 0;
        var catches1 = 0;
        var catches2 = 0;
        var kickOffs = 0;
        var scoredAfter = 0;
        var kickerNext = 0;
        var quick = 0;
        var kicker = 0;
        var kickedAt = 0;
        var last = ball.GetBallStates;
        var caught = ball.goalCatchIt;
        var state = match.state;
        var goals1 = match.scoreLocal;
        var goals2 = match.scoreVisiting;
        var quickFrames = (int)MathF.Round(QuickGoalSeconds / frameSeconds);
        var frame = 0;
        for (; frame < MaxFrames && match.state != InGameState.END_GAME; frame++)
        {
            step();
            var now = ball.GetBallStates;
            if (now != last)
            {
                shots1 += now == BallStates.IS_SHOOTING_TEAM1 ? 1 : 0;
                shots2 += now == BallStates.IS_SHOOTING_TEAM2 ? 1 : 0;
                last = now;
            }

            if (ball.goalCatchIt && !caught && ball.goalCaught is { } keeper)
            {
                catches1 += keeper.team == match.team1 ? 1 : 0;
                catches2 += keeper.team == match.team2 ? 1 : 0;
            }

            caught = ball.goalCatchIt;
            if (state == InGameState.PREPARE_TO_KICK_OFF && match.state == InGameState.PLAYING)
            {
                // The side that conceded last kicks off: team 2 after a goal of team 1, else team 1.
                kicker = match.scoredbylocal ? 2 : 1;
                kickedAt = frame;
                kickOffs++;
            }

            state = match.state;
            var scorer = match.scoreLocal > goals1 ? 1 : match.scoreVisiting > goals2 ? 2 : 0;
            goals1 = match.scoreLocal;
            goals2 = match.scoreVisiting;
            if (scorer != 0 && kicker != 0)
            {
                scoredAfter++;
                kickerNext += scorer == kicker ? 1 : 0;
                quick += scorer != kicker && frame - kickedAt <= quickFrames ? 1 : 0;
                kicker = 0;
            }
        }

        return new SideResult(goals1, goals2, shots1, shots2, match.state == InGameState.END_GAME, catches1, catches2, kickOffs, scoredAfter, kickerNext, quick);
    }
}

/// <summary>Wins, draws, goals, shots, catches, heavy defeats and kick-offs by side over many matches.</summary>
public sealed class SideTable
{
    /// <summary>A defeat by this many goals or more is a heavy one.</summary>
    public const int HeavyDefeat = 5;

    public int Matches { get; private set; }

    public int Wins1 { get; private set; }

    public int Wins2 { get; private set; }

    public int Draws { get; private set; }

    public int Goals1 { get; private set; }

    public int Goals2 { get; private set; }

    public int Shots1 { get; private set; }

    public int Shots2 { get; private set; }

    public int Catches1 { get; private set; }

    public int Catches2 { get; private set; }

    /// <summary>Matches team 1 lost by <see cref="HeavyDefeat"/> goals or more.</summary>
    public int HeavyDefeats1 { get; private set; }

    public int HeavyDefeats2 { get; private set; }

    public int KickOffs { get; private set; }

    public int KickOffsScoredAfter { get; private set; }

    public int KickerScoredNext { get; private set; }

    public int QuickAnswers { get; private set; }

    public int Unfinished { get; private set; }

    /// <summary>Team 1's share of the decided matches (0.5 when none was decided).</summary>
    public double Share1 => Wins1 + Wins2 == 0 ? 0.5 : Wins1 / (double)(Wins1 + Wins2);

    /// <summary>The 95% Wilson interval of <see cref="Share1"/>.</summary>
    public (double Low, double High) Share1Interval => Wilson(Wins1, Wins1 + Wins2);

    /// <summary>Team 1's goals for each goal of team 2.</summary>
    public double GoalRatio1 => Goals1 / (double)Math.Max(1, Goals2);

    /// <summary>Of the kick-offs followed by another goal, the share the kicking side scored.</summary>
    public double KickerScoresNext => KickOffsScoredAfter == 0 ? 0.5 : KickerScoredNext / (double)KickOffsScoredAfter;

    /// <summary>Of all kick-offs, the share after which the other side scored within <see cref="EvenMatch.QuickGoalSeconds"/>.</summary>
    public double QuickAnswerShare => KickOffs == 0 ? 0 : QuickAnswers / (double)KickOffs;

    /// <summary>The 95% Wilson score interval of <paramref name="hits"/> out of <paramref name="count"/>.</summary>
    public static (double Low, double High) Wilson(int hits, int count)
    {
        if (count == 0)
        {
            return (0, 1);
        }

        const double z = 1.959964;
        var p = hits / (double)count;
        var z2n = z * z / count;
        var centre = (p + (z2n / 2)) / (1 + z2n);
        var half = z * Math.Sqrt((p * (1 - p) / count) + (z2n / (4 * count))) / (1 + z2n);
        return (centre - half, centre + half);
    }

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
        Catches1 += result.Catches1;
        Catches2 += result.Catches2;
        HeavyDefeats1 += result.Goals2 - result.Goals1 >= HeavyDefeat ? 1 : 0;
        HeavyDefeats2 += result.Goals1 - result.Goals2 >= HeavyDefeat ? 1 : 0;
        KickOffs += result.KickOffs;
        KickOffsScoredAfter += result.KickOffsScoredAfter;
        KickerScoredNext += result.KickerScoredNext;
        QuickAnswers += result.QuickAnswers;
        Unfinished += result.Ended ? 0 : 1;
    }

    public void Add(SideTable other)
    {
        var mine = Counts();
        var theirs = other.Counts();
        for (var i = 0; i < mine.Length; i++)
        {
            mine[i] += theirs[i];
        }

        Set(mine);
    }

    /// <summary>One line of counts, read back by <see cref="Parse"/>.</summary>
    public string ToLine() => string.Join(' ', Counts());

    public static SideTable Parse(string line)
    {
        var table = new SideTable();
        table.Set(Array.ConvertAll(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), int.Parse));
        return table;
    }

    public override string ToString()
    {
        var (low, high) = Share1Interval;
        return $"""
            | side              | wins | draws | goals | shots | keeper catches | defeats by {HeavyDefeat}+ |
            |-------------------|------|-------|-------|-------|----------------|--------------|
            | team 1 (player's) | {Wins1} | {Draws} | {Goals1} | {Shots1} | {Catches1} | {HeavyDefeats1} |
            | team 2 (opponent) | {Wins2} | {Draws} | {Goals2} | {Shots2} | {Catches2} | {HeavyDefeats2} |
            matches {Matches}, unfinished {Unfinished}
            team 1's share of decided matches {Share1:0.000} (95% interval {low:0.000}-{high:0.000}), goals {GoalRatio1:0.00}x team 2's
            kick-offs {KickOffs}: the kicking side scored the next goal after {KickerScoresNext:0.000} of {KickOffsScoredAfter} followed by one; the other side scored within {EvenMatch.QuickGoalSeconds:0} s after {QuickAnswerShare:0.000}
            """;
    }

    private int[] Counts() =>
        [Matches, Wins1, Wins2, Draws, Goals1, Goals2, Shots1, Shots2, Catches1, Catches2, HeavyDefeats1, HeavyDefeats2,
            KickOffs, KickOffsScoredAfter, KickerScoredNext, QuickAnswers, Unfinished];

    private void Set(int[] n)
    {
        (Matches, Wins1, Wins2, Draws, Goals1, Goals2, Shots1, Shots2) = (n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7]);
        (Catches1, Catches2, HeavyDefeats1, HeavyDefeats2) = (n[8], n[9], n[10], n[11]);
        (KickOffs, KickOffsScoredAfter, KickerScoredNext, QuickAnswers, Unfinished) = (n[12], n[13], n[14], n[15], n[16]);
    }
}
