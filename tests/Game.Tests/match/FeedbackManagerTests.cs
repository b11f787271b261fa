using Game.Match;
using Framework;
using Helm;

namespace Game.Tests.match;

[Collection("broker")]
public sealed class FeedbackManagerTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(new[] { 5, 5, 5 }, 15)]
    [InlineData(new[] { 5, 1, 1, 5, 1, 1 }, 14)]
    [InlineData(new[] { 5, 5, 1, 1, 1, 1, 1, 5 }, 20)]
    public void OverlappingCallsGiveEveryPulseWithoutAllocating(int[] counts, int pulses)
    {
        var feedback = new SceneObject("Feedback").AddComponent<FeedbackManager>();
        host.Step();
        Play(feedback, [5]);
        Play(feedback, [1]);
        var given = feedback.pulseCount;

        // Each call starts a frame after the one before, so all of them run at once; the first run is measured, as a
        // pool that grows would allocate only there.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(feedback, counts);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(pulses, feedback.pulseCount - given);
    }

    private void Play(FeedbackManager feedback, int[] counts)
    {
        foreach (var count in counts)
        {
            feedback.Haptic(count);
            host.Step();
        }

        host.Step(120);
    }
}
