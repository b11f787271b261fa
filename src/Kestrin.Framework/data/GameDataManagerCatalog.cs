using Framework.AssetManagement.Patch;
using Framework.Data;
using Framework.Localization;
using Framework;

namespace VelmData;

/// <summary>A concrete manager class and how to make it.</summary>
public readonly record struct ManagerRegistration(Type ManagerType, Func<IGameDataManager> Create)
{
    public static ManagerRegistration Of<T>()
        where T : IGameDataManager, new() => new(typeof(T), static () => new T());
}

/// <summary>
/// The game-data manager classes of each module, in the order the broker searches them: the game's module
/// (which sets <see cref="GameModule"/> at start-up), "Kestrin-Framework", then "KestrinFramework-Core".
/// </summary>
public static class GameDataManagerCatalog
{
    static GameDataManagerCatalog() => FrameworkReset.Register(Reset);

    private static readonly ManagerRegistration[] FrameworkModule =
    [
        ManagerRegistration.Of<AchievementDataManager>(),
        ManagerRegistration.Of<SoundDataManager>(),
        ManagerRegistration.Of<ScriptManager>(),
        new(typeof(LocalizationProviderOptimized), static () => LocalizationProviderOptimized.Instance),
        ManagerRegistration.Of<PackageManager>(),
    ];

    // The core library holds only the manager base class, which is not concrete.
    private static readonly ManagerRegistration[] CoreModule = [];

    public static IReadOnlyList<ManagerRegistration> GameModule { get; set; } = [];

    public static IEnumerable<ManagerRegistration> InSearchOrder()
    {
        foreach (var registration in GameModule)
        {
            yield return registration;
        }

        foreach (var registration in FrameworkModule)
        {
            yield return registration;
        }

        foreach (var registration in CoreModule)
        {
            yield return registration;
        }
    }

    public static void Reset() => GameModule = [];
}
