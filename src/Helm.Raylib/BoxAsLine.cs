using System.Numerics;

namespace Helm.Raylib;

/// <summary>
/// Which opaque boxes are drawn as one line of their outline's shade along their longest side instead of as faces and
/// outline: a box thinner than a pixel both ways across (a net's string), whose faces would cover next to no pixel,
/// and a speck under <see cref="SpeckPixels"/> every way (a figure's eye), whose three faces and nine outline lines
/// would cover the same pixel or two in nearly the same dark shade. A software renderer pays for every primitive,
/// however few pixels it covers.
/// </summary>
internal static class BoxAsLine
{
    /// <summary>Below this many pixels across both ways, a box is a line.</summary>
    public const float ThinPixels = 1f;

    /// <summary>Below this many pixels every way, a box is a line.</summary>
    public const float SpeckPixels = 2f;

    /// <summary>
    /// The axis (0 x, 1 y, 2 z) to draw the box along as a line, given how long each of its sides shows in pixels;
    /// -1 to draw it whole. Equal sides take the first axis.
    /// </summary>
    public static int Axis(Vector3 sidesInPixels)
    {
        var sides = sidesInPixels;
        var longest = sides.X >= sides.Y && sides.X >= sides.Z ? 0 : sides.Y >= sides.Z ? 1 : 2;
        var thin = sides[(longest + 1) % 3] < ThinPixels && sides[(longest + 2) % 3] < ThinPixels;
        return thin || sides[longest] < SpeckPixels ? longest : -1;
    }
}
