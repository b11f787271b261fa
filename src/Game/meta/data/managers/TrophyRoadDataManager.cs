using Game.Data;
using VelmData;

namespace Game.Meta.Data;

/// <summary>The trophy-road sections, each ending at a number of cup points.</summary>
[GameDataManager(File = "Data/TrophyRoadData.vld")]
public class TrophyRoadDataManager : GameDataManager<TrophyRoadData>
{
    public static TrophyRoadDataManager? Instance => GameDataBroker.Instance.GetManager<TrophyRoadDataManager>();

    public int GetNumberOfSection() => GetData()?.Count ?? 0;

    public TrophyRoadData? GetTrophyRoadData(int idSection)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.idSection == idSection)
            {
                return row;
            }
        }

        return null;
    }

    public static bool CheckSectionCollected(int idSection) => UserData.Instance?.GetTrophyRoadSaveData(idSection)?.collected ?? false;

    /// <summary>The end of the first section whose reward names the character's id; 0 when none.</summary>
    public int GetTrophyToUnlockCharacter(CharacterSaveData character)
    {
        foreach (var row in GetData() ?? [])
        {
            if (row.idReward == character.idPlayersObject)
            {
                return row.endValue;
            }
        }

        return 0;
    }
}
