/*
 * Checks how a behaviour tree ticks once per frame: what its composites answer, when tasks are set
 * up and started, how shared variables are bound, and what a throwing task does. The small tasks
 * at the top write to EngineTest.Journal as they run, so a test can compare the exact order of
 * calls. Tests build a root by hand or from text with Parse, put it on a new object with Tree,
 * step with Frames, then read the journal or the tree's status.
 */
namespace Helm.Tests;

/// <summary>A leaf that answers a fixed status and writes its label to the journal each time it runs.</summary>
public sealed class Leaf(string label, TreeStatus answer) : ActionTask
{
    /// <summary>
    /// Starts as the constructor's argument and stays writable, so a test can change the answer
    /// between ticks.
    /// </summary>
    public TreeStatus answer = answer;

    public override TreeStatus OnUpdate()
    {
        EngineTest.Journal.Add(label);
        return answer;
    }
}

/// <summary>Runs for <see cref="ticks"/> ticks, then succeeds; journals its set-up, starts and updates.</summary>
public sealed class Countdown : ActionTask
{
    public int ticks = 2;
    /// <summary>
    /// Set from ticks in OnStart, not OnAwake, so a task that begins again counts its full run
    /// anew.
    /// </summary>
    private int left;

    public override void OnAwake() => EngineTest.Journal.Add("awake");

    public override void OnStart()
    {
        EngineTest.Journal.Add("start");
        left = ticks;
    }

    public override TreeStatus OnUpdate()
    {
        EngineTest.Journal.Add("update");
        // Decrements before comparing: with ticks 2 the first update leaves 1 and answers Running,
        // the second leaves 0 and succeeds. With ticks 1 or less the first update succeeds.
        return --left > 0 ? TreeStatus.Running : TreeStatus.Success;
    }
}

/// <summary>Adds its step to a shared float and copies a global into a shared vector.</summary>
public sealed class Accumulate : ActionTask
{
    public float step = 1f;
    /// <summary>
    /// The name is what binds it: tasks of one tree that use the same name read and write one
    /// variable, while another tree has its own.
    /// </summary>
    public SharedFloat total = new() { name = "total" };
    public SharedVector3 seen = new() { name = "seen" };
    public SharedObject ball = new() { name = "ball", isGlobal = true };

    public override TreeStatus OnUpdate()
    {
        total.Value += step;
        // Until a test sets the global, ball holds no object and seen is left as it was; the task
        // succeeds either way.
        if (ball.Value is SceneObject found)
        {
            seen.Value = found.transform.position;
        }

        return TreeStatus.Success;
    }
}

/// <summary>A family of tasks whose start is written once, in their common base, as the game's tasks do.</summary>
public abstract class StartsInBase : ConditionTask
{
    public override void OnStart() => EngineTest.Journal.Add("start");
}

/// <summary>Succeeds; its start is the base's.</summary>
public sealed class InheritsStart : StartsInBase
{
    public override TreeStatus OnUpdate()
    {
        EngineTest.Journal.Add("test");
        return TreeStatus.Success;
    }
}

public sealed class Throwing : ConditionTask
{
    public override TreeStatus OnUpdate() => throw new InvalidOperationException("broken task");
}

public class BehaviourTreeTests : EngineTest
{
    /// <summary>
    /// Builds a tree from text: S, F, R are leaves answering Success, Failure, Running, named by their place
    /// ("S1", "F2"...); seq(...), sel(...), inv(...) and rep2(...) (a repeater of two runs) wrap them.
    /// </summary>
    private static TreeTask Parse(string text)
    {
        // Both counters are shared by the recursive calls of Node: at is the reading position, and
        // leaves numbers the leaves in text order over the whole tree, whether or not they ever
        // run.
        var at = 0;
        var leaves = 0;
        return Node();

        TreeTask Node()
        {
            // Leaves are upper-case letters and wrapper names are lower-case, so one character
            // tells them apart. The text must be well formed, with brackets closed and no spaces.
            var c = text[at];
            if (c is 'S' or 'F' or 'R')
            {
                at++;
                leaves++;
                return new Leaf(c.ToString() + leaves, c == 'S' ? TreeStatus.Success : c == 'F' ? TreeStatus.Failure : TreeStatus.Running);
            }

            var open = text.IndexOf('(', at);
            var kind = text[at..open];
            at = open + 1;
            var children = new List<TreeTask>();
            // Each call stops at its own closing bracket, because nested calls have already
            // stepped past theirs. An empty pair, as in seq(), gives no children.
            while (text[at] != ')')
            {
                children.Add(Node());
                if (text[at] == ',')
                {
                    at++;
                }
            }

            at++;
            // Names other than the three listed, such as rep2, give the repeater of two runs.
            // Single throws unless an inverter or repeater has exactly one child.
            return kind switch
            {
                "seq" => new Sequence([.. children]),
                "sel" => new Selector([.. children]),
                "inv" => new Inverter(children.Single()),
                _ => new Repeater(children.Single()) { repeatForever = false, count = 2 },
            };
        }
    }

