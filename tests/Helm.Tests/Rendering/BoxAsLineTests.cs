/*
 * Checks when a box shows so small on screen that one line replaces its faces and outline:
 * BoxAsLine.Axis takes the three side lengths in pixels and answers the axis of the line, or -1.
 */
using Helm.Raylib;

namespace Helm.Tests;

public sealed class BoxAsLineTests
{
    /// <summary>
    /// A string needs both cross sides under one pixel; a speck needs all three under two. So (1.5,
    /// 1.8, 0.9) becomes a line along axis 1, while a side of exactly 2 keeps the box whole.
    /// </summary>
    public static TheoryData<string, Vector3, int> Boxes => new()
    {
        // (what, how long each side shows in pixels, the axis it is drawn along as a line, or -1 for faces and outline)
        { "a net's upright string: thinner than a pixel both ways across", new Vector3(0.6f, 40f, 0.6f), 1 },
        { "a level string along z", new Vector3(0.5f, 0.7f, 90f), 2 },
        { "a string a pixel thick one way is drawn whole", new Vector3(1f, 40f, 0.6f), -1 },
        { "an eye: a speck under two pixels every way, along its longest side", new Vector3(1.5f, 1.8f, 0.9f), 1 },
        { "a speck two pixels long is drawn whole", new Vector3(1.5f, 2f, 0.9f), -1 },
        { "a board", new Vector3(900f, 25f, 20f), -1 },
        { "a figure's sock, a few pixels across", new Vector3(3.5f, 12f, 3.5f), -1 },
        { "equal sides take the first axis", new Vector3(1.2f, 1.2f, 1.2f), 0 },
        { "a cube squashed to nothing is a line too", Vector3.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void OnlyStringsAndSpecksAreDrawnAsOneLine(string what, Vector3 sides, int axis)
    {
        Assert.True(BoxAsLine.Axis(sides) == axis, $"{what}: {BoxAsLine.Axis(sides)}");
    }
}
