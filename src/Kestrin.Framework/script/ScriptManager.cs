using VelmData;

namespace GameScripts;

/// <summary>The script texts of the data files, by id.</summary>
[GameDataManager(File = "Data/ScriptData.vld")]
public class ScriptManager : GameDataManager<ScriptData>;
