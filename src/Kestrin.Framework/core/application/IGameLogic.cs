namespace Framework;

/// <summary>A logic module of the game, found by type scanning and reached through <see cref="GameLogicProvider.GetLogic{T}"/>.</summary>
public interface IGameLogic
{
    void Initialize();

    /// <summary>Called after installed data files have been reloaded.</summary>
    void OnDataUpdated();
}
