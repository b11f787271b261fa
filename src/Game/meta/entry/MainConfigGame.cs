using Framework;

namespace Game.Meta;

/// <summary>
/// The game's side of the framework's configuration. The analytics and attribution ids are settings of the
/// shipped configuration file, so a build changes them without code; a missing one is reported by name only.
/// The save-file pass-phrase complement is this game's own setting, written into the record at start-up.
/// </summary>
public static class MainConfigGame
{
    public const string SavePassPhraseComplement = "TorvinLake";

    public static void Init(SystemConfiguration config)
    {
        Require(config.amplitudeId, nameof(config.amplitudeId));
        Require(config.adjustId, nameof(config.adjustId));
        Require(config.adjustRevenueEventId, nameof(config.adjustRevenueEventId));
    }

    private static void Require(string? value, string name)
    {
        if (string.IsNullOrEmpty(value))
        {
            Log.Warning("The configuration sets no {0}; the service it identifies stays off", name);
        }
    }
}
