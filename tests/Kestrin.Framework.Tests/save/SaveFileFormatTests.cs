/*
 * Holds the save files' envelope, a JSON object with Content, ContentVersion and CreationTime,
 * against what Json.NET writes and reads. The writer's text must equal the library's; the reader
 * must agree with it on odd and broken texts, which ReadBothWays runs through both; and two stored
 * files must load and be saved again with the same content. Content is itself JSON kept inside a
 * string, so its quotes and backslashes are escaped once more, which is why many rows are dense
 * with them.
 */
using System.Text;
using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The save files stay byte for byte what earlier versions wrote and read.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveFileFormatTests : SaveFixture
{
    // Written by the writer that built the envelope with the JSON library: a protected profile holding escaped
    // and non-ASCII text, and an unprotected one.
    private const string GoldenProtected = "EM6uKLHODHNVnlhoegt6Mof9rSLqnGC6bXOPFvGMpWpq1o9RiaJ5EoMo6GhI0Krbr4y5zmlSN58gf9Ifg9CkOmLk/IFKLx3LH7rUEgJgytvu07El17foEisIyTZEKlm6vNhbdKKmpgt/OW1aML5BP7f107OHG2GH2rej18FxX56JNo0k4GHEsIyAjH8tCER/8Q1DKrewFwNeuvOC5PeHy2OQYGry1X8JRhMiQ1SO2p7k1g31VU9Lw2Q8/u/zF3Kpm4QBh1Qv/PVFISeb0Kz4sfZUz1Nykr45btooxjCQPULb6mPmkwwdUAyvySqurDvS5WQihJSkj9Pm5sNqfe7TmCDkusH/e5+Lf6BEfXIIPAuBARnYTWJyc28fHZPc4yt/hd7VXv47IW5zQ80UanIjFXs4KgIe/lgsNDBzhx/x4LJvB+czQgTkSo369mvdM29rNByY8h096Ye0yaum/5dgwguhvNQHifYNMpvXzicrjk/zpMgo2da4ZxYGjSeZ7jDFC38kVBpSAm+/s3WK0bMlRwqGRIkvABoULxb9m2iCxkH+kjNbJm3sdbSVFfGDmzPpkhobpNQs0vwmgqP+h0fh1lf0ropM+7AfLaneEbsOG5MA6aa0xIgheCfFiieLZTIavm5oSqN225TDZhviQTrvVXsYX8viDOIxUwtSZI7EGH3yCqcXCdL7vTV8JwD9VHyIc1TpFAtq2s+l6s/nZRj3YN7Tjw0s956+kgu8n4oKv36SjC15cVcEyHT+AvB/MMDroVaUrV1bLocCWxUkckJwNNZx8axhgDnVX0YWzotBVx1hkozMGpDpNLnfJJ8pqf5fU79f9iTrKX53GV3/tmkO/BndyOqoFLdjU0vh73DQZAHf";
    private const string GoldenPlain = "77u/eyJDb250ZW50IjoiW3tcImNvaW5zXCI6NyxcIm5pY2tuYW1lXCI6XCJwbGFpbiDinJNcIn1dIiwiQ29udGVudFZlcnNpb24iOiI5Ni0zQy1DMy1BRi1GOS0wMC01Ri1DOC0wQS0yOS1BOS1GRC04NS0yNS1CNC02OSIsIkNyZWF0aW9uVGltZSI6IjIwMjUtMDEtMDFUMDA6MDA6MDArMDA6MDAifQ==";

    /// <summary>
    /// Mixes what a writer must escape (quotes, a backslash, control characters, and U+0085 and
    /// U+2028, which Json.NET escapes too) with what it leaves alone, such as accents, an emoji and
    /// the closing tag. It must stay equal to the nickname inside the protected golden file.
    /// </summary>
    private const string Nickname = "Ada \"the\" \\ first\t\u0001\u001f\u0085\u2028 é ✓ 😀 </b>";

    /// <summary>
    /// The third row holds all 65,536 char values in order, so no character escapes comparison with
    /// the library. The fourth has a whole surrogate pair and then its two halves alone, which must
    /// also survive writing and reading.
    /// </summary>
    public static TheoryData<string> Contents => new()
    {
        "[{\"coins\":1200,\"nickname\":\"Ada\"}]",
        string.Empty,
        new string(Enumerable.Range(0, 0x10000).Select(c => (char)c).ToArray()),
        "\ud83d\ude00 lone \ud83d and \ude00",
        "\"\\\"\\\\\"",

        // Runs of every length up to a few times eight characters between escapes, and escapes at the very end.
        string.Concat(Enumerable.Range(0, 40).Select(i => new string((char)('a' + (i % 26)), i) + (i % 3 == 0 ? "\"" : i % 3 == 1 ? "\\" : "\n"))),
        new string('x', 17) + "\\\"",

        // Quotes in every arrangement among eight characters (so their escapes fall in every lane of the copy), with
        // escaped backslashes before, after and between them, and runs of quotes and of backslashes.
        string.Concat(Enumerable.Range(0, 256).Select(lanes => new string(Enumerable.Range(0, 8).Select(lane => (lanes & (1 << lane)) != 0 ? '"' : (char)('a' + lane)).ToArray()))),
        string.Concat(Enumerable.Range(0, 64).Select(i => new string('"', i % 5) + new string('\\', i % 3) + "\\\"" + new string('q', i % 9) + "\"\\")),
        "[{\"label\":\"a \\\"b\\\" c\",\"path\":\"C:\\\\dir\\\\\",\"x\":\"\"}]",

        // Escapes falling in every lane of a copy of thirty-two characters, and the quote-dense text of many small
        // records, with now and then an escape other than a quote's.
        string.Concat(Enumerable.Range(0, 120).Select(i => new string('w', i % 37) + "\"")),
        "[" + string.Join(",", Enumerable.Range(0, 90).Select(i => "{\"ObjectId\":\"item-" + i + "\",\"level\":" + i + ",\"label\":\"gear " + (i % 7 == 0 ? "a\\b\n" : "piece ") + i + "\"}")) + "]",
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void TheEnvelopeIsTheTextTheJsonLibraryWritesForTheSameContentAndReadsBackToIt(string content)
    {
        // ContentVersion is not set here; the later comparison with the MD5 hash shows that
        // SaveInfo provides it for this content.
        var info = new SaveInfo { Content = content };
        // The added ticks make a fraction of .12345 seconds, which tests that trailing zeros are
        // dropped as the library does, and the local kind makes an offset part of the text.
        info.CreationTime = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local).AddTicks(1234500);
        using var written = new PooledTextWriter(16);

        SaveEnvelopeWriter.Write(written, content, HashHelper.ComputeMD5Hash(content.AsSpan()), info.CreationTime);

        Assert.Equal(JsonConvert.SerializeObject(info), written.Written.ToString());
        Assert.Equal(info.ContentVersion, HashHelper.ComputeMD5Hash(content.AsSpan()));
        var read = FileStorageManager.ConvertToSaveInfoImpl(written.Written.ToString(), "UserData.dat", false)!;
        Assert.Equal(content, read.Content);
        Assert.Equal(info.CreationTime, read.CreationTime);
    }

    /// <summary>
    /// The rows cover names in other letter case, unknown members, nulls, a number as version,
    /// wrong kinds of value and texts cut short. Which of them are refused is not written down: the
    /// library decides, and the save reader has to follow.
    /// </summary>
    [Theory]
    [InlineData("{\"Content\":\"[1]\",\"ContentVersion\":\"v\",\"CreationTime\":\"2024-03-05T14:07:09+01:00\"}")]
    [InlineData("{ \"contentversion\" : \"v\", \"Extra\": {\"a\": [1, 2]}, \"CONTENT\": \"[2]\" }")]
    [InlineData("{\"Content\":null,\"ContentVersion\":\"v\"}")]
    [InlineData("{\"Content\":\"[3]\",\"ContentVersion\":5}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{\"Content\":\"[4]\"")]
    [InlineData("{\"CreationTime\":null}")]
    [InlineData("{\"Content\":{\"a\":1}}")]
    [InlineData("{\"Content\":\"[\\\"a long run of text\\x\",\"ContentVersion\":\"v\"}")]
    [InlineData("{\"Content\":\"[\\\"a long run of text that never ends")]
    [InlineData("{\"Content\":\"[\\\"a\\/b\\\\\\\"c\\u0022\\\"\\\"\\\"\\\"\\\"d\\\\\\\\\\\"\\/\\\"]\",\"ContentVersion\":\"v\"}")]
    public void AnEnvelopeReadsAsTheJsonLibraryReadsIt(string text)
    {
        Logs.Expect("ReadSaveInfo could not DeserializeObject");
        if (!ReadBothWays(text, out var expected, out var read))
        {
            return;
        }

        Assert.Equal(expected?.Content, read?.Content);
        Assert.Equal(expected?.ContentVersion, read?.ContentVersion);
        // The comparisons above use ?. and would pass for a missing envelope beside one whose
        // members are null, so this line tells the two apart.
        Assert.Equal(expected is null, read is null);
    }

    /// <summary>Envelopes with the content first, as written, and every form of version and time after it.</summary>
    [Theory]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09.1234567+01:00\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09.5\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09.120-05:30\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09.123456789Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09+0100\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T24:00:00Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"0001-01-01T00:00:00+01:00\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"9999-12-31T23:59:59.9999999-01:00\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-02-30T00:00:00Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"05/03/2024 14:07:09\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"\\u0032024-03-05T14:07:09Z\"}")]
    [InlineData("\"V\\u002D1\",\"CreationTime\":\"2024-03-05T14:07:09Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09Z\"} ")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09Z\",\"ContentVersion\":\"V-2\"}")]
    [InlineData("\"V-1\",\"creationtime\":\"2024-03-05T14:07:09Z\"}")]
    [InlineData("\"V-1\", \"CreationTime\":\"2024-03-05T14:07:09Z\"}")]
    [InlineData("\"V-1\",\"CreationTime\":\"2024-03-05T14:07:09Z\"")]
    [InlineData("null,\"CreationTime\":\"2024-03-05T14:07:09Z\"}")]
    public void TheVersionAndTimeAfterAWrittenContentReadAsTheJsonLibraryReadsThem(string tail)
    {
        // The row continues right after the colon of ContentVersion, so it controls the version,
        // the time, the closing brace and whatever follows or is missing there.
        var text = "{\"Content\":\"[{\\\"coins\\\":1}]\",\"ContentVersion\":" + tail;
        if (!ReadBothWays(text, out var expected, out var read))
        {
            return;
        }

        Assert.Equal(expected!.Content, read!.Content);
        Assert.Equal(expected.ContentVersion, read.ContentVersion);
        Assert.Equal(expected.CreationTime, read.CreationTime);
        // DateTime equality compares ticks and ignores the kind, so a UTC time read as local would
        // pass the line above.
        Assert.Equal(expected.CreationTime.Kind, read.CreationTime.Kind);
    }

    /// <summary>
    /// Reads an envelope with the JSON library and with the save reader; false when the library refuses it, once
    /// the save reader has been seen to refuse it too.
    /// </summary>
    private static bool ReadBothWays(string text, out SaveInfo? expected, out SaveInfo? read)
    {
        read = null;
        try
        {
            // DeserializeObject by default checks for text after the first value; switching that
            // off lets an envelope followed by something more be read.
            expected = JsonConvert.DeserializeObject<SaveInfo>(text, new JsonSerializerSettings { CheckAdditionalContent = false });
        }
        catch (JsonException)
        {
            // If the save reader accepts a text that the library refuses, this assertion fails the
            // test here, so a result of false means both refused.
            Assert.ThrowsAny<JsonException>(() => FileStorageManager.ConvertToSaveInfoImpl(text, "UserData.dat", true));
            expected = null;
            return false;
        }

        // Stands outside the try, so an exception from the save reader on a text the library
        // accepts fails the test instead of counting as a shared refusal.
        read = FileStorageManager.ConvertToSaveInfoImpl(text, "UserData.dat", true);
        return true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFileOfTheEarlierWriterLoadsAndIsWrittenAgainWithTheSameText(bool protect)
    {
        var golden = Convert.FromBase64String(protect ? GoldenProtected : GoldenPlain);
        var file = protect ? "UserData.dat" : "Plain.dat";
        Directory.CreateDirectory(SaveFolderPath);
        var path = Path.Combine(SaveFolderPath, file);
        System.IO.File.WriteAllBytes(path, golden);
        // Dropping the last four characters, ".dat", gives the storage name. The file has to be in
        // place before LoadSync reads it.
        var storage = SaveManager.Instance.AddStorage<TestProfile>(file[..^4], file, protect, false);
        storage.Initialize();
        storage.LoadSync();
        // Enabled before the write further down, because a disabled storage records no changes.
        storage.Enable();

        var profile = Assert.Single(storage.Data);
        Assert.Equal(protect ? 1200 : 7, profile.coins);
        Assert.Equal(protect ? Nickname : "plain ✓", profile.nickname);
        Assert.Equal(protect ? [3, 11] : null, profile.items?.Select(i => i.level));

        var before = Envelope(golden, file, protect);
        // Writing the same number is still reported as an update, so the storage has a change to
        // save while its content stays equal.
        profile.coins = profile.coins;
        storage.Save(false);
        var after = Envelope(System.IO.File.ReadAllBytes(path), file, protect);

        Assert.Equal(before.Content, after.Content);
        Assert.Equal(before.ContentVersion, after.ContentVersion);
        // Reading the new file and writing it again with the library must give the same text,
        // which checks the whole envelope, including the creation time that the two lines above
        // leave out.
        Assert.Equal(JsonConvert.SerializeObject(after), EnvelopeText(System.IO.File.ReadAllBytes(path), file, protect));
        // A protected file starts with the vector's length, 16; a plain one starts with the three
        // bytes of the UTF-8 byte order mark.
        Assert.Equal(protect ? [16] : new byte[] { 239, 187, 191 }, System.IO.File.ReadAllBytes(path)[..(protect ? 1 : 3)]);
    }

    private static SaveInfo Envelope(byte[] bytes, string file, bool protect) =>
        JsonConvert.DeserializeObject<SaveInfo>(EnvelopeText(bytes, file, protect))!;

    /// <summary>
    /// The key's pass phrase is built from the file name, so the name passed must be the one the
    /// file was written under. For a plain file the first three bytes are skipped, because
    /// GetString would keep the byte order mark as a character in front of the JSON.
    /// </summary>
    private static string EnvelopeText(byte[] bytes, string file, bool protect) =>
        protect
            ? StringHelper.GetString(FileStorageManager.CreateCryptography(file + "TorvinLake").Decrypt(bytes))
            : Encoding.UTF8.GetString(bytes.AsSpan(3));
}
