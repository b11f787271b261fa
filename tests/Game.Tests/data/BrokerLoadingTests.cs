/*
 * Checks how the data broker finds its managers, fills them from table files and reloads them. The
 * constructor registers the game's data module; SearchDataManager then creates the managers, and
 * Initialize also loads their files from StreamingAssetsRoot. Tests read the result through
 * GameDataBroker.Instance and the messages through a capturing logger. Tests that damage or
 * replace a file first copy the built content to a temporary folder and point the loader there, so
 * the build's output stays untouched.
 */
using Framework;
using Framework.Data;
using Framework.Localization;
using Game.Data;
using Game.Meta.Data;
using GameScripts;
using Helm;
using VelmData;

namespace Game.Tests.data;

/// <summary>Start-up loading ("VLDs") of the broker against the content build's output and small fixtures.</summary>
[Collection("broker")]
public sealed class BrokerLoadingTests : IDisposable
{
    private static readonly string BuiltContent = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    private readonly CapturingLog log = new();
    /// <summary>
    /// Only a path at first; CopyBuiltContent creates the folder, which is why Dispose checks that
    /// it exists before deleting it.
    /// </summary>
    private readonly string fixture = Path.Combine(Path.GetTempPath(), "kestrin-vld-" + Guid.NewGuid().ToString("N"));

    private readonly FrameworkHost host = new(withUpdater: false);

    public BrokerLoadingTests()
    {
        // The loader takes its managers from the registered module, so this has to come before any
        // search.
        GameDataModule.Register();
        Log.AddLogger(log);
    }

    public void Dispose()
    {
        if (Directory.Exists(fixture))
        {
            Directory.Delete(fixture, true);
        }

        host.Dispose();
    }

    /// <summary>
    /// Registering the module in the constructor creates no managers by itself. Until a search has
    /// run, each kind of lookup answers null instead of throwing.
    /// </summary>
    [Fact]
    public void BeforeLoadingEveryLookupIsEmpty()
    {
        var broker = GameDataBroker.Instance;

        Assert.Empty(broker.Managers);
        Assert.Null(broker.GetManager<CharacterDataManager>());
        Assert.Null(broker.GetManagerByDataType(typeof(CharacterData)));
        Assert.Null(broker.GetManagerByFile("Data/CharacterData"));
        Assert.Null(broker.GetSerializedTypeByFile("Data/CharacterData.protovld"));
    }

    [Fact]
    public void StartUpLoadsTheNineBuiltFilesIntoElevenManagersInModuleOrder()
    {
        GameDataBrokerLoader.StreamingAssetsRoot = BuiltContent;

        GameDataBrokerLoader.Initialize();

        var broker = GameDataBroker.Instance;
        // The comparison is by position, so a change of order in the module fails here as surely
        // as a missing manager.
        Assert.Equal(
            ["CharacterDataManager", "ChestDataManager", "GearDataManager", "TemplateGameDataManager", "StadiumDataManager", "TrophyRoadDataManager",
             "AchievementDataManager", "SoundDataManager", "ScriptManager", "LocalizationProviderOptimized", "PackageManager"],
            broker.Managers.Select(m => m.Name));
        var characters = broker.GetManager<CharacterDataManager>()!;
        Assert.Equal(3, characters.GetData()!.Count(c => !c.isAI && c.idPlayer is >= 0 and <= 2));
        Assert.Equal(10, characters.GetData()!.Select(c => c.ultimate!.type).Distinct().Count());
        Assert.Equal([ChestType.FREE, ChestType.KICK], broker.GetManager<ChestDataManager>()!.GetData()!.Select(c => c.chestType).Order());
        var gear = broker.GetManager<GearDataManager>()!.GetData()!;
        // Every gear slot must offer something at stadium 0, so that a new player can fill it.
        Assert.All(Enum.GetValues<GearType>(), slot => Assert.Contains(gear, g => g.stuffType == slot && g.stuffList!.Any(s => s.stadiumRequired == 0)));
        Assert.NotEmpty(broker.GetManager<TemplateGameDataManager>()!.GetData()!);
        Assert.NotEmpty(broker.GetManager<StadiumDataManager>()!.GetData()!);
        Assert.NotEmpty(broker.GetManager<AchievementDataManager>()!.GetData()!);
        Assert.NotNull(broker.GetManager<SoundDataManager>()!["goal"]);
        Assert.Empty(broker.GetManager<ScriptManager>()!.GetData()!);
        // Null and empty differ here: the script manager was given a table without rows, while the
        // localization provider holds no data yet after start-up.
        Assert.Null(broker.GetManager<LocalizationProviderOptimized>()!.GetData());
        // Even a warning fails the test, so the built content has to load without any complaint.
        Assert.DoesNotContain(log.Entries, e => e.Type != LogType.Log);
    }

    /// <summary>
    /// A file is recognised with the built extension, with .vld, or with none, and all three must
    /// lead to the same manager.
    /// </summary>
    [Theory]
    [InlineData("Data/ChestData.protovld")]
    [InlineData("Data/ChestData.vld")]
    [InlineData("Data/ChestData")]
    public void ManagersAreFoundByClassRecordTypeAndFile(string file)
    {
        GameDataBrokerLoader.StreamingAssetsRoot = BuiltContent;
        // The search alone is enough for these lookups; no table has to be loaded.
        GameDataBrokerLoader.SearchDataManager();
        var broker = GameDataBroker.Instance;
        var chests = broker.GetManager<ChestDataManager>();

        Assert.NotNull(chests);
        Assert.Same(chests, broker.GetManagerByFile(file));
        Assert.Same(chests, broker.GetManagerByDataType(typeof(ChestData)));
        Assert.Equal(typeof(List<ChestData>), broker.GetSerializedTypeByFile(file));
        // Managers are found by their concrete class, so asking for the shared interface finds
        // nothing.
        Assert.Null(broker.GetManager<IGameDataManager>());
        Assert.Null(broker.GetManagerByFile("Data/Unknown.protovld"));
        Assert.Null(broker.GetSerializedTypeByFile("Data/Unknown"));
    }