    private static BehaviourTree Tree(TreeTask root)
    {
        var tree = new SceneObject("player").AddComponent<BehaviourTree>();
        // The root is set before the first frame is stepped, so the tree has its tasks when it
        // first ticks.
        tree.rootTask = root;
        return tree;
    }

    /// <summary>
    /// In the last row S2 is inverted to Failure, so the first sequence fails and the selector
    /// moves on; F3 is inverted to Success and R4 answers Running, which stops the tick before the
    /// fifth leaf. The rep2 row answers Running because one of its two runs is still to come.
    /// </summary>
    [Theory]
    [InlineData("seq(S,S)", TreeStatus.Success, "S1 S2")]
    [InlineData("seq(S,F,S)", TreeStatus.Failure, "S1 F2")]
    [InlineData("seq(S,R,S)", TreeStatus.Running, "S1 R2")]
    [InlineData("seq()", TreeStatus.Success, "")]
    [InlineData("sel(F,S,F)", TreeStatus.Success, "F1 S2")]
    [InlineData("sel(F,F)", TreeStatus.Failure, "F1 F2")]
    [InlineData("sel(F,R,S)", TreeStatus.Running, "F1 R2")]
    [InlineData("sel()", TreeStatus.Failure, "")]
    [InlineData("inv(S)", TreeStatus.Failure, "S1")]
    [InlineData("inv(F)", TreeStatus.Success, "F1")]
    [InlineData("inv(R)", TreeStatus.Running, "R1")]
    [InlineData("rep2(F)", TreeStatus.Running, "F1")]
    [InlineData("sel(seq(S,inv(S)),seq(inv(F),R),S)", TreeStatus.Running, "S1 S2 F3 R4")]
    public void OneTickAnswersThroughEachComposite(string tree, TreeStatus expected, string ran)
    {
        var behaviourTree = Tree(Parse(tree));

        Frames(1);

        Assert.Equal(expected, behaviourTree.rootTask!.Status);
        Assert.Equal(ran, string.Join(' ', Journal));
    }

    [Fact]
    public void ARepeaterRunsItsChildOncePerTickUntilItsCountThenTheTreeIsDone()
    {
        // The child fails each time, yet a failed run counts like any other and the repeater ends
        // in Success.
        var tree = Tree(Parse("rep2(seq(S,F))"));

        Frames(1);
        Assert.Equal(TreeStatus.Running, tree.ExecutionStatus);
        Frames(1);
        Assert.Equal(TreeStatus.Success, tree.ExecutionStatus);
        // A finished tree does not tick, so these frames add nothing to the journal.
        Frames(3);
        Assert.Equal("S1 F2 S1 F2", string.Join(' ', Journal));

        // Restart also resets the repeater's count: two more runs of two leaves bring the journal
        // from 4 lines to 8.
        tree.Restart();
        Frames(2);
        Assert.Equal(8, Journal.Count);
    }

    [Fact]
    public void ARootRepeaterKeepsTheTreeRunningForever()
    {
        // Without a count the repeater goes on for ever, and its child's failure does not end it:
        // 50 ticks of two leaves make 100 lines.
        var tree = Tree(new Repeater(Parse("seq(S,F)")));

        Frames(50);

        Assert.Equal(TreeStatus.Running, tree.ExecutionStatus);
        Assert.Equal(100, Journal.Count);
    }

    [Fact]
    public void SetUpRunsOnceStartRunsEachTimeATaskBeginsAgain()
    {
        var tree = Tree(new Repeater(new Countdown { ticks = 2 }));

        // Four ticks are two whole runs of the two-tick countdown, with a single awake before the
        // first.
        Frames(4);
        Assert.Equal("awake start update update start update update", string.Join(' ', Journal));

        Journal.Clear();
        Frames(1);
        // The countdown is halfway through its third run here, so the restart must begin it again
        // with a start, but without a second awake.
        tree.Restart();
        Frames(1);
        Assert.Equal("start update start update", string.Join(' ', Journal));

        Journal.Clear();
        // Disabling stops the ticks, and enabling begins the task afresh instead of resuming the
        // run that was cut short.
        tree.DisableBehavior();
        Frames(3);
        tree.EnableBehavior();
        Frames(1);
        Assert.Equal("start update", string.Join(' ', Journal));
    }

