using VelmData;

namespace GameScripts;

/// <summary>One script text, kept by the script manager and run by the script language.</summary>
public class ScriptData : GameData
{
    public string? Script { get; set; }
}
