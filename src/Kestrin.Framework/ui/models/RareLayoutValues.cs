namespace Framework.VelmWin;

/// <summary>
/// The layout values few elements set (rotations, touch tolerance, margins, padding, stretch id), at their
/// defaults: the base of the side objects that models and elements make when one is first set.
/// </summary>
internal abstract class RareLayoutValues
{
    public float xRotation;
    public float yRotation;
    public float zRotation;
    public float touchTolerance = 1f;
    public float rightMargin;
    public float leftMargin;
    public float topMargin;
    public float bottomMargin;
    public int borderXPadding;
    public int borderYPadding;
    public string? stretchId;
}
