using Framework;
using Framework.SaveManagement;
using Kestrin.Testing.Saves;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The records read from a content text are those the serializer reads from it, whatever the text holds.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveRecordReaderTests : SaveFixture
{
    public static TheoryData<string> Contents => new()
    {
        "[]",
        """[{"id":"a","count":3,"enabled":true,"ratio":0.5,"label":"x","items":[{"id":"i1","level":2},null,{"level":4}]}]""",
        """[{"big":12345678901,"day":"Tuesday","tags":{"a":1,"b":2},"extra":{"n":[1,2.5,"s",null,{"k":true}]},"single":{"id":"s","level":9}}]""",
        """[null,{"ID":"upper","Count":7,"LABEL":"case"},null]""",
        """[{"unknown":{"deep":[1,{"x":2}]},"count":1,"other":[[],{}],"label":null,"items":null,"single":null}]""",
        """[{"count":"5","label":12,"enabled":"true","ratio":3}]""",
        """[{"count":1.0}]""",
        """[{"count":1.5}]""",
        """[{"count":null}]""",
        """[{"count":99999999999}]""",
        """[{"label":"one","label":"two","count":1,"count":2}]""",
        """[{"$id":"1","id":"r","items":[{"$id":"2","level":1},{"$ref":"2"}]}]""",
        """[{"count":1} /* trailing */ ]""",
        """[{"count":1}] []""",
        """[{"count":1},]""",
        """[{"count":1}""",
        """{"count":1}""",
        """[1,2]""",
        """[{"items":{"level":1}}]""",
        """[{"items":[1]}]""",
        """[{"label":"esc \"q\" \\ \u00e9 \n"}]""",
        "not json",
        """[{"count":-0,"ratio":-0.0},{"count":-2147483648,"ratio":1e3},{"count":2147483648}]""",
        """[{"count":007}]""",
        """[{"ratio":1.5e-7,"label":"\u0041\u00e9\t\/"},{"ratio":0.1E+2}]""",
        """[{"label":"\ud83d\ude00"}]""",
        """[{"label":"raw	tab"}]""",
        """[{"enabled":1}]""",
        """[{"enabled":false,"label":"x"} , { "count" : 4 } ]""",
        """[{"$type":"x","count":1}]""",
        """[{"items":[{"level":1},]}]""",
        """[{"count":1}]x""",
        """[{"count":1,"count":2,"label":"a","label":null}]""",
        """[{"speed":1.5},{"speed":7},{"speed":-0},{"speed":0.1},{"speed":16777217},{"speed":3.4028235E+38},{"speed":1e-50}]""",
        """[{"speed":1e39}]""",
        """[{"speed":"2"},{"speed":null}]""",
        """[{"day":2},{"day":99},{"day":-1},{"day":"Friday"},{"day":null},{"day":1.0}]""",
        """[{"single":{"level":1,"level":"2"}},{"single":[]},{"single":{"unknown":1}}]""",

        // Integers at the edges of their reading: ten and eleven digits, the range's ends and just past them, zeros
        // and leading zeros, a lone sign, white space around, a fraction or an exponent straight after the digits.
        """[{"count":0},{"count":-0},{"count":1234567890},{"count":-2147483648},{"count":2147483647},{"count": 7 },{"count":9}]""",
        """[{"count":12345678901}]""",
        """[{"count":-2147483649}]""",
        """[{"count":4294967296}]""",
        """[{"count":00}]""",
        """[{"count":010}]""",
        """[{"count":-01}]""",
        """[{"count":-}]""",
        """[{"count":- 1}]""",
        """[{"count":1e2}]""",
        """[{"count":10.}]""",
        """[{"count":0x10}]""",
        """[{"count":1""",

        // Nulls among the records, with and without white space, and words that only start like one.
        """[ null , {"count":1}, null ]""",
        """[nul]""",
        """[nullx]""",
        """[n, {"count":1}]""",

        // Times in the forms the serializer writes (kept, universal, another zone's offset, no zone) and in those only its general parse takes.
        """[{"stamp":"2026-12-27T15:03:41.0584555+00:00"},{"stamp":"2026-12-27T15:03:41.0584555Z"},{"stamp":"2026-12-27T15:03:41"},{"stamp":"2026-12-27T15:03:41.5+05:30"},{"stamp":"2026-12-27T15:03:41-08:00"}]""",
        """[{"stamp":"2026-12-27"},{"stamp":"12/27/2026 15:03"},{"stamp":"2026-12-27 15:03:41Z"},{"stamp":"2026-12-27T15:03:41\u002B01:00"},{"stamp":"Sun, 27 Dec 2026 15:03:41 GMT"}]""",
        """[{"stamp":"0001-01-01T00:00:00+01:00"}]""",
        """[{"stamp":"9999-12-31T23:59:59.9999999-01:00"}]""",
        """[{"stamp":"2026-12-27T15:03:41.12345678Z"}]""",
        """[{"stamp":"2026-12-27T24:00:00"}]""",
        """[{"stamp":"2026-13-01T00:00:00"}]""",
        """[{"stamp":"not a time"}]""",
        """[{"stamp":""}]""",
        """[{"stamp":null}]""",
        """[{"stamp":5}]""",
        """[{"stamp":"/Date(1356044400000)/"}]""",
        """[{"stamp":"/Date(1356044400000+0100)/"}]""",

        // A time beside a member only the serializer reads: the whole text takes the token path.
        """[{"stamp":"2026-12-27T15:03:41.0584555Z","tags":{"a":1}},{"stamp":"2026-12-27T15:03:41+02:00","big":1},{"stamp":"2026-12-27","big":2}]""",
        """[{"stamp":"","big":1}]""",

        // Lists of plain values, each item read as a member of its type would be.
        """[{"picks":[1,2,0],"names":["a",null,"b\n"],"stamps":["2026-12-27T15:03:41Z","2026-12-27T15:03:41+01:00"]},{"picks":[],"names":[],"stamps":[]}]""",
        """[{"picks":[1,null]}]""",
        """[{"picks":[1.5]}]""",
        """[{"picks":[1.0]}]""",
        """[{"picks":["3"]}]""",
        """[{"picks":[2147483648]}]""",
        """[{"picks":null,"names":null,"stamps":null}]""",
        """[{"picks":{}}]""",
        """[{"picks":[[1]]}]""",
        """[{"names":[1,true]}]""",
        """[{"stamps":["2026-12-27T15:03:41Z",""]}]""",
        """[{"stamps":[null]}]""",
        """[{"picks":[1,2],"picks":[3]}]""",

        // A member that cannot be set: the serializer passes over it, but fills an object it holds.
        """[{"twice":4,"count":2}]""",
        """[{"held":{"level":1},"spot":{"X":1},"fixedCount":5,"twice":[1,{"a":[]},"s",null,true,-1.5e3]}]""",
        """[{"single":{"level":2},"held":{"level":5}}]""",
        """[{"twice":[1,]}]""",
        """[{"twice":{"a" 1}}]""",
        """[{"twice":{"\u0041":1}}]""",
        """[{"twice":tru}]""",
        "[{\"twice\":" + new string('[', 70) + new string(']', 70) + "}]",
        "[{\"twice\":" + new string('[', 30) + new string(']', 30) + ",\"count\":1}]",

        // Maps: an empty one, one with entries, a null, a list in its place.
        """[{"tags":{},"logs":{}},{"tags":{"a":1},"logs":{"x":[{"level":1}]}},{"tags":null},{"logs":[]},{"tags":{ }}]""",

        // Maps with entries: a repeated key, values of each kind and their nulls, keys with escapes, the map twice.
        """[{"tags":{"a":1,"a":2,"b":-0},"rates":{"x":1.5,"y":-0.0,"z":1e400,"w":7},"logs":{"x":[{"level":1},null],"n":null,"e":[]}}]""",
        """[{"rates":{"x":"NaN"}}]""",
        """[{"rates":{"x":null}}]""",
        """[{"tags":{"a":1.5}}]""",
        """[{"tags":{"\u0041":1,"é漢":2}}]""",
        """[{"tags":{"a":1},"tags":{"b":2}}]""",
        """[{"logs":{"x":{"level":1}}}]""",
        """[{"logs":{"x":[[]]}}]""",

        // Vectors in a list and in a map, as the serializer writes them and in the forms only it reads.
        """[{"trail":[{"X":1.0,"Y":-2.5,"Z":1E-45},{},{"Z":3.4028235E+38}],"points":{"a":{"X":1.0},"b":{},"c":{"Y":-0.0}}}]""",
        """[{"trail":[{"x":1}]}]""",
        """[{"trail":[null]}]""",
        """[{"trail":[{"X":"NaN"}]}]""",
        """[{"trail":[{"X":1e39}]}]""",
        """[{"points":{"a":null}}]""",
        """[{"trail":[{"X":1,"X":2}],"points":{"a":{"W":1}}}]""",

        // Plain objects held, in a list and in maps of lists.
        """[{"last":{"who":"p","when":"2026-12-27T15:03:41Z","share":0.5,"times":3,"kind":7},"visits":{"a":[{"who":null,"share":-0},null,{}],"b":null,"c":[]}}]""",
        """[{"last":null}]""",
        """[{"last":{"unknown":1}}]""",
        """[{"last":{"times":1.5}}]""",
        """[{"last":{"Who":"case"}}]""",
        """[{"last":{"who":"a"},"last":{"times":2}}]""",
        """[{"visits":{"a":[{"when":""}]}}]""",
        """[{"visits":{"a":[{"share":"1"}]}}]""",

        // Names beside the one expected next: differing in the last character, in case or in length, escaped, cut off.
        """[{"count":1,"unknown":2,"enabled":true},{"count":1,"enabledx":true},{"count":1,"enable":true}]""",
        """[{"coun":1}]""",
        """[{"counts":1}]""",
        """[{"count":1,"Enabled":true,"ratio":0.5}]""",
        """[{"co\u0075nt":1,"enabled":true}]""",
        """[{"count":1,"enabled""",
        """[{"count":1,"enabled":""",
        """[{"count":1,"enabled"}]""",
    };

    /// <summary>The plain forms a save writes, each read straight from the characters.</summary>
    public static TheoryData<string> PlainContents => new()
    {
        "[]",
        """[{"ObjectId":"a","count":3,"enabled":true,"ratio":0.5,"label":"x","items":[{"ObjectId":"i1","level":2},null,{"level":4}]}]""",
        """[null,{"count":-12,"ratio":-1.25e2,"label":"esc \"q\" \\ \u00e9 \n","items":[]}]""",
        " [ { \"count\" : 1 } , null ]\r\n",
        """[{"speed":12.25,"count":1},{"speed":-3}]""",
        """[{"day":3},{"day":12}]""",
        """[{"single":{"ObjectId":"s","level":9},"items":[{"level":1}]},{"single":{}}]""",
        """[{"stamp":"2026-12-27T15:03:41.0584555+00:00","picks":[1,2,0],"names":["a",null],"stamps":["2026-12-27T15:03:41Z"]},{"stamp":"2026-12-27T15:03:41","picks":[]}]""",
        """[{"tags":{},"logs":{}},{"tags":{ }}]""",

        // Members in the order they are written, some left out, out of order, repeated, with white space about names.
        """[{"ObjectId":"a","count":3,"enabled":true,"ratio":0.5,"speed":1.5,"label":"x","day":2,"stamp":"2026-12-27T15:03:41Z","picks":[1]}]""",
        """[{"count":3,"label":"x","day":2},{"enabled":true,"speed":7},{"ratio":0.5}]""",
        """[{"label":"x","speed":1.5,"ratio":0.5,"enabled":true,"count":3,"ObjectId":"a"}]""",
        """[{"count":1,"enabled":true,"count":2,"enabled":false,"ratio":1.5,"ratio":2.5}]""",
        """[{"ObjectId":"a","count":1,"ObjectId":"b"},{"ObjectId":"","count":2,"ObjectId":null,"ObjectId":"c"}]""",
        """[{"count":1, "enabled":true,"ratio" :0.5},{ "count":2}]""",
    };

    /// <summary>The plain forms of maps with entries, vectors and plain objects, which the readers made at build time read straight from the characters.</summary>
    public static TheoryData<string> BuildTimePlainContents => new()
    {
        """[{"tags":{"a":1,"b":-2},"rates":{"x":1.5,"y":-0.0},"logs":{"x":[{"level":1},null],"n":null}}]""",
        """[{"trail":[{"X":1.0,"Y":-2.5},{}],"points":{"p":{"Z":2.0}},"visits":{"a":[{"who":"w","share":0.5,"when":"2026-12-27T15:03:41Z"},null],"b":null},"last":{"times":2,"kind":7}}]""",
        """[{"twice":4,"held":{"level":1,"x":[true,null,"s\n",-1.5e3,{}]},"fixedCount":1,"spot":{},"count":2}]""",
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void ReadsTheRecordsTheSerializerReads(string content)
    {
        var expected = JsonUtils.TryDeserialize<List<ReadRecord>>(content);

        var read = SaveRecordReader.Read<ReadRecord>(content);

        Assert.Equal(Describe(expected), Describe(read));
    }

    /// <summary>The direct reads of the characters: the reader made at build time and the one over the serializer's contracts.</summary>
    private static readonly Dictionary<string, Func<string, List<ReadRecord>?>> DirectReads = new()
    {
        ["made at build time"] = static content => SaveRecordReader.ReadBySchema<ReadRecord>(content),
        ["over the contracts"] = static content => SaveRecordReader.ReadPlain<ReadRecord>(content),
    };

    public static TheoryData<string, string> ContentsByDirectRead => Each(Contents);

    public static TheoryData<string, string> PlainContentsByDirectRead => Each(PlainContents);

    /// <summary>Each direct read either declines a text or reads what the serializer reads.</summary>
    [Theory]
    [MemberData(nameof(ContentsByDirectRead))]
    public void TheDirectReadDeclinesOrReadsTheRecordsTheSerializerReads(string reader, string content)
    {
        var read = DirectReads[reader](content);

        if (read is not null)
        {
            Assert.Equal(Describe(JsonUtils.TryDeserialize<List<ReadRecord>>(content)), Describe(read));
        }
    }

    [Theory]
    [MemberData(nameof(PlainContentsByDirectRead))]
    public void ThePlainFormsAreReadDirectly(string reader, string content)
    {
        var read = DirectReads[reader](content);

        Assert.NotNull(read);
        Assert.Equal(Describe(JsonUtils.TryDeserialize<List<ReadRecord>>(content)), Describe(read));
    }

    [Theory]
    [MemberData(nameof(BuildTimePlainContents))]
    public void TheReadersMadeAtBuildTimeReadMapsVectorsAndPlainObjectsDirectly(string content)
    {
        var read = SaveRecordReader.ReadBySchema<ReadRecord>(content);

        Assert.NotNull(read);
        Assert.Equal(Describe(JsonUtils.TryDeserialize<List<ReadRecord>>(content)), Describe(read));
    }

    // Every record type of this module and of the framework: renamed members, public fields, a record of another module
    // held in a list, members only the serializer reads, setters that do more than keep a value.
    public static TheoryData<Type, string> RecordTexts => new()
    {
        { typeof(TestProfile), """[{"coins":5,"nickname":"Ada","items":[{"ObjectId":"sword","level":3},{"level":1}]},{"coins":-2}]""" },
        { typeof(ReadRecord), """[{"ObjectId":"a","count":3,"enabled":true,"ratio":0.5,"speed":1.5,"label":"x","big":12345678901,"day":2,"tags":{"a":1},"extra":{"n":[1,2.5]},"single":{"level":9},"items":[{"level":2},null],"stamp":"2026-12-27T15:03:41Z","picks":[1],"names":["a",null],"stamps":["2026-12-27T15:03:41+01:00"],"logs":{"x":[{"level":1}]}}]""" },
        { typeof(SaveManager.SaveConfiguration), """[{"id":"install-1","localId":true,"ObjectId":"c"}]""" },
        { typeof(RenamedRecord), """[{"first":"2026-12-27T15:03:41Z","count":3,"open":1},{"count":1,"Count":2}]""" },
        { typeof(RenamedRecord), """[{"First":"2026-12-27T15:03:41Z"}]""" },
        { typeof(RenamedRecord), """[{"open":1,"hidden":2}]""" },
        { typeof(TimedRecord), """[{"timers":[{"ID":"t","StartDate":"2026-12-27T15:03:41Z","Duration":60.5,"Loop":true,"MaxTick":3},null],"timer":{"ID":"u","IsPaused":true}}]""" },
        { typeof(StampedRecord), """[{"stamp":"2026-12-27T13:04:50.0149711+00:00","picks":[1,2,0],"counted":{"n":4},"when":"2026-01-02T03:04:05"}]""" },
        { typeof(StampedRecord), """[{"stamp":"2026-12-27T13:04:50.0149711+00:00","picks":[1,2,0]}]""" },
        { typeof(SwitchingRecord), """[{"count":3,"language":"fr","items":[{"level":2}]}]""" },
        { typeof(SwitchingRecord), """[{"inner":{"language":"fr","level":2},"count":1},{"inner":{}}]""" },
        { typeof(global::Framework.InAppPurchase.ExchangeRate), """[{"Rates":{"AUD":1.3508000373840332,"ZWL":322.355011,"BTC":0.00016069972,"USD":1.0},"ObjectId":"r"}]""" },
        { typeof(global::Framework.UserManagement.VLUserData), """[{"identityLogs":{"facebook":[{"profileId":"p1","lastConnectionDate":"2026-12-27T15:03:41.0584555Z","progress":0.25},{"progress":1.0}],"none":null},"LaunchCount":3}]""" },
    };

    [Theory]
    [MemberData(nameof(RecordTexts))]
    public void EachRecordTypeReadsWhatTheSerializerReads(Type type, string content)
    {
        var (expected, read) = ((Func<string, (string, string)>)Compare<TestProfile>)
            .Method.GetGenericMethodDefinition().MakeGenericMethod(type).CreateDelegate<Func<string, (string, string)>>()(content);

        Assert.Equal(expected, read);
    }

    /// <summary>A setter that does more than set its value runs as often as under the serializer.</summary>
    [Fact]
    public void ASetterThatDoesMoreRunsUnderTheReaderMadeAtBuildTime()
    {
        const string content = """[{"count":3,"language":"fr"},{"language":"de","count":1}]""";
        SwitchingRecord.Calls = 0;
        Assert.NotNull(JsonUtils.TryDeserialize<List<SwitchingRecord>>(content));
        var calls = SwitchingRecord.Calls;
        SwitchingRecord.Calls = 0;

        Assert.NotNull(SaveRecordReader.ReadBySchema<SwitchingRecord>(content));

        Assert.Equal(2, calls);
        Assert.Equal(calls, SwitchingRecord.Calls);
    }

    [Fact]
    public void TheReadersMadeAtBuildTimeSetTheMembersTheSerializersContractsSet()
    {
        var records = SavedRecordContracts.Of(typeof(SaveData).Assembly).Concat(SavedRecordContracts.Of(typeof(SaveRecordReaderTests).Assembly)).ToList();

        Assert.All(records, record => Assert.Equal((record.Type, record.Contract), (record.Type, record.Read)));
        Assert.Superset(
            new HashSet<Type> { typeof(SaveManager.SaveConfiguration), typeof(GameTimer), typeof(global::Framework.UserManagement.VLUserData), typeof(ReadRecord), typeof(RenamedRecord) },
            records.Select(r => r.Type).ToHashSet());
    }

    /// <summary>Records read and written through the accessors made at build time give the text the default contracts write.</summary>
    [Theory]
    [MemberData(nameof(RecordTexts))]
    public void EachRecordTypeIsWrittenAsTheDefaultContractsWriteIt(Type type, string content)
    {
        var records = JsonUtils.Deserialize(content, typeof(List<>).MakeGenericType(type));
        var defaults = new Newtonsoft.Json.JsonSerializerSettings
        {
            NullValueHandling = JsonUtils.jsonSettings.NullValueHandling,
            DefaultValueHandling = JsonUtils.jsonSettings.DefaultValueHandling,
            ReferenceLoopHandling = JsonUtils.jsonSettings.ReferenceLoopHandling,
            Converters = JsonUtils.jsonSettings.Converters,
        };

        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(records, defaults), JsonUtils.Serialize(records));
    }

    [Fact]
    public async Task ReadsOnSeveralThreadsAtOnceReadWhatTheSerializerReads()
    {
        const string Content = """[{"coins":5,"nickname":"Ada","items":[{"ObjectId":"sword","level":3},{"level":1}]},{"coins":-2}]""";
        const string Declined = """[{"coins":5,"items":[{"$id":"1","level":3}]}]""";
        var expected = JsonUtils.Serialize(JsonUtils.TryDeserialize<List<TestProfile>>(Content));
        var declined = JsonUtils.Serialize(JsonUtils.TryDeserialize<List<TestProfile>>(Declined));

        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() =>
            JsonUtils.Serialize(SaveRecordReader.Read<TestProfile>(i % 2 == 0 ? Content : Declined)))));

        Assert.All(reads.Where((_, i) => i % 2 == 0), read => Assert.Equal(expected, read));
        Assert.All(reads.Where((_, i) => i % 2 == 1), read => Assert.Equal(declined, read));
    }

    [Fact]
    public void AnObjectWhoseCreatorFillsAMemberIsReadAsTheSerializerFillsIt()
    {
        const string content = """[{"variables":{"a":"1","b":"2"}},{"variables":null},{},{"variables":{}}]""";

        var expected = JsonUtils.TryDeserialize<List<VariablesContainer>>(content);

        var read = SaveRecordReader.Read<VariablesContainer>(content);

        Assert.Equal(Describe(expected), Describe(read));
        Assert.Equal("2", read![0].variables!["b"]);
    }

    [Theory]
    [InlineData("""[{"made":{"ObjectId":"x"}}]""")]
    [InlineData("""[{"marks":{}}]""")]
    public void ASavedObjectOrMapTheCreatorMadeIsFilledInPlace(string content)
    {
        var read = SaveRecordReader.Read<FilledRecord>(content);

        Assert.Equal(Describe(JsonUtils.TryDeserialize<List<FilledRecord>>(content)), Describe(read));
        Assert.Equal(5, read![0].made!.level);
        Assert.Equal(1, read[0].marks!["made"]);
    }

    private static TheoryData<string, string> Each(TheoryData<string> contents)
    {
        var cases = new TheoryData<string, string>();
        foreach (var reader in DirectReads.Keys)
        {
            foreach (var content in contents)
            {
                cases.Add(reader, content);
            }
        }

        return cases;
    }

    private static (string Expected, string Read) Compare<T>(string content)
        where T : SaveData =>
        (Describe(JsonUtils.TryDeserialize<List<T>>(content)), Describe(SaveRecordReader.Read<T>(content)));

    /// <summary>The text the records write, with the runtime type of every stored value, nested records included.</summary>
    private static string Describe<T>(List<T>? records)
        where T : SaveData =>
        records is null ? "null" : JsonUtils.Serialize(records) + " | " + string.Join(";", records.Select(r => r is null ? "null" : Types(r)));

    private static string Types(SaveData record) =>
        string.Join(",", record.PropertyDictionary!.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + TypeOf(p.Value)));

    private static string TypeOf(object? value) => value switch
    {
        null => "null",
        SaveData nested => nested.GetType().Name + "(" + Types(nested) + ")",
        System.Collections.IList list => value.GetType().Name + "[" + string.Join(",", list.Cast<object?>().Select(TypeOf)) + "]",
        _ => value.GetType().Name,
    };
}

