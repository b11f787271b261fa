namespace Framework.VelmWin;

/// <summary>The sides of its parent an element is anchored to; Left and Right together stretch its width, Top and Bottom its height.</summary>
[Flags]
public enum AnchorBitfield
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
}

public static class AnchorBitfieldExtensions
{
    /// <summary>Whether every flag of <paramref name="test"/> is set in <paramref name="anchor"/> (None is always set).</summary>
    public static bool IsAnchored(this AnchorBitfield anchor, AnchorBitfield test) => (anchor & test) == test;
}

public static class VLWAnchorPointExtensions
{
    public static bool IsAnchoredLeft(this VLWAnchorPoint p) => p is VLWAnchorPoint.TopLeft or VLWAnchorPoint.Left or VLWAnchorPoint.BottomLeft;

    public static bool IsAnchoredRight(this VLWAnchorPoint p) => p is VLWAnchorPoint.TopRight or VLWAnchorPoint.Right or VLWAnchorPoint.BottomRight;

    public static bool IsAnchoredTop(this VLWAnchorPoint p) => p is VLWAnchorPoint.TopLeft or VLWAnchorPoint.Top or VLWAnchorPoint.TopRight;

    public static bool IsAnchoredBottom(this VLWAnchorPoint p) => p is VLWAnchorPoint.BottomLeft or VLWAnchorPoint.Bottom or VLWAnchorPoint.BottomRight;
}
