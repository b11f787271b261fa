using System.Collections.Concurrent;
using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class LaterWarmUpsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public void Dispose() => LaterWarmUps.Reset();

    [Fact]
    public void HeldWarmUpsRunOnlyOnceReleasedInTheirOrderOneAtATimePastOneThatFails()
    {
        var ran = new ConcurrentQueue<int>();
        var running = 0;
        var overlapped = false;
        using var done = new ManualResetEventSlim();
        LaterWarmUps.Hold();
        for (var i = 0; i < 4; i++)
        {
            var number = i;
            LaterWarmUps.Run(() =>
            {
                overlapped |= Interlocked.Increment(ref running) > 1;
                Thread.Sleep(5);
                ran.Enqueue(number);
                Interlocked.Decrement(ref running);
                if (number == 1)
                {
                    throw new IOException("disk");
                }

                if (number == 3)
                {
                    done.Set();
                }
            });
        }

        Thread.Sleep(50);
        Assert.Empty(ran);

        LaterWarmUps.Release();

        Assert.True(done.Wait(Patience));
        Assert.Equal([0, 1, 2, 3], ran);
        Assert.False(overlapped);
    }

    [Fact]
    public void WithoutAHoldAWarmUpRunsAtOnce()
    {
        using var done = new ManualResetEventSlim();
        LaterWarmUps.Run(done.Set);

        Assert.True(done.Wait(Patience));
    }

    [Fact]
    public void AResetForgetsTheWaitingWarmUpsAndTheHold()
    {
        var forgotten = false;
        LaterWarmUps.Hold();
        LaterWarmUps.Run(() => forgotten = true);

        LaterWarmUps.Reset();
        using var done = new ManualResetEventSlim();
        LaterWarmUps.Run(done.Set);

        Assert.True(done.Wait(Patience));
        Assert.False(forgotten);
    }
}
