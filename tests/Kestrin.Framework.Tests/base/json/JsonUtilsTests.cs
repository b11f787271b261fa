/*
 * Covers the JSON helpers built on Newtonsoft.Json: text and file reading and writing, reads by
 * slash-separated path, and converters for vectors and colours. The helpers come in pairs, where
 * the Try versions fail silently and the others log the exception and return the default. Tests
 * that expect log entries therefore create a FrameworkHost first, announce the message with Expect
 * and then inspect host.Log. File tests use a TempFolder and also check that no half-written file
 * is left behind.
 */
using System.Numerics;
using Framework;
using Helm;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public class JsonUtilsTests
{
    private sealed class Record
    {
        public string? Name { get; set; }
        public int Zero { get; set; }
        public int Seven { get; set; }
        public bool Off { get; set; }
    }

    /// <summary>
    /// Self can point back to the node, which gives the smallest possible reference loop.
    /// </summary>
    private sealed class Node
    {
        public int Id;
        public Node? Self;
        public Node? Child;
    }

    /// <summary>
    /// Its getter throws during serialization, so a write fails after it has begun.
    /// </summary>
    private sealed class Exploding
    {
        public int Value => throw new InvalidOperationException("cannot read");
    }

    /// <summary>
    /// After follows the vector in the JSON and shows whether a converter left the reader at the
    /// right place.
    /// </summary>
    private sealed class Holder
    {
        public Vector3 Position { get; set; }
        public int After { get; set; }
    }

    [Fact]
    public void WritingLeavesOutAbsentAndDefaultMembers() =>
        Assert.Equal("{\"Seven\":7}", JsonUtils.Serialize(new Record { Seven = 7 }));

    [Fact]
    public void ReadingKeepsConstructedValuesForDefaultsAndNulls()
    {
        var read = JsonConvert.DeserializeObject<Record>("{\"Name\":null,\"Seven\":0}", JsonUtils.jsonSettings);

        Assert.NotNull(read);
        Assert.Null(read.Name);
        Assert.Equal(0, read.Seven);
    }

    [Fact]
    public void ReferenceLoopsAreSkippedByTheSharedSettingsButFailPrettyWriting()
    {
        using var folder = new TempFolder();
        var node = new Node { Id = 1 };
        node.Self = node;
        var path = folder.WriteText("pretty.json", "old");

        // Self is skipped as a loop and Child as null, which leaves Id alone.
        Assert.Equal("{\"Id\":1}", JsonUtils.Serialize(node));
        // Pretty writing raises on the loop instead. The old file must survive, and the temporary
        // one must be gone.
        Assert.ThrowsAny<JsonSerializationException>(() => JsonUtils.SerializePretty(path, node));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void PrettyWritingIndentsWithOneTabPerLevelAndWritesNulls()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("pretty.json");

        JsonUtils.SerializePretty(path, new Node { Id = 1, Child = new Node { Id = 2 } });

        var expected = "{\n\t\"Id\": 1,\n\t\"Self\": null,\n\t\"Child\": {\n\t\t\"Id\": 2,\n\t\t\"Self\": null,\n\t\t\"Child\": null\n\t}\n}";
        // Line endings are made equal first, since the indented writer may use the platform's own.
        Assert.Equal(expected, File.ReadAllText(path).ReplaceLineEndings("\n"));
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must not start with it.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void MalformedTextIsLoggedByDeserializeOnlyAndGivesEmpty()
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("JsonReaderException");
        log.Expect("JsonSerializationException");

        Assert.Null(JsonUtils.TryDeserialize<Record>("{\"Seven\":"));
        Assert.Null(JsonUtils.TryDeserialize("{\"Seven\":", typeof(Record)));
        // The log is checked here, before the logging calls, to prove that both Try versions
        // stayed silent.
        Assert.Empty(log.Entries);

        // A value type falls back to its default, 0, and a class to null; each call logs one
        // error.
        Assert.Equal(0, JsonUtils.Deserialize<int>("[oops"));
        Assert.Null(JsonUtils.Deserialize("[oops", typeof(Record)));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void UntypedSlotsBecomeNestedMapsListsAndPlainNumbers()
    {
        // Left to itself, Newtonsoft.Json would fill object slots with JObject and JArray and turn
        // the date text into a DateTime. The helpers give plain dictionaries, lists and the
        // unchanged string.
        var map = JsonUtils.TryDeserialize<Dictionary<string, object?>>(
            "{\"a\":{\"b\":1},\"c\":[1,2],\"d\":2.5,\"e\":\"2024-01-02T03:04:05Z\",\"f\":null,\"g\":true}");

        Assert.NotNull(map);
        var a = Assert.IsType<Dictionary<string, object?>>(map["a"]);
        Assert.Equal(1L, Assert.IsType<long>(a["b"]));
        Assert.Equal(new List<object?> { 1L, 2L }, Assert.IsType<List<object?>>(map["c"]));
        Assert.Equal(2.5, Assert.IsType<double>(map["d"]));
        Assert.Equal("2024-01-02T03:04:05Z", Assert.IsType<string>(map["e"]));
        Assert.Null(map["f"]);
        Assert.Equal(true, map["g"]);
        // The path walk enters only such plain maps, so this read depends on the conversion above.
        Assert.Equal(1L, ContainerHelper.GetPathValue<long>(map, "a/b", -1));
    }

    [Fact]
    public void MissingFilesAreLoggedByDeserializeFileOnly()
    {
        using var folder = new TempFolder();
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("FileNotFoundException");
        var missing = folder.PathOf("none.json");

        Assert.Null(JsonUtils.TryDeserializeFile<Record>(missing));
        Assert.Null(JsonUtils.TryDeserializeFile(missing, typeof(Record)));
        Assert.Empty(log.Entries);

        Assert.Null(JsonUtils.DeserializeFile<Record>(missing));
        Assert.Contains(log.Errors, e => e.Contains("none.json", StringComparison.Ordinal));
    }

    [Fact]
    public void FilesAreReadWithByteOrderMarkDetection()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("bom.json");
        // UTF8Encoding(true) writes a byte order mark, which the reader has to skip before
        // parsing.
        File.WriteAllText(path, "{\"Seven\":7}", new System.Text.UTF8Encoding(true));

        Assert.Equal(7, JsonUtils.DeserializeFile<Record>(path)!.Seven);
        Assert.Equal(7, ((Record)JsonUtils.DeserializeFile(path, typeof(Record))!).Seven);
    }

    [Fact]
    public void SerializeFileCreatesFoldersAndWritesWithoutByteOrderMark()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("a/b/record.json");

        JsonUtils.SerializeFile(new Record { Seven = 7 }, path);

        // Comparing raw bytes also proves that no byte order mark comes first; reading as text
        // would hide it.
        Assert.Equal("{\"Seven\":7}"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void AFailedSerializeFileIsLoggedAndKeepsTheGoodFile()
    {
        using var folder = new TempFolder();
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("cannot read");
        log.Expect("JsonSerializationException");
        var path = folder.WriteText("good.json", "{\"Seven\":7}");

        // The exception is logged and not passed on, so the caller sees no failure.
        JsonUtils.SerializeFile(new Exploding(), path);

        // One error per link of the exception chain, innermost first.
        Assert.Equal([" InvalidOperationException", " JsonSerializationException"], log.Errors.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]));
        Assert.Equal("{\"Seven\":7}", File.ReadAllText(path));
        // The good file is the only one left, so the temporary file was removed after the failure.
        Assert.Equal([path], Directory.GetFiles(folder.Root));
    }

    [Fact]
    public void UpdateFromJsonAssignsOnlyThePresentMembers()
    {
        var record = new Record { Name = "kept", Seven = 1 };

        // Name is absent from the text and keeps its value; an existing object is filled, not
        // replaced.
        JsonUtils.UpdateFromJson("{\"Seven\":7}", record);

        Assert.Equal(("kept", 7), (record.Name, record.Seven));
    }

    [Fact]
    public void PathParsingRaisesWhenTheTextIsNotAnObject()
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtils.PreparePathParsing("[1,2]"));
        // Text after the closing brace is rejected too, even when it is a valid object itself.
        Assert.ThrowsAny<JsonException>(() => JsonUtils.PreparePathParsing("{\"a\":1} {}"));
    }

    /// <summary>
    /// Arrays, nulls and plain numbers end the walk like a missing key does, and a double slash
    /// goes through an empty key. As -1 stands for a miss, no row may have it as its value.
    /// </summary>
    public static TheoryData<string, string, int> PathReads => new()
    {
        { "{\"a\":{\"b\":5}}", "a/b", 5 },
        { "{\"a\":{\"b\":5}}", "a/c", -1 },
        { "{\"a\":{\"b\":5}}", "a/b/c", -1 },
        { "{\"a\":{\"b\":5}}", "x/b", -1 },
        { "{\"a\":[{\"b\":5}]}", "a/b", -1 },
        { "{\"a\":null}", "a/b", -1 },
        { "{\"a\":{\"\":{\"b\":3}}}", "a//b", 3 },
    };

    [Theory]
    [MemberData(nameof(PathReads))]
    public void PathReadsFindTheValueOrGiveTheDefaultSilently(string json, string path, int expected)
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        var tree = JsonUtils.PreparePathParsing(json);

        Assert.Equal(expected, JsonUtils.GetPathValue(tree, path, -1));
        Assert.Equal(expected != -1, JsonUtils.TryGetPathValue(tree, path, out int res));
        // The out argument is 0 after a miss, not the -1 that the other call returns as the
        // caller's default.
        Assert.Equal(expected == -1 ? 0 : expected, res);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void UnconvertibleValuesAreLoggedWithTheirTextAndGiveTheDefault()
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("Could not convert");
        var tree = JsonUtils.PreparePathParsing("{\"a\":{\"b\":\"x{0}\"}}");

        Assert.Equal(-1, JsonUtils.GetPathValue(tree, "a/b", -1));
        Assert.False(JsonUtils.TryGetPathValue(tree, "a/b", out int res));
        Assert.Equal(0, res);
        // A null tree is a silent miss, so the log holds two errors, one for each failed
        // conversion above.
        Assert.Equal(-1, JsonUtils.GetPathValue(null, "a/b", -1));
        Assert.Equal(["Could not convert 'x{0}' to Int32", "Could not convert 'x{0}' to Int32"], log.Errors);
    }

    [Fact]
    public void ConvertersWriteObjectsWithLowerCaseMembersInOrder()
    {
        // The settings here carry nothing but the converters, so zeros such as "y":0.0 are written
        // and not left out as defaults.
        var settings = new JsonSerializerSettings { Converters = [.. JsonUtils.helmConverters] };

        Assert.Equal("{\"x\":1.5,\"y\":2.5}", JsonConvert.SerializeObject(new Vector2(1.5f, 2.5f), settings));
        Assert.Equal("{\"x\":1.0,\"y\":0.0,\"z\":-3.0}", JsonConvert.SerializeObject(new Vector3(1, 0, -3), settings));
        Assert.Equal("{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":0.25}", JsonConvert.SerializeObject(new Color(1, 0.5f, 0, 0.25f), settings));
    }

    /// <summary>
    /// Members may come in any order, and absent ones become 0. Names are case-sensitive, so "X" is
    /// skipped like the unknown "w", and x stays 0.
    /// </summary>
    [Theory]
    [InlineData("{\"z\":3,\"x\":1}", 1, 0, 3)]
    [InlineData("{\"x\":1,\"y\":2,\"w\":9}", 1, 2, 0)]
    [InlineData("{\"X\":1,\"y\":2.5}", 0, 2.5, 0)]
    [InlineData("{}", 0, 0, 0)]
    public void ConvertersReadMembersInAnyOrderAndSkipOthers(string json, float x, float y, float z)
    {
        var holder = JsonConvert.DeserializeObject<Holder>(
            "{\"Position\":" + json + ",\"After\":4}", new JsonSerializerSettings { Converters = [.. JsonUtils.helmConverters] });

        Assert.Equal(new Vector3(x, y, z), holder!.Position);
        // A converter that stopped too early or read past its closing brace would lose this
        // member.
        Assert.Equal(4, holder.After);
    }

    [Fact]
    public void ConverterReadingFailsOnAMemberThatIsNotANumber() =>
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Vector2>("{\"x\":{\"y\":1}}", new Vector2Converter()));

    /// <summary>
    /// Only the exact type is accepted: neither the nullable form nor object, nor other types with
    /// four components.
    /// </summary>
    [Theory]
    [InlineData(typeof(Color), true)]
    [InlineData(typeof(Color?), false)]
    [InlineData(typeof(Vector4), false)]
    [InlineData(typeof(Color32), false)]
    [InlineData(typeof(object), false)]
    public void ColorConverterTakesOnlyTheColourType(Type type, bool expected) =>
        Assert.Equal(expected, new ColorConverter().CanConvert(type));

    /// <summary>
    /// The values can be held exactly as floats, since the round trip is compared for equality.
    /// Zeros matter, because a member left out as a default must come back as 0.
    /// </summary>
    public static TheoryData<object> EngineValues => new()
    {
        new Vector2(1.5f, -2.25f),
        new Vector3(0f, 2f, -0.125f),
        new Vector4(1f, 0f, 3f, 4f),
        new Quaternion(0.5f, 0f, -0.5f, 0.70710677f),
        new Color(0.2f, 0.4f, 0f, 1f),
        new Color32(255, 0, 17, 128),
        Vector2.Zero,
    };

    [Theory]
    [MemberData(nameof(EngineValues))]
    public void EngineValuesRoundTripWithAndWithoutTheConverters(object value)
    {
        // The value arrives boxed, so its runtime type has to be passed along for reading.
        var type = value.GetType();
        var withConverters = new JsonSerializerSettings { Converters = [.. JsonUtils.helmConverters] };

        // Each format is read with the settings that wrote it: first the helpers' own, then the
        // converters alone.
        Assert.Equal(value, JsonUtils.Deserialize(JsonUtils.Serialize(value), type));
        Assert.Equal(value, JsonConvert.DeserializeObject(JsonConvert.SerializeObject(value, withConverters), type, withConverters));
    }
}
