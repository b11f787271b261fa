using Game.Desktop;

namespace EndToEnd;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var options = DesktopOptions.Parse(["--headless", "--frames", "600", "--fixed-dt", "0.02", "--screenshot", "shot.png", "--data-dir", "/tmp/d"], out var error);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Headless = true, Frames = 600, FixedDeltaTime = 0.02f, ScreenshotPath = "shot.png", DataDirectory = "/tmp/d" }, options);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--data-dir")]
    public void RefusesUnknownOptionsAndBadValues(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
