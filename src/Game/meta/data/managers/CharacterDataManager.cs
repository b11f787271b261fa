using Game.Data;
using Helm;
using VelmData;

namespace Game.Meta.Data;

/// <summary>The character table, with the lookups and draws the profile, the chests and the match use.</summary>
[GameDataManager(File = "Data/CharacterData.vld")]
public class CharacterDataManager : GameDataManager<CharacterData>
{
    public static CharacterDataManager? Instance => GameDataBroker.Instance.GetManager<CharacterDataManager>();

    /// <summary>How many available rows are computer-only (<paramref name="isAI"/> true) or playable.</summary>
    public int GetCharacterCount(bool isAI)
    {
        var count = 0;
        foreach (var row in GetData() ?? [])
        {
            if (row.isAvailable && row.isAI == isAI)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The first row with that id and side, available or not.</summary>
    public CharacterData? GetCharacterData(int id, bool isAI)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.isAI == isAI && row.idPlayer == id)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>Why the playable character <paramref name="id"/> has no row: the table's file, and what it holds instead.</summary>
    public string DescribeMissing(int id)
    {
        var file = string.Join(", ", GetDataFilesURI(null).Select(static uri => uri + GameDataBrokerLoader.FileExtension));
        var rows = GetData()?.Count ?? 0;
        return rows == 0
            ? "the character table " + file + " holds no characters"
            : "the character table " + file + " holds no playable character " + id + " among its " + rows + " rows";
    }

    /// <summary>The profile's unlocked characters, in list order.</summary>
    public static List<CharacterSaveData> GetAllAvailableCharacter()
    {
        var result = new List<CharacterSaveData>();
        foreach (var character in UserData.Instance?.playerSaveData ?? [])
        {
            if (character.unlocked)
            {
                result.Add(character);
            }
        }

        return result;
    }

    /// <summary>One of the profile's characters whose unlock state is <paramref name="unlock"/>, drawn uniformly; null when there is none.</summary>
    public static CharacterSaveData? GetRandomCharacterTarget(bool unlock)
    {
        var candidates = new List<CharacterSaveData>();
        foreach (var character in UserData.Instance?.playerSaveData ?? [])
        {
            if (character.unlocked == unlock)
            {
                candidates.Add(character);
            }
        }

        return candidates.Count == 0 ? null : candidates[Helm.Random.Range(0, candidates.Count)];
    }

    /// <summary>Cards won from a chest.</summary>
    public static void AddNewCharacter(CharacterSaveData character, int number) => character.numberCollected += number;
}
