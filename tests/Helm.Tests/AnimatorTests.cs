/*
 * Exercises the animator's state machine: transitions and their parameters, state callbacks, clip
 * events, layers, speed, and controllers changed during play. Most tests take the shared
 * controller or a small one of their own, put it on a new object through Character, set parameters
 * or call Play, run frames of a chosen length and read the current state. Probes and receivers
 * write what they are called with to the journal of EngineTest, which the tests compare with the
 * expected lines. Frame lengths such as 0.125 s add up exactly in binary, so event and exit times
 * are met on a known frame.
 */
namespace Helm.Tests;

/// <summary>Writes "label:enter/update/exit state" for the state it is attached to; counts its own calls.</summary>
public sealed class StateProbe : StateMachineBehaviour
{
    public int updates;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "enter", stateInfo, layerIndex);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        updates++;
        Write(animator, "update", stateInfo, layerIndex);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "exit", stateInfo, layerIndex);

    /// <summary>
    /// Finds the state's name by matching the short name hash among the states of the layer the
    /// callback names. The animator must have a controller with that layer, and First throws if no
    /// state has the hash, so a callback with wrong state info fails loudly.
    /// </summary>
    private static void Write(Animator animator, string what, AnimatorStateInfo info, int layer)
    {
        var state = animator.runtimeAnimatorController!.Layers[layer].States.First(candidate => candidate.nameHash == info.shortNameHash);
        EngineTest.Journal.Add(animator.name + ":" + what + " " + state.name);
    }
}

/// <summary>Receives clip events by name with each kind of parameter.</summary>
public sealed class EventReceiver : Behaviour
{
    /// <summary>
    /// Writes the game time as well, so a test can tell on which frame the event came and not just
    /// that it came.
    /// </summary>
    public void Kick(int strength) => EngineTest.Journal.Add("Kick(" + strength + ") at " + Time.time);

    public void Step() => EngineTest.Journal.Add("Step at " + Time.time);

    /// <summary>
    /// Private, yet the looping clip test expects its lines, so events must reach methods that are
    /// not public.
    /// </summary>
    private void Shout(string text) => EngineTest.Journal.Add("Shout(" + text + ")");

    public void Lean(float amount) => EngineTest.Journal.Add("Lean(" + amount + ")");
}

/// <summary>Counts a clip's "Throw" events without allocating.</summary>
public sealed class ThrowCounter : Behaviour
{
    /// <summary>
    /// Belongs to one component, so two counters that follow each other on one object show which of
    /// them an event reached.
    /// </summary>
    public int throws;

    public void Throw() => throws++;
}

