using Helm;

namespace Game.Match;

/// <summary>One team's score on screen: team 1's when <see cref="local"/>, team 2's otherwise; a new text only when the score changes.</summary>
public sealed class ScoreHUD : Behaviour
{
    private int shown = -1;

    public InGame? inGame { get; private set; }

    public Text? text { get; set; }

    public bool local { get; set; }

    protected override void Start() => inGame = InGame.Instance;

    protected override void LateUpdate()
    {
        var match = inGame ??= InGame.Instance;
        if (match is null || text is null)
        {
            return;
        }

        var score = local ? match.scoreLocal : match.scoreVisiting;
        if (score != shown)
        {
            shown = score;
            text.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
