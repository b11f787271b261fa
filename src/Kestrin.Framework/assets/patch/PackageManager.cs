using Framework.Data;
using VelmData;

namespace Framework.AssetManagement.Patch;

/// <summary>The content package groups; the game data declares them, no data file of its own is loaded.</summary>
[GameDataManager]
public class PackageManager : GameDataManager<PackageGroup>;
