/*
 * Checks in which frame the engine's routines take their steps, what ends them and how a reusable
 * one behaves when started again. A test starts an iterator on host, moves the engine on with
 * Frames and compares Journal with the expected entries, where "a@3" means that a step of the
 * routine labelled a ran in frame 3. Record writes such entries, while the reuse tests read the
 * counts kept by Counter instead. The expected frame numbers rest on a default frame of 0.02
 * seconds, so changing that default shifts them.
 */
namespace Helm.Tests;

public class RoutineTests : EngineTest
{
    private readonly Host host;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no routine of one case hangs on the
    /// host of another.
    /// </summary>
    public RoutineTests()
    {
        host = new SceneObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// StartCoroutine runs the iterator up to its first yield before it returns, so the entry is
    /// there without any call of Frames. The null list makes Record wait once, which leaves the
    /// routine unfinished.
    /// </summary>
    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var routine = host.StartCoroutine(Record("a", null));
        Assert.Equal(["a@0"], Journal);
        Assert.False(routine.isDone);
    }

    /// <summary>
    /// Frames are counted from a start in frame 0. At 0.02 seconds a frame, 0.05 seconds is 2.5
    /// frames and ends in frame 3, while 0.1 seconds is 5 frames and must not slip to a sixth
    /// through float rounding. A zero wait and a value the engine has no meaning for each cost one
    /// frame, as null does.
    /// </summary>
    public static TheoryData<string, object?[], int[]> Waits => new()
    {
        { "next frame", [null, null], [0, 1, 2] },
        { "unknown value waits a frame", [42], [0, 1] },
        { "seconds", [new WaitForSeconds(0.05f)], [0, 3] },
        { "seconds ending on a frame boundary", [new WaitForSeconds(0.1f)], [0, 5] },
        { "zero seconds still waits a frame", [new WaitForSeconds(0f)], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutineResumesInTheExpectedFrame(string label, object?[] yields, int[] frames)
    {
        host.StartCoroutine(Record(label, yields));
        // Six frames go past the latest expected resumption, frame 5, so a late or surplus step
        // shows as well.
        Frames(6);
        Assert.Equal(frames.Select(frame => label + "@" + frame), Journal);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        host.sceneObject.AddComponent<Probe>().label = "p";
        Frames(1);
        // Drops what the probe wrote when it was added and in frame 1, so that the list below
        // starts with the routine.
        Journal.Clear();
        // The first step runs here, between frames, and its wait ends in frame 2. The second wait
        // is yielded during the end-of-frame phase of frame 2 and has to last until that phase of
        // frame 3, not resume at once in the same one.
        host.StartCoroutine(Record("eof", [new WaitForEndOfFrame(), new WaitForEndOfFrame()]));
        Frames(2);
        Assert.Equal(
            ["eof@1", "p:FixedUpdate", "p:Update", "p:LateUpdate", "eof@2", "p:OnGUI", "p:FixedUpdate", "p:Update", "p:LateUpdate", "eof@3", "p:OnGUI"],
            Journal);
    }

    /// <summary>
    /// With frames of 0.1 seconds at half speed, scaled time gains 0.05 seconds a frame and reaches
    /// 1 second in frame 20; real time reaches it in frame 10.
    /// </summary>
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 10)]
    public void ScaledWaitsFollowTheTimeScaleAndRealTimeWaitsDoNot(bool realtime, int expectedFrame)
    {
        Time.timeScale = 0.5f;
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        host.StartCoroutine(Record("w", [wait]));
        Frames(30, 0.1f);
        Assert.Equal(["w@0", "w@" + expectedFrame], Journal);
    }