/// <summary>
/// Tests of the animator, most of them on the controller built below. Two timing rules explain the
/// expected numbers: a state started by Play or as the layer's first state advances by the whole of
/// its first frame, while a state entered by a transition starts at 0 and advances from the next
/// frame on.
/// </summary>
public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Idle (1 s, looping) goes to running on the trigger Run, to jump on the bool Jump, to sprint on Speed above 3;
    /// running goes back on Speed below 0.1; shoot (1 s, sped by AnimMultiplier) goes back to Idle at its end;
    /// any state goes to tackle on the trigger Tackle, and tackle back to Idle after 0.5 of it. An upper layer
    /// "Arms" waves on the trigger Wave.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Player");
        controller.AddParameter("Run", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Tackle", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Wave", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        // The default of 1 lets shoot run at its clip's own pace in tests that leave the
        // multiplier alone.
        controller.AddParameter("AnimMultiplier", AnimatorControllerParameterType.Float, 1f);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, isLooping: true));
        var running = layer.AddState("running", new AnimationClip("run", 0.5f, isLooping: true));
        var jump = layer.AddState("jump", new AnimationClip("jump", 1f));
        var sprint = layer.AddState("sprint");
        var shootClip = new AnimationClip("shoot", 1f);
        shootClip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Kick", intParameter = 7 });
        var shoot = layer.AddState("shoot", shootClip);
        shoot.speedParameter = "AnimMultiplier";
        var tackle = layer.AddState("tackle", new AnimationClip("tackle", 1f));
        // Runs once the six base states exist and before the Arms layer is made, so state changes
        // on Arms write nothing to the journal. A factory is passed instead of an instance, which
        // lets animators that share the controller have probes of their own.
        foreach (var state in layer.States)
        {
            state.AddStateMachineBehaviour(() => new StateProbe());
        }

        idle.AddTransition(running).AddCondition(AnimatorConditionMode.If, 0f, "Run");
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, "Jump");
        // Greater is strict: a Speed of 3.5 leads to sprint, while exactly 3 stays in Idle.
        idle.AddTransition(sprint).AddCondition(AnimatorConditionMode.Greater, 3f, "Speed");
        // Speed starts at 0, which already meets this condition. A test that wants to stay in
        // running must first set Speed to 0.1 or more, or the next update goes back to Idle.
        running.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        jump.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "Jump");
        // No exit time is given here; the default lets the state go when its clip has run once, at
        // normalized time 1.
        shoot.AddTransition(idle).hasExitTime = true;
        layer.AddAnyStateTransition(tackle).AddCondition(AnimatorConditionMode.If, 0f, "Tackle");
        tackle.AddTransition(idle).exitTime = 0.5f;
        // Transitions[0] is the transition added just above, the only one tackle has; its exit
        // time of 0.5 needs this flag to count.
        tackle.Transitions[0].hasExitTime = true;

        // Becomes layer 1 with a starting weight of 0.5, the index and weight the layer test
        // expects.
        var arms = controller.AddLayer("Arms", 0.5f);
        var still = arms.AddState("still");
        var wave = arms.AddState("wave", new AnimationClip("wave", 0.25f));
        still.AddTransition(wave).AddCondition(AnimatorConditionMode.If, 0f, "Wave");
        wave.AddTransition(still).hasExitTime = true;
        return controller;
    }

    /// <summary>
    /// Builds an object with an animator and an EventReceiver. With no controller given it makes a
    /// new one, so changes to its states or transitions stay with that animator; pass one in to
    /// share it between characters or to keep hold of it for changes during play.
    /// </summary>
    private static Animator Character(string name, AnimatorController? controller = null)
    {
        var character = new SceneObject(name);
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ?? Controller();
        character.AddComponent<EventReceiver>();
        return animator;
    }

    /// <summary>
    /// Compares the state a layer is in now with a name, given either bare or with the layer's name
    /// in front, as in "Base Layer.jump".
    /// </summary>
    private static bool IsIn(Animator animator, string state, int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer).IsName(state);

    [Theory]
    [InlineData("trigger", "Run", 0f, "running")]
    [InlineData("bool", "Jump", 1f, "jump")]
    [InlineData("float", "Speed", 3.5f, "sprint")]
    [InlineData("float", "Speed", 3f, "Idle")]
    [InlineData("bool", "Jump", 0f, "Idle")]
    [InlineData("trigger", "Tackle", 0f, "tackle")]
    public void ParametersTakeTheFirstTransitionWhoseConditionsHold(string kind, string parameter, float value, string expected)
    {
        // One frame is run first so that the animator is already playing Idle when the parameter
        // changes. The value is not used for triggers, and for bools anything but 0 means true.
        var animator = Character("player");
        Frames(1);
        switch (kind)
        {
            case "trigger":
                animator.SetTrigger(parameter);
                break;
            case "bool":
                animator.SetBool(parameter, value != 0f);
                break;
            default:
                animator.SetFloat(parameter, value);
                break;
        }

        Frames(1);

        Assert.True(IsIn(animator, expected), "expected " + expected);
        Assert.True(IsIn(animator, "Base Layer." + expected));
    }

    [Fact]
    public void ATriggerStaysSetUntilATransitionUsesItAndCanBeReset()
    {
        var animator = Character("player");
        // Both triggers are set before the first update, which starts in Idle and takes its
        // transition at once. Had the reset not worked, the transition from any state to tackle
        // would compete with the one to running.
        animator.SetTrigger("Run");
        animator.SetTrigger("Tackle");
        animator.ResetTrigger("Tackle");
        Frames(1);

        Assert.True(IsIn(animator, "running"));
        Assert.False(animator.GetTrigger("Run"));

        // A Speed of 1 keeps the state in running, which has no transition that tests Run, so the
        // trigger set now has to wait through three frames.
        animator.SetFloat("Speed", 1f);
        animator.SetTrigger("Run");
        Frames(3);
        Assert.True(IsIn(animator, "running"));
        Assert.True(animator.GetTrigger("Run"));

        // The first of the two frames goes back to Idle because Speed is under 0.1, and the second
        // uses the waiting trigger. The count matters: a third frame would return to Idle, as
        // Speed is still 0.
        animator.SetFloat("Speed", 0f);
        Frames(2);
        Assert.True(IsIn(animator, "running"), "back to Idle, then on at once with the waiting trigger");
        Assert.False(animator.GetTrigger("Run"));
    }

    [Fact]
    public void StateBehavioursEnterUpdateEachLaterFrameAndExitBeforeTheNextStateEnters()
    {
        var animator = Character("player");
        Frames(2);
        // The frame that takes the transition brings exit and enter but no update for either
        // state; the first frame of all likewise brings just the enter of Idle.
        animator.SetTrigger("Tackle");
        Frames(1);
        // Tackle lasts 1 s, so the first three frames update it at 0.125, 0.25 and 0.375. The
        // fourth reaches the exit time of 0.5 and brings exit and enter, and the fifth updates
        // Idle.
        Frames(5, 0.125f);

        Assert.Equal(
            [
                "player:enter Idle", "player:update Idle", "player:exit Idle", "player:enter tackle",
                "player:update tackle", "player:update tackle", "player:update tackle", "player:exit tackle", "player:enter Idle", "player:update Idle",
            ],
            Journal);
    }

    [Fact]
    public void EachAnimatorHasItsOwnStateBehaviours()
    {
        var shared = Controller();
        var first = Character("first", shared);
        Character("second", shared);
        // Set before the first update, so the first animator passes through Idle into jump within
        // frame one. That leaves three frames of updates for it, as many as the second animator
        // spends in Idle.
        first.SetBool("Jump", true);

        Frames(4);

        Assert.Equal(3, Journal.Count(line => line == "second:update Idle"));
        Assert.Equal(3, Journal.Count(line => line == "first:update jump"));
    }

    [Fact]
    public void ASpedUpStateReachesItsExitTimeAndRaisesItsEventOnceAtTheClipTime()
    {
        var animator = Character("player");
        // A multiplier of 0.5 halves the pace, so the 1 s clip takes 2 s of game time.
        animator.SetFloat("AnimMultiplier", 0.5f);
        animator.Play("shoot");
        // A frame of no length lets Play take effect without moving the clip on, so the sums below
        // start at 0.
        Frames(1, 0f);
        Assert.True(IsIn(animator, "shoot"));

        // Seven frames give 7 × 0.125 × 0.5 = 0.4375, just short of the event at 0.5. The eighth
        // reaches it when the game time is 1 s, hence "at 1" although the event's own time is 0.5.
        Frames(7, 0.125f);
        Assert.Equal(0.4375f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.DoesNotContain(Journal, line => line.StartsWith("Kick", StringComparison.Ordinal));

        Frames(1, 0.125f);
        Assert.Contains("Kick(7) at 1", Journal);
        // Fifteen frames in all bring the clip to 0.9375, still inside the state; the sixteenth
        // reaches 1 and leaves for Idle.
        Frames(7, 0.125f);
        Assert.True(IsIn(animator, "shoot"));
        Frames(1, 0.125f);
        Assert.True(IsIn(animator, "Idle"));
        Assert.Single(Journal, line => line.StartsWith("Kick", StringComparison.Ordinal));
    }

    [Fact]
    public void LoopingClipsRaiseTheirEventsEachTimeRoundAndMissingReceiversAreReportedOnce()
    {
        var controller = new AnimatorController("walker");
        var clip = new AnimationClip("walk", 0.5f, isLooping: true);
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Step" });
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "Shout", stringParameter = "go" });
        clip.AddEvent(new AnimationEvent { time = 0.3f, functionName = "Lean", floatParameter = 0.5f });
        clip.AddEvent(new AnimationEvent { time = 0.4f, functionName = "Nobody" });
        controller.AddLayer("Base Layer").AddState("walk", clip);
        Character("walker", controller);

        // Eight frames make 1 s, two rounds of the clip. The event at 0 comes three times, at the
        // start and on reaching 0.5 s and 1 s, while those inside the clip come twice. Lean at 0.3
        // falls between two frames and must be raised by the frame that passes it.
        Frames(8, 0.125f);

        Assert.Equal(3, Journal.Count(line => line == "Shout(go)"));
        Assert.Equal(["Step at 0.25", "Step at 0.75"], Journal.Where(line => line.StartsWith("Step", StringComparison.Ordinal)));
        Assert.Equal(2, Journal.Count(line => line == "Lean(0.5)"));
        // "Nobody" comes up in both rounds, yet one warning is expected.
        Assert.Single(Log.Lines, line => line.Type == LogType.Warning && line.Text.Contains("\"Nobody\"", StringComparison.Ordinal));
    }

    [Fact]
    public void SpeedZeroHoldsTheStateAndItsEvents()
    {
        var animator = Character("player");
        animator.Play("shoot");
        // Play counts this whole frame, so the clip stands at 0.25 when the speed is set to 0. The
        // ten frames after it would carry the clip far past the event at 0.5 if it still ran.
        Frames(1, 0.25f);
        animator.speed = 0f;

        Frames(10, 0.25f);

        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.DoesNotContain(Journal, line => line.StartsWith("Kick", StringComparison.Ordinal));
        // The state's reported speed takes in the animator's speed, as shoot's own multiplier is
        // still 1.
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).speed);
    }

    [Fact]
    public void PlayRestartsTheStateAndUnknownNamesAreReportedOnce()
    {
        var animator = Character("player");
        // Keeps running from going back to Idle, so the time read is that of one unbroken stay: 3
        // × 0.125 s in a 0.5 s clip is 0.75.
        animator.SetFloat("Speed", 1f);
        animator.Play("running");
        Frames(3, 0.125f);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // Starts the state it is already in again, at half its clip; the frame of no length then
        // applies this without adding time.
        animator.Play("running", 0, 0.5f);
        Frames(1, 0f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        // Three warnings are expected from these four calls: one for the unknown state however
        // often it is asked for, one for the unknown parameter, and one for writing a float
        // parameter as a bool. The state must stay as it was.
        animator.Play("nowhere");
        animator.Play("nowhere");
        animator.SetFloat("Missing", 1f);
        animator.SetBool("Speed", true);
        Frames(1);

        Assert.True(IsIn(animator, "running"));
        Assert.Equal(3, Log.Lines.Count(line => line.Type == LogType.Warning));
    }

    [Fact]
    public void LayersRunTheirOwnStatesWithTheirWeightsAndAMissingLayerIsReportedOnce()
    {
        var animator = Character("player");
        Assert.Equal(2, animator.layerCount);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetLayerIndex("Arms"));
        // Read before any frame has run, so the layer's first state must already be current. On
        // Arms that state has no clip, which gives an empty list.
        Assert.Equal("idle", animator.GetCurrentAnimatorClipInfo(0)[0].clip.name);
        Assert.Empty(animator.GetCurrentAnimatorClipInfo(1));

        // A weight above 1 is cut to 1, as the check after the frame shows.
        animator.SetLayerWeight(1, 2f);
        animator.SetFloat("Speed", 1f);
        animator.SetTrigger("Wave");
        animator.SetTrigger("Run");
        Frames(1, 0.125f);

        Assert.True(IsIn(animator, "running"));
        Assert.True(IsIn(animator, "wave", 1));
        Assert.Equal("wave", animator.GetCurrentAnimatorClipInfo(1)[0].clip.name);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        // The 0.25 s wave was entered by a transition and so starts at 0; two frames of 0.125 s
        // bring it to its end and back to still.
        Frames(2, 0.125f);
        Assert.True(IsIn(animator, "still", 1));
        Assert.True(IsIn(animator, "running"));

        // Layers 2, -1 and 5 do not exist: reads give a weight of 0, a state that matches no name
        // and an empty clip list, and the write is ignored. Four calls with three different
        // indexes are expected to log a single warning.
        Assert.Equal(0f, animator.GetLayerWeight(2));
        animator.SetLayerWeight(-1, 1f);
        Assert.False(animator.GetCurrentAnimatorStateInfo(5).IsName("Idle"));
        Assert.Empty(animator.GetCurrentAnimatorClipInfo(5));
        Assert.Single(Log.Lines, line => line.Type == LogType.Warning && line.Text.Contains("no layer", StringComparison.Ordinal));
    }

    [Fact]
    public void ADisabledAnimatorHoldsAndAnAnyStateTransitionMayBeKeptFromRestartingItsState()
    {
        var animator = Character("player");
        animator.SetTrigger("Tackle");
        // The first frame enters tackle at 0 and the second moves it to 0.125, where it must stay
        // while the animator is disabled.
        Frames(2, 0.125f);
        animator.enabled = false;
        Frames(4, 0.125f);
        Assert.Equal(0.125f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);

        animator.enabled = true;
        animator.runtimeAnimatorController!.Layers[0].AnyStateTransitions[0].canTransitionToSelf = false;
        // With self transitions turned off the clip moves on to 0.25 instead of starting again,
        // and the trigger stays set because no transition used it. The exit time of 0.5 is not
        // reached yet.
        animator.SetTrigger("Tackle");
        Frames(1, 0.125f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        Assert.True(animator.GetTrigger("Tackle"));
    }

    /// <summary>
    /// A keeper's throw: its event is raised for the first time long after his animator started. The receivers are
    /// bound before then, so that first event allocates nothing (another keeper's throw warmed the code).
    /// </summary>
    [Fact]
    public void AnEventRaisedForTheFirstTimeLongAfterTheStartAllocatesNothing()
    {
        var controller = new AnimatorController("keeper");
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("idle", new AnimationClip("idle", 1f, isLooping: true));
        var throwClip = new AnimationClip("throw", 0.5f);
        throwClip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Throw" });
        layer.AddState("throw", throwClip);
        var first = Character("keeper1", controller);
        var firstCounter = first.sceneObject.AddComponent<ThrowCounter>();
        // Ten frames make 1.25 s of idling, so the receivers are bound well before the throw is
        // played.
        Frames(10, 0.125f);
        first.Play("throw");
        Frames(4, 0.125f);
        Assert.Equal(1, firstCounter.throws);

        // Each try is another keeper's first throw; the least of a few tries leaves out the run time's own one-time
        // work on the thread, while an allocation made for a first event shows in every try.
        var least = long.MaxValue;
        for (var attempt = 2; attempt <= 4 && least > 0; attempt++)
        {
            var keeper = Character("keeper" + attempt, controller);
            var counter = keeper.sceneObject.AddComponent<ThrowCounter>();
            Frames(10, 0.125f);
            keeper.Play("throw");
            // Taken after Play, so that creating the keeper, warming up and asking for the state
            // are left out and the four frames alone are measured. They take the clip to 0.5 s,
            // past its event at 0.25.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(4, 0.125f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Proves that the event fell inside the measured frames; without it, zero bytes could
            // simply mean that nothing was raised.
            Assert.Equal(1, counter.throws);
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// A transition's conditions look their parameters up once; a parameter or a condition added while animators
    /// play must count from their next update. "Dive" is named by the transition before it is a parameter.
    /// </summary>
    [Theory]
    [InlineData("parameter added", "dive")]
    [InlineData("condition added", "idle")]
    public void AParameterOrConditionAddedDuringPlayCountsFromTheNextUpdate(string change, string expected)
    {
        var controller = new AnimatorController("diver");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Crouch", AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("idle", new AnimationClip("idle", 1f, isLooping: true));
        // Keeps hold of the transition so that a condition can be added to it during play. All its
        // conditions must hold together.
        var toDive = idle.AddTransition(layer.AddState("dive")).AddCondition(AnimatorConditionMode.Greater, 1f, "Speed");
        if (change == "parameter added")
        {
            toDive.AddCondition(AnimatorConditionMode.If, 0f, "Dive");
        }

        var animator = Character("diver", controller);
        animator.SetFloat("Speed", 2f);
        Frames(2);
        // In the first case "Dive" is not a parameter yet, so its condition holds the animator in
        // idle although Speed is 2. In the second, Speed alone has already led to dive.
        Assert.Equal(change == "parameter added", IsIn(animator, "idle"));

        if (change == "parameter added")
        {
            // For a bool a default of 1 means true, so the condition on Dive holds without a
            // SetBool. Speed is set once more after the controller is given again, as the
            // transition needs both.
            controller.AddParameter("Dive", AnimatorControllerParameterType.Bool, 1f);
            animator.runtimeAnimatorController = controller;
            animator.SetFloat("Speed", 2f);
        }
        else
        {
            // Puts the animator back at the transition's start. Speed is still 2, so it would dive
            // again unless the new condition, false by Crouch's default, is taken into account.
            animator.Play("idle");
            toDive.AddCondition(AnimatorConditionMode.If, 0f, "Crouch");
        }

        Frames(2);
        Assert.True(IsIn(animator, expected), "expected " + expected);
    }

    /// <summary>
    /// A receiver destroyed and another added between two updates leave the object with as many components as
    /// before; the clip's events must still reach the new receiver, not the destroyed one.
    /// </summary>
    [Fact]
    public void AReceiverReplacedBetweenTwoUpdatesGetsTheEventsOfTheOneItReplaced()
    {
        var controller = new AnimatorController("keeper");
        var clip = new AnimationClip("throw", 0.5f, isLooping: true);
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Throw" });
        controller.AddLayer("Base Layer").AddState("throw", clip);
        var keeper = Character("keeper", controller);
        var first = keeper.sceneObject.AddComponent<ThrowCounter>();
        // Four frames are exactly one round of the 0.5 s clip, so its event comes once here and
        // once in the four frames after the exchange.
        Frames(4, 0.125f);
        Assert.Equal(1, first.throws);

        // Removes the receiver at once, so the new one takes its place before the animator updates
        // again.
        HelmObject.DestroyImmediate(first);
        var second = keeper.sceneObject.AddComponent<ThrowCounter>();
        Frames(4, 0.125f);

        Assert.Equal(1, first.throws);
        Assert.Equal(1, second.throws);
        Assert.DoesNotContain(Log.Lines, line => line.Type == LogType.Warning);
    }

    /// <summary>
    /// A parameter added to a controller its animators already play: without the controller being given again,
    /// the animator reads it at its default, keeps the values it had, writes it, and a transition tests it (a
    /// trigger is used up by it); an animator nobody touched tests the new parameter at its default.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float)]
    [InlineData(AnimatorControllerParameterType.Bool)]
    [InlineData(AnimatorControllerParameterType.Trigger)]
    public void AParameterAddedToAControllerInPlayIsReadWrittenAndTested(AnimatorControllerParameterType type)
    {
        var controller = new AnimatorController("diver");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("idle", new AnimationClip("idle", 1f, isLooping: true));
        var dive = layer.AddState("dive", new AnimationClip("dive", 1f, isLooping: true));
        var animator = Character("diver", controller);
        // Plays the same controller and is not touched afterwards, which shows what the default of
        // the new parameter does.
        var bystander = Character("bystander", controller);
        animator.SetFloat("Speed", 2f);
        Frames(2);

        // The float default of 0.5 is below the threshold of 1 and the others start unset, so the
        // new transition is closed until the value is written; 2 then opens it.
        controller.AddParameter("Dive", type, type == AnimatorControllerParameterType.Float ? 0.5f : 0f);
        idle.AddTransition(dive).AddCondition(type == AnimatorControllerParameterType.Float ? AnimatorConditionMode.Greater : AnimatorConditionMode.If, 1f, "Dive");
        switch (type)
        {
            case AnimatorControllerParameterType.Float:
                Assert.Equal(0.5f, animator.GetFloat("Dive"));
                animator.SetFloat("Dive", 2f);
                Assert.Equal(2f, animator.GetFloat("Dive"));
                break;
            case AnimatorControllerParameterType.Bool:
                Assert.False(animator.GetBool("Dive"));
                animator.SetBool("Dive", true);
                Assert.True(animator.GetBool("Dive"));
                break;
            default:
                Assert.False(animator.GetTrigger("Dive"));
                animator.SetTrigger("Dive");
                Assert.True(animator.GetTrigger("Dive"));
                break;
        }

        Assert.Equal(2f, animator.GetFloat("Speed"));
        // Dive has no way out, so a second frame cannot undo the transition being checked.
        Frames(2);

        Assert.True(IsIn(animator, "dive"));
        Assert.True(IsIn(bystander, "idle"));
        if (type == AnimatorControllerParameterType.Trigger)
        {
            Assert.False(animator.GetTrigger("Dive"));
        }

        Assert.Equal(0f, animator.GetFloat("Nothing"));
        // The unknown name "Nothing" reads as 0 and accounts for the one warning that names the
        // diver, so nothing done with "Dive" may have logged another.
        Assert.Single(Log.Lines, line => line.Type == LogType.Warning && line.Text.Contains("\"diver\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AStatesSpeedFollowsTheParameterItIsGivenDuringPlay()
    {
        var controller = new AnimatorController("runner");
        controller.AddParameter("Slow", AnimatorControllerParameterType.Float, 0.5f);
        controller.AddParameter("Fast", AnimatorControllerParameterType.Float, 2f);
        var state = controller.AddLayer("Base Layer").AddState("run", new AnimationClip("run", 10f, isLooping: true));
        state.speedParameter = "Slow";
        var animator = Character("runner", controller);
        Frames(2, 0.5f);
        state.speedParameter = "Fast";
        Frames(1, 0.5f);

        // Two frames at half speed add 0.5 s of clip time and one at double speed adds 1 s; 1.5 s
        // of a 10 s clip is 0.15.
        Assert.Equal(0.15f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }
}
