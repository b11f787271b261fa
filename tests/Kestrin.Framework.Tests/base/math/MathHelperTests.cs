/*
 * Pins down the numeric edge cases of MathHelper and of WeightToRatioConverter: reversed or empty
 * ranges, ties in rounding, empty arrays and times outside 0 to 1. The tests are mostly tables of
 * inputs with results worked out by hand. EngineTest supplies a 1920 by 1080 window, on which the
 * expected screen positions depend. Results that pass through roots or rotations are compared by
 * distance, the others exactly or to a number of decimals.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

public sealed class MathHelperTests : EngineTest
{
    private const float Tolerance = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// With limits in reverse order the result depends on which is tested first. For min 10 and max
    /// 0, 3 is below min and gives 10, while 12 passes that test, exceeds max and gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(3f, 10f, 0f, 10f)]
    [InlineData(12f, 10f, 0f, 0f)]
    [InlineData(-5f, 10f, 0f, 10f)]
    public void ClampTestsMinFirst(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, MathHelper.Clamp(value, min, max));
        Assert.Equal(expected, MathHelper.Clamp<double>(value, min, max), 5);
    }

    /// <summary>
    /// An angle above 180 is taken as 360 minus itself, so 350 becomes 10 and 200 becomes 160,
    /// which is then held at 20. A negative result is returned a full turn higher: -30 is held at
    /// -20 and comes back as 340.
    /// </summary>
    [Theory]
    [InlineData(350f, -20f, 20f, 10f)]
    [InlineData(-30f, -20f, 20f, 340f)]
    [InlineData(10f, -20f, 20f, 10f)]
    [InlineData(90f, -20f, 20f, 20f)]
    [InlineData(200f, -20f, 20f, 20f)]
    public void ClampAngleMirrorsAnglesAbove180(float angle, float from, float to, float expected) =>
        Assert.Equal(expected, MathHelper.ClampAngle(angle, from, to), 4);

    /// <summary>
    /// The range 2 to 2 has no width to divide by, and must give 0 instead of infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(15f, 0f, 10f, 1.5f, 1f)]
    [InlineData(-5f, 0f, 10f, -0.5f, 0f)]
    [InlineData(5f, 2f, 2f, 0f, 0f)]
    public void RatiosAreUnclampedOrClampedAndZeroForAnEmptyRange(float val, float min, float max, float ratio, float clamped)
    {
        Assert.Equal(ratio, MathHelper.Ratio(val, min, max), 5);
        Assert.Equal(clamped, MathHelper.ClampedRatio(val, min, max), 5);
    }

    /// <summary>
    /// 150 lies 1.5 times along 0 to 100, so it maps to -80 + 1.5 * 80 = 40, or 0 when clamped. An
    /// empty source range gives the target's lower end, as with 7 in 3 to 3, which gives 2.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 100f, -80f, 0f, -40f, -40f)]
    [InlineData(150f, 0f, 100f, -80f, 0f, 40f, 0f)]
    [InlineData(-10f, 0f, 100f, 0f, 1f, -0.1f, 0f)]
    [InlineData(7f, 3f, 3f, 2f, 9f, 2f, 2f)]
    [InlineData(7f, 0f, 10f, 4f, 4f, 4f, 4f)]
    public void RemapMapsRangesAndGuardsEmptyOnes(float value, float fromMin, float fromMax, float toMin, float toMax, float remapped, float clamped)
    {
        Assert.Equal(remapped, MathHelper.Remap(value, fromMin, fromMax, toMin, toMax), 4);
        Assert.Equal(clamped, MathHelper.RemapClamped(value, fromMin, fromMax, toMin, toMax), 4);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 falls to 2 but 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(1.25f, 1, 1.2f)]
    [InlineData(-2.5f, 0, -2f)]
    public void RoundTiesGoToEven(float value, int digits, float expected) => Assert.Equal(expected, MathHelper.Round(value, digits), 5);

    [Fact]
    public void VectorRoundTiesGoToEvenPerStep()
    {
        Assert.Equal(new Vector3(2, 4, -2), MathHelper.Round(new Vector3(2.5f, 3.5f, -2.5f)));
        // With a step, each component is counted in steps, rounded and scaled back: 1.3 / 0.5 =
        // 2.6, which rounds to 3 steps, or 1.5.
        Assert.Equal(new Vector3(0, 1.5f, 2), MathHelper.Round(new Vector3(0.2f, 1.3f, 1.8f), 0.5f));
    }

    [Theory]
    [InlineData(5f, 1f, 3f, true)]
    [InlineData(1f, 5f, 5f, true)]
    [InlineData(1f, 5f, 1f, true)]
    [InlineData(1f, 5f, 6f, false)]
    [InlineData(5f, 1f, 0.5f, false)]
    public void IncludesTakesBothEndsInEitherOrder(float x, float y, float nbr, bool expected)
    {
        Assert.Equal(expected, MathHelper.Includes(new Vector2(x, y), nbr));
    }

    /// <summary>
    /// Despite the name, the index found is that of the last entry below the value: for 2.5 that is
    /// 2, at index 1. A value under the whole list gives 0, not -1, so callers can't tell that case
    /// from a match at the first entry.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 0)]
    [InlineData(9f, 2)]
    public void FindIndexOfValueSuperiorToScansFromTheEnd(float value, int expected) =>
        Assert.Equal(expected, MathHelper.FindIndexOfValueSuperiorTo([1f, 2f, 3f], value));

    /// <summary>
    /// Three values make two equal stretches, so time 0.75 is 1.5 stretches along, halfway from 10
    /// to 20. Times outside 0 to 1 stop at the ends, and an empty array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0.7f, 0f)]
    [InlineData(new[] { 4f }, 0.7f, 4f)]
    [InlineData(new[] { 0f, 10f, 20f }, 0f, 0f)]
    [InlineData(new[] { 0f, 10f, 20f }, 0.5f, 10f)]
    [InlineData(new[] { 0f, 10f, 20f }, 0.75f, 15f)]
    [InlineData(new[] { 0f, 10f, 20f }, 1f, 20f)]
    [InlineData(new[] { 0f, 10f, 20f }, 7f, 20f)]
    [InlineData(new[] { 0f, 10f, 20f }, -1f, 0f)]
    public void MultipleLerpWalksAlongTheValues(float[] values, float time, float expected)
    {
        Assert.Equal(expected, MathHelper.MultipleLerp(values, time), 4);
        // Each number becomes a vector with the number on X and its negative on Y, so the scalar
        // answer also predicts the vector one. Only the empty case differs, since its Z is 0 and
        // not 1.
        var vectors = values.Select(v => new Vector3(v, -v, 1)).ToArray();
        AssertNear(values.Length == 0 ? Vector3.Zero : new Vector3(expected, -expected, 1), MathHelper.MultipleLerp(vectors, time));
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 10000 ticks are 1 ms, or 1000 frames a second. A frame time of
    /// zero gives positive infinity and does not throw.
    /// </summary>
    [Theory]
    [InlineData(10000f, 1f, 1000f)]
    [InlineData(166667f, 16.6667f, 60f)]
    [InlineData(0f, 0f, float.PositiveInfinity)]
    public void FrameTimeConversions(float ticks, float ms, float fps)
    {
        Assert.Equal(ms, MathHelper.TicksToMS(ticks), 3);
        Assert.Equal(ms, MathHelper.TicksToMS((long)ticks), 3);
        Assert.Equal(fps, MathHelper.TicksToFPS(ticks), 2);
        Assert.Equal(fps, MathHelper.TicksToFPS((long)ticks), 2);
        Assert.Equal(ms == 0f ? float.PositiveInfinity : 1000f / ms, MathHelper.MSToFPS(ms), 2);
    }

    [Fact]
    public void RandomRangesStayWithinTheirBounds()
    {
        // Fixed seeds make every run draw the same numbers, so a failure can be repeated.
        Helm.Random.InitState(3);
        for (var i = 0; i < 500; i++)
        {
            Assert.InRange(MathHelper.RandomRange(new Vector2(-3f, 2f)), -3f, 2f);
            var v = MathHelper.RandomVector(new Vector3(1f, 2f, -4f));
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 2f);
            // Each component is drawn between 0 and the one given, on whichever side of zero that
            // lies, hence -4 to 0 here.
            Assert.InRange(v.Z, -4f, 0f);
        }

        var generator = new System.Random(5);
        for (var i = 0; i < 500; i++)
        {
            var f = MathHelper.NextFloat(generator, 10f, 20f);
            Assert.True(f >= 10f && f <= 20f);
            var d = MathHelper.NextDouble(generator, -1.0, 1.0);
            // The upper bound is excluded for doubles, whereas the float check above accepts it.
            Assert.True(d >= -1.0 && d < 1.0);
        }
    }

    [Fact]
    public void ScreenPositionsAreRelativeToTheScreenSize()
    {
        // Both axes are divided by the width, so Y is 540 / 1920 = 0.28125. ToUnscaledScreenPos
        // below divides each axis by its own size and gets 0.5.
        Assert.Equal(new Vector2(0.5f, 0.28125f), MathHelper.ToScreenPos(new Vector2(960, 540)));
        // The Vector3 overload uses another scale, from -1 to 1 with the screen centre at 0, and
        // it drops the incoming Z.
        Assert.Equal(Vector3.Zero, MathHelper.ToScreenPos(new Vector3(960, 540, 7)));
        Assert.Equal(new Vector3(1, -1, 0), MathHelper.ToScreenPos(new Vector3(1920, 0, 0)));
        Assert.Equal(new Vector2(0.5f, 0.5f), MathHelper.ToUnscaledScreenPos(new Vector2(960, 540)));
    }

    /// <summary>
    /// Looking along Z with Y up, a direction towards positive X gives 1, the opposite side -1, and
    /// straight ahead 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    public void AngleDirTellsTheSide(float x, float y, float z, float expected) =>
        Assert.Equal(expected, MathHelper.AngleDir(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY));

    [Fact]
    public void RotateTowardsIgnoreYTurnsAboutTheVerticalAndKeepsHeight()
    {
        AssertNear(new Vector3(0, 2, 1), MathHelper.RotateTowardsIgnoreY(new Vector3(0, 2, 1), new Vector3(0, 0, 1), 0.5f));
        var half = MathHelper.RotateTowardsIgnoreY(new Vector3(0, 2, 1), new Vector3(-1, 0, 0), 0.5f);
        // Half of the quarter turn from Z to -X is 45 degrees, so both flat components have length
        // sqrt(0.5). The height stays 2 although the target's is 0.
        AssertNear(new Vector3(-MathF.Sqrt(0.5f), 2, MathF.Sqrt(0.5f)), half);
        AssertNear(new Vector3(1, 3, 0), MathHelper.RotateTowardsIgnoreY(new Vector3(0, 3, 1), new Vector3(1, 0, 0), 1f));
    }

    /// <summary>
    /// The segment runs from 0 to 10 on X, so points beyond either end must give that end and not a
    /// spot further along the line.
    /// </summary>
    [Theory]
    [InlineData(-5f, 3f, 0f, 0f)]
    [InlineData(5f, 3f, 5f, 0f)]
    [InlineData(15f, -3f, 10f, 0f)]
    public void ClosestPointOnLineStaysOnTheSegment(float x, float y, float expectedX, float expectedY) =>
        AssertNear(new Vector3(expectedX, expectedY, 0), MathHelper.ClosestPointOnLine(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(x, y, 0)));

    [Fact]
    public void ClosestPointEllipseLiesOnTheEllipseInThePointsQuarterAndKeepsHeight()
    {
        foreach (var point in new[] { new Vector3(5, 1, 5), new Vector3(-3, 2, 0.5f), new Vector3(0.5f, -1, -4) })
        {
            var closest = MathHelper.ClosestPointEllipse(point, 3f, 2f);
            // The radii are 3 on X and 2 on Z, so a point on the ellipse satisfies x²/9 + z²/4 =
            // 1.
            Assert.Equal(1f, (closest.X * closest.X / 9f) + (closest.Z * closest.Z / 4f), 3);
            Assert.Equal(point.Y, closest.Y);
            // The equation alone would also accept the mirrored point on the far side, so the
            // signs must be compared too.
            Assert.Equal(MathF.Sign(point.X), MathF.Sign(closest.X));
            Assert.Equal(MathF.Sign(point.Z), MathF.Sign(closest.Z));
        }

        // Only X and height matter for this point almost on the long axis, so Z is cleared before
        // comparing.
        AssertNear(new Vector3(3, 0, 0), MathHelper.ClosestPointEllipse(new Vector3(10, 0, 0.0001f), 3f, 2f) with { Z = 0 });
    }

    [Fact]
    public void VectorEditsAndClamps()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        // Editing a Vector2 yields a Vector3 whose Z is 0.
        Assert.Equal(new Vector3(9, 2, 0), new Vector2(1, 2).SetX(9));
        Assert.Equal(new Vector3(1, 9, 0), new Vector2(1, 2).SetY(9));
        Assert.Equal(new Vector3(1, 0, 3), v.IgnoreY());
        Assert.Equal(new Vector3(1, 0, 0), MathHelper.Clamp(new Vector3(4, 0, 0)));
        Assert.Equal(new Vector3(0.5f, 0, 0), MathHelper.Clamp(new Vector3(0.5f, 0, 0)));
        Assert.Equal(new Vector3(0, 2, 2), MathHelper.Clamp(new Vector3(-1, 2, 5), Vector3.Zero, new Vector3(2)));
        AssertNear(new Vector3(0.5f, 1, 1.5f), MathHelper.LerpTo(Vector3.Zero, v, 0.5f));
        // A time above 1 stops at the target instead of overshooting it.
        Assert.Equal(v, MathHelper.LerpTo(Vector3.Zero, v, 3f));
    }

    [Fact]
    public void GetBytesReusesOneBufferAndReadsBack()
    {
        var first = MathHelper.GetBytes(new Vector3(1, 2, 3));
        var second = MathHelper.GetBytes(new Vector3(-1.5f, 0, 1e6f));

        // Both calls return the same array, so the second overwrites the first result. A caller
        // that needs the bytes beyond the next call must copy them.
        Assert.Same(first, second);
        Assert.Equal(new Vector3(-1.5f, 0, 1e6f), MathHelper.ToVector3(first));
        // The float -1.5 has the bit pattern BFC00000, stored here with the lowest byte first.
        Assert.Equal(new byte[] { 0, 0, 0xC0, 0xBF }, first[..4]);
    }

    [Fact]
    public void IsVisibleByCameraNeedsThePointInFrontAndInsideTheRect()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();

        Assert.True(MathHelper.IsVisibleByCamera(new Vector3(0, 0, 5), camera));
        Assert.False(MathHelper.IsVisibleByCamera(new Vector3(0, 0, -5), camera));
        // This point is in front of the camera, like the first, but too far to the side to fall
        // within its view.
        Assert.False(MathHelper.IsVisibleByCamera(new Vector3(50, 0, 5), camera));
    }

    [Fact]
    public void WeightsBecomeRatiosOfTheTotal()
    {
        var converter = new WeightToRatioConverter<string>(new Dictionary<string, float> { ["a"] = 25, ["b"] = 15, ["c"] = 10 });

        Assert.Equal(0.5f, converter["a"], 5);
        Assert.Equal(0.3f, converter.GetWeight("b"), 5);
        Assert.Equal(0.2f, converter["c"], 5);
        // Enumeration gives the weights as they were entered, while the indexer and GetWeight give
        // shares of the total of 50.
        Assert.Equal([25f, 15f, 10f], converter.Select(p => p.Value));

        converter.Remove("a");
        // Removing a key changes the other ratios: the total falls to 25, so b becomes 15 / 25 =
        // 0.6.
        Assert.Equal(0.6f, converter["b"], 5);
        Assert.Equal(0.4f, converter.GetWeightTable()["c"], 5);
        Assert.Throws<KeyNotFoundException>(() => converter["a"]);

        // The constructor argument scales the ratios, so shares here add up to 100. Weights of 1
        // and -1 total zero, and the ratios must then be 0 and not a division by zero.
        var balanced = new WeightToRatioConverter<int>(100f);
        balanced.Add(1, 1f);
        balanced.Add(2, -1f);
        Assert.Equal(0f, balanced[1]);
        Assert.Equal(0f, balanced[2]);
        // Adding an existing key replaces its weight: the total is 1 + 3 = 4, so key 1 gets 100 /
        // 4 = 25.
        balanced.Add(2, 3f);
        Assert.Equal(25f, balanced[1], 4);
    }
}
