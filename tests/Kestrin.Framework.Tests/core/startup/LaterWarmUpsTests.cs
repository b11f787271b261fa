/*
 * Checks that LaterWarmUps keeps held actions back until Release, starts them at once when there
 * is no hold, and drops both on Reset. The tests wait on events with a time limit, so they hold
 * for actions run on another thread. LaterWarmUps keeps static state, so Dispose resets it after
 * each test.
 */
using System.Collections.Concurrent;
using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class LaterWarmUpsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public void Dispose() => LaterWarmUps.Reset();

    [Fact]
    public void HeldWarmUpsStartOnlyOnceReleasedAllOfThemPastOneThatFails()
    {
        var ran = new ConcurrentBag<int>();
        using var all = new CountdownEvent(3);
        LaterWarmUps.Hold();
        for (var i = 0; i < 3; i++)
        {
            // The loop has a single variable i; the copy gives each closure its own number, so the
            // bag ends with 0, 1 and 2.
            var number = i;
            LaterWarmUps.Run(() =>
            {
                ran.Add(number);
                // Signalling after the add and before the throw means that the bag is full once
                // Wait returns, and that the failing action is counted too.
                all.Signal();
                if (number == 0)
                {
                    throw new IOException("disk");
                }
            });
        }

        Thread.Sleep(50);
        Assert.Empty(ran);

        LaterWarmUps.Release();

        Assert.True(all.Wait(Patience));
        Assert.Equal([0, 1, 2], ran.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAHoldAWarmUpStartsAtOnce(bool heldAndReleasedBefore)
    {
        if (heldAndReleasedBefore)
        {
            LaterWarmUps.Hold();
            LaterWarmUps.Release();
        }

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
        // This would start the first action if Reset had left it waiting.
        LaterWarmUps.Release();

        Assert.True(done.Wait(Patience));
        Thread.Sleep(50);
        Assert.False(forgotten);
    }
}
