using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The match clock: it runs only in play, measures possession, ends the match (or starts its golden goal) when it
/// reaches zero, and shows "MM:SS", or the bare seconds in the last ten. The first match reports its progress
/// at 60, 30 and 1 s left. The clock's texts are cached: a new string only when the shown value changes.
/// </summary>
public sealed class ScorerTimeHUD : Behaviour
{
    private static readonly float[] TickThresholds = [60f, 30f, 1f];
    private static readonly string[] Numbers = BuildNumbers();
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    public int minutes { get; private set; }

    public int seconds { get; private set; }

    public float timeMatchDuration { get; set; } = 90f;

    public float timeMatchDurationTutoStep2 { get; set; } = 90f;

    /// <summary>Seconds left.</summary>
    public float timeMatch { get; set; } = 90f;

    public float goldenGoalTimer { get; set; } = 30f;

    public Color longTimeColor { get; set; } = Color.white;

    public Color shortTimeColor { get; set; } = new(1f, 0.35f, 0.2f);

    public int tickNumber { get; private set; }

    public float timeLocalPossession { get; private set; }

    public float timeVisitPossession { get; private set; }

    public InGame? inGame { get; private set; }

    public Text? text { get; set; }

    /// <summary>The clock text for <paramref name="timeLeft"/> seconds: "MM:SS", or the bare seconds once at most ten are left.</summary>
    public static string ClockText(float timeLeft)
    {
        var (m, s) = Split(timeLeft);
        return s > 10 || m != 0 ? Numbers[Math.Clamp(m, 0, 99)] + ":" + Numbers[Math.Clamp(s, 0, 99)] : s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The human team's share of possession in whole percent; 0 while nobody held the ball.</summary>
    public static int Possession(float local, float visit) => local > 0f || visit > 0f ? (int)MathF.Floor(100f * local / (local + visit)) : 0;

    /// <summary>A new match measures its own possession.</summary>
    public void ResetPossession()
    {
        timeLocalPossession = 0f;
        timeVisitPossession = 0f;
    }

    public void WriteTimer()
    {
        (minutes, seconds) = Split(timeMatch);
        if (text is null || (minutes == shownMinutes && seconds == shownSeconds))
        {
            return;
        }

        shownMinutes = minutes;
        shownSeconds = seconds;
        var longTime = seconds > 10 || minutes != 0;
        text.color = longTime ? longTimeColor : shortTimeColor;
        text.text = ClockText(timeMatch);
    }

    protected override void Start()
    {
        inGame = InGame.Instance;
        tickNumber = 0;
        ResetPossession();
        timeMatch = UserData.Instance?.tutoMatchs == 1 ? timeMatchDurationTutoStep2 : timeMatchDuration;
        WriteTimer();
    }

    protected override void Update()
    {
        var match = inGame ??= InGame.Instance;
        var profile = UserData.Instance;
        if (match is not { state: InGameState.PLAYING } || (profile?.tutoMatchs ?? 2) == 0)
        {
            return;
        }

        var dt = Time.deltaTime;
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

        WriteTimer();
        SendTickLog(match, profile, dt);
    }

    private void SendTickLog(InGame match, UserData? profile, float dt)
    {
        if (profile is null || profile.nbMatchDone > 1 || tickNumber >= TickThresholds.Length || timeMatch > TickThresholds[tickNumber])
        {
            return;
        }

        tickNumber++;
        GameEvents.FirstMatchTick(tickNumber, MathF.Floor(timeMatch), match.nbShootFirstMatch, dt > 0f ? MathF.Floor(1f / dt) : 0f);
    }

    private static (int Minutes, int Seconds) Split(float timeLeft)
    {
        var c = (int)(timeLeft * 100f);
        return (c / 6000, c % 6000 / 100);
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[100];
        for (var i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }

        return numbers;
    }
}
