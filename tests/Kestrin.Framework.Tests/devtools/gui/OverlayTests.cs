/*
 * Checks three debug aids on a stepped clock: the frame rate readout, the memory growth test and
 * the local notification host. Each test steps the host by fixed frame times, so smoothed rates
 * and growth steps come out as exact numbers.
 */
using Framework;
using Framework.DebugHelpers;
using Framework.Helpers;
using Framework.LocalNotifications;
using Helm;

namespace Kestrin.Framework.Tests.devtools.gui;

[Collection(StaticStateCollection.Name)]
public sealed class OverlayTests : DevToolTest
{
    [Fact]
    public void The_frame_rate_readout_starts_high_then_settles_at_the_steady_rate_with_the_screen_size()
    {
        var readout = new SceneObject("fps");
        var label = readout.AddComponent<Label>();
        var display = readout.AddComponent<FPSDisplay>();
        Host.Step(1, 1f / 60f);
        Assert.Equal("600", display.sFps);

        // One frame is not enough to settle the smoothed rate, which still reads 600; 200 frames,
        // about 3.3 seconds, bring it to 60.
        Host.Step(200, 1f / 60f);

        Assert.Equal("60", display.sFps);
        Assert.Equal("60\n1280 x 720", label.text);
        Assert.Equal(label.text, display.readout);
    }

    /// <summary>
    /// The share per step is a whole-number division: 1000000 / 10 gives 100000, while 5 / 10 gives
    /// 0, so that test never grows.
    /// </summary>
    public static TheoryData<int, int, long> Growths => new()
    {
        { 1000000, 10, 100000 },
        { 5, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void The_memory_test_grows_each_step_by_its_share_of_the_rate_and_releases_on_demand(int sizePerSecond, int framePerSecond, long perStep)
    {
        var memory = MemoryHelper.Instance;
        memory.ScheduleMemoryTestGrowth(sizePerSecond, framePerSecond);

        // At 10 steps a second, growth falls at 0.1, 0.2 and 0.3 s. Ending at 0.35 s gives three
        // steps with half a step to spare for rounding.
        Host.StepSeconds(0.35, 0.05f);

        Assert.Equal(perStep * 3, memory.GetMemoryTestSize());
        memory.ReleaseMemoryTest(forceGC: false);
        Assert.Equal(0, memory.GetMemoryTestSize());
    }

    [Fact]
    public void The_notification_host_covers_the_game_and_locks_touch_until_closed()
    {
        // Close must be harmless with nothing open, and the second Show must add nothing: the
        // screen count stays at two, the game and the black screen.
        LocalNotificationGUI.Close();
        LocalNotificationGUI.Show();
        LocalNotificationGUI.Show();

        Assert.Same(LocalNotificationGUI.Instance, SystemUpdaterComponent.Instance!.GetComponent<LocalNotificationGUI>());
        Assert.Equal("Debug-EmptyBlackScreen", Screens.TopScreenName);
        Assert.Equal(2, Screens.AllScreens.Count);
        Assert.True(Finger.IsLockedById(LocalNotificationGUI.LogId));

        LocalNotificationGUI.Close();
        Host.Step();
        Assert.Null(LocalNotificationGUI.Instance);
        Assert.Null(SystemUpdaterComponent.Instance.GetComponent<LocalNotificationGUI>());
        Assert.Equal("Game", Screens.TopScreenName);
        Assert.False(Finger.IsLocked);
    }
}
