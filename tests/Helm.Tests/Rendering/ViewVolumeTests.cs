namespace Helm.Tests;

public sealed class ViewVolumeTests
{
    /// <summary>
    /// A camera at the origin looking along -z through 90 degrees on a square view 200 pixels wide, near 0.1 and far
    /// 100: at depth d the view spans -d to d both ways. Its sides are widened by two pixels, a fiftieth of the half-width.
    /// </summary>
    private static readonly ViewVolume Sides = ViewVolume.Sides(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.1f, 100f),
        0.02f,
        0.02f);

    public static TheoryData<string, Matrix4x4, bool> Boxes => new()
    {
        // (what, the unit box's place, whether it may show); the box from depth 4.5 to 5.5 meets the view's side where it
        // is deepest, at 5.5, and 5.61 with the margin.
        { "straight ahead", Matrix4x4.CreateTranslation(0f, 0f, -5f), true },
        { "beyond the right side", Matrix4x4.CreateTranslation(10f, 0f, -5f), false },
        { "beyond the left side", Matrix4x4.CreateTranslation(-10f, 0f, -5f), false },
        { "above the top", Matrix4x4.CreateTranslation(0f, 10f, -5f), false },
        { "below the bottom", Matrix4x4.CreateTranslation(0f, -10f, -5f), false },
        { "behind the camera", Matrix4x4.CreateTranslation(0f, 0f, 5f), false },
        { "centre out, edge in", Matrix4x4.CreateTranslation(5.4f, 0f, -5f), true },
        { "wholly out but within the margin", Matrix4x4.CreateTranslation(6.05f, 0f, -5f), true },
        { "wholly out beyond the margin", Matrix4x4.CreateTranslation(6.2f, 0f, -5f), false },
        { "beyond the far plane: depth is not cut", Matrix4x4.CreateTranslation(0f, 0f, -1000f), true },
        { "a speck nearer than the near plane: depth is not cut", Matrix4x4.CreateScale(0.02f) * Matrix4x4.CreateTranslation(0f, 0f, -0.05f), true },
        { "a long stick across the side reaches in", Matrix4x4.CreateScale(8f, 0.1f, 0.1f) * Matrix4x4.CreateTranslation(7f, 0f, -5f), true },
        { "the same stick stood upright stays out", Matrix4x4.CreateScale(8f, 0.1f, 0.1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(7f, 0f, -5f), false },
        { "a slab squashed flat", Matrix4x4.CreateScale(2f, 0f, 2f) * Matrix4x4.CreateTranslation(0f, -4f, -5f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_a_box_wholly_outside_a_widened_side_is_left_out(string what, Matrix4x4 localToWorld, bool meets)
    {
        Assert.True(meets == Sides.Meets(localToWorld, new Vector3(0.5f)), what);
    }
}
