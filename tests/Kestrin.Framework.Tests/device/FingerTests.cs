/*
 * Drives the touch dispatcher with scripted input and checks which listeners it calls, in which
 * order and with what values. A test registers listeners, hands a script to the world with Play
 * and then steps the host, which dispatches the scripted frames. Listeners write to the shared
 * calls list, so one comparison covers both order and content. Locks and the veto are checked by
 * the calls that stay away.
 */
using System.Numerics;
using Framework.Device;
using Helm;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class FingerTests : IDisposable
{
    private const string BrokenSymmetry = "Trying to unlock 'popup' but could not find it, symetry may be broken";
    private readonly TouchWorld world = new();
    private readonly List<string> calls = new();

    public void Dispose() => world.Dispose();

    /// <summary>Records every began, ended and moved call.</summary>
    private void Listen()
    {
        // Began and ended record a position, while moved records the distance covered since the
        // previous frame. That is why a drag from 100 to 120 over two frames gives "moved 10"
        // twice and then "ended 120".
        world.Finger.AddOnTouchBegan((o, p, h) => calls.Add("began " + p.X));
        world.Finger.AddOnTouchEnded((o, p, h) => calls.Add("ended " + p.X));
        world.Finger.AddOnTouchMoved((t, p, s, h) => calls.Add("moved " + t.X));
        world.Finger.AddOnMultiTouchMoved((i, t, p, s, h) => calls.Add("multi moved " + i + " " + t.X));
    }

    [Fact]
    public void AFingerIsDispatchedWhenItGoesDownMovesAndIsLifted()
    {
        Listen();
        world.Play(new ScriptedInput().Drag(0, new Vector2(100f, 50f), new Vector2(120f, 50f), 2));

        world.Host.Step(4);

        Assert.Equal(["began 100", "moved 10", "multi moved 0 10", "moved 10", "multi moved 0 10", "ended 120"], calls);
    }

    [Fact]
    public void TwoFingersReachThePerFingerListsWithTheirOwnIdsAndDeltasAndRaiseThePinch()
    {
        world.Finger.AddOnMultiTouchBegan((i, o, p, h) => calls.Add("began " + i + " " + p.X));
        world.Finger.AddOnMultiTouchMoved((i, t, p, s, h) => calls.Add("moved " + i + " " + t.X + " from " + s.X));
        world.Finger.AddOnMultiTouchEnded((i, o, p, h) => calls.Add("ended " + i + " " + p.X));
        world.Finger.OnPinchChanged += (offset, difference, focus) => calls.Add("pinch " + offset.X + " " + difference + " at " + focus.X);
        world.Play(new ScriptedInput()
            .Touch(0, 0, TouchPhase.Began, new Vector2(100f, 50f))
            .Touch(1, 1, TouchPhase.Began, new Vector2(300f, 50f))
            .Touch(2, 1, TouchPhase.Moved, new Vector2(340f, 50f))
            .Touch(3, 0, TouchPhase.Moved, new Vector2(90f, 50f))
            .Touch(4, 0, TouchPhase.Ended)
            .Touch(4, 1, TouchPhase.Ended));

        world.Host.Step(5);

        // The pinch offset is finger 0 minus finger 1, the difference is the change in their
        // distance, and the focus is their midpoint. When finger 1 moves to 340, that is 100 - 340
        // = -240, 240 - 200 = 40 and (100 + 340) / 2 = 220. The frame that lifts both fingers
        // still raises a pinch, with difference 0, after the ended calls.
        Assert.Equal(
        [
            "began 0 100", "began 1 300",
            "moved 1 40 from 300", "pinch -240 40 at 220",
            "moved 0 -10 from 100", "pinch -250 10 at 215",
            "ended 0 90", "ended 1 340", "pinch -250 0 at 215",
        ], calls);
        Assert.Equal([0, 1], TouchHandler.Inputs.Select(t => t.fingerId));
    }

    /// <summary>
    /// Locks of one id are counted: two locks and one unlock leave input disabled. An unlock
    /// without a matching lock is logged and leaves input enabled.
    /// </summary>
    [Theory]
    [InlineData(new[] { "lock", "unlock" }, true, false)]
    [InlineData(new[] { "lock", "lock", "unlock" }, false, false)]
    [InlineData(new[] { "lock", "lock", "unlock", "unlock" }, true, false)]
    [InlineData(new[] { "unlock" }, true, true)]
    [InlineData(new[] { "lock", "unlock", "unlock" }, true, true)]
    public void LocksNeedOneUnlockEachAndABrokenSymmetryIsLogged(string[] steps, bool enabled, bool logged)
    {
        if (logged)
        {
            world.Host.Log.Expect(BrokenSymmetry);
        }

        foreach (var step in steps)
        {
            if (step == "lock")
            {
                world.Finger.LockControl("popup");
            }
            else
            {
                world.Finger.UnlockControl("popup");
            }
        }

        // Inside the Kestrin.Framework namespaces a plain Framework would resolve to
        // Kestrin.Framework, so the global prefix is needed to reach the type.
        Assert.Equal(enabled, global::Framework.Device.Finger.IsInputEnabled());
        Assert.Equal(!enabled, world.Finger.IsLocked);
        Assert.Equal(logged, world.Host.Log.Contains(BrokenSymmetry));
    }

    [Fact]
    public void ALockedDispatcherCallsNoListenerAndATimedLockEndsOnItsOwn()
    {
        Listen();
        // A duration of zero takes no lock at all.
        world.Finger.LockForDuration(0f, "none");
        Assert.True(global::Framework.Device.Finger.IsInputEnabled());

        // An empty id is replaced by "LockForDuration", the name by which the lock can then be
        // queried.
        world.Finger.LockForDuration(0.5f, string.Empty);
        Assert.True(world.Finger.IsLockedById("LockForDuration"));
        world.Play(new ScriptedInput().MouseButton(0, 0, true).MouseButton(2, 0, false));
        world.Host.Step(3);
        Assert.Empty(calls);

        world.Host.StepSeconds(0.6);
        Assert.False(world.Finger.IsLocked);
        // While SuspendLock is set, LockControl does not disable input.
        world.Finger.SuspendLock = true;
        world.Finger.LockControl("ads");
        Assert.True(global::Framework.Device.Finger.IsInputEnabled());
    }

    [Fact]
    public void AVetoSuppressesTheBeganListenersOnly()
    {
        Listen();
        // Returning false holds back the began listeners, but the release is still dispatched, so
        // an ended call can arrive without a began.
        world.Finger.OnPreTouchBegan = (o, p, h) => false;
        world.Play(new ScriptedInput().MouseButton(0, 0, true).MouseButton(1, 0, false));

        world.Host.Step(2);

        Assert.Equal(["ended 0"], calls);
    }

    [Fact]
    public void WithNoFingerNoInputIsRaisedEveryFrame()
    {
        var raised = 0;
        world.Finger.OnNoInput += () => raised++;

        world.Host.Step(3);

        Assert.Equal(3, raised);
    }

    [Fact]
    public void DispatchingAPressAllocatesNothingOnceWarm()
    {
        var began = 0;
        // A bare counter is used because the string-building listeners above would allocate
        // themselves.
        world.Finger.AddOnTouchBegan((o, p, h) => began++);
        var script = new ScriptedInput();
        // A drag starts every 15 frames. The 45 warm-up steps take in the presses at frames 0, 15
        // and 30, and the measured 30 steps span two more periods. A count above 3 then shows that
        // presses were really dispatched while allocations were measured.
        for (var i = 0; i < 400; i += 15)
        {
            script.Drag(i, new Vector2(100f, 100f), new Vector2(300f, 100f), 5);
        }

        world.Play(script);
        world.Host.Step(45);

        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() => world.Host.Step(30)));
        Assert.True(began > 3);
    }
}
