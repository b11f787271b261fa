/*
 * Plays several starts of the game within one test, to check which logic the provider hands out
 * and what survives on disk. StartUp resets the static state, runs the save task and then the
 * logic task, which looks for its storages among those the first has set up; SaveOnQuit ends a
 * run. Objects fetched before a StartUp belong to the former run, so the tests fetch them again
 * afterwards.
 */
using Framework;
using Framework.SaveManagement;
using Helm;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The start-up tasks "Saves" then "GameLogics" over one data folder, run again as the next start of the game.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GameLogicStorageTests : SaveFixture
{
    /// <summary>
    /// Read through Instance at each use, because StartSaves resets the save statics in mid-test
    /// and a kept reference could belong to the former run.
    /// </summary>
    private static SaveManager Manager => SaveManager.Instance;

    private static GameLogicProvider Provider => GameLogicProvider.Instance;

    public override void Dispose()
    {
        ResetLogics();
        base.Dispose();
    }

    [Fact]
    public void ALogicSavedInOneRunIsRestoredFromItsStorageInTheNext()
    {
        StartUp();
        var first = Provider.GetLogic<TestProfile>()!;
        Assert.False(Provider.GetInfo(typeof(TestProfile))!.IsFromSave);
        Assert.Equal("UserData", first.Storage);
        Assert.Same(first, Assert.Single(Manager.GetStorage<TestProfile>("UserData")!.Data));
        Assert.True(first.IsInitialized());
        first.coins = 12;
        first.nickname = "Ada";
        SaveOnQuit();

        StartUp();

        var restored = Provider.GetLogic<TestProfile>()!;
        // A different object proves that 12 and "Ada" came back through the storage and not
        // through an instance that outlived the reset.
        Assert.NotSame(first, restored);
        Assert.Same(restored, Assert.Single(Manager.GetStorage<TestProfile>("UserData")!.Data));
        Assert.True(Provider.GetInfo(typeof(TestProfile))!.IsFromSave);
        Assert.True(restored.FromSave);
        Assert.True(restored.IsInitialized());
        Assert.Equal(12, restored.coins);
        Assert.Equal("Ada", restored.nickname);
        Assert.Empty(Logs.Errors);
    }

    [Theory]
    [InlineData(false, "Failed to find storage UserData; TestProfile starts new and is not saved")]
    [InlineData(true, "Storage UserData holds a TestAccount, not a TestProfile; TestProfile starts new and is not saved")]
    public void AStorageThatCannotGiveTheLogicIsLoggedAndANewLogicIsUsedWithoutTouchingTheSave(bool otherClass, string error)
    {
        Logs.Expect("starts new and is not saved");
        // This run puts 5 coins on disk, the value that the last assertion must still find.
        StartUp();
        Provider.GetLogic<TestProfile>()!.coins = 5;
        SaveOnQuit();

        // StartUp is taken apart here: the storage has to be changed after the save task and
        // before the logic task looks for it.
        StartSaves();
        Manager.RemoveStorage("UserData");
        TestAccount? account = null;
        if (otherClass)
        {
            var accounts = Manager.AddStorage<TestAccount>("UserData", "Accounts.dat", true, false);
            accounts.Initialize();
            accounts.Enable();
            // Setting Storage is enough to join the storage of that name; no explicit add follows,
            // yet the account is found in Data below.
            account = new TestAccount { Storage = "UserData", token = "t" };
        }

        GameLogicProvider.GetInitializeTask().Start();

        var profile = Provider.GetLogic<TestProfile>()!;
        Assert.False(Provider.GetInfo(typeof(TestProfile))!.IsFromSave);
        Assert.Equal(0, profile.coins);
        Assert.True(string.IsNullOrEmpty(profile.Storage));
        Assert.True(profile.IsInitialized());
        Assert.Equal(error, Assert.Single(Logs.Errors));
        if (account is not null)
        {
            Assert.Same(account, Assert.Single(Manager.GetStorage<TestAccount>("UserData")!.Data));
        }

        // With no storage of its own the profile cannot pass 99 on, so the next start reads 5,
        // neither 99 nor the new logic's 0.
        profile.coins = 99;
        SaveOnQuit();
        StartUp();
        Assert.Equal(5, Provider.GetLogic<TestProfile>()!.coins);
    }

    [Fact]
    public void AReplacingLogicIsMarkedAsReadFromASaveAndJoinsTheStorageOfTheOneItReplaces()
    {
        StartUp();
        var cloud = new TestProfile { coins = 3 };

        Provider.SetLogic(cloud);

        Assert.Same(cloud, Provider.GetLogic<TestProfile>());
        // The object was built with new, so this mark comes from SetLogic and not from a load.
        Assert.True(cloud.FromSave);
        Assert.Equal("UserData", cloud.Storage);
        Assert.Contains(cloud, Manager.GetStorage<TestProfile>("UserData")!.Data);
        Assert.True(cloud.IsInitialized());
    }

    [Fact]
    public void ALogicAskedForBeforeItIsReplacedIsTheReplacementWhenAskedAgain()
    {
        StartUp();
        var first = Provider.GetLogic<TestProfile>();
        var cloud = new TestProfile { coins = 3 };

        Provider.SetLogic(cloud);

        Assert.NotNull(first);
        Assert.Same(cloud, Provider.GetLogic<TestProfile>());
    }

    /// <summary>A fresh start of the save system and the game-logic registry on the same data folder.</summary>
    private void StartUp()
    {
        StartSaves();
        GameLogicProvider.GetInitializeTask().Start();
    }

    private void StartSaves()
    {
        ResetLogics();
        ResetSaveStatics();
        // Must follow ResetLogics, which resets the updater as well.
        SystemUpdater.Initialize();
        SaveManager.GetInitializeTask(null).Start();
    }

    private static void SaveOnQuit()
    {
        Manager.CanSaveLocally = true;
        Manager.OnQuit();
    }

    private static void ResetLogics()
    {
        GameLogicProvider.Reset();
        GameLogicProvider.Storage = null;
        SystemUpdater.Reset();
    }
}
