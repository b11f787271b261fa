using Framework.Device;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class DeviceServiceTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDesktopKeyboardSubmitsTheDefaultTextAtItsFirstPollAndIgnoresASecondOpen()
    {
        var calls = new List<string>();
        MobileKeyboardHelper.Open(t => calls.Add("first " + t), () => calls.Add("cancel"), t => calls.Add("lost " + t), "Kicker");
        MobileKeyboardHelper.Open(t => calls.Add("second " + t), null, null, "Other");
        Assert.True(MobileKeyboardHelper.isOpen);
        Assert.Empty(calls);

        host.Step(3);

        Assert.Equal(["first Kicker"], calls);
        Assert.False(MobileKeyboardHelper.isOpen);
        MobileKeyboardHelper.Open(null, null, null, null);
        Assert.True(MobileKeyboardHelper.isOpen);
        host.Step(2);
        Assert.False(MobileKeyboardHelper.isOpen);
    }

    [Theory]
    [InlineData(1920, 1080, 1365)]
    [InlineData(1280, 720, 1365)]
    [InlineData(1024, 768, 1024)]
    [InlineData(800, 0, 0)]
    public void TheWidgetWidthIsTheLayoutWidthForAHeightOf768(int width, int height, int expected)
    {
        host.Backend.Window.width = width;
        host.Backend.Window.height = height;
        host.Step(1);

        Assert.Equal(expected, PlatformHelper.WidgetWidth);
    }

    [Theory]
    [InlineData("WindowsPlayer", "Windows")]
    [InlineData("IPhonePlayer", "iOS")]
    [InlineData("Android", "Android")]
    [InlineData("Linux", "Helm")]
    [InlineData("WindowsEditor", "Helm")]
    public void PlatformsAreNamedAsTheBackendKnowsThem(string platform, string expected) =>
        Assert.Equal(expected, PlatformHelper.GetPlatform(platform));

    [Fact]
    public void TheDesktopIsNoTouchDevice()
    {
        Assert.False(PlatformHelper.IsTouchDevice);
        Assert.False(string.IsNullOrEmpty(PlatformHelper.GetDeviceName()));
    }
}
