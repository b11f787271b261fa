namespace Helm;

/// <summary>
/// The vertices a widget holds in the kept part of a <see cref="DrawList2D"/> from frame to frame, and how they were
/// placed there: while its quads, its world pose, its tint and the screen height stay the same, they are drawn again
/// as they are, and nothing is written.
/// </summary>
internal struct KeptQuads
{
    /// <summary>The kept part of the list the range belongs to; the range is gone once the list empties that part.</summary>
    internal int generation;
    internal int start;
    internal int capacity;
    internal int count;

    /// <summary>Whether the range holds the corners placed with the values below (false after a frame that counts quads without placing them).</summary>
    internal bool placed;
    internal int sourceVersion;
    internal int poseVersion;
    internal float screenHeight;
    internal Color tint;
}
