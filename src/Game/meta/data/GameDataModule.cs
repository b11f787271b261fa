using Game.Data;
using VelmData;

namespace Game.Meta.Data;

/// <summary>The game module's part in data loading: its record types in the serializer and its managers in the broker's search.</summary>
public static class GameDataModule
{
    public static readonly IReadOnlyList<ManagerRegistration> Managers =
    [
        ManagerRegistration.Of<CharacterDataManager>(),
        ManagerRegistration.Of<ChestDataManager>(),
        ManagerRegistration.Of<GearDataManager>(),
        ManagerRegistration.Of<TemplateGameDataManager>(),
        ManagerRegistration.Of<StadiumDataManager>(),
        ManagerRegistration.Of<TrophyRoadDataManager>(),
    ];

    /// <summary>Registers the game's records and managers; safe to call more than once.</summary>
    public static void Register()
    {
        GameRecordsSerializer.Register();
        GameDataManagerCatalog.GameModule = Managers;
    }
}
