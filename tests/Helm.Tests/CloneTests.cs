/*
 * Checks what HelmObject.Instantiate copies, what it redirects and what it leaves behind. Tree
 * builds one original with a Holder script whose fields refer both into its own tree and to a
 * separate object. Each case copies or tries to copy that root, then compares the copy with the
 * original or reads the lines that Holder's callbacks wrote to the shared Journal. A copy keeps
 * the name "Root", so the Journal cannot tell it from the original and has to be cleared before
 * the copy is made.
 */
namespace Helm.Tests;

public sealed class CloneTests : EngineTest
{
    /// <summary>A script whose references point inside and outside its tree, in fields, arrays and lists.</summary>
    public sealed class Holder : Behaviour
    {
        /// <summary>
        /// Read-only, so copying does not fill it: the copy has just the empty list from its own
        /// initializer.
        /// </summary>
        public readonly List<string> own = new();
        public SceneObject? child;
        public Transform? childTransform;
        public MeshRenderer? childRenderer;
        public Holder? self;
        public SceneObject? outside;
        public MeshRenderer? outsideRenderer;
        public MeshRenderer?[] renderers = [];
        public List<Transform> transforms = new();
        public Action? onDone;
        public int count;
        public string? text;
        public Vector3 offset;

        /// <summary>
        /// Writes the count and the child's id as they are at this moment, which shows whether the
        /// fields were filled before the copy woke.
        /// </summary>
        protected override void Awake() => Journal.Add(name + ":Awake count " + count + (child is null ? string.Empty : ", child " + child.GetInstanceID()));

        protected override void OnEnable() => Journal.Add(name + ":OnEnable");

        protected override void Start() => Journal.Add(name + ":Start");
    }

    /// <summary>
    /// Root stands at (1, 2, 3) without a parent, so its local and world positions are equal.
    /// Outside is never put under it, and so must not be copied along.
    /// </summary>
    private static (SceneObject Root, Holder Holder, SceneObject Outside) Tree()
    {
        var outside = new SceneObject("Outside");
        var outsideRenderer = outside.AddComponent<MeshRenderer>();
        var root = new SceneObject("Root") { tag = "Player", layer = 6 };
        root.transform.position = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Child", root.transform);
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        child.transform.localScale = new Vector3(2f, 2f, 2f);
        var childRenderer = child.AddComponent<MeshRenderer>();
        childRenderer.primitive = PrimitiveType.Sphere;
        childRenderer.color = Color.red;
        var holder = root.AddComponent<Holder>();
        holder.own.Add("original");
        holder.child = child;
        holder.childTransform = child.transform;
        holder.childRenderer = childRenderer;
        holder.self = holder;
        holder.outside = outside;
        holder.outsideRenderer = outsideRenderer;
        // The array and the list each mix one item inside the tree with one outside, in that
        // order; the rows of References read them by these places.
        holder.renderers = [childRenderer, outsideRenderer];
        holder.transforms = [child.transform, outside.transform];
        holder.onDone = static () => Journal.Add("done");
        holder.count = 7;
        holder.text = "seven";
        holder.offset = new Vector3(4f, 5f, 6f);
        return (root, holder, outside);
    }

