using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Bench;

/// <summary>
/// One save cycle of a protected storage (JSON, digest, envelope, UTF-16, AES, backup rotation, write and rename,
/// the flush to the disk on a worker) at three content sizes, beside the plain write of the same bytes: write,
/// flush, rename.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBenchmarks : SavedStorageBench
{
    [Params(10, 50, 200)]
    public override int ContentKilobytes { get; set; }

    /// <summary>The bytes of the save file written to a temporary file, flushed and renamed over the file.</summary>
    [Benchmark(Baseline = true)]
    public void PlainWriteFlushRename() => WritePlain();

    [Benchmark]
    public void SaveCycle() => Save();
}

/// <summary>
/// One save of a protected storage as the game spaces its saves (each a while after the last, whose flush has had
/// time to end): what the saving frame waits for, beside the plain write of the same bytes flushed to the disk and
/// renamed, spaced the same way. A single call per iteration, after the pause.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 1)]
public class SpacedSaveBenchmarks : SavedStorageBench
{
    [Params(10, 200)]
    public override int ContentKilobytes { get; set; }

    /// <summary>The game saves a storage at most every 0.8 s: a tenth of that goes by between two measured saves.</summary>
    [IterationSetup]
    public void Pause() => Thread.Sleep(80);

    [Benchmark(Baseline = true)]
    public void PlainWriteFlushRename() => WritePlain();

    [Benchmark]
    public void SpacedSave() => Save();
}

/// <summary>A protected storage holding one profile of the benchmark's content size, saved once, and a plain file beside it.</summary>
public abstract class SavedStorageBench
{
    private string folder = string.Empty;
    private FileStorage<BenchProfile> storage = null!;
    private BenchProfile profile = null!;
    private byte[] fileBytes = [];
    private string plainPath = string.Empty;

    public abstract int ContentKilobytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = SaveBench.NewFolder();
        storage = SaveBench.Open("UserData");
        profile = new BenchProfile();
        SaveBench.Fill(profile, ContentKilobytes * 1024);
        storage.Push(profile);
        storage.Save(false);
        fileBytes = File.ReadAllBytes(storage.FullPath);
        plainPath = Path.Combine(folder, "plain.dat");
    }

    [GlobalCleanup]
    public void Cleanup() => SaveBench.Delete(folder);

    /// <summary>The bytes of the save file written to a temporary file, flushed and renamed over the file.</summary>
    protected void WritePlain()
    {
        var temporary = plainPath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            stream.Write(fileBytes);
            stream.Flush(true);
        }

        File.Move(temporary, plainPath, true);
    }

    /// <summary>A changed value, then the storage's save.</summary>
    protected void Save()
    {
        profile.coins++;
        storage.Save(false);
    }
}

/// <summary>
/// The start-up read of 13 and of 130 protected files of about 4 KB of content, beside reading, decrypting and
/// decoding the same files. The goals are a ratio of the two and a read of ten times the files costing about ten
/// times as much, so each is measured over enough iterations that a busy machine's file reads do not decide it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class SaveStartupBenchmarks
{
    private string folder = string.Empty;
    private List<FileStorage<BenchProfile>> storages = null!;
    private List<(string Path, RijndaelCryptography Key)> files = null!;

    [Params(13, 130)]
    public int Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = SaveBench.NewFolder();
        storages = [];
        files = [];
        for (var i = 0; i < Files; i++)
        {
            var storage = SaveBench.Open("Startup" + i);
            var record = new BenchProfile();
            SaveBench.Fill(record, 4 * 1024);
            storage.Push(record);
            storage.Save(false);

            // At start-up the storages are read before they are enabled, so reading records no changes.
            storage.Disable();
            storages.Add(storage);
            files.Add((storage.FullPath, FileStorageManager.CreateCryptography(storage.Filename + "TorvinLake")));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => SaveBench.Delete(folder);

    /// <summary>Each file read, decrypted and its UTF-16 text decoded.</summary>
    [Benchmark(Baseline = true)]
    public int PlainReadDecryptDecode()
    {
        var length = 0;
        foreach (var (path, key) in files)
        {
            length += StringHelper.GetString(key.Decrypt(File.ReadAllBytes(path))).Length;
        }

        return length;
    }

    [Benchmark]
    public int StartupRead()
    {
        var count = 0;
        foreach (var storage in storages)
        {
            storage.LoadSync();
            count += storage.Data.Count;
        }

        return count;
    }
}

internal static class SaveBench
{
    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrin-bench-saves", Guid.NewGuid().ToString("N"));
        FrameworkReset.ResetAll();
        Helm.Application.dataDirectoryOverride = folder;
        Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFolder));
        return folder;
    }

    public static void Delete(string folder)
    {
        Directory.Delete(folder, true);
        Helm.Application.dataDirectoryOverride = null;
    }

    public static FileStorage<BenchProfile> Open(string name)
    {
        var file = SaveManager.Instance.AddStorage<BenchProfile>(name, name + ".dat", true, false);
        file.Initialize();
        file.Enable();
        return file;
    }

    public static void Fill(BenchProfile record, int bytes)
    {
        var items = new ObservableList<BenchItem>();
        for (var i = 0; items.Count * 60 < bytes; i++)
        {
            items.Add(new BenchItem { ObjectId = "item-" + i, level = i % 17, label = "gear piece " + i });
        }

        record.items = items;
    }
}

public sealed class BenchProfile : SaveData
{
    public int coins
    {
        get => GetProperty<int>("coins");
        set => SetProperty("coins", value);
    }

    public ObservableList<BenchItem>? items
    {
        get => GetProperty<ObservableList<BenchItem>>("items");
        set => SetProperty("items", value);
    }
}

public sealed class BenchItem : SaveObject
{
    public int level
    {
        get => GetProperty<int>("level");
        set => SetProperty("level", value);
    }

    public string? label
    {
        get => GetProperty<string>("label");
        set => SetProperty("label", value);
    }
}