/// <summary>A record with members the serializer knows by other names, a public field and a member it passes over.</summary>
public sealed class RenamedRecord : SaveData
{
    public int open;

    [Newtonsoft.Json.JsonProperty("first")]
    public DateTime First { get => GetProperty<DateTime>("first"); set => SetProperty("first", value); }

    [Newtonsoft.Json.JsonProperty("count")]
    public int Count { get => GetProperty<int>("count"); set => SetProperty("count", value); }

    [Newtonsoft.Json.JsonIgnore]
    public int hidden { get => GetProperty<int>(nameof(hidden)); set => SetProperty(nameof(hidden), value); }
}

/// <summary>A record holding the framework's timers, a record type of another module, alone and in a list.</summary>
public sealed class TimedRecord : SaveData
{
    public GameTimer? timer { get => GetProperty<GameTimer>(nameof(timer)); set => SetProperty(nameof(timer), value); }

    public ObservableList<GameTimer>? timers { get => GetProperty<ObservableList<GameTimer>>(nameof(timers)); set => SetProperty(nameof(timers), value); }
}

/// <summary>A record whose constructor already holds a saved object and a map, which the serializer fills rather than replaces.</summary>
public sealed class FilledRecord : SaveData
{
    public FilledRecord()
    {
        made = new TestItem { level = 5 };
        marks = new Dictionary<string, int> { ["made"] = 1 };
    }

