using System.Buffers.Binary;

namespace Helm;

/// <summary>
/// An audio clip: the encoded file (WAV, Ogg or MP3) that the backend's audio device plays. A PCM WAV file's
/// header gives the clip's <see cref="length"/>, <see cref="frequency"/> and <see cref="channels"/>; for the
/// compressed formats (and a damaged header) they are 0, and a voice of such a clip ends when the device says so.
/// </summary>
public sealed class AudioClip : HelmAsset
{
    public AudioClip(byte[] data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        ReadWaveHeader(data);
    }

    public byte[] data { get; private set; }

    /// <summary>
    /// A clip of 16-bit PCM WAV made from samples in -1 .. 1 (clamped; channels interleaved), as a synthesiser or a
    /// tool builds one; its <see cref="data"/> is the complete file.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        const int HeaderSize = 44;
        var bytes = new byte[HeaderSize + (samples.Length * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            var value = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], (short)MathF.Round(value * short.MaxValue));
        }

        return new AudioClip(bytes) { name = name };
    }

    /// <summary>Seconds of sound; 0 when the file does not say (a compressed or damaged file).</summary>
    public float length { get; private set; }

    /// <summary>Sample frames per second; 0 when unknown.</summary>
    public int frequency { get; private set; }

    public int channels { get; private set; }

    /// <summary>Sample frames; 0 when unknown.</summary>
    public int samples { get; private set; }

    protected override void OnDestroyed()
    {
        data = [];
        length = 0f;
    }

    /// <summary>What is wrong with the bytes of a WAV file: null when its header gives the format and the sound data.</summary>
    public static string? FindWaveFault(ReadOnlySpan<byte> bytes) => new WaveHeader(bytes).Fault;

    private void ReadWaveHeader(ReadOnlySpan<byte> bytes)
    {
        var header = new WaveHeader(bytes);
        channels = header.Channels;
        frequency = header.Frequency;
        samples = header.Samples;
        length = header.Samples > 0 ? (float)header.Samples / header.Frequency : 0f;
    }

    /// <summary>The format and sound length a PCM WAV header gives, or what keeps it from giving them.</summary>
    private readonly ref struct WaveHeader
    {
        public WaveHeader(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            {
                Fault = bytes.Length == 0 ? "it is empty" : "it does not start as a RIFF WAVE file";
                return;
            }

            var blockAlign = 0;
            var at = 12;
            while (at + 8 <= bytes.Length)
            {
                var id = bytes.Slice(at, 4);
                var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
                var body = at + 8;
                if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= bytes.Length)
                {
                    Channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                    Frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                    blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
                }
                else if (id.SequenceEqual("data"u8))
                {
                    if (blockAlign > 0 && Frequency > 0)
                    {
                        // A writer that streamed the file may leave the size too large: count only the bytes present.
                        var present = Math.Min(size, (uint)(bytes.Length - body));
                        Samples = (int)(present / (uint)blockAlign);
                    }
                    else
                    {
                        Fault = "its sound data comes without a usable format chunk before it";
                    }

                    return;
                }

                // Chunks are padded to an even size.
                at = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
            }

            Fault = "it ends before its sound data chunk";
        }

        public string? Fault { get; }

        public int Channels { get; }

        public int Frequency { get; }

        public int Samples { get; }
    }
}
