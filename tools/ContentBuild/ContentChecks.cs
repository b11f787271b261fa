using System.Collections;
using Game.Data;

namespace ContentBuild;

/// <summary>Checks across tables: every record a row names must exist, and the trophy road must climb.</summary>
internal static class ContentChecks
{
    public static IEnumerable<FileError> Check(Dictionary<string, IList> tables)
    {
        var characters = Rows<CharacterData>(tables).Select(r => r.Row).ToList();
        var stadiums = Rows<StadiumData>(tables).Select(r => r.Row).ToList();
        var chests = Rows<ChestData>(tables).Select(r => r.Row).ToList();

        foreach (var duplicate in characters.GroupBy(c => (c.idPlayer, c.isAI)).Where(g => g.Count() > 1))
        {
            yield return new FileError(FileOf<CharacterData>(tables), "two characters share idPlayer " + duplicate.Key.idPlayer + " with isAI " + duplicate.Key.isAI);
        }

        var previous = int.MinValue;
        foreach (var (file, index, section) in Rows<TrophyRoadData>(tables))
        {
            var path = "rows[" + index + "] (" + section.ID + ")";
            if (section.endValue <= previous)
            {
                yield return new FileError(file, path + ": endValue " + section.endValue + " does not rise above the previous section's " + previous);
            }

            previous = section.endValue;
            var missing = section.rewardType switch
            {
                RewardType.CHARACTER or RewardType.CHARACTER_POINTS when !characters.Any(c => !c.isAI && c.idPlayer == section.idReward) => "no player character with idPlayer " + section.idReward,
                RewardType.STADIUM when section.idReward < 0 || section.idReward >= stadiums.Count => "no stadium at index " + section.idReward,
                RewardType.FREE_CHEST when !chests.Any(c => c.chestType == ChestType.FREE) => "no FREE chest",
                RewardType.KICK_CHEST when !chests.Any(c => c.chestType == ChestType.KICK) => "no KICK chest",
                _ => null,
            };
            if (missing is not null)
            {
                yield return new FileError(file, path + ": the reward names " + missing);
            }
        }
    }

    private static IEnumerable<(string File, int Index, T Row)> Rows<T>(Dictionary<string, IList> tables)
    {
        foreach (var (file, list) in tables)
        {
            if (list is List<T> rows)
            {
                for (var i = 0; i < rows.Count; i++)
                {
                    yield return (file, i, rows[i]);
                }
            }
        }
    }

    private static string FileOf<T>(Dictionary<string, IList> tables) => tables.First(t => t.Value is List<T>).Key;
}
