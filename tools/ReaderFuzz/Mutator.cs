/*
 * Derives a fuzz input by copying one seed and applying one to four random edits, each to the
 * result of the last. Both seed arrays stay unchanged. Choices draw from the caller's generator,
 * so adding or reordering a draw changes what a given random seed produces.
 */
namespace ReaderFuzz;

/// <summary>
/// Makes one mutated input from a seed: byte flips and overwrites, inserted or deleted runs, splices of two seeds,
/// and varints that declare lengths or values far beyond what the input holds.
/// </summary>
internal sealed class Mutator(Random random)
{
    private static readonly byte[][] largeVarints =
    [
        [0xFF, 0xFF, 0xFF, 0xFF, 0x03], [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x04],
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], [0xFF, 0xFF, 0x03], [0xC0, 0x84, 0x3D],
    ];

    public byte[] Mutate(byte[] seed, byte[] other)
    {
        var data = new List<byte>(seed);
        var rounds = 1 + random.Next(4);
        for (var round = 0; round < rounds; round++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            // Edits that need a byte are guarded; on empty data their numbers fall to default, as
            // 6 does, so the data grows again.
            switch (random.Next(7))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = (byte)random.Next(256);
                    break;
                case 2:
                    data.InsertRange(at, largeVarints[random.Next(largeVarints.Length)]);
                    break;
                case 3 when data.Count > 0:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(8)));
                    break;
                case 4:
                    var from = other.Length == 0 ? 0 : random.Next(other.Length);
                    // Takes at most 32 bytes, cut at the end of other; an empty other inserts
                    // nothing.
                    data.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + random.Next(32))).ToArray());
                    break;
                case 5 when data.Count > 0:
                    // Truncates the data; position 0 leaves it empty.
                    data.RemoveRange(at, data.Count - at);
                    break;
                default:
                    // Counting down through 0 turns a draw of 0 to 3 into 1 to 4 insertions.
                    for (var i = random.Next(4); i >= 0; i--)
                    {
                        data.Insert(at, (byte)random.Next(256));
                    }

                    break;
            }
        }

        return [.. data];
    }
}
