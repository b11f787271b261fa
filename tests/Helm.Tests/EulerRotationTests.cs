namespace Helm.Tests;

/// <summary>
/// <see cref="HelmMath.Euler(float, float, float)"/> hands back rotations it made before for the same angles; any
/// rotation it returns must be the one the angles give, bit for bit, however the recent ones collide or repeat.
/// </summary>
public class EulerRotationTests
{
    private static readonly float[] Angles = [0f, -0f, 90f, -90f, 180f, 45f, 1e-30f, -1e-30f, 359.99f, float.NaN, float.PositiveInfinity];

    [Fact]
    public void RepeatedAndNewAnglesGiveTheRotationTheyMake()
    {
        var random = new System.Random(17);
        for (var i = 0; i < 50_000; i++)
        {
            // Few distinct angles, so most calls repeat a recent one and many share a slot with another.
            var x = Angles[random.Next(Angles.Length)];
            var y = random.Next(4) == 0 ? (float)(random.NextDouble() * 720.0 - 360.0) : Angles[random.Next(Angles.Length)];
            var z = Angles[random.Next(Angles.Length)];
            AssertSameBits(Made(x, y, z), HelmMath.Euler(x, y, z), x, y, z);
        }
    }

    [Fact]
    public void ThreadsMakingDifferentRotationsAtOnceEachGetTheirOwn()
    {
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                var x = worker * 10f;
                var y = i % 7 * 15f;
                var z = -worker;
                AssertSameBits(Made(x, y, z), HelmMath.Euler(x, y, z), x, y, z);
            }
        });
    }

    private static Quaternion Made(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * HelmMath.Deg2Rad, x * HelmMath.Deg2Rad, z * HelmMath.Deg2Rad);

    private static void AssertSameBits(Quaternion expected, Quaternion actual, float x, float y, float z) =>
        Assert.True(
            Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"({x:R}, {y:R}, {z:R}): expected {expected}, got {actual}");

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
