/*
 * Covers the device helpers as they behave on a desktop host: keyboard, layout width, platform and
 * model names, the tuning callback, pixel flags and scene statistics. Most helpers are static, so
 * the class joins the static state collection and creates and disposes a host around each test
 * case. Where a result depends on frames, as with the keyboard and the window size, the host has
 * to be stepped before it can be seen.
 */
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
        // Opening calls nothing back at once; the submit callback gets the default text during a
        // later step, and neither cancel nor the third callback is raised. The second Open falls
        // in between and is dropped with its callback and text.
        MobileKeyboardHelper.Open(t => calls.Add("first " + t), () => calls.Add("cancel"), t => calls.Add("lost " + t), "Kicker");
        MobileKeyboardHelper.Open(t => calls.Add("second " + t), null, null, "Other");
        Assert.True(MobileKeyboardHelper.isOpen);
        Assert.Empty(calls);

        host.Step(3);

        Assert.Equal(["first Kicker"], calls);
        Assert.False(MobileKeyboardHelper.isOpen);
        // Null callbacks and a null text are accepted, and the keyboard still closes by itself.
        MobileKeyboardHelper.Open(null, null, null, null);
        Assert.True(MobileKeyboardHelper.isOpen);
        host.Step(2);
        Assert.False(MobileKeyboardHelper.isOpen);
    }

    /// <summary>
    /// The width is scaled by 768 / height and cut to a whole number: 1920 * 768 / 1080 = 1365.33
    /// gives 1365. A height of zero gives 0 instead of a division error.
    /// </summary>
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

    [Fact]
    public void TheTuningServicesCompletionReachesCallbacksRegisteredBeforeAndAfterIt()
    {
        var received = new List<string>();
        LiveTuneHelper.Initialized.WhenReady(received.Add);

        LiveTuneHelper.Instance.OnInitializationEnd("{\"speed\":2}", true, "A");
        // Registered after completion, this callback still receives the settings, so callers need
        // not care whether they subscribe in time.
        LiveTuneHelper.Initialized.WhenReady(s => received.Add("late " + s));

        Assert.Equal(["{\"speed\":2}", "late {\"speed\":2}"], received);
        Assert.Contains(host.Log.Texts, t => t.Contains("settingsJson={\"speed\":2} isBaseLine=True segmentName=A", StringComparison.Ordinal));
        // The stored id is read before StorePlayerId runs, so the pair shows an empty id and a
        // refused store, not the id after storing.
        Assert.Equal((string.Empty, false), (KeychainiOS.StoredPlayerId, KeychainiOS.StorePlayerId("p1")));
    }

    [Theory]
    [InlineData("Google Pixel 7 Pro", 3)]
    [InlineData("samsung SM-G973F", 3)]
    [InlineData("HUAWEI INE-LX1", 2)]
    [InlineData("Alcatel 1201X", 2)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    [InlineData("Desktop", 1)]
    public void TheModelRatesTheDevice(string? model, int expected) => Assert.Equal(expected, DevicePerformanceDetection.DetectQualityLevel(model));

    [Fact]
    public void PixelFlagsKeepTheirValueAndTheTwoHundredFiftySeventhNameIsDroppedWithAnError()
    {
        // Asking for an unknown name returns the fallback and must not take a slot, or the loop
        // below would run out of room one name early.
        Assert.True(PixelStorage.Get("never", true));
        PixelStorage.Set("sound", false);
        Assert.False(PixelStorage.Get("sound", true));
        PixelStorage.Set("sound", true);
        Assert.True(PixelStorage.Get("sound", false));
        // The first name set occupies pixel (0, 0), where true is stored as opaque white.
        Assert.Equal(new Color32(255, 255, 255, 255), PixelStorage.Texture.GetPixel(0, 0));

        host.Log.Expect("no more room");
        // Starts at 1 because "sound" already holds a slot; the loop fills the remaining Capacity
        // - 1.
        for (var i = 1; i < PixelStorage.Capacity; i++)
        {
            PixelStorage.Set("flag" + i, true);
        }

        PixelStorage.Set("one too many", true);

        Assert.False(PixelStorage.Get("one too many", false));
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void SceneObjectsAreCountedUnderActiveRootsOnly()
    {
        // The host has scene objects of its own, so counts are compared with this baseline. Root,
        // child and hidden child add three to the total, and the hidden one is left out of the
        // active count. The inactive root adds to neither.
        PerformanceHelper.GetSceneObjectCount(out var hostTotal, out var hostActive);
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        new SceneObject("hidden child").transform.SetParent(child.transform, false);
        child.transform.GetChild(0).sceneObject.SetActive(false);
        new SceneObject("inactive root").SetActive(false);

        PerformanceHelper.GetSceneObjectCount(out var total, out var active);

        Assert.Equal(hostTotal + 3, total);
        Assert.Equal(hostActive + 2, active);
        Assert.Equal(-1f, PerformanceHelper.GetBatteryTemperature());
        Assert.True(PerformanceHelper.GetCurrentMemUsage() >= 0f);
    }
}
