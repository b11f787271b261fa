using System.Text;
using System.Text.RegularExpressions;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

[Collection(StaticStateCollection.Name)]
public sealed class FileStorageTests : SaveFixture
{
    private const string Name = "UserData";
    private const string File = "UserData.dat";

    private string MainPath => Path.Combine(SaveFolderPath, File);

    private string BackupPath(int slot) => Path.Combine(SaveFolderPath, "_backup_" + slot + "_" + File);

    public static TheoryData<string> Corruptions => new() { "truncated", "iv", "cipher", "envelope", "zeros", "empty", "wrong key" };

    [Fact]
    public void TheFileIsTheVectorThenTheEncryptedUtf16EnvelopeUnderTheFileKey()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        storage.Push(new TestProfile { coins = 1200, nickname = "Ada" });
        storage.Save(false);

        var bytes = System.IO.File.ReadAllBytes(MainPath);
        Assert.Equal(16, bytes[0]);
        Assert.Equal(0, (bytes.Length - 17) % 16);
        var envelope = StringHelper.GetString(FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(bytes));

        var match = Regex.Match(envelope, "^\\{\"Content\":\"(.*)\",\"ContentVersion\":\"([0-9A-F-]{47})\",\"CreationTime\":\"(.*)\"\\}$");
        Assert.True(match.Success, envelope);
        Assert.Equal("[{\\\"coins\\\":1200,\\\"nickname\\\":\\\"Ada\\\"}]", match.Groups[1].Value);
        Assert.Equal(HashHelper.ComputeMD5Hash("[{\"coins\":1200,\"nickname\":\"Ada\"}]"), match.Groups[2].Value);
        Assert.Matches("^\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d(\\.\\d{1,7})?[+-]\\d\\d:\\d\\d$", match.Groups[3].Value);
        Assert.DoesNotMatch("\\.\\d*0[+-]", match.Groups[3].Value);
    }

    [Fact]
    public void TheDigestIsUpperCaseHexPairsOfTheUtf8Md5() =>
        Assert.Equal("90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72", HashHelper.ComputeMD5Hash("abc"));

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
        Assert.True(loaded.FromSave);
        Assert.Equal(Name, loaded.Storage);
        Assert.Equal(3, Assert.Single(loaded.items!).level);
        Assert.Equal("sword", loaded.items![0].ObjectId);
    }

    [Fact]
    public void AFirstStartLoadsNothingAndReportsNothing()
    {
        var storage = OpenStorage<TestProfile>(Name, File);

        Assert.Empty(storage.Data);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void EachWriteCopiesThePreviousFileIntoTheNextBackupSlotWrappingAfterFive()
    {
        var storage = OpenStorage<TestProfile>(Name, File);
        var profile = new TestProfile();
        storage.Push(profile);

        storage.Save(false);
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
        Assert.Equal(written[5], System.IO.File.ReadAllBytes(BackupPath(0)));
        Assert.Equal(written[1], System.IO.File.ReadAllBytes(BackupPath(1)));
        Assert.Equal(written[4], System.IO.File.ReadAllBytes(BackupPath(4)));
        Assert.Empty(Directory.GetFiles(SaveFolderPath, "*.tmp"));
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void ADamagedFileLoadsTheNewestGoodBackupAndKeepsIt(string corruption)
    {
        Logs.Expect("ReadSaveInfo");
        Logs.Expect("failed to load save");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, Corrupt(System.IO.File.ReadAllBytes(MainPath), corruption));

        var storage = Reopen<TestProfile>(Name, File);

        Assert.Equal(2, Assert.Single(storage.Data).coins);
        Assert.Contains(LogText, l => l.Contains("RestoreBackup", StringComparison.Ordinal) && l.Contains("_backup_1_UserData", StringComparison.Ordinal));
        Assert.Contains(LogText, l => l.Contains("Restored Success", StringComparison.Ordinal));
        Assert.Equal(2, Reopen<TestProfile>(Name, File).Data[0].coins);
        Assert.True(System.IO.File.Exists(BackupPath(0)));
    }

    [Fact]
    public void WhenTheNewestBackupIsDamagedTooTheOlderOneLoads()
    {
        Logs.Expect("ReadSaveInfo could not DeserializeObject");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, []);
        System.IO.File.WriteAllBytes(BackupPath(1), new byte[64]);

        var storage = Reopen<TestProfile>(Name, File);

        Assert.Equal(1, Assert.Single(storage.Data).coins);
        Assert.Contains(LogText, l => l.Contains("Restored Success", StringComparison.Ordinal) && l.Contains("_backup_0_UserData", StringComparison.Ordinal));

        storage.Data[0].coins = 9;
        storage.Save(false);
        Assert.Equal(2, storage.CurrentBackupIndex);
        Assert.True(System.IO.File.Exists(BackupPath(0)));
    }

    [Fact]
    public void AnEditedContentFailsTheDigestCheck()
    {
        Logs.Expect("ReadSaveInfo");
        WriteThreeSaves();
        System.IO.File.WriteAllBytes(MainPath, Corrupt(System.IO.File.ReadAllBytes(MainPath), "envelope"));

        Reopen<TestProfile>(Name, File);

        Assert.Contains(Logs.Errors, l => l.Contains("ReadSaveInfo Hash failed", StringComparison.Ordinal) && l.Contains("waiting ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoReportCarriesTheDecryptedText()
    {
        Logs.Expect("[Save]");
        Logs.Expect("[FileStorageManager]");
        var storage = OpenStorage<TestAccount>("VLUser", "VLUser.dat");
        storage.Push(new TestAccount { token = "SECRET-TOKEN" });
        storage.Save(false);
        var path = Path.Combine(SaveFolderPath, "VLUser.dat");
        var key = FileStorageManager.CreateCryptography("VLUser.datTorvinLake");
        var envelope = StringHelper.GetString(key.Decrypt(System.IO.File.ReadAllBytes(path)));

        foreach (var damaged in new[] { envelope.Replace("SECRET", "SECRXT", StringComparison.Ordinal), envelope[..^3], "{\"Content\":\"{\\\"token\\\":\\\"SECRET-TOKEN\\\"}\",\"ContentVersion\":\"" + HashHelper.ComputeMD5Hash("{\"token\":\"SECRET-TOKEN\"}") + "\"}", "null" })
        {
            System.IO.File.WriteAllBytes(path, key.Encrypt(StringHelper.GetBytes(damaged)));
            Reopen<TestAccount>("VLUser", "VLUser.dat");
        }

        Assert.True(Logs.Errors.Count() >= 4);
        Assert.DoesNotContain(LogText, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void AListThatCannotBeWrittenKeepsTheFileAndTheBackupsAndStaysDirty()
    {
        Logs.Expect("PrepareDataForWrite Exception");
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
            storage.Save(false);

            Assert.Equal(before, System.IO.File.ReadAllBytes(Path.Combine(SaveFolderPath, "Fragile.dat")));
            Assert.False(System.IO.File.Exists(Path.Combine(SaveFolderPath, "_backup_0_Fragile.dat")));
            Assert.True(storage.IsDirty);
            Assert.False(storage.IsSaving);
            Assert.Contains(Logs.Errors, l => l.Contains("PrepareDataForWrite Exception", StringComparison.Ordinal));

            FragileRecord.Broken = false;
            Assert.Equal(1, Reopen<FragileRecord>("Fragile", "Fragile.dat").Data[0].value);
        }
        finally
        {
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

        reopened.Save(false);
        var envelope = StringHelper.GetString(FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(System.IO.File.ReadAllBytes(MainPath)));
        Assert.Contains("\\\"coins\\\":7", envelope, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAComplementNothingIsWrittenAndAWarningIsGiven()
    {
        Logs.Expect("WriteData NullPointer");
        FileStorageManager.Settings = SaveSettings.Default with { PassPhraseComplements = [] };
        var storage = OpenStorage<TestProfile>(Name, File);
        storage.Push(new TestProfile { coins = 1 });
        storage.Save(false);

        Assert.False(System.IO.File.Exists(MainPath));
        Assert.Contains(LogText, l => l.Contains("Please provide at least one encryption passphrase to differentiate your encryption from other VLM games", StringComparison.Ordinal));
        Assert.Contains(Logs.Errors, l => l.Contains("WriteData NullPointer", StringComparison.Ordinal) && l.Contains("_cryptography", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnprotectedFileIsTheEnvelopeInUtf8WithAMarkAndIsReadEvenWhereKeysExist()
    {
        var plain = SaveManager.Instance.AddStorage<TestProfile>(Name, File, false, false);
        plain.Enable();
        plain.Push(new TestProfile { coins = 3 });
        plain.Save(false);

        var bytes = System.IO.File.ReadAllBytes(MainPath);
        Assert.Equal(new byte[] { 239, 187, 191, (byte)'{' }, bytes[..4]);

        Assert.Equal(3, Reopen<TestProfile>(Name, File).Data[0].coins);
    }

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

        // The newest backup is found by write time; set the times apart as real saves are.
        var now = DateTime.Now;
        System.IO.File.SetLastWriteTime(BackupPath(0), now.AddSeconds(-20));
        System.IO.File.SetLastWriteTime(BackupPath(1), now.AddSeconds(-10));
        Logs.Clear();
    }

    private static byte[] Corrupt(byte[] bytes, string corruption)
    {
        var copy = (byte[])bytes.Clone();
        switch (corruption)
        {
            case "truncated":
                return copy[..(copy.Length / 2)];
            case "iv":
                copy[3] ^= 0x5A;
                return copy;
            case "cipher":
                copy[copy.Length / 2] ^= 0x01;
                return copy;
            case "envelope":
                var key = FileStorageManager.CreateCryptography(File + "TorvinLake");
                var text = StringHelper.GetString(key.Decrypt(copy)).Replace(":3", ":4", StringComparison.Ordinal);
                return key.Encrypt(StringHelper.GetBytes(text));
            case "zeros":
                return new byte[copy.Length];
            case "empty":
                return [];
            case "wrong key":
                var other = FileStorageManager.CreateCryptography(File + "SomebodyElse");
                var plain = FileStorageManager.CreateCryptography(File + "TorvinLake").Decrypt(copy);
                return other.Encrypt(plain);
            default:
                throw new ArgumentException(corruption);
        }
    }
}