    public Dictionary<string, int>? marks { get => GetProperty<Dictionary<string, int>>(nameof(marks)); set => SetProperty(nameof(marks), value); }

    public TestItem? made { get => GetProperty<TestItem>(nameof(made)); set => SetProperty(nameof(made), value); }
}

/// <summary>A record with a member of every kind a save holds: numbers of each width, flags, texts, enums, times, maps, untyped trees, nested records, lists of values and of records, vectors, plain objects, and a member that cannot be set.</summary>
public sealed class ReadRecord : SaveObject
{
    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }

    public bool enabled { get => GetProperty<bool>(nameof(enabled)); set => SetProperty(nameof(enabled), value); }

    public double ratio { get => GetProperty<double>(nameof(ratio)); set => SetProperty(nameof(ratio), value); }

    public float speed { get => GetProperty<float>(nameof(speed)); set => SetProperty(nameof(speed), value); }

    public string? label { get => GetProperty<string>(nameof(label)); set => SetProperty(nameof(label), value); }

    public long big { get => GetProperty<long>(nameof(big)); set => SetProperty(nameof(big), value); }

    public DayOfWeek day { get => GetProperty<DayOfWeek>(nameof(day)); set => SetProperty(nameof(day), value); }

    public Dictionary<string, int>? tags { get => GetProperty<Dictionary<string, int>>(nameof(tags)); set => SetProperty(nameof(tags), value); }

    public object? extra { get => GetProperty(nameof(extra)); set => SetProperty(nameof(extra), value); }

    public TestItem? single { get => GetProperty<TestItem>(nameof(single)); set => SetProperty(nameof(single), value); }

    public ObservableList<TestItem>? items { get => GetProperty<ObservableList<TestItem>>(nameof(items)); set => SetProperty(nameof(items), value); }

    public DateTime stamp { get => GetProperty<DateTime>(nameof(stamp)); set => SetProperty(nameof(stamp), value); }

    public ObservableList<int>? picks { get => GetProperty<ObservableList<int>>(nameof(picks)); set => SetProperty(nameof(picks), value); }

    public ObservableList<string?>? names { get => GetProperty<ObservableList<string?>>(nameof(names)); set => SetProperty(nameof(names), value); }

    public List<DateTime>? stamps { get => GetProperty<List<DateTime>>(nameof(stamps)); set => SetProperty(nameof(stamps), value); }

    public Dictionary<string, List<TestItem>>? logs { get => GetProperty<Dictionary<string, List<TestItem>>>(nameof(logs)); set => SetProperty(nameof(logs), value); }

    public Dictionary<string, double>? rates { get => GetProperty<Dictionary<string, double>>(nameof(rates)); set => SetProperty(nameof(rates), value); }

    public ObservableList<System.Numerics.Vector3>? trail { get => GetProperty<ObservableList<System.Numerics.Vector3>>(nameof(trail)); set => SetProperty(nameof(trail), value); }

    public ObservableDictionary<string, System.Numerics.Vector3>? points { get => GetProperty<ObservableDictionary<string, System.Numerics.Vector3>>(nameof(points)); set => SetProperty(nameof(points), value); }

    public Dictionary<string, List<Visit>>? visits { get => GetProperty<Dictionary<string, List<Visit>>>(nameof(visits)); set => SetProperty(nameof(visits), value); }

    public Visit? last { get => GetProperty<Visit>(nameof(last)); set => SetProperty(nameof(last), value); }

    public int twice => count * 2;

    public TestItem? held => single;

    public System.Numerics.Vector3 spot => default;

    public readonly int fixedCount = 3;
}

