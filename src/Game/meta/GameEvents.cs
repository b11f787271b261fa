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
    /// <summary>A match starts: the stadium's cup and the matches played, as text.</summary>
    public static void StartMatch(string? coupe, int matchLaunched) =>
        Send("StartMatch", new() { ["Coupe"] = coupe, ["Match launched"] = Text(matchLaunched) });

    /// <summary>A match ends: its 19 figures in the report's fixed order.</summary>
    public static void MatchEnd(in MatchReport report) => Send("MatchEnd", new(19)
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
