/*
 * Pins down the bytes and JSON that MessagePackHelper writes, and what it accepts back. The
 * records at the top each show one way of declaring members: with keys, with an ignored member, or
 * with no declarations. The tests share one static Codec, compare its output with literal bytes,
 * and read literal bytes back. Malformed input must end in a MessagePackSerializationException.
 */
using System.Numerics;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.online;

/// <summary>
/// BEST is the default value, so the record test uses LATEST: a name that was lost in transit would
/// come back as BEST and be noticed.
/// </summary>
public enum ScoreMode
{
    BEST,
    LATEST,
}

[MessagePackObject]
public sealed class ScoreRecord
{
    [Key("mode")]
    public ScoreMode Mode { get; set; }

    [Key("when")]
    public DateTime? When { get; set; }

    [Key("took")]
    public TimeSpan? Took { get; set; }

    /// <summary>
    /// Left out of the bytes altogether, so a value set here does not survive a round trip.
    /// </summary>
    [IgnoreMember]
    public string? LocalNote { get; set; }
}

[MessagePackObject]
public sealed class TextRecord
{
    [Key("text")]
    public string? Text { get; set; }

    [Key("count")]
    public int Count { get; set; }

    [Key("tags")]
    public Dictionary<string, int>? Tags { get; set; }
}

/// <summary>A record without key declarations: it travels keyed by its member names.</summary>
public sealed class PlainRecord
{
    public string? Name { get; set; }

    public Vector3 Position { get; set; }
}

public sealed class MessagePackCodecTests
{
    private static readonly MessagePackHelper Codec = new();

    [Fact]
    public void EnvelopesAreWrittenAsAMapOfStatusThenData()
    {
        // The three cases cover a value type, a text, and a missing envelope. A status of 0 is
        // still written, not dropped as a default.
        Assert.Equal([0x82, 0xA6, .. "status"u8, 0xCC, 0xC8, 0xA4, .. "data"u8, 0x05], Codec.Serialize(new ServiceResponse<int> { Status = 200, Data = 5 }));
        Assert.Equal([0x82, 0xA6, .. "status"u8, 0x00, 0xA4, .. "data"u8, 0xA2, 0x61, 0x62], Codec.Serialize(new ServiceResponse<string> { Status = 0, Data = "ab" }));
        Assert.Equal([0xC0], Codec.Serialize<ServiceResponse<int>?>(null));
    }

    /// <summary>
    /// A missing status reads as 0 and missing data as null. The extra entry holds an array, so
    /// skipping it means passing over a whole nested value to reach the status behind it.
    /// </summary>
    public static TheoryData<string, byte[], int, string?> ReadEnvelopes => new()
    {
        { "data first, extra keys skipped", [0x83, 0xA4, .. "data"u8, 0xA1, 0x78, 0xA5, .. "extra"u8, 0x92, 0x01, 0x02, 0xA6, .. "status"u8, 0x07], 7, "x" },
        { "no data", [0x81, 0xA6, .. "status"u8, 0xCC, 0xC8], 200, null },
        { "no status", [0x81, 0xA4, .. "data"u8, 0xA1, 0x79], 0, "y" },
        { "nil key skipped", [0x82, 0xC0, 0x01, 0xA4, .. "data"u8, 0xA1, 0x7A], 0, "z" },
    };

    [Theory]
    [MemberData(nameof(ReadEnvelopes))]
    public void EnvelopesAreReadInAnyOrderWithDefaultsForMissingKeys(string name, byte[] bytes, int status, string? data)
    {
        var response = Codec.Deserialize<ServiceResponse<string>?>(bytes);
        Assert.NotNull(response);
        Assert.Equal((status, data), (response.Status, response.Data));
        // DeserializeResponse gives the data alone, so a caller that needs the status has to read
        // the whole ServiceResponse.
        Assert.Equal(data, Codec.DeserializeResponse<string>(bytes));
        Assert.NotNull(name);
    }

    [Fact]
    public void ANilEnvelopeIsNone()
    {
        Assert.Null(Codec.Deserialize<ServiceResponse<string>?>([0xC0]));
        Assert.Null(Codec.DeserializeResponse<string>([0xC0]));
    }

