using Framework;
using Framework.SaveManagement;
using Game.Meta;
using Kestrin.Testing.Saves;

namespace Game.Tests.meta;

/// <summary>The game's stored records, read by the readers made at build time, are the records the serializer reads.</summary>
[Collection("broker")]
public sealed class SavedRecordReadingTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheReadersMadeAtBuildTimeSetTheMembersTheSerializersContractsSet()
    {
        var records = SavedRecordContracts.Of(typeof(UserData).Assembly);

        Assert.All(records, record => Assert.Equal((record.Type, record.Contract), (record.Type, record.Read)));
        Assert.Superset(
            new HashSet<Type> { typeof(UserData), typeof(CharacterSaveData), typeof(GearManager), typeof(TutorialManager), typeof(StadiumSaveData) },
            records.Select(r => r.Type).ToHashSet());
    }

    // A started profile's storages, with the timers of the framework's module and the game's lists of records, are
    // each read in full by their readers and give back the text they were written as.
    [Fact]
    public void EveryStorageOfAStartedProfileIsReadByItsReaderAsTheSerializerReadsIt()
    {
        world.Start();
        var read = 0;
        foreach (var statistics in SaveManager.Instance.GetLocalStorageStatistics())
        {
            if (SaveManager.Instance.GetStorage(statistics.name)?.GetData() is not [var first, ..] data)
            {
                continue;
            }

            var content = JsonUtils.Serialize(data);
            var (expected, bySchema) = ((Func<string, (string, string?)>)Compare<UserData>).Method.GetGenericMethodDefinition()
                .MakeGenericMethod(first.GetType()).CreateDelegate<Func<string, (string, string?)>>()(content);

            Assert.Equal((statistics.name, content, content), (statistics.name, expected, bySchema));
            read++;
        }

        Assert.True(read >= 5, read + " storages read");
    }

    public static TheoryData<Type> WrittenTypes => [.. SavedRecordWrites.WrittenTypes(typeof(UserData).Assembly)];

    [Theory]
    [MemberData(nameof(WrittenTypes))]
    public void EachRecordTypeWithAWriterWritesWhatTheSerializerWrites(Type type)
    {
        var (written, serialized) = SavedRecordWrites.FilledAndBlank(type);

        Assert.Equal(serialized, written);
    }

    // Each storage of a started profile is written by the writers made at build time, as the serializer writes it,
    // so a save makes none of the serializer's contracts.
    [Fact]
    public void EveryStorageOfAStartedProfileIsWrittenAsTheSerializerWritesIt()
    {
        world.Start();
        var written = 0;
        foreach (var statistics in SaveManager.Instance.GetLocalStorageStatistics())
        {
            if (SaveManager.Instance.GetStorage(statistics.name)?.GetData() is not [var first, ..] data)
            {
                continue;
            }

            var (bySave, serialized) = SavedRecordWrites.BothOf(first.GetType(), data);

            Assert.Equal((statistics.name, serialized), (statistics.name, bySave));
            written += SaveRecordSchemas.WriterOf(first.GetType()) is null ? 0 : 1;
        }

        Assert.True(written >= 2, written + " storages written by their writers");
        Assert.Empty(SaveManager.Instance.GetLocalStorageStatistics()
            .Where(statistics => SaveManager.Instance.GetStorage(statistics.name)?.GetData() is { Count: > 0 } data && !SavedRecordWrites.ByWriters(data))
            .Select(statistics => statistics.name));
        Assert.Contains(typeof(CharacterSaveData), SavedRecordWrites.WrittenTypes(typeof(UserData).Assembly));
    }

    // A gear item holds its table row (a plain object holding another), written beside it but never set: the gear's
    // storage is written and read without the serializer.
    [Fact]
    public void GearWithItemsHoldingTheirRowsIsWrittenAndReadByTheBuildTimeCode()
    {
        world.Start();
        var row = Game.Meta.Data.GearDataManager.Instance!.GetGearData(Game.Data.GearType.SHIRT)!.stuffList![0];
        var gear = new GearManager { allShirts = [new StuffSaveData(Game.Data.GearType.SHIRT, row.name) { level = 2, isNew = true }, null!], allSocks = [] };
        List<GearManager> records = [gear];

        var (written, serialized) = SavedRecordWrites.Both(records);
        var content = JsonUtils.Serialize(records);

        Assert.NotNull(gear.allShirts[0].Data);
        Assert.Contains("\"Data\":{", content, StringComparison.Ordinal);
        Assert.True(SavedRecordWrites.ByWriters(records));
        Assert.Equal(serialized, written);
        Assert.Equal(Compare<GearManager>(content).Expected, Compare<GearManager>(content).BySchema);
    }

    private static (string Expected, string? BySchema) Compare<T>(string content)
        where T : SaveData =>
        (JsonUtils.Serialize(JsonUtils.TryDeserialize<List<T>>(content)), SaveRecordReader.ReadBySchema<T>(content) is { } read ? JsonUtils.Serialize(read) : null);
}
