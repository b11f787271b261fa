/*
 * Checks the rules for what a player earns and pays: match payouts, chests, level-ups, gear, the
 * trophy road and the refill timers. Each test gets a freshly started game, after which the
 * constructor replaces the tuning with small fixed tables so that the results can be worked out by
 * hand. The tests set fields on the live profile, call one rule and read the same profile back.
 * Cards, gear and coins come partly from random draws, so those tests check ranges, sums or sets
 * over many draws.
 */
using Game.Data;
using Game.Match;
using Game.Meta;
using Game.Meta.Data;
using Helm;

namespace Game.Tests.meta;

/// <summary>The reward, cost and timer rules, on a started game with tuning of the test's own.</summary>
[Collection("broker")]
public sealed class RewardTests : IDisposable
{
    private readonly GameWorld world = new();

    public RewardTests()
    {
        world.Start();
        // Assigned after the start so that values loaded by it are replaced. Both curves are flat
        // and sit just off a whole number to expose the rounding: 7.99 must give 7 and -0.2 must
        // give -1, so both round down, where rounding to nearest would give 8 and 0.
        GameTuning.PlayerStats = new PlayerStats
        {
            maxLevel = 12,
            cardsCostByLevel = [2, 5, 10],
            coinsCostByLevel = [5, 20, 50],
            coeffLevelUpCharas = 1.1f,
            coeffLevelUpStuffs = 1.1f,
            cupsPointsEarnedByVictory = AnimationCurve.Linear(0f, 7.99f, 1f, 7.99f),
            cupsPointsLostByDefeat = AnimationCurve.Linear(0f, -0.2f, 1f, -0.2f),
            maxCupPoints = 1000,
        };
    }

    private static UserData Profile => GameWorld.Profile;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// 999 is the last value that uses the curves; from maxCupPoints, here 1000, a win gives 3 and
    /// a loss takes 12.
    /// </summary>
    [Theory]
    [InlineData(0, 7, -1)]
    [InlineData(999, 7, -1)]
    [InlineData(1000, 3, -12)]
    [InlineData(5000, 3, -12)]
    public void CupPointsFollowTheCurvesBelowTheMaximumAndAreFixedFromIt(int cups, int win, int loss)
    {
        Assert.Equal((win, loss), (GameTuning.PlayerStats.GetCupPointsEarned(cups), GameTuning.PlayerStats.GetCupPointsLost(cups)));
    }

