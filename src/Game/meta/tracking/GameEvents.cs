using System.Globalization;
using Framework.Helpers;

namespace Game.Meta.Tracking;

/// <summary>The match's figures that the end-of-match report carries, in the statistics' own terms.</summary>
public readonly record struct MatchReport(
    string Coupe,
    string Victory,
    int CupPoints,
    int LocalGoals,
    int VisitGoals,
    int MatchLaunched,
    int PlayerTacklesTried,
    int PlayerTacklesSucceeded,
    int PlayerPassesTried,
    int PlayerPassesSucceeded,
    int PlayerShots,
    int PlayerShotsOnTarget,
    int PlayerPossession,
    int OpponentShots,
    int PlayerSpecialPowerUsedDefense,
    int PlayerSpecialPowerUsedAttack,
    string GoldenGoal,
    int ChangeOfLead,
    int ChangeOfPossession);

/// <summary>
/// The game's analytics events: each builds its property map with the keys, order and value types the analytics
/// dashboards expect, and sends it through the tracking facade. Counts shown as texts are decimal texts.
/// </summary>
public static class GameEvents
{
    /// <summary>"StartMatch": the stadium's cup and the number of matches played, as text.</summary>
    public static Dictionary<string, object?> StartMatch(string coupe, int matchLaunched) => Send("StartMatch", new(StringComparer.Ordinal)
    {
        ["Coupe"] = coupe,
        ["Match launched"] = Text(matchLaunched),
    });

    /// <summary>"MatchEnd": the 19 figures of a finished match, in the report's fixed order.</summary>
    public static Dictionary<string, object?> MatchEnd(in MatchReport report) => Send("MatchEnd", new(StringComparer.Ordinal)
    {
        ["Coupe"] = report.Coupe,
        ["Victory"] = report.Victory,
        ["Cup points"] = report.CupPoints,
        ["Local goals"] = Text(report.LocalGoals),
        ["Visit goals"] = Text(report.VisitGoals),
        ["Match launched"] = Text(report.MatchLaunched),
        ["Player tackles tried"] = report.PlayerTacklesTried,
        ["Player tackles succeeded"] = report.PlayerTacklesSucceeded,
        ["Player passes tried"] = report.PlayerPassesTried,
        ["Player passes succeeded"] = report.PlayerPassesSucceeded,
        ["Player shots"] = report.PlayerShots,
        ["Player shots on target"] = report.PlayerShotsOnTarget,
        ["Player possession"] = report.PlayerPossession,
        ["Opponent shots"] = report.OpponentShots,
        ["Player special power used defense"] = report.PlayerSpecialPowerUsedDefense,
        ["Player special power used attack"] = report.PlayerSpecialPowerUsedAttack,
        ["Golden goal"] = report.GoldenGoal,
        ["Change of lead"] = report.ChangeOfLead,
        ["Change of possession"] = report.ChangeOfPossession,
    });

    /// <summary>"FirstMatchTick": one of the first match's timing reports.</summary>
    public static Dictionary<string, object?> FirstMatchTick(int tick, float matchTime, int shootNumber, float fps) => Send("FirstMatchTick", new(StringComparer.Ordinal)
    {
        ["Tick"] = tick,
        ["Match time"] = matchTime,
        ["Shoot number"] = shootNumber,
        ["FPS"] = fps,
    });

    /// <summary>"FirstMatchShoot": a shot of the player's first match.</summary>
    public static Dictionary<string, object?> FirstMatchShoot(string player, float shootPower, int shootNumber, float fps) => Send("FirstMatchShoot", new(StringComparer.Ordinal)
    {
        ["Player"] = player,
        ["Shoot power"] = shootPower,
        ["Shoot number"] = shootNumber,
        ["FPS"] = fps,
    });

    /// <summary>"OpenChest": "KICK" or "FREE".</summary>
    public static Dictionary<string, object?> OpenChest(string chestName) => Send("OpenChest", new(StringComparer.Ordinal) { ["Chest name"] = chestName });

    /// <summary>"LevelUp": a character's level-up try, with the level and price before it, as texts.</summary>
    public static Dictionary<string, object?> LevelUp(string player, int level, float price, bool success) => Send("LevelUp", new(StringComparer.Ordinal)
    {
        ["Player"] = player,
        ["level"] = Text(level),
        ["Price"] = price.ToString(CultureInfo.InvariantCulture),
        ["Success"] = success,
    });

    /// <summary>"StuffLevelUp": a gear item's new level as text and its price as a number.</summary>
    public static Dictionary<string, object?> StuffLevelUp(string stuff, int level, float price) => Send("StuffLevelUp", new(StringComparer.Ordinal)
    {
        ["Stuff"] = stuff,
        ["level"] = Text(level),
        ["Price"] = price,
    });

    /// <summary>"StuffEquiped": a gear item put on a character.</summary>
    public static Dictionary<string, object?> StuffEquiped(string stuff, int level, string player) => Send("StuffEquiped", new(StringComparer.Ordinal)
    {
        ["Stuff"] = stuff,
        ["level"] = Text(level),
        ["Player"] = player,
    });

    /// <summary>"TrophyRoadCollect": the reward type's name, the reward's id and the section's end value.</summary>
    public static Dictionary<string, object?> TrophyRoadCollect(string rewardType, string idReward, int price) => Send("TrophyRoadCollect", new(StringComparer.Ordinal)
    {
        ["Reward type"] = rewardType,
        ["id Reward"] = idReward,
        ["Price"] = price,
    });

    /// <summary>"TutoStep" of a lesson: the lesson and the step as texts.</summary>
    public static Dictionary<string, object?> TutoStep(int match, int step) => Send("TutoStep", new(StringComparer.Ordinal)
    {
        ["Match"] = Text(match),
        ["Step"] = Text(step),
    });

    /// <summary>"TutoStep" of the tackle (5) or special-power (6) panel: the step alone, as a number.</summary>
    public static Dictionary<string, object?> TutoStep(int step) => Send("TutoStep", new(StringComparer.Ordinal) { ["Step"] = step });

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, object?> Send(string name, Dictionary<string, object?> properties)
    {
        TrackingManager.Instance.LogEvent(name, properties);
        return properties;
    }
}
