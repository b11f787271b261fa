using Helm;

namespace Game.Match;

/// <summary>
/// The clock on screen: it runs the match's <see cref="MatchClock"/> each frame and shows "MM:SS", or the bare
/// seconds in the last ten. The clock's texts are cached: those of the match's length are made as it starts and
/// kept, so the clock running down makes none.
/// </summary>
public sealed class ScorerTimeHUD : Behaviour
{
    private static readonly string[] Numbers = BuildNumbers();
    private static readonly string?[] ClockTexts = new string?[100 * 60];
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    /// <summary>The clock shown; the match's, given when the HUD is built.</summary>
    public MatchClock Clock { get; set; } = new();

    public int minutes { get; private set; }

    public int seconds { get; private set; }

    public float timeMatchDuration
    {
        get => Clock.timeMatchDuration;
        set => Clock.timeMatchDuration = value;
    }

    public float timeMatchDurationTutoStep2
    {
        get => Clock.timeMatchDurationTutoStep2;
        set => Clock.timeMatchDurationTutoStep2 = value;
    }

    /// <summary>Seconds left.</summary>
    public float timeMatch
    {
        get => Clock.timeMatch;
        set => Clock.timeMatch = value;
    }

    public float goldenGoalTimer
    {
        get => Clock.goldenGoalTimer;
        set => Clock.goldenGoalTimer = value;
    }

    public Color longTimeColor { get; set; } = Color.white;

    public Color shortTimeColor { get; set; } = new(1f, 0.35f, 0.2f);

    public int tickNumber => Clock.tickNumber;

    public float timeLocalPossession => Clock.timeLocalPossession;

    public float timeVisitPossession => Clock.timeVisitPossession;

    public InGame? inGame { get; private set; }

    public Text? text { get; set; }

    /// <summary>The clock text for <paramref name="timeLeft"/> seconds: "MM:SS", or the bare seconds once at most ten are left.</summary>
    public static string ClockText(float timeLeft)
    {
        var (m, s) = Split(timeLeft);
        return m is >= 0 and < 100 && s >= 0 ? ClockTexts[(m * 60) + s] ??= Format(m, s) : Format(m, s);
    }

    private static string Format(int m, int s) =>
        s > 10 || m != 0 ? Two(m) + ":" + Two(s) : s.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Two digits at least: the cached texts cover 0-99; a longer clock (6000 s and more) gives "100:00" and up.
    private static string Two(int value) =>
        value < 100 ? Numbers[Math.Max(value, 0)] : value.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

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
        Clock.Begin(inGame?.Profile?.tutoMatchs);
        for (var second = (int)MathF.Ceiling(MathF.Max(timeMatch, goldenGoalTimer)); second >= 0; second--)
        {
            ClockText(second);
        }

        WriteTimer();
    }

    protected override void Update()
    {
        var match = inGame ??= InGame.Instance;
        var profile = match?.Profile;
        var dt = MatchTime.deltaTime;
        if (match is null || !Clock.Run(match, profile, dt))
        {
            return;
        }

        WriteTimer();
        Clock.SendTickLog(match, profile, dt);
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
