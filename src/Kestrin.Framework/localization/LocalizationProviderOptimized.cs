using Framework.Data;
using VelmData;

namespace Framework.Localization;

/// <summary>The tables of localised texts; it loads its strings files itself, so it declares none.</summary>
[GameDataManager]
public class LocalizationProviderOptimized : GameDataManager<LocalizedStringDataOptimized>;
