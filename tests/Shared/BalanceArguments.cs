namespace Kestrin.Balance;

/// <summary>
/// The balance tool's command line, <c>balance [matches] [first seed] [jobs] [pilot]</c>: up to three whole numbers
/// in that order (matches and jobs at least 1) and the word <c>pilot</c> anywhere after the verb. A value that
/// cannot be read is refused with a sentence that names it, so the tool prints its usage instead of failing.
/// </summary>
public sealed record BalanceArguments(int Matches, int FirstSeed, int Jobs, bool Pilot)
{
    /// <summary>The word that puts the match pilot in team 1's seat.</summary>
    public const string PilotSeat = "pilot";

    public const string Usage = "usage: balance [matches >= 1] [first seed] [jobs >= 1] [pilot]";

    /// <summary>Reads the words after the verb; <paramref name="defaultJobs"/> stands when no job count is given.</summary>
    public static BalanceArguments? Parse(IReadOnlyList<string> words, int defaultJobs, out string error)
    {
        int[] numbers = [200, 1, defaultJobs];
        string[] names = ["matches", "first seed", "jobs"];
        var pilot = false;
        var given = 0;
        foreach (var word in words)
        {
            if (word == PilotSeat)
            {
                pilot = true;
                continue;
            }

            if (given == numbers.Length)
            {
                error = $"unexpected argument '{word}'";
                return null;
            }

            if (!int.TryParse(word, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)
                || (given != 1 && value < 1))
            {
                error = $"{names[given]} must be a whole number{(given == 1 ? "" : " of at least 1")}, not '{word}'";
                return null;
            }

            numbers[given++] = value;
        }

        error = "";
        return new BalanceArguments(numbers[0], numbers[1], numbers[2], pilot);
    }
}
