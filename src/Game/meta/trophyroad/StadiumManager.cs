/*
 * Gives the game-logic provider a stored module that declares no saved properties and does nothing
 * when data updates; Instance may be null.
 */
using Framework;
using Framework.SaveManagement;

namespace Game.Meta;

/// <summary>An empty game-logic module with its own storage.</summary>
[Storage(Name = "StadiumManager", File = "StadiumManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class StadiumManager : SaveObject, IGameLogic
{
    public static StadiumManager? Instance => GameLogicProvider.Instance.GetLogic<StadiumManager>();

    public void OnDataUpdated()
    {
    }
}
