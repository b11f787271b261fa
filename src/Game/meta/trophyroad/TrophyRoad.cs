using Game.Data;
using Game.Meta.Data;

namespace Game.Meta;

/// <summary>
/// The rules of the trophy road: section i runs from the end of section i-1 (0 for the first) to its own end;
/// a section whose end the cup points reach can be collected once. Stadium sections unlock their stadium as soon
/// as they are reached, without a tap. The road's screen shows what these answer.
/// </summary>
public static class TrophyRoad
{
    public const string FirstCollectTutorial = "FirstTRGatchaCollected";

    public static int StartOf(int sectionIndex)
    {
        var rows = TrophyRoadDataManager.Instance?.GetData();
        return sectionIndex <= 0 || rows is null || sectionIndex > rows.Count ? 0 : rows[sectionIndex - 1].endValue;
    }

    /// <summary>How far <paramref name="points"/> fill a section from start to end, kept within 0 to 1.</summary>
    public static float Fill(int points, int start, int end) =>
        end <= start ? (points >= end ? 1f : 0f) : Math.Clamp((points - start) / (float)(end - start), 0f, 1f);

    public static bool IsCollectable(UserData profile, TrophyRoadSaveData section) =>
        !section.collected && section.GetData() is { } row && profile.cupPoints >= row.endValue;

    /// <summary>
    /// Unlocks and selects every stadium whose section is reached and not collected, marking the section
    /// collected; gives the rows unlocked now (each is announced once).
    /// </summary>
    public static List<TrophyRoadData> UnlockReachedStadiums(UserData profile)
    {
        var unlocked = new List<TrophyRoadData>();
        foreach (var section in profile.trophyRoadSaveDatas ?? [])
        {
            if (section.GetData() is not { rewardType: RewardType.STADIUM } row || !IsCollectable(profile, section))
            {
                continue;
            }

            if (StadiumDataManager.GetStadiumSaveData(row.idReward) is { } stadium)
            {
                stadium.unlocked = true;
            }

            profile.cupSelected = row.idReward;
            profile.RaiseCupUnlocked(row.idReward);
            section.collected = true;
            GameEvents.TrophyRoadCollect(row);
            unlocked.Add(row);
        }

        return unlocked;
    }

    /// <summary>
    /// Marks a reached chest, coin or card section collected and finishes the first-collection tutorial; false when
    /// it is collected already or not reached. The reward itself is opened by the chest panel.
    /// </summary>
    public static bool Collect(UserData profile, TrophyRoadSaveData section)
    {
        if (!IsCollectable(profile, section) || section.GetData() is not { } row || row.rewardType is RewardType.CHARACTER or RewardType.STADIUM)
        {
            return false;
        }

        section.collected = true;
        GameEvents.TrophyRoadCollect(row);
        TutorialManager.Instance?.FinishTutorial(FirstCollectTutorial);
        return true;
    }

    /// <summary>Unlocks a reached character section's character; false when it is not reached or already done.</summary>
    public static bool CollectCharacter(UserData profile, TrophyRoadSaveData section)
    {
        if (section.GetData() is not { rewardType: RewardType.CHARACTER } row || profile.cupPoints < row.endValue)
        {
            return false;
        }

        var character = profile.GetCharacterSaveData(row.idReward);
        if (section.collected && character?.unlocked == true)
        {
            return false;
        }

        if (character is not null)
        {
            character.unlocked = true;
        }

        section.collected = true;
        GameEvents.TrophyRoadCollect(row);
        return true;
    }

    /// <summary>The section the player's best cup points stand in; null when they lie beyond the whole road.</summary>
    public static TrophyRoadSaveData? CurrentSection(UserData profile)
    {
        TrophyRoadSaveData? current = null;
        var sections = profile.trophyRoadSaveDatas ?? [];
        for (var i = 0; i < sections.Count; i++)
        {
            var start = StartOf(i);
            if (start > profile.maxCupPoints)
            {
                continue;
            }

            if (i == 0 && sections[i].GetData() is { } first && profile.maxCupPoints >= first.endValue)
            {
                continue;
            }

            current = sections[i];
        }

        return current;
    }

    /// <summary>The first section not collected.</summary>
    public static TrophyRoadSaveData? NextReward(UserData profile)
    {
        foreach (var section in profile.trophyRoadSaveDatas ?? [])
        {
            if (!section.collected)
            {
                return section;
            }
        }

        return null;
    }
}
