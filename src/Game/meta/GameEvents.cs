using Framework;
using Framework.Helpers;
using Game.Data;

namespace Game.Meta;

/// <summary>The figures of a finished match that its end report carries, in the statistics' own terms.</summary>
public readonly record struct MatchReport(
    string? Coupe,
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
/// The analytics events the game sends, with their names, property keys in order and value types, handed to the
/// tracking facade. Counts shown as texts are decimal texts.
/// </summary>
public static class GameEvents
{
    private static readonly Dictionary<string, object?> MatchEndProperties;

    // Made with the first event of the run (the match's start), not at the first use of the table: at a match's end.
    static GameEvents() => MatchEndProperties = new(19);

    /// <summary>A match starts: the stadium's cup and the matches played, as text.</summary>
    public static void StartMatch(string? coupe, int matchLaunched) =>
        Send("StartMatch", new() { ["Coupe"] = coupe, ["Match launched"] = Text(matchLaunched) });

    /// <summary>
    /// A match ends: its 19 figures in the report's fixed order. The table is made once and filled again for every
    /// match (the tracking keeps copies, never the table), its counts in kept boxes.
    /// </summary>
    public static void MatchEnd(in MatchReport report)
    {
        var properties = MatchEndProperties;
        properties["Coupe"] = report.Coupe;
        properties["Victory"] = report.Victory;
        properties["Cup points"] = BoxedInts.Of(report.CupPoints);
        properties["Local goals"] = Text(report.LocalGoals);
        properties["Visit goals"] = Text(report.VisitGoals);
        properties["Match launched"] = Text(report.MatchLaunched);
        properties["Player tackles tried"] = BoxedInts.Of(report.PlayerTacklesTried);
        properties["Player tackles succeeded"] = BoxedInts.Of(report.PlayerTacklesSucceeded);
        properties["Player passes tried"] = BoxedInts.Of(report.PlayerPassesTried);
        properties["Player passes succeeded"] = BoxedInts.Of(report.PlayerPassesSucceeded);
        properties["Player shots"] = BoxedInts.Of(report.PlayerShots);
        properties["Player shots on target"] = BoxedInts.Of(report.PlayerShotsOnTarget);
        properties["Player possession"] = BoxedInts.Of(report.PlayerPossession);
        properties["Opponent shots"] = BoxedInts.Of(report.OpponentShots);
        properties["Player special power used defense"] = BoxedInts.Of(report.PlayerSpecialPowerUsedDefense);
        properties["Player special power used attack"] = BoxedInts.Of(report.PlayerSpecialPowerUsedAttack);
        properties["Golden goal"] = report.GoldenGoal;
        properties["Change of lead"] = BoxedInts.Of(report.ChangeOfLead);
        properties["Change of possession"] = BoxedInts.Of(report.ChangeOfPossession);
        Send("MatchEnd", properties);
    }

    /// <summary>One of the first match's timing reports.</summary>
    public static void FirstMatchTick(int tick, float matchTime, int shootNumber, float fps) =>
        Send("FirstMatchTick", new() { ["Tick"] = tick, ["Match time"] = matchTime, ["Shoot number"] = shootNumber, ["FPS"] = fps });

    /// <summary>A shot of the player's first match.</summary>
    public static void FirstMatchShoot(string? player, float shootPower, int shootNumber, float fps) =>
        Send("FirstMatchShoot", new() { ["Player"] = player, ["Shoot power"] = shootPower, ["Shoot number"] = shootNumber, ["FPS"] = fps });

    public static void OpenChest(ChestType type) =>
        Send("OpenChest", new() { ["Chest name"] = type.ToString() });

    public static void LevelUp(string? player, int level, int price, bool success) =>
        Send("LevelUp", new() { ["Player"] = player, ["level"] = Text(level), ["Price"] = Text(price), ["Success"] = success });

    public static void StuffLevelUp(string? stuff, int level, int price) =>
        Send("StuffLevelUp", new() { ["Stuff"] = stuff, ["level"] = Text(level), ["Price"] = price });

    public static void StuffEquiped(string? stuff, int level, string? player) =>
        Send("StuffEquiped", new() { ["Stuff"] = stuff, ["level"] = Text(level), ["Player"] = player });

    public static void TrophyRoadCollect(TrophyRoadData row) =>
        Send("TrophyRoadCollect", new() { ["Reward type"] = row.rewardType.ToString(), ["id Reward"] = row.idReward, ["Price"] = row.endValue });

    /// <summary>A lesson step: the lesson and the step as decimal text.</summary>
    public static void TutoStep(int match, int step) =>
        Send("TutoStep", new() { ["Match"] = Text(match), ["Step"] = Text(step) });

    /// <summary>The tackle (5) and ultimate (6) lessons: the step alone, as an integer.</summary>
    public static void TutoStep(int step) => Send("TutoStep", new() { ["Step"] = step });

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Send(string name, Dictionary<string, object?> properties) => TrackingManager.Instance.LogEvent(name, properties);
}
