/*
 * Checks what the game's analytics calls really send, by running them against the framework's test
 * host and reading back the events its analytics service recorded. A table pairs each call with
 * its expected name, keys and values, and one theory replays the rows. A separate fact sends two
 * match reports in a row and checks that neither overwrites the other. The host must exist before
 * an event is sent, because the events are read through the static TrackingManager.Instance.
 */
using Framework.Helpers;
using Game.Data;
using Game.Meta;

namespace Game.Tests.Meta;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because the tests share static singletons.
/// </summary>
[Collection("broker")]
public sealed class GameEventsTests
{
    private static readonly MatchReport Report = new(
        "Arena", "victory", 120, 3, 1, 7, 5, 4, 10, 8, 6, 3, 55, 2, 1, 2, "No", 1, 9);

    /// <summary>
    /// The calls are stored as delegates so that nothing is sent until the test has its host. The
    /// expected values are typed on purpose: StartMatch takes the number 7 but must send the text
    /// "7", while TutoStep(5) must send the number 5.
    /// </summary>
    public static TheoryData<string, Action, string[], object?[]> Events => new()
    {
        {
            "StartMatch", () => GameEvents.StartMatch("Arena", 7),
            ["Coupe", "Match launched"], ["Arena", "7"]
        },
        {
            "MatchEnd", () => GameEvents.MatchEnd(Report),
            [
                "Coupe", "Victory", "Cup points", "Local goals", "Visit goals", "Match launched", "Player tackles tried",
                "Player tackles succeeded", "Player passes tried", "Player passes succeeded", "Player shots",
                "Player shots on target", "Player possession", "Opponent shots", "Player special power used defense",
                "Player special power used attack", "Golden goal", "Change of lead", "Change of possession",
            ],
            ["Arena", "victory", 120, "3", "1", "7", 5, 4, 10, 8, 6, 3, 55, 2, 1, 2, "No", 1, 9]
        },
        {
            "FirstMatchTick", () => GameEvents.FirstMatchTick(1, 59f, 2, 60f),
            ["Tick", "Match time", "Shoot number", "FPS"], [1, 59f, 2, 60f]
        },
        {
            "FirstMatchShoot", () => GameEvents.FirstMatchShoot("Zed", 12.5f, 3, 30f),
            ["Player", "Shoot power", "Shoot number", "FPS"], ["Zed", 12.5f, 3, 30f]
        },
        { "OpenChest", () => GameEvents.OpenChest(ChestType.KICK), ["Chest name"], ["KICK"] },
        {
            "LevelUp", () => GameEvents.LevelUp("Zed", 4, 250, false),
            ["Player", "level", "Price", "Success"], ["Zed", "4", "250", false]
        },
        {
            "StuffLevelUp", () => GameEvents.StuffLevelUp("Boots", 2, 80),
            ["Stuff", "level", "Price"], ["Boots", "2", 80]
        },
        {
            "StuffEquiped", () => GameEvents.StuffEquiped("Boots", 2, "Zed"),
            ["Stuff", "level", "Player"], ["Boots", "2", "Zed"]
        },
        {
            "TrophyRoadCollect", () => GameEvents.TrophyRoadCollect(new TrophyRoadData { rewardType = RewardType.FREE_CHEST, idReward = 7, endValue = 400 }),
            ["Reward type", "id Reward", "Price"], ["FREE_CHEST", 7, 400]
        },
        { "TutoStep", () => GameEvents.TutoStep(1, 2), ["Match", "Step"], ["1", "2"] },
        { "TutoStep", () => GameEvents.TutoStep(5), ["Step"], [5] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventReachesTheAnalyticsServiceWithItsKeysInOrderAndTheirValueTypes(string name, Action send, string[] keys, object?[] values)
    {
        using var host = new FrameworkHost();

        send();

        var sent = Assert.Single(TrackingManager.Instance.Analytics.Events);
        Assert.Equal(name, sent.Name);
        Assert.Equal(keys, sent.Properties!.Keys);
        Assert.Equal(values, sent.Properties.Values);
        // Types are compared separately, so a number that turns into text or changes its numeric
        // type is reported as such; a null value gives a null type on both sides.
        Assert.Equal(values.Select(v => v?.GetType()), sent.Properties.Values.Select(v => v?.GetType()));
    }

    [Fact]
    public void EachMatchEndKeepsItsOwnFiguresWhenTheNextOneIsSent()
    {
        using var host = new FrameworkHost();

        GameEvents.MatchEnd(Report);
        GameEvents.MatchEnd(Report with { Coupe = null, Victory = "defeat", CupPoints = 5000, LocalGoals = 0, PlayerTacklesTried = 1500 });

        // Read only after both sends: if the two events shared one property dictionary, the first
        // would now show the second's values.
        var sent = TrackingManager.Instance.Analytics.Events.Select(e => e.Properties!).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal(["Arena", "victory", 120, "3", 5], new[] { sent[0]["Coupe"], sent[0]["Victory"], sent[0]["Cup points"], sent[0]["Local goals"], sent[0]["Player tackles tried"] });
        Assert.Equal([null, "defeat", 5000, "0", 1500], new[] { sent[1]["Coupe"], sent[1]["Victory"], sent[1]["Cup points"], sent[1]["Local goals"], sent[1]["Player tackles tried"] });
        // A null Coupe must still be sent as a key, so the count stays at 19.
        Assert.Equal(19, sent[1].Count);
    }
}
