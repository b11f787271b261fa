using VelmData;

namespace Framework.Data;

/// <summary>The achievement definitions: each record's condition script says whether the achievement is earned.</summary>
[GameDataManager(File = "Data/Achievements.vld")]
public class AchievementDataManager : GameDataManager<AchievementData>
{
    public static AchievementDataManager? Instance => GameDataBroker.Instance.GetManager<AchievementDataManager>();

    /// <summary>The condition's answer: false without a record or a script.</summary>
    public bool CheckAchievement(AchievementData? achievement) =>
        !string.IsNullOrEmpty(achievement?.ConditionScript) && ScriptUtils.ExecuteWithGenericResult<bool>(achievement.ConditionScript);

    /// <summary>The condition's answer; when it holds and <paramref name="validateSocial"/> is set, the achievement is also completed.</summary>
    public bool CheckAchievement(AchievementData? achievement, bool validateSocial)
    {
        var earned = CheckAchievement(achievement);
        if (earned && validateSocial)
        {
            UnlockAchievement(achievement);
        }

        return earned;
    }

    public bool CheckAchievement(string achievementID, bool validateSocial = false) => CheckAchievement(Get(achievementID), validateSocial);

    /// <summary>Completes the achievement under the id of the platform the game runs on, when the record names one.</summary>
    public void UnlockAchievement(AchievementData? achievement)
    {
        var platformId = AppVersion.IsIPhone ? achievement?.GameCenterID : AppVersion.IsAndroid ? achievement?.AndroidD : null;
        if (!string.IsNullOrEmpty(platformId))
        {
            Framework.SocialManagement.AchievementsManager.Instance.CompleteAchievement(platformId);
        }
    }

    public void UnlockAchievement(string achievementID) => UnlockAchievement(Get(achievementID));
}

/// <summary>The sounds the sound manager can play by id.</summary>
[GameDataManager(File = "Data/Sounds.vld")]
public class SoundDataManager : GameDataManager<SoundData>;
