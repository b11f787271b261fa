/*
 * Checks the player's profile and the other saved data over whole runs of the game: first start,
 * save and restart, recovery from a corrupt file, and reconciliation with the data tables. Most
 * tests go through a GameWorld, whose save folder outlives each start, so a test can change the
 * profile, let the save timers write, kill the run and start again. Changes that the timers have
 * not yet written are lost at Kill. The last test drives the framework loading directly on a bare
 * host, because it needs a framework that is not yet initialized.
 */
using Framework;
using Game.Data;
using Game.Meta;
using Game.Meta.Data;

namespace Game.Tests.meta;

/// <summary>The profile and the game's other saved logics, started the way the executable starts them.</summary>
[Collection("broker")]
public sealed class ProfileTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ANewPlayerStartsWithTheStartingValues()
    {
        world.Start();
        var profile = GameWorld.Profile;
        // The number of save records a new profile must hold; their ids must run from 0 without
        // gaps, in order.
        var playable = CharacterDataManager.Instance!.GetCharacterCount(false);

        Assert.Equal(("New team", 200, 0, 0, 0), (profile.teamName, profile.kickPointsStock, profile.coins, profile.cupPoints, profile.tutoDone));
        Assert.Equal([1, 2, 0], profile.playerInOurTeamIndex!);
        Assert.Equal(Enumerable.Range(0, playable), profile.playerSaveData!.Select(c => c.idPlayersObject));
        // A new record already has its modifLevel mark set to 1, so its level is not rescaled
        // later.
        Assert.All(profile.playerSaveData!, c => Assert.Equal((1, 1), (c.level, c.modifLevel)));
        Assert.Equal(
            [PlayerType.DEFENSER, PlayerType.ATTACKER, PlayerType.MIDDLER],
            profile.playerSaveData!.Take(3).Select(c => c.playerType));
        Assert.Equal(TrophyRoadDataManager.Instance!.GetNumberOfSection(), profile.trophyRoadSaveDatas!.Count);
        Assert.DoesNotContain(profile.trophyRoadSaveDatas!, s => s.collected);
        Assert.Equal([true, false, false], profile.stadiumSaveDatas!.Select(s => s.unlocked));
        Assert.Equal((0, 0), (profile.cupSelected, profile.cupUnlocked));
        Assert.NotNull(GearManager.Instance!.allShirts);
        Assert.Empty(TutorialManager.Instance!.allFinishedTutorial!);
    }

    [Fact]
    public void WhatTheTimersSavedIsThereAfterTheProcessIsKilledAndStartedAgain()
    {
        world.Start();
        var profile = GameWorld.Profile;
        profile.coins = 345;
        profile.cupPoints = 120;
        profile.teamName = "Harbour Kings";
        profile.playerSaveData![1].level = 4;
        profile.playerSaveData![1].currentShirt = "Classic Shirt";
        FreeChestTimer.Reset(profile, static _ => { });
        // The absolute end is compared rather than the time left, because the second start sets
        // the clock back to UtcStart.
        var chestEnd = profile.freeChestGameTimer!.StartDate.AddSeconds(profile.freeChestGameTimer.Duration);
        GearManager.Instance!.AddNewStuff(new StuffSaveData(GearType.SHIRT, "Classic Shirt"), 3);
        TutorialManager.Instance!.FinishTutorial(TrophyRoad.FirstCollectTutorial);
        // Must come before Kill, which writes nothing itself.
        world.LetTheTimersSave();
        world.Kill();

        // Backups are filtered out and names sorted, as Directory.GetFiles guarantees no order.
        Assert.Equal(
            ["AdvertisementManager.dat", "BuildingManager.dat", "GearManager.dat", "SampleManager.dat", "StadiumManager.dat", "TutorialManager.dat", "UserData.dat", "VLUser.dat"],
            Directory.GetFiles(world.SaveFolder).Select(Path.GetFileName).Where(f => !f!.StartsWith("_backup", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

        world.Start();
        var restored = GameWorld.Profile;
        // maxCupPoints was not assigned above, yet must have followed cupPoints to 120.
        Assert.Equal((345, 120, 120, "Harbour Kings"), (restored.coins, restored.cupPoints, restored.maxCupPoints, restored.teamName));
        Assert.Equal((4, "Classic Shirt"), (restored.playerSaveData![1].level, restored.playerSaveData[1].currentShirt));
        Assert.Equal(chestEnd, restored.freeChestGameTimer!.StartDate.AddSeconds(restored.freeChestGameTimer.Duration));
        Assert.Equal(FreeChestTimer.TimerId, restored.freeChestGameTimer.ID);
        var shirt = GearManager.Instance!.GetStoredStuff(GearType.SHIRT, "Classic Shirt")!;
        Assert.Equal((0, 3, true), (shirt.level, shirt.numberCollected, shirt.isNew));
        Assert.True(TutorialManager.Instance!.TutorialIsFinished(TrophyRoad.FirstCollectTutorial));
    }

    [Fact]
    public void ACorruptProfileFileIsRestoredFromItsBackup()
    {
        world.Start();
        GameWorld.Profile.coins = 10;
        world.LetTheTimersSave();
        // The second save is what makes the backup useful: the file then holds 20 and the backup
        // the earlier 10.
        GameWorld.Profile.coins = 20;
        world.LetTheTimersSave();
        world.Kill();
        var file = Path.Combine(world.SaveFolder, "UserData.dat");
        var bytes = File.ReadAllBytes(file);
        // Flipping all bits of one byte is certain to change it and keeps the file length the
        // same.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(file, bytes);

        var host = world.Start();
        host.Log.Expect("UserData");

        // 10 can only come from the backup: the damaged file held 20, and a new profile starts
        // with 0.
        Assert.Equal(10, GameWorld.Profile.coins);
    }

    [Fact]
    public void AStartedProfileIsReconciledWithTheTables()
    {
        world.Start();
        var profile = GameWorld.Profile;
        var playable = profile.playerSaveData!.Count;
        // Levels and collected flags set here must survive, while the record with id 99, which
        // matches no character, must go and the removed last section must come back.
        profile.playerSaveData[2].level = 7;
        profile.playerSaveData.Add(new CharacterSaveData { idPlayersObject = 99, level = 9 });
        profile.trophyRoadSaveDatas![1].collected = true;
        profile.trophyRoadSaveDatas.RemoveAt(profile.trophyRoadSaveDatas.Count - 1);
        // Matches already played count as a finished tutorial, so the tutorial fields are all
        // expected at their final values.
        profile.nbMatchDone = 2;
        // Stadium 2 is unlocked while cup 1 is selected; both cup fields must move up to 2.
        profile.stadiumSaveDatas![2].unlocked = true;
        profile.cupSelected = 1;

        profile.OnDataUpdated();

        Assert.Equal(playable, profile.playerSaveData.Count);
        Assert.Equal(7, profile.playerSaveData[2].level);
        Assert.Equal(TrophyRoadDataManager.Instance!.GetNumberOfSection(), profile.trophyRoadSaveDatas.Count);
        Assert.True(profile.trophyRoadSaveDatas[1].collected);
        Assert.Equal((1, 1, 1, 3), (profile.tutoDone, profile.tutoTackleDone, profile.tutoUltDone, profile.tutoMatchs));
        Assert.Equal((2, 2), (profile.cupSelected, profile.cupUnlocked));
    }

    /// <summary>
    /// With mark 0 the level shrinks to about a quarter: 50 gives 12 and 25 gives 6, while 3 would
    /// drop below one and is held at 1. With mark 1 a level of 30 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(50, 0, 12)]
    [InlineData(25, 0, 6)]
    [InlineData(1, 0, 1)]
    [InlineData(30, 1, 30)]
    public void ALevelOfTheEarlierScaleIsRescaledOnceAndNeverBelowOne(int saved, int mark, int expected)
    {
        world.Start();
        var character = new CharacterSaveData { idPlayersObject = 0, level = saved, modifLevel = mark };

        character.Initialize();

        // The mark ends at 1 in every case, which is what stops a second Initialize from shrinking
        // the level again.
        Assert.Equal((expected, 1), (character.level, character.modifLevel));
    }

    [Fact]
    public void SeveralComponentsWaitingForTheFrameworkLoadItOnceAndALateOneIsReleasedAtOnce()
    {
        var host = new Kestrin.Testing.FrameworkHost(withUpdater: false);
        var loads = 0;
        // Stands in for the real framework scene and counts how often it is loaded.
        Helm.SceneManager.Register(Main.InitSceneName, () =>
        {
            loads++;
            new Helm.SceneObject("Main");
        });
        var first = Main.EnsureFrameworkIsLoaded(true);
        var second = Main.EnsureFrameworkIsLoaded(true);

        // Both waiters are advanced before the count is checked, so a load started by the second
        // one would be seen.
        Assert.True(first.MoveNext());
        Assert.True(second.MoveNext());
        Assert.Equal(1, loads);

        // Marks the framework as ready by reflection, without running its real start-up; null is
        // the target because the property is static.
        typeof(Main).GetProperty(nameof(Main.IsInitialized))!.SetValue(null, true);
        Assert.False(first.MoveNext());
        // A component that arrives after initialization must finish on its first step, with no
        // frame of waiting.
        Assert.False(Main.EnsureFrameworkIsLoaded(true).MoveNext());
        host.Dispose();
    }
}
