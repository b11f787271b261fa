/*
 * Checks the C# side of two Android bridges, the screen recorder and the battery reader, without a
 * device. AndroidJavaClass.Provide puts a RecorderPlugin in place of the Java class, and the
 * recorder's static calls then land in its CallStatic. The plugin keeps the order of the calls,
 * which the first test compares as a whole. The second test provides no plugin and checks how each
 * bridge behaves then.
 */
using Helm;

namespace Kestrin.Framework.Tests.Devtools;

[Collection(StaticStateCollection.Name)]
public sealed class DeviceBridgeTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_recorder_keeps_the_last_finished_video_path_and_a_stop_that_names_none_keeps_the_previous()
    {
        var plugin = new RecorderPlugin();
        // Must come before the first recorder call, which otherwise throws an
        // AndroidJavaException, as the other test shows.
        AndroidJavaClass.Provide(VelmoraScreenRecorderAndroid.screenRecordClass, plugin);
        // Before a first recording the path is an empty string, not null.
        Assert.Equal(string.Empty, VelmoraScreenRecorderAndroid.lastVideoPath);

        VelmoraScreenRecorderAndroid.StartRecording();
        Assert.True(VelmoraScreenRecorderAndroid.IsRecording);
        plugin.NextPath = "/sdcard/Movies/run1.mp4";
        VelmoraScreenRecorderAndroid.StopRecording();
        Assert.False(VelmoraScreenRecorderAndroid.IsRecording);
        Assert.Equal("/sdcard/Movies/run1.mp4", VelmoraScreenRecorderAndroid.lastVideoPath);

        // The plugin now has no path to give. The stop still asks for one, but the null answer
        // must not replace run1.mp4.
        plugin.NextPath = null;
        VelmoraScreenRecorderAndroid.StopRecording();
        Assert.Equal("/sdcard/Movies/run1.mp4", VelmoraScreenRecorderAndroid.lastVideoPath);

        // The stop finishes the video before its path is asked for.
        Assert.Equal(["StartRecording", "IsRecording", "StopRecording", "GetLastVideoPath", "IsRecording", "StopRecording", "GetLastVideoPath"], plugin.Calls);
    }

    [Fact]
    public void Without_the_plugin_the_first_recorder_call_fails_in_the_bridge_and_the_battery_has_no_reading()
    {
        // The message has to name the Java class, so a log shows which plugin is absent.
        var failure = Assert.Throws<AndroidJavaException>(VelmoraScreenRecorderAndroid.StartRecording);
        Assert.Contains(VelmoraScreenRecorderAndroid.screenRecordClass, failure.Message, StringComparison.Ordinal);

        // Unlike the recorder, Init does not throw without its plugin. It leaves Instance null,
        // and the readings fall back to -1, also through PerformanceHelper.
        AndroidBatteryInfo.Init();
        Assert.Equal((-1f, -1f), (AndroidBatteryInfo.GetTemperature(), AndroidBatteryInfo.GetPercent()));
        Assert.Equal(-1f, global::Framework.Device.PerformanceHelper.GetBatteryTemperature());
        Assert.Null(AndroidBatteryInfo.Instance);
    }

    /// <summary>
    /// Plays the Java class: start and stop flip one flag, which IsRecording returns. The path is
    /// whatever the test last put in NextPath.
    /// </summary>
    private sealed class RecorderPlugin : IAndroidStaticMethods
    {
        private bool recording;

        public string? NextPath { get; set; }

        public List<string> Calls { get; } = [];

        public object? CallStatic(string methodName)
        {
            // Noted before the switch, so a name that ends in the exception is recorded too.
            Calls.Add(methodName);
            switch (methodName)
            {
                case "IsRecording":
                    return recording;
                case "StartRecording":
                    recording = true;
                    return null;
                case "StopRecording":
                    recording = false;
                    return null;
                case "GetLastVideoPath":
                    return NextPath;
                default:
                    throw new AndroidJavaException("no method " + methodName);
            }
        }
    }
}
