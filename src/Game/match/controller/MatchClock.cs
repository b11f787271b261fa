using Game.Meta;

namespace Game.Match;

/// <summary>
/// The match clock: the time left, which runs only in play, the possession it measures while it runs, the end of
/// the match (or the start of its golden goal) when it reaches zero, and the first match's reports at 60, 30 and
/// 1 s left. The match owns it; <see cref="ScorerTimeHUD"/> runs it each frame and shows it.
/// </summary>
public sealed class MatchClock
{
    private static readonly float[] TickThresholds = [60f, 30f, 1f];

    public float timeMatchDuration { get; set; } = 90f;

    public float timeMatchDurationTutoStep2 { get; set; } = 90f;

    /// <summary>Seconds left.</summary>
    public float timeMatch { get; set; } = 90f;

    public float goldenGoalTimer { get; set; } = 30f;

    /// <summary>First-match reports already sent (0 to 3).</summary>
    public int tickNumber { get; private set; }

    public float timeLocalPossession { get; private set; }

    public float timeVisitPossession { get; private set; }

    /// <summary>The human team's share of possession in whole percent; 0 while nobody held the ball.</summary>
    public static int Possession(float local, float visit) => local > 0f || visit > 0f ? (int)MathF.Floor(100f * local / (local + visit)) : 0;

    /// <summary>A new match measures its own possession.</summary>
    public void ResetPossession()
    {
        timeLocalPossession = 0f;
        timeVisitPossession = 0f;
    }

    /// <summary>As the scene starts: no report sent, no possession, the power lesson's length or a match's.</summary>
    public void Begin(int? tutoMatchs)
    {
        tickNumber = 0;
        ResetPossession();
        timeMatch = tutoMatchs == 1 ? timeMatchDurationTutoStep2 : timeMatchDuration;
    }

    /// <summary>
    /// One frame of play of <paramref name="match"/>: the time runs down and the holder's side gains possession;
    /// at zero the match ends or starts its golden goal. False, and nothing changes, outside play or in the first
    /// lesson, which has no clock.
    /// </summary>
    public bool Run(InGame match, UserData? profile, float dt)
    {
        if (match.state != InGameState.PLAYING || (profile?.tutoMatchs ?? 2) == 0)
        {
            return false;
        }

        if (timeMatch > 0f)
        {
            timeMatch -= dt;
            if (Ball.owner?.team is { } holder)
            {
                if (holder.IsHuman)
                {
                    timeLocalPossession += dt;
                }
                else
                {
                    timeVisitPossession += dt;
                }
            }

            match.statsManager?.SetPlayerPossession(Possession(timeLocalPossession, timeVisitPossession));
        }

        if (timeMatch <= 0f)
        {
            match.SetEndGame();
        }

        return true;
    }

    /// <summary>The first match's report of the time left, once at each threshold.</summary>
    public void SendTickLog(InGame match, UserData? profile, float dt)
    {
        if (profile is null || profile.nbMatchDone > 1 || tickNumber >= TickThresholds.Length || timeMatch > TickThresholds[tickNumber])
        {
            return;
        }

        tickNumber++;
        GameEvents.FirstMatchTick(tickNumber, MathF.Floor(timeMatch), match.nbShootFirstMatch, dt > 0f ? MathF.Floor(1f / dt) : 0f);
    }
}
