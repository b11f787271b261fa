/*
 * Runs accepted and refused paths through RelativePaths.StaysInside, and checks that neither
 * outcome allocates memory.
 */
namespace Helm.Tests;

/// <summary>Which relative paths stay inside their folder: plain ones in, anything that can leave or name another place out.</summary>
public sealed class RelativePathsTests
{
    /// <summary>
    /// Both slashes separate segments, and dots matter when a whole segment is "..": "notes..txt"
    /// and ".../x" pass. "a/.." is refused although it climbs no higher than the folder itself, and
    /// so are a colon and a null character.
    /// </summary>
    [Theory]
    [InlineData("Sounds/kick.wav", true)]
    [InlineData("a\\b\\c.png", true)]
    [InlineData("notes..txt", true)]
    [InlineData(".../x", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\share\\x", false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("a\\..\\x", false)]
    [InlineData("a/..", false)]
    [InlineData("C:x", false)]
    [InlineData("file://host/x", false)]
    [InlineData("a\0b", false)]
    public void APathStaysInsideOnlyWhenItCannotLeaveItsFolder(string? path, bool inside)
    {
        Assert.Equal(inside, RelativePaths.StaysInside(path));
    }

    [Fact]
    public void TheCheckAllocatesNothing()
    {
        // The first call may allocate for one-time set-up, so it is made before the measurement
        // starts.
        RelativePaths.StaysInside("UI/Main/button.png");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            RelativePaths.StaysInside("UI/Main/button.png");
            RelativePaths.StaysInside("a/../x");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
