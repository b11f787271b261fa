/*
 * Finds contradictions that no single row can show, working on the parsed tables keyed by source
 * file. Check is the entry: it looks for duplicate characters, chains the character, gear and id
 * checks, then walks the trophy road and looks up what its rewards name. The methods are
 * iterators, so nothing runs until the compiler adds the results to its error list. Rows picks out
 * the tables of one record class, and FileOf finds the file to blame in an error.
 */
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

        // The key is the pair, so a player character and an AI character may both carry idPlayer
        // 3, but two AI characters may not.
        foreach (var duplicate in characters.GroupBy(c => (c.idPlayer, c.isAI)).Where(g => g.Count() > 1))
        {
            yield return new FileError(FileOf<CharacterData>(tables), "two characters share idPlayer " + duplicate.Key.idPlayer + " with isAI " + duplicate.Key.isAI);
        }

        foreach (var error in CheckCharacters(tables, characters).Concat(CheckGear(tables)).Concat(CheckIds(tables)))
        {
            yield return error;
        }

        // Starting at the lowest int lets the first section have a negative or zero endValue.
        var previous = int.MinValue;
        foreach (var (file, index, section) in Rows<TrophyRoadData>(tables))
        {
            var path = "rows[" + index + "] (" + section.ID + ")";
            if (section.endValue <= previous)
            {
                yield return new FileError(file, path + ": endValue " + section.endValue + " does not rise above the previous section's " + previous);
            }

            // The comparison value moves on even after an error, so each section is judged against
            // its direct neighbour: with 10, 50, 30, 40 only 30 is reported.
            previous = section.endValue;
            // Rewards are looked up in different ways: a character by idPlayer among the non-AI
            // rows, a stadium by its position in the list, and a chest by type alone. CheckIds
            // separately demands that a stadium's idCup equals its position.
            var missing = section.rewardType switch
            {
                RewardType.CHARACTER when !characters.Any(c => !c.isAI && c.idPlayer == section.idReward) => "no player character with idPlayer " + section.idReward,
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

    /// <summary>At least three playable characters unlocked from the start, and the playable ids 0 to N-1.</summary>
    private static IEnumerable<FileError> CheckCharacters(Dictionary<string, IList> tables, List<CharacterData> characters)
    {
        // Without rows there is nothing to check, and FileOf below would throw because no such
        // table exists.
        if (characters.Count == 0)
        {
            yield break;
        }

        var file = FileOf<CharacterData>(tables);
        var playable = characters.Where(c => !c.isAI && c.isAvailable).ToList();
        if (playable.Count(c => c.baseUnlocked) < 3)
        {
            yield return new FileError(file, "at least three available playable characters must be unlocked from the start (baseUnlocked)");
        }

        var ids = playable.Select(c => c.idPlayer).Order().ToList();
        // Comparing the sorted ids with 0, 1, 2... catches gaps and duplicates alike: 0, 1, 3
        // fails, and so does 0, 0, 1.
        if (!ids.SequenceEqual(Enumerable.Range(0, ids.Count)))
        {
            yield return new FileError(file, "the available playable characters must carry the ids 0 to " + (ids.Count - 1));
        }
    }

    /// <summary>A row for each of the four slots, each with an available item that needs no stadium.</summary>
    private static IEnumerable<FileError> CheckGear(Dictionary<string, IList> tables)
    {
        var gear = Rows<GearData>(tables).Select(r => r.Row).ToList();
        if (gear.Count == 0)
        {
            yield break;
        }

        foreach (var type in Enum.GetValues<GearType>())
        {
            // Several rows may serve the same slot; one fitting item in one of them is enough. A
            // row without a stuffList counts as having no items.
            if (!gear.Any(g => g.stuffType == type && (g.stuffList ?? []).Any(i => i.isAvailable && i.stadiumRequired == 0)))
            {
                yield return new FileError(FileOf<GearData>(tables), "the slot " + type + " needs an available item with stadiumRequired 0");
            }
        }
    }

    /// <summary>Stadiums carry idCup 0 to S-1 and sections idSection 0 to R-1, in order; a character's id names it only in its own unlock row.</summary>
    private static IEnumerable<FileError> CheckIds(Dictionary<string, IList> tables)
    {
        var stadiums = Rows<StadiumData>(tables).ToList();
        foreach (var (file, index, stadium) in stadiums.Where(s => s.Row.idCup != s.Index))
        {
            yield return new FileError(file, "rows[" + index + "] (" + stadium.ID + "): idCup " + stadium.idCup + " should be " + index);
        }

        var sections = Rows<TrophyRoadData>(tables).ToList();
        foreach (var (file, index, section) in sections)
        {
            if (section.idSection != index)
            {
                yield return new FileError(file, "rows[" + index + "] (" + section.ID + "): idSection " + section.idSection + " should be " + index);
            }

            // First looks through the sections of all reward types, so an earlier stadium section
            // with the same idReward counts as a clash too. It always finds something, at the
            // latest the section itself.
            if (section.rewardType == RewardType.CHARACTER && sections.First(s => s.Row.idReward == section.idReward).Row != section)
            {
                yield return new FileError(file, "rows[" + index + "] (" + section.ID + "): an earlier section uses idReward " + section.idReward + ", so the unlock hint of that character would name it");
            }
        }
    }

    /// <summary>
    /// Index restarts at 0 for each file, so it is the row's place in its own source. The match is
    /// on the exact list type, which the compiler builds from the record class.
    /// </summary>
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

    /// <summary>
    /// Throws when no table holds this record class, so callers first make sure that rows exist.
    /// </summary>
    private static string FileOf<T>(Dictionary<string, IList> tables) => tables.First(t => t.Value is List<T>).Key;
}
