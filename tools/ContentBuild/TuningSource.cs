/*
 * Validates a tuning file and hands back its text unchanged. Read picks the class by the file's
 * name, and the object it deserializes serves only the matching Check overload. Syntax, type and
 * rule faults all end up in the caller's error list instead of being thrown.
 */
using Game.Match;
using Game.Meta;
using Newtonsoft.Json;

namespace ContentBuild;

/// <summary>
/// A tuning source under "Tuning/": read strictly into its class (an unknown field or a wrong type is an error),
/// checked against the rules the game relies on, and shipped as it stands.
/// </summary>
internal static class TuningSource
{
    private static readonly JsonSerializerSettings Strict = new() { MissingMemberHandling = MissingMemberHandling.Error };

    /// <summary>
    /// The text is returned even when errors were added, so a caller has to consult the list before
    /// shipping it.
    /// </summary>
    public static string Read(string file, string stem, List<FileError> errors)
    {
        var text = File.ReadAllText(file);
        try
        {
            switch (Path.GetFileName(stem))
            {
                case "PlayerStats":
                    // Check is a lazy iterator; AddRange is what runs its tests.
                    errors.AddRange(Check(file, JsonConvert.DeserializeObject<PlayerStats>(text, Strict)!));
                    break;
                case "Scene":
                    errors.AddRange(Check(file, JsonConvert.DeserializeObject<SceneTuning>(text, Strict)!));
                    break;
                default:
                    errors.Add(new FileError(file, "unknown tuning file: expected PlayerStats or Scene"));
                    break;
            }
        }
        catch (JsonException e)
        {
            // The line comes from whichever of the two exception types was thrown, or is 1 for
            // another JsonException.
            errors.Add(new FileError(file, e.Message, (e as JsonReaderException)?.LineNumber ?? (e as JsonSerializationException)?.LineNumber ?? 1));
        }

        return text;
    }

    /// <summary>
    /// The tests do not stop at the first fault, so one run can report several.
    /// </summary>
    private static IEnumerable<FileError> Check(string file, PlayerStats stats)
    {
        var levels = (int)stats.maxLevel;
        if (levels < 1)
        {
            yield return new FileError(file, "maxLevel must be at least 1");
        }

        // With maxLevel 10, nine costs in either list fail, while surplus entries pass. A level
        // count below 1 cannot fail here, so it is reported only once.
        if (stats.cardsCostByLevel.Count < levels || stats.coinsCostByLevel.Count < levels)
        {
            yield return new FileError(file, "cardsCostByLevel and coinsCostByLevel need an entry for each of the " + levels + " levels");
        }

        if (stats.coeffLevelUpCharas <= 0 || stats.coeffLevelUpStuffs <= 0)
        {
            yield return new FileError(file, "the level-up coefficients must be above 0");
        }

        if (stats.cupsPointsEarnedByVictory.length == 0 || stats.cupsPointsLostByDefeat.length == 0)
        {
            yield return new FileError(file, "both cup-point curves need keys");
        }

        // Only the values at the keys are tested, and 0 is allowed. An empty curve adds nothing
        // here, having been reported above.
        if (stats.cupsPointsLostByDefeat.keys.Any(k => k.value > 0))
        {
            yield return new FileError(file, "the defeat curve must stay at or below 0");
        }
    }

    private static IEnumerable<FileError> Check(string file, SceneTuning scene)
    {
        // Zero is refused as well as negative values; both tests run, so one file can yield two
        // errors.
        if (scene.tokenTimer <= 0)
        {
            yield return new FileError(file, "tokenTimer must be at least one minute");
        }

        if (scene.kickPointsEarned <= 0)
        {
            yield return new FileError(file, "kickPointsEarned must be above 0");
        }
    }
}
