using Game.Match;
using Helm;

namespace Game.Meta;

/// <summary>
/// The payout of a match into the profile, as the end panel credits it: cup points from the result, kick points
/// capped by the kick-token stock (every full hundred making a kick chest), tutorial progress in the last lesson,
/// and the opponent's shown cup points drawn around the player's. Integer arithmetic throughout.
/// </summary>
public static class MatchRewards
{
    public enum Outcome
    {
        Win,
        Loss,
        Draw,
    }

    /// <summary>What a payout changed and the texts the panel shows of it.</summary>
    public sealed record Result(Outcome Outcome, int CupPointsEarned, int OpponentCupPointsChange, int KickPoints, int PreviousKickPoints, int OpponentCups, string Score)
    {
        /// <summary>"+ 7" after a win (a blank after the plus), the change in decimal after a loss; unchanged ("") after a draw.</summary>
        public string CupPointsText => Outcome switch
        {
            Outcome.Win => "+ " + CupPointsEarned,
            Outcome.Loss => CupPointsEarned.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => string.Empty,
        };

        /// <summary>The opponent's change: its loss in decimal after a win, "+" and its gain after a loss.</summary>
        public string OpponentCupPointsText => Outcome switch
        {
            Outcome.Win => OpponentCupPointsChange.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Outcome.Loss => "+" + OpponentCupPointsChange,
            _ => string.Empty,
        };

        public string KickPointsText => "+" + KickPoints;
    }

    public static Result Apply(UserData profile, PlayerStats stats, KickTokenRefill tokens, int scoreLocal, int scoreVisit)
    {
        if (profile.tutoMatchs == 2)
        {
            profile.tutoDone += 1;
        }

        Outcome outcome;
        int earned;
        int opponentChange;
        int kick;
        if (scoreVisit < scoreLocal)
        {
            outcome = Outcome.Win;
            earned = stats.GetCupPointsEarned(profile.cupPoints);
            opponentChange = stats.GetCupPointsLost(profile.cupPoints);
            kick = (5 * profile.cupSelected) + (2 * (scoreLocal - scoreVisit)) + 20;
        }
        else if (scoreLocal < scoreVisit)
        {
            outcome = Outcome.Loss;
            earned = stats.GetCupPointsLost(profile.cupPoints);
            opponentChange = stats.GetCupPointsEarned(profile.cupPoints);
            kick = 10;
        }
        else
        {
            outcome = Outcome.Draw;
            earned = 0;
            opponentChange = 0;
            kick = (2 * profile.cupSelected) + 10;
        }

        kick = Math.Min(kick, profile.kickPointsStock);
        var previousKickPoints = profile.kickPoints;
        if (kick > 0)
        {
            tokens.ChangeKickPointsStock(-kick);
            tokens.ResetTimer();
            profile.kickPoints += kick;
            if (profile.kickPoints >= 100)
            {
                profile.kickChestsStock += 1;
                profile.kickPoints -= 100;
            }
        }

        var opponentCups = Math.Max(0, Helm.Random.Range(profile.cupPoints - 20, profile.cupPoints + 21));
        profile.cupPoints += earned;
        if (profile.cupPoints > profile.maxCupPoints)
        {
            profile.maxCupPoints = profile.cupPoints;
        }

        return new Result(outcome, earned, opponentChange, kick, previousKickPoints, opponentCups, scoreLocal + " - " + scoreVisit);
    }
}
