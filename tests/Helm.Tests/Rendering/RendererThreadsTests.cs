/*
 * Tables the choice of the renderer's thread count: a variable that is set, even to an empty
 * string, wins and gives null, meaning leave it alone; otherwise the cap is returned only when
 * there are more processors than the cap.
 */
using Helm.Raylib;

namespace Helm.Tests;

public sealed class RendererThreadsTests
{
    public static TheoryData<string, string?, int, int?> Cases => new()
    {
        // (what, the variable's value or null when unset, processors, the thread count set or null to leave it)
        { "many processors: capped", null, 15, RendererThreads.Most },
        { "just over the cap", null, RendererThreads.Most + 1, RendererThreads.Most },
        { "as many processors as the cap: the renderer's own count is the same", null, RendererThreads.Most, null },
        { "a small laptop keeps one thread a processor", null, 4, null },
        { "the player's own count is kept, even above the cap", "12", 15, null },
        { "the player's own count is kept, even below it", "1", 15, null },
        { "set but empty is the player's choice too", "", 15, null },
    };

    /// <summary>
    /// Null as the expected value is a result in its own right, and equal counts give null as well,
    /// since capping would change nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRendererIsCappedOnlyWhenNothingChoseAndTheCapIsBelowTheProcessors(string what, string? current, int processors, int? expected) =>
        Assert.True(RendererThreads.Chosen(current, processors) == expected, what);
}
