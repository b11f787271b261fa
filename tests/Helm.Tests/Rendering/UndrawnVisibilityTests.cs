/*
 * Plays small scripted scenes on a headless host and compares what behaviours record with a fixed
 * list of lines. Play builds a fresh host, drawn or undrawn, wraps it in a Stage and runs a
 * script, which places boxes, steps frames and reads visibility. Listener, Reader and Stage.Read
 * append to the shared static Journal, so the order of its lines is the order in which things
 * happened. The theory runs each script in both modes against one expected list, while the two
 * facts look into the frame itself for meshes and skipped tests.
 */
namespace Helm.Tests;

/// <summary>
/// Visibility as behaviours see it, on a backend that draws its frames and on one that keeps nothing of them (a
/// headless run of the game): the same callbacks in the same order, and the same <see cref="Renderer.isVisible"/>
/// readings, while the undrawn frames leave out what only the picture needs.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UndrawnVisibilityTests
{
    private static readonly Vector3 Ahead = new(0f, 0f, 5f);
    private static readonly Vector3 Behind = new(0f, 0f, -5f);
    /// <summary>
    /// Static because the nested behaviours and Stage write here with no reference to the test.
    /// Lines outlive a host, so Play empties the list before a run and hands out a copy after it.
    /// </summary>
    private static readonly List<string> Journal = new();

    /// <summary>
    /// Each entry holds a name for the failure message, the script, and the exact journal lines
    /// expected in order. A missing, extra or repeated callback fails the comparison.
    /// </summary>
    public static TheoryData<string, Action<Stage>, string[]> Scripts => new()
    {
        {
            "a listener's box leaves the view and comes back", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: true);
                stage.Frames(2);
                box.transform.position = Behind;
                stage.Frames(2);
                box.transform.position = Ahead;
                stage.Frames(2);
            },
            ["Box:OnBecameVisible", "Box:OnBecameInvisible", "Box:OnBecameVisible"]
        },
        {
            "a listener joins a box in view, which then leaves", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: false);
                stage.Frames(3);
                // The box has been in view for three frames by now. The expected list has no
                // OnBecameVisible, so joining late is no change of visibility; only the later
                // leaving is told.
                box.sceneObject.AddComponent<Listener>();
                stage.Frames(1);
                box.transform.position = Behind;
                stage.Frames(2);
            },
            ["Box:OnBecameInvisible"]
        },
        {
            "a listener joins a box out of view, which then comes in", stage =>
            {
                var box = stage.Box("Box", Behind, listens: false);
                stage.Frames(3);
                box.sceneObject.AddComponent<Listener>();
                // Moved in the same gap between frames in which the listener joins. The callback
                // is due only if the box still counts as unseen from the frames before, when
                // nobody listened.
                box.transform.position = Ahead;
                stage.Frames(2);
            },
            ["Box:OnBecameVisible"]
        },
        {
            "a renderer joins an object that listens", stage =>
            {
                var late = new SceneObject("Late");
                late.transform.position = Ahead;
                // Here the listener precedes the renderer, and two frames pass with nothing to
                // see. The one expected callback belongs to the renderer added afterwards.
                late.AddComponent<Listener>();
                stage.Frames(2);
                late.AddComponent<MeshRenderer>();
                stage.Frames(2);
            },
            ["Late:OnBecameVisible"]
        },
        {
            "isVisible first read after frames, then after leaving", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: false);
                stage.Frames(3);
                stage.Read(box);
                // The first reading must not linger: one frame after the move the next reading has
                // to be False.
                box.transform.position = Behind;
                stage.Frames(1);
                stage.Read(box);
            },
            ["Box reads True", "Box reads False"]
        },
        {
            "isVisible read every frame while the box crosses the view's edge", stage =>
            {
                // The loop moves the box before it steps, so the frames test x = 5, 6, 7, 8, 9 and
                // 10. Update reads before its own frame is tested, so each line tells of the frame
                // before: frame 2 reads True for x = 5, frame 4 reads False for x = 7, and frame 1
                // has no earlier test to report.
                var box = stage.Box("Box", new Vector3(4f, 0f, 5f), listens: false);
                new SceneObject("Reader").AddComponent<Reader>().target = box;
                for (var i = 0; i < 6; i++)
                {
                    box.transform.position += new Vector3(1f, 0f, 0f);
                    stage.Frames(1);
                }
            },
            ["frame 1 reads False", "frame 2 reads True", "frame 3 reads True", "frame 4 reads False", "frame 5 reads False", "frame 6 reads False"]
        },
        {
            "isVisible read, then the renderer disabled", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: false);
                stage.Frames(2);
                stage.Read(box);
                box.enabled = false;
                stage.Frames(1);
                stage.Read(box);
            },
            ["Box reads True", "Box reads False"]
        },
        {
            "a box made after frames nobody observed, read later", stage =>
            {
                stage.Box("Early", Behind, listens: false);
                stage.Frames(2);
                // Two frames have passed before this box exists and two more pass before anything
                // asks about it. The reading must still answer for the latest frame, with no
                // listener or earlier reading to prompt it.
                var late = stage.Box("Late", Ahead, listens: false);
                stage.Frames(2);
                stage.Read(late);
            },
            ["Late reads True"]
        },
        {
            "seventy boxes made in one frame, the last read later", stage =>
            {
                stage.Frames(1);
                MeshRenderer? last = null;
                // The boxes share one place in view, so the last should read True like any other;
                // being the seventieth made within one frame must not lose it.
                for (var i = 0; i < 70; i++)
                {
                    last = stage.Box("Box" + i, Ahead, listens: false);
                }

                stage.Frames(2);
                stage.Read(last!);
            },
            ["Box69 reads True"]
        },
        {
            "a listener's renderer disabled and enabled again, then leaving", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: true);
                stage.Frames(2);
                // The box never moves here, so switching the renderer off and on has to count as
                // leaving and coming back. The final move shows that the renderer is still
                // followed afterwards.
                box.enabled = false;
                stage.Frames(2);
                box.enabled = true;
                stage.Frames(2);
                box.transform.position = Behind;
                stage.Frames(2);
            },
            ["Box:OnBecameVisible", "Box:OnBecameInvisible", "Box:OnBecameVisible", "Box:OnBecameInvisible"]
        },
        {
            "a read renderer on an object switched off and on, then leaving", stage =>
            {
                var box = stage.Box("Box", Ahead, listens: false);
                stage.Frames(1);
                stage.Read(box);
                // Nothing is read while the object is off, so the journal has no line for those
                // two frames. One frame after it is switched on, the reading must be True again.
                box.sceneObject.SetActive(false);
                stage.Frames(2);
                box.sceneObject.SetActive(true);
                stage.Frames(1);
                stage.Read(box);
                box.transform.position = Behind;
                stage.Frames(1);
                stage.Read(box);
            },
            ["Box reads True", "Box reads True", "Box reads False"]
        },
        {
            "the camera stops drawing a listener's layer", stage =>
            {
                stage.Box("Box", Ahead, listens: true);
                stage.Frames(2);
                // A mask of 0 has no layer bit set, so the box stops being seen although it stays
                // inside the view.
                stage.camera.cullingMask = 0;
                stage.Frames(2);
            },
            ["Box:OnBecameVisible", "Box:OnBecameInvisible"]
        },
    };

    /// <summary>
    /// Each script's callbacks and readings are those of a test of every renderer at every frame, whether the frames
    /// are drawn or not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Behaviours_see_the_same_visibility_whether_frames_are_drawn_or_not(string script, Action<Stage> play, string[] seen)
    {
        // The comparison covers order and count. Assert.True would only report a false condition,
        // so the message names the script and the mode.
        Assert.True(seen.SequenceEqual(Play(play, drawsFrames: true)), script + ", drawn");
        Assert.True(seen.SequenceEqual(Play(play, drawsFrames: false)), script + ", undrawn");
    }

    /// <summary>
    /// Both boxes stand in the same place and differ only in having a listener, so a difference in
    /// visibilitySkipped can come only from being observed. The view is still taken, with a mesh
    /// count of 0.
    /// </summary>
    [Fact]
    public void An_undrawn_frame_takes_the_views_without_meshes_and_tests_only_the_renderers_someone_observes()
    {
        using var host = new HeadlessHost(drawsFrames: false);
        var stage = new Stage(host);
        var heard = stage.Box("Heard", Ahead, listens: true);
        var unheard = stage.Box("Unheard", Ahead, listens: false);

        stage.Frames(2);

        Assert.Single(host.Player.Frame.cameras);
        Assert.Empty(host.Player.Frame.meshes);
        Assert.Equal([0], host.Backend.Views.Select(view => view.meshes));
        Assert.False(heard.visibilitySkipped);
        Assert.True(unheard.visibilitySkipped);
        Assert.Equal(["Heard:OnBecameVisible"], Journal);
    }

    /// <summary>A drawn frame still hands the backend every enabled renderer, seen or not, and tests only the observed ones.</summary>
    [Fact]
    public void A_drawn_frame_draws_every_renderer_and_tests_only_the_renderers_someone_observes()
    {
        // The journal is static and may hold lines of an earlier test, which would spoil the exact
        // comparison at the end.
        Journal.Clear();
        using var host = new HeadlessHost(drawsFrames: true);
        var stage = new Stage(host);
        var heard = stage.Box("Heard", Ahead, listens: true);
        var unheard = stage.Box("Unheard", Ahead, listens: false);
        stage.Box("Away", Behind, listens: false);

        stage.Frames(2);

        // Three meshes include Away, which stands behind the camera: the frame's mesh list is not
        // narrowed by visibility.
        Assert.Equal(3, host.Player.Frame.meshes.Count);
        Assert.False(heard.visibilitySkipped);
        Assert.True(unheard.visibilitySkipped);
        Assert.Equal(["Heard:OnBecameVisible"], Journal);
    }

    /// <summary>
    /// Runs one script on a host of its own. The journal is copied after the host is disposed, so
    /// lines written during disposal would count too, and a later run's clearing cannot touch the
    /// returned list.
    /// </summary>
    private static List<string> Play(Action<Stage> play, bool drawsFrames)
    {
        Journal.Clear();
        using (var host = new HeadlessHost(drawsFrames: drawsFrames))
        {
            play(new Stage(host));
        }

        return [.. Journal];
    }

    /// <summary>A camera at the origin looking along +Z, and the boxes of one script.</summary>
    public sealed class Stage
    {
        private readonly HeadlessHost host;

        public Stage(HeadlessHost host)
        {
            this.host = host;
            // The transform is left alone, so the camera keeps its starting place and direction,
            // on which Ahead and Behind rely.
            camera = new SceneObject("Camera").AddComponent<Camera>();
        }

        public Camera camera { get; }

        /// <summary>
        /// The listener goes on before the renderer, so it is already there when the renderer's
        /// first frame is tested. Scripts that need the other order pass false and add a Listener
        /// themselves.
        /// </summary>
        public MeshRenderer Box(string name, Vector3 position, bool listens)
        {
            var box = new SceneObject(name);
            box.transform.position = position;
            if (listens)
            {
                box.AddComponent<Listener>();
            }

            return box.AddComponent<MeshRenderer>();
        }

        public void Frames(int count) => host.Step(count);

        /// <summary>
        /// A bool joins a string as True or False, which gives lines such as "Box reads True".
        /// </summary>
        public void Read(Renderer renderer) => Journal.Add(renderer.name + " reads " + renderer.isVisible);
    }

    private sealed class Listener : Behaviour
    {
        protected override void OnBecameVisible() => Journal.Add(name + ":OnBecameVisible");

        protected override void OnBecameInvisible() => Journal.Add(name + ":OnBecameInvisible");
    }

    /// <summary>
    /// Reads from within the frame, unlike Stage.Read, which runs between frames.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, since Update uses it without a null check.
        /// </summary>
        public Renderer? target;

        protected override void Update() => Journal.Add("frame " + Time.frameCount + " reads " + target!.isVisible);
    }
}
