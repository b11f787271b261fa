using System.Text;
using Game.Meta;

namespace Game.Tests.meta.legacy;

/// <summary>Earlier save files for the migration: written by the game's own writer, or with a foreign class in place of the characters'.</summary>
internal static class LegacySaveFile
{
    private const string CharacterClass = "PlayerSaveData";

    /// <summary>One earlier character: id, level (1-50), in team, speed, defense, pass, shoot.</summary>
    public sealed record Character(int Id, int Level, bool InTeam, float Speed = 10, float Defense = 11, float Pass = 12, float Shoot = 13);

    /// <summary>
    /// A graph whose root holds a player with these values and characters; the team list names some of them. Another
    /// <paramref name="characterClass"/>, of the same length as the characters' class name, takes its place everywhere.
    /// </summary>
    public static byte[] WithPlayer(string teamName, int[] counters, Character[] characters, int[] teamIds, string characterClass = CharacterClass)
    {
        var player = new PlayerData
        {
            teamName = teamName, coins = counters[0], cupPoints = counters[1], cupUnlocked = counters[2], cupSelected = counters[3],
            tutoDone = counters[4], tutoTackleDone = counters[5], tutoUltDone = counters[6], nbMatchDone = counters[7],
        };
        foreach (var c in characters)
        {
            player.playerSaveData.Add(new PlayerSaveData
            {
                idPlayersObject = c.Id, level = c.Level, inTeam = c.InTeam, currentSpeed = c.Speed, currentDefense = c.Defense, currentPass = c.Pass, currentShoot = c.Shoot,
            });
        }

        foreach (var id in teamIds)
        {
            player.playerInOurTeam.Add(player.playerSaveData.First(c => c.idPlayersObject == id));
        }

        var bytes = LegacySaveWriter.WriteSave(player);
        return characterClass == CharacterClass ? bytes : Rename(bytes, CharacterClass, characterClass);
    }

    /// <summary>A graph whose root's player record is null.</summary>
    public static byte[] WithoutPlayer() => LegacySaveWriter.WriteSave(null);

    // Names are length-prefixed: a name of the same length replaces another without moving any record.
    private static byte[] Rename(byte[] bytes, string from, string to)
    {
        var (old, replacement) = (Encoding.UTF8.GetBytes(from), Encoding.UTF8.GetBytes(to));
        Assert.Equal(old.Length, replacement.Length);
        var result = (byte[])bytes.Clone();
        for (var at = result.AsSpan().IndexOf(old); at >= 0; at = result.AsSpan().IndexOf(old))
        {
            replacement.CopyTo(result, at);
        }

        return result;
    }
}
