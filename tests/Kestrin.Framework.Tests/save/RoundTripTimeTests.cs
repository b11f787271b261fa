/*
 * Holds RoundTripTime.TryParse against .NET's exact parse with hand-picked accepted texts, refused
 * texts, and 3000 random times written by Json.NET. Expected values are computed during the test,
 * because a text with an offset becomes local time and so depends on the machine's zone. Results
 * are compared through ToBinary, since DateTime equality looks at the ticks alone and would miss a
 * wrong kind.
 */
using System.Globalization;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// The saves' own reading of written times gives the value, kind and local-time flag of the culture's exact
/// round-trip parse, and refuses every text of another shape so that parse still decides it.
/// </summary>
public sealed class RoundTripTimeTests
{
    /// <summary>
    /// The seven F's accept up to seven fraction digits or none, and K accepts Z, an offset or
    /// nothing.
    /// </summary>
    private const string Format = "yyyy-MM-ddTHH:mm:ss.FFFFFFFK";

    [Theory]
    [InlineData("2026-12-28T10:15:30")]
    [InlineData("2026-12-28T10:15:30.5")]
    [InlineData("2026-12-28T10:15:30.1234567")]
    [InlineData("2026-12-28T10:15:30.1000000")]
    [InlineData("2026-12-28T10:15:30Z")]
    [InlineData("2026-12-28T10:15:30.0000001Z")]
    [InlineData("2026-12-28T10:15:30+01:00")]
    [InlineData("2026-12-28T23:59:59.9999999-14:00")]
    [InlineData("2024-02-29T00:00:00+14:00")]
    [InlineData("0002-01-01T00:00:00Z")]
    [InlineData("9998-12-31T23:59:59.9999999Z")]
    [InlineData("2026-03-29T02:30:00+00:00")]
    [InlineData("2026-10-25T01:30:00+00:00")]
    public void AWrittenTimeReadsAsTheExactParseReadsIt(string text)
    {
        Assert.True(RoundTripTime.TryParse(text, out var time));
        Assert.True(DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var expected));
        // For a local time ToBinary stores UTC ticks, so in an hour that occurs twice when clocks
        // go back, a lost daylight flag shows up as a different number.
        Assert.Equal(expected.ToBinary(), time.ToBinary());
    }

    /// <summary>
    /// Refusal does not mean that a text is invalid: the first and last rows of the year range are
    /// real times, left to the slower parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2026-12-28")]
    [InlineData("2026-12-28 10:15:30")]
    [InlineData("2026-13-28T10:15:30")]
    [InlineData("2025-02-29T10:15:30")]
    [InlineData("2026-12-28T24:00:00")]
    [InlineData("2026-12-28T23:59:60")]
    [InlineData("2026-12-28T10:15:30.")]
    [InlineData("2026-12-28T10:15:30.12345678")]
    [InlineData("2026-12-28T10:15:30z")]
    [InlineData("2026-12-28T10:15:30ZZ")]
    [InlineData("2026-12-28T10:15:30+01")]
    [InlineData("2026-12-28T10:15:30+0100")]
    [InlineData("2026-12-28T10:15:30+15:00")]
    [InlineData("2026-12-28T10:15:30+01:60")]
    [InlineData("0001-01-01T00:00:00Z")]
    [InlineData("9999-12-31T23:59:59Z")]
    [InlineData("2026-12-28T1a:15:30")]
    [InlineData("\u0662026-12-28T10:15:30")]
    public void AnyOtherShapeIsLeftToTheCulturesParse(string text) => Assert.False(RoundTripTime.TryParse(text, out _));

    [Fact]
    public void TimesTheJsonLibraryWritesReadBackAsItsOwnExactParseReadsThem()
    {
        // The fixed seed repeats the same times on each run, so a failure can be reproduced.
        var random = new Random(7);
        var kinds = new[] { DateTimeKind.Unspecified, DateTimeKind.Utc, DateTimeKind.Local };
        for (var i = 0; i < 3000; i++)
        {
            var ticks = DateTime.MinValue.Ticks + (long)(random.NextDouble() * (DateTime.MaxValue.Ticks - DateTime.MinValue.Ticks));
            var written = new DateTime(ticks, kinds[i % 3]);
            var text = JsonConvert.SerializeObject(written).Trim('"');
            var expected = DateTime.ParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            if (RoundTripTime.TryParse(text, out var time))
            {
                Assert.Equal(expected.ToBinary(), time.ToBinary());
            }
            else
            {
                // A refusal is accepted just near the ends of the range: before year 2 or after
                // the start of year 9999.
                Assert.True(ticks < new DateTime(2, 1, 1).Ticks || ticks > new DateTime(9999, 1, 1).Ticks, text);
            }
        }
    }
}