    /// <summary>
    /// Each row has a label for the failure message, a reader used on both the original and the
    /// copy, and whether the target lies inside the copied tree.
    /// </summary>
    public static TheoryData<string, Func<Holder, HelmObject?>, bool> References => new()
    {
        { "child object", h => h.child, true },
        { "child transform", h => h.childTransform, true },
        { "child component", h => h.childRenderer, true },
        { "the script itself", h => h.self, true },
        { "object outside the tree", h => h.outside, false },
        { "component outside the tree", h => h.outsideRenderer, false },
        { "array item inside", h => h.renderers[0], true },
        { "array item outside", h => h.renderers[1], false },
        { "list item inside", h => h.transforms[0], true },
        { "list item outside", h => h.transforms[1], false },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void References_inside_the_copied_tree_point_at_the_copies_and_others_are_kept(string reference, Func<Holder, HelmObject?> read, bool inside)
    {
        var (root, holder, _) = Tree();

        var copy = HelmObject.Instantiate(root).GetComponent<Holder>()!;

        var original = read(holder)!;
        var copied = read(copy)!;
        // Passes when exactly one of the two holds: the target is inside, or both scripts refer to
        // the same object.
        Assert.True(inside != ReferenceEquals(original, copied), reference);
        if (inside)
        {
            Assert.Equal(original.GetType(), copied.GetType());
            var owner = copied is Component component ? component.sceneObject : (SceneObject)copied;
            // Being a different object is not enough; the target must hang under this copy's root,
            // not in some other tree.
            Assert.Same(copy.transform, owner.transform.root);
        }
    }

    [Fact]
    public void Values_are_copied_and_the_copy_owns_its_collections()
    {
        var (root, holder, _) = Tree();

        var copy = HelmObject.Instantiate(root).GetComponent<Holder>()!;

        Assert.Equal((7, "seven", new Vector3(4f, 5f, 6f)), (copy.count, copy.text, copy.offset));
        // The original's list holds one entry, so an empty one here shows that nothing was carried
        // over or shared.
        Assert.Empty(copy.own);
        Assert.Null(copy.onDone);
        Assert.NotSame(holder.renderers, copy.renderers);
        // Emptying the copy's list must leave the two entries of the original, which fails if both
        // scripts share one list.
        copy.transforms.Clear();
        Assert.Equal(2, holder.transforms.Count);
    }

    [Fact]
    public void Objects_and_engine_components_keep_their_settings()
    {
        var (root, _, _) = Tree();
        var camera = root.AddComponent<Camera>();
        camera.fieldOfView = 35f;
        camera.cullingMask = 1 << 4;
        camera.enabled = false;
        var hidden = new SceneObject("Hidden", root.transform);
        // An inactive child has to be copied too, and to stay inactive.
        hidden.SetActive(false);

        var copy = HelmObject.Instantiate(root);

        Assert.Equal(("Root", "Player", 6), (copy.name, copy.tag, copy.layer));
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.position);
        var child = copy.transform.Find("Child")!;
        Assert.Equal((new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)), (child.localPosition, child.localScale));
        var renderer = child.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveType.Sphere, Color.red), (renderer.primitive, renderer.color));
        var copiedCamera = copy.GetComponent<Camera>()!;
        Assert.Equal((35f, 1 << 4, false), (copiedCamera.fieldOfView, copiedCamera.cullingMask, copiedCamera.enabled));
        Assert.False(copy.transform.Find("Hidden")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_original_local_pose()
    {
        var (root, _, _) = Tree();
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(0f, 100f, 0f);

        var copy = HelmObject.Instantiate(root, parent.transform);

        Assert.Same(parent.transform, copy.transform.parent);
        // The local (1, 2, 3) is applied under a parent at height 100, giving 2 + 100 = 102. Had
        // the world position been kept, it would still be (1, 2, 3).
        Assert.Equal(new Vector3(1f, 102f, 3f), copy.transform.position);
    }

    [Fact]
    public void The_copy_wakes_with_its_values_in_place_and_starts_on_the_next_frame()
    {
        var (root, _, _) = Tree();
        // Lets the original start first; otherwise its own "Root:Start" would arrive in the frame
        // after the copy and be counted with the copy's.
        Frames(1);
        Journal.Clear();

        var copy = HelmObject.Instantiate(root);
        var child = copy.transform.Find("Child")!.sceneObject;
        // Both lines are there before any frame has run, so waking happens inside Instantiate. The
        // id is that of the copied child, so references were already redirected when Awake ran.
        Assert.Equal(["Root:Awake count 7, child " + child.GetInstanceID(), "Root:OnEnable"], Journal);

        Frames(1);

        Assert.Equal("Root:Start", Journal[^1]);
        Assert.Single(Journal, line => line == "Root:Start");
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        var (root, _, _) = Tree();
        HelmObject.DestroyImmediate(root);

        // The reference itself is not null after destruction; the refusal comes from the object's
        // destroyed state.
        Assert.Throws<ArgumentException>(() => HelmObject.Instantiate(root));
    }
}
