/*
 * Checks the life of pooled blueprint copies: which callbacks a spawned, released and
 * spawned-again copy gets, what is restored between lives, and which objects the pool refuses to
 * hand out. Release only marks a copy; it is switched off and becomes idle when the next frame has
 * run, so tests step a frame before they count or reuse copies. Spark is the copy whose callbacks
 * are journaled, and Ember is its quiet counterpart for measuring allocation.
 */
namespace Helm.Tests;

/// <summary>A piece of an effect that drifts along x during its life and, reused, goes back to where it was built.</summary>
public sealed class Drifter : Behaviour, IReusable
{
    /// <summary>
    /// Taken in Awake, which a copy gets only once, so it keeps the built position through later
    /// lives.
    /// </summary>
    private Vector3 built;

    /// <summary>Whether it writes "name:OnReuse" to the journal.</summary>
    public bool journal { get; set; } = true;

    protected override void Awake() => built = transform.localPosition;

    /// <summary>
    /// One unit per frame whatever the step's length, so three frames move it by exactly 3.
    /// </summary>
    protected override void Update() => transform.localPosition += Vector3.UnitX;

    public void OnReuse()
    {
        if (journal)
        {
            EngineTest.Journal.Add(name + ":OnReuse");
        }

        // Reuse does not call Awake again, so the drift of the last life has to be undone here.
        transform.localPosition = built;
    }
}

public class BlueprintPoolTests : EngineTest
{
    /// <summary>
    /// The last part of the path is the name a spawned copy carries, "Spark".
    /// </summary>
    private const string SparkPath = "Effects/Spark";

    /// <summary>A root "Spark" at scale 2 carrying a probe, with a drifting piece one unit up.</summary>
    private static Blueprint Spark() => Blueprints.Register(SparkPath, static root =>
    {
        root.transform.localScale = new Vector3(2f);
        root.AddComponent<Probe>().label = "spark";
        var piece = new SceneObject("piece", root.transform);
        // Set before the Drifter is added, so its Awake finds the piece in place and records one
        // unit up.
        piece.transform.localPosition = Vector3.UnitY;
        piece.AddComponent<Drifter>();
    });

    /// <summary>A root carrying a quiet drifting piece and nothing that writes to the journal.</summary>
    private static Blueprint Ember() => Blueprints.Register("Effects/Ember", static root =>
    {
        var piece = new SceneObject("piece", root.transform);
        // Writing to the journal joins strings, which allocates and would spoil the measurement of
        // zero bytes.
        piece.AddComponent<Drifter>().journal = false;
    });

    [Fact]
    public void AReusedCopyGetsItsCallbacksAsANewOneDoesBarAwake()
    {
        var spark = Spark();
        var copy = BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Frames(1);
        Assert.Equal(["spark:Awake", "spark:OnEnable", "spark:Start", "spark:Update"], Lives());

        Journal.Clear();
        // The copy stays active for the frame in progress: it still gets one more Update, and only
        // then OnDisable.
        BlueprintPool.Release(copy);
        Assert.True(copy.activeSelf);
        Frames(1);
        Assert.Equal(["spark:Update", "spark:OnDisable"], Lives());
        Assert.False(copy.activeSelf);

        Journal.Clear();
        var reused = BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Frames(1);
        Assert.Same(copy, reused);
        // OnReuse comes before OnEnable, so a component is back in its built state when it is
        // enabled; Start then runs again.
        Assert.Equal(["piece:OnReuse", "spark:OnEnable", "spark:Start", "spark:Update"], Lives());
    }

