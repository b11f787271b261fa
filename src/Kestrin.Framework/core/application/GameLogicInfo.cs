namespace Framework;

/// <summary>One registered logic class: its storage, whether its object came from it, and the object.</summary>
public sealed class GameLogicInfo(bool isFromSave, string saveStorage)
{
    public bool IsFromSave { get; internal set; } = isFromSave;

    public string SaveStorage { get; } = saveStorage;

    public IGameLogic? GameLogic { get; internal set; }
}
