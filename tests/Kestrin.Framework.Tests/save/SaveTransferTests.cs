/*
 * Writes three small saves through real storages, reads them out through FileStorageManager as raw
 * bytes, content text and gzip, and turns received bytes back into objects. The read-out and
 * decoding routines are enumerators that handle one file per MoveNext, so Run drives them by hand
 * and its step count is itself checked. Currency.dat is written too but is not a cloud-saved type,
 * so it must stay out of the results. The last test covers SaveFileWriter on its own.
 */
using System.Collections;
using System.Text;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The cloud-saved files read out in their three transfer forms and received files turned back into objects.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveTransferTests : SaveFixture
{
    /// <summary>
    /// Relative name, used as the key in savedTypes and in the result dictionaries; log messages
    /// carry the full path from PathOf instead.
    /// </summary>
    private const string Profile = "UserData.dat";

    private string PathOf(string file) => Path.Combine(SaveFolderPath, file);

    [Fact]
    public void TheCloudSavedFilesAreReadAsStoredAsContentAndAsGzipOneFilePerStep()
    {
        // Other saved classes of the test assembly have no file here.
        Logs.Expect("Exception reading: ");
        WriteSaves();
        var stored = File.ReadAllBytes(PathOf(Profile));

        var raw = new Dictionary<string, byte[]>();
        var steps = Run(FileStorageManager.GetAllSaveDataRaw(raw));
        var content = new Dictionary<string, string>();
        Run(FileStorageManager.GetAllSaveData(content));
        var compressed = new Dictionary<string, byte[]>();
        Run(FileStorageManager.GetAllSaveDataCompressed(compressed));

        // Steps count registered types, not files found: a type without a file logs an error and
        // still takes its step, so steps may exceed the two keys in raw.
        Assert.Equal(FileStorageManager.savedTypes.Count, steps);
        Assert.Equal(typeof(TestProfile), FileStorageManager.savedTypes[Profile]);
        Assert.False(FileStorageManager.savedTypes.ContainsKey("Currency.dat"));
        Assert.Equal(["UserData.dat", "VLUser.dat"], raw.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(stored, raw[Profile]);
        Assert.Equal("[{\"coins\":5}]", content[Profile]);
        Assert.Equal("[{\"token\":\"t\"}]", content["VLUser.dat"]);
        // The gzip form wraps the content text, not the bytes as stored on disk.
        Assert.Equal(content[Profile], Encoding.UTF8.GetString(CompressionHelper.GZipDecompress(compressed[Profile])));
    }

    [Fact]
    public void AMissingOrEmptyFileIsSkippedWithAnErrorAndTheOthersAreRead()
    {
        Logs.Expect("Exception reading: ");
        Logs.Expect("Skipping a ");
        WriteSaves();
        File.Delete(PathOf("VLUser.dat"));
        // Filled while only VLUser.dat is missing, so it still receives the profile; the profile
        // is emptied afterwards, and the second run then finds nothing to read.
        var empty = new Dictionary<string, byte[]>();
        Run(FileStorageManager.GetAllSaveDataRaw(empty));
        // A file of zero length exists and can be opened, so it takes the "Skipping a" path rather
        // than the read error of a deleted file.
        File.WriteAllBytes(PathOf(Profile), []);

        var raw = new Dictionary<string, byte[]>();
        Run(FileStorageManager.GetAllSaveDataRaw(raw));

        Assert.Equal([Profile], empty.Keys);
        Assert.Empty(raw);
        Assert.Contains(Logs.Errors, l => l.Contains("Exception reading: " + PathOf("VLUser.dat"), StringComparison.Ordinal));
        Assert.Contains(Logs.Errors, l => l.Contains("Skipping a " + PathOf(Profile) + " for upload because it had 0 length", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folder part of a path is ignored when the type is looked up. An unregistered name gives
    /// null without a log entry, while an empty list gives null with an error. Bytes that are not
    /// gzip take the retro-compatibility path, which yields 5 coins for a file in stored form and
    /// nothing for plain text.
    /// </summary>
    [Theory]
    [InlineData("gzip", "UserData.dat", 5, null)]
    [InlineData("gzip", "any/folder/UserData.dat", 5, null)]
    [InlineData("stored", "UserData.dat", 5, "retro-compatibility triggered for file UserData.dat")]
    [InlineData("gzip", "Currency.dat", null, null)]
    [InlineData("empty list", "UserData.dat", null, "CloudSave Deserialization")]
    [InlineData("not a save", "UserData.dat", null, "retro-compatibility triggered for file UserData.dat")]
    public void AReceivedFileGivesItsObjectOrNothing(string form, string path, int? coins, string? logged)
    {
        Logs.Expect("CloudSave Deserialization");
        Logs.Expect("ReadSaveInfo");
        Logs.Expect("failed to load save");
        WriteSaves();
        var bytes = form switch
        {
            "gzip" => CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes("[{\"coins\":5}]")),
            "stored" => File.ReadAllBytes(PathOf(Profile)),
            "empty list" => CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes("[]")),
            _ => Encoding.UTF8.GetBytes("not a save"),
        };
        // Drops whatever writing the saves logged, so that the check for no entries covers the
        // decoding call alone.
        Logs.Clear();

        var data = FileStorageManager.DecompressSaveDataImpl(path, bytes);

        Assert.Equal(coins, (data as TestProfile)?.coins);
        if (logged is null)
        {
            Assert.Empty(Logs.Entries);
        }
        else
        {
            Assert.Contains(LogText, l => l.Contains(logged, StringComparison.Ordinal));
        }

        // "coins" occurs in the payload, so finding it in a log line would mean that save content
        // leaked into the log.
        Assert.DoesNotContain(LogText, l => l.Contains("coins", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDecodingRoutineAddsTheObjectsOneFilePerStepAndRefusesAMissingList()
    {
        var files = new Dictionary<string, byte[]>
        {
            [Profile] = CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes("[{\"coins\":2}]")),
            ["Currency.dat"] = CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes("[{\"coins\":3}]")),
        };
        var objects = new List<SaveData>();

        Assert.Equal(2, Run(FileStorageManager.DecompressSaveData(files, objects)));
        Assert.Equal(2, Assert.IsType<TestProfile>(Assert.Single(objects)).coins);
        // This overload yields null in the place of a file it cannot match, where the list version
        // above leaves it out: two steps there, but one object.
        Assert.Equal([false, true], FileStorageManager.DecompressSaveData(files).Select(d => d is null));

        // An enumerator runs no code until its first MoveNext, so the null list is refused there
        // and not at this call.
        var refused = FileStorageManager.DecompressSaveData(files, null!);
        Assert.Equal("deserializedData", Assert.Throws<ArgumentNullException>(() => refused.MoveNext()).ParamName);
    }

    [Fact]
    public void TheFileWriterReplacesAFileWithUtf8TextAfterAMarkAtOnceOrOnAWorker()
    {
        var path = Path.Combine(Folder.Root, "note.txt");
        File.WriteAllText(path, "an older and longer text");
        SaveFileWriter.SaveToFileAsync(path, "é ✓");
        // The first three bytes are the UTF-8 byte order mark. The new content is shorter than the
        // old text, so a write that did not truncate would leave a tail. Reading at once also
        // requires the write to be finished on return.
        Assert.Equal([239, 187, 191, .. Encoding.UTF8.GetBytes("é ✓")], File.ReadAllBytes(path));

        using var saved = new ManualResetEventSlim();
        // The callback sets the event, and the file is read only after that, because the write may
        // still be running when this call returns. ReadAllText strips the mark.
        SaveFileWriter.SaveFileAsync(path, "second", saved.Set);
        Assert.True(saved.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("second", File.ReadAllText(path));
    }

    /// <summary>
    /// Counts the MoveNext calls that returned true; yielded values are ignored, so a nested
    /// enumerator would not be run.
    /// </summary>
    private static int Run(IEnumerator routine)
    {
        var steps = 0;
        while (routine.MoveNext())
        {
            steps++;
        }

        return steps;
    }

    /// <summary>
    /// The tests read these files straight afterwards, so each Save(false) must have written its
    /// file before it returns.
    /// </summary>
    private static void WriteSaves()
    {
        var profile = OpenStorage<TestProfile>("UserData", Profile);
        profile.Push(new TestProfile { coins = 5 });
        profile.Save(false);
        var account = OpenStorage<TestAccount>("VLUser", "VLUser.dat");
        account.Push(new TestAccount { token = "t" });
        account.Save(false);
        var currency = OpenStorage<TestCurrency>("Currency", "Currency.dat");
        currency.Push(new TestCurrency { amount = 9 });
        currency.Save(false);
    }
}
