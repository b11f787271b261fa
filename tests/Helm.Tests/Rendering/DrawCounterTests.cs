/*
 * Checks how DrawCounter works out a frame's draw calls, flushes and state changes from the calls
 * made while batching. Each table case is a short script of steps played on a new counter, after
 * which TakeFrame flushes what is left and returns the totals. Separate tests cover a full list of
 * runs and the state carried from one frame to the next.
 */
using Helm.Raylib;

namespace Helm.Tests;

public sealed class DrawCounterTests
{
    private const int Lines = 0x0001;
    private const int Quads = DrawCounter.QuadsMode;

    /// <summary>
    /// Steps, space-separated: "q" quads, "l" lines, "e" quads begun with no vertices, "tN" bind texture N, "sN" use
    /// shader N, "bN" blend mode N, "c" a scissor begun or ended, "f" a flush. The frame ends with a flush.
    /// </summary>
    public static TheoryData<string, string, DrawCounts> Frames => new()
    {
        { "quads of one texture share a draw", "t1 q q q", new DrawCounts(1, 1, 0, 1, 0, 0, 0) },
        { "lines between quads each start a draw", "q l q l", new DrawCounts(4, 1, 3, 0, 0, 0, 0) },
        { "alternating textures each start a draw", "t1 q t2 q t1 q", new DrawCounts(3, 1, 0, 3, 0, 0, 0) },
        { "the white texture keeps the run", "t1 q t0 q", new DrawCounts(1, 1, 0, 1, 0, 0, 0) },
        { "a new mode drops the texture, so it is bound again", "t1 q l t1 q", new DrawCounts(3, 1, 2, 2, 0, 0, 0) },
        { "a run without vertices is not a draw", "e l q", new DrawCounts(2, 1, 2, 0, 0, 0, 0) },
        { "a shader change flushes", "q s5 q s0 q", new DrawCounts(3, 3, 0, 0, 2, 0, 0) },
        { "the same shader again changes nothing", "s5 q s5 q", new DrawCounts(1, 1, 0, 0, 1, 0, 0) },
        { "a blend change flushes", "q b1 q b0 q", new DrawCounts(3, 3, 0, 0, 0, 2, 0) },
        { "a scissor flushes", "q c q c", new DrawCounts(2, 2, 0, 0, 0, 0, 2) },
        { "an empty batch sends nothing", "f s5 f c", new DrawCounts(0, 0, 0, 0, 1, 0, 1) },
        { "a flushed batch starts in quads", "l f q", new DrawCounts(2, 2, 1, 0, 0, 0, 0) },
    };

    /// <summary>
    /// The expected numbers are draws, flushes, mode changes, texture binds, shader changes, blend
    /// changes and scissor changes. In "t1 q l t1 q" the quads, lines and quads make three draws in
    /// one flush with two mode changes, and texture 1 counts twice because the change to lines
    /// dropped it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void CountsTheDrawsAndChangesOfAFrame(string what, string steps, DrawCounts expected)
    {
        var counter = new DrawCounter();
        foreach (var step in steps.Split(' '))
        {
            // Steps without a number, such as "q", get 0, which their cases do not read.
            var number = step.Length > 1 ? int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) : 0;
            switch (step[0])
            {
                case 'q': counter.Primitives(Quads, 4); break;
                case 'e': counter.Primitives(Quads, 0); break;
                case 'l': counter.Primitives(Lines, 2); break;
                case 't': counter.Texture((uint)number); break;
                case 's': counter.Shader((uint)number); break;
                case 'b': counter.Blend(number); break;
                case 'c': counter.Clip(); break;
                case 'f': counter.Flush(); break;
            }
        }

        Assert.True(expected == counter.TakeFrame(), what);
    }

    [Fact]
    public void AFullListOfRunsFlushesOnItsOwn()
    {
        var counter = new DrawCounter();
        for (var i = 0; i < DrawCounter.MostRuns + 10; i++)
        {
            // Alternating modes stop neighbouring calls from merging, so each one adds a run to
            // the list.
            counter.Primitives(i % 2 == 0 ? Quads : Lines, 4);
        }

        var frame = counter.TakeFrame();
        // The full list is flushed once by itself and the rest by TakeFrame: two flushes, with no
        // draw lost or counted twice.
        Assert.Equal(DrawCounter.MostRuns + 10, frame.DrawCalls);
        Assert.Equal(2, frame.Flushes);
    }

    [Fact]
    public void EachFrameCountsFromNothing()
    {
        var counter = new DrawCounter();
        counter.Texture(1);
        counter.Primitives(Lines, 2);
        counter.TakeFrame();
        counter.Primitives(Lines, 2);

        // The new frame starts in quads again, so the same lines cost another mode change, while
        // the texture bound in the frame before is not counted.
        Assert.Equal(new DrawCounts(1, 1, 1, 0, 0, 0, 0), counter.TakeFrame());
    }
}
