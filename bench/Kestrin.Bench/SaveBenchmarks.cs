using BenchmarkDotNet.Attributes;
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Bench;

/// <summary>
/// One save cycle of a protected storage (JSON, digest, envelope, UTF-16, AES, backup copy, flushed write and
/// rename) at three content sizes, and the start-up read of 13 files (decrypt, digest check, JSON read).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBenchmarks
{
    private const int StartupFiles = 13;

    private string folder = string.Empty;
    private FileStorage<BenchProfile> storage = null!;
    private BenchProfile profile = null!;
    private List<FileStorage<BenchProfile>> startupStorages = null!;
    private RijndaelCryptography cipher = null!;

    [Params(10, 50, 200)]
    public int ContentKilobytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "kestrin-bench-saves", Guid.NewGuid().ToString("N"));
        FrameworkReset.ResetAll();
        Helm.Application.dataDirectoryOverride = folder;
        Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFolder));

        storage = Open("UserData");
        cipher = FileStorageManager.CreateCryptography("UserData.datTorvinLake");
        profile = new BenchProfile();
        Fill(profile, ContentKilobytes * 1024);
        storage.Push(profile);
        storage.Save(false);

        startupStorages = [];
        for (var i = 0; i < StartupFiles; i++)
        {
            var file = Open("Startup" + i);
            var record = new BenchProfile();
            Fill(record, 4 * 1024);
            file.Push(record);
            file.Save(false);
            startupStorages.Add(file);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(folder, true);
        Helm.Application.dataDirectoryOverride = null;
    }

    [Benchmark]
    public void SaveCycle()
    {
        profile.coins++;
        storage.Save(false);
    }

    /// <summary>The same cycle without the disk: JSON, digest, envelope, UTF-16 and AES only.</summary>
    [Benchmark]
    public int EncodeWithoutDisk()
    {
        var info = new SaveInfo { Content = storage.PrepareDataForWrite() };
        return cipher.Encrypt(StringHelper.GetBytes(FileStorageManager.SerializeEnvelope(info))).Length;
    }

    [Benchmark]
    public int StartupReadOf13Files()
    {
        var count = 0;
        foreach (var file in startupStorages)
        {
            file.LoadSync();
            count += file.Data.Count;
        }

        return count;
    }

    private static FileStorage<BenchProfile> Open(string name)
    {
        var file = SaveManager.Instance.AddStorage<BenchProfile>(name, name + ".dat", true, false);
        file.Initialize();
        file.Enable();
        return file;
    }

    private static void Fill(BenchProfile record, int bytes)
    {
        var items = new ObservableList<BenchItem>();
        for (var i = 0; items.Count * 60 < bytes; i++)
        {
            items.Add(new BenchItem { ObjectId = "item-" + i, level = i % 17, label = "gear piece " + i });
        }

        record.items = items;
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
}
