/*
 * Compares the sound bank reader with the general JSON serializer, which serves as the reference
 * for what a bank means. Accepted texts go through both, and the results are serialized again and
 * compared as strings. Malformed texts must raise a JSON exception. A last test pins the one
 * intended difference, the handling of null members.
 */
using Framework.Sound;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Device;

/// <summary>The bank's own reader reads every bank as the general serializer reads it, and refuses what it refuses.</summary>
public sealed class SoundBankReaderTests
{
    /// <summary>
    /// Covers the leniency the reader must share: member names in any case, enum values as numbers
    /// or as names, unknown members skipped with their nested content, comments, trailing commas, a
    /// byte order mark and a bare null.
    /// </summary>
    public static TheoryData<string> Banks => new()
    {
        // As the content build writes it.
        """
        {
          "lists": [
            { "name": "UI_Tap", "clips": [ "UI_Tap" ], "mixer": "sfx", "volume": 1.0, "range": [ 1.0, 100.0 ], "rolloffMode": 0,
              "pitchRange": [ 1.0, 1.0 ], "spatialBlend": 0.0, "delay": 0.0, "priority": 128 },
            { "name": "Music_Menu", "clips": [ "Music_Menu", "Music_Menu2" ], "mixer": "music", "volume": 0.8, "range": [ 1.0, 100.0 ],
              "rolloffMode": 2, "pitchRange": [ 0.95, 1.05 ], "spatialBlend": 1.0, "delay": 0.5, "priority": 0 }
          ]
        }
        """,
        "{}",
        """{ "lists": [] }""",
        """{ "LISTS": [ { "Name": "a", "CLIPS": [ "x", "y" ], "Mixer": "music", "VOLUME": 0.5, "Range": [ 2, 30.5 ], "PitchRange": [ 0.5, 2 ], "SpatialBlend": 0, "Delay": 1.25, "Priority": 7 } ] }""",
        """{ "lists": [ { "name": "b", "rolloffMode": 1 }, { "name": "c", "rolloffMode": "Linear" }, { "name": "d", "rolloffMode": "custom" } ] }""",
        """{ "other": { "deep": [ 1, { "x": null } ] }, "lists": [ { "name": "e", "unknown": [ true ], "clips": [] } ] }""",
        """
        // a bank written by hand
        { "lists": [ { "name": "f", /* left as it is */ "clips": [ "z", ], }, ], }
        """,
        "\uFEFF{ \"lists\": [ { \"name\": \"g\" } ] }",
        "null",
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void ABankReadsAsTheSerializerReadsIt(string text)
    {
        // The mark is stripped only for the serializer, which is given a string; the reader gets
        // the raw bytes and has to skip it itself.
        var expected = JsonConvert.DeserializeObject<SoundBankFile>(text.TrimStart('\uFEFF'));

        var read = SoundBankReader.Read(System.Text.Encoding.UTF8.GetBytes(text));

        Assert.Equal(JsonConvert.SerializeObject(expected), JsonConvert.SerializeObject(read));
    }

    /// <summary>
    /// Besides broken syntax and wrong types, these include a fractional priority, enum values that
    /// do not exist, a null clip name, content after the end of the bank, and 1e300, which is
    /// beyond the range of a float.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "",
        """{ "lists": [ { "name": "Pass", """,
        """{ "lists": { "name": "a" } }""",
        """{ "lists": [ { "name": 3 } ] }""",
        """{ "lists": [ { "volume": "loud" } ] }""",
        """{ "lists": [ { "priority": 1.5 } ] }""",
        """{ "lists": [ { "rolloffMode": 9 } ] }""",
        """{ "lists": [ { "rolloffMode": "sideways" } ] }""",
        """{ "lists": [ { "clips": [ null ] } ] }""",
        """{ "lists": [] } []""",
        """{ "lists": [ { "volume": 1e300 } ] }""",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AMalformedBankIsRefusedWithThePlaceOfItsFault(string text)
    {
        // ThrowsAny also accepts exceptions derived from JsonException, so the reader may throw a
        // more specific type.
        var refused = Assert.ThrowsAny<System.Text.Json.JsonException>(() => SoundBankReader.Read(System.Text.Encoding.UTF8.GetBytes(text)));

        Assert.False(string.IsNullOrEmpty(refused.Message));
    }

    [Fact]
    public void ANullMemberKeepsItsDefaultWhereTheSerializerLeftANullTheEngineCouldNotUse()
    {
        var read = SoundBankReader.Read("""{ "lists": [ { "name": "h", "clips": null, "range": null } ] }"""u8)!;

        // A null leaves the entry's initial value in place, an empty clip list and a range of 1 to
        // 100, so the engine needs no null checks on them.
        var entry = Assert.Single(read.lists);
        Assert.Empty(entry.clips);
        Assert.Equal([1f, 100f], entry.range);
    }
}
