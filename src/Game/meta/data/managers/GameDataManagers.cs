/*
 * Ties each table file to the record type of its rows: the attribute gives the path and the
 * generic argument the row type, so the two must change together. The classes add no members of
 * their own.
 */
using Game.Data;
using VelmData;

namespace Game.Meta.Data;

[GameDataManager(File = "Data/CharacterData.vld")]
public class CharacterDataManager : GameDataManager<CharacterData>;

[GameDataManager(File = "Data/ChestData.vld")]
public class ChestDataManager : GameDataManager<ChestData>;

[GameDataManager(File = "Data/GearData.vld")]
public class GearDataManager : GameDataManager<GearData>;

[GameDataManager(File = "Data/Game.vld")]
public class TemplateGameDataManager : GameDataManager<SampleData>;

[GameDataManager(File = "Data/StadiumData.vld")]
public class StadiumDataManager : GameDataManager<StadiumData>;

[GameDataManager(File = "Data/TrophyRoadData.vld")]
public class TrophyRoadDataManager : GameDataManager<TrophyRoadData>;
