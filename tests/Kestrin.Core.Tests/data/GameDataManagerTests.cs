/*
 * Checks how a data manager loads, merges, indexes and resets its records, how its attribute turns
 * declared files and folders into data paths, and how the broker finds managers. Most tests build
 * a manager of their own and feed it through UpdateData, where the first load after creation or a
 * reset adopts the list and later loads merge into it. The broker is a single shared instance, so
 * its test empties it before and after use.
 */
using VelmData;

namespace Kestrin.Core.Tests.data;

public class GameDataManagerTests
{
    /// <summary>
    /// The tag tells apart records that share an ID.
    /// </summary>
    private sealed class Row : GameData
    {
        public Row(string? id, int tag)
        {
            ID = id;
            Tag = tag;
        }

        public int Tag { get; }
    }

    [GameDataManager(File = "Data/GearData.vld")]
    private sealed class RowManager : GameDataManager<Row>;

    [GameDataManager(File = "Data/Other.vld", Files = ["Data/A.vld", "", "Data/B"])]
    private sealed class ManyFilesManager : GameDataManager<Row>;

    /// <summary>
    /// Lacks the attribute on purpose, for the test that expects its constructor to throw.
    /// </summary>
    private sealed class NoAttributeManager : GameDataManager<Row>;

    [Fact]
    public void FirstLoadAdoptsTheListAndTheLastRecordOfAnIdWinsTheIndex()
    {
        var manager = new RowManager();
        var list = new List<Row> { new("a", 1), new("b", 2), new("a", 3), new("b", 4) };

        manager.UpdateData(list);

        // The list is adopted, not copied, and keeps all four records; only the index settles on
        // the last "b", with tag 4.
        Assert.Same(list, manager.GetData());
        Assert.Equal(4, manager["b"]!.Tag);
    }

    [Fact]
    public void LaterLoadReplacesInPlaceAppendsNewIdsAndDropsRecordsWithoutId()
    {
        var manager = new RowManager();
        manager.UpdateData(new List<Row> { new("a", 1), new("b", 2), new("", 3), new(null, 4) });

        manager.UpdateData(new List<Row> { new("b", 20), new("c", 30), new(null, 40) });

        // The new "b" takes the old one's place, "c" goes to the end and the record without an ID
        // is dropped. Tags 3 and 4 stay because a first load keeps such records.
        Assert.Equal([1, 20, 3, 4, 30], manager.GetData()!.Select(r => r.Tag));
        Assert.Equal(3, manager[""]!.Tag);
        // A null ID finds nothing, although the list holds a record with one.
        Assert.Null(manager[null]);
    }

    [Fact]
    public void ResetThenLoadIsAFirstLoadAndForeignDataChangesNothing()
    {
        var manager = new RowManager();
        manager.UpdateData(new List<Row> { new("a", 1) });
        manager.ResetData();
        Assert.Null(manager.GetData());
        Assert.Null(manager["a"]);

        manager.UpdateData("not a list");
        // A list of the base record type is not a list of Row, so it is ignored just like the
        // string.
        manager.UpdateData(new List<GameData>());
        Assert.Null(manager.GetData());

        var list = new List<Row> { new("z", 9) };
        manager.UpdateData(list);
        Assert.Same(list, manager.GetData());
    }

    [Fact]
    public void ReferencesResolveToTheGivenRecordBeforeAnyLookup()
    {
        var manager = new RowManager();
        manager.UpdateData(new List<Row> { new("a", 1) });
        var given = new Row("x", 5);

        // The given record wins even though its ID "x" differs from the one asked for.
        Assert.Same(given, manager.ResolveGameDataReference("a", given));
        Assert.Equal(1, manager.ResolveGameDataReference("a", null)!.Tag);
        // The call goes through the untyped interface because the typed method would not compile
        // with a string.
        Assert.Throws<InvalidCastException>(() => ((IGameDataManager)manager).ResolveGameDataReference("a", "text"));
    }

    [Fact]
    public void DeclaredFilesResolveInOrderWithoutExtensions()
    {
        Assert.Equal(["Data/GearData"], new RowManager().GetDataFilesURI(null));
        // The main file comes first, the empty entry is skipped, and a path without an extension
        // stays as it is.
        Assert.Equal(["Data/Other", "Data/A", "Data/B"], new ManyFilesManager().GetDataFilesURI(null));
        // Passing true keeps the extension.
        Assert.Equal(["Data/GearData.vld"], new GameDataManagerAttribute { File = "Data/GearData.vld" }.ResolveDataPath(true, null));
        Assert.Empty(new GameDataManagerAttribute().ResolveDataPath(false, null));
    }

    [Fact]
    public void FolderOfDataFilesSkipsMetaFilesAndAMissingFolderGivesWhatWasFound()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrin-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Loc"));
        File.WriteAllText(Path.Combine(root, "Loc", "en.protovld"), string.Empty);
        File.WriteAllText(Path.Combine(root, "Loc", "en.protovld.meta"), string.Empty);
        try
        {
            Assert.Equal(["Loc/en"], new GameDataManagerAttribute { Directory = "Loc" }.ResolveDataPath(false, root));
            Assert.Equal(["Data/X"], new GameDataManagerAttribute { File = "Data/X.vld", Directory = "Missing" }.ResolveDataPath(false, root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ManagerWithoutItsAttributeCannotBeMade()
    {
        Assert.Throws<InvalidOperationException>(() => new NoAttributeManager());
    }

    [Fact]
    public void BrokerRefusesASecondManagerOfTheSameRecordType()
    {
        var broker = GameDataBroker.Instance;
        // Managers left by an earlier test would make the first registration clash.
        broker.OnQuit();
        try
        {
            broker.RegisterManager(new RowManager(), null);
            // The two managers declare different files, so it is the shared record type that is
            // refused.
            Assert.Throws<ArgumentException>(() => broker.RegisterManager(new ManyFilesManager(), null));
            Assert.Same(broker.Managers[0], broker.GetManagerByDataType(typeof(Row)));
            // The extension differs from the declared one, so the lookup does not depend on it.
            Assert.Same(broker.Managers[0], broker.GetManagerByFile("Data/GearData.protovld"));
        }
        finally
        {
            broker.OnQuit();
        }
    }

    [Fact]
    public void ReferenceToStringNamesWhatItHolds()
    {
        Assert.Equal("Reference - a", new GameDataOrReference<Row>("a", null).ToString());
        Assert.Equal("Data - x", new GameDataOrReference<Row>(new Row("x", 1)).ToString());
        Assert.Equal("Invalid Reference", new GameDataOrReference<Row>().ToString());
        Assert.Equal("Row - x", new Row("x", 1).ToString());
    }
}