    /// <summary>
    /// The stock limits the payout: in the second row only 12 points are left, so 12 are paid and
    /// the stock ends at 0. Every 100 kick points become a chest: in the last row 95 + 34 = 129
    /// leaves 29 points and one chest.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, string, int, int, int> Payouts => new()
    {
        // cupSelected, stock, kickPoints before, local, visit, K, K text, stock after, kickPoints after, chests after
        { 2, 200, 0, 3, 1, 34, "+34", 166, 34, 0 },
        { 0, 12, 0, 2, 0, 12, "+12", 0, 12, 0 },
        { 0, 0, 40, 0, 1, 0, "+0", 0, 40, 0 },
        { 3, 200, 0, 1, 1, 16, "+16", 184, 16, 0 },
        { 2, 200, 95, 3, 1, 34, "+34", 166, 29, 1 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void TheEndOfAMatchPaysCupPointsAndKickPointsCappedByTheStock(
        int cupSelected, int stock, int kickBefore, int local, int visit, int k, string kText, int stockAfter, int kickAfter, int chests)
    {
        Profile.cupSelected = cupSelected;
        Profile.kickPointsStock = stock;
        Profile.kickPoints = kickBefore;
        Profile.cupPoints = 10;

        var result = MatchRewards.Apply(Profile, GameTuning.PlayerStats, new KickTokenRefill(Profile), local, visit);

        Assert.Equal(k, result.KickPoints);
        // PreviousKickPoints must be the value from before the payout, although the profile has
        // already been changed when the result is read.
        Assert.Equal((kText, stockAfter, kickAfter, chests, kickBefore), (result.KickPointsText, Profile.kickPointsStock, Profile.kickPoints, Profile.kickChestsStock, result.PreviousKickPoints));
        // The opponent's cups are held only to a range, with both ends included.
        Assert.InRange(result.OpponentCups, 0, 30);
        Assert.Equal(local + " - " + visit, result.Score);
    }

    [Fact]
    public void CupPointsHaveNoFloorAndTheirMaximumNeverFalls()
    {
        Profile.cupPoints = 0;
        Profile.maxCupPoints = 50;

        // The defeat comes first, from 0 points, so that the total really goes negative: 0 - 1 =
        // -1, and the win then brings it to -1 + 7 = 6. The maximum stays at 50 throughout.
        var loss = MatchRewards.Apply(Profile, GameTuning.PlayerStats, new KickTokenRefill(Profile), 0, 2);
        var win = MatchRewards.Apply(Profile, GameTuning.PlayerStats, new KickTokenRefill(Profile), 2, 0);

        // The player's gain is written with a space, "+ 7", but the opponent's without, "+7".
        Assert.Equal(("-1", string.Empty, "+ 7", "-1"), (loss.CupPointsText, string.Empty, win.CupPointsText, win.OpponentCupPointsText));
        Assert.Equal("+7", loss.OpponentCupPointsText);
        Assert.Equal((6, 50), (Profile.cupPoints, Profile.maxCupPoints));
    }

    [Fact]
    public void TheLastTutorialLessonRaisesTutoDoneBeforeThePayout()
    {
        // Two lessons are done, so the match below is the one that completes the tutorial; a new
        // profile has tutoDone at 0.
        Profile.tutoMatchs = 2;

        MatchRewards.Apply(Profile, GameTuning.PlayerStats, new KickTokenRefill(Profile), 1, 0);

        Assert.Equal(1, Profile.tutoDone);
    }

    [Fact]
    public void ChestDrawsStayInsideTheirRangeAndEveryShownCardIsCredited()
    {
        // Enough stock for the 300 paid openings below, which must leave exactly 100.
        Profile.kickChestsStock = 400;
        var kick = ChestDataManager.Instance!.GetChestData(ChestType.KICK)!;
        var coins = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var before = Profile.coins;
            var opening = ChestOpening.Open(Profile, ChestType.KICK, free: false)!;
            // The upper limit of the draw is exclusive while InRange includes both ends, hence the
            // minus one.
            Assert.InRange(opening.Coins, kick.minRewardSoftCurrency, kick.maxRewardSoftCurrency - 1);
            Assert.Equal(before + opening.Coins, Profile.coins);
            // Collects the amounts drawn so that the exclusive maximum can be checked over all 300
            // openings.
            coins.Add(opening.Coins);
        }

        Assert.Equal(100, Profile.kickChestsStock);
        Assert.DoesNotContain(kick.maxRewardSoftCurrency, coins);

        // A free opening must leave the stock alone, which the last assertion confirms with the
        // same 100.
        var chest = ChestOpening.Open(Profile, ChestType.KICK, free: true)!;
        var cards = new List<ChestOpening.Card>();
        // Next hands out one card per call and returns null when the chest is empty.
        while (chest.Next() is { } card)
        {
            cards.Add(card);
        }

        Assert.Equal(kick.rewardsObjectsNumber + kick.rewardsCharactersNumber, cards.Count);
        // Object cards come before character cards, so Take and Skip at rewardsObjectsNumber
        // separate the two kinds.
        Assert.All(cards.Take(kick.rewardsObjectsNumber), c => Assert.InRange(c.Count, kick.minRewardObjectOccurences, kick.maxRewardObjectOccurences - 1));
        Assert.All(cards.Skip(kick.rewardsObjectsNumber), c => Assert.True(c.Character!.unlocked));
        Assert.Equal(100, Profile.kickChestsStock);
    }

    [Fact]
    public void ATrophyRoadCardRewardGivesExactlyItsCount()
    {
        // Which character gets the cards is not known in advance, so the sum over all unlocked
        // ones is compared. The list holds the profile's own records and therefore shows the new
        // counts afterwards.
        var tobi = Profile.playerSaveData!.Where(c => c.unlocked).ToList();
        var before = tobi.Sum(c => c.numberCollected);

        var opening = ChestOpening.Cards(Profile, isStuff: false, count: 5);

        Assert.Equal(5, opening.Next()!.Count);
        // The five cards arrive as one card with a count of 5, not as five separate ones.
        Assert.Null(opening.Next());
        Assert.Equal(before + 5, tobi.Sum(c => c.numberCollected));
    }

    [Fact]
    public void LevelsCostTheTablesEntriesAndRaiseTheStats()
    {
        var rico = Profile.GetCharacterSaveData(0)!;
        var baseSpeed = rico.GetData()!.stats!.baseSpeed;
        // Going from level 1 to 2 costs the first entry of each table, 2 cards and 5 coins. Three
        // cards are enough, but 4 coins are one short.
        rico.numberCollected = 3;
        Profile.coins = 4;

        // CanLevelUp does not take coins into account, so it is true here while the level-up
        // itself is refused and changes nothing.
        Assert.True(Upgrades.CanLevelUp(rico));
        Assert.False(Upgrades.LevelUpCharacter(Profile, rico));
        Assert.Equal(1, rico.level);

        Profile.coins = 30;
        Assert.True(Upgrades.LevelUpCharacter(Profile, rico));

        // 3 - 2 = 1 card and 30 - 5 = 25 coins remain.
        Assert.Equal((2, 1, 25), (rico.level, rico.numberCollected, Profile.coins));
        Assert.Equal(baseSpeed * 1.1f, rico.currentSpeed);
        // The coefficient is applied once per level above the first. It is multiplied step by step
        // here because the floats are compared exactly.
        Assert.Equal(baseSpeed * 1.1f * 1.1f, rico.GetSpeedByLevel(3));
        // Level 2 asks for 5 cards and only one is left, though 25 coins would cover the price of
        // 20.
        Assert.False(Upgrades.CanLevelUp(rico));
    }

    [Fact]
    public void GearIsCreditedUpgradedAndWornOnlyWhenOwned()
    {
        var gear = GearManager.Instance!;
        var shirt = new StuffSaveData(GearType.SHIRT, "Classic Shirt");
        var rico = Profile.GetCharacterSaveData(0)!;

        // Gear the player does not own is refused, and the character must gain no stats from the
        // attempt.
        Assert.False(Upgrades.Equip(rico, gear.GetStuff(GearType.SHIRT, "Pro Shirt")));
        Assert.Equal(0f, gear.GetStatsAddedByGear(rico).speed);

        gear.AddNewStuff(shirt, 2);
        // Adding the same item again only raises its count, 2 + 4 = 6; the level of 5 on the added
        // copy is ignored and the stored level stays 0.
        gear.AddNewStuff(new StuffSaveData(GearType.SHIRT, "Classic Shirt") { level = 5 }, 4);
        var stored = gear.GetStoredStuff(GearType.SHIRT, "Classic Shirt")!;
        Assert.Equal((0, 6, true), (stored.level, stored.numberCollected, stored.isNew));
        Assert.True(stored.CanBeUpgrade());
        Assert.Equal(1, gear.GetNumberOfStuffUpgradable(GearType.SHIRT));

        Profile.coins = 100;
        Assert.True(Upgrades.UpgradeGear(Profile, stored));
        // Gear starts at level 0, so its first upgrade uses the first table entry: 6 - 2 = 4 cards
        // and 100 - 5 = 95 coins.
        Assert.Equal((1, 4, 95), (stored.level, stored.numberCollected, Profile.coins));
        // The next upgrade needs 5 cards and 4 are left.
        Assert.False(stored.CanBeUpgrade());

        Assert.True(Upgrades.Equip(rico, stored));
        // The gear's baseMovement is what is added to the character's speed.
        Assert.Equal(stored.Data!.stats!.baseMovement, gear.GetStatsAddedByGear(rico).speed);
        Assert.True(rico.IsEquiped(stored));
    }

    [Fact]
    public void OnlyItemsTheHighestUnlockedCupAllowsAreDrawn()
    {
        var gear = GearManager.Instance!;
        var drawn = new HashSet<string?>();
        // A single draw would prove little, as it could hit the allowed item by chance; repeated
        // draws make a forbidden one very likely to appear.
        for (var i = 0; i < 100; i++)
        {
            drawn.Add(gear.GetRandomStuffAvailable(GearType.SOCKS)!.id);
        }

        Assert.Equal(["Classic Socks"], drawn);
        // Raising the unlocked cup widens the pool; the set keeps the earlier item, so the final
        // count of three includes Classic Socks.
        Profile.RaiseCupUnlocked(2);
        for (var i = 0; i < 200; i++)
        {
            drawn.Add(gear.GetRandomStuffAvailable(GearType.SOCKS)!.id);
        }

        Assert.Equal(3, drawn.Count);
    }

    [Fact]
    public void AReachedStadiumSectionUnlocksAndSelectsItsStadiumOnce()
    {
        var row = TrophyRoadDataManager.Instance!.GetData()!.First(r => r.rewardType == RewardType.STADIUM);
        // Reaching the end value exactly is enough; nothing above it is needed.
        Profile.cupPoints = row.endValue;

        Assert.Equal([row], TrophyRoad.UnlockReachedStadiums(Profile));
        // The second call finds the stadium already unlocked and reports nothing, so a caller sees
        // each unlock once.
        Assert.Empty(TrophyRoad.UnlockReachedStadiums(Profile));
        Assert.True(StadiumDataManager.GetStadiumSaveData(row.idReward)!.unlocked);
        Assert.Equal((row.idReward, row.idReward), (Profile.cupSelected, Profile.cupUnlocked));
    }

    [Fact]
    public void ASectionIsCollectedOnceAndOnlyOnceReached()
    {
        var coins = Profile.trophyRoadSaveDatas!.First(s => s.GetData()!.rewardType == RewardType.COINS);
        var end = coins.GetData()!.endValue;
        // One point short of the section's end must be refused, and the refusal must not mark it
        // collected, or the next call would fail.
        Profile.cupPoints = end - 1;
        Assert.False(TrophyRoad.Collect(Profile, coins));

        Profile.cupPoints = end;
        Assert.True(TrophyRoad.Collect(Profile, coins));
        Assert.False(TrophyRoad.Collect(Profile, coins));
        Assert.True(TutorialManager.Instance!.TutorialIsFinished(TrophyRoad.FirstCollectTutorial));

        // Losing points later does not take the collected mark back, but the current section and
        // the next reward follow the points down to the first section.
        Profile.cupPoints = 0;
        Assert.True(coins.collected);
        Assert.Same(Profile.trophyRoadSaveDatas![0], TrophyRoad.CurrentSection(Profile));
        Assert.Same(Profile.trophyRoadSaveDatas![0], TrophyRoad.NextReward(Profile));
    }

    [Fact]
    public void AReachedCharacterSectionUnlocksItsCharacter()
    {
        var section = Profile.trophyRoadSaveDatas!.First(s => s.GetData()!.rewardType == RewardType.CHARACTER);
        var row = section.GetData()!;
        var character = Profile.GetCharacterSaveData(row.idReward)!;
        Profile.cupPoints = row.endValue;

        // Meeting the points does not unlock the character by itself; the section has to be
        // collected.
        Assert.False(character.unlocked);
        Assert.True(TrophyRoad.CollectCharacter(Profile, section));
        Assert.True(character.unlocked);
        Assert.False(TrophyRoad.CollectCharacter(Profile, section));
        // The table can also be asked in reverse: from a character to the points that unlock it.
        Assert.Equal(row.endValue, TrophyRoadDataManager.Instance!.GetTrophyToUnlockCharacter(character));
    }

    [Fact]
    public void TheKickTokenTimerRefillsAndTheFreeChestBlocksUntilNineOClock()
    {
        GameTuning.Scene = new SceneTuning { tokenTimer = 60, kickPointsEarned = 20 };
        Profile.kickPointsStock = 150;
        var refill = new KickTokenRefill(Profile);
        refill.SetTokenTimer();
        // The game starts at 08:30, so the first wait of 1800 seconds ends at 09:00; after it the
        // timer runs for the full 60 minutes.
        Assert.Equal(1800, Profile.kickTokensGameTimer!.GetTimeLeft(), 0);

        // One second beyond the wait lets the timer expire once, adding 20 to the stock of 150 and
        // starting the next hour.
        world.Host!.StepSeconds(1801, 1f);
        Assert.Equal(170, Profile.kickPointsStock);
        Assert.InRange(Profile.kickTokensGameTimer.GetTimeLeft(), 3598, 3600);

        var opened = 0;
        FreeChestTimer.Init(Profile, _ => opened++);
        var end = Profile.freeChestGameTimer!.GetTimeLeft();
        // The clock now stands at 09:00:01, one second past the daily opening, so the wait is a
        // full day less that second.
        Assert.Equal(24 * 3600 - 1, end, 0);
        world.Host.StepSeconds(60, 1f);
        // A second Init must pick up the running timer instead of restarting it, so the 60 seconds
        // stepped are missing from the time left.
        FreeChestTimer.Init(Profile, _ => opened++);
        Assert.Equal(end - 60, Profile.freeChestGameTimer.GetTimeLeft(), 0);
        Assert.Equal(0, opened);
    }

    /// <summary>
    /// The target is nine o'clock on the same day up to and including 09:00:00; one second later it
    /// moves to the next day.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T08:30:00", "2026-03-10T09:00:00")]
    [InlineData("2026-03-10T09:00:00", "2026-03-10T09:00:00")]
    [InlineData("2026-03-10T09:00:01", "2026-03-11T09:00:00")]
    public void TheFreeChestOpensAgainAtTheNextNineOClock(string now, string target) =>
        Assert.Equal(DateTime.Parse(target, System.Globalization.CultureInfo.InvariantCulture), FreeChestTimer.NextTarget(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
}