    /// <summary>
    /// The child's first step belongs to the start call, and its end costs the parent no extra
    /// frame: in frame 1 the child ends, the parent goes on and the second routine takes its first
    /// step. Waiting for a handle behaves the same way in frame 2.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndTheParentContinuesWhenTheyEnd()
    {
        host.StartCoroutine(Parent());
        Assert.Equal(["parent@0", "child@0"], Journal);
        Frames(3);
        Assert.Equal(["parent@0", "child@0", "child@1", "parent after child@1", "handle@1", "handle@2", "parent after handle@2"], Journal);

        IEnumerator Parent()
        {
            Journal.Add("parent@" + Time.frameCount);
            yield return Record("child", [null]);
            Journal.Add("parent after child@" + Time.frameCount);
            yield return host.StartCoroutine(Record("handle", [null]));
            Journal.Add("parent after handle@" + Time.frameCount);
        }
    }

    /// <summary>
    /// The wait is not polled in the frame that yields it. Polls in frames 1, 2 and 3 answer true,
    /// true and false, so the routine resumes in frame 3, and the count of 3 shows that polling
    /// stops there.
    /// </summary>
    [Fact]
    public void CustomWaitIsPolledEachFrameFromTheFrameAfterTheYield()
    {
        var wait = new CountdownWait(3);
        host.StartCoroutine(Record("c", [wait]));
        Frames(5);
        Assert.Equal(["c@0", "c@3"], Journal);
        Assert.Equal(3, wait.Polls);
    }

    [Fact]
    public void SceneLoadOperationIsWaitedFor()
    {
        SceneManager.Register("Level", () => new SceneObject("level object"));
        // Additive, because a single load would replace the scene that holds the host and end the
        // routine with it.
        var operation = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        host.StartCoroutine(Record("load", [operation]));
        Assert.False(operation.isDone);
        Frames(1);
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(["load@0", "load@1"], Journal);
        Assert.NotNull(SceneObject.Find("level object"));
    }

    /// <summary>How the routine is ended after its step of frame 1, and the last frame it still runs in.</summary>
    public static TheoryData<string, Action<Host>, int> Endings => new()
    {
        { "object destroyed at the end of the next frame", h => HelmObject.Destroy(h.sceneObject), 2 },
        { "object destroyed at once", h => HelmObject.DestroyImmediate(h.sceneObject), 1 },
        { "component destroyed", h => HelmObject.Destroy(h), 2 },
        { "object deactivated", h => h.sceneObject.SetActive(false), 1 },
        { "parent deactivated", h => h.transform.parent!.sceneObject.SetActive(false), 1 },
        { "behaviour disabled", h => h.enabled = false, 1 },
        { "stopped by handle", h => h.StopCoroutine(running!), 1 },
        { "all stopped", h => h.StopAllCoroutines(), 1 },
    };

    /// <summary>
    /// Static because the delegates of Endings are made in a static member with no test instance at
    /// hand. They read it when invoked, so it must be assigned before the ending is run.
    /// </summary>
    private static Routine? running;

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutineEndsWithItsBehaviour(string label, Action<Host> end, int lastFrame)
    {
        host.transform.SetParent(new SceneObject("parent").transform);
        // Four waits keep the routine going through frame 4, the last one run here, so an ending
        // that did nothing would leave entries up to frame 4 and fail the comparison. The isDone
        // check alone would not notice, since the routine would be finished by then anyway.
        running = host.StartCoroutine(Record(label, [null, null, null, null]));
        Frames(1);
        end(host);
        Frames(3);
        Assert.Equal(Enumerable.Range(0, lastFrame + 1).Select(frame => label + "@" + frame), Journal);
        Assert.True(running.isDone);
    }

    [Fact]
    public void ExceptionInAStepEndsThatRoutineOnlyAndIsLogged()
    {
        Log.Expect("step failed");
        var failing = host.StartCoroutine(Failing());
        var other = host.StartCoroutine(Record("other", [null, null]));
        Frames(3);
        Assert.True(failing.isDone);
        Assert.Equal(["other@0", "other@1", "other@2"], Journal);
        Assert.Contains((LogType.Exception, "step failed"), Log.Lines);
        Assert.True(other.isDone);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
    }