    [Fact]
    public void SearchingAgainAddsNothing()
    {
        GameDataBrokerLoader.SearchDataManager();
        var first = GameDataBroker.Instance.Managers;

        GameDataBrokerLoader.SearchDataManager();
        // A second manager of a class already present is ignored, even though it is a new instance
        // registered with a different path.
        GameDataBroker.Instance.RegisterManager(new ChestDataManager(), fixture);

        Assert.Equal(first, GameDataBroker.Instance.Managers);
    }

    [Fact]
    public void MissingFileLeavesOnlyItsManagerEmptyWithAWarning()
    {
        CopyBuiltContent();
        File.Delete(Path.Combine(fixture, "Data/Game.protovld"));
        GameDataBrokerLoader.StreamingAssetsRoot = fixture;

        GameDataBrokerLoader.Initialize();

        var broker = GameDataBroker.Instance;
        Assert.Null(broker.GetManager<TemplateGameDataManager>()!.GetData());
        // Looking up an ID in a manager that has no data gives null, so callers need not check
        // first whether the file was loaded.
        Assert.Null(broker.GetManager<TemplateGameDataManager>()!["welcome"]);
        Assert.NotEmpty(broker.GetManager<CharacterDataManager>()!.GetData()!);
        Assert.NotEmpty(broker.GetManager<TrophyRoadDataManager>()!.GetData()!);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Data/Game.protovld"));
    }

    /// <summary>
    /// Characters come before chests in module order, yet their manager is empty too. That shows
    /// the files are all read before the first manager is fed, so a bad file cannot leave the
    /// tables half loaded.
    /// </summary>
    [Fact]
    public void CorruptFileStopsTheBatchBeforeAnyManagerIsFed()
    {
        CopyBuiltContent();
        File.WriteAllBytes(Path.Combine(fixture, "Data/ChestData.protovld"), [0x0A, 0x05, 0xC2, 0x0C]);
        GameDataBrokerLoader.StreamingAssetsRoot = fixture;

        Assert.ThrowsAny<Exception>(GameDataBrokerLoader.Initialize);

        var broker = GameDataBroker.Instance;
        Assert.Null(broker.GetManager<CharacterDataManager>()!.GetData());
        Assert.Null(broker.GetManager<ChestDataManager>()!.GetData());
        Assert.Null(broker.GetManager<SoundDataManager>()!.GetData());
    }

    /// <summary>
    /// The first two names are the same file in different spellings and the third belongs to no
    /// manager, which must be passed over without an exception. The single row "only" shows that
    /// the reload replaces the old table instead of adding to it.
    /// </summary>
    [Fact]
    public void RefreshReloadsEachOwnerOnceAndLeavesOthers()
    {
        CopyBuiltContent();
        GameDataBrokerLoader.StreamingAssetsRoot = fixture;
        GameDataBrokerLoader.Initialize();
        var broker = GameDataBroker.Instance;
        var stadiumsBefore = broker.GetManager<StadiumDataManager>()!.GetData();
        // Written after Initialize, so the file differs from what the manager holds and only a
        // real reload can show the new row.
        WriteTable("Data/ChestData.protovld", new List<ChestData> { new() { ID = "only", chestType = ChestType.KICK } });

        GameDataBrokerLoader.RefreshDataManagers(["Data/ChestData.vld", "Data/ChestData", "Data/NoOwner"]);

        Assert.Equal(["only"], broker.GetManager<ChestDataManager>()!.GetData()!.Select(c => c.ID));
        // The same list instance, not just equal rows, proves that the stadium table was not read
        // again.
        Assert.Same(stadiumsBefore, broker.GetManager<StadiumDataManager>()!.GetData());
    }

    /// <summary>
    /// Keeps each file's path relative to the content root, because the loader looks tables up by
    /// that path. It may run once per test: File.Copy throws if the target already exists.
    /// </summary>
    private void CopyBuiltContent()
    {
        foreach (var file in Directory.EnumerateFiles(BuiltContent, "*.protovld", SearchOption.AllDirectories))
        {
            var target = Path.Combine(fixture, Path.GetRelativePath(BuiltContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Replaces a table in the fixture. It creates no folders, so CopyBuiltContent has to run
    /// first.
    /// </summary>
    private void WriteTable(string file, object table)
    {
        File.WriteAllBytes(Path.Combine(fixture, file), Bytes.Serialize(table));
    }

    private sealed class CapturingLog : Logger
    {
        public CapturingLog()
        {
            filterLogType = LogMessageType.Log;
        }

        public List<(LogType Type, string Message)> Entries { get; } = new();

        public override void Log(LogMessageType type, string message, object? context, string? stacktrace)
        {
            lock (Entries)
            {
                // The cast goes by number, so the type recorded is right only while the two enums
                // give the same values to the same levels.
                Entries.Add(((LogType)type, message));
            }
        }

        /// <summary>
        /// Recorded as its own type, so a logged exception also fails the check that start-up logs
        /// nothing but plain messages.
        /// </summary>
        public override void LogException(Exception exception, object? context) => Entries.Add((LogType.Exception, exception.Message));
    }
}
