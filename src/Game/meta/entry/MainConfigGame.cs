using Framework;

namespace Game.Meta;

/// <summary>
/// The game's settings written into the framework's configuration: the analytics and attribution ids and the
/// save-file pass-phrase complement. They are settings of this game's build; another build sets its own. The
/// configuration record is never logged, so none of them reaches a log.
/// </summary>
public static class MainConfigGame
{
    public const string AnalyticsId = "7e41b09c5a3f2d18e6c4b27a90f35d1c";
    public const string AttributionId = "wquxetdb3nv5";
    public const string AttributionRevenueEventId = "hqoxef";
    public const string SavePassPhraseComplement = "TorvinLake";

    public static void Init(SystemConfiguration config)
    {
        config.amplitudeId = AnalyticsId;
        config.adjustId = AttributionId;
        config.adjustRevenueEventId = AttributionRevenueEventId;
    }
}
