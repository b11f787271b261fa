using VelmData;

namespace Framework.Data;

/// <summary>The achievement definitions.</summary>
[GameDataManager(File = "Data/Achievements.vld")]
public class AchievementDataManager : GameDataManager<AchievementData>;

/// <summary>The sounds the sound manager can play by id.</summary>
[GameDataManager(File = "Data/Sounds.vld")]
public class SoundDataManager : GameDataManager<SoundData>;
