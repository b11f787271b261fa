using Framework;
using Game.Data;

namespace Game.Meta;

/// <summary>The analytics events the meta-game sends, with their names and property keys.</summary>
public static class GameEvents
{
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

    private static void Send(string name, Dictionary<string, object?> properties) => Log.TraceCategory("Tracking", "{0} ({1} properties)", name, properties.Count);
}