    /// <summary>
    /// The first three cases tell truncation from rounding and flooring. 9,000 ticks are 0.9 ms and
    /// give 0; 1.9 ms before 1970 gives -1, where flooring would give -2.
    /// </summary>
    public static TheoryData<DateTime, byte[]> Dates => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(9000), [0x00] },
        { new DateTime(1969, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc), [0xFF] },
        { new DateTime(1969, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(-9000), [0xFF] },
        { new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local), [0xCF, 0x00, 0x00, 0x01, 0x9B, 0x79, 0x6D, 0xD6, 0x00] },
    };

    /// <summary>Milliseconds from 1970 truncated toward zero; a local reading is written as if it were UTC.</summary>
    [Theory]
    [MemberData(nameof(Dates))]
    public void DatesTravelAsMillisecondsSince1970(DateTime date, byte[] expected)
    {
        var record = new ScoreRecord { When = date };
        // When is nullable, so this goes through the DateTime? path that record members use.
        var bytes = Codec.Serialize(record.When);
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void DatesReadBackAsUtc()
    {
        var minusOne = Codec.Deserialize<DateTime?>([0xFF]);
        Assert.Equal(new DateTime(1969, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc), minusOne);
        // DateTime equality ignores Kind, so Kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, minusOne!.Value.Kind);

        // Noon marked local comes back as noon marked UTC: the clock reading is kept and the
        // moment may shift, so callers should convert to UTC before writing.
        var noon = Codec.Deserialize<DateTime?>(Codec.Serialize<DateTime?>(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), noon);
        Assert.Equal(DateTimeKind.Utc, noon!.Value.Kind);
        Assert.Null(Codec.Deserialize<DateTime?>([0xC0]));
    }

    [Fact]
    public void TimeSpansTravelAsWholeMilliseconds()
    {
        // 19,000 ticks are 1.9 ms and are written as 1, so the fraction of a millisecond is lost.
        Assert.Equal([0x01], Codec.Serialize<TimeSpan?>(TimeSpan.FromTicks(19000)));
        Assert.Equal([0xC0], Codec.Serialize<TimeSpan?>(null));
        Assert.Null(Codec.Deserialize<TimeSpan?>([0xC0]));
        Assert.Equal(TimeSpan.FromMilliseconds(300), Codec.Deserialize<TimeSpan?>([0xCD, 0x01, 0x2C]));
    }

    [Fact]
    public void RecordsUseTheirKeysEnumsTheirNamesAndIgnoredMembersStayHome()
    {
        var bytes = Codec.Serialize(new ScoreRecord { Mode = ScoreMode.LATEST, LocalNote = "secret" });
        // The map has three entries: the unset When and Took are written as nil under their keys,
        // while LocalNote is absent.
        Assert.Equal([0x83, 0xA4, .. "mode"u8, 0xA6, .. "LATEST"u8, 0xA4, .. "when"u8, 0xC0, 0xA4, .. "took"u8, 0xC0], bytes);
        Assert.Equal(ScoreMode.LATEST, Codec.Deserialize<ScoreRecord>(bytes).Mode);
    }

    [Fact]
    public void UndeclaredRecordsUseMemberNamesAndEngineVectorsAreFloatArrays()
    {
        var bytes = Codec.Serialize(new PlainRecord { Name = "a", Position = new Vector3(1f, 2f, 3f) });
        // Without declared keys, renaming a member of such a record changes the format on the
        // wire.
        Assert.Equal("{\"Name\":\"a\",\"Position\":[1,2,3]}", MessagePackHelper.ToJson(bytes));
        Assert.Equal(new Vector3(1f, 2f, 3f), Codec.Deserialize<PlainRecord>(bytes).Position);
        Assert.Equal([0x93, 0xCA, 0x3F, 0x80, 0x00, 0x00, 0xCA, 0x40, 0x00, 0x00, 0x00, 0xCA, 0x40, 0x40, 0x00, 0x00], Codec.Serialize(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void JsonTextUsesTheKeysAndReadsBackToAnEqualRecord()
    {
        // The tags are added as b, then a, to show that the text keeps the dictionary's order and
        // does not sort the keys.
        var record = new TextRecord { Text = "hi", Count = 3, Tags = new() { ["b"] = 2, ["a"] = 1 } };
        var json = Codec.SerializeJson(record);
        Assert.Equal("{\"text\":\"hi\",\"count\":3,\"tags\":{\"b\":2,\"a\":1}}", json);

        var back = Codec.DeserializeJson<TextRecord>(json);
        // TextRecord has no equality of its own, so the members are compared one by one.
        Assert.Equal((record.Text, record.Count), (back.Text, back.Count));
        Assert.Equal(record.Tags, back.Tags);
        Assert.Equal("null", Codec.SerializeJson<TextRecord?>(null));
    }

    /// <summary>
    /// The two length cases declare far more than the bytes that follow, so a reader that reserved
    /// space from the declared length would try to allocate gigabytes. The nesting case puts 5,000
    /// arrays inside one another.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "truncated envelope", [0x82, 0xA6, .. "status"u8] },
        { "status of the wrong kind", [0x81, 0xA6, .. "status"u8, 0xA1, 0x78] },
        { "key that is not text", [0x81, 0x01, 0x02] },
        { "string declaring 4 GiB", [0x81, 0xA4, .. "data"u8, 0xDB, 0xFF, 0xFF, 0xFF, 0xFF, 0x61] },
        { "array declaring 4 billion items", [0x81, 0xA4, .. "data"u8, 0xDD, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "nesting far past the limit", [0x81, 0xA4, .. "data"u8, .. Enumerable.Repeat((byte)0x91, 5000), 0xC0] },
        { "reserved byte", [0xC1] },
        { "empty body", [] },
    };

    /// <summary>Every malformed or hostile answer fails as one decode error: no other exception, no large allocation, no stack overflow.</summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileAnswersFailAsDecodeErrors(string name, byte[] bytes)
    {
        Assert.NotNull(name);
        // List<object> accepts nested arrays as items, so the nesting case is not turned away
        // simply for having the wrong type. Throws wants this exact exception type, not a derived
        // one.
        Assert.Throws<MessagePackSerializationException>(() => Codec.DeserializeResponse<List<object>>(bytes));
    }

    /// <summary>
    /// The cases are an array where a map belongs, text where a number belongs, and text that is
    /// not JSON. Unlike the binary test, this one also accepts exceptions derived from the decode
    /// error.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"count\": \"many\"}")]
    [InlineData("not json")]
    public void MalformedJsonFailsAsADecodeError(string json) =>
        Assert.ThrowsAny<MessagePackSerializationException>(() => Codec.DeserializeJson<TextRecord>(json));
}
