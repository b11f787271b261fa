/*
 * Checks which size Choose opens the window with, given a stored, an asked and a monitor size, and
 * which sizes IsStorable accepts.
 */
namespace Helm.Tests;

/// <summary>The stored window size is written by anyone who can edit the preferences: whatever it holds, the window opens within [minimum, monitor].</summary>
public sealed class WindowSizeChoiceTests
{
    /// <summary>
    /// The numbers are the stored size, then the expected one. Sides are clamped separately, so 300
    /// by 900 gives 640 by 900, but a zero on one side drops both.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Choices => new()
    {
        { "none stored: the asked size", 0, 0, 1280, 720 },
        { "a kept size", 1000, 600, 1000, 600 },
        { "largest int", int.MaxValue, int.MaxValue, 1920, 1080 },
        { "negative", -5, -5, 640, 360 },
        { "larger than any screen", 100000, 100000, 1920, 1080 },
        { "one side too small", 300, 900, 640, 900 },
        { "only one side stored: the asked size", 0, 900, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void StoredSizesAreClampedToTheMinimumAndTheMonitor(string kind, int storedWidth, int storedHeight, int width, int height) =>
        Assert.True(WindowSizeChoice.Choose(storedWidth, storedHeight, 1280, 720, 1920, 1080) == (width, height), kind);

    [Fact]
    public void TheAskedSizeIsFittedToASmallMonitorKeepingItsShape()
    {
        // The width sets the factor: 1024 / 1280 = 0.8, and 720 * 0.8 = 576. With a monitor of 0
        // by 0 the asked size comes back unchanged.
        Assert.Equal((1024, 576), WindowSizeChoice.Choose(0, 0, 1280, 720, 1024, 768));
        Assert.Equal((1280, 720), WindowSizeChoice.Choose(int.MaxValue, -5, 1280, 720, 0, 0));
    }

    /// <summary>
    /// Both bounds are inclusive, and one side out of range is enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(640, 360, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(639, 720, false)]
    [InlineData(1280, 0, false)]
    [InlineData(1921, 720, false)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    [InlineData(-5, -5, false)]
    public void OnlySizesWithinTheMinimumAndTheMonitorAreStored(int width, int height, bool storable) =>
        Assert.Equal(storable, WindowSizeChoice.IsStorable(width, height, 1920, 1080));
}
