/*
 * Checks a scene component that plays its first event a set time after being enabled and plays any
 * event by index on request. Events append a word to the played list, and Frames drives the host's
 * clock and updates one frame at a time.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class EventArrayTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);
    private readonly List<string> played = [];

    public void Dispose() => host.Dispose();

    private EventArray Configured(float timer)
    {
        var host = new SceneObject("events");
        // The object stays inactive until timer and events are set, so that enabling sees the
        // finished configuration.
        host.SetActive(false);
        var array = host.AddComponent<EventArray>();
        array.timer = timer;
        array.events = [() => played.Add("first"), () => played.Add("second")];
        host.SetActive(true);
        return array;
    }

    private void Frames(int count, float deltaTime)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(1, deltaTime);
        }
    }

    [Fact]
    public void TheFirstEventPlaysTimerSecondsAfterEachEnabling()
    {
        var array = Configured(2f);

        // Three frames make 1.5 seconds, short of the timer; two more make 2.5 and pass it.
        Frames(3, 0.5f);
        Assert.Empty(played);
        Frames(2, 0.5f);
        Assert.Equal(["first"], played);

        // Enabling again starts the wait from zero, and the timer again plays the first event, not
        // the second.
        array.enabled = false;
        array.enabled = true;
        Frames(5, 0.5f);
        Assert.Equal(["first", "first"], played);
    }

    [Fact]
    public void WithoutATimerNothingPlaysUntilAsked()
    {
        var array = Configured(0f);
        Frames(10, 0.5f);
        Assert.Empty(played);

        array.PlayEvents(1);
        // Indices outside 0 to 1 are ignored without an exception.
        array.PlayEvents(-1);
        array.PlayEvents(2);
        Assert.Equal(["second"], played);
    }
}
