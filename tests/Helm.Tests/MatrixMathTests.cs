/*
 * Runs MatrixMath's operations and their System.Numerics counterparts on the same generated inputs
 * and compares the results bit by bit. Each test seeds its own generator and draws all cases from
 * that one sequence, so adding, dropping or reordering a draw changes every later case. Number
 * supplies the values, straight or through RandomMatrix and RandomQuaternion, and Bits turns
 * results into integers for comparison. A failure message carries the case index, which together
 * with the seed is enough to reproduce the input.
 */
namespace Helm.Tests;

/// <summary>
/// The engine's matrix and rotation products stand in for the runtime's on every pose, collider and widget,
/// so any difference in a last bit would move a match. Random matrices with a fixed seed, mixed with the numbers
/// where rounding and fusing show (signed zeros, subnormals, huge and tiny magnitudes, infinities, NaN).
/// </summary>
public class MatrixMathTests
{
    /// <summary>
    /// Applies to each test separately; the loop index also picks the kind of input through its
    /// remainders.
    /// </summary>
    private const int Cases = 20_000;

    /// <summary>
    /// Several entries leave the normal range as soon as they are multiplied: 1e20 squared
    /// overflows to infinity, and 1e-20 squared is about 1e-40, a subnormal.
    /// </summary>
    private static readonly float[] Edges =
    [
        0f, -0f, 1f, -1f, float.Epsilon, -float.Epsilon, 1e-38f, 3e38f, -3e38f, 1e-20f, 1e20f,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, 0.1f, 1f / 3f,
    ];

    [Fact]
    public void TheProductHasTheSameBitsAsTheRuntimes()
    {
        var random = new System.Random(7);
        for (var i = 0; i < Cases; i++)
        {
            var left = RandomMatrix(random);
            var right = RandomMatrix(random);
            AssertSameBits(left * right, MatrixMath.Multiply(left, right), i);
        }
    }

    [Fact]
    public void TheTransformedPointHasTheSameBitsAsTheRuntimes()
    {
        var random = new System.Random(11);
        for (var i = 0; i < Cases; i++)
        {
            var matrix = RandomMatrix(random);
            var point = new Vector3(Number(random), Number(random), Number(random));
            var expected = Vector3.Transform(point, matrix);
            var actual = MatrixMath.TransformPoint(point, matrix);
            Assert.True(
                Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
                $"case {i}: {point} through {matrix}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void TheRotationProductAndTheTurnedVectorHaveTheSameBitsAsTheRuntimes()
    {
        var random = new System.Random(13);
        for (var i = 0; i < Cases; i++)
        {
            // Unit rotations as poses hold them, and any four numbers, edges included.
            var left = RandomQuaternion(random, unit: i % 2 == 0);
            // The two remainders give every mix of unit and free rotations: both at case 0,
            // neither at 1, only the left at 2 and only the right at 3.
            var right = RandomQuaternion(random, unit: i % 3 == 0);
            var product = MatrixMath.Multiply(left, right);
            var expected = left * right;
            Assert.True(
                Bits(expected.X) == Bits(product.X) && Bits(expected.Y) == Bits(product.Y) && Bits(expected.Z) == Bits(product.Z) && Bits(expected.W) == Bits(product.W),
                $"case {i}: {left} * {right}: expected {expected}, got {product}");

            var value = new Vector3(Number(random), Number(random), Number(random));
            // Reuses the left rotation, which isn't of unit length in odd cases, so Rotate must
            // agree with the runtime there as well.
            var turned = MatrixMath.Rotate(value, left);
            var expectedTurn = Vector3.Transform(value, left);
            Assert.True(
                Bits(expectedTurn.X) == Bits(turned.X) && Bits(expectedTurn.Y) == Bits(turned.Y) && Bits(expectedTurn.Z) == Bits(turned.Z),
                $"case {i}: {value} turned by {left}: expected {expectedTurn}, got {turned}");
        }
    }

    [Fact]
    public void APoseHasTheSameBitsAsTheProductsOfItsScaleRotationAndTranslation()
    {
        var random = new System.Random(17);
        for (var i = 0; i < Cases; i++)
        {
            // Unit rotations, quarter turns (whose matrices hold exact and negative zeros) and any four numbers.
            var rotation = (i % 3) switch
            {
                0 => RandomQuaternion(random, unit: true),
                1 => Quaternion.CreateFromYawPitchRoll(random.Next(4) * MathF.PI / 2f, random.Next(4) * MathF.PI / 2f, random.Next(4) * MathF.PI / 2f),
                _ => RandomQuaternion(random, unit: false),
            };
            // Remainders of 3 and 4 pair every kind of rotation with a scale of one within twelve
            // cases: case 0 is a unit rotation, 4 a quarter turn and 8 any four numbers.
            var scale = i % 4 == 0 ? Vector3.One : new Vector3(Number(random), Number(random), Number(random));
            var translation = new Vector3(Number(random), Number(random), Number(random));

            // The reference is built with MatrixMath.Multiply, so it leans on the product test
            // above. Zeros in these matrices matter: an infinite scale times a zero element is
            // NaN, and Pose must give that NaN too.
            var expected = MatrixMath.Multiply(
                MatrixMath.Multiply(Matrix4x4.CreateScale(scale), Matrix4x4.CreateFromQuaternion(rotation)),
                Matrix4x4.CreateTranslation(translation));
            AssertSameBits(expected, MatrixMath.Pose(scale, rotation, translation), i);
        }
    }

    private static Quaternion RandomQuaternion(System.Random random, bool unit)
    {
        // Drawn even when a unit rotation is asked for, which then takes four more draws. Unit
        // rotations use Ordinary values, as an infinity or NaN couldn't be normalized.
        var value = new Quaternion(Number(random), Number(random), Number(random), Number(random));
        return unit ? Quaternion.Normalize(new Quaternion(Ordinary(random), Ordinary(random), Ordinary(random), Ordinary(random))) : value;
    }

    private static Matrix4x4 RandomMatrix(System.Random random) => new(
        Number(random), Number(random), Number(random), Number(random),
        Number(random), Number(random), Number(random), Number(random),
        Number(random), Number(random), Number(random), Number(random),
        Number(random), Number(random), Number(random), Number(random));

    /// <summary>Mostly ordinary numbers of mixed magnitudes, one in sixteen an edge.</summary>
    private static float Number(System.Random random) =>
        random.Next(16) == 0 ? Edges[random.Next(Edges.Length)] : Ordinary(random) * MathF.Pow(10f, random.Next(-6, 7));

    /// <summary>
    /// Maps the range 0 to 1 onto -10 to 10, so a draw of 0.75 gives 5. Number then scales this by
    /// a power of ten from -6 to 6, the upper bound of 7 being exclusive.
    /// </summary>
    private static float Ordinary(System.Random random) => (float)((random.NextDouble() * 20.0) - 10.0);

    /// <summary>
    /// Comparing integers tells 0 from -0, which == treats as equal, and lets a NaN match an
    /// identical NaN, which == refuses.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual, int index)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // The R format prints enough digits to tell neighbouring floats apart, so a
                // difference in the last bit is visible in the message.
                Assert.True(
                    Bits(expected[row, column]) == Bits(actual[row, column]),
                    $"case {index}, element [{row}, {column}]: expected {expected[row, column]:R}, got {actual[row, column]:R}");
            }
        }
    }
}
