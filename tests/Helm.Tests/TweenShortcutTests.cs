/*
 * Checks the ready-made tweens that act on a transform: rotating, moving, scaling, shaking and
 * punching. Each test starts one or two of them on a shared box, steps through frames, and looks
 * at the path on the way as well as the final pose. The path matters because different modes can
 * reach the same end by different ways.
 */
namespace Helm.Tests;

public class TweenShortcutTests : EngineTest
{
    private readonly Transform box = new SceneObject("box").transform;

    /// <summary>
    /// Each row holds the mode, the start, the angles asked for and the pose at half time. For 270
    /// degrees, Fast takes the short way of -90 and passes -45, while FastBeyond360 turns the full
    /// way and passes 135. The last row tilts 45 about the world's X axis, which on a box turned by
    /// 90 about Y reads as a roll of 45.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, Vector3> Rotations => new()
    {
        { RotateMode.Fast, Vector3.Zero, new Vector3(0f, 0f, 270f), new Vector3(0f, 0f, -45f) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0f, 0f, 270f), new Vector3(0f, 0f, 135f) },
        { RotateMode.LocalAxisAdd, new Vector3(0f, 90f, 0f), new Vector3(90f, 0f, 0f), new Vector3(45f, 90f, 0f) },
        { RotateMode.WorldAxisAdd, new Vector3(0f, 90f, 0f), new Vector3(90f, 0f, 0f), new Vector3(0f, 90f, 45f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotationModesTakeTheirWayToTheEnd(RotateMode mode, Vector3 start, Vector3 angles, Vector3 halfway)
    {
        box.localEulerAngles = start;
        Tweens.LocalRotate(box, angles, 1f, mode).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        AssertSameRotation(HelmMath.Euler(halfway), box.localRotation);
        Frames(1, 0.5f);
        // The right-hand factor acts first, so the added turn stands on the right for the box's
        // own axes and on the left for the world's.
        var end = mode switch
        {
            RotateMode.LocalAxisAdd => HelmMath.Euler(start) * HelmMath.Euler(angles),
            RotateMode.WorldAxisAdd => HelmMath.Euler(angles) * HelmMath.Euler(start),
            _ => HelmMath.Euler(angles),
        };
        AssertSameRotation(end, box.localRotation);
    }

    [Fact]
    public void MovesAndScalesEndOnTheirValuesAndMoveXLeavesTheOtherAxes()
    {
        box.localPosition = new Vector3(1f, 2f, 3f);
        Tweens.LocalMoveX(box, 5f, 0.1f);
        Tweens.Scale(box, 2f, 0.1f).SetEase(Ease.OutBack);
        Frames(2);
        // Changes Y in the middle of the move. The final 7 shows that the tween writes X without
        // restoring the Y it began with.
        box.localPosition = new Vector3(box.localPosition.X, 7f, 3f);
        Frames(5);
        Assert.Equal(new Vector3(5f, 7f, 3f), box.localPosition);
        Assert.Equal(new Vector3(2f), box.localScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShakeStaysWithinItsStrengthAndEndsWhereItStarted(bool fadeOut)
    {
        // A fixed seed makes the shake repeatable, which the distance limits below depend on.
        Random.InitState(7);
        box.localPosition = new Vector3(10f, 10f, 5f);
        Tweens.ShakePosition(box, 1f, new Vector3(3f, 3f, 0f), vibrato: 30, randomness: 90f, fadeOut: fadeOut);
        var farthest = 0f;
        var lateFarthest = 0f;
        for (var i = 0; i < 49; i++)
        {
            Frames(1);
            var offset = box.localPosition - new Vector3(10f, 10f, 5f);
            // The limit holds for each axis, not for the length of the offset, with a little room
            // for rounding. Z has no strength and must not move at all.
            Assert.True(MathF.Abs(offset.X) <= 3.0001f && MathF.Abs(offset.Y) <= 3.0001f);
            Assert.Equal(0f, offset.Z);
            farthest = MathF.Max(farthest, offset.Length());
            // Covers the 42nd to the 49th of 50 frames, where a fading shake must have shrunk
            // below 0.6 and a steady one must not.
            lateFarthest = i > 40 ? MathF.Max(lateFarthest, offset.Length()) : lateFarthest;
        }

        Frames(1);
        Assert.True(farthest > 1.5f);
        Assert.Equal(fadeOut, lateFarthest < 0.6f);
        Assert.Equal(new Vector3(10f, 10f, 5f), box.localPosition);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void APunchSwingsOutAndBackWithItsElasticity(float elasticity, bool goesBelow)
    {
        box.localScale = Vector3.One;
        Tweens.PunchScale(box, new Vector3(0.1f), 0.5f, vibrato: 10, elasticity: elasticity);
        var highest = 0f;
        var lowest = 0f;
        // The punch lasts 25 frames. The swing is measured over the first 24, and the last must
        // restore the scale exactly.
        for (var i = 0; i < 24; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, box.localScale.X - 1f);
            lowest = MathF.Min(lowest, box.localScale.X - 1f);
        }

        Frames(1);
        Assert.InRange(highest, 0.06f, 0.1f);
        Assert.Equal(goesBelow, lowest < -0.01f);
        Assert.Equal(Vector3.One, box.localScale);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