/// <summary>A record whose members the serializer reads itself: a time, a list of numbers and a class of its own.</summary>
public sealed class StampedRecord : SaveObject
{
    public DateTime stamp { get => GetProperty<DateTime>(nameof(stamp)); set => SetProperty(nameof(stamp), value); }

    public DateTimeOffset? when { get => GetProperty<DateTimeOffset?>(nameof(when)); set => SetProperty(nameof(when), value); }

    public ObservableList<int>? picks { get => GetProperty<ObservableList<int>>(nameof(picks)); set => SetProperty(nameof(picks), value); }

    public CountedValue? counted { get => GetProperty<CountedValue>(nameof(counted)); set => SetProperty(nameof(counted), value); }
}

/// <summary>A record with a member whose accessors count their calls, as one that switches the language would act, beside plain ones.</summary>
public sealed class SwitchingRecord : SaveData
{
    public static int Calls { get; set; }

    public int count { get => GetProperty<int>(nameof(count)); set => SetProperty(nameof(count), value); }

    public string? language
    {
        get
        {
            Calls++;
            return GetProperty<string>(nameof(language));
        }

        set
        {
            Calls++;
            SetProperty(nameof(language), value);
        }
    }

    public ObservableList<TestItem>? items { get => GetProperty<ObservableList<TestItem>>(nameof(items)); set => SetProperty(nameof(items), value); }

    public SwitchingInner? inner { get => GetProperty<SwitchingInner>(nameof(inner)); set => SetProperty(nameof(inner), value); }
}

/// <summary>A nested record whose language member counts its calls with <see cref="SwitchingRecord"/>'s.</summary>
public sealed class SwitchingInner : SaveData
{
    public string? language
    {
        get
        {
            SwitchingRecord.Calls++;
            return GetProperty<string>(nameof(language));
        }

        set
        {
            SwitchingRecord.Calls++;
            SetProperty(nameof(language), value);
        }
    }

    public int level { get => GetProperty<int>(nameof(level)); set => SetProperty(nameof(level), value); }
}

/// <summary>A member type that counts the objects made of it.</summary>
public sealed class CountedValue
{
    public CountedValue() => Made++;

    public static int Made { get; set; }

    public int n { get; set; }
}
