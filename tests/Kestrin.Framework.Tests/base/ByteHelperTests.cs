/*
 * Pins the exact output of the hash, gzip and string helpers, since text and bytes stored in these
 * forms must stay readable. The tests call static methods and share no state. They pair each
 * normal result with its nearest failures: a digest one character off, an archive one byte short,
 * a length one past the cap, half a byte order mark.
 */
using System.IO.Compression;
using Framework;

namespace Kestrin.Framework.Tests.Base;

public class ByteHelperTests
{
    /// <summary>
    /// Sixteen bytes give 32 hex digits and 15 dashes, 47 characters in all. The empty text has a
    /// digest too and is not a special case.
    /// </summary>
    [Theory]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    [InlineData("", "D4-1D-8C-D9-8F-00-B2-04-E9-80-09-98-EC-F8-42-7E")]
    public void Md5IsUpperHexPairsJoinedByDashes(string text, string expected) => Assert.Equal(expected, HashHelper.ComputeMD5Hash(text));

    /// <summary>A digest counts exactly when it is the text's digest written as the save writes it: nothing close to it does.</summary>
    [Theory]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    [InlineData("", "D4-1D-8C-D9-8F-00-B2-04-E9-80-09-98-EC-F8-42-7E")]
    [InlineData("é ü \"x\"", null)]
    [InlineData("abc", "90-01-50-98-3c-d2-4f-b0-d6-96-3f-7d-28-e1-7f-72")]
    [InlineData("abc", "90:01:50:98:3C:D2:4F:B0:D6:96:3F:7D:28:E1:7F:72")]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-73")]
    [InlineData("abc", "A0-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-7")]
    [InlineData("abc", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72-")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("abc", "")]
    [InlineData("abd", "90-01-50-98-3C-D2-4F-B0-D6-96-3F-7D-28-E1-7F-72")]
    public void ADigestMatchesOnlyAsItsTextWouldBeCompared(string text, string? digest)
    {
        // Attributes take only constants, so null in a row stands for the text's own digest, which
        // has to match.
        digest ??= HashHelper.ComputeMD5Hash(text);

        // An ordinal string comparison is the reference. Lower case, other separators, a missing
        // digit or a trailing dash must therefore all give false, and none may throw.
        Assert.Equal(string.Equals(HashHelper.ComputeMD5Hash(text), digest, StringComparison.Ordinal), HashHelper.IsMD5HashOf(text, digest));
    }

    /// <summary>
    /// Needs its own test, because the theory above replaces null with a computed digest.
    /// </summary>
    [Fact]
    public void ANullDigestMatchesNothing() => Assert.False(HashHelper.IsMD5HashOf("abc", null));

    /// <summary>
    /// The lengths cover empty input, a single byte, both sides of 4096, and a large block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(4097)]
    [InlineData(3_000_000)]
    public void GzipRoundTrips(int length)
    {
        var raw = new byte[length];
        // Seeded with the length, so a failing case gets the same bytes on each run.
        new Random(length).NextBytes(raw);
        for (var i = 0; i < length / 2; i++)
        {
            // The first half repeats with period 7 and compresses well, while the rest stays
            // random and hardly compresses. For length 1 the half is 0, and the byte stays random.
            raw[i] = (byte)(i % 7);
        }

        var packed = CompressionHelper.GZipCompress(raw);

        // The gzip magic number has to be there even when the input is empty.
        Assert.Equal([0x1f, 0x8b], packed[..2]);
        Assert.Equal(raw, CompressionHelper.GZipDecompress(packed));
    }

    [Fact]
    public void InvalidOrTruncatedGzipIsADataError()
    {
        var packed = CompressionHelper.GZipCompress(new byte[10000]);

        Assert.Throws<InvalidDataException>(() => CompressionHelper.GZipDecompress([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]));
        Assert.Throws<InvalidDataException>(() => CompressionHelper.GZipDecompress(packed[..(packed.Length / 2)]));
        Assert.Throws<InvalidDataException>(() => CompressionHelper.GZipDecompress(packed[..^1]));
        // The last four bytes of a gzip stream hold the uncompressed length, low byte first.
        // Flipping the lowest bit of the final byte makes 10000 read as 16787216, so the data
        // inflates but the length check must fail. This comes after the slices above because it
        // changes the array in place.
        packed[^1] ^= 1;
        Assert.Throws<InvalidDataException>(() => CompressionHelper.GZipDecompress(packed));
        Assert.Throws<ArgumentNullException>(() => CompressionHelper.GZipDecompress(null!));
    }

    // Bytes the data expands to, the cap: data up to the cap inflates; one byte more is refused, a bomb long before its end.
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4097, 4096, false)]
    [InlineData(0, 0, true)]
    [InlineData(16 << 20, 1 << 20, false)]
    public void GzipUnderACapInflatesUpToTheCapAndNoFurther(int length, int cap, bool inflates)
    {
        // Zeros pack very small, so the cap has to be measured on the inflated bytes: the last row
        // expands to 16 MiB against a cap of 1 MiB.
        var packed = CompressionHelper.GZipCompress(new byte[length]);

        if (inflates)
        {
            Assert.Equal(length, CompressionHelper.GZipDecompress(packed, cap).Length);
        }
        else
        {
            var refused = Assert.Throws<GZipTooLargeException>(() => CompressionHelper.GZipDecompress(packed, cap));
            Assert.Contains(cap.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The euro sign, U+20AC, shows the order: AC comes before 20. No byte order mark is added, so
    /// empty text gives no bytes.
    /// </summary>
    [Theory]
    [InlineData("Ab", new byte[] { 0x41, 0x00, 0x62, 0x00 })]
    [InlineData("", new byte[0])]
    [InlineData("\u20ac", new byte[] { 0xac, 0x20 })]
    public void Utf16BytesLowByteFirst(string text, byte[] bytes)
    {
        Assert.Equal(bytes, StringHelper.GetBytes(text));
        Assert.Equal(text, StringHelper.GetString(bytes));
    }

    [Fact]
    public void Utf16RoundTripKeepsSurrogatesAndZeros()
    {
        // Ends in a lone high surrogate, which a replacing encoder would turn into U+FFFD. The
        // round trip holds only if the 16-bit units are copied as they are.
        const string text = "a\0b\U0001F600\ud800";
        Assert.Equal(text, StringHelper.GetString(StringHelper.GetBytes(text)));
        // Three bytes cannot form whole 16-bit units, so an odd length is an error and not cut
        // short.
        Assert.Throws<ArgumentException>(() => StringHelper.GetString([65, 0, 66]));
    }

    /// <summary>
    /// Only the full sequence 239, 187, 191 at the start counts; its first two bytes alone are kept
    /// as data.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 239, 187, 191 }, new byte[0])]
    [InlineData(new byte[] { 239, 187 }, new byte[] { 239, 187 })]
    [InlineData(new byte[] { 239, 187, 191, 65 }, new byte[] { 65 })]
    [InlineData(new byte[] { 65, 66, 67 }, new byte[] { 65, 66, 67 })]
    public void ByteOrderMarkIsStripped(byte[] data, byte[] expected) => Assert.Equal(expected, StringHelper.RemoveUtf8Bom(data));

    /// <summary>
    /// Without a mark the same array comes back, not a copy, so a caller that writes to the result
    /// also changes its input. Null passes through without an exception.
    /// </summary>
    [Fact]
    public void DataWithoutMarkIsReturnedItself()
    {
        byte[] data = [1, 2, 3];
        Assert.Same(data, StringHelper.RemoveUtf8Bom(data));
        Assert.Null(StringHelper.RemoveUtf8Bom(null));
        Assert.False(StringHelper.HasUtf8Bom(null));
    }
}
