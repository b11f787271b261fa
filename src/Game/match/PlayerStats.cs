using Game.Meta;
using Helm;

namespace Game.Match;

/// <summary>
/// The tuning that turns a character's stats into in-match speeds and a match result into cup points, and the
/// level-up tables of characters and gear. Read from "Tuning/PlayerStats.json"; read-only at run time.
/// </summary>
public sealed class PlayerStats
{
    public float maxLevel { get; set; }

    public List<int> cardsCostByLevel { get; set; } = [];

    public List<int> coinsCostByLevel { get; set; } = [];

    public float coeffLevelUpCharas { get; set; } = 1f;

    public float coeffLevelUpStuffs { get; set; } = 1f;

    public float minSpeed { get; set; }

    public float minShoot { get; set; }

    public float minPass { get; set; }

    public float minTackle { get; set; }

    public float coeffSpeed { get; set; }

    public float coeffShoot { get; set; }

    public float coeffPass { get; set; }

    public float coeffTackle { get; set; }

    /// <summary>Cup points a win brings, over the player's cup points / 10000.</summary>
    public AnimationCurve cupsPointsEarnedByVictory { get; set; } = new();

    /// <summary>Cup points a defeat costs (zero or negative), over the player's cup points / 10000.</summary>
    public AnimationCurve cupsPointsLostByDefeat { get; set; } = new();

    /// <summary>From this many cup points on the curves are not read: a win gives 3, a defeat -12.</summary>
    public int maxCupPoints { get; set; }

    /// <summary>The cup points a win brings a player who has <paramref name="cupPoints"/>.</summary>
    public int GetCupPointsEarned(int cupPoints) => CupPoints(cupsPointsEarnedByVictory, 3, cupPoints);

    /// <summary>The cup-point change of a defeat (zero or negative) for a player who has <paramref name="cupPoints"/>.</summary>
    public int GetCupPointsLost(int cupPoints) => CupPoints(cupsPointsLostByDefeat, -12, cupPoints);

    /// <summary>Entry <paramref name="index"/> of a cost table; the last entry past its end and 0 for an empty table or a negative index.</summary>
    public static int Cost(List<int> table, int index) =>
        table.Count == 0 || index < 0 ? 0 : table[Math.Min(index, table.Count - 1)];

    private int CupPoints(AnimationCurve curve, int beyondMax, int cups)
    {
        return cups >= maxCupPoints ? beyondMax : (int)MathF.Floor(curve.Evaluate(cups / 10000f));
    }
}
