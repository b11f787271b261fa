/*
 * Times one engine frame under the scene that the Scene parameter picks, so a subsystem's cost can
 * be read as its distance from the empty scene. Setup resets the engine, builds the load with
 * BuildPitch, BuildTree or Controller, and warms it up; Frame then keeps stepping the same player.
 * The nested behaviours and tasks keep the load moving without input. Walkers, tree states and
 * animator drivers work from the engine's time or frame count plus a value of their own, so the
 * eight objects of a scene are out of step with one another.
 */
using BenchmarkDotNet.Attributes;
using Helm;

namespace Kestrin.Bench;

/// <summary>
/// The engine work of a match, each in a headless frame of 0.02 s (one fixed step): the physics step with a
/// bouncing ball, 8 kinematic players walking through 20 triggers, the ground, 4 boards and 2 goals; 8 behaviour
/// trees of the field players' shape; 8 animators switching states and raising clip events. An empty frame is
/// the baseline the three are read against.
/// </summary>
[MemoryDiagnoser]
public class MatchEngineBenchmarks
{
    private HelmPlayer player = null!;

    [Params("empty", "physics", "trees", "animators")]
    public string Scene { get; set; } = "empty";

    [GlobalSetup]
    public void Setup()
    {
        player = BenchHost.ResetEngine();
        // "empty" matches no case and leaves the world as the reset made it.
        switch (Scene)
        {
            case "physics":
                BuildPitch();
                break;
            case "trees":
                for (var i = 0; i < 8; i++)
                {
                    BuildTree(i);
                }

                break;
            case "animators":
                // One controller serves all eight animators; the characters differ only by the
                // offset given to Triggering.
                var controller = Controller();
                for (var i = 0; i < 8; i++)
                {
                    var character = new SceneObject("character " + i);
                    character.AddComponent<Animator>().runtimeAnimatorController = controller;
                    character.AddComponent<Footsteps>();
                    character.AddComponent<Triggering>().offset = i;
                }

                break;
        }

        // 300 steps of 0.02 s make 6 simulated seconds, or two and a half of Triggering's
        // 120-frame cycles, so run, shoot and tackle have each been triggered before timing
        // starts.
        for (var i = 0; i < 300; i++)
        {
            player.Step(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HelmWorld.Reset();

    [Benchmark]
    public bool Frame() => player.Step(0.02f);

    private static void BuildPitch()
    {
        new SceneObject("ground").AddComponent<PlaneCollider>();
        // The four boards enclose a rectangle of 50 by 30 centred on the origin, and the goals
        // stand 2 units inside the east and west boards.
        Box("board north", new Vector3(0, 1, 15), new Vector3(50, 2, 0.2f), trigger: false);
        Box("board south", new Vector3(0, 1, -15), new Vector3(50, 2, 0.2f), trigger: false);
        Box("board east", new Vector3(25, 1, 0), new Vector3(0.2f, 2, 30), trigger: false);
        Box("board west", new Vector3(-25, 1, 0), new Vector3(0.2f, 2, 30), trigger: false);
        Box("goal east", new Vector3(23, 1, 0), new Vector3(1, 2, 6), trigger: false);
        Box("goal west", new Vector3(-23, 1, 0), new Vector3(1, 2, 6), trigger: false);
        for (var i = 0; i < 20; i++)
        {
            // The x positions run from -20 to 19.9 while z cycles through five lanes, -12, -6, 0,
            // 6 and 12. Trigger 7, for example, lies at x = -20 + 14.7 = -5.3 and z = 2 * 6 - 12 =
            // 0, and being odd it is a sphere.
            var position = new Vector3(-20 + (i * 2.1f), 1, (i % 5 * 6) - 12);
            if (i % 2 == 0)
            {
                Box("trigger " + i, position, new Vector3(3, 2, 3), trigger: true);
            }
            else
            {
                var sphere = new SceneObject("trigger " + i).AddComponent<SphereCollider>();
                sphere.transform.position = position;
                // Half the width of the box triggers, so both shapes span 3 units along x and z.
                sphere.radius = 1.5f;
                sphere.isTrigger = true;
            }
        }

        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 3, 0);
        var shape = ball.AddComponent<SphereCollider>();
        shape.radius = 0.25f;
        shape.bounciness = 1f;
        ball.AddComponent<Rigidbody>().velocity = new Vector3(17, 4, 11);
        ball.AddComponent<ContactCounter>();

        for (var i = 0; i < 8; i++)
        {
            var footballer = new SceneObject("player " + i);
            // Only y and z last: Walker overwrites x from its first Update on. The z values run
            // from -10 to 7.5, so player 4 walks along z = 0, straight through triggers 2, 7, 12
            // and 17.
            footballer.transform.position = new Vector3(-18 + (i * 5), 0, -10 + (i * 2.5f));
            footballer.AddComponent<Rigidbody>().isKinematic = true;
            footballer.AddComponent<Walker>().phase = i;
            footballer.AddComponent<ContactCounter>();
            var capsule = new SceneObject("capsule", footballer.transform);
            // Raised by 1 because the player's own origin is at ground level.
            capsule.transform.localPosition = new Vector3(0, 1, 0);
            capsule.AddComponent<CapsuleCollider>().radius = 0.4f;
        }
    }

    private static void Box(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider>();
        box.transform.position = position;
        box.size = size;
        box.isTrigger = trigger;
    }

    /// <summary>The field players' tree: a root repeater over a guard sequence and a selector of five branches.</summary>
    private static void BuildTree(int index)
    {
        // The state goes on the same object as the tree, since each Check looks it up there with
        // GetComponent.
        var state = new SceneObject("field player " + index).AddComponent<MatchState>();
        state.seed = index;
        var tree = state.sceneObject.AddComponent<BehaviourTree>();
        tree.AddVariable(new SharedFloat { name = "lastPassTime" });
        // The guard needs bits 0 and 1 of the flags set and bit 7 clear. With frame count plus
        // seed at 3 the flags are 111, binary 1101111: the guard passes and bit 2 opens the first
        // branch. At 7 they are 259, binary 100000011: the guard passes again, but bits 2, 3 and 5
        // are clear, so the first three branches fail.
        tree.rootTask = new Repeater(new Sequence(
            new Check { bit = 0 },
            new Check { bit = 1 },
            new Inverter(new Check { bit = 7 }),
            new Selector(
                new Sequence(new Check { bit = 2 }, new Move()),
                new Sequence(new Check { bit = 3 }, new Selector(new Sequence(new Check { bit = 4 }, new Move()), new Move())),
                new Sequence(new Check { bit = 5 }, new Check { bit = 6 }, new Move()),
                new Sequence(new CompareSharedInt { operation = IntComparison.EqualTo, variable = new SharedInt { name = "zone" }, compareTo = 2 }, new Move()),
                new Move())));
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("player");
        controller.AddParameter("Run", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Tackle", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("AnimMultiplier", AnimatorControllerParameterType.Float, 1f);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, isLooping: true));
        var runClip = new AnimationClip("run", 0.4f, isLooping: true);
        // The function name must match Footsteps.Step, which sits beside the animator. Two events
        // in a 0.4 s loop give two steps every 20 frames of 0.02 s.
        runClip.AddEvent(new AnimationEvent { time = 0.1f, functionName = "Step" });
        runClip.AddEvent(new AnimationEvent { time = 0.3f, functionName = "Step" });
        var running = layer.AddState("running", runClip);
        var shoot = layer.AddState("shoot", new AnimationClip("shoot", 0.6f));
        // The parameter starts at 1 and Triggering leaves it alone, so the clip keeps its normal
        // speed.
        shoot.speedParameter = "AnimMultiplier";
        var tackle = layer.AddState("tackle", new AnimationClip("tackle", 0.8f));
        // Runs before the "Arms" layer is added and covers only the base layer's four states.
        // Passing a factory gives a new Slide, with its own speed, on each call.
        foreach (var state in layer.States)
        {
            state.AddStateMachineBehaviour(() => new Slide());
        }

        idle.AddTransition(running).AddCondition(AnimatorConditionMode.If, 0f, "Run");
        // Triggering writes a Speed of either 3 or 0, which fall on opposite sides of this 0.1
        // threshold.
        running.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
        running.AddTransition(shoot).AddCondition(AnimatorConditionMode.If, 0f, "Shoot");
        shoot.AddTransition(idle).hasExitTime = true;
        layer.AddAnyStateTransition(tackle).AddCondition(AnimatorConditionMode.If, 0f, "Tackle");
        tackle.AddTransition(idle).hasExitTime = true;
        controller.AddLayer("Arms", 0.5f).AddState("still");
        return controller;
    }

    /// <summary>
    /// Keeps a running tally, not the number of current contacts: a lasting collision adds one at
    /// every stay callback, and only leaving a trigger subtracts.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public int contacts;

        protected override void OnCollisionEnter(Collision collision) => contacts++;

        protected override void OnCollisionStay(Collision collision) => contacts++;

        protected override void OnTriggerEnter(Collider other) => contacts++;

        protected override void OnTriggerExit(Collider other) => contacts--;
    }

    /// <summary>Walks its player back and forth across the pitch, as the transform-moved players do.</summary>
    private sealed class Walker : Behaviour
    {
        public float phase;

        /// <summary>
        /// The sine keeps x within -20 and 20, so a capsule of radius 0.4 stops short of the goals,
        /// whose near faces are at 22.5. One trip there and back takes 2π / 0.7, about 9 s.
        /// </summary>
        protected override void Update() => transform.position = transform.position with { X = 20f * MathF.Sin((Time.time * 0.7f) + phase) };
    }

    private sealed class MatchState : Behaviour
    {
        public int seed;
        public int flags;

        /// <summary>
        /// 37 leaves remainder 1 when divided by 4, so the two lowest bits follow frame count plus
        /// seed and are both set on one frame in four. Seeds 0 to 7 spread those frames over the
        /// trees.
        /// </summary>
        protected override void Update() => flags = (Time.frameCount + seed) * 37;
    }

    private sealed class Check : ConditionTask
    {
        public int bit;
        private MatchState state = null!;

        public override void OnAwake() => state = GetComponent<MatchState>()!;

        public override TreeStatus OnUpdate() => (state.flags & (1 << bit)) != 0 ? TreeStatus.Success : TreeStatus.Failure;
    }

    private sealed class Move : ActionTask
    {
        public SharedFloat lastPassTime = new() { name = "lastPassTime" };

        public override TreeStatus OnUpdate()
        {
            transform.position += new Vector3(Time.deltaTime, 0, 0);
            lastPassTime.Value = Time.time;
            // Never reports success, so a branch that reaches this task stays running instead of
            // completing.
            return TreeStatus.Running;
        }
    }

    private sealed class Footsteps : Behaviour
    {
        public int steps;

        public void Step() => steps++;
    }

    /// <summary>Drives its animator through run, shoot and tackle on a cycle, as the players' own logic does.</summary>
    private sealed class Triggering : Behaviour
    {
        public int offset;
        private Animator animator = null!;

        protected override void Start() => animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            // Each character runs 7 frames ahead of the one before. For offset 3 at frame 39 the
            // beat is (39 + 21) % 120 = 60, which fires Shoot. The equality tests below rely on
            // the frame count rising by one per frame; a skipped beat would lose its trigger.
            var beat = (Time.frameCount + (offset * 7)) % 120;
            animator.SetFloat("Speed", beat < 90 ? 3f : 0f);
            if (beat == 10)
            {
                animator.SetTrigger("Run");
            }
            else if (beat == 60)
            {
                animator.SetTrigger("Shoot");
            }
            else if (beat == 100)
            {
                animator.SetTrigger("Tackle");
            }
        }
    }

    private sealed class Slide : StateMachineBehaviour
    {
        private float speed;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => speed = 15f;

        /// <summary>
        /// At 0.02 s a frame this takes off 0.04, so 15 falls to 13 after 50 frames; the clamp
        /// stops it at zero if the state lasts long enough.
        /// </summary>
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => speed = MathF.Max(0f, speed - (2f * Time.deltaTime));
    }
}
