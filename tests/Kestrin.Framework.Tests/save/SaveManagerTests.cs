/*
 * Drives the save manager through whole runs of a game in a temporary folder with a manual clock,
 * and checks which files are written, when, and what the next run reads back. A test first calls
 * Start, then usually switches local saving on, attaches records to a storage by name and passes
 * time with Frames, which moves the player and updates the manager. A second run is simulated by
 * RestartAndGet, which drops the static save state and loads again from the same folder, so only
 * what reached the disk survives.
 */
using Framework;
using Framework.Reflection;
using Framework.SaveManagement;
using Helm;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// The save system lives in statics, so the class joins the shared xUnit collection, whose tests do
/// not run in parallel with one another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveManagerTests : SaveFixture
{
    private HelmPlayer player = null!;

    /// <summary>
    /// Looked up on each use rather than kept in a field, because RestartAndGet resets the instance
    /// and a kept reference would point to the previous run.
    /// </summary>
    private SaveManager Manager => SaveManager.Instance;

    private string UserDataPath => Path.Combine(SaveFolderPath, "UserData.dat");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstStartCreatesTheFolderAndOneEmptyStoragePerDeclaredClassWritingNothing(bool preparedAhead)
    {
        if (preparedAhead)
        {
            // Preparing ahead must leave the disk alone; the folder appears only with the real
            // start.
            SaveManager.PrepareStart(TypeDetector.Current, SaveSettings.Default);
            Assert.False(Directory.Exists(SaveFolderPath));
        }

        Start();

        Assert.True(Directory.Exists(SaveFolderPath));
        Assert.Equal(["Account", "AdvertisementManager", "Currency", "SaveConfig", "UserData", "VLUser"], Manager.StoragesMap.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("SaveConfig", Manager.StoragesMap.Keys.First());
        Assert.All(Manager.StoragesMap.Values, s => Assert.True(s.Protect && s.CanSave));
        // The declared frequency picks the timer: UserData asks for 0.8 in seconds and gets a
        // clock timer, while Account's 0.01 gives a frame timer with interval 0. SaveConfig has
        // none.
        Assert.IsType<ClockTimer>(Manager.GetStorage("UserData")!.Timer);
        Assert.Equal(0, Assert.IsType<FrameTimer>(Manager.GetStorage("Account")!.Timer).FrameInterval);
        Assert.Null(Manager.GetStorage("SaveConfig")!.Timer);
        Assert.True(Guid.TryParse(Manager.Id, out _));
        Assert.Equal(Manager.Id, Manager.Id!.ToLowerInvariant());
        Assert.Empty(Directory.GetFileSystemEntries(SaveFolderPath));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void ChangesMadeWhileLocalSavingIsOffAreHeldAndWrittenAfterItIsSwitchedOn()
    {
        Start();
        var profile = new TestProfile { Storage = "UserData" };
        profile.coins = 40;

        Frames(4, 0.5f);
        Manager.OnPause(true);
        Assert.False(File.Exists(UserDataPath));
        // Both changes, attaching the profile and setting its coins, are counted as pending;
        // neither two seconds of frames nor a pause has written them.
        Assert.Equal(2, Manager.PendingChangesCount);

        Manager.CanSaveLocally = true;
        Assert.Equal(0, Manager.PendingChangesCount);
        Assert.True(Manager.GetStorage("UserData")!.IsDirty);
        // One frame of 0.5 s is short of the 0.8 s interval; the second brings the total to 1.0 s
        // and the file is written.
        Frames(1, 0.5f);
        Assert.False(File.Exists(UserDataPath));
        Frames(1, 0.5f);
        Assert.True(File.Exists(UserDataPath));

        Assert.Equal(40, RestartAndGet<TestProfile>("UserData").coins);
    }

    [Fact]
    public void AChangeIsWrittenWithinTheStorageIntervalAndACleanStorageIsNotWritten()
    {
        Start();
        Manager.CanSaveLocally = true;
        var profile = new TestProfile { Storage = "UserData" };
        var storage = Manager.GetStorage("UserData")!;

        // Three frames of 0.3 s make 0.9 s, just past the 0.8 s interval, so exactly one save is
        // due. The ten frames after it cover several intervals but find nothing dirty.
        Frames(3, 0.3f);
        Assert.Equal(1, storage.SaveCount());
        var written = File.GetLastWriteTimeUtc(UserDataPath);

        Frames(10, 0.3f);
        Assert.Equal(1, storage.SaveCount());

        profile.coins = 2;
        Frames(3, 0.3f);
        Assert.Equal(2, storage.SaveCount());
        // Not a strict comparison, since two quick writes can carry the same file time; the save
        // count above is what proves the second write.
        Assert.True(File.GetLastWriteTimeUtc(UserDataPath) >= written);
    }

    [Fact]
    public void TheAccountIsWrittenOnTheFirstFrameItIsDirty()
    {
        Start();
        Manager.CanSaveLocally = true;
        var account = new TestAccount { Storage = "Account" };
        account.token = "t";

        Frames(1, 0.016f);

        Assert.True(File.Exists(Path.Combine(SaveFolderPath, "Account.dat")));
    }

    [Fact]
    public void PauseAndQuitWriteEveryDirtyStorageAtOnceResumeWritesNothing()
    {
        Start();
        Manager.CanSaveLocally = true;
        _ = new TestProfile { Storage = "UserData", coins = 1 };

        Manager.OnPause(false);
        Assert.False(File.Exists(UserDataPath));
        Manager.OnPause(true);
        Assert.True(File.Exists(UserDataPath));

        RestartAndGet<TestProfile>("UserData").coins = 8;
        // The restart made a new manager, which starts with local saving off, so it has to be
        // switched on again before the quit can write.
        Manager.CanSaveLocally = true;
        Manager.GetStorage("UserData")!.SetAsDirty();
        Manager.OnQuit();
        Assert.Equal(8, RestartAndGet<TestProfile>("UserData").coins);
    }

    [Fact]
    public void AVetoStopsTimerSavesButNotPauseSaves()
    {
        Start();
        Manager.CanSaveLocally = true;
        Manager.SetAllowStorageAutoSaveDelegate(() => false);
        _ = new TestProfile { Storage = "UserData", coins = 1 };

        // Five seconds pass, several times the 0.8 s interval, so only the veto can explain the
        // missing file.
        Frames(10, 0.5f);
        Assert.False(File.Exists(UserDataPath));

        Manager.OnPause(true);
        Assert.True(File.Exists(UserDataPath));
    }

    // Keys derived ahead under the start's own salt are taken; under another salt they are not, and each run reads
    // what the other wrote. Before the second run the files are read ahead too: the run still holds one record each.
    [Theory]
    [InlineData(null)]
    [InlineData("Kestrin-SaveSalt")]
    [InlineData("Another-SaveSalt")]
    public void TwoRunsOnOneFolderReadWhatTheFirstWrote(string? saltPreparedAhead)
    {
        PrepareAhead(saltPreparedAhead);
        Start();
        Manager.CanSaveLocally = true;
        var profile = new TestProfile { Storage = "UserData", nickname = "Ada" };
        profile.items = [new TestItem { ObjectId = "boots", level = 2 }];
        profile.items.Add(new TestItem { ObjectId = "shirt", level = 4 });
        Manager.OnQuit();

        PrepareAhead(saltPreparedAhead);
        // RestartAndGet also fails if the storage holds more than one record, which catches files
        // read ahead being added twice.
        var second = RestartAndGet<TestProfile>("UserData");

        Assert.Equal("Ada", second.nickname);
        Assert.Equal(["boots", "shirt"], second.items!.Select(i => i.ObjectId));
        Assert.Equal(4, second.items![1].level);
        Assert.Contains("\"ObjectId\":\"shirt\"", Manager.GetSaveFilesContent(["UserData"])["UserData"], StringComparison.Ordinal);
    }

    [Fact]
    public void LookupsByNameTypeAndFileName()
    {
        Start();

        Assert.Same(Manager.GetStorage("UserData"), Manager.GetStorage(typeof(TestProfile)));
        Assert.Same(Manager.GetStorage("Account"), Manager.GetStorageByFilename("Account.dat"));
        Assert.Null(Manager.GetStorage(typeof(TestItem)));
        Assert.Null(Manager.GetStorage(string.Empty));
        // A storage asked for by name with the wrong record type gives null rather than a failed
        // cast.
        Assert.Null(Manager.GetStorage<TestAccount>("UserData"));
        Assert.Throws<ArgumentNullException>(() => Manager.AddStorage<TestProfile>("", "x.dat", true, false));
    }

    [Fact]
    public void AccessDeniedIsNotifiedAtMostOncePerFiveMinutesAndOutOfMemoryApart()
    {
        var denied = 0;
        var memory = 0;
        SaveManager.OnUnauthorizedException = _ => denied++;
        SaveManager.OnOutOfMemoryException = _ => memory++;

        SaveManager.CheckException(new UnauthorizedAccessException());
        Clock.Advance(10);
        SaveManager.CheckException(new UnauthorizedAccessException());
        SaveManager.CheckException(new OutOfMemoryException());
        SaveManager.CheckException(new IOException());
        SaveManager.CheckException(null);
        // This brings the clock to 300 s after the first notice but only 290 s after the
        // suppressed one, so the second notice shows that a suppressed exception does not restart
        // the five minutes.
        Clock.Advance(290);
        SaveManager.CheckException(new UnauthorizedAccessException());

        Assert.Equal(2, denied);
        Assert.Equal(1, memory);
    }

    [Fact]
    public void ASaveStuckForFiveSecondsIsClearedByTheWatchdogWithOneReport()
    {
        Logs.Expect("Should have occured");
        Start();
        Manager.CanSaveLocally = true;
        var storage = Manager.GetStorage("UserData")!;
        // Begins a save that nothing ends. After 9 frames (4.5 s) it is still marked as saving; 2
        // more reach 5.5 s, past the five-second limit.
        storage.BeginSave();

        Frames(9, 0.5f);
        Assert.True(storage.IsSaving);
        Frames(2, 0.5f);

        Assert.False(storage.IsSaving);
        Assert.Single(Logs.Errors, l => l.Contains("Should have occured", StringComparison.Ordinal) && l.Contains("context: UserData", StringComparison.Ordinal));
    }

    [Fact]
    public void FaultsAreLoggedAtOnceAndTheirBugEventIsSentOnTheMainThreadAtItsNextUpdate()
    {
        Logs.Expect("WriteData NullPointer");
        var mainThread = Environment.CurrentManagedThreadId;
        var events = new List<(string Name, Dictionary<string, object?> Properties, int Thread)>();
        BaseStorage.OnTrackingEvent = (name, properties) => events.Add((name, properties, Environment.CurrentManagedThreadId));

        var worker = new Thread(() => BaseStorage.DebugTracking("WriteData NullPointer", "context", "UserData.dat", "details", "_saveInfo"));
        worker.Start();
        // Joining the worker first makes the empty event list below meaningful: the call has
        // finished, yet its event still waits for the main thread's update.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Contains(Logs.Errors, l => l.Contains("[Save]", StringComparison.Ordinal) && l.EndsWith("WriteData NullPointer\ncontext: UserData.dat\ndetails: _saveInfo", StringComparison.Ordinal));
        Assert.Empty(events);
        Host.Step();
        var sent = Assert.Single(events);
        Assert.Equal(("[BUG SAVE]", mainThread), (sent.Name, sent.Thread));
        Assert.Equal("WriteData NullPointer", sent.Properties["type"]);
        Assert.Equal("UserData.dat", sent.Properties["context"]);
    }

    [Fact]
    public void DeleteAndQuitDeletesTheSaveFilesKeepsTheBackupsAndLeavesTheUpdater()
    {
        SystemUpdater.Initialize();
        Start();
        SystemUpdater.AddSystem(Manager);
        Manager.CanSaveLocally = true;
        var profile = new TestProfile { Storage = "UserData", coins = 1 };
        // Two saves with a change between them, so that a backup exists beside the save file
        // before the delete.
        Manager.OnPause(true);
        profile.coins = 2;
        Manager.OnPause(true);

        Manager.DeleteAndQuit();

        Assert.False(File.Exists(UserDataPath));
        Assert.True(File.Exists(Path.Combine(SaveFolderPath, "_backup_0_UserData.dat")));
        // RemoveSystem returning false shows that the manager had already left the updater.
        Assert.False(SystemUpdater.RemoveSystem(Manager));
    }

    /// <summary>
    /// A null salt means no preparation at all; otherwise only the salt differs from the default
    /// settings.
    /// </summary>
    private static void PrepareAhead(string? salt)
    {
        if (salt is not null)
        {
            SaveManager.PrepareStart(TypeDetector.Current, SaveSettings.Default with { SaveSalt = System.Text.Encoding.ASCII.GetBytes(salt) });
        }
    }

    /// <summary>
    /// Must run before Frames, which needs the player made here. The player shares the fixture's
    /// clock.
    /// </summary>
    private void Start()
    {
        player = new HelmPlayer(new NullBackend(), Clock);
        Manager.StartSaveSystem(null);
    }

    /// <summary>
    /// Saves nothing itself: changes not yet written are lost, as in a crash.
    /// </summary>
    private T RestartAndGet<T>(string storage)
        where T : SaveData
    {
        ResetSaveStatics();
        Start();
        return Assert.Single(Manager.GetStorage<T>(storage)!.Data);
    }

    private void Frames(int count, float dt)
    {
        for (var i = 0; i < count; i++)
        {
            // Time moves before the update, so the manager sees this frame's time; n frames of dt
            // pass n × dt seconds.
            player.Step(dt);
            Manager.Update();
        }
    }
}
