using Framework;
using Framework.SaveManagement;
using Game.Data;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>The collection state of one trophy-road section, kept in the profile's list.</summary>
[Storage(Name = "TrophyRoadSaveData", File = "TrophyRoadSaveData.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class TrophyRoadSaveData : SaveData
{
    private TrophyRoadData? trophyRoadData;

    public int idSection { get => GetProperty<int>(nameof(idSection)); set => SetProperty(nameof(idSection), value); }

    public bool collected { get => GetProperty<bool>(nameof(collected)); set => SetProperty(nameof(collected), value); }

    public TrophyRoadData? GetSectionData() => TrophyRoadDataManager.Instance?.GetTrophyRoadData(idSection);

    /// <summary>The cached row, looked up again when a fresh lookup has another reward type.</summary>
    public TrophyRoadData? GetData()
    {
        var fresh = GetSectionData();
        if (trophyRoadData is null || (fresh is not null && fresh.rewardType != trophyRoadData.rewardType))
        {
            trophyRoadData = fresh;
        }

        return trophyRoadData;
    }
}