    [Fact]
    public void AStartWrittenInABaseClassRunsEachTimeItsTaskBegins()
    {
        Tree(new Repeater(new Sequence(new InheritsStart(), new Leaf("leaf", TreeStatus.Success))));

        Frames(2);

        Assert.Equal("start test leaf start test leaf", string.Join(' ', Journal));
    }

    [Fact]
    public void ConditionsAreTestedAgainEachTickSoARunningBranchGivesWay()
    {
        // Kept in a variable so its answer can change while the branch behind it is Running. The
        // sequence runs it again each tick: on Failure the selector falls through to "chase", and
        // on Success it returns to the first branch.
        var hasBall = new Leaf("has ball", TreeStatus.Success);
        Tree(new Repeater(new Selector(new Sequence(hasBall, new Leaf("run to goal", TreeStatus.Running)), new Leaf("chase", TreeStatus.Running))));

        Frames(1);
        hasBall.answer = TreeStatus.Failure;
        Frames(1);
        hasBall.answer = TreeStatus.Success;
        Frames(1);

        Assert.Equal(["has ball", "run to goal", "has ball", "chase", "has ball", "run to goal"], Journal);
    }

    [Fact]
    public void NamedSharedVariablesAreOneVariableAcrossTheTreeAndGlobalsReachEveryTree()
    {
        var tree = Tree(new Repeater(new Sequence(new Accumulate { step = 1f }, new Accumulate { step = 10f })));
        var other = Tree(new Repeater(new Accumulate { step = 100f }));
        Frames(1);

        // Both tasks of the first tree add to one total, 1 + 10 = 11, while the other tree's total
        // of the same name gets only its own 100.
        Assert.Equal(11f, ((SharedFloat)tree.GetVariable("total")!).Value);
        Assert.Equal(100f, ((SharedFloat)other.GetVariable("total")!).Value);

        tree.SetVariableValue("total", 0.5f);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(1, 2, 3);
        // Set after both trees have already ticked, so tasks must see a global that arrives late.
        GlobalVariables.SetVariable("ball", new SharedObject { Value = ball });
        Frames(1);

        Assert.Equal(11.5f, ((SharedFloat)tree.GetVariable("total")!).Value);
        Assert.Equal(new Vector3(1, 2, 3), ((SharedVector3)other.GetVariable("seen")!).Value);

        // An unknown name only logs a warning, whereas a value of the wrong type for a known name
        // throws.
        tree.SetVariableValue("missing", 1f);
        Assert.Single(Log.Lines, line => line.Type == LogType.Warning);
        Assert.Throws<ArgumentException>(() => tree.SetVariableValue("total", "text"));
    }

    [Theory]
    [InlineData(IntComparison.LessThan, 1, 2, true)]
    [InlineData(IntComparison.LessThan, 2, 2, false)]
    [InlineData(IntComparison.LessThanOrEqualTo, 2, 2, true)]
    [InlineData(IntComparison.EqualTo, 2, 2, true)]
    [InlineData(IntComparison.EqualTo, 1, 2, false)]
    [InlineData(IntComparison.NotEqualTo, 1, 2, true)]
    [InlineData(IntComparison.GreaterThanOrEqualTo, 1, 2, false)]
    [InlineData(IntComparison.GreaterThan, 3, 2, true)]
    public void CompareSharedIntTestsTheTreesVariable(IntComparison operation, int zone, int compareTo, bool holds)
    {
        var tree = Tree(new CompareSharedInt { operation = operation, variable = new SharedInt { name = "zone" }, compareTo = compareTo });
        // The task finds this variable by its name. The first value, -5, is then overwritten, so a
        // comparison with an outdated value would fail rows such as 2 equal to 2.
        tree.AddVariable(new SharedInt { name = "zone", Value = -5 });
        tree.SetVariableValue("zone", zone);

        Frames(1);

        Assert.Equal(holds ? TreeStatus.Success : TreeStatus.Failure, tree.ExecutionStatus);
    }

    [Fact]
    public void ATaskThatThrowsIsLoggedAndFails()
    {
        Log.Expect("broken task");
        var tree = Tree(new Selector(new Throwing(), new Leaf("fallback", TreeStatus.Success)));

        Frames(1);

        // The exception counts as Failure of that one task, so the selector goes on to its
        // fallback and the tree still succeeds.
        Assert.Equal(TreeStatus.Success, tree.ExecutionStatus);
        Assert.Equal(["fallback"], Journal);
        Assert.Contains(Log.Lines, line => line.Type == LogType.Exception && line.Text == "broken task");
    }
}
