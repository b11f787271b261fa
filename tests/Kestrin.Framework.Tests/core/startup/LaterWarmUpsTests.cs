using Framework;

namespace Kestrin.Framework.Tests.Core.Startup;

[Collection(StaticStateCollection.Name)]
public sealed class LaterWarmUpsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public void Dispose() => LaterWarmUps.Reset();

    [Fact]
    public void HeldWarmUpsWaitAndThenRunInTheirOrderOnTheReleasingThreadPastOneThatFails()
    {
        var ran = new List<(int Number, int Thread)>();
        LaterWarmUps.Hold();
        for (var i = 0; i < 3; i++)
        {
            var number = i;
            LaterWarmUps.Run(() =>
            {
                lock (ran)
                {
                    ran.Add((number, Environment.CurrentManagedThreadId));
                }

                if (number == 0)
                {
                    throw new IOException("disk");
                }
            });
        }

        Thread.Sleep(50);
        lock (ran)
        {
            Assert.Empty(ran);
        }

        LaterWarmUps.ReleaseHere();

        var here = Environment.CurrentManagedThreadId;
        Assert.Equal([(0, here), (1, here), (2, here)], ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAHoldAWarmUpStartsAtOnceOnAWorker(bool heldAndReleasedBefore)
    {
        if (heldAndReleasedBefore)
        {
            LaterWarmUps.Hold();
            LaterWarmUps.ReleaseHere();
        }

        var thread = 0;
        using var done = new ManualResetEventSlim();
        LaterWarmUps.Run(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        });

        Assert.True(done.Wait(Patience));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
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
        LaterWarmUps.ReleaseHere();

        Assert.True(done.Wait(Patience));
        Assert.False(forgotten);
    }
}