    /// <summary>
    /// The labels are also control values: the test's switch, Inner and the expected count of
    /// logged exceptions compare against them, the last by looking for "throw" in the text.
    /// Renaming one changes what its case does.
    /// </summary>
    public static TheoryData<string, string[]> Ends => new()
    {
        // how the innermost iterator ends, the finally blocks that ran (innermost first)
        { "throws", ["inner", "middle", "outer"] },
        { "its wait throws", ["inner", "middle", "outer"] },
        { "stopped", [] },
        { "owner stopped all", [] },
    };

    /// <summary>
    /// A nested iterator that throws ends its routine with the finally blocks of every iterator it was nested in run,
    /// innermost first; a routine a caller stops is only dropped, so a stop never runs code of the routine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void AThrowDisposesTheIteratorsARoutineWasNestedInAndAStopDoesNot(string end, string[] finallies)
    {
        Log.Expect("inner failed");
        var ran = new List<string>();
        var routine = host.StartCoroutine(Guarded("outer", Guarded("middle", Inner())));
        // Inner is now past its first wait and holds its second, so the iterators are suspended
        // inside their try blocks when the stop comes.
        Frames(1);
        switch (end)
        {
            case "stopped":
                host.StopCoroutine(routine);
                break;
            case "owner stopped all":
                host.StopAllCoroutines();
                break;
        }

        Frames(3);

        Assert.True(routine.isDone);
        Assert.Equal(finallies, ran);
        Assert.Equal(end.Contains("throw", StringComparison.Ordinal) ? 1 : 0, Log.Lines.Count(l => l.Type == LogType.Exception));

        IEnumerator Guarded(string name, IEnumerator inner)
        {
            try
            {
                yield return inner;
            }
            finally
            {
                ran.Add(name);
            }
        }

        IEnumerator Inner()
        {
            try
            {
                yield return null;
                // The wait's exception is raised when it is polled in frame 2, outside the
                // iterator's own code. The finally block of Inner can then only run because the
                // iterator is disposed, whereas a throw in its body unwinds through that block by
                // itself.
                yield return end == "its wait throws" ? new ThrowingWait() : null;
                if (end == "throws")
                {
                    throw new InvalidOperationException("inner failed");
                }

                // Far longer than the three frames that follow, so a stop that had no effect would
                // leave the routine unfinished and fail the isDone check.
                yield return new WaitForSeconds(10f);
            }
            finally
            {
                ran.Add("inner");
            }
        }
    }

    /// <summary>
    /// A refused start still returns a routine, already done, so callers need no null check. The
    /// empty Journal shows that not even the first step ran.
    /// </summary>
    [Fact]
    public void StartingOnADisabledBehaviourIsRefusedWithAnError()
    {
        Log.Expect("the behaviour is disabled or its object is inactive");
        host.enabled = false;
        var routine = host.StartCoroutine(Record("never", [null]));
        Assert.True(routine.isDone);
        Assert.Empty(Journal);
        Assert.Contains(Log.Lines, line => line.Type == LogType.Error);
    }

    /// <summary>
    /// Writes one entry on the first step and one after each wait, so n yields give n + 1 entries.
    /// A null list stands for a single null wait, while an empty one would end the routine in its
    /// first step.
    /// </summary>
    private static IEnumerator Record(string label, object?[]? yields)
    {
        Journal.Add(label + "@" + Time.frameCount);
        foreach (var value in yields ?? [null])
        {
            yield return value;
            Journal.Add(label + "@" + Time.frameCount);
        }
    }

    public static TheoryData<string, string> WaitKinds => new()
    {
        { "next", "next" },
        { "next", "end" },
        { "end", "next" },
        { "end", "fixed" },
        { "fixed", "end" },
        { "fixed", "fixed" },
    };

