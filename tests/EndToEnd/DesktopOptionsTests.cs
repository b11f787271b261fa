/*
 * Calls DesktopOptions.Parse directly, without starting the game, and checks both things it gives
 * back. Accepted arguments yield an options object and a null error; refused ones yield null and a
 * message. The tests share no state.
 */
using Game.Desktop;

namespace EndToEnd;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var options = DesktopOptions.Parse(["--headless", "--frames", "600", "--fixed-dt", "0.02", "--screenshot", "shot.png", "--data-dir", "/tmp/d", "--input", "run.txt", "--autoplay", "--road-shots", "/tmp/s", "--debug-menu", "--startup-timings"], out var error);

        Assert.Null(error);
        // Compared as one object, so a value that lands in the wrong property fails too.
        Assert.Equal(new DesktopOptions { Headless = true, Frames = 600, FixedDeltaTime = 0.02f, ScreenshotPath = "shot.png", DataDirectory = "/tmp/d", InputScript = "run.txt", Autoplay = true, RoadShotsFolder = "/tmp/s", DebugMenu = true, StartupTimings = true }, options);
    }

    [Fact]
    public void ReadsTheLaunchLinkAndEveryLaunchArgumentInOrder()
    {
        var options = DesktopOptions.Parse(["--launch-arg", "startqabot", "--app-link", "kestrin://shop?item=ball", "--launch-arg", "fromNotification"], out var error);

        Assert.Null(error);
        Assert.Equal("kestrin://shop?item=ball", options!.AppLink);
        Assert.Equal(["startqabot", "fromNotification"], options.LaunchArguments);
        // Without arguments the list is empty rather than null.
        Assert.Empty(DesktopOptions.Parse([], out _)!.LaunchArguments);
    }

    /// <summary>
    /// An option's name never serves as another's value: "--screenshot --headless" is refused, not
    /// taken as a file called "--headless". 99999999999 overflows an int. "--road-shots /tmp/s" has
    /// a good value, but is refused without --autoplay, which accompanies it in ReadsEveryOption.
    /// </summary>
    [Theory]
    [InlineData("--app-link")]
    [InlineData("--app-link", "not a link")]
    [InlineData("--app-link", "--headless")]
    [InlineData("--launch-arg")]
    [InlineData("--launch-arg", "--frames")]
    [InlineData("--fullscreen")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--input")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--road-shots", "/tmp/s")]
    [InlineData("--autoplay", "--road-shots")]
    public void RefusesUnknownOptionsAndBadValues(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AFrameCountOutOfRangeIsToldItsRange()
    {
        // Zero is just below the range, whose top is int.MaxValue.
        DesktopOptions.Parse(["--frames", "0"], out var error);

        Assert.Equal("--frames needs a whole number from 1 to 2147483647", error);
    }
}
