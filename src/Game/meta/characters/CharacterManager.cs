/*
 * Stores under the name "BuildingManager", not under its class name, and has no saved properties
 * and an update hook that does nothing.
 */
using Framework;
using Framework.SaveManagement;

namespace Game.Meta;

/// <summary>An empty game-logic module with its own storage.</summary>
[Storage(Name = "BuildingManager", File = "BuildingManager.dat", SaveFrequency = SaveFrequency.Seconds, Frequency = 1f)]
public sealed class CharacterManager : SaveObject, IGameLogic
{
    public static CharacterManager? Instance => GameLogicProvider.Instance.GetLogic<CharacterManager>();

    public void OnDataUpdated()
    {
    }
}
