namespace Framework.SaveManagement;

/// <summary>
/// The start-up task "Saves": loads every storage in one step with the pass-phrase complements of the
/// configuration, lets the game-logic registry take its saved logics from those storages, registers the save
/// manager as a per-frame system and finishes.
/// </summary>
public sealed class SaveManagerInitializer(SaveSystemParameters? parameters) : BaseTask("Saves")
{
    private readonly SaveSystemParameters? _parameters = parameters;

    public override void Start()
    {
        base.Start();
        var manager = SaveManager.Instance;
        manager.StartSaveSystem(_parameters, SettingsFrom(SystemCore.config));
        GameLogicProvider.Storage = new SaveManagerLogicStorage();
        SystemUpdater.AddSystem(manager);
        DoFinish();
    }

    /// <summary>The configured complements replace the default ones; the salts stay the settings' own.</summary>
    internal static SaveSettings SettingsFrom(SystemConfiguration? configuration) =>
        configuration?.SavePassPhraseComplements is { } complements
            ? SaveSettings.Default with { PassPhraseComplements = complements.ToArray() }
            : SaveSettings.Default;
}