    /// <summary>
    /// A reusable routine stopped while it waits and started again at once, with the same or another wait: it runs
    /// from its first step under the same handle and is resumed once a frame, never also from where its stopped run
    /// stood.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void AReusableRoutineStartedAgainAfterAStopRunsOnceAFrameUnderItsHandle(string firstWait, string secondWait)
    {
        var steps = new Counter();
        steps.wait = WaitOf(firstWait);
        var first = host.StartCoroutine(steps);
        // One step in the start call and one in each of two frames make three. The "fixed" cases
        // fit the same count because a default frame holds one fixed step.
        Frames(2);
        Assert.Equal(3, steps.steps);
        host.StopCoroutine(first);

        steps.wait = WaitOf(secondWait);
        var again = host.StartCoroutine(steps);
        Assert.Same(first, again);
        Assert.Equal(1, steps.firstSteps - 1);
        // A wait left over from the stopped run would resume the routine a second time in some
        // frame and push the total above 3 + 1 + 3. The pairs of WaitKinds cover leftovers of the
        // same kind of wait and of another kind.
        Frames(3);

        Assert.Equal(3 + 1 + 3, steps.steps);
        Assert.False(again.isDone);
    }

    [Fact]
    public void AReusableRoutineRunsToItsEndAgainWithoutAllocatingAndMayNotBeStartedTwiceAtOnce()
    {
        var steps = new Counter { last = 2 };
        host.StartCoroutine(steps);
        // The refused start must leave the current run alone; a step taken by it would raise the
        // total of 4 checked at the end.
        Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(steps));
        Frames(3);
        Assert.False(steps.isRunning);

        // The first run is complete by now, so what is allocated once on first use falls outside
        // the measurement. The second reading comes before the asserts, whose own allocations
        // would otherwise count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var routine = host.StartCoroutine(steps);
        Frames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(routine.isDone);
        Assert.Equal(2, steps.firstSteps);
        Assert.Equal(4, steps.steps);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OverlappingRunsOfOneKindTakeTheirOwnStepsAndEndedOnesAreTakenAgain()
    {
        var set = new ReusableRoutines<Counter>();
        var first = set.Take();
        first.last = 3;
        host.StartCoroutine(first);
        var second = set.Take();
        second.last = 3;
        host.StartCoroutine(second);
        Assert.NotSame(first, second);
        Frames(3);

        // Both runs ended in frame 2, and the set hands out the first again. Its step count is
        // still 3 afterwards, so Take leaves a routine's own fields as they were, and a caller has
        // to set those it depends on.
        Assert.Same(first, set.Take());
        Assert.Equal((3, 3), (first.steps, second.steps));
    }

    /// <summary>
    /// The namespace is spelled out because the plain name Waits means the data member of this
    /// class here.
    /// </summary>
    private static object? WaitOf(string kind) => kind switch
    {
        "end" => Helm.Waits.EndOfFrame,
        "fixed" => Helm.Waits.FixedUpdate,
        _ => null,
    };

    /// <summary>Counts its steps, each waiting for <see cref="wait"/>; ends after step <see cref="last"/> (never by default).</summary>
    private sealed class Counter : RoutineSteps
    {
        public object? wait;
        public int last = int.MaxValue;
        public int steps;
        public int firstSteps;

        public override bool MoveNext()
        {
            steps++;
            if (step == 0)
            {
                firstSteps++;
            }

            // With last = 3, steps 0 and 1 yield and step 2 ends, so MoveNext runs three times.
            return step + 1 < last ? Yield(step + 1, wait) : End();
        }
    }

    /// <summary>
    /// Creating and yielding it does no harm; the exception comes only when the engine asks whether
    /// to keep waiting.
    /// </summary>
    private sealed class ThrowingWait : CustomYieldInstruction
    {
        public override bool keepWaiting => throw new InvalidOperationException("inner failed");
    }

    /// <summary>
    /// Reading keepWaiting changes the count, so each read is a poll. With polls = 3 it answers
    /// true, true, then false.
    /// </summary>
    private sealed class CountdownWait(int polls) : CustomYieldInstruction
    {
        public int Polls { get; private set; }

        public override bool keepWaiting => ++Polls < polls;
    }
}