    [Fact]
    public void AReusedCopyHasItsBuiltNameAndPoseWhateverItsLastLifeDid()
    {
        var spark = Spark();
        var parent = new SceneObject("player").transform;
        parent.position = new Vector3(5f, 0f, 0f);
        var copy = BlueprintPool.Spawn(spark, parent);
        // The parent stands at x = 5 and the root's scale of 2 doubles the piece's one unit,
        // giving (5, 2, 0).
        Assert.Equal(new Vector3(5f, 2f, 0f), copy.transform.Find("piece")!.position);
        copy.name = "renamed";
        copy.transform.localScale = Vector3.One;
        Frames(3);
        Assert.Equal(new Vector3(3f, 1f, 0f), copy.transform.Find("piece")!.localPosition);
        BlueprintPool.Release(copy);
        Frames(1);
        // Once released, the copy no longer hangs under the player, so destroying the player later
        // would not take it along.
        Assert.Equal(0, parent.childCount);

        var reused = BlueprintPool.Spawn(spark, new Vector3(0f, 0f, 9f), HelmMath.Euler(0f, 90f, 0f));

        Assert.Same(copy, reused);
        Assert.Equal(SceneManager.GetActiveScene(), reused.scene);
        Assert.Equal("Spark", reused.name);
        Assert.Null(reused.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 9f), reused.transform.position);
        // The scale comes from the blueprint, not from the 1 that the last life left behind.
        Assert.Equal(new Vector3(2f), reused.transform.localScale);
        Assert.Equal(Vector3.UnitY, reused.transform.Find("piece")!.localPosition);
    }

    [Fact]
    public void ACopyIsHandedOutOnceAndWhatIsNoCopyOrIsDestroyedIsNotHandedOut()
    {
        var spark = Spark();
        var first = BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        BlueprintPool.Release(first);
        // Releasing again, both before and after the copy has gone idle, must not list it twice,
        // or two callers would be given the same object.
        BlueprintPool.Release(first);
        Frames(1);
        BlueprintPool.Release(first);
        Assert.Equal(1, BlueprintPool.IdleCount(spark));
        Assert.NotSame(BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity), BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity));

        var parent = new SceneObject("player").transform;
        var attached = BlueprintPool.Spawn(spark, parent);
        BlueprintPool.Release(attached);
        // The attached copy is released but still under its parent in this frame, so it is
        // destroyed with the parent and must not become idle.
        HelmObject.Destroy(parent.sceneObject);
        var plain = new SceneObject("plain");
        // An object the pool did not make is destroyed instead of kept, and only once the frame
        // has run.
        BlueprintPool.Release(plain);
        Assert.False(plain.IsDestroyed);
        Frames(1);

        Assert.True(plain.IsDestroyed);
        Assert.True(attached.IsDestroyed);
        Assert.Equal(0, BlueprintPool.IdleCount(spark));
        Assert.False(BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity).IsDestroyed);
    }

    [Fact]
    public void PrewarmedCopiesWakeWhenBuiltAndStartOnlyOnceSpawned()
    {
        var spark = Spark();
        BlueprintPool.Prewarm(spark, 2);
        // Prewarm fills up to a number and does not add to it: two copies are already there, so
        // asking for one builds none.
        BlueprintPool.Prewarm(spark, 1);
        Frames(1);
        Assert.Equal(2, BlueprintPool.IdleCount(spark));
        Assert.Equal(["spark:Awake", "spark:OnEnable", "spark:OnDisable", "spark:Awake", "spark:OnEnable", "spark:OnDisable"], Journal);

        Journal.Clear();
        BlueprintPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Frames(1);

        // A prewarmed copy counts as reused on its first spawn, so it gets OnReuse and no second
        // Awake.
        Assert.Equal(["piece:OnReuse", "spark:OnEnable", "spark:Start", "spark:Update"], Lives());
        Assert.Equal(1, BlueprintPool.IdleCount(spark));
    }

    [Fact]
    public void OnceThePoolHoldsEnoughCopiesSpawningAndReleasingAllocatesNothing()
    {
        var ember = Ember();
        BlueprintPool.Prewarm(ember, 2);
        // A released copy is not idle until the frame has run, so the second spawn takes the other
        // copy. Two spawns per frame therefore need two copies, and this unmeasured round puts
        // each through one life first.
        BlueprintPool.Release(BlueprintPool.Spawn(ember, Vector3.Zero, Quaternion.Identity));
        BlueprintPool.Release(BlueprintPool.Spawn(ember, Vector3.Zero, Quaternion.Identity));
        Frames(2);

        // The counter covers only the current thread, so it measures what the loop and its frames
        // allocate here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            BlueprintPool.Release(BlueprintPool.Spawn(ember, new Vector3(i, 0f, 0f), Quaternion.Identity));
            BlueprintPool.Release(BlueprintPool.Spawn(ember, new Vector3(0f, 0f, i), Quaternion.Identity));
            Frames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, BlueprintPool.IdleCount(ember));
    }

    /// <summary>The journal without the callbacks every frame repeats besides <c>Update</c>.</summary>
    private static List<string> Lives() =>
        Journal.Where(line => !line.EndsWith(":FixedUpdate", StringComparison.Ordinal) && !line.EndsWith(":LateUpdate", StringComparison.Ordinal) && !line.EndsWith(":OnGUI", StringComparison.Ordinal)).ToList();
}
