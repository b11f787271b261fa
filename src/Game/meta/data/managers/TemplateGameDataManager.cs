using Game.Data;
using VelmData;

namespace Game.Meta.Data;

/// <summary>A sample of the game-data manager extension point, over the sample table.</summary>
[GameDataManager(File = "Data/Game.vld")]
public class TemplateGameDataManager : GameDataManager<SampleData>
{
    public static TemplateGameDataManager? Instance => GameDataBroker.Instance.GetManager<TemplateGameDataManager>();
}
