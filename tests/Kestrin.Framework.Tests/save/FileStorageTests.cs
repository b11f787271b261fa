/*
 * Tests a file storage against real files: records are saved, the files are then damaged, removed
 * or swapped on disk, and the storage is opened again to see what loads, what is reported and
 * where the old files went. Three path helpers name the save file, its numbered backups and the
 * files kept aside. Envelope, NullEnvelope and Corrupt build files with a chosen fault, and Coins
 * decrypts a file directly, so a backup slot can be checked without loading it through a storage.
 * Manager, settings and logs are shared state: a test that switches keys midway resets the manager
 * before it changes the settings and opens the storage again.
 */
using System.Text;
using System.Text.RegularExpressions;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the manager's instance and its settings are static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FileStorageTests : SaveFixture
{
    private const string Name = "UserData";
    /// <summary>
    /// The file name is also the first part of the file's key, so the same content under another
    /// name needs another key. The constant hides System.IO.File, hence the full names below.
    /// </summary>
    private const string File = "UserData.dat";

    private string MainPath => Path.Combine(SaveFolderPath, File);

    /// <summary>
    /// Slot 0 is the newest backup and slot 4 the oldest one kept.
    /// </summary>
    private string BackupPath(int slot) => Path.Combine(SaveFolderPath, "_backup_" + slot + "_" + File);

    /// <summary>
    /// Files kept aside together share a batch number. In the tests below rank 0 is the save file
    /// and rank 1 is backup slot 0.
    /// </summary>
    private string AsidePath(int batch, int rank) => Path.Combine(SaveFolderPath, "_unread_" + batch + "_" + rank + "_" + File);

    /// <summary>
    /// Each word is a case in Corrupt, which throws on a word it does not know; a new entry needs a
    /// case there.
    /// </summary>
    public static TheoryData<string> Corruptions => new() { "truncated", "iv", "cipher", "envelope", "zeros", "empty", "wrong key", "not a list" };

    [Fact]
    public void TheFileIsTheVectorThenTheEncryptedUtf16EnvelopeUnderTheFileKey()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        storage.Push(new TestProfile { coins = 1200, nickname = "Ada" });
        storage.Save(false);

        var bytes = System.IO.File.ReadAllBytes(MainPath);
        // The first byte gives the length of the vector, 16, so the encrypted part starts at
        // offset 1 + 16 = 17 and fills whole blocks of 16 bytes.
        Assert.Equal(16, bytes[0]);
        Assert.Equal(0, (bytes.Length - 17) % 16);
        var envelope = StringHelper.GetString(FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(bytes));

        // The pattern also fixes the order of the three properties. A digest of 47 characters is
        // 16 hex pairs and the 15 dashes between them.
        var match = Regex.Match(envelope, "^\\{\"Content\":\"(.*)\",\"ContentVersion\":\"([0-9A-F-]{47})\",\"CreationTime\":\"(.*)\"\\}$");
        Assert.True(match.Success, envelope);
        Assert.Equal("[{\\\"coins\\\":1200,\\\"nickname\\\":\\\"Ada\\\"}]", match.Groups[1].Value);
        // The digest covers the content as it is before escaping, not the form with backslashes
        // that stands in the envelope.
        Assert.Equal(HashHelper.ComputeMD5Hash("[{\"coins\":1200,\"nickname\":\"Ada\"}]"), match.Groups[2].Value);
        Assert.Matches("^\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d(\\.\\d{1,7})?[+-]\\d\\d:\\d\\d$", match.Groups[3].Value);
        // The fraction of a second carries no trailing zero: ".12+01:00" is accepted, ".120+01:00"
        // is not.
        Assert.DoesNotMatch("\\.\\d*0[+-]", match.Groups[3].Value);
    }

    /// <summary>
    /// Digests are stored and compared as text, so case and dashes are part of the format and not
    /// only the hash value.
    /// </summary>
    [Fact]
    public void TheDigestIsUpperCaseHexPairsOfTheUtf8Md5() =>
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", HashHelper.ComputeMD5Hash("abc"));

    /// <summary>
    /// A content whose records do not load stays readable as text after the load, so reading it again fails the same way
    /// and describes the same text; the text of one that loads is not kept.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":3}", "not a list of TestProfile")]
    [InlineData("[null]", "only empty entries (1)")]
    [InlineData("[{\"coins\":\"many\"}]", "not a list of TestProfile")]
    [InlineData("[{\"coins\":3}]", null)]
    public void AContentThatDoesNotLoadIsReadAgainAsTheSameText(string content, string? fault)
    {
        Directory.CreateDirectory(SaveFolderPath);
        // The envelope has the right key and a matching digest, so a failure can only come from
        // the records in the content.
        System.IO.File.WriteAllBytes(MainPath, Envelope(content, "TorvinLake"));
        Logs.Expect("[Save]");
        var storage = SaveManager.Instance.AddStorage<TestProfile>(Name, File, true, false);
        // Initialize and LoadData are called one by one, since the test needs the result of the
        // load and of a second read on the same storage.
        storage.Initialize();

        var loaded = storage.LoadData();
        var again = storage.ReadData();

        Assert.Equal(fault is null, loaded);
        // The second read fails in each case: a content that did not load fails again, and one
        // that did load is no longer there to read.
        Assert.False(again);
        var described = fault is null ? "no content" : fault + ": " + File + ", length " + content.Length + ", digest " + HashHelper.ComputeMD5Hash(content);
        // A content that fails is described once per read, so twice. One that loads gives a single
        // "no content" report, from the second read.
        Assert.Equal(fault is null ? 1 : 2, LogText.Count(l => l.Contains(described, StringComparison.Ordinal)));
    }

    [Fact]
    public void ARunReadsWhatThePreviousOneWrote()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile { coins = 5, items = [new TestItem { ObjectId = "sword", level = 3 }] };
        storage.Push(profile);
        storage.Save(false);

        var reopened = Reopen<TestProfile>(Name, File);

        var loaded = Assert.Single(reopened.Data);
        Assert.Equal(5, loaded.coins);
        // The load marks the record as coming from a save and gives it the name of its storage.
        Assert.True(loaded.FromSave);
        Assert.Equal(Name, loaded.Storage);
        Assert.Equal(3, Assert.Single(loaded.items!).level);
        Assert.Equal("sword", loaded.items![0].ObjectId);
    }

    /// <summary>A storage never written has no file, which is usual: its read is not an error and throws nothing on the way.</summary>
    [Fact]
    public void AFirstStartLoadsNothingReportsNothingAndThrowsNothing()
    {
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<Exception>();
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            // The event fires for the whole process, even for exceptions that are caught, and on
            // the thread that throws. The filter leaves out what other threads do meanwhile.
            if (Environment.CurrentManagedThreadId == thread)
            {
                thrown.Add(e.Exception);
            }
        }

        AppDomain.CurrentDomain.FirstChanceException += Count;
        FileStorage<TestProfile> storage;
        try
        {
            storage = OpenStorage<TestProfile>(Name, File);
        }
        finally
        {
            // The event outlives the test, so the handler has to come off even when opening the
            // storage fails.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Empty(storage.Data);
        Assert.Empty(Logs.Errors);
        Assert.Empty(thrown);
    }

    [Fact]
    public void EachWriteMakesThePreviousFileBackupZeroAndShiftsTheOlderOnesDroppingTheFifth()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile();
        storage.Push(profile);

        storage.Save(false);
        // The first save had no file to replace, so there is no backup and the index stays at -1.
        Assert.Equal(-1, storage.CurrentBackupIndex);
        Assert.False(System.IO.File.Exists(BackupPath(0)));

        var written = new List<byte[]> { System.IO.File.ReadAllBytes(MainPath) };
        for (var i = 1; i <= 6; i++)
        {
            profile.coins = i;
            storage.Save(false);
            written.Add(System.IO.File.ReadAllBytes(MainPath));
        }

        Assert.Equal(0, storage.CurrentBackupIndex);
        for (var slot = 0; slot < 5; slot++)
        {
            // After seven saves written[6] is the save file. Slot 0 holds written[5], slot 4 holds
            // written[1], and written[0] has been dropped.
            Assert.Equal(written[5 - slot], System.IO.File.ReadAllBytes(BackupPath(slot)));
        }

        Assert.Empty(Directory.GetFiles(SaveFolderPath, "*.tmp"));
        // One save file and five backups, with nothing else left behind.
        Assert.Equal(6, Directory.GetFiles(SaveFolderPath).Length);
    }

    [Fact]
    public void ASaveThatChangesNoValueWritesNothingAndRotatesNoBackupAfterALoadOrAWrite()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile { coins = 7 };
        storage.Push(profile);
        storage.Save(false);
        var first = System.IO.File.ReadAllBytes(MainPath);

        storage.Save(false);
        // Encrypting the same text again gives other bytes, so equal bytes prove that the file was
        // not rewritten, not merely that its content is the same.
        Assert.Equal(first, System.IO.File.ReadAllBytes(MainPath));
        Assert.False(System.IO.File.Exists(BackupPath(0)));

        var reopened = Reopen<TestProfile>(Name, File);
        // Values that were just loaded count as saved, so a save right after a start must not push
        // a good backup out of the ring.
        reopened.Save(false);
        Assert.Equal(first, System.IO.File.ReadAllBytes(MainPath));
        Assert.False(System.IO.File.Exists(BackupPath(0)));

        Assert.Single(reopened.Data).coins = 8;
        reopened.Save(false);
        Assert.Equal(first, System.IO.File.ReadAllBytes(BackupPath(0)));
        Assert.Equal(8, Assert.Single(Reopen<TestProfile>(Name, File).Data).coins);
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ADamagedFileIsKeptAsideAndTheNewestGoodBackupLoadsInItsPlace(string corruption)
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        var damaged = Corrupt(System.IO.File.ReadAllBytes(MainPath), corruption);
        System.IO.File.WriteAllBytes(MainPath, damaged);

        var storage = Reopen<TestProfile>(Name, File);

        // The save file held 3, backup 0 holds 2 and backup 1 holds 1, so 2 shows that the newest
        // backup was taken.
        Assert.Equal(2, Assert.Single(storage.Data).coins);
        Assert.Contains(LogText, l => l.Contains("RestoreBackup", StringComparison.Ordinal) && l.Contains("_backup_0_UserData", StringComparison.Ordinal));
        Assert.Contains(LogText, l => l.Contains("Restored Success", StringComparison.Ordinal));
        // The damaged file is kept byte for byte, already at the load and before any new save.
        Assert.Equal(damaged, System.IO.File.ReadAllBytes(AsidePath(0, 0)));

        storage.Data[0].coins = 4;
        storage.Save(false);
        Assert.Equal(4, Reopen<TestProfile>(Name, File).Data[0].coins);
        Assert.Equal(damaged, System.IO.File.ReadAllBytes(AsidePath(0, 0)));
        // The restored generation 2 takes slot 0 once and 1 follows it. The damaged file has not
        // entered the ring, so slot 2 stays empty.
        Assert.Equal((2, 1), (Coins(BackupPath(0)), Coins(BackupPath(1))));
        Assert.False(System.IO.File.Exists(BackupPath(2)));
    }

    [Fact]
    public void WhenTheNewestBackupIsDamagedTooTheOlderOneLoadsAndTheDamagedOneIsKeptAside()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, []);
        // Now the save file and slot 0 are both unreadable, which leaves slot 1 with 1 coin as the
        // only good generation.
        System.IO.File.WriteAllBytes(BackupPath(0), new byte[64]);

        var storage = Reopen<TestProfile>(Name, File);

        Assert.Equal(1, Assert.Single(storage.Data).coins);
        Assert.Contains(LogText, l => l.Contains("Restored Success", StringComparison.Ordinal) && l.Contains("_backup_1_UserData", StringComparison.Ordinal));
        Assert.Equal(new byte[64], System.IO.File.ReadAllBytes(AsidePath(0, 1)));

        storage.Data[0].coins = 9;
        storage.Save(false);
        Assert.Equal(0, storage.CurrentBackupIndex);
        // With the damaged slot 0 out of the ring, the restored generation moves up from slot 1
        // and must not remain there as a second copy.
        Assert.Equal(1, Coins(BackupPath(0)));
        Assert.False(System.IO.File.Exists(BackupPath(1)));
    }

    /// <summary>
    /// Beside a save file that loads, a backup that does not is kept aside at the next save instead of being shifted
    /// along: the ring then holds the five readable generations before the new save, the oldest one included.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void AnUnreadableBackupBesideAGoodSaveFileLeavesTheRingAndTakesNoGenerationsPlace(string corruption)
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        var first = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile();
        first.Push(profile);
        // Slot 0 holds 3 coins, the value the envelope's corruption edits.
        foreach (var coins in new[] { 10, 20, 30, 40, 3, 60 })
        {
            profile.coins = coins;
            first.Save(false);
        }

        // After the six saves the save file holds 60 and slots 0 to 4 hold 3, 40, 30, 20 and 10.
        var damaged = Corrupt(System.IO.File.ReadAllBytes(BackupPath(0)), corruption);
        System.IO.File.WriteAllBytes(BackupPath(0), damaged);

        var storage = Reopen<TestProfile>(Name, File);
        Assert.Equal(60, Assert.Single(storage.Data).coins);
        storage.Data[0].coins = 7;
        storage.Save(false);

        Assert.Equal(7, Coins(MainPath));
        // The damaged file leaves slot 0 free for the 60, so the older backups need not move and
        // 10 keeps the last slot.
        Assert.Equal([60, 40, 30, 20, 10], Enumerable.Range(0, 5).Select(slot => Coins(BackupPath(slot))));
        Assert.Equal(damaged, System.IO.File.ReadAllBytes(AsidePath(0, 1)));

        storage.Data[0].coins = 8;
        storage.Save(false);
        // With all slots readable the ring shifts as usual: 7 enters at slot 0 and 10 drops out.
        Assert.Equal([7, 60, 40, 30, 20], Enumerable.Range(0, 5).Select(slot => Coins(BackupPath(slot))));
        Assert.Equal(damaged, System.IO.File.ReadAllBytes(AsidePath(0, 1)));
    }

    /// <summary>
    /// After a restore each slot keeps a generation of its own: five saves later the five slots hold the five
    /// generations before the last, the restored one once, and nothing older than the ring was dropped early.
    /// </summary>
    // A save's flush runs after the save has returned: the save file may be gone by then (a later save or a load
    // moved it, or the folder was removed), and the next save must neither fail nor report for it.
    [Fact]
    public void SavesGoOnWhenTheFilesOfAnEarlierSaveWereRemovedBeforeItsFlush()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile { coins = 1 };
        storage.Push(profile);
        storage.Save(false);
        // The next save finds no file to turn into a backup, and below it has to create even the
        // folder again.
        System.IO.File.Delete(MainPath);
        profile.coins = 2;
        storage.Save(false);
        Directory.Delete(SaveFolderPath, true);
        profile.coins = 3;
        storage.Save(false);

        Assert.Empty(Logs.Errors);
        Assert.Equal(3, Assert.Single(Reopen<TestProfile>(Name, File).Data).coins);
    }

    [Fact]
    public void TheDiskSyncFlushesAFileThatIsThereTellsOneThatIsGoneAndFailsOnAMissingFolder()
    {
        var path = Path.Combine(Folder.Root, "flushed.dat");
        System.IO.File.WriteAllBytes(path, [1, 2, 3]);

        Assert.True(DiskSync.File(path));
        System.IO.File.Delete(path);
        Assert.False(DiskSync.File(path));
        DiskSync.Folder(Folder.Root);
        // Throws accepts only the exact type, so a derived DirectoryNotFoundException would fail
        // the test. Unlike a missing file, a missing folder is an error.
        Assert.Throws<IOException>(() => DiskSync.Folder(Path.Combine(Folder.Root, "missing")));
    }

    [Fact]
    public void AfterARestoreTheRingKeepsDistinctGenerations()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, new byte[48]);
        var storage = Reopen<TestProfile>(Name, File);
        Assert.Equal(2, storage.Data[0].coins);

        for (var coins = 10; coins <= 13; coins++)
        {
            storage.Data[0].coins = coins;
            storage.Save(false);
        }

        // The last save, 13, is the save file. The slots hold the three saves before it, then the
        // restored 2 and the older 1, each once.
        Assert.Equal([12, 11, 10, 2, 1], Enumerable.Range(0, 5).Select(slot => Coins(BackupPath(slot))));
    }

    /// <summary>
    /// A null content selects NullEnvelope; the other texts go through Envelope and so pass the
    /// digest check before their entries are looked at.
    /// </summary>
    public static TheoryData<string, string?> EmptyMainSaves => new()
    {
        { "a list of one empty entry", "[null]" },
        { "a list of empty entries", "[null,null,null]" },
        { "no content under the empty text's digest", null },
    };

    /// <summary>
    /// A save always writes a list: a main file whose list had entries and keeps none, or that holds no content at
    /// all, is not an empty profile but an unreadable file. It is kept aside and the newest good backup loads; five
    /// saves later the slots hold those saves and the restored profile, none an empty one.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyMainSaves))]
    public void AMainSaveOfNothingRestoresTheNewestBackup(string kind, string? content)
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        var empty = content is null ? NullEnvelope() : Envelope(content, "TorvinLake");
        System.IO.File.WriteAllBytes(MainPath, empty);

        var storage = Reopen<TestProfile>(Name, File);

        Assert.True(storage.Data.Count == 1 && storage.Data[0].coins == 2, kind);
        Assert.Contains(LogText, l => l.Contains("Restored Success", StringComparison.Ordinal) && l.Contains("_backup_0_UserData", StringComparison.Ordinal));
        Assert.Equal(empty, System.IO.File.ReadAllBytes(AsidePath(0, 0)));
        for (var coins = 20; coins < 25; coins++)
        {
            storage.Data[0].coins = coins;
            storage.Save(false);
        }

        Assert.Equal(24, Reopen<TestProfile>(Name, File).Data[0].coins);
        // Five saves from 20 to 24 put 24 in the save file and 23 to 20 in the first four slots.
        // The restored 2 holds the fifth, and only 1 has dropped out.
        Assert.Equal([23, 22, 21, 20, 2], Enumerable.Range(0, 5).Select(slot => Coins(BackupPath(slot))));
    }

    [Theory]
    [InlineData("[null,{\"coins\":1}]", 1)]
    [InlineData("[{\"coins\":1},null,{\"coins\":2},null]", 2)]
    public void AListHoldingNullsLoadsTheRestAndReportsTheSkippedEntries(string content, int count)
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, Envelope(content, "TorvinLake"));

        var storage = Reopen<TestProfile>(Name, File);

        // One usable entry is enough to accept the list: from four entries with two nulls, two
        // records load. The file is not treated as unreadable, so no backup is restored.
        Assert.Equal(count, storage.Data.Count);
        Assert.All(storage.Data, d => Assert.Equal(Name, d.Storage));
        Assert.Contains(Logs.Errors, l => l.Contains("ReadData Null element", StringComparison.Ordinal));
        Assert.DoesNotContain(LogText, l => l.Contains("Restored", StringComparison.Ordinal));
        Assert.Equal(2, Coins(BackupPath(0)));
    }

    [Fact]
    public void UnderTwoComplementsAFileOfTheSecondLoadsEvenWhenTheFirstKeyDecryptsItsBytes()
    {
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = ["TorvinLake", "Second"] };
        var first = FileStorageManager.CreateCryptography(File + "TorvinLake");
        var content = "[{\"coins\":7}]";
        byte[] bytes;
        var tries = 0;
        do
        {
            // The bytes differ from call to call for the same text, so the loop can go on until
            // the first key happens to decrypt them without an exception. The limit stops an
            // endless search.
            bytes = Envelope(content, "Second");
            Assert.True(++tries < 20_000, "no file the first key decrypts was found");
        }
        while (!Decrypts(first, bytes));

        Directory.CreateDirectory(SaveFolderPath);
        System.IO.File.WriteAllBytes(MainPath, bytes);

        var storage = OpenStorage<TestProfile>(Name, File);

        // What the first key yields is not the saved envelope, so a decryption without an
        // exception must not end the search for the right key.
        Assert.Equal(7, Assert.Single(storage.Data).coins);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>The pool hands its arrays to other code: after a read, none it used holds the decrypted text.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AReadLeavesNoDecryptedTextInThePoolsBuffers(int complements)
    {
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = complements == 1 ? ["TorvinLake"] : ["Other", "TorvinLake"] };
        const string Secret = "a nickname that stays in the profile";
        var writer = OpenStorage<TestProfile>(Name, File);
        writer.Push(new TestProfile { nickname = Secret });
        writer.Save(false);

        var storage = OpenStorage<TestProfile>(Name, File);

        Assert.Equal(Secret, Assert.Single(storage.Data).nickname);
        // The envelope is encrypted as UTF-16, so the search has to use the bytes of that
        // encoding.
        var text = System.Text.Encoding.Unicode.GetBytes(Secret);
        // The shared pool keeps arrays by size in powers of two, so doubling the request visits
        // one size after another, up to at least twice the length of the file.
        for (var size = 16; size <= 4 * System.IO.File.ReadAllBytes(MainPath).Length; size *= 2)
        {
            // Rent does not clear an array, so whatever its last user left in it is still visible
            // here. The array may also be longer than requested.
            var pooled = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
            Assert.True(pooled.AsSpan().IndexOf(text) < 0, "a pooled array of " + pooled.Length + " bytes holds the decrypted text");
            System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    [Fact]
    public void WithTheClockSetBackTheNewestGenerationIsRestoredAndTheNextSaveKeepsIt()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile();
        storage.Push(profile);
        for (var coins = 1; coins <= 4; coins++)
        {
            profile.coins = coins;
            storage.Save(false);
        }

        // The later saves were made after the clock was set back: the newer a backup, the older its time.
        var now = DateTime.Now;
        foreach (var path in Enumerable.Range(0, 5).Select(BackupPath).Where(System.IO.File.Exists))
        {
            // Backup 0 holds 3 coins and gets a time three hours back, while backup 2 holds 1 and
            // gets one hour. Choosing by file time would restore 1; choosing by slot restores 3.
            System.IO.File.SetLastWriteTime(path, now.AddHours(-Coins(path)));
        }

        System.IO.File.WriteAllBytes(MainPath, new byte[48]);

        var restored = Reopen<TestProfile>(Name, File);
        Assert.Equal(3, Assert.Single(restored.Data).coins);

        restored.Data[0].coins = 5;
        restored.Save(false);
        Assert.Equal(5, Reopen<TestProfile>(Name, File).Data[0].coins);
        Assert.Equal(3, Coins(BackupPath(0)));
    }

    [Fact]
    public void AFolderWhereTheSaveFileBelongsIsMovedAsideAndTheNewestBackupRestored()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        System.IO.File.Delete(MainPath);
        // File.Exists is false for a folder, so a plain check for the file would take this for a
        // first start and load nothing.
        Directory.CreateDirectory(MainPath);
        System.IO.File.WriteAllText(Path.Combine(MainPath, "note.txt"), "kept");

        var storage = Reopen<TestProfile>(Name, File);

        Assert.Equal(2, Assert.Single(storage.Data).coins);
        Assert.Contains(Logs.Errors, l => l.Contains("Folder in place of the save file", StringComparison.Ordinal) && l.Contains("_unread_0_0_UserData.dat", StringComparison.Ordinal));
        // The folder is moved as a whole, with what it contains.
        Assert.Equal("kept", System.IO.File.ReadAllText(Path.Combine(AsidePath(0, 0), "note.txt")));

        storage.Data[0].coins = 6;
        storage.Save(false);
        Assert.Equal(6, Reopen<TestProfile>(Name, File).Data[0].coins);
    }

    [Fact]
    public void ASessionUnderAWrongKeyLosesNothingTheNextStartUnderTheRightKeyCanRead()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        // Three files: the save file with 3 coins and the backups with 2 and 1.
        var before = Directory.GetFiles(SaveFolderPath).Select(System.IO.File.ReadAllBytes).ToList();

        SaveManager.ResetInstance();
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = ["Wrong"] };
        var wrong = OpenStorage<TestProfile>(Name, File);
        Assert.Empty(wrong.Data);
        var stranger = new TestProfile { coins = 100 };
        wrong.Push(stranger);
        // Seven saves are more than the ring has places for, so a file left in it would be pushed
        // out by the end. The coins change each time because an unchanged save writes nothing.
        for (var i = 0; i < 7; i++)
        {
            stranger.coins++;
            wrong.Save(false);
        }

        var kept = Directory.GetFiles(SaveFolderPath, "_unread_*").Select(System.IO.File.ReadAllBytes).ToList();
        // The files now have other names, so they are matched by their bytes.
        Assert.All(before, b => Assert.Contains(kept, k => k.AsSpan().SequenceEqual(b)));

        SaveManager.ResetInstance();
        FileStorageManager.Settings = SaveSettings.Default;
        var right = OpenStorage<TestProfile>(Name, File);
        // The save file and the five backups were all written under the wrong key by now, so the 3
        // coins can only come from a file that was kept aside.
        Assert.Equal(3, Assert.Single(right.Data).coins);

        right.Data[0].coins = 4;
        right.Save(false);
        Assert.Equal(4, Reopen<TestProfile>(Name, File).Data[0].coins);
    }

    [Fact]
    public void AnEditedContentFailsTheDigestCheck()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        WriteThreeSaves();
        // This corruption encrypts the edited text again under the right key, so decryption
        // succeeds and only the digest can reveal the edit.
        System.IO.File.WriteAllBytes(MainPath, Corrupt(System.IO.File.ReadAllBytes(MainPath), "envelope"));

        Reopen<TestProfile>(Name, File);

        Assert.Contains(Logs.Errors, l => l.Contains("ReadSaveInfo Hash failed", StringComparison.Ordinal) && l.Contains("waiting ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoReportCarriesTheDecryptedText()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        var storage = OpenStorage<TestAccount>("Account", "Account.dat");
        storage.Push(new TestAccount { token = "SECRET-TOKEN" });
        storage.Save(false);
        var path = Path.Combine(SaveFolderPath, "Account.dat");
        var key = FileStorageManager.CreateCryptography("Account.datTorvinLake");
        var envelope = StringHelper.GetString(key.Decrypt(System.IO.File.ReadAllBytes(path)));

        // Four kinds of damage: a text that no longer fits its digest, an envelope cut short, a
        // content with a correct digest that is no list, and an envelope that is only the JSON
        // null.
        foreach (var damaged in new[] { envelope.Replace("SECRET", "SECRXT", StringComparison.Ordinal), envelope[..^3], "{\"Content\":\"{\\\"token\\\":\\\"SECRET-TOKEN\\\"}\",\"ContentVersion\":\"" + HashHelper.ComputeMD5Hash("{\"token\":\"SECRET-TOKEN\"}") + "\"}", "null" })
        {
            // Encrypting under the right key lets the reader get as far as the plain text, the
            // point from which a report could quote it.
            System.IO.File.WriteAllBytes(path, key.Encrypt(StringHelper.GetBytes(damaged)));
            Reopen<TestAccount>("Account", "Account.dat");
        }

        // At least one report for each of the four files, so the next check does not pass on an
        // empty log.
        Assert.True(Logs.Errors.Count() >= 4);
        Assert.DoesNotContain(LogText, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void AListThatCannotBeWrittenKeepsTheFileAndTheBackupsAndStaysDirty()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        FragileRecord.Broken = false;
        try
        {
            var storage = OpenStorage<FragileRecord>("Fragile", "Fragile.dat");
            var record = new FragileRecord { value = 1 };
            storage.Push(record);
            storage.Save(false);
            var before = System.IO.File.ReadAllBytes(Path.Combine(SaveFolderPath, "Fragile.dat"));

            FragileRecord.Broken = true;
            record.value = 2;
            // The save does not throw to its caller; the failure shows only in the log and in the
            // storage's state.
            storage.Save(false);

            Assert.Equal(before, System.IO.File.ReadAllBytes(Path.Combine(SaveFolderPath, "Fragile.dat")));
            // The records have to be turned into text before any file is moved, otherwise a failed
            // save would cost a backup generation.
            Assert.False(System.IO.File.Exists(Path.Combine(SaveFolderPath, "_backup_0_Fragile.dat")));
            // The storage stays dirty because value 2 has not reached the disk, yet it must not
            // remain marked as saving once the attempt is over.
            Assert.True(storage.IsDirty);
            Assert.False(storage.IsSaving);
            var report = Assert.Single(Logs.Errors, l => l.Contains("PrepareDataForWrite Exception", StringComparison.Ordinal));
            Assert.Contains("cannot read value", report, StringComparison.Ordinal);
            Assert.Contains(nameof(FragileRecord), report, StringComparison.Ordinal);

            FragileRecord.Broken = false;
            Assert.Equal(1, Reopen<FragileRecord>("Fragile", "Fragile.dat").Data[0].value);
        }
        finally
        {
            // The flag is static, so leaving it set would break later uses of FragileRecord, even
            // after a failed assertion.
            FragileRecord.Broken = false;
        }
    }

    [Fact]
    public void AFileWrittenUnderTheSecondComplementIsReadAndTheNextWriteUsesTheFirst()
    {
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = ["Second"] };
        var storage = OpenStorage<TestProfile>(Name, File);
        storage.Push(new TestProfile { coins = 7 });
        storage.Save(false);

        SaveManager.ResetInstance();
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = ["TorvinLake", "Second"] };
        var reopened = OpenStorage<TestProfile>(Name, File);
        Assert.Equal(7, reopened.Data[0].coins);

        // No value has changed, yet this save has to write, because the file is still under a
        // complement that is not the first. Decrypting it with the first key below proves that it
        // did.
        reopened.Save(false);
        var envelope = StringHelper.GetString(FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(System.IO.File.ReadAllBytes(MainPath)));
        Assert.Contains("\\\"coins\\\":7", envelope, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAComplementNothingIsWrittenAndAWarningIsGiven()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = [] };
        var storage = OpenStorage<TestProfile>(Name, File);
        storage.Push(new TestProfile { coins = 1 });
        storage.Save(false);

        // Without a key the content is not written unprotected instead: there is no file, and the
        // log holds a warning and an error.
        Assert.False(System.IO.File.Exists(MainPath));
        Assert.Contains(LogText, l => l.Contains("Please provide at least one encryption passphrase to differentiate your encryption from other VLM games", StringComparison.Ordinal));
        Assert.Contains(Logs.Errors, l => l.Contains("WriteData NullPointer", StringComparison.Ordinal) && l.Contains("_cryptography", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnprotectedFileIsTheEnvelopeInUtf8WithAMarkAndIsReadEvenWhereKeysExist()
    {
        // The third argument turns protection off; the storages that are read with a key pass
        // true.
        var plain = SaveManager.Instance.AddStorage<TestProfile>(Name, File, false, false);
        plain.Enable();
        plain.Push(new TestProfile { coins = 3 });
        plain.Save(false);

        var bytes = System.IO.File.ReadAllBytes(MainPath);
        // The first three bytes are the UTF-8 byte order mark, followed directly by the opening
        // brace of the envelope. A protected file starts with 16 instead.
        Assert.Equal(new byte[] { 239, 187, 191, (byte)'{' }, bytes[..4]);

        Assert.Equal(3, Reopen<TestProfile>(Name, File).Data[0].coins);
    }

    /// <summary>
    /// Leaves 3 coins in the save file, 2 in backup 0 and 1 in backup 1. Clearing the logs at the
    /// end means that later checks see only what the damage caused.
    /// </summary>
    private void WriteThreeSaves()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile();
        storage.Push(profile);
        for (var coins = 1; coins <= 3; coins++)
        {
            profile.coins = coins;
            storage.Save(false);
        }

        Logs.Clear();
    }

    /// <summary>A protected save file holding <paramref name="content"/> under the key of <paramref name="complement"/>.</summary>
    private static byte[] Envelope(string content, string complement)
    {
        // ToString puts the content in quotes and escapes it, while the digest is taken from the
        // raw text, as a real save does.
        var envelope = "{\"Content\":" + Newtonsoft.Json.JsonConvert.ToString(content) + ",\"ContentVersion\":\"" + HashHelper.ComputeMD5Hash(content)
            + "\",\"CreationTime\":\"2024-03-05T14:07:09+01:00\"}";
        return FileStorageManager.CreateCryptography(File + complement).Encrypt(StringHelper.GetBytes(envelope));
    }

    // An envelope whose content is the JSON null, under the digest of the empty text.
    private static byte[] NullEnvelope()
    {
        var envelope = "{\"Content\":null,\"ContentVersion\":\"" + HashHelper.ComputeMD5Hash(string.Empty) + "\",\"CreationTime\":\"2024-03-05T14:07:09+01:00\"}";
        return FileStorageManager.CreateCryptography(File + "TorvinLake").Encrypt(StringHelper.GetBytes(envelope));
    }

    /// <summary>
    /// True means only that no exception came, not that the bytes decrypted to the right text.
    /// </summary>
    private static bool Decrypts(RijndaelCryptography key, byte[] bytes)
    {
        try
        {
            key.Decrypt(bytes);
            return true;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    /// <summary>The coins of the one profile in a save file written under the default key.</summary>
    private static int Coins(string path)
    {
        // Goes around the storage under test, so looking at a slot neither restores nor moves a
        // file. It needs a readable file with coins in it: without a match the parse fails.
        var text = StringHelper.GetString(FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(System.IO.File.ReadAllBytes(path)));
        var content = FileStorageManager.ConvertToSaveInfoImpl(text, File, false)!.Content!;
        return int.Parse(Regex.Match(content, "\"coins\":(\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static byte[] Corrupt(byte[] bytes, string corruption)
    {
        // The edits below are made on a copy, so the caller's array stays as it was read.
        var copy = (byte[])bytes.Clone();
        switch (corruption)
        {
            case "truncated":
                return copy[..(copy.Length / 2)];
            case "iv":
                // Offset 3 lies within the vector, which fills bytes 1 to 16, so the length byte
                // and the encrypted part stay intact.
                copy[3] ^= 0x5A;
                return copy;
            case "cipher":
                copy[copy.Length / 2] ^= 0x01;
                return copy;
            case "envelope":
                var key = FileStorageManager.CreateCryptography(File + "TorvinLake");
                // Each ":3" in the text becomes ":4" while the stored digest stays. The coins
                // therefore have to start with the digit 3 in the file to be damaged, or the
                // content would not change.
                var text = StringHelper.GetString(key.Decrypt(copy)).Replace(":3", ":4", StringComparison.Ordinal);
                return key.Encrypt(StringHelper.GetBytes(text));
            case "zeros":
                return new byte[copy.Length];
            case "empty":
                return [];
            case "not a list":
                // Key and digest are right here, so the load can fail only because the content is
                // an object and not a list. The bytes passed in are not used.
                return Envelope("{\"coins\":3}", "TorvinLake");
            case "wrong key":
                var other = FileStorageManager.CreateCryptography(File + "SomebodyElse");
                // The same intact text is encrypted under another complement, so nothing but the
                // key is wrong.
                var plain = FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(copy);
                return other.Encrypt(plain);
            default:
                throw new ArgumentException(corruption);
        }
    }
}
