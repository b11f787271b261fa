using System.Buffers.Binary;
using System.IO.Compression;

namespace Framework;

/// <summary>gzip of whole byte arrays: saves uploaded to the cloud and log files sent on request.</summary>
public static class CompressionHelper
{
    private const int BlockSize = 4096;

    private const int HeaderLength = 10;

    private const int TrailerLength = 8;

    // One gzip member holding no data: header, an empty final fixed-Huffman block, CRC 0 and size 0.
    // The run time's compressor writes nothing at all for empty input.
    private static readonly byte[] EmptyMember = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>One standard gzip member holding <paramref name="raw"/>.</summary>
    public static byte[] GZipCompress(byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        if (raw.Length == 0)
        {
            return (byte[])EmptyMember.Clone();
        }

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(raw, 0, raw.Length);
        }

        return output.ToArray();
    }

    /// <summary>
    /// The bytes held by one gzip member. Data that is not gzip, is cut short or does not match its trailer
    /// (checksum and size) raises <see cref="InvalidDataException"/>; nothing partial is returned.
    /// </summary>
    public static byte[] GZipDecompress(byte[] gzip) => GZipDecompress(gzip, int.MaxValue);

    /// <summary>
    /// As <see cref="GZipDecompress(byte[])"/>, and data that expands past <paramref name="maxLength"/> bytes raises
    /// <see cref="GZipTooLargeException"/> as soon as it does, without inflating the rest.
    /// </summary>
    public static byte[] GZipDecompress(byte[] gzip, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(gzip);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (gzip.Length < HeaderLength + TrailerLength || gzip[0] != 0x1f || gzip[1] != 0x8b)
        {
            throw new InvalidDataException("The data is not gzip (" + gzip.Length + " bytes)");
        }

        byte[] result;
        using (var input = new MemoryStream(gzip, writable: false))
        using (var decompressor = new GZipStream(input, CompressionMode.Decompress))
        using (var output = new MemoryStream())
        {
            var block = new byte[BlockSize];
            int read;
            while ((read = decompressor.Read(block, 0, block.Length)) > 0)
            {
                if (output.Length + read > maxLength)
                {
                    throw new GZipTooLargeException("The gzip data expands past " + maxLength + " bytes");
                }

                output.Write(block, 0, read);
            }

            result = output.ToArray();
        }

        // The decompressor stops quietly at the end of cut-short data, so the trailer is checked here.
        var trailer = gzip.AsSpan(gzip.Length - TrailerLength);
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32.Compute(result) ||
            BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)result.Length)
        {
            throw new InvalidDataException("The gzip data is cut short or damaged: its trailer does not match the " + result.Length + " bytes read");
        }

        return result;
    }

    private static class Crc32
    {
        private static readonly uint[] Table = BuildTable();

        public static uint Compute(ReadOnlySpan<byte> data)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in data)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return ~crc;
        }

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}

/// <summary>Raised when gzip data expands past the size its reader allows.</summary>
public sealed class GZipTooLargeException(string message) : IOException(message);
